/*
 * Assembles the screen canvas and has the other builders fill it, then returns the handles that
 * callers need as a HudObjects. The UiManager is the shared state: it is created first and passed
 * along, and the builders store their panels, texts and buttons in its fields, some of which later
 * steps read back. The order of calls in Build therefore matters twice, once for those fields and
 * once for drawing, since later children of the canvas cover earlier ones.
 */
using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Content.Screens;

/// <summary>The screen canvas: the joystick, the start, play, complete and fail panels, and the heads-up display.</summary>
internal sealed class HudObjects
{
    public required Canvas Canvas { get; init; }
    public required CanvasScaler Scaler { get; init; }
    public required UiManager Ui { get; init; }
    /// <summary>
    /// The ring and knob are handed out here because Build stores them nowhere on the UiManager.
    /// </summary>
    public required Image JoystickRing { get; init; }
    public required Image JoystickKnob { get; init; }
}

internal static class HudBuilder
{
    public static HudObjects Build(Looks.Looks looks, Tuning tuning)
    {
        var canvasObj = new SceneObject("Canvas") { Tag = "canvas" };
        var canvas = canvasObj.AddComponent<Canvas>();
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        // A match of 1 lets the height alone set the scale, so the width in canvas units follows
        // the window's shape: a window half as wide as high gets 1920 / 2 = 960 units, less than
        // the 1080 laid out for. Blocks that must fit or reach both edges need stretching or
        // shrinking of their own.
        scaler.MatchWidthOrHeight = 1f;
        var ui = canvasObj.AddComponent<UiManager>();
        var root = canvasObj.Transform;

        // Has to run before the shop and boss builders, which take ui.m_panelStart as their
        // parent; the null-forgiving mark below relies on it.
        BuildStart(ui, root);
        BuildPlay(ui, root);
        ShopPanelsBuilder.Build(ui, root, ui.m_panelStart!.Transform, looks, tuning);
        // Last on the start panel: its popups cover the rest of it.
        FightBossBuilder.Build(ui, ui.m_panelStart.Transform, tuning);
        // CompleteBuilder is not given the UiManager, so its panel is hooked up here.
        ui.m_panelComplete = CompleteBuilder.Build(root, tuning, looks);
        // The two lines live on the fail panel but are written to from the fail scenes, so they
        // are kept here until BuildScenes hands the same pair to both scenes.
        var failTexts = FailBuilder.BuildPanel(ui, root);

        // Coin total, top right.
        var coins = UiKit.Panel("CoinGroup", root);
        UiKit.Image("CoinIcon", coins.Transform, "ui/coin", UiKit.Gold, UiKit.TopRight, new Vector2(-300f, -90f), new Vector2(90f, 90f));
        ui.m_TotalCoin = UiKit.Text("TotalCoin", coins.Transform, "0", 64f, UiKit.TopRight, new Vector2(-150f, -90f), new Vector2(220f, 90f), UiKit.Gold);
        // The text is 220 wide about -150, so it starts 260 units in from the right edge, beside
        // the coin. Left alignment keeps the first digit there while the total grows to the right.
        ui.m_TotalCoin.Align = TextAlign.Left;
        ui.m_groupCoin = coins;

        // The joystick sits on the canvas itself, at its centre when at rest.
        var ring = UiKit.Image("JoystickRing", root, "ui/ring", Color.White.WithAlpha(0.55f), UiKit.Center, Vector2.Zero, new Vector2(300f, 300f));
        // Added after the ring so that it is drawn on top; at rest both share one centre, with 85
        // units of ring showing on either side.
        var knob = UiKit.Image("JoystickKnob", root, "ui/knob", Color.White.WithAlpha(0.85f), UiKit.Center, Vector2.Zero, new Vector2(130f, 130f));

        // Over everything else on the canvas.
        FailBuilder.BuildGhostPopup(ui, root);

        // The fail scenes stand in the world.
        FailBuilder.BuildScenes(ui, failTexts);
        ui.m_base = DisplayBaseBuilder.Build();

        return new HudObjects { Canvas = canvas, Scaler = scaler, Ui = ui, JoystickRing = ring, JoystickKnob = knob };
    }

    static void BuildStart(UiManager ui, Transform root)
    {
        var panel = UiKit.Panel("PanelStart", root);
        ui.m_panelStart = panel;
        ui.m_txtShowLevelStart = UiKit.SpanWidth(UiKit.Text("LevelTitle", panel.Transform, "Level 1", 110f, UiKit.Top, new Vector2(0f, -300f), new Vector2(1000f, 150f)));
        ui.m_txtShowHint = UiKit.SpanWidth(UiKit.Text("Hint", panel.Transform, UiManager.NormalHint, 44f, UiKit.Top, new Vector2(0f, -410f), new Vector2(1000f, 70f), Color.FromBytes(220, 228, 255)));
        LevelProgressBuilder.Build(panel.Transform);
        ui.m_BtnStart = UiKit.Button("BtnStart", panel.Transform, "PLAY", UiKit.ButtonGreen, UiKit.Bottom, new Vector2(0f, 420f), new Vector2(560f, 170f), 84f);
        ui.m_BtnStart.Role = ButtonRole.Main;
        // A group of its own under the start panel, so that the icon and text are shown or hidden
        // together through m_PullPlug.
        var plug = UiKit.Panel("PullPlug", panel.Transform);
        UiKit.Image("PlugIcon", plug.Transform, "ui/plug", Color.FromBytes(255, 220, 90), UiKit.Center, new Vector2(0f, 380f), new Vector2(180f, 180f));
        UiKit.Text("PlugText", plug.Transform, "Lights out!", 64f, UiKit.Center, new Vector2(0f, 240f), new Vector2(800f, 100f), Color.FromBytes(255, 220, 90));
        ui.m_PullPlug = plug;
        plug.SetActive(false);
    }

    static void BuildPlay(UiManager ui, Transform root)
    {
        var panel = UiKit.Panel("PanelPlay", root);
        ui.m_panelPlay = panel;
        ui.m_txtShowLevelPlay = UiKit.Text("LevelTitle", panel.Transform, "Level 1", 56f, UiKit.Top, new Vector2(0f, -70f), new Vector2(600f, 80f));

        var taskGroup = new SceneObject("TaskBar", panel.Transform);
        UiKit.Place(taskGroup, UiKit.Top, new Vector2(0f, -160f), new Vector2(720f, 56f));
        var back = UiKit.Image("TaskBack", taskGroup.Transform, "ui/bar", Color.FromBytes(20, 25, 45, 220), UiKit.Center, Vector2.Zero, new Vector2(720f, 56f));
        back.CornerRadius = 26f;
        // Smaller than the back by 16 across and 14 in height, which leaves a rim of 8 at the ends
        // and 7 above and below. It must come after the back and before the two texts, or it would
        // be hidden or hide them.
        var fill = UiKit.Image("TaskFill", taskGroup.Transform, "ui/bar", Color.FromBytes(80, 220, 120), UiKit.Center, Vector2.Zero, new Vector2(704f, 42f));
        fill.Fill = FillMethod.Horizontal;
        // Starts empty, in step with the "0/0" label.
        fill.FillAmount = 0f;
        fill.CornerRadius = 20f;
        ui.m_imgFillTaskComplete = fill;
        // Covers -340 to -180 of the bar, while the count covers -150 to 150, so the two keep 30
        // units apart.
        UiKit.Text("TaskLabelCaption", taskGroup.Transform, "TASKS", 34f, UiKit.Center, new Vector2(-260f, 0f), new Vector2(160f, 56f));
        ui.m_txtShowCompTask = UiKit.Text("TaskLabel", taskGroup.Transform, "0/0", 40f, UiKit.Center, new Vector2(0f, 0f), new Vector2(300f, 56f));

        var crewIcon = UiKit.Image("CrewIcon", panel.Transform, "icon/crewmate", Color.White, UiKit.TopLeft, new Vector2(90f, -90f), new Vector2(90f, 90f));
        ui.m_ShowNumCrewmate = UiKit.Text("NumCrewmate", panel.Transform, "0", 70f, UiKit.TopLeft, new Vector2(200f, -90f), new Vector2(140f, 90f));
        ui.m_ShowNumCrewmate.Align = TextAlign.Left;
        // Grows from its left edge, where the number starts.
        ui.m_ShowNumCrewmate.Rect.Pivot = new Vector2(0f, 0.5f);
        // Moving the pivot from the centre to the left edge would shift the text, so the position
        // is restated for the new pivot: 200 - 140 / 2 = 130. A change of the width or place above
        // needs this number worked out again.
        ui.m_ShowNumCrewmate.Rect.AnchoredPosition = new Vector2(130f, -90f);
        var pop = panel.AddComponent<CounterPop>();
        pop.m_label = ui.m_ShowNumCrewmate;
        // The crew icon is listed beside the label, so the pop takes in both.
        pop.m_alongWith.Add(crewIcon.Transform);
        ui.m_txtShowTut = UiKit.SpanWidth(UiKit.Text("Goal", panel.Transform, "Kill 'Em All!!", 60f, UiKit.Top, new Vector2(0f, -250f), new Vector2(900f, 90f), Color.FromBytes(255, 90, 90)));
        ui.m_BtnRetryOnPlay = UiKit.Button("BtnRetryOnPlay", panel.Transform, "", UiKit.ButtonBlue, UiKit.TopRight, new Vector2(-90f, -90f), new Vector2(110f, 110f), 60f, "ui/retry");

        // The steering lesson: a faint joystick under a hand that drags it (drawn in this order).
        var tutorial = new SceneObject("TutorialHand", panel.Transform);
        tutorial.AddComponent<RectTransform>().Stretch();
        // Ring and knob have the real joystick's sprites and sizes, so a change there belongs here
        // too. They start fully transparent at the bottom edge, so both need an alpha and a place
        // before they show; the hand alone is opaque from the start.
        var ring = UiKit.Image("Ring", tutorial.Transform, "ui/ring", Color.White.WithAlpha(0f), UiKit.Bottom, Vector2.Zero, new Vector2(300f, 300f));
        var knob = UiKit.Image("Knob", tutorial.Transform, "ui/knob", Color.White.WithAlpha(0f), UiKit.Bottom, Vector2.Zero, new Vector2(130f, 130f));
        var hand = UiKit.Image("Hand", tutorial.Transform, "ui/hand", Color.White, UiKit.Bottom, new Vector2(0f, 470f), new Vector2(200f, 200f));
        var drag = tutorial.AddComponent<DragHint>();
        drag.m_hand = hand;
        drag.m_ring = ring;
        drag.m_knob = knob;
        var anim = tutorial.AddComponent<Animator>();
        // The state names are plain strings: code that drives m_animTutorial has to use the same
        // spelling, and the compiler will not notice a rename.
        anim.Definition = new AnimationControllerDefinition("Idle").State("Idle").State("Play", 0.5f, false);
        ui.m_handTutorial = tutorial;
        ui.m_animTutorial = anim;
        tutorial.SetActive(false);

        CoachBuilder.Build(panel.Transform);
        // Parented to the play panel although FailBuilder makes them, so they can show only while
        // that panel is active. They come last, over the task bar and the lesson, and the slider,
        // hand and button each start hidden.
        FailBuilder.BuildRewindControls(ui, panel.Transform);
    }
}
