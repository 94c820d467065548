using System.Collections;
using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Platform.Services;
using Crewfall.Screens;

namespace Crewfall.Services;

/// <summary>
/// The one place the game talks to the advertising network. It keeps a bottom banner,
/// an interstitial shown at a few screen transitions under a pacing rule whose numbers come from
/// the remote configuration, and a rewarded video the player chooses to watch; a video that has
/// paid out calls the screen that owns its reward type back. Failed loads retry every 5 seconds.
/// </summary>
/// <remarks>
/// Threads: the network reports its events on its own threads. Every handler here only queues a
/// step routine on the main-thread dispatcher of the controller's own game (<see cref="OnMainThread"/>);
/// the routine touches the game when the main thread runs it. The initialisation's completion goes
/// through the network's own <see cref="IAdvertisingSdk.RunOnNextUpdate"/>. The earned-reward report
/// starts <see cref="coReward"/> on the main thread, which waits two frames before the dispatch.
/// Everything else runs on the main thread.
/// </remarks>
public sealed class AdController : Behaviour
{
    public static AdController? m_sInstnace
    {
        get => InstanceSlots.CurrentOrNull?.AdController;
        set => InstanceSlots.Current.AdController = value;
    }
    public static AdController? Instance => m_sInstnace;

    /// <summary>The persisted first-open flag: 1 once the game has started at least once.</summary>
    public const string KeyFirstOpen = "key_first_open";

    /// <summary>Width of the banner bar, in interface units.</summary>
    public const float BannerBarWidth = 1445f;

    /// <summary>Seconds between a failed load and the next request of that kind.</summary>
    static float ReloadSeconds => Tuning.Current.Ads.ReloadSeconds;

    /// <summary>How long the waiting popup stays at most once an advert is shown.</summary>
    static float HideWaitingSeconds => Tuning.Current.Ads.WaitingPopupSeconds;

    /// <summary>How many once-a-second checks a rewarded video that is not loaded yet gets.</summary>
    static int TryShowRewardChecks => Tuning.Current.Ads.VideoWaitSeconds;

    public const string ReloadBannerName = "ReloadBanner";
    public const string ReloadIntertitialName = "ReloadIntertitial";
    public const string ReloadRewardVideoName = "ReloadRewardVideo";

    /// <summary>Authored: the bar of the interface sized to the banner's height.</summary>
    public Image? m_BannerBar;

    /// <summary>Authored: the canvas whose rectangle's height converts banner pixels to interface units.</summary>
    public Canvas? m_Canvas;

    public IBannerAd? bannerView;
    public IInterstitialAd? interstitial;
    public IRewardedVideoAd? rewardBasedVideo;

    /// <summary>The reward of the video most recently asked for; read when the reward arrives, never reset.</summary>
    public RewardVideoType currentRewardType;

    /// <summary>Cached loaded flag of the rewarded video: false at each new request, true when the network reports it loaded.</summary>
    public bool m_RewardVideoLoaded;

    /// <summary>When the last paced interstitial was shown (local wall clock, in memory only).</summary>
    public DateTime lastTimeShow;

    /// <summary>
    /// True from the moment a rewarded video is shown until the network reports it closed or
    /// failed to show. A video pays before it is closed, so a screen that plays a reveal for the
    /// reward waits for this to go false first.
    /// </summary>
    public bool IsShowingRewardVideo { get; private set; }

    /// <summary>True while a video asked for waits to load (<see cref="coTryShowReward"/>).</summary>
    bool _waitingToShowReward;

    /// <summary>The time scale the game had when a video began to hold it.</summary>
    float _timeScaleBeforeVideo = 1f;

    IAdvertisingSdk? m_Sdk;

    /// <summary>The network of this controller's scene.</summary>
    IAdvertisingSdk? Sdk => m_Sdk ??= SceneObject?.Scene.Services.Ads;

    /// <summary>
    /// Queues a routine for the main thread of this controller's own game: the network's threads
    /// run no game, so the game is found through the controller, not through the thread.
    /// </summary>
    void OnMainThread(Func<IEnumerator> routine) => SceneObject.Scene.Dispatcher.Enqueue(routine);

    // The engine has one scene for the whole run, so "surviving scene changes" asks nothing more
    // of the object: it is made once with the scene and lives as long as the run.
    protected internal override void Awake()
    {
        m_sInstnace = this;
        lastTimeShow = Clock.Now;
    }

    protected internal override void Start()
    {
        // The slots are emptied when the game's scene is built; a controller placed before that claims its slot again.
        if (m_sInstnace == null || m_sInstnace.SceneObject == null || m_sInstnace.SceneObject.IsDestroyed) m_sInstnace = this;

        var sdk = Sdk;
        if (sdk != null)
        {
            sdk.Initialize(() =>
            {
                // The network's thread: its own next-update facility brings the requests to the main thread.
                sdk.RunOnNextUpdate(() =>
                {
                    RequestInterstitial();
                    RequestBanner();
                    RequestRewardVideo();
                });
            });
        }

        if (Prefs.GetInt(KeyFirstOpen, 0) == 1)
        {
            lastTimeShow = Clock.Now.AddSeconds(-Tuning.Current.Ads.LaterStartCredit);
        }
        else
        {
            Prefs.SetInt(KeyFirstOpen, 1);
            Prefs.Save();
            lastTimeShow = Clock.Now;
        }
    }

    // ----- requests (any thread: they only queue the routine that does the work) -----

    public void RequestBanner() => OnMainThread(() => CoRequestBanner());
    public void RequestInterstitial() => OnMainThread(_requestInterstitial ??= CoRequestInterstitial);

    // Asked for after every interstitial shown: the queued request is made once.
    Func<IEnumerator>? _requestInterstitial;
    public void RequestRewardVideo() => OnMainThread(() => CoRequestRewardVideo());

    public IEnumerator CoRequestBanner()
    {
        yield return Wait.EndOfFrame;
        var sdk = Sdk;
        if (sdk == null) yield break;
        if (bannerView != null)
        {
            bannerView.Hide();
            bannerView.Destroy();
        }
        var banner = sdk.CreateBanner(GlobalConfig.BANNER_ADS_ID, AdSize.Banner, AdPosition.Bottom);
        bannerView = banner;
        banner.FailedToLoad += HandleBannerFailedToLoad;
        banner.Loaded += HandleOnAdLoaded;
        banner.LeavingApplication += HandleOnAdLeavingApplication;
        banner.Load(Request);

        if (m_BannerBar != null && m_Canvas != null && Screen.Height > 0)
        {
            float height = banner.HeightInPixels / Screen.Height * m_Canvas.Rect.Height;
            m_BannerBar.Rect.SizeDelta = new Vector2(BannerBarWidth, height);
        }
    }

    // Every request is the same empty one, and the interstitial's handlers are made once: a new
    // interstitial is asked for after every one shown.
    static readonly AdRequest Request = new();
    AdHandlers? _handlers;

    sealed class AdHandlers(AdController ads)
    {
        public readonly EventHandler<AdFailedEventArgs> InterstitialFailedToLoad = ads.HandleInterstitialFailedToLoad;
        public readonly EventHandler AdClosed = ads.HandleOnAdClosed;
        public readonly EventHandler AdLoaded = ads.HandleOnAdLoaded;
        public readonly EventHandler AdOpened = ads.HandleOnAdOpened;
        public readonly EventHandler AdLeavingApplication = ads.HandleOnAdLeavingApplication;
    }

    public IEnumerator CoRequestInterstitial()
    {
        yield return Wait.EndOfFrame;
        LoadInterstitial();
    }

    void LoadInterstitial()
    {
        var sdk = Sdk;
        if (sdk == null) return;
        interstitial?.Destroy();
        var ad = sdk.CreateInterstitial(GlobalConfig.INTERSTITIAL_ADS_ID);
        interstitial = ad;
        var on = _handlers ??= new AdHandlers(this);
        ad.FailedToLoad += on.InterstitialFailedToLoad;
        ad.Closed += on.AdClosed;
        ad.Loaded += on.AdLoaded;
        ad.Opening += on.AdOpened;
        ad.LeavingApplication += on.AdLeavingApplication;
        ad.Load(Request);
    }

    public IEnumerator CoRequestRewardVideo()
    {
        yield return Wait.EndOfFrame;
        var sdk = Sdk;
        if (sdk == null) yield break;
        m_RewardVideoLoaded = false;
        // The previous video object is dropped.
        var video = sdk.CreateRewardedVideo(GlobalConfig.REWARD_ADS_ID);
        rewardBasedVideo = video;
        video.Loaded += HandleRewardBasedVideoLoaded;
        video.FailedToLoad += HandleRewardBasedVideoFailedToLoad;
        video.Opening += HandleRewardBasedVideoOpened;
        video.FailedToShow += HandleRewardBasedVideoFailedToShow;
        video.EarnedReward += HandleRewardBasedVideoRewarded;
        video.Closed += HandleRewardBasedVideoClosed;
        video.Load(Request);
    }

    // ----- retries -----

    public IEnumerator CoRetryLoadBanner()
    {
        yield return Wait.EndOfFrame;
        StopRoutine(ReloadBannerName);
        StartRoutine(ReloadBannerName, ReloadBanner());
    }

    public IEnumerator CoRetryLoadIntertitial()
    {
        yield return Wait.EndOfFrame;
        StopRoutine(ReloadIntertitialName);
        StartRoutine(ReloadIntertitialName, ReloadIntertitial());
    }

    public IEnumerator CoRetryLoadRewardVideo()
    {
        yield return Wait.EndOfFrame;
        StopRoutine(ReloadRewardVideoName);
        StartRoutine(ReloadRewardVideoName, ReloadRewardVideo());
    }

    public IEnumerator ReloadBanner()
    {
        yield return Wait.Seconds(ReloadSeconds);
        RequestBanner();
    }

    public IEnumerator ReloadIntertitial()
    {
        yield return Wait.Seconds(ReloadSeconds);
        if (!IsInterstialsLoaded()) RequestInterstitial();
    }

    public IEnumerator ReloadRewardVideo()
    {
        yield return Wait.Seconds(ReloadSeconds);
        if (!IsRewardVideoLoaded()) RequestRewardVideo();
    }

    // ----- interstitial -----

    /// <summary>Shows an interstitial if the pacing rule allows and one is loaded; otherwise does nothing.</summary>
    public void ShowInterstitial()
    {
        var config = RemoteConfigManager.Instance;
        double minimum = config.GetConfigValue(RemoteConfigManager.key_ads_min_time_config).DoubleValue;
        double tierTwoLevel = config.GetConfigValue(RemoteConfigManager.key_ads_min_level_config_tier2).DoubleValue;
        int level = GameControl.Instance?.m_currentLevel ?? 0;
        if (level >= tierTwoLevel) minimum = config.GetConfigValue(RemoteConfigManager.key_ads_min_time_config_tier2).DoubleValue;

        double elapsed = (Clock.Now - lastTimeShow).TotalSeconds;
        if (elapsed < minimum) return;
        if (interstitial == null || !interstitial.IsLoaded()) return;

        interstitial.Show();
        Analytics.LogEvent("show_interstitial");
        lastTimeShow = Clock.Now;
        UIManager.Instance.ShowPopup(PopupName.PopupWaiting);
        StartRoutine(coHideWaiting(HideWaitingSeconds));
    }

    /// <summary>Shows a loaded interstitial without the pacing rule; does not move <see cref="lastTimeShow"/>.</summary>
    public void ForceShowInterstitial()
    {
        if (!IsInterstialsLoaded()) return;
        interstitial!.Show();
        Analytics.LogEvent("show_interstitial");
        UIManager.Instance.ShowPopup(PopupName.PopupWaiting);
        StartRoutine(coHideWaiting(HideWaitingSeconds));
    }

    /// <summary>As <see cref="ForceShowInterstitial"/>, without the analytics event.</summary>
    public void ForceShowInterstitial2()
    {
        if (!IsInterstialsLoaded()) return;
        interstitial!.Show();
        UIManager.Instance.ShowPopup(PopupName.PopupWaiting);
        StartRoutine(coHideWaiting(HideWaitingSeconds));
    }

    public bool IsInterstialsLoaded() => interstitial != null && interstitial.IsLoaded();

    // ----- banner -----

    public void ShowAdBanner() => bannerView?.Show();
    public void HideAdBanner() => bannerView?.Hide();

    // ----- rewarded video -----

    public bool IsRewardVideoLoaded() => rewardBasedVideo != null && rewardBasedVideo.IsLoaded();

    /// <summary>Shows a rewarded video for <paramref name="type"/>, waiting up to 10 seconds for one to load.</summary>
    /// <remarks>
    /// One video at a time: asked for again while one shows or is being waited for, nothing
    /// happens, so the reward of the video on the screen stays the one it was asked for and a
    /// second video cannot follow it for a reward that has been paid already.
    /// </remarks>
    public void ShowRewardVideo(RewardVideoType type)
    {
        if (IsShowingRewardVideo || _waitingToShowReward) return;
        if (rewardBasedVideo == null)
        {
            UIManager.Instance.ShowPopup(PopupName.PopupMessage);
            return;
        }
        currentRewardType = type;
        if (rewardBasedVideo.IsLoaded())
        {
            HoldGameForVideo();
            rewardBasedVideo.Show();
            UIManager.Instance.ShowPopup(PopupName.PopupWaiting);
            StartRoutine(coHideWaiting(HideWaitingSeconds));
        }
        else
        {
            StartRoutine(coTryShowReward());
        }
    }

    public IEnumerator coTryShowReward()
    {
        _waitingToShowReward = true;
        UIManager.Instance.ShowPopup(PopupName.PopupWaiting);
        for (int i = 0; i < TryShowRewardChecks; i++)
        {
            yield return Wait.Seconds(1f);
            var video = rewardBasedVideo;
            if (video != null && video.IsLoaded())
            {
                _waitingToShowReward = false;
                HoldGameForVideo();
                video.Show();
                StartRoutine(coHideWaiting(HideWaitingSeconds));
                yield break;
            }
        }
        _waitingToShowReward = false;
        UIManager.Instance.HidePopup(PopupName.PopupWaiting);
        UIManager.Instance.ShowPopup(PopupName.PopupMessage);
    }

    /// <summary>
    /// A video holds the game behind it until it is closed, as a phone does when the video takes
    /// the screen: game time stands still (the video's own countdown does not), so a screen that
    /// moves on after a reward does so once the video is gone. Its reward still arrives at once.
    /// </summary>
    void HoldGameForVideo()
    {
        IsShowingRewardVideo = true;
        _timeScaleBeforeVideo = GameTime.TimeScale;
        GameTime.TimeScale = 0f;
    }

    void ReleaseGameAfterVideo()
    {
        if (!IsShowingRewardVideo) return;
        IsShowingRewardVideo = false;
        // Unless something else has set the time going (or stopped it differently) meanwhile.
        if (GameTime.TimeScale == 0f) GameTime.TimeScale = _timeScaleBeforeVideo;
    }

    /// <summary>Same as an earned-reward report.</summary>
    public void OnRewardVideoCompleted() => StartRoutine(coReward());

    public IEnumerator coReward()
    {
        yield return null;
        yield return null;
        Reward();
    }

    /// <summary>The reward dispatch: logs "reward_video" and calls back the screen that owns <see cref="currentRewardType"/>.</summary>
    public void Reward()
    {
        switch (currentRewardType)
        {
            case RewardVideoType.UPGRADE_KNIFE:
                LogReward("upgrade_knife");
                WeaponUI.Instance?.OnClickAdsKnifeComp();
                break;
            case RewardVideoType.UPGRADE_GUN:
                LogReward("upgrade_gun");
                WeaponUI.Instance?.OnClickAdsGunComp();
                break;
            case RewardVideoType.GIFT:
                LogReward("gift");
                CompleteControl.Instance?.OnClickGetGiftComp();
                break;
            case RewardVideoType.TRIPLE_GOLD:
                LogReward("triple_gold");
                var complete = CompleteControl.Instance;
                if (complete != null && complete.SceneObject != null) complete.StartRoutine(complete.AdsClick(Tuning.Current.CompleteScreen.LeavePause));
                break;
            case RewardVideoType.ADD_GOLD:
                LogReward("add_gold");
                SkinControl.Instance?.OnGetCoinComp();
                break;
            case RewardVideoType.TIME_REWIND:
                LogReward("time_rewind");
                UiManager.Instance?.OnTimeRewind();
                break;
            case RewardVideoType.BOSS_CHEST:
                LogReward("boss_chest");
                OpenChest.Instance?.OnOpenChestComp();
                break;
        }
    }

    static void LogReward(string value) => Analytics.LogEvent("reward_video", "reward_type", value);

    // ----- waiting popup -----

    static void HidePopupWaiting() => UIManager.Instance.HidePopup(PopupName.PopupWaiting);

    /// <remarks>In real seconds: a video holds game time while it shows, and the popup goes all the same.</remarks>
    public IEnumerator coHideWaiting(float time)
    {
        float left = time;
        do
        {
            yield return null;
            left -= GameTime.UnscaledDeltaTime;
        }
        while (left > 0f);
        HidePopupWaiting();
    }

    public IEnumerator CoHideLoading()
    {
        yield return Wait.EndOfFrame;
        HidePopupWaiting();
    }

    IEnumerator CoRewardVideoGone()
    {
        ReleaseGameAfterVideo();
        yield break;
    }

    IEnumerator CoRewardVideoLoaded(object? video)
    {
        // A report of a video object that a newer request has already replaced says nothing about the current one.
        if (video == null || ReferenceEquals(video, rewardBasedVideo)) m_RewardVideoLoaded = true;
        yield break;
    }

    // ----- network events (the network's threads: queue, never touch) -----

    void HandleBannerFailedToLoad(object? sender, AdFailedEventArgs args) => OnMainThread(() => CoRetryLoadBanner());

    void HandleInterstitialFailedToLoad(object? sender, AdFailedEventArgs args) => OnMainThread(() => CoRetryLoadIntertitial());

    void HandleOnAdClosed(object? sender, EventArgs args)
    {
        RequestInterstitial();
        OnMainThread(() => CoHideLoading());
    }

    void HandleOnAdLoaded(object? sender, EventArgs args) { }
    void HandleOnAdOpened(object? sender, EventArgs args) { }
    void HandleOnAdLeavingApplication(object? sender, EventArgs args) { }

    void HandleRewardBasedVideoLoaded(object? sender, EventArgs args) => OnMainThread(() => CoRewardVideoLoaded(sender));

    void HandleRewardBasedVideoFailedToLoad(object? sender, AdFailedEventArgs args) => OnMainThread(() => CoRetryLoadRewardVideo());

    void HandleRewardBasedVideoOpened(object? sender, EventArgs args) { }

    void HandleRewardBasedVideoFailedToShow(object? sender, AdFailedEventArgs args)
    {
        OnMainThread(() => CoRewardVideoGone());
        OnMainThread(() => CoHideLoading());
    }

    // coReward is started on the main thread (by the dispatcher) and waits its two frames there.
    void HandleRewardBasedVideoRewarded(object? sender, AdRewardEventArgs args) => OnMainThread(() => coReward());

    void HandleRewardBasedVideoClosed(object? sender, EventArgs args)
    {
        RequestRewardVideo();
        OnMainThread(() => CoRewardVideoGone());
        OnMainThread(() => CoHideLoading());
    }
}
