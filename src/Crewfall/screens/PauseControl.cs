using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>
/// The pause: P, Esc, or the window losing focus stops play under the pause panel (resume,
/// settings, save the level's replay, quit the level). Game time stands still and the
/// characters are frozen through the play flag; both come back as they were on resume.
/// </summary>
public sealed class PauseControl : Behaviour
{
    public static PauseControl? Instance
    {
        get => InstanceSlots.CurrentOrNull?.PauseControl;
        set => InstanceSlots.Current.PauseControl = value;
    }

    public SceneObject? m_panel;
    public Button? m_btnResume, m_btnSettings, m_btnQuit, m_btnSaveReplay;
    /// <summary>Under the buttons: where the replay was saved, or why it was not.</summary>
    public Text? m_txtReplaySaved;

    float _timeScaleBefore = 1f;
    bool _playBefore;
    bool _hadFocus = true;

    public bool IsPaused => m_panel != null && m_panel.ActiveSelf;

    /// <summary>Play is under way: the play screen is up and the characters move.</summary>
    public static bool CanPause
    {
        get
        {
            var game = GameControl.Instance;
            var panel = UiManager.Instance?.m_panelPlay;
            return game != null && game.m_checkPlay && panel != null && panel.ActiveInHierarchy;
        }
    }

    protected internal override void Awake() => Instance = this;

    protected internal override void Start()
    {
        m_btnResume?.OnClick.AddListener(Resume);
        m_btnSettings?.OnClick.AddListener(OnClickSettings);
        m_btnQuit?.OnClick.AddListener(OnClickQuit);
        m_btnSaveReplay?.OnClick.AddListener(OnClickSaveReplay);
        m_panel?.SetActive(false);
    }

    protected internal override void Update()
    {
        bool focus = Screen.HasFocus;
        if (_hadFocus && !focus && !IsPaused && CanPause) Pause();
        _hadFocus = focus;
    }

    public void Pause()
    {
        if (IsPaused || !CanPause) return;
        var game = GameControl.Instance!;
        _playBefore = game.m_checkPlay;
        game.m_checkPlay = false;
        _timeScaleBefore = GameTime.TimeScale;
        GameTime.TimeScale = 0f;
        if (m_txtReplaySaved != null) m_txtReplaySaved.Value = "";
        m_panel?.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        m_panel?.SetActive(false);
        SettingsControl.Instance?.Close();
        var game = GameControl.Instance;
        if (game != null && _playBefore) game.m_checkPlay = true;
        GameTime.TimeScale = _timeScaleBefore;
    }

    public void OnClickSettings() => SettingsControl.Instance?.Open();

    /// <summary>Saves the replay of the level so far into the data folder, and says where.</summary>
    public void OnClickSaveReplay()
    {
        var keeper = SceneObject.Scene.Services.Replays;
        var saved = keeper?.SaveLastLevel() ?? new Platform.Services.ReplaySaved(null, "This game keeps no replays.");
        if (m_txtReplaySaved != null)
            m_txtReplaySaved.Value = saved.Path is string path ? $"Replay saved: {Path.GetFileName(path)}\nin {Path.GetDirectoryName(path)}" : saved.Problem ?? "";
    }

    /// <summary>Leaves the level for the start screen, as a retry does.</summary>
    public void OnClickQuit()
    {
        if (!IsPaused) return;
        m_panel?.SetActive(false);
        SettingsControl.Instance?.Close();
        GameTime.TimeScale = 1f;
        UiManager.Instance?.OnClickRetry();
    }
}
