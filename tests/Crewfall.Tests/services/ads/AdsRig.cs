using Crewfall.Hosting;
using System.Numerics;
using Crewfall.Content.Ads;
using Crewfall.Content.Screens;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Platform.Services;
using Crewfall.Platform.Storage;
using Crewfall.Screens;
using Crewfall.Services;
using Crewfall.Platform.Offline;
using Xunit;

namespace Crewfall.Tests.Services.Ads;

/// <summary>An analytics service that keeps what it is told, with the frame it was told in.</summary>
internal sealed class RecordingAnalytics : IAnalyticsService
{
    readonly List<(string Name, string? Parameter, string? Value, int Frame, int Thread)> m_events = new();

    public void LogEvent(string name) => Add(name, null, null);
    public void LogEvent(string name, string parameterName, string parameterValue) => Add(name, parameterName, parameterValue);

    void Add(string name, string? parameter, string? value)
    {
        int frame = Scene.HasCurrent ? Scene.Current.Time.FrameCount : -1;
        lock (m_events) m_events.Add((name, parameter, value, frame, Environment.CurrentManagedThreadId));
    }

    public IReadOnlyList<(string Name, string? Parameter, string? Value, int Frame, int Thread)> Events
    {
        get { lock (m_events) return m_events.ToArray(); }
    }

    public int Count(string name) => Events.Count(e => e.Name == name);
}

/// <summary>
/// A small scene with the adverts installed and nothing else of the game but the popup canvas:
/// a manual clock that moves with the frames (1/60 s), a memory store, a recording analytics
/// service, no remote-configuration service (so lookups give the registered defaults 45, 30, 4),
/// and the local network on its frame clock.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public const float Frame = 1f / 60f;
    static readonly DateTime s_start = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Local);

    AdsRig(Scene scene, ManualClock clock, MemoryKeyValueStore store, RecordingAnalytics analytics, PlayScene popups, InstalledAds ads)
    {
        Scene = scene;
        Clock = clock;
        Store = store;
        Events = analytics;
        Popups = popups;
        Ads = ads;
        MainThreadId = Environment.CurrentManagedThreadId;
    }

    public Scene Scene { get; }
    public ManualClock Clock { get; }
    public MemoryKeyValueStore Store { get; }
    public RecordingAnalytics Events { get; }
    public PlayScene Popups { get; }
    public InstalledAds Ads { get; }
    public AdController Controller => Ads.Controller;
    public LocalAdNetwork Network => Ads.Network;
    public AdOverlay Overlay => Ads.Overlay;
    public int MainThreadId { get; }
    public int FrameCount => Scene.Time.FrameCount;

    /// <summary>Quick loads, a 5-second video, an interstitial that closes after 2 seconds.</summary>
    public static AdNetworkSettings Quick(double fill = 1, double fail = 0, double loadSeconds = 0.5) => new()
    {
        Fill = fill,
        Fail = fail,
        LoadSeconds = loadSeconds,
        InitSeconds = 0.1,
        VideoSeconds = 5,
        InterstitialCloseSeconds = 2,
        Clock = AdClock.Frames,
        Seed = 11,
    };

    /// <summary>Builds the scene; <paramref name="firstOpenBefore"/> stores the first-open flag as a later launch would find it.</summary>
    public static AdsRig Start(AdNetworkSettings? settings = null, bool firstOpenBefore = false, int level = 0, bool firstFrame = true)
    {
        InstanceSlots.Clear();
        var clock = new ManualClock(s_start);
        var scene = new Scene(3, clock) { RethrowErrors = true };
        var store = new MemoryKeyValueStore();
        if (firstOpenBefore) store.SetInt(AdController.KeyFirstOpen, 1);
        var analytics = new RecordingAnalytics();
        scene.Services.Store = store;
        scene.Services.Analytics = analytics;

        PlayScene popups;
        using (scene.Building()) popups = PopupBuilder.Build();
        // The pacing reads the current level through the game controller's slot; a bare controller that never runs holds it.
        GameControl.Instance = new GameControl { m_currentLevel = level };

        string folder = Path.Combine(Path.GetTempPath(), "crewfall-ads-" + Guid.NewGuid().ToString("N"));
        var ads = AdsSetup.Install(scene, DataPaths.Under(folder), 5, new AdsOptions { Settings = settings ?? Quick() });
        var rig = new AdsRig(scene, clock, store, analytics, popups, ads);
        if (firstFrame) rig.Frames(1);
        return rig;
    }

    /// <summary>Frames of 1/60 s, the clock moving with them.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(Frame));
            Scene.Step(Frame);
        }
    }

    public void Seconds(double seconds) => Frames((int)Math.Ceiling(seconds / Frame - 1e-6));

    /// <summary>Frames until <paramref name="condition"/> holds, at most <paramref name="maxSeconds"/> of them.</summary>
    public void Until(Func<bool> condition, double maxSeconds, string what)
    {
        int frames = (int)Math.Ceiling(maxSeconds / Frame);
        for (int i = 0; i < frames && !condition(); i++) Frames(1);
        Assert.True(condition(), $"gave up waiting for {what} after {maxSeconds} s");
    }

    public bool IsOpen(PopupName popup) => Popups.IsOpen(popup);

    public bool WaitingShown => IsOpen(PopupName.PopupWaiting);
    public bool MessageShown => IsOpen(PopupName.PopupMessage);

    /// <summary>Seconds of wall clock since the last paced interstitial (as the controller counts them).</summary>
    public double SinceLastShow => (Clock.Now - Controller.lastTimeShow).TotalSeconds;

    /// <summary>A press and a release over the button, a frame each, as a finger does it.</summary>
    public void Click(Button button)
    {
        Assert.True(button.SceneObject.ActiveInHierarchy, $"'{button.SceneObject.Name}' is not on the screen");
        var (min, max) = button.Rect.WorldRect();
        var centre = (min + max) / 2f;
        Assert.Same(button, Scene.Ui.TopmostAt(centre));
        Scene.Pointer.DevicePress(centre);
        Frames(1);
        Scene.Pointer.DeviceRelease(centre);
        Frames(1);
    }

    /// <summary>The names of the events the network has raised so far, for one advert unit.</summary>
    public List<string> RaisedBy(string unitId) => Network.Raised.Where(e => e.Source == unitId).Select(e => e.Name).ToList();

    public void Dispose()
    {
        Ads.Dispose();
        InstanceSlots.Clear();
    }
}

internal static class Vectors
{
    public static Vector2 Centre(this RectTransform rect)
    {
        var (min, max) = rect.WorldRect();
        return (min + max) / 2f;
    }
}
