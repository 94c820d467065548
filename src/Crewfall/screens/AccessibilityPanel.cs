/*
 * Connects the settings page's buttons and slider to GameSettings, which holds the values; the
 * panel keeps no copy. Start attaches the handlers and hides the page, and Open redraws it before
 * showing it. A click changes one setting and then runs Refresh, which reads the values back into
 * the controls. The slider takes its own path through OnSensitivity, with _refreshing separating a
 * player's drag from a redraw.
 */
using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>
/// The accessibility page of the settings: text and interface size (100, 125, 150 %), help for
/// colour vision, fewer flashes and no shaking, captions for the sounds that tell something,
/// and how little it takes the joystick and the stick to steer. Each is kept at once.
/// </summary>
public sealed class AccessibilityPanel : Behaviour
{
    public static AccessibilityPanel? Instance
    {
        get => InstanceSlots.CurrentOrNull?.AccessibilityPanel;
        set => InstanceSlots.Current.AccessibilityPanel = value;
    }

    public SceneObject? m_panel;
    public Button? m_btnSize, m_btnColourVision, m_btnReduceMotion, m_btnCaptions, m_btnBack;
    public Slider? m_sliderSensitivity;
    public Text? m_txtSensitivity;

    /// <summary>The sensitivity slider moves in steps of this many per cent.</summary>
    public const int SensitivityStep = 10;

    /// <summary>
    /// True only while Refresh moves the slider, so that OnSensitivity does not store the rounded
    /// position: a sensitivity of 75 gives 7.5 steps, rounds to 8 and would be kept as 80.
    /// </summary>
    bool _refreshing;

    public bool IsOpen => m_panel != null && m_panel.ActiveSelf;

    protected internal override void Awake() => Instance = this;

    protected internal override void Start()
    {
        m_btnSize?.OnClick.AddListener(OnClickSize);
        m_btnColourVision?.OnClick.AddListener(() => GameSettings.SetColourVision(!GameSettings.ColourVision));
        m_btnReduceMotion?.OnClick.AddListener(() => GameSettings.SetReduceMotion(!GameSettings.ReduceMotion));
        m_btnCaptions?.OnClick.AddListener(() => GameSettings.SetCaptions(!GameSettings.Captions));
        m_btnBack?.OnClick.AddListener(Close);
        // Added after the toggles, so that listeners called in order redraw the new value, not the
        // old one.
        foreach (var b in new[] { m_btnColourVision, m_btnReduceMotion, m_btnCaptions }) b?.OnClick.AddListener(Refresh);
        if (m_sliderSensitivity != null) m_sliderSensitivity.ValueChanged += OnSensitivity;
        m_panel?.SetActive(false);
    }

    public void Open()
    {
        Refresh();
        m_panel?.SetActive(true);
    }

    public void Close() => m_panel?.SetActive(false);

    /// <summary>100 → 125 → 150 → 100 %.</summary>
    public void OnClickSize()
    {
        var sizes = GameSettings.InterfaceSizes;
        int at = Array.IndexOf(sizes, GameSettings.InterfaceSize);
        // A size missing from the list gives index -1, so the next is the first entry.
        GameSettings.SetInterfaceSize(sizes[(at + 1) % sizes.Length]);
        Refresh();
    }

    void OnSensitivity(float steps)
    {
        if (_refreshing) return;
        // The cast drops the fraction before multiplying: 7.9 steps give 70. The label then reads
        // the setting back.
        GameSettings.SetStickSensitivity((int)steps * SensitivityStep);
        m_txtSensitivity?.SetPercent(GameSettings.StickSensitivity);
    }

    public void Refresh()
    {
        if (m_btnSize != null && m_btnSize.Transform.ChildCount > 0 && m_btnSize.Transform.GetChild(0).SceneObject.GetComponent<Text>() is { } size)
            size.SetPercent(GameSettings.InterfaceSize);
        SettingsControl.Show(m_btnColourVision, GameSettings.ColourVision);
        SettingsControl.Show(m_btnReduceMotion, GameSettings.ReduceMotion);
        SettingsControl.Show(m_btnCaptions, GameSettings.Captions);
        _refreshing = true;
        if (m_sliderSensitivity != null) m_sliderSensitivity.Value = MathF.Round(GameSettings.StickSensitivity / (float)SensitivityStep);
        _refreshing = false;
        m_txtSensitivity?.SetPercent(GameSettings.StickSensitivity);
    }
}
