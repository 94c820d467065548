using System.Globalization;
using Crewfall.Platform;
using Crewfall.Platform.Services;

namespace Crewfall.Platform.Offline;

/// <summary>The full-window advert on the screen, as the overlay draws it.</summary>
/// <param name="Id">Counts up with every show.</param>
/// <param name="Elapsed">Seconds it has been up.</param>
/// <param name="CloseAfter">Seconds before it can be closed (0 for a rewarded video).</param>
/// <param name="Duration">Seconds a rewarded video plays before it has earned its reward (0 for an interstitial).</param>
/// <param name="Earned">A rewarded video watched to its end.</param>
public readonly record struct AdShowing(AdKind Kind, string UnitId, int Id, double Elapsed, double CloseAfter, double Duration, bool Earned)
{
    public bool CanClose => Kind == AdKind.RewardedVideo || Elapsed >= CloseAfter;

    /// <summary>Seconds until the close button appears (interstitial).</summary>
    public double SecondsToClose => Math.Max(0, CloseAfter - Elapsed);

    /// <summary>Seconds of video left before the reward (rewarded video).</summary>
    public double SecondsLeft => Earned ? 0 : Math.Max(0, Duration - Elapsed);
}

/// <summary>The banner on the screen.</summary>
public sealed record BannerView(string UnitId, AdPosition Position, float HeightInPixels);

/// <summary>An event the network raised: from which advert ("network" for the start-up), its name, the thread and the network's time.</summary>
public readonly record struct RaisedAdEvent(string Source, string Name, int ThreadId, double At);

/// <summary>
/// An event of the network as one small number: the kind of advert (or the network itself)
/// times 16, plus the event. A recording notes these in the frame they were raised in.
/// </summary>
public static class AdEventCode
{
    public const int Network = 3;
    public const int Initialized = 1, Loaded = 2, FailedToLoad = 3, Opening = 4, Closed = 5, LeavingApplication = 6, FailedToShow = 7, EarnedReward = 8;

    public static int Of(int source, int note) => source * 16 + note;

    static readonly string[] Sources = ["banner", "interstitial", "rewarded video", "network"];
    static readonly string[] Notes = ["", "initialized", "loaded", "failed to load", "opening", "closed", "leaving the game", "failed to show", "earned its reward"];

    /// <summary>"rewarded video loaded".</summary>
    public static string Describe(int code)
    {
        int source = code / 16, note = code % 16;
        string what = source >= 0 && source < Sources.Length ? Sources[source] : $"source {source}";
        return note > 0 && note < Notes.Length ? $"{what} {Notes[note]}" : $"{what} event {note}";
    }
}

/// <summary>
/// An advertising network that runs offline, as close to a real one as it can be without one.
/// Loads take <see cref="AdNetworkSettings.LoadSeconds"/> and fail by a seeded random draw
/// (<see cref="AdNetworkSettings.Fail"/>, <see cref="AdNetworkSettings.Fill"/>); a shown advert
/// stays on the screen (see <see cref="Showing"/>) until the player closes it. Every event is
/// raised on the network's worker (a thread-pool thread), never on the caller's thread;
/// <see cref="RunOnNextUpdate"/> hands actions to the main thread. With
/// <see cref="AdClock.Frames"/> the network's time moves only through <see cref="Advance"/>, so
/// a run is the same every time.
/// </summary>
public sealed class LocalAdNetwork : IAdvertisingSdk, IAdEventTarget, IDisposable
{
    /// <summary>Height of the standard banner in density-independent pixels.</summary>
    public const float BannerHeightDp = 50f;

    /// <summary>The width in density-independent pixels of the phone the window stands for.</summary>
    public const float ScreenWidthDp = 360f;

    /// <summary>Its height: a window wider than a phone takes its density from its height instead.</summary>
    public const float ScreenHeightDp = 640f;

    const int RaisedKept = 512;
    /// <summary>Codes noted and not yet taken, at most (a recording takes them every frame).</summary>
    const int CodesKept = 256;

    internal readonly object Gate = new();
    readonly AdEventQueue m_events;
    readonly GameRandom m_random;
    readonly Action<Action> m_toMainThread;
    readonly Func<int> m_screenWidth;
    readonly Func<int>? m_screenHeight;
    readonly List<LocalBannerAd> m_banners = new();
    readonly Queue<RaisedAdEvent> m_raised = new();
    readonly int[] m_codes = new int[CodesKept];
    int m_codeCount;
    bool m_noteCodes;
    // The advert on the screen (none while its Ad is null), under the lock.
    Show m_showing;
    int m_showCount;
    int m_loadsStarted;
    readonly int[] m_loadsOfKind = new int[3];
    bool m_initialized;
    bool m_disposed;

    struct Show(LocalAd ad, int id, double startedAt, double endsAt)
    {
        public readonly LocalAd? Ad = ad;
        public readonly int Id = id;
        public readonly double StartedAt = startedAt;
        public double EndsAt = endsAt;
        public bool Earned;
    }

    /// <summary>The events the network raises on its worker.</summary>
    enum Note
    {
        Initialized,
        LoadFinished,
        Opening,
        Closed,
        LeavingApplication,
        FailedToShow,
        VideoEnded,
    }

    /// <param name="settings">How it behaves; <see cref="AdClock.Auto"/> counts as wall time here.</param>
    /// <param name="seed">Seed of the random source of load failures (the settings' own seed wins).</param>
    /// <param name="runOnMainThread">Hands an action to the main thread (the scene's dispatcher).</param>
    /// <param name="screenWidthPixels">The screen's width, for the banner's height; 360 when not given.</param>
    /// <param name="screenHeightPixels">The screen's height: on a window wider than a phone's shape it sets the density.</param>
    public LocalAdNetwork(AdNetworkSettings settings, ulong seed, Action<Action> runOnMainThread, Func<int>? screenWidthPixels = null, Func<int>? screenHeightPixels = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(runOnMainThread);
        Settings = settings;
        m_events = new AdEventQueue(settings.Clock);
        m_random = new GameRandom(settings.Seed ?? seed);
        m_toMainThread = runOnMainThread;
        m_screenWidth = screenWidthPixels ?? (() => (int)ScreenWidthDp);
        m_screenHeight = screenHeightPixels;
    }

    public AdNetworkSettings Settings { get; }
    public AdClock Clock => m_events.Clock;

    /// <summary>The network's time in seconds.</summary>
    public double Now => m_events.Now;

    public bool IsInitialized
    {
        get { lock (Gate) return m_initialized; }
    }

    /// <summary>How many loads have been started.</summary>
    public int LoadsStarted
    {
        get { lock (Gate) return m_loadsStarted; }
    }

    /// <summary>How many loads of one kind have been started.</summary>
    public int LoadsStartedOf(AdKind kind)
    {
        lock (Gate) return m_loadsOfKind[(int)kind];
    }

    /// <summary>Events waiting on the worker (due or not).</summary>
    public int PendingEvents => m_events.Pending;

    /// <summary>The last events raised, oldest first.</summary>
    public IReadOnlyList<RaisedAdEvent> Raised
    {
        get { lock (m_raised) return m_raised.ToArray(); }
    }

    // ----- driving it -----

    /// <summary>
    /// Frame clock: moves the network's time on (once a frame, by the frame's real seconds), raises
    /// on the worker every event that came due and waits until they have been raised. Wall clock:
    /// waits for the events already due. Not from inside an event handler.
    /// </summary>
    public void Advance(double seconds) => m_events.Advance(seconds);

    /// <summary>Raises on the worker the events due now and waits until they have been raised.</summary>
    public void RunDue() => m_events.RunDue();

    /// <summary>
    /// From now on every event raised is also noted as an <see cref="AdEventCode"/>, to be taken
    /// with <see cref="TakeCodes"/> (a recording takes them after every frame).
    /// </summary>
    public void NoteCodes()
    {
        lock (m_raised) m_noteCodes = true;
    }

    /// <summary>Moves the codes noted since the last call into <paramref name="into"/>, oldest first; how many.</summary>
    public int TakeCodes(Span<int> into)
    {
        lock (m_raised)
        {
            int n = Math.Min(m_codeCount, into.Length);
            m_codes.AsSpan(0, n).CopyTo(into);
            m_codes.AsSpan(n, m_codeCount - n).CopyTo(m_codes);
            m_codeCount -= n;
            return n;
        }
    }

    // ----- IAdvertisingSdk -----

    public void Initialize(Action completed)
    {
        ArgumentNullException.ThrowIfNull(completed);
        double delay;
        lock (Gate) delay = m_initialized ? 0 : Settings.InitSeconds;
        m_events.Schedule(delay, new AdEvent(this, (int)Note.Initialized, completed));
    }

    public void RunOnNextUpdate(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        m_toMainThread(action);
    }

    public IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        // A phone's density: pixels per dp across a portrait screen. A square or landscape window
        // is not a wider phone, so its height bounds the density (else the banner grows to a quarter of it).
        float density = m_screenWidth() / ScreenWidthDp;
        if (m_screenHeight != null) density = MathF.Min(density, m_screenHeight() / ScreenHeightDp);
        density = Math.Max(1f, density);
        var banner = new LocalBannerAd(this, unitId, size, position, MathF.Round(BannerHeightDp * density));
        lock (Gate)
        {
            m_banners.RemoveAll(static b => b.StateLocked == AdState.Destroyed);
            m_banners.Add(banner);
        }
        return banner;
    }

    public IInterstitialAd CreateInterstitial(string unitId) => new LocalInterstitialAd(this, unitId);

    public IRewardedVideoAd CreateRewardedVideo(string unitId) => new LocalRewardedVideoAd(this, unitId);

    // ----- what the player sees and does -----

    /// <summary>The full-window advert on the screen, or null.</summary>
    public AdShowing? Showing
    {
        get
        {
            double now = m_events.Now;
            lock (Gate)
            {
                var s = m_showing;
                if (s.Ad == null) return null;
                bool video = s.Ad.Kind == AdKind.RewardedVideo;
                return new AdShowing(s.Ad.Kind, s.Ad.UnitId, s.Id, Math.Max(0, now - s.StartedAt),
                    video ? 0 : Settings.InterstitialCloseSeconds, video ? s.EndsAt - s.StartedAt : 0, s.Earned);
            }
        }
    }

    /// <summary>Whether a banner is on the screen (loaded, not hidden, not destroyed).</summary>
    public bool BannerVisible
    {
        get
        {
            lock (Gate)
            {
                for (int i = 0; i < m_banners.Count; i++)
                    if (m_banners[i].StateLocked == AdState.Loaded && !m_banners[i].HiddenLocked) return true;
                return false;
            }
        }
    }

    /// <summary>Whether a full-window advert is on the screen.</summary>
    public bool IsShowing
    {
        get { lock (Gate) return m_showing.Ad != null; }
    }

    /// <summary>The banner on the screen (loaded, not hidden, not destroyed), or null.</summary>
    public BannerView? VisibleBanner
    {
        get
        {
            lock (Gate)
            {
                for (int i = m_banners.Count - 1; i >= 0; i--)
                {
                    var b = m_banners[i];
                    if (b.StateLocked == AdState.Loaded && !b.HiddenLocked) return new BannerView(b.UnitId, b.Position, b.HeightInPixels);
                }
                return null;
            }
        }
    }

    /// <summary>
    /// The player closes the advert on the screen: false when there is none or an interstitial
    /// cannot be closed yet. Closing a video before its end earns nothing. Closed is raised on the worker.
    /// </summary>
    public bool Close()
    {
        double now = m_events.Now;
        LocalAd ad;
        lock (Gate)
        {
            var s = m_showing;
            if (s.Ad == null) return false;
            if (s.Ad.Kind == AdKind.Interstitial && now - s.StartedAt < Settings.InterstitialCloseSeconds) return false;
            ad = s.Ad;
            m_showing = default;
            ad.StateLocked = AdState.Used;
        }
        if (ad is LocalInterstitialAd or LocalRewardedVideoAd) Raise(ad, Note.Closed);
        return true;
    }

    /// <summary>The video on the screen plays to its end now (tests, developer options): the reward is earned at once. False when no unrewarded video shows.</summary>
    public bool WatchToEnd()
    {
        double now = m_events.Now;
        int id;
        lock (Gate)
        {
            ref var s = ref m_showing;
            if (s.Ad == null || s.Ad.Kind != AdKind.RewardedVideo || s.Earned) return false;
            s.EndsAt = Math.Min(s.EndsAt, now);
            id = s.Id;
        }
        m_events.Schedule(0, new AdEvent(this, (int)Note.VideoEnded, number: id));
        return true;
    }

    /// <summary>The player taps the advert on the screen ("learn more"): an interstitial reports leaving the application.</summary>
    public bool ClickShowing()
    {
        LocalInterstitialAd? ad;
        lock (Gate) ad = m_showing.Ad as LocalInterstitialAd;
        if (ad == null) return false;
        Raise(ad, Note.LeavingApplication);
        return true;
    }

    /// <summary>The player taps the banner: it reports leaving the application.</summary>
    public bool ClickBanner()
    {
        LocalBannerAd? banner = null;
        lock (Gate)
        {
            for (int i = m_banners.Count - 1; i >= 0 && banner == null; i--)
                if (m_banners[i].StateLocked == AdState.Loaded && !m_banners[i].HiddenLocked) banner = m_banners[i];
        }
        if (banner == null) return false;
        Raise(banner, Note.LeavingApplication);
        return true;
    }

    // ----- the adverts' operations -----

    internal void StartLoad(LocalAd ad)
    {
        string? failure;
        int generation;
        lock (Gate)
        {
            if (m_disposed) return;
            // A load under way answers for this one too; an advert on the screen or destroyed loads nothing.
            if (ad.StateLocked is AdState.Loading or AdState.Showing or AdState.Destroyed) return;
            ad.StateLocked = AdState.Loading;
            generation = ++ad.LoadGeneration;
            m_loadsStarted++;
            m_loadsOfKind[(int)ad.Kind]++;
            failure = DrawOutcome(ad.UnitId);
        }
        m_events.Schedule(Settings.LoadSeconds, new AdEvent(this, (int)Note.LoadFinished, ad, generation, failure));
    }

    /// <summary>Under the lock: why the next load fails, or null when it finds an advert. One draw of the seeded source per load.</summary>
    string? DrawOutcome(string unitId)
    {
        if (string.IsNullOrWhiteSpace(unitId)) return "Invalid ad unit id";
        double u = m_random.Value();
        double fail = Math.Clamp(Settings.Fail, 0, 1);
        double noFill = (1 - fail) * (1 - Math.Clamp(Settings.Fill, 0, 1));
        if (u < fail) return "Network error";
        if (u < fail + noFill) return "No fill";
        return null;
    }

    void FinishLoad(LocalAd ad, int generation, string? failure)
    {
        lock (Gate)
        {
            if (ad.LoadGeneration != generation || ad.StateLocked != AdState.Loading) return;
            ad.StateLocked = failure == null ? AdState.Loaded : AdState.NotLoaded;
        }
        if (failure == null)
        {
            Record(ad.UnitId, "Loaded", (int)ad.Kind, AdEventCode.Loaded);
            ad.RaiseLoaded();
        }
        else
        {
            Record(ad.UnitId, "FailedToLoad", (int)ad.Kind, AdEventCode.FailedToLoad);
            ad.RaiseFailedToLoad(failure);
        }
    }

    internal void SetBannerHidden(LocalBannerAd banner, bool hidden)
    {
        lock (Gate) banner.HiddenLocked = hidden;
    }

    internal void DestroyAd(LocalAd ad)
    {
        lock (Gate)
        {
            ad.StateLocked = AdState.Destroyed;
            if (m_showing.Ad == ad) m_showing = default;
            if (ad is LocalBannerAd b) m_banners.Remove(b);
        }
    }

    internal void ShowFullScreen(LocalAd ad)
    {
        double now = m_events.Now;
        string? problem;
        int id = 0;
        lock (Gate)
        {
            problem = m_disposed ? "The network has stopped"
                : ad.StateLocked != AdState.Loaded ? "The advert is not loaded"
                : m_showing.Ad != null ? "Another advert is on the screen"
                : null;
            if (problem == null)
            {
                ad.StateLocked = AdState.Showing;
                id = ++m_showCount;
                double length = ad.Kind == AdKind.RewardedVideo ? Settings.VideoSeconds : 0;
                m_showing = new Show(ad, id, now, now + length);
            }
        }
        switch (ad)
        {
            case LocalRewardedVideoAd when problem != null:
                Raise(ad, Note.FailedToShow, problem);
                break;
            case LocalRewardedVideoAd:
                Raise(ad, Note.Opening);
                m_events.Schedule(Settings.VideoSeconds, new AdEvent(this, (int)Note.VideoEnded, number: id));
                break;
            case LocalInterstitialAd when problem == null:
                Raise(ad, Note.Opening);
                break;
        }
    }

    /// <summary>The worker: the video of show <paramref name="id"/> has played to its end, if it is still on the screen.</summary>
    void FinishVideo(int id)
    {
        double now = m_events.Now;
        LocalRewardedVideoAd video;
        lock (Gate)
        {
            ref var s = ref m_showing;
            if (s.Ad == null || s.Id != id || s.Earned || s.Ad is not LocalRewardedVideoAd v) return;
            if (now < s.EndsAt) return;
            s.Earned = true;
            video = v;
        }
        Record(video.UnitId, "EarnedReward", (int)video.Kind, AdEventCode.EarnedReward);
        video.RaiseEarnedReward();
    }

    /// <summary>Raises an event of <paramref name="ad"/> on the worker, at once.</summary>
    void Raise(LocalAd ad, Note note, string? text = null)
    {
        m_events.Schedule(0, new AdEvent(this, (int)note, ad, text: text));
    }

    // The worker.
    void IAdEventTarget.Raise(in AdEvent e)
    {
        var note = (Note)e.What;
        switch (note)
        {
            case Note.Initialized:
                lock (Gate) m_initialized = true;
                Record("network", "Initialized", AdEventCode.Network, AdEventCode.Initialized);
                ((Action)e.Subject!)();
                return;
            case Note.VideoEnded:
                FinishVideo(e.Number);
                return;
        }
        var ad = (LocalAd)e.Subject!;
        if (note == Note.LoadFinished)
        {
            FinishLoad(ad, e.Number, e.Text);
            return;
        }
        Record(ad.UnitId, NameOf(note), (int)ad.Kind, CodeOf(note));
        switch (ad)
        {
            case LocalInterstitialAd i when note == Note.Opening: i.RaiseOpening(); break;
            case LocalInterstitialAd i when note == Note.Closed: i.RaiseClosed(); break;
            case LocalInterstitialAd i when note == Note.LeavingApplication: i.RaiseLeavingApplication(); break;
            case LocalRewardedVideoAd v when note == Note.Opening: v.RaiseOpening(); break;
            case LocalRewardedVideoAd v when note == Note.Closed: v.RaiseClosed(); break;
            case LocalRewardedVideoAd v when note == Note.FailedToShow: v.RaiseFailedToShow(e.Text ?? ""); break;
            case LocalBannerAd b when note == Note.LeavingApplication: b.RaiseLeavingApplication(); break;
        }
    }

    static string NameOf(Note note) => note switch
    {
        Note.Opening => "Opening",
        Note.Closed => "Closed",
        Note.LeavingApplication => "LeavingApplication",
        Note.FailedToShow => "FailedToShow",
        _ => note.ToString(),
    };

    static int CodeOf(Note note) => note switch
    {
        Note.Opening => AdEventCode.Opening,
        Note.Closed => AdEventCode.Closed,
        Note.LeavingApplication => AdEventCode.LeavingApplication,
        Note.FailedToShow => AdEventCode.FailedToShow,
        _ => 0,
    };

    void Record(string source, string name, int kind, int note)
    {
        var e = new RaisedAdEvent(source, name, Environment.CurrentManagedThreadId, m_events.Now);
        lock (m_raised)
        {
            m_raised.Enqueue(e);
            while (m_raised.Count > RaisedKept) m_raised.Dequeue();
            if (m_noteCodes && m_codeCount < CodesKept) m_codes[m_codeCount++] = AdEventCode.Of(kind, note);
        }
    }

    /// <summary>Stops the network: pending events are dropped and nothing more is raised.</summary>
    public void Dispose()
    {
        lock (Gate)
        {
            if (m_disposed) return;
            m_disposed = true;
            m_showing = default;
        }
        m_events.Dispose();
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"local ad network ({Settings.Describe()})");
}
