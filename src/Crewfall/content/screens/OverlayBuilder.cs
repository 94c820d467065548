using System.Numerics;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Content.Screens;

/// <summary>
/// The canvas over the screens and their popups: the settings panel, the pause panel and the
/// question before quitting, with the gear that opens the settings from the start screen. The
/// keys and the music are looked after from here too.
/// </summary>
internal static class OverlayBuilder
{
    /// <summary>Above the popups (40), below the adverts (90).</summary>
    public const int SortOrder = 50;

    static readonly Color Box = Color.FromBytes(32, 38, 70);
    static readonly Color Shade = Color.FromBytes(8, 10, 22, 190);

    public static void Build(Transform startPanel)
    {
        var canvasObj = new SceneObject("Overlay") { Tag = "canvas" };
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = 1f;
        var root = canvasObj.Transform;

        // The behaviours sit on the canvas, which stays active while their panels are hidden; the
        // panels are drawn in this order, so the settings open over the pause panel.
        BuildPause(canvasObj.AddComponent<PauseControl>(), root);
        BuildSettings(canvasObj.AddComponent<SettingsControl>(), root, startPanel);
        BuildQuit(canvasObj.AddComponent<QuitControl>(), root);

        canvasObj.AddComponent<KeyControls>();
        canvasObj.AddComponent<ScreenMusic>();
    }

    static SceneObject Popup(string name, Transform root, Vector2 boxSize, string title, float titleY)
    {
        var panel = UiKit.Panel(name, root);
        UiKit.Image("Shade", panel.Transform, "ui/shade", Shade, UiKit.Center, Vector2.Zero, new Vector2(1080f, 1920f), catchesPointer: true).Rect.Stretch();
        UiKit.Image("Box", panel.Transform, "ui/panel", Box, UiKit.Center, Vector2.Zero, boxSize, catchesPointer: true).CornerRadius = 40f;
        UiKit.Text("Title", panel.Transform, title, 84f, UiKit.Center, new Vector2(0f, titleY), new Vector2(boxSize.X - 60f, 120f), UiKit.Gold);
        panel.SetActive(false);
        return panel;
    }

    static Button Wide(string name, Transform parent, string label, Color color, float y, ButtonRole role)
    {
        var button = UiKit.Button(name, parent, label, color, UiKit.Center, new Vector2(0f, y), new Vector2(560f, 150f), 66f);
        button.Role = role;
        return button;
    }

    static void BuildPause(PauseControl pause, Transform root)
    {
        var panel = Popup("PanelPause", root, new Vector2(820f, 860f), "PAUSED", 300f);
        var t = panel.Transform;
        pause.m_panel = panel;
        pause.m_btnResume = Wide("BtnResume", t, "RESUME", UiKit.ButtonGreen, 110f, ButtonRole.Main | ButtonRole.Back);
        pause.m_btnSettings = Wide("BtnPauseSettings", t, "SETTINGS", UiKit.ButtonBlue, -70f, ButtonRole.None);
        pause.m_btnQuit = Wide("BtnQuitLevel", t, "QUIT LEVEL", UiKit.ButtonRed, -250f, ButtonRole.None);
    }

    static void BuildSettings(SettingsControl settings, Transform root, Transform startPanel)
    {
        var panel = Popup("PanelSettings", root, new Vector2(860f, 1090f), "SETTINGS", 415f);
        var t = panel.Transform;
        settings.m_panel = panel;
        settings.m_btnSound = Row(t, "SOUND", 170f);
        settings.m_btnMusic = Row(t, "MUSIC", 20f);
        settings.m_btnVibrate = Row(t, "VIBRATION", -130f);
        UiKit.Text("VibrationHint", t, "shakes the screen on a hit", 36f, UiKit.Center, new Vector2(-90f, -200f), new Vector2(560f, 50f), Color.FromBytes(200, 206, 230));
        settings.m_btnHints = UiKit.Button("BtnShowHints", t, SettingsControl.HintsLabel, UiKit.ButtonBlue, UiKit.Center, new Vector2(0f, -310f), new Vector2(640f, 110f), 46f);
        settings.m_btnDone = Wide("BtnSettingsDone", t, "DONE", UiKit.ButtonGreen, -450f, ButtonRole.Main | ButtonRole.Back);

        // The gear on the start screen, in the corner the coin total leaves free.
        settings.m_btnOpen = UiKit.Button("BtnSettings", startPanel, "", UiKit.ButtonBlue, UiKit.TopLeft, new Vector2(90f, -90f), new Vector2(110f, 110f), 60f, "ui/gear");
    }

    /// <summary>A switch: its name on the left, a button showing ON or OFF on the right.</summary>
    static Button Row(Transform parent, string name, float y)
    {
        var label = UiKit.Text(name + "_Label", parent, name, 60f, UiKit.Center, new Vector2(-150f, y), new Vector2(420f, 100f));
        label.Align = TextAlign.Left;
        return UiKit.Button("Btn" + name, parent, "ON", SettingsControl.OnColor, UiKit.Center, new Vector2(250f, y), new Vector2(240f, 120f), 58f);
    }

    static void BuildQuit(QuitControl quit, Transform root)
    {
        var panel = Popup("PanelQuit", root, new Vector2(860f, 560f), "Quit Crewfall?", 150f);
        var t = panel.Transform;
        UiKit.Text("Body", t, "Your progress is saved.", 48f, UiKit.Center, new Vector2(0f, 40f), new Vector2(780f, 80f), Color.FromBytes(220, 228, 255));
        quit.m_panel = panel;
        quit.m_btnQuit = UiKit.Button("BtnQuit", t, "QUIT", UiKit.ButtonRed, UiKit.Center, new Vector2(-190f, -140f), new Vector2(340f, 140f), 66f);
        quit.m_btnQuit.Role = ButtonRole.Main;
        quit.m_btnStay = UiKit.Button("BtnStay", t, "STAY", UiKit.ButtonBlue, UiKit.Center, new Vector2(190f, -140f), new Vector2(340f, 140f), 66f);
        quit.m_btnStay.Role = ButtonRole.Back;
    }
}
