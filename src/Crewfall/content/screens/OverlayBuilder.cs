using System.Numerics;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Content.Screens;

/// <summary>
/// The canvas over the screens and their popups: the settings panel with its controls and
/// accessibility pages, the pause panel and the question before quitting, with the gear that opens
/// the settings from the start screen, and the sign that shows while the game is muted. The keys,
/// the captions and the music are looked after from here too.
/// </summary>
internal static class OverlayBuilder
{
    /// <summary>Above the popups (40), below the adverts (90).</summary>
    public const int SortOrder = 50;

    public static readonly Color Box = Color.FromBytes(32, 38, 70);
    public static readonly Color Shade = Color.FromBytes(8, 10, 22, 190);
    public static readonly Color Hint = Color.FromBytes(200, 206, 230);

    public static KeyControls Build(Transform startPanel)
    {
        var canvasObj = new SceneObject("Overlay") { Tag = "canvas" };
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.SortOrder = SortOrder;
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        scaler.MatchWidthOrHeight = 1f;
        var root = canvasObj.Transform;

        // Under the panels: the captions keep to the top of the screen, clear of the dialogs' buttons.
        CaptionsBuilder.Build(root);
        // The behaviours sit on the canvas, which stays active while their panels are hidden; the
        // panels are drawn in this order, so the settings open over the pause panel and their
        // pages over the settings.
        BuildPause(canvasObj.AddComponent<PauseControl>(), root);
        BuildSettings(canvasObj.AddComponent<SettingsControl>(), root, startPanel);
        SettingsPagesBuilder.BuildControls(canvasObj.AddComponent<ControlsPanel>(), root);
        SettingsPagesBuilder.BuildAccessibility(canvasObj.AddComponent<AccessibilityPanel>(), root);
        BuildQuit(canvasObj.AddComponent<QuitControl>(), root);

        var keys = canvasObj.AddComponent<KeyControls>();
        canvasObj.AddComponent<ScreenMusic>();
        // Under the gear and the crewmates' count, clear of the task bar.
        var muted = UiKit.Image("MutedSign", root, "ui/muted", Color.White, UiKit.TopLeft, new Vector2(90f, -215f), new Vector2(76f, 76f));
        muted.SceneObject.SetActive(false);
        canvasObj.AddComponent<MuteSign>().m_sign = muted.SceneObject;
        return keys;
    }

    public static Button Wide(string name, Transform parent, string label, Color color, float y, ButtonRole role)
    {
        var button = UiKit.Button(name, parent, label, color, UiKit.Center, new Vector2(0f, y), new Vector2(560f, 150f), 66f);
        button.Role = role;
        return button;
    }

    static void BuildPause(PauseControl pause, Transform root)
    {
        var (panel, t) = UiKit.Dialog("PanelPause", root, new Vector2(820f, 1140f), "PAUSED", 430f, Shade, Box);
        pause.m_panel = panel;
        pause.m_btnResume = Wide("BtnResume", t, "RESUME", UiKit.ButtonGreen, 240f, ButtonRole.Main | ButtonRole.Back);
        pause.m_btnSettings = Wide("BtnPauseSettings", t, "SETTINGS", UiKit.ButtonBlue, 60f, ButtonRole.None);
        pause.m_btnSaveReplay = Wide("BtnSaveReplay", t, "SAVE REPLAY", UiKit.ButtonBlue, -120f, ButtonRole.None);
        pause.m_btnQuit = Wide("BtnQuitLevel", t, "QUIT LEVEL", UiKit.ButtonRed, -300f, ButtonRole.None);
        pause.m_txtReplaySaved = UiKit.Text("ReplaySaved", t, "", 32f, UiKit.Center, new Vector2(0f, -440f), new Vector2(760f, 90f), Color.FromBytes(200, 206, 230));
    }

    static void BuildSettings(SettingsControl settings, Transform root, Transform startPanel)
    {
        var (panel, t) = UiKit.Dialog("PanelSettings", root, new Vector2(900f, 1480f), "SETTINGS", 630f, Shade, Box);
        settings.m_panel = panel;
        settings.m_btnSound = Row(t, "SOUND", 490f);
        (settings.m_sliderSound, settings.m_txtSoundVolume) = SettingsPagesBuilder.PercentSlider("SoundVolume", t, 380f, 100 / SettingsControl.VolumeStep);
        settings.m_btnMusic = Row(t, "MUSIC", 250f);
        (settings.m_sliderMusic, settings.m_txtMusicVolume) = SettingsPagesBuilder.PercentSlider("MusicVolume", t, 140f, 100 / SettingsControl.VolumeStep);
        settings.m_btnVibrate = Row(t, "VIBRATION", 10f);
        UiKit.Text("VibrationHint", t, "shakes the screen on a hit", 36f, UiKit.Center, new Vector2(-90f, -60f), new Vector2(560f, 50f), Hint);
        settings.m_btnControls = UiKit.Button("BtnControls", t, "CONTROLS", UiKit.ButtonBlue, UiKit.Center, new Vector2(-205f, -180f), new Vector2(390f, 120f), 48f);
        settings.m_btnAccessibility = UiKit.Button("BtnAccessibility", t, "ACCESSIBILITY", UiKit.ButtonBlue, UiKit.Center, new Vector2(205f, -180f), new Vector2(390f, 120f), 48f);
        settings.m_btnHints = UiKit.Button("BtnShowHints", t, SettingsControl.HintsLabel, UiKit.ButtonBlue, UiKit.Center, new Vector2(0f, -360f), new Vector2(640f, 110f), 46f);
        settings.m_btnDone = Wide("BtnSettingsDone", t, "DONE", UiKit.ButtonGreen, -580f, ButtonRole.Main | ButtonRole.Back);

        // The gear on the start screen, in the corner the coin total leaves free.
        settings.m_btnOpen = UiKit.Button("BtnSettings", startPanel, "", UiKit.ButtonBlue, UiKit.TopLeft, new Vector2(90f, -90f), new Vector2(110f, 110f), 60f, "ui/gear");
    }

    /// <summary>A switch: its name on the left, a button showing ON or OFF on the right.</summary>
    public static Button Row(Transform parent, string name, float y, string? label = null)
    {
        var text = UiKit.Text(name.Replace(' ', '_') + "_Label", parent, label ?? name, 60f, UiKit.Center, new Vector2(-150f, y), new Vector2(480f, 100f));
        text.Align = TextAlign.Left;
        return UiKit.Button("Btn" + name.Replace(" ", ""), parent, "ON", SettingsControl.OnColor, UiKit.Center, new Vector2(290f, y), new Vector2(220f, 116f), 56f);
    }

    static void BuildQuit(QuitControl quit, Transform root)
    {
        var (panel, t) = UiKit.Dialog("PanelQuit", root, new Vector2(860f, 560f), "Quit Crewfall?", 150f, Shade, Box);
        UiKit.Text("Body", t, "Your progress is saved.", 48f, UiKit.Center, new Vector2(0f, 40f), new Vector2(780f, 80f), Color.FromBytes(220, 228, 255));
        quit.m_panel = panel;
        quit.m_btnQuit = UiKit.Button("BtnQuit", t, "QUIT", UiKit.ButtonRed, UiKit.Center, new Vector2(-190f, -140f), new Vector2(340f, 140f), 66f);
        quit.m_btnQuit.Role = ButtonRole.Main;
        quit.m_btnStay = UiKit.Button("BtnStay", t, "STAY", UiKit.ButtonBlue, UiKit.Center, new Vector2(190f, -140f), new Vector2(340f, 140f), 66f);
        quit.m_btnStay.Role = ButtonRole.Back;
    }
}
