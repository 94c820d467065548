using System.Numerics;
using Crewfall.Content.Map;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Content.Screens;

/// <summary>
/// The found failure's cause on the fail panel, under the typed line: who saw which body, and a
/// map of the last two seconds (the rooms, a figure per crewmate, the impostor, the finder's reach
/// and its "!").
/// </summary>
internal static class FoundReplayBuilder
{
    /// <summary>Under the fail panel's top band (380 down from the top), above the drifting impostor.</summary>
    static readonly Vector2 CaptionAt = new(0f, -420f), FrameAt = new(0f, -690f);
    static readonly Vector2 FrameSize = new(760f, 440f);
    const float FigureSize = 40f;
    /// <summary>As many figures as the largest crew of a normal level.</summary>
    const int Figures = 16;

    static readonly Color Floor = Color.FromBytes(74, 84, 118), Frame = Color.FromBytes(10, 13, 28, 230);

    /// <param name="canvas">Holds the behaviour, awake from the start so that it hears of a find while the fail panel is still hidden.</param>
    public static void Build(SceneObject canvas, Transform failPanel, StationMap map, Looks.Looks looks)
    {
        var root = new SceneObject("FoundReplay", failPanel);
        root.AddComponent<RectTransform>().Stretch();
        var replay = canvas.AddComponent<FoundReplay>();
        replay.m_colorNames.AddRange(looks.SkinColorNames);

        var group = new SceneObject("FoundCause", root.Transform);
        group.AddComponent<RectTransform>().Stretch();
        replay.m_group = group;
        replay.m_caption = UiKit.Text("FoundCaption", group.Transform, "", 50f, UiKit.Top, CaptionAt, new Vector2(1000f, 70f), Color.FromBytes(255, 120, 120));

        var frame = UiKit.Image("ReplayFrame", group.Transform, "ui/panel", Frame, UiKit.Top, FrameAt, FrameSize);
        frame.CornerRadius = 26f;
        replay.m_frame = frame.Rect;
        var t = frame.Transform;
        foreach (var f in map.Floors)
        {
            var floor = UiKit.Image("ReplayFloor", t, "ui/panel", Floor, UiKit.Center, Vector2.Zero, Vector2.One);
            floor.CornerRadius = 4f;
            replay.m_floors.Add(floor);
            replay.m_floorRects.Add(new Vector4(f.MinX, f.MinZ, f.MaxX, f.MaxZ));
        }
        var reach = UiKit.Image("ReplayReach", t, "fx/reach", Crewfall.Content.Templates.WitnessCueBuilder.RingColor, UiKit.Center, Vector2.Zero, Vector2.One);
        reach.SceneObject.SetActive(false);
        replay.m_reach = reach;
        var blood = UiKit.Image("ReplayBlood", t, "ui/circle", Color.FromBytes(190, 20, 30, 220), UiKit.Center, Vector2.Zero, new Vector2(FigureSize * 1.3f, FigureSize * 0.8f));
        blood.SceneObject.SetActive(false);
        replay.m_blood = blood;
        for (int i = 0; i < Figures; i++)
        {
            var figure = UiKit.Image("ReplayCrewmate", t, "icon/crewmate", Color.White, UiKit.Center, Vector2.Zero, new Vector2(FigureSize, FigureSize));
            figure.SceneObject.SetActive(false);
            replay.m_figures.Add(figure);
        }
        var me = UiKit.Image("ReplayImpostor", t, "icon/crewmate", looks.SkinColors[0], UiKit.Center, Vector2.Zero, new Vector2(FigureSize, FigureSize));
        UiKit.Text("ReplayYou", me.Transform, "YOU", 26f, UiKit.Center, new Vector2(0f, -40f), new Vector2(120f, 34f));
        me.SceneObject.SetActive(false);
        replay.m_impostor = me;
        var alert = UiKit.Image("ReplayAlert", t, "fx/alert", Color.White, UiKit.Center, Vector2.Zero, new Vector2(54f, 54f));
        alert.SceneObject.SetActive(false);
        replay.m_alert = alert;
        UiKit.Text("ReplayTag", t, "The last 2 seconds", 28f, UiKit.TopLeft, new Vector2(150f, -24f), new Vector2(280f, 36f), Color.FromBytes(190, 196, 220));
        group.SetActive(false);
    }
}
