using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>
/// The settings panel, opened by the gear on the start screen or from the pause panel: sound,
/// music and vibration, each a switch that shows ON or OFF, the loudness of the effects and of
/// the music (sliders, 0 to 100 %), and the ways to the controls and the accessibility pages. It
/// puts the stored settings on the game's sound and screen when the scene wakes.
/// </summary>
public sealed class SettingsControl : Behaviour
{
    public static SettingsControl? Instance
    {
        get => InstanceSlots.CurrentOrNull?.SettingsControl;
        set => InstanceSlots.Current.SettingsControl = value;
    }

    public SceneObject? m_panel;
    public Button? m_btnOpen, m_btnSound, m_btnMusic, m_btnVibrate, m_btnDone;
    public Slider? m_sliderSound, m_sliderMusic;
    public Text? m_txtSoundVolume, m_txtMusicVolume;
    public Button? m_btnControls, m_btnAccessibility;

    /// <summary>A volume slider moves in steps of this many per cent.</summary>
    public const int VolumeStep = 5;
    /// <summary>Brings back every hint of the first levels, as for a new player.</summary>
    public Button? m_btnHints;

    public const string HintsLabel = "Show hints again", HintsBackLabel = "Hints will show again";

    public static readonly Color OnColor = Color.FromBytes(70, 200, 110);
    public static readonly Color OffColor = Color.FromBytes(110, 116, 136);

    bool _refreshing;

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
        m_btnControls?.OnClick.AddListener(OnClickControls);
        m_btnAccessibility?.OnClick.AddListener(OnClickAccessibility);
        if (m_sliderSound != null) m_sliderSound.ValueChanged += OnSoundVolume;
        if (m_sliderMusic != null) m_sliderMusic.ValueChanged += OnMusicVolume;
        m_btnHints?.OnClick.AddListener(OnClickHints);
        m_panel?.SetActive(false);
    }

    public void Open()
    {
        Refresh();
        m_panel?.SetActive(true);
    }

    /// <summary>Closes the panel and any page opened from it.</summary>
    public void Close()
    {
        ControlsPanel.Instance?.Close();
        AccessibilityPanel.Instance?.Close();
        m_panel?.SetActive(false);
    }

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

    public void OnClickControls() => ControlsPanel.Instance?.Open();

    public void OnClickAccessibility() => AccessibilityPanel.Instance?.Open();

    void OnSoundVolume(float steps)
    {
        if (_refreshing) return;
        GameSettings.SetSoundVolume((int)steps * VolumeStep);
        ShowVolumes();
    }

    void OnMusicVolume(float steps)
    {
        if (_refreshing) return;
        GameSettings.SetMusicVolume((int)steps * VolumeStep);
        ShowVolumes();
    }

    /// <summary>Each switch and slider shows what is stored now (the mute key may have changed it).</summary>
    public void Refresh()
    {
        Show(m_btnSound, GameSettings.SoundOn);
        Show(m_btnMusic, GameSettings.MusicOn);
        Show(m_btnVibrate, GameSettings.VibrationOn);
        _refreshing = true;
        if (m_sliderSound != null) m_sliderSound.Value = MathF.Round(GameSettings.SoundVolume / (float)VolumeStep);
        if (m_sliderMusic != null) m_sliderMusic.Value = MathF.Round(GameSettings.MusicVolume / (float)VolumeStep);
        _refreshing = false;
        ShowVolumes();
        SetLabel(m_btnHints, HintsLabel);
    }

    static void SetLabel(Button? button, string label)
    {
        if (button != null && button.Transform.ChildCount > 0 && button.Transform.GetChild(0).SceneObject.GetComponent<Text>() is { } text)
            text.Value = label;
    }

    void ShowVolumes()
    {
        m_txtSoundVolume?.SetPercent(GameSettings.SoundVolume);
        m_txtMusicVolume?.SetPercent(GameSettings.MusicVolume);
    }

    /// <summary>A switch shows ON in green or OFF in grey.</summary>
    public static void Show(Button? toggle, bool on)
    {
        if (toggle == null) return;
        if (toggle.Image != null) toggle.Image.Color = on ? OnColor : OffColor;
        if (toggle.Transform.ChildCount > 0 && toggle.Transform.GetChild(0).SceneObject.GetComponent<Text>() is { } label)
            label.Value = on ? "ON" : "OFF";
    }
}
