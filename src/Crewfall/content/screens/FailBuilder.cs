using System.Numerics;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Content.Screens;

/// <summary>
/// The fail panel (the two lines, the rewind offer, retry) and the two fail scenes that stand in
/// the world: the ejection out in space below and south of the station, and the crew's ring in the
/// middle of the hall. Each scene has a viewpoint the camera is held at while it is shown.
/// </summary>
internal static class FailBuilder
{
    /// <summary>Out in space, well clear of the station and under it, so nothing of it is in view.</summary>
    public static readonly Vector3 EjectStage = new(0f, -40f, -90f);
    /// <summary>The hall, in front of the start ring: the impostor's spot is 3 m ahead of it.</summary>
    public static readonly Vector3 TaskStage = new(0f, 0f, 4f);

    public const string TaskLine = "Crewmates win!\nEvery task is done";

    public sealed record Texts(Text Eject, Text Task);

    public static Texts BuildPanel(UiManager ui, Transform root)
    {
        var panel = UiKit.Panel("PanelFail", root);
        ui.m_panelFail = panel;
        var t = panel.Transform;
        // Soft bands behind the words and the buttons; the scene shows through between them.
        Across(UiKit.Image("TopBand", t, "ui/band", Color.FromBytes(5, 6, 14, 150), UiKit.Top, new Vector2(0f, -190f), new Vector2(1080f, 380f)));
        Across(UiKit.Image("BottomBand", t, "ui/band", Color.FromBytes(5, 6, 14, 150), UiKit.Bottom, new Vector2(0f, 380f), new Vector2(1080f, 760f)));

        var eject = UiKit.SpanWidth(UiKit.Text("EjectLine", t, "", 76f, UiKit.Top, new Vector2(0f, -200f), new Vector2(1020f, 130f)));
        var task = UiKit.SpanWidth(UiKit.Text("TaskLine", t, TaskLine, 76f, UiKit.Top, new Vector2(0f, -200f), new Vector2(1020f, 220f), Color.FromBytes(255, 110, 110)));
        task.SceneObject.SetActive(false);

        var rewind = new SceneObject("GroupRewind", t);
        rewind.AddComponent<RectTransform>().Stretch();
        UiKit.SpanWidth(UiKit.Text("RewindCaption", rewind.Transform, "Go back in time and try again?", 48f, UiKit.Bottom, new Vector2(0f, 620f), new Vector2(1000f, 70f), CompleteBuilder.Caption));
        ui.m_BtnContinue = CompleteBuilder.VideoButton("BtnContinue", rewind.Transform, "REWIND", UiKit.Gold, new Vector2(0f, 450f), new Vector2(620f, 180f), UiKit.Bottom);
        ui.m_BtnSkipRewind = CompleteBuilder.SkipButton("BtnSkipRewind", rewind.Transform, "No thanks", UiKit.Bottom, new Vector2(0f, 260f));
        ui.m_groupRewind = rewind;
        rewind.SetActive(false);

        ui.m_BtnRetry = UiKit.Button("BtnRetry", t, "RETRY", UiKit.ButtonBlue, UiKit.Bottom, new Vector2(0f, 420f), new Vector2(560f, 170f), 80f);
        ui.m_BtnRetry.Role = ButtonRole.Main;
        panel.SetActive(false);
        return new Texts(eject, task);
    }

    /// <summary>Stretches a band across the whole width of the window, whatever its shape.</summary>
    static void Across(Image band)
    {
        var r = band.Rect;
        r.AnchorMin = new Vector2(0f, r.AnchorMin.Y);
        r.AnchorMax = new Vector2(1f, r.AnchorMax.Y);
        r.SizeDelta = new Vector2(0f, r.SizeDelta.Y);
    }

    public static void BuildScenes(UiManager ui, Texts texts)
    {
        var eject = new SceneObject("ShowFailByFind");
        eject.Transform.Position = EjectStage;
        var find = eject.AddComponent<ShowFailByFind>();
        find.m_textShowEject = texts.Eject;
        find.m_textShowTask = texts.Task;
        // The impostor drifts from 6 m left of the stage to 1.25 m left of it, 7 m ahead: look at the middle of that,
        // from a little above, so that it drifts below the middle of the window, clear of the cause of the failure.
        var ejectView = Viewpoint(eject.Transform, new Vector3(-2.2f, 2.4f, 7f), pitch: 24f, distance: 13f);
        eject.AddComponent<StageCamera>().m_viewpoint = ejectView;
        Stars(eject.Transform, ejectView);
        eject.SetActive(false);
        ui.m_showFailByFind = eject;

        var ring = new SceneObject("ShowFailByTask");
        ring.Transform.Position = TaskStage;
        var task = ring.AddComponent<ShowFailByTask>();
        task.m_textShowEject = texts.Eject;
        task.m_textShowTask = texts.Task;
        // The ring (4 m about the impostor's spot) with the cheering bubbles over it.
        ring.AddComponent<StageCamera>().m_viewpoint = Viewpoint(ring.Transform, new Vector3(0f, 1.5f, 2.8f), pitch: 52f, distance: 16f);
        ring.SetActive(false);
        ui.m_showFailByTask = ring;
    }

    /// <summary>A child that looks at a point of the scene from a distance, tilted down by the pitch.</summary>
    internal static Transform Viewpoint(Transform stage, Vector3 focus, float pitch, float distance)
    {
        var view = new SceneObject("Viewpoint", stage);
        var rotation = Rotations.Euler(pitch, 0f, 0f);
        Vector3 forward = Vector3.Transform(Vector3.UnitZ, rotation);
        view.Transform.LocalPosition = focus - forward * distance;
        view.Transform.LocalRotation = rotation;
        return view.Transform;
    }

    /// <summary>A fixed scatter of stars behind the drifting impostor, filling the view.</summary>
    internal static void Stars(Transform stage, Transform view)
    {
        var field = new SceneObject("Stars", stage);
        uint seed = 0x2545F491u;
        float Next()
        {
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            return (seed & 0xFFFFFF) / (float)0x1000000;
        }
        Vector3 forward = view.Forward, right = view.Right, up = view.Up;
        for (int i = 0; i < 200; i++)
        {
            float depth = 28f + Next() * 24f;
            // A portrait window sees about 0.6 of the view's height across, a landscape one up to
            // twice it: spread over the widest, so the sky is full at any shape.
            float halfHeight = depth * 0.66f;
            float u = (Next() * 2f - 1f) * halfHeight * 2.1f;
            float v = (Next() * 2f - 1f) * halfHeight;
            var star = new SceneObject("Star", field.Transform);
            star.Transform.Position = view.Position + forward * depth + right * u + up * v;
            var sprite = star.AddComponent<SpriteRenderer>();
            sprite.Sprite = new Sprite(i % 9 == 0 ? "ui/star" : "ui/circle");
            float size = i % 9 == 0 ? 0.9f + Next() * 0.5f : 0.12f + Next() * 0.22f;
            sprite.Size = new Vector2(size, size);
            float glow = 0.55f + Next() * 0.45f;
            sprite.Color = i % 5 == 0 ? new Color(0.75f * glow, 0.85f * glow, 1f, 1f) : new Color(glow, glow, glow, 1f);
        }
    }

    /// <summary>The rewind controls on the play panel, hidden until a paid rewind shows them.</summary>
    public static void BuildRewindControls(UiManager ui, Transform playPanel)
    {
        var sliderObj = new SceneObject("RewindSlider", playPanel);
        var track = sliderObj.AddComponent<Image>();
        track.Sprite = new Sprite("ui/bar");
        track.Color = Color.FromBytes(20, 25, 45, 230);
        track.CornerRadius = 30f;
        UiKit.Place(sliderObj, UiKit.Bottom, new Vector2(0f, 660f), new Vector2(860f, 64f));
        var slider = sliderObj.AddComponent<Slider>();
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        slider.Value = 1f;
        var fill = UiKit.Image("Fill", sliderObj.Transform, "ui/bar", UiKit.ButtonBlue, UiKit.Center, Vector2.Zero, new Vector2(844f, 46f));
        fill.Fill = FillMethod.Horizontal;
        fill.CornerRadius = 22f;
        var knob = UiKit.Image("Knob", sliderObj.Transform, "ui/knob", Color.White, UiKit.Center, new Vector2(430f, 0f), new Vector2(120f, 120f), catchesPointer: true);
        UiKit.Text("Caption", sliderObj.Transform, "Slide back to choose the moment", 46f, UiKit.Center, new Vector2(0f, 110f), new Vector2(1000f, 70f));
        var view = sliderObj.AddComponent<SliderView>();
        view.m_slider = slider;
        view.m_fill = fill;
        view.m_knob = knob.Rect;
        view.Refresh();
        sliderObj.SetActive(false);
        ui.m_Slider = slider;

        var hand = UiKit.Image("RewindHand", playPanel, "ui/hand", Color.White, UiKit.Bottom, new Vector2(360f, 540f), new Vector2(180f, 180f));
        hand.SceneObject.SetActive(false);
        ui.m_handRewind = hand.SceneObject;

        ui.m_BtnStopRewind = UiKit.Button("BtnStopRewind", playPanel, "PLAY", UiKit.ButtonGreen, UiKit.Bottom, new Vector2(0f, 420f), new Vector2(520f, 160f), 80f);
        ui.m_BtnStopRewind.Role = ButtonRole.Main;
        ui.m_BtnStopRewind.SceneObject.SetActive(false);
    }

    /// <summary>The one-time ghost tutorial, over everything on the screen canvas.</summary>
    public static void BuildGhostPopup(UiManager ui, Transform root)
    {
        var popup = UiKit.Panel("PopupGhost", root);
        UiKit.Image("Shade", popup.Transform, "ui/shade", UiKit.PanelDark, UiKit.Center, Vector2.Zero, new Vector2(1080f, 1920f), catchesPointer: true).Rect.Stretch();
        var dialog = UiKit.DialogGroup(popup.Transform, new Vector2(900f, 820f));
        var box = UiKit.Image("Box", dialog, "ui/panel", Color.FromBytes(32, 38, 70), UiKit.Center, Vector2.Zero, new Vector2(900f, 820f), catchesPointer: true);
        box.CornerRadius = 40f;
        UiKit.Text("Title", dialog, "Ghosts!", 90f, UiKit.Center, new Vector2(0f, 300f), new Vector2(800f, 120f), UiKit.Gold);
        UiKit.Image("Ghost", dialog, "icon/crewmate", Color.FromBytes(210, 235, 255, 150), UiKit.Center, new Vector2(0f, 110f), new Vector2(220f, 220f));
        UiKit.Text("Body", dialog, "From now on a crewmate you kill\nleaves a ghost behind.\nGhosts keep doing tasks, slowly!", 44f, UiKit.Center, new Vector2(0f, -120f), new Vector2(820f, 200f));
        ui.m_OkGhost = UiKit.Button("BtnOkGhost", dialog, "OK", UiKit.ButtonBlue, UiKit.Center, new Vector2(0f, -300f), new Vector2(340f, 140f), 72f);
        ui.m_OkGhost.Role = ButtonRole.Main | ButtonRole.Back;
        popup.SetActive(false);
        ui.m_popupGhost = popup;
    }
}
