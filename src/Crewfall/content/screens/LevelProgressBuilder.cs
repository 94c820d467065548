using System.Numerics;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Content.Screens;

/// <summary>
/// The row of level ticks on the start panel, just above the PLAY button: five slots joined by a
/// bar, the bonus star that closes the group, and the impostor icon over the level to play.
/// </summary>
internal static class LevelProgressBuilder
{
    const float Spacing = 130f;
    const float TickSize = 58f;
    const float SlotSize = 74f;

    static readonly Color SlotColor = Color.FromBytes(20, 25, 45, 210);
    static readonly Color RimColor = Color.FromBytes(235, 240, 255, 170);
    static readonly Color TickColor = Color.FromBytes(80, 220, 120);
    static readonly Color ImpostorRed = Color.FromBytes(230, 50, 50);

    public static LevelProgress Build(Transform startPanel)
    {
        var row = new SceneObject("LevelProgress", startPanel);
        UiKit.Place(row, UiKit.Bottom, new Vector2(0f, 640f), new Vector2(6 * Spacing + 40f, 260f));
        row.AddComponent<FitToScreen>().m_designSize = new Vector2(6 * Spacing + 120f, 0f);
        var t = row.Transform;

        // Positions left to right: five ticks, then the bonus marker.
        static Vector2 At(int slot) => new((slot - 2.5f) * Spacing, -40f);

        var bar = UiKit.Image("Track", t, "ui/bar", SlotColor, UiKit.Center, new Vector2(0f, At(0).Y), new Vector2(5 * Spacing, 22f));
        bar.CornerRadius = 11f;

        var progress = row.AddComponent<LevelProgress>();
        for (int i = 0; i < 5; i++)
        {
            UiKit.Image("SlotRim" + i, t, "ui/circle", RimColor, UiKit.Center, At(i), new Vector2(SlotSize + 10f, SlotSize + 10f));
            UiKit.Image("Slot" + i, t, "ui/circle", SlotColor, UiKit.Center, At(i), new Vector2(SlotSize, SlotSize));
            var tick = UiKit.Image("Tick" + i, t, "ui/circle", TickColor, UiKit.Center, At(i), new Vector2(TickSize, TickSize));
            tick.SceneObject.SetActive(false);
            progress.m_Ticks.Add(tick.Transform);
        }

        UiKit.Image("BonusRim", t, "ui/circle", RimColor, UiKit.Center, At(5), new Vector2(SlotSize + 36f, SlotSize + 36f));
        UiKit.Image("BonusBack", t, "ui/circle", SlotColor, UiKit.Center, At(5), new Vector2(SlotSize + 26f, SlotSize + 26f));
        var bonus = UiKit.Image("BonusLevel", t, "ui/star", UiKit.Gold, UiKit.Center, At(5), new Vector2(84f, 84f));
        progress.m_BonusLevel = bonus.Transform;

        // Drawn last, over the row; the behaviour moves it over the current tick.
        var icon = UiKit.Image("Impostor", t, "icon/crewmate", ImpostorRed, UiKit.Center, At(0) + new Vector2(0f, 120f), new Vector2(96f, 96f));
        progress.m_Impostor = icon.Transform;
        return progress;
    }
}
