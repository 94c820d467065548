using System.Globalization;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Boss;

/// <summary>
/// The extra boss fight offered on the start screen on a timer: an entry with a countdown, a
/// waiting popup while it runs and a fight popup once it has run out ("FIGHT NOW!!"). The moment
/// the fight becomes available is stored as a date and time, so the wait goes on while the game
/// is closed. The first wait lasts 5 minutes, every later one 10 (as shipped: the game's tuning says).
/// </summary>
public sealed class FightBoss : Behaviour
{
    public static FightBoss? Instance
    {
        get => InstanceSlots.CurrentOrNull?.FightBoss;
        set => InstanceSlots.Current.FightBoss = value;
    }

    public const string FightNow = "FIGHT NOW!!";
    /// <summary>The stored length of the next wait, in minutes.</summary>
    public const string MinutesKey = "Minutes";

    public Button? m_btnOpenPopup;
    public Button? m_btnFight;
    public Button? m_btnCloseFight;
    public Button? m_btnCloseIsComming;
    public Text? m_textShowTime;
    public Text? m_textShowTime_2;
    public Text? m_textComing;
    public SceneObject? m_popupIsComing;
    public SceneObject? m_popupShowFight;
    public DateTime m_timeStartCount;
    public TimeSpan m_deltaTime;
    public int m_minutesCount = Tuning.Defaults.BossOffer.FirstMinutes;
    public bool m_canfight;
    public int Addtime = Tuning.Defaults.BossOffer.GrowthMinutes;
    public Image? m_imgNoti;
    public Animator? m_animButton;

    /// <summary>The whole seconds last written into the countdown labels, so they are rewritten only when they change.</summary>
    long _secondsShown = -1;

    static GameControl? Game => GameControl.Instance;

    protected internal override void Awake()
    {
        Instance = this;
        _ = UnderAnHour;
        m_btnOpenPopup?.OnClick.AddListener(OnClickOpenPopup);
        m_btnFight?.OnClick.AddListener(OnClickFight);
        m_btnCloseFight?.OnClick.AddListener(OnClickClosePopup);
        m_btnCloseIsComming?.OnClick.AddListener(OnClickClosePopup);
    }

    /// <summary>The entry: its parent object is the whole entry, shown or hidden as one.</summary>
    SceneObject? Entry => m_btnOpenPopup?.Transform.Parent?.SceneObject;

    bool EntryShown => Entry is { ActiveSelf: true };

    /// <summary>Called each time the start panel opens: shows or hides the entry and picks up the stored moment.</summary>
    public void StartSetup()
    {
        m_popupIsComing?.SetActive(false);
        m_popupShowFight?.SetActive(false);
        var game = Game;
        if (game == null || game.m_currentLevel <= 0 || game.m_levelMode != LevelMode.NORMAL)
        {
            Entry?.SetActive(false);
            return;
        }
        Entry?.SetActive(true);
        // The first wait is the tuning's first; "Minutes" holds the length of every later one, held to the waits the tuning allows.
        var waits = game.m_tuning.BossOffer;
        m_minutesCount = Math.Max(StoredNumbers.Read(MinutesKey, waits.FirstMinutes, Math.Max(waits.FirstMinutes, waits.MostMinutes)), waits.FirstMinutes);
        m_canfight = false;
        Show(m_imgNoti, false);
        m_animButton?.Play("Idle");
        Show(m_textComing, true);
        _secondsShown = -1;

        DateTime? stored = PlayerOptions.GetStartTimeCount();
        if (stored is DateTime moment)
        {
            m_timeStartCount = moment;
            BringBackWithinAWait();
            m_deltaTime = m_timeStartCount - Clock.Now;
            if (m_deltaTime < TimeSpan.Zero)
            {
                BecomeAvailable();
                return;
            }
        }
        else
        {
            // The first time: the first wait, and "Minutes" holds the length of the next one (10 on a
            // fresh install), never longer than the longest wait.
            using (Prefs.Group())
            {
                m_timeStartCount = Clock.Now.AddMinutes(m_minutesCount);
                m_minutesCount = Math.Min(m_minutesCount + Addtime, game.m_tuning.BossOffer.MostMinutes);
                Prefs.SetInt(MinutesKey, m_minutesCount);
                PlayerOptions.SetStartTimeCount(m_timeStartCount);
            }
            m_deltaTime = m_timeStartCount - Clock.Now;
        }
        ShowCountdown();
    }

    /// <summary>Starts the wait before the next fight (after a won popup fight).</summary>
    public void AddTimeCount()
    {
        using (Prefs.Group())
        {
            m_timeStartCount = Clock.Now.AddMinutes(m_minutesCount);
            m_minutesCount = Math.Min(m_minutesCount + Addtime, Tuning.Current.BossOffer.MostMinutes);
            Prefs.SetInt(MinutesKey, m_minutesCount);
            PlayerOptions.SetStartTimeCount(m_timeStartCount);
        }
        m_canfight = false;
        _secondsShown = -1;
    }

    /// <summary>
    /// No wait is ever longer than the current one: a stored moment further ahead than that (a
    /// clock set back, a moment not written by this game) is brought back to now plus the current
    /// wait and saved, with a line in the log.
    /// </summary>
    void BringBackWithinAWait()
    {
        DateTime now = Clock.Now;
        TimeSpan longest = TimeSpan.FromMinutes(m_minutesCount);
        if (m_timeStartCount - now <= longest) return;
        DateTime was = m_timeStartCount;
        m_timeStartCount = now + longest;
        PlayerOptions.SetStartTimeCount(m_timeStartCount);
        PlatformLog.Warning($"The boss fight was due at {ClockText.ToText(was)}, more than {m_minutesCount} minutes from now ({ClockText.ToText(now)}); it is now due at {ClockText.ToText(m_timeStartCount)}.");
        _secondsShown = -1;
    }

    protected internal override void Update()
    {
        if (!EntryShown || m_canfight) return;
        m_deltaTime = m_timeStartCount - Clock.Now;
        // The clock was set back while the countdown ran.
        if (m_deltaTime > TimeSpan.FromMinutes(m_minutesCount))
        {
            BringBackWithinAWait();
            m_deltaTime = m_timeStartCount - Clock.Now;
        }
        ShowCountdown();
        if (m_deltaTime <= TimeSpan.Zero)
        {
            if (m_popupIsComing is { ActiveSelf: true })
            {
                m_popupIsComing.SetActive(false);
                m_popupShowFight?.SetActive(true);
            }
            BecomeAvailable();
        }
        else if (m_imgNoti is { SceneObject.ActiveSelf: true })
        {
            Show(m_textComing, true);
            m_animButton?.Play("Idle");
            Show(m_imgNoti, false);
        }
    }

    /// <summary>The fight can be had: badge, "Noti", and both labels say so (no stale countdown is left beside it).</summary>
    void BecomeAvailable()
    {
        Show(m_imgNoti, true);
        Show(m_textComing, false);
        m_canfight = true;
        if (m_textShowTime != null) m_textShowTime.Value = FightNow;
        if (m_textShowTime_2 != null) m_textShowTime_2.Value = FightNow;
        m_animButton?.Play("Noti");
        _secondsShown = -1;
    }

    void ShowCountdown()
    {
        long seconds = WholeSeconds(m_deltaTime);
        if (seconds == _secondsShown) return;
        _secondsShown = seconds;
        string text = CountdownText(m_deltaTime);
        if (m_textShowTime != null) m_textShowTime.Value = text;
        if (m_textShowTime_2 != null) m_textShowTime_2.Value = text;
    }

    static long WholeSeconds(TimeSpan left) => left <= TimeSpan.Zero ? 0 : (long)Math.Floor(left.TotalSeconds);

    /// <summary>
    /// A wait as minutes and seconds, two digits each ("04:07"), with the hours in front when there
    /// are any ("01:02:03"; days count as hours). A wait that has run out reads "00:00".
    /// </summary>
    public static string CountdownText(TimeSpan left)
    {
        long total = WholeSeconds(left);
        return total < UnderAnHour.Length ? UnderAnHour[total] : Write(total);
    }

    /// <summary>
    /// Every wait under an hour, written out once: the start screen rewrites its label each second,
    /// and this keeps that from making a new text each time (waits of an hour or more are rare).
    /// Made when the first popup wakes, so that the first countdown in play makes none of it.
    /// </summary>
    static string[] UnderAnHour => s_underAnHour ??= Enumerable.Range(0, 3600).Select(s => Write(s)).ToArray();
    static string[]? s_underAnHour;

    static string Write(long total)
    {
        long hours = total / 3600, minutes = total / 60 % 60, seconds = total % 60;
        return hours > 0
            ? string.Create(CultureInfo.InvariantCulture, $"{hours:00}:{minutes:00}:{seconds:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{minutes:00}:{seconds:00}");
    }

    public void OnClickOpenPopup()
    {
        m_popupShowFight?.SetActive(m_canfight);
        m_popupIsComing?.SetActive(!m_canfight);
    }

    /// <summary>Builds the popup's boss fight in place of the current normal level; play starts from the start screen.</summary>
    public void OnClickFight()
    {
        var game = Game;
        if (game == null) return;
        game.m_fighBoss = true;
        game.m_levelMode = LevelMode.BONUS_3;
        game.CreateLevel();
        UiManager.Instance?.OpenPanel("Start");
        OnClickClosePopup();
    }

    public void OnClickClosePopup()
    {
        m_popupIsComing?.SetActive(false);
        m_popupShowFight?.SetActive(false);
    }

    static void Show(Component? widget, bool on) => widget?.SceneObject.SetActive(on);
}
