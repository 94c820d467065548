using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>
/// The settings panel, opened by the gear on the start screen or from the pause panel: sound,
/// music and vibration, each a switch that shows ON or OFF. It puts the stored switches on the
/// game's sound when the scene wakes.
/// </summary>
public sealed class SettingsControl : Behaviour
{
    public static SettingsControl? Instance;

    public SceneObject? m_panel;
    public Button? m_btnOpen, m_btnSound, m_btnMusic, m_btnVibrate, m_btnDone;
    /// <summary>Brings back every hint of the first levels, as for a new player.</summary>
    public Button? m_btnHints;

    public const string HintsLabel = "Show hints again", HintsBackLabel = "Hints will show again";

    public static readonly Color OnColor = Color.FromBytes(70, 200, 110);
    public static readonly Color OffColor = Color.FromBytes(110, 116, 136);

    public bool IsOpen => m_panel != null && m_panel.ActiveSelf;

    protected internal override void Awake()
    {
        Instance = this;
        GameSettings.Apply();
    }

    protected internal override void Start()
    {
        m_btnOpen?.OnClick.AddListener(Open);
        m_btnSound?.OnClick.AddListener(OnClickSound);
        m_btnMusic?.OnClick.AddListener(OnClickMusic);
        m_btnVibrate?.OnClick.AddListener(OnClickVibrate);
        m_btnDone?.OnClick.AddListener(Close);
        m_btnHints?.OnClick.AddListener(OnClickHints);
        m_panel?.SetActive(false);
    }

    public void Open()
    {
        Refresh();
        m_panel?.SetActive(true);
    }

    public void Close() => m_panel?.SetActive(false);

    public void OnClickSound()
    {
        GameSettings.SetSound(!GameSettings.SoundOn);
        Refresh();
    }

    public void OnClickMusic()
    {
        GameSettings.SetMusic(!GameSettings.MusicOn);
        Refresh();
    }

    public void OnClickHints()
    {
        CoachHints.ShowAgain();
        Coach.Instance?.Forget();
        SetLabel(m_btnHints, HintsBackLabel);
    }

    public void OnClickVibrate()
    {
        GameSettings.SetVibration(!GameSettings.VibrationOn);
        Refresh();
    }

    /// <summary>Each switch shows what is stored now (the mute key may have changed it).</summary>
    public void Refresh()
    {
        Show(m_btnSound, GameSettings.SoundOn);
        Show(m_btnMusic, GameSettings.MusicOn);
        Show(m_btnVibrate, GameSettings.VibrationOn);
        SetLabel(m_btnHints, HintsLabel);
    }

    static void SetLabel(Button? button, string label)
    {
        if (button != null && button.Transform.ChildCount > 0 && button.Transform.GetChild(0).SceneObject.GetComponent<Text>() is { } text)
            text.Value = label;
    }

    static void Show(Button? toggle, bool on)
    {
        if (toggle == null) return;
        if (toggle.Image != null) toggle.Image.Color = on ? OnColor : OffColor;
        if (toggle.Transform.ChildCount > 0 && toggle.Transform.GetChild(0).SceneObject.GetComponent<Text>() is { } label)
            label.Value = on ? "ON" : "OFF";
    }
}
