/*
 * Drives a local advertising network by hand and checks what it reports, when, and on which
 * thread. With the frame clock, time moves only when a test calls Advance, while RunDue delivers
 * reports that Show, Close or WatchToEnd left waiting. Reports are raised on the network's worker,
 * so Harness records each name with its thread under a lock, and the asserts read a copy. Actions
 * meant for the main thread go to a list that the test runs itself. The second class writes
 * ads.json into a temporary folder, passes a made-up environment to the settings reader, and
 * compares the result and the logged warnings.
 */
using Crewfall.Platform;
using Crewfall.Platform.Services;
using Crewfall.Platform.Offline;
using Crewfall.Tests.Services.Remote;
using Xunit;

namespace Crewfall.Tests.Services.Ads;

/// <summary>The local advertising network on its own, driven by the test.</summary>
public sealed class LocalAdNetworkTests
{
    /// <summary>
    /// The tests' figures rest on these lengths: a load ends after 1 s, start-up after 0.5 s, a
    /// video earns at 5 s and an interstitial can close at 2 s. Fill 1 with fail 0 makes loads
    /// succeed unless a test says otherwise.
    /// </summary>
    static AdNetworkSettings Frames(double fill = 1, double fail = 0, ulong? seed = 1) => new()
    {
        Fill = fill,
        Fail = fail,
        LoadSeconds = 1,
        InitSeconds = 0.5,
        VideoSeconds = 5,
        InterstitialCloseSeconds = 2,
        Clock = AdClock.Frames,
        Seed = seed,
    };

    /// <summary>A network whose main-thread actions wait in a list the test runs.</summary>
    sealed class Harness : IDisposable
    {
        /// <summary>
        /// Filled through the delegate given to the network, possibly from its worker, so lock the
        /// list itself before touching it.
        /// </summary>
        public readonly List<Action> MainThread = new();
        public readonly List<(string Name, int Thread)> Seen = new();
        public readonly LocalAdNetwork Network;

        /// <summary>
        /// The last delegate gives the window's width; 540 is what makes the banner 75 pixels high
        /// in the banner test.
        /// </summary>
        public Harness(AdNetworkSettings settings) =>
            Network = new LocalAdNetwork(settings, 99, a => { lock (MainThread) MainThread.Add(a); }, () => 540);

        /// <summary>
        /// Called from inside the event handlers, so the current thread is the one that raised the
        /// event.
        /// </summary>
        public void See(string name)
        {
            lock (Seen) Seen.Add((name, Environment.CurrentManagedThreadId));
        }

        /// <summary>
        /// Copies under the lock, so an assert never walks the list while the worker adds to it.
        /// </summary>
        public List<string> Names()
        {
            lock (Seen) return Seen.Select(s => s.Name).ToList();
        }

        /// <summary>
        /// Subscribes before the caller can load or show, so no report is missed. Failures carry
        /// their message in the name, which lets one list check both order and reason.
        /// </summary>
        public LocalRewardedVideoAd Video()
        {
            var v = (LocalRewardedVideoAd)Network.CreateRewardedVideo("local-rewarded");
            v.Loaded += (_, _) => See("Loaded");
            v.FailedToLoad += (_, e) => See("FailedToLoad:" + e.Message);
            v.Opening += (_, _) => See("Opening");
            v.FailedToShow += (_, e) => See("FailedToShow:" + e.Message);
            v.EarnedReward += (_, _) => See("EarnedReward");
            v.Closed += (_, _) => See("Closed");
            return v;
        }

        public void Dispose() => Network.Dispose();
    }

    /// <summary>
    /// Nothing may come at 0.9 s of a 1 s load, and the report must be there at 1.0 s. The asserts
    /// follow Advance without waiting, so they rely on the worker having raised what fell due
    /// before Advance returns.
    /// </summary>
    [Fact]
    public void LoadsTakeTheirTimeAndReportOnTheWorker()
    {
        using var h = new Harness(Frames());
        var video = h.Video();
        video.Load(new AdRequest());
        Assert.Equal(AdState.Loading, video.State);
        h.Network.Advance(0.9);
        Assert.Empty(h.Names());
        h.Network.Advance(0.1);
        Assert.Equal(["Loaded"], h.Names());
        Assert.True(video.IsLoaded());
        Assert.NotEqual(Environment.CurrentManagedThreadId, h.Seen[0].Thread);
    }

    /// <summary>
    /// Each block pins one cause of failure. Fail 1 wins although fill is still 1, and the last
    /// block fails on its unit id under settings that would otherwise fill. All three are reported
    /// only after the load's full second.
    /// </summary>
    [Fact]
    public void FillAndFailDecideTheOutcome()
    {
        using (var h = new Harness(Frames(fill: 0)))
        {
            var v = h.Video();
            v.Load(new AdRequest());
            h.Network.Advance(1);
            Assert.Equal(["FailedToLoad:No fill"], h.Names());
            Assert.Equal(AdState.NotLoaded, v.State);
        }
        using (var h = new Harness(Frames(fail: 1)))
        {
            h.Video().Load(new AdRequest());
            h.Network.Advance(1);
            Assert.Equal(["FailedToLoad:Network error"], h.Names());
        }
        using (var h = new Harness(Frames()))
        {
            var v = (LocalRewardedVideoAd)h.Network.CreateRewardedVideo("");
            v.FailedToLoad += (_, e) => h.See(e.Message);
            v.Load(new AdRequest());
            h.Network.Advance(1);
            Assert.Equal(["Invalid ad unit id"], h.Names());
        }
    }

    /// <summary>
    /// Turns 40 loads, one after another, into a string with one character each: '+' for loaded,
    /// 'n' for no fill, 'e' for another error. The list has no lock, so it depends on each report
    /// being finished when Advance returns.
    /// </summary>
    static string Outcomes(ulong seed)
    {
        using var h = new Harness(Frames(fill: 0.5, fail: 0.1, seed: seed));
        var results = new List<char>();
        for (int i = 0; i < 40; i++)
        {
            var v = h.Network.CreateInterstitial("local-interstitial");
            v.Loaded += (_, _) => results.Add('+');
            v.FailedToLoad += (_, e) => results.Add(e.Message == "No fill" ? 'n' : 'e');
            v.Load(new AdRequest());
            h.Network.Advance(1);
        }
        return new string(results.ToArray());
    }

    /// <summary>
    /// Two runs with seed 7 must agree in all 40 places. The two Contains checks keep that from
    /// passing on a string of one repeated outcome, where equality would prove nothing about the
    /// seed.
    /// </summary>
    [Fact]
    public void TheSameSeedFailsTheSameLoads()
    {
        string a = Outcomes(7), b = Outcomes(7), c = Outcomes(8);
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.Contains('+', a);
        Assert.Contains('n', a);
    }

    /// <summary>
    /// A video can be closed at any moment, here 0.1 s before it would earn. The 10 s that follow
    /// pass the 5 s mark, so a reward left scheduled by Close would show up in the list.
    /// </summary>
    [Fact]
    public void AVideoClosedEarlyEarnsNothing()
    {
        using var h = new Harness(Frames());
        var v = h.Video();
        v.Load(new AdRequest());
        h.Network.Advance(1);
        v.Show();
        // Showing is set by Show itself, before the network's time moves again.
        Assert.Equal(AdKind.RewardedVideo, h.Network.Showing!.Value.Kind);
        h.Network.Advance(4.9);
        Assert.True(h.Network.Close());
        h.Network.Advance(10);
        Assert.Equal(["Loaded", "Opening", "Closed"], h.Names());
        Assert.Null(h.Network.Showing);
        // Showing uses the video up, so it has to be loaded again.
        Assert.False(v.IsLoaded());
    }

    /// <summary>
    /// Reaching 5 s earns the reward but leaves the video on the screen until Close. WatchToEnd
    /// then returns false because the reward is already earned, and the second Close returns false
    /// because nothing is showing.
    /// </summary>
    [Fact]
    public void AVideoWatchedToTheEndEarnsOnceThenCloses()
    {
        using var h = new Harness(Frames());
        var v = h.Video();
        v.Load(new AdRequest());
        h.Network.Advance(1);
        v.Show();
        h.Network.Advance(2.5);
        Assert.Equal(2.5, h.Network.Showing!.Value.SecondsLeft, 6);
        h.Network.Advance(2.5);
        Assert.True(h.Network.Showing!.Value.Earned);
        Assert.False(h.Network.WatchToEnd());
        h.Network.Advance(3);
        Assert.True(h.Network.Close());
        Assert.False(h.Network.Close());
        // Delivers the Closed report without moving time.
        h.Network.RunDue();
        Assert.Equal(["Loaded", "Opening", "EarnedReward", "Closed"], h.Names());
        Assert.All(h.Seen, s => Assert.NotEqual(Environment.CurrentManagedThreadId, s.Thread));
    }

    /// <summary>
    /// After the early reward, Advance(10) runs past the point where the video would have earned by
    /// itself; EarnedReward must still appear only once.
    /// </summary>
    [Fact]
    public void WatchToEndEarnsAtOnceAndOnlyOnce()
    {
        using var h = new Harness(Frames());
        var v = h.Video();
        v.Load(new AdRequest());
        h.Network.Advance(1);
        v.Show();
        Assert.True(h.Network.WatchToEnd());
        h.Network.RunDue();
        h.Network.Advance(10);
        h.Network.Close();
        h.Network.RunDue();
        Assert.Equal(["Loaded", "Opening", "EarnedReward", "Closed"], h.Names());
    }

    /// <summary>
    /// Show does not raise the failure inside the call. It waits until RunDue, so the caller never
    /// gets its own handler called back in the middle of Show.
    /// </summary>
    [Fact]
    public void AVideoNotLoadedFailsToShow()
    {
        using var h = new Harness(Frames());
        var v = h.Video();
        v.Show();
        Assert.Empty(h.Names());
        h.Network.RunDue();
        Assert.Equal(["FailedToShow:The advert is not loaded"], h.Names());
        Assert.Null(h.Network.Showing);
    }

    /// <summary>
    /// At 1.9 s of the 2 s wait Close is refused and changes nothing. A click sends the player out
    /// of the game but does not close the advert, so the last 0.1 s still has to pass.
    /// </summary>
    [Fact]
    public void AnInterstitialClosesOnlyAfterItsWait()
    {
        using var h = new Harness(Frames());
        var ad = h.Network.CreateInterstitial("local-interstitial");
        var seen = new List<string>();
        ad.Opening += (_, _) => seen.Add("Opening");
        ad.Closed += (_, _) => seen.Add("Closed");
        ad.LeavingApplication += (_, _) => seen.Add("LeavingApplication");
        ad.Load(new AdRequest());
        h.Network.Advance(1);
        ad.Show();
        h.Network.Advance(1.9);
        Assert.False(h.Network.Showing!.Value.CanClose);
        Assert.False(h.Network.Close());
        Assert.True(h.Network.ClickShowing());
        h.Network.Advance(0.1);
        Assert.True(h.Network.Showing!.Value.CanClose);
        Assert.True(h.Network.Close());
        h.Network.RunDue();
        Assert.Equal(["Opening", "LeavingApplication", "Closed"], seen);
        Assert.False(ad.IsLoaded());
    }

    /// <summary>
    /// Shared by every ShowOnce call, so that creating a request does not count among the bytes
    /// measured below.
    /// </summary>
    static readonly AdRequest Request = new();

    /// <summary>One interstitial as the game uses it: listened to, loaded, shown, closed and destroyed.</summary>
    static void ShowOnce(LocalAdNetwork network, IInterstitialAd ad, EventHandler opened, EventHandler closed)
    {
        // The handlers arrive as ready-made delegates; a capturing lambda written here would
        // allocate on each call.
        ad.Opening += opened;
        ad.Closed += closed;
        ad.Load(Request);
        network.Advance(1);
        ad.Show();
        // Exactly the interstitial's closing wait, without which the Close below would return
        // false.
        network.Advance(2);
        Assert.True(network.Close());
        network.RunDue();
        ad.Destroy();
    }

    /// <summary>
    /// The three unmeasured rounds let first-call costs, such as compiling methods or growing
    /// buffers, happen before counting starts. The counter covers the calling thread alone, so what
    /// the worker allocates is not included. Handlers run on the worker, hence Interlocked, and 3 +
    /// 5 rounds give the expected 8.
    /// </summary>
    [Fact]
    public void AnInterstitialsLoadShowAndCloseAllocateNothingOnTheGamesThread()
    {
        using var h = new Harness(Frames());
        int opened = 0, closed = 0;
        EventHandler onOpened = (_, _) => Interlocked.Increment(ref opened);
        EventHandler onClosed = (_, _) => Interlocked.Increment(ref closed);
        for (int i = 0; i < 3; i++) ShowOnce(h.Network, h.Network.CreateInterstitial("local-interstitial"), onOpened, onClosed);

        // The game makes a new advert object for every show; only its events are measured here.
        var ads = new IInterstitialAd[5];
        for (int i = 0; i < ads.Length; i++) ads[i] = h.Network.CreateInterstitial("local-interstitial");
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var ad in ads) ShowOnce(h.Network, ad, onOpened, onClosed);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.Equal(8, opened);
        Assert.Equal(8, closed);
    }

    /// <summary>
    /// In portrait the width stands for 360 dp: 540 / 360 * 50 = 75, and 720 gives 100. The
    /// 1080-high square and landscape cases fit a height of 640 dp: 1080 / 640 * 50 = 84.4,
    /// expected as 84. A 200-pixel window would give about 28, so 50 pixels is the least height.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 75f)]
    [InlineData(720, 1280, 100f)]
    [InlineData(400, 700, 55f)]
    [InlineData(1080, 1080, 84f)]
    [InlineData(1920, 1080, 84f)]
    [InlineData(200, 300, 50f)]
    public void TheBannerIsFiftyDpOfAPhoneTheWindowStandsFor(int width, int height, float pixels)
    {
        // A square or landscape window is no wider phone: its height sets the density.
        using var network = new LocalAdNetwork(new AdNetworkSettings { Clock = AdClock.Frames }, 1, _ => { }, () => width, () => height);
        Assert.Equal(pixels, network.CreateBanner("local-banner", AdSize.Banner, AdPosition.Bottom).HeightInPixels);
    }

    /// <summary>
    /// Loading alone puts the banner up, with no call to Show. Hide can be undone by Show, while
    /// Destroy takes the banner away, after which a click finds nothing and returns false.
    /// </summary>
    [Fact]
    public void ABannerShowsWhenLoadedUntilHiddenOrDestroyed()
    {
        using var h = new Harness(Frames());
        var banner = h.Network.CreateBanner("local-banner", AdSize.Banner, AdPosition.Bottom);
        // 50 dp on a 540-pixel-wide window that stands for a 360 dp phone.
        Assert.Equal(75f, banner.HeightInPixels);
        banner.Load(new AdRequest());
        Assert.Null(h.Network.VisibleBanner);
        h.Network.Advance(1);
        Assert.Equal("local-banner", h.Network.VisibleBanner!.UnitId);
        banner.Hide();
        Assert.Null(h.Network.VisibleBanner);
        banner.Show();
        Assert.NotNull(h.Network.VisibleBanner);
        banner.Destroy();
        Assert.Null(h.Network.VisibleBanner);
        Assert.False(h.Network.ClickBanner());
    }

    /// <summary>
    /// The start-up callback runs on the worker at 0.5 s. RunOnNextUpdate only hands its action to
    /// the main-thread delegate, so "requests" stays unseen until the test runs the queued action.
    /// </summary>
    [Fact]
    public void InitialiseReportsOnTheWorkerAndRunOnNextUpdateGoesToTheMainThread()
    {
        using var h = new Harness(Frames());
        int thread = 0;
        h.Network.Initialize(() =>
        {
            thread = Environment.CurrentManagedThreadId;
            h.Network.RunOnNextUpdate(() => h.See("requests"));
        });
        h.Network.Advance(0.4);
        Assert.False(h.Network.IsInitialized);
        h.Network.Advance(0.1);
        Assert.True(h.Network.IsInitialized);
        // The variable starts at 0, so this proves the callback ran at all before its thread is
        // compared.
        Assert.NotEqual(0, thread);
        Assert.NotEqual(Environment.CurrentManagedThreadId, thread);
        Assert.Empty(h.Names());
        Action queued;
        lock (h.MainThread) queued = Assert.Single(h.MainThread);
        queued();
        Assert.Equal(["requests"], h.Names());
    }

    /// <summary>
    /// No Advance here: real time alone must bring the reports. The 20 s waits are upper limits
    /// that a working network does not come near, as its delays are 0.02 s and 0.05 s.
    /// </summary>
    [Fact]
    public void OnTheWallClockEventsComeOnTheirOwn()
    {
        using var network = new LocalAdNetwork(new AdNetworkSettings { Clock = AdClock.Wall, LoadSeconds = 0.05, InitSeconds = 0.02 }, 1, _ => { });
        using var loaded = new ManualResetEventSlim();
        using var started = new ManualResetEventSlim();
        int loadedThread = 0;
        network.Initialize(started.Set);
        var ad = network.CreateInterstitial("local-interstitial");
        ad.Loaded += (_, _) =>
        {
            // Stored before Set, so the test reads the finished value once Wait returns.
            loadedThread = Environment.CurrentManagedThreadId;
            loaded.Set();
        };
        ad.Load(new AdRequest());
        Assert.True(started.Wait(TimeSpan.FromSeconds(20)));
        Assert.True(loaded.Wait(TimeSpan.FromSeconds(20)));
        Assert.NotEqual(Environment.CurrentManagedThreadId, loadedThread);
        Assert.True(ad.IsLoaded());
    }

    /// <summary>
    /// Covers both a load pending at Dispose and one asked for afterwards. Load and Advance must
    /// stay callable on a stopped network and simply do nothing visible.
    /// </summary>
    [Fact]
    public void AStoppedNetworkRaisesNothingMore()
    {
        var h = new Harness(Frames());
        var v = h.Video();
        v.Load(new AdRequest());
        h.Dispose();
        h.Network.Advance(5);
        v.Load(new AdRequest());
        h.Network.Advance(5);
        Assert.Empty(h.Names());
    }
}

/// <summary>ads.json and the environment.</summary>
public sealed class AdNetworkSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets its own folder and sees no other
    /// test's ads.json.
    /// </summary>
    readonly string m_dir = Path.Combine(Path.GetTempPath(), "crewfall-ads-settings-" + Guid.NewGuid().ToString("N"));
    readonly LogCapture m_log = new();

    public AdNetworkSettingsTests() => Directory.CreateDirectory(m_dir);

    public void Dispose()
    {
        m_log.Dispose();
        // A folder that cannot be deleted is left behind rather than failing a test that has
        // already passed.
        try { Directory.Delete(m_dir, true); } catch (IOException) { }
    }

    void Write(string text) => File.WriteAllText(Path.Combine(m_dir, AdNetworkSettings.FileName), text);

    /// <summary>
    /// Stands in for the process environment. An unlisted name finds the default tuple, whose Value
    /// is null, which is how the reader sees an unset variable.
    /// </summary>
    static Func<string, string?> Env(params (string Name, string Value)[] values) =>
        name => values.FirstOrDefault(v => v.Name == name).Value;

    /// <summary>
    /// Filtered anew at each access, so it must be read after the call under test.
    /// </summary>
    IReadOnlyList<string> Warnings => m_log.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).ToList();

    /// <summary>
    /// A missing file is normal and logs no warning. The comparison is by value, as it is in the
    /// tests below.
    /// </summary>
    [Fact]
    public void NoFileGivesTheDefaultsQuietly()
    {
        var s = AdNetworkSettings.Read(m_dir, Env());
        Assert.Equal(new AdNetworkSettings(), s);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// Zero is accepted as a length, as initSeconds shows.
    /// </summary>
    [Fact]
    public void TheFileSetsTheNetwork()
    {
        Write("""
            { // comments and trailing commas are fine
              "fill": 0.75, "fail": 0.1, "loadSeconds": 3, "videoSeconds": 8,
              "interstitialCloseSeconds": 1, "initSeconds": 0, "clock": "frames", "seed": 12, "advertiser": "Vent Co",
            }
            """);
        var s = AdNetworkSettings.Read(m_dir, Env());
        Assert.Equal(new AdNetworkSettings
        {
            Fill = 0.75, Fail = 0.1, LoadSeconds = 3, VideoSeconds = 8, InterstitialCloseSeconds = 1, InitSeconds = 0,
            Clock = AdClock.Frames, Seed = 12, Advertiser = "Vent Co",
        }, s);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// The text breaks off after a valid fill of 0.2, and that value must not survive: a file that
    /// cannot be parsed counts for nothing.
    /// </summary>
    [Fact]
    public void ABrokenFileIsReportedOnceAndTheDefaultsAreUsed()
    {
        Write("{ \"fill\": 0.2, ");
        var s = AdNetworkSettings.Read(m_dir, Env());
        Assert.Equal(new AdNetworkSettings(), s);
        var line = Assert.Single(Warnings);
        Assert.Contains(AdNetworkSettings.FileName, line);
    }

    /// <summary>
    /// Unlike a broken file, a readable one loses only its bad entries. A fill above 1, a text in
    /// place of a number and an unknown name are listed together in one warning, while videoSeconds
    /// 3 is kept.
    /// </summary>
    [Fact]
    public void BadValuesKeepTheirDefaultsInOneReport()
    {
        Write("""{ "fill": 2, "loadSeconds": "soon", "videoSeconds": 3, "colour": "red" }""");
        var s = AdNetworkSettings.Read(m_dir, Env());
        Assert.Equal(new AdNetworkSettings { VideoSeconds = 3 }, s);
        var line = Assert.Single(Warnings);
        Assert.Contains("\"fill\"", line);
        Assert.Contains("\"loadSeconds\"", line);
        Assert.Contains("\"colour\"", line);
    }

    /// <summary>
    /// Valid JSON whose root is an array is treated like a broken file.
    /// </summary>
    [Fact]
    public void NotAnObjectIsBroken()
    {
        Write("[1, 2]");
        Assert.Equal(new AdNetworkSettings(), AdNetworkSettings.Read(m_dir, Env()));
        Assert.Single(Warnings);
    }

    /// <summary>
    /// Must be told apart from a missing file, which passes without a warning.
    /// </summary>
    [Fact]
    public void AFolderInPlaceOfTheFileIsWarnedAbout()
    {
        Directory.CreateDirectory(Path.Combine(m_dir, AdNetworkSettings.FileName));
        Assert.Equal(new AdNetworkSettings(), AdNetworkSettings.Read(m_dir, Env()));
        Assert.Contains("is a folder, not a file", Assert.Single(Warnings));
    }

    /// <summary>
    /// Fill goes from 0.5 to 0 and the video from 8 s to 4 s. The "0" matters: it is a value to
    /// apply, not a sign that the variable is unset.
    /// </summary>
    [Fact]
    public void TheEnvironmentWinsOverTheFile()
    {
        Write("""{ "fill": 0.5, "videoSeconds": 8 }""");
        var s = AdNetworkSettings.Read(m_dir, Env(
            (AdNetworkSettings.FillVariable, "0"),
            (AdNetworkSettings.LoadSecondsVariable, "2.5"),
            (AdNetworkSettings.FailVariable, "0.25"),
            (AdNetworkSettings.VideoSecondsVariable, "4"),
            (AdNetworkSettings.ClockVariable, "wall")));
        Assert.Equal(new AdNetworkSettings { Fill = 0, LoadSeconds = 2.5, Fail = 0.25, VideoSeconds = 4, Clock = AdClock.Wall }, s);
        Assert.Empty(Warnings);
    }

    /// <summary>
    /// "lots" is no number and "1.5" is above 1, so both fall back to the defaults; the valid "3"
    /// still applies.
    /// </summary>
    [Fact]
    public void BadEnvironmentValuesAreIgnoredInOneReport()
    {
        var s = AdNetworkSettings.Read(m_dir, Env(
            (AdNetworkSettings.FillVariable, "lots"),
            (AdNetworkSettings.FailVariable, "1.5"),
            (AdNetworkSettings.VideoSecondsVariable, "3")));
        Assert.Equal(new AdNetworkSettings { VideoSeconds = 3 }, s);
        var line = Assert.Single(Warnings);
        Assert.Contains(AdNetworkSettings.FillVariable, line);
        Assert.Contains(AdNetworkSettings.FailVariable, line);
    }
}
