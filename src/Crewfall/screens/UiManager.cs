using System.Collections;
using System.Globalization;
using Crewfall.Boss;
using Crewfall.Characters;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Services;
using Crewfall.Platform.Offline;

namespace Crewfall.Screens;

/// <summary>
/// The game's screens: switches the panels by name, keeps the heads-up display up to date and
/// binds the buttons of the panels.
/// </summary>
public sealed class UiManager : Behaviour
{
    public static UiManager? Instance
    {
        get => InstanceSlots.CurrentOrNull?.UiManager;
        set => InstanceSlots.Current.UiManager = value;
    }

    public SceneObject? m_panelPlay, m_panelComplete, m_panelFail, m_panelStart, m_panelWeapon, m_panelSkin, m_panelOpenChest;
    public SceneObject? m_groupCoin;
    public Button? m_BtnStart, m_BtnRetry, m_BtnRetryOnPlay, m_BtnOpenWeapon, m_BtnOpenSkin, m_BtnContinue, m_BtnStopRewind;
    public Image? m_imgFillTaskComplete;
    public int m_taskComp;
    public SceneObject? m_showFailByFind, m_showFailByTask;
    public Text? m_TotalCoin, m_ShowNumCrewmate, m_txtShowLevelStart, m_txtShowLevelPlay, m_txtShowCompTask, m_txtShowTut;
    /// <summary>The start panel's line under the title: what this kind of level asks of the player.</summary>
    public Text? m_txtShowHint;
    public SceneObject? m_base;
    public SceneObject? m_handTutorial;
    public Animator? m_animTutorial;
    /// <summary>The player has steered (in this run): the steering lesson of the first level is done with.</summary>
    public bool m_hasSteered;
    public Image? m_imgNotiWeapon, m_imgNotiSkin;
    public Animator? m_animButtonOpenWeapon;
    public SceneObject? m_groupRewind;
    public Button? m_BtnSkipRewind;
    public SceneObject? m_popupGhost;
    public Button? m_OkGhost;
    public SceneObject? m_PullPlug;
    public SceneObject? m_handRewind;
    public Slider? m_Slider;
    public FightBoss? m_fightBoss;

    static GameControl? Game => GameControl.Instance;

    protected internal override void Awake()
    {
        // The first manager to wake keeps the slot; a later one does not replace it.
        Instance ??= this;
    }

    protected internal override void Start()
    {
        m_BtnStart?.OnClick.AddListener(OnClickStart);
        // These three buttons share one handler, so a change to OnClickRetry reaches all of them.
        m_BtnRetry?.OnClick.AddListener(OnClickRetry);
        m_BtnRetryOnPlay?.OnClick.AddListener(OnClickRetry);
        m_BtnSkipRewind?.OnClick.AddListener(OnClickRetry);
        m_BtnOpenWeapon?.OnClick.AddListener(OnClickOpenWeapon);
        m_BtnOpenSkin?.OnClick.AddListener(OnClickOpenSkin);
        m_BtnContinue?.OnClick.AddListener(OnClickContinue);
        m_OkGhost?.OnClick.AddListener(OnClickOkGhost);
        m_BtnStopRewind?.OnClick.AddListener(OnClickStopRewind);
        OpenPanel("Start");
    }

    /// <summary>
    /// Both overloads skip null, so a panel or widget that is not assigned needs no check at the
    /// call. The second switches the widget's whole object, not just the component.
    /// </summary>
    static void Show(SceneObject? panel, bool on) => panel?.SetActive(on);
    static void Show(Component? widget, bool on) => widget?.SceneObject.SetActive(on);

    /// <summary>Switches the panels by name; other names do nothing.</summary>
    public void OpenPanel(string namePanel)
    {
        switch (namePanel)
        {
            case "Start":
                Show(m_PullPlug, Game?.m_levelMode == LevelMode.BONUS_2);
                Show(m_popupGhost, false);
                CheckNotifications();
                ShowLevel();
                Show(m_base, false);
                Show(m_showFailByFind, false);
                Show(m_showFailByTask, false);
                if (m_imgFillTaskComplete != null) m_imgFillTaskComplete.FillAmount = 0f;
                Switch(start: true, play: false, complete: false, fail: false, weapon: false, skin: false, chest: false, coin: false);
                Show(m_Slider, false);
                Show(m_BtnStopRewind, false);
                m_fightBoss?.StartSetup();
                break;
            case "Play":
                Show(m_popupGhost, false);
                ShowLevel();
                if (m_panelStart != null && m_panelStart.ActiveSelf)
                {
                    m_panelStart.SetActive(false);
                    // The steering lesson (the hand and its animation are one object).
                    bool lesson = SteeringLessonDue();
                    Show(m_handTutorial, lesson);
                    if (m_animTutorial != null)
                    {
                        m_animTutorial.SceneObject.SetActive(lesson);
                        if (lesson) m_animTutorial.Play("Idle");
                    }
                }
                else if (m_animTutorial != null)
                {
                    m_animTutorial.SceneObject.SetActive(false);
                }
                Switch(start: null, play: true, complete: false, fail: false, weapon: false, skin: false, chest: false, coin: false);
                Show(m_BtnStopRewind, false);
                Show(m_Slider, false);
                break;
            case "Complete":
                Show(m_popupGhost, false);
                // The total as it was before the win: the screen adds the level's coins (and saves
                // them) as it opens, and the label counts up to them as the coins fly in.
                m_TotalCoin?.SetNumber(Game?.m_totalCoin ?? 0);
                Switch(start: false, play: false, complete: true, fail: false, weapon: false, skin: false, chest: null, coin: true);
                break;
            case "Fail":
                Show(m_popupGhost, false);
                Sound.Play(SoundEffect.Lose);
                Analytics.LogEvent(FailLevel.Of(Game?.m_currentLevel ?? 0));
                if (Game != null) Game.m_checkPlay = false;
                Switch(start: false, play: false, complete: false, fail: true, weapon: false, skin: false, chest: null, coin: false);
                break;
            case "Skin":
                CameraFollower.Instance?.StopFollowMain();
                Switch(start: false, play: false, complete: false, fail: false, weapon: false, skin: true, chest: null, coin: true);
                // The coin total shows on this panel too: without this it would show whatever it last showed.
                UpdateTotalCoin();
                break;
            case "Weapon":
                CameraFollower.Instance?.StopFollowMain();
                Switch(start: false, play: false, complete: false, fail: false, weapon: true, skin: false, chest: null, coin: true);
                UpdateTotalCoin();
                break;
            case "OpenChest":
                Switch(start: false, play: false, complete: false, fail: false, weapon: false, skin: false, chest: true, coin: false);
                break;
        }
    }

    /// <summary>The hand that shows how to steer, on the first level only, until the player has steered.</summary>
    bool SteeringLessonDue() => !m_hasSteered && Game?.m_levelMode == LevelMode.NORMAL && PlayerOptions.GetLevelOpen() == 1;

    /// <summary>The player steers (a drag or the keys): the steering lesson goes, for good in this run.</summary>
    public void OnSteered()
    {
        m_hasSteered = true;
        if (m_handTutorial == null || !m_handTutorial.ActiveSelf) return;
        m_animTutorial?.Play("Play");
        m_handTutorial.SetActive(false);
    }

    /// <summary>Shows (true), hides (false) or leaves (null) each panel.</summary>
    void Switch(bool? start, bool play, bool complete, bool fail, bool weapon, bool skin, bool? chest, bool coin)
    {
        // Only the start and chest panels can be left alone. The others are set at each call, so a
        // new panel needs an argument here and a value in each case of OpenPanel.
        if (start.HasValue) Show(m_panelStart, start.Value);
        Show(m_panelPlay, play);
        Show(m_panelComplete, complete);
        Show(m_panelFail, fail);
        Show(m_panelWeapon, weapon);
        Show(m_panelSkin, skin);
        if (chest.HasValue) Show(m_panelOpenChest, chest.Value);
        Show(m_groupCoin, coin);
    }

    /// <summary>The level title, the start panel's line for the mode and the task label; the task bar only where there are tasks.</summary>
    public void ShowLevel()
    {
        var game = Game;
        if (game == null) return;
        // A normal level's title and task count are written into the labels' own characters.
        string? title = null;
        string? task = null;
        string hint;
        switch (game.m_levelMode)
        {
            case LevelMode.BONUS_1:
                title = "Bonus Level";
                task = "0/0";
                hint = "Free kill! Nobody finds the bodies here.";
                break;
            case LevelMode.BONUS_2:
                title = "Bonus Level";
                task = "0/10";
                hint = "Lights out! Hunt them down in the dark.";
                break;
            case LevelMode.BONUS_3:
                title = game.m_fighBoss ? "Boss Fight" : "Bonus Level";
                task = "0/0";
                hint = "Beat the boss! Strike, then dodge its swings.";
                break;
            default:
                hint = NormalHint;
                break;
        }
        // Only a normal level has a crew at work; a bar of no tasks says nothing.
        bool taskBar = game.m_levelMode == LevelMode.NORMAL && game.m_maxPoint > 0;
        if (m_txtShowCompTask != null)
        {
            // The label's parent is switched, so whatever else sits under it goes too. A normal
            // level with m_maxPoint 12 shows it; one with 0, or a bonus level, hides it, fixed
            // task text included.
            m_txtShowCompTask.Transform.Parent?.SceneObject.SetActive(taskBar);
            if (task != null) m_txtShowCompTask.Value = task;
            else m_txtShowCompTask.SetFraction(m_taskComp, game.m_maxPoint);
        }
        // A null title marks a normal level, the one case that prints the number. For a bonus
        // level the stored level is not read and the 0 is not shown.
        int levelOpen = title == null ? PlayerOptions.GetLevelOpen() : 0;
        ShowTitle(m_txtShowLevelStart, title, levelOpen);
        ShowTitle(m_txtShowLevelPlay, title, levelOpen);
        if (m_txtShowHint != null) m_txtShowHint.Value = hint;
    }

    /// <summary>A bonus level's title, or "Level N" for a normal one.</summary>
    static void ShowTitle(Text? label, string? title, int levelOpen)
    {
        if (label == null) return;
        if (title != null) label.Value = title;
        else label.SetAfter("Level ", levelOpen);
    }

    public const string NormalHint = "Kill them all. Leave no body behind.";

    // The events of a level's start and failure, by level number.
    static readonly NumberedEventName PlayLevel = new("play_level_");
    static readonly NumberedEventName PlayFreeKill = new("play_level_bonus_1_");
    static readonly NumberedEventName PlayInTheDark = new("play_level_bonus_2_");
    static readonly NumberedEventName PlayBoss = new("play_level_bonus_3_");
    static readonly NumberedEventName FailLevel = new("fail_level_");

    public void OnClickStart()
    {
        var game = Game;
        if (game == null) return;
        CameraFollower.Instance?.StartFollowMain();
        // Must come before OpenPanel, whose ShowLevel writes this count into the task label;
        // otherwise play would open with the points of the previous attempt.
        m_taskComp = 0;
        OpenPanel("Play");
        game.OnPlay();
        int n = PlayerOptions.GetLevelOpen();
        string goal;
        string eventName;
        switch (game.m_levelMode)
        {
            case LevelMode.BONUS_1:
                goal = "Free Kill!!";
                // Whole-number division drops the remainder, so open levels 15 to 19 all give 3
                // here. The next two cases work alike: level 30 gives 2 for n / 15 and 1 for n /
                // 20.
                eventName = PlayFreeKill.Of(n / 5);
                break;
            case LevelMode.BONUS_2:
                goal = "Hunt In The Dark!!";
                eventName = PlayInTheDark.Of(n / 15);
                break;
            case LevelMode.BONUS_3:
                goal = "Kill The Boss!!";
                eventName = PlayBoss.Of(n / 20);
                break;
            default:
                goal = "Kill 'Em All!!";
                // Numbered by m_currentLevel, as the failure event is, while the titles and the
                // bonus events use the stored open level.
                eventName = PlayLevel.Of(game.m_currentLevel);
                break;
        }
        if (m_txtShowTut != null) m_txtShowTut.Value = goal;
        Analytics.LogEvent(eventName);
    }

    public void OnClickRetry()
    {
        var game = Game;
        if (game == null) return;
        if (game.m_fighBoss)
        {
            // Both fields are reset before OpenPanel because ShowLevel reads them; otherwise a
            // BONUS_3 fight would leave its boss title and hint on the start panel.
            game.m_fighBoss = false;
            game.m_levelMode = LevelMode.NORMAL;
            OpenPanel("Start");
            game.CreateLevel();
            m_fightBoss?.m_popupShowFight?.SetActive(true);
        }
        else
        {
            OpenPanel("Start");
            game.CreateLevel();
        }
        // Only a request: ShowInterstitial returns without an advert when too little time has
        // passed or none is loaded.
        AdController.m_sInstnace?.ShowInterstitial();
    }

    public void OnClickOpenSkin()
    {
        // Recorded from the stored coins, the same source CheckNotifications compares with, so the
        // offer counts as seen when the start panel opens next.
        BadgeMemory.MarkSeen(BadgeMemory.SkinKey, BadgeMemory.SkinOffer(PlayerOptions.GetCoin()));
        OpenPanel("Skin");
    }

    public void OnClickOpenWeapon()
    {
        // The weapon offer depends on both weapon levels as well as the coins, matching the
        // arguments of SeenWeaponOffer.
        BadgeMemory.MarkSeen(BadgeMemory.WeaponKey, BadgeMemory.WeaponOffer(PlayerOptions.GetIdGun(), PlayerOptions.GetIdKnife(), PlayerOptions.GetCoin()));
        OpenPanel("Weapon");
    }

    public void OnClickContinue()
    {
        var ads = AdController.m_sInstnace;
        // Nothing happens until a video is loaded, so ShowRewardVideo's ten-second wait is not
        // entered from here. The rewind itself starts later, when AdController.Reward calls
        // OnTimeRewind.
        if (ads != null && ads.IsRewardVideoLoaded()) ads.ShowRewardVideo(RewardVideoType.TIME_REWIND);
    }

    /// <summary>A rewind video has paid out.</summary>
    public void OnTimeRewind() => Game?.Restore();

    public void OnClickStopRewind()
    {
        Show(m_Slider, false);
        Show(m_BtnStopRewind, false);
        Game?.OnStopRewind();
    }

    public void OnClickOkGhost()
    {
        // Sets normal speed outright, not a remembered earlier scale.
        GameTime.TimeScale = 1f;
        Show(m_popupGhost, false);
    }

    /// <summary>Shows the coin total and saves it.</summary>
    public void UpdateTotalCoin()
    {
        // m_totalCoin is the source and the stored option follows it. Change the game's total
        // first and then call this, as the upgrades in WeaponUI do.
        int total = Game?.m_totalCoin ?? 0;
        m_TotalCoin?.SetNumber(total);
        PlayerOptions.SetCoin(total);
    }

    /// <summary>Adds task points; the bar catches up at two points a second.</summary>
    public void TaskComplete(int point)
    {
        // The kept routine must be stopped before For resets it. This ends every routine started
        // on this component, so one added here later would be cut off by the next finished task.
        StopAllRoutines();
        _taskBarFill ??= new TaskBarFill(this);
        StartRoutine(_taskBarFill.For(point));
    }

    TaskBarFill? _taskBarFill;

    /// <summary>
    /// The task bar catching up with the points, once each frame's end; kept and started again
    /// after every finished task, so the busiest level makes no garbage for it.
    /// </summary>
    sealed class TaskBarFill(UiManager ui) : ReusableRoutine
    {
        /// <summary>
        /// Points this run will add to m_taskComp.
        /// </summary>
        int _point;
        bool _begun;
        GameControl? _game;
        /// <summary>
        /// Points the bar shows now, fractions included; it climbs towards m_taskComp.
        /// </summary>
        float _p;

        public TaskBarFill For(int point)
        {
            // Clearing _begun makes the next step take a new starting point from m_taskComp. If a
            // fill from 3 to 5 is cut off at 4 by one more point, the new one starts at 5 and ends
            // at 6.
            _point = point;
            _begun = false;
            _game = null;
            return this;
        }

        public override bool MoveNext()
        {
            // The first step credits the points, and without a game it ends before doing so. With
            // m_taskComp 3 and _point 2, _p starts at 3 and the total becomes 5, a fill of about
            // one second.
            if (!_begun)
            {
                _begun = true;
                _game = Game;
                if (_game == null) return false;
                _p = ui.m_taskComp;
                ui.m_taskComp += _point;
            }
            var game = _game!;
            if (_p < ui.m_taskComp)
            {
                // The test comes before the step, so the last step can pass the total a little:
                // with a frame of 0.1 seconds, 4.9 becomes 5.1 and the next call finishes.
                _p += 2f * GameTime.DeltaTime;
                // A level without work steps has nothing to fill.
                if (ui.m_imgFillTaskComplete != null) ui.m_imgFillTaskComplete.FillAmount = game.m_maxPoint > 0 ? _p / game.m_maxPoint : 1f;
                Current = Wait.EndOfFrame;
                return true;
            }
            // The label changes only once the bar has arrived, so the two differ during a fill.
            ui.m_txtShowCompTask?.SetFraction(ui.m_taskComp, game.m_maxPoint);
            // Running out of tasks ends play only after the bar has caught up and only while
            // m_checkPlay is on. Clearing the flag keeps a later fill from repeating it.
            if (ui.m_taskComp >= game.m_maxPoint && game.m_checkPlay)
            {
                game.m_checkPlay = false;
                Show(ui.m_showFailByTask, true);
            }
            _game = null;
            return false;
        }
    }

    /// <summary>Badges on the weapon and skin buttons when the coins buy something the player has not yet been shown.</summary>
    public void CheckNotifications()
    {
        int g = PlayerOptions.GetIdGun(), k = PlayerOptions.GetIdKnife(), c = PlayerOptions.GetCoin();
        bool weapon = (WeaponLevels.CanBuy(c, g) || WeaponLevels.CanBuy(c, k)) && !BadgeMemory.SeenWeaponOffer(g, k, c);
        if (weapon)
        {
            if (m_imgNotiWeapon != null && !m_imgNotiWeapon.SceneObject.ActiveSelf) m_imgNotiWeapon.SceneObject.SetActive(true);
            m_animButtonOpenWeapon?.Play("Noti");
        }
        else
        {
            if (m_imgNotiWeapon != null && m_imgNotiWeapon.SceneObject.ActiveSelf) m_imgNotiWeapon.SceneObject.SetActive(false);
            m_animButtonOpenWeapon?.Play("Idle");
        }
        Show(m_imgNotiSkin, c >= Tuning.Current.Prices.SkinColor && !BadgeMemory.SeenSkinOffer(c));
    }

    public void CheckRewardButton(Button _btnReward) => SetRewardButton(_btnReward, AdController.m_sInstnace?.IsRewardVideoLoaded() ?? false);

    /// <summary>
    /// Reads the controller's cached flag and does not ask the video itself. The flag is cleared at
    /// each new request and set by a queued routine, so it can trail what CheckRewardButton finds.
    /// </summary>
    public void CheckRewardButtonOptimize(Button _btnReward) => SetRewardButton(_btnReward, AdController.m_sInstnace?.m_RewardVideoLoaded ?? false);

    static void SetRewardButton(Button button, bool ready)
    {
        float alpha;
        // Acts only when readiness and the button disagree, so repeated checks leave the label's
        // colour alone. Ready with a disabled button gives alpha 1, not ready with an enabled one
        // gives 0.5, and the rest return.
        if (ready && !button.Interactable)
        {
            button.Interactable = true;
            alpha = 1f;
        }
        else if (!ready && button.Interactable)
        {
            button.Interactable = false;
            alpha = 0.5f;
        }
        else return;
        // Only the first child is looked at for a label. Without one the button has still been
        // switched, just with no fading.
        if (button.Transform.ChildCount == 0) return;
        var label = button.Transform.GetChild(0).SceneObject.GetComponent<Text>();
        if (label != null) label.Color = label.Color.WithAlpha(alpha);
    }
}
