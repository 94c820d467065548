/*
 * Follows the remote config manager from its first frame to its lookups. The dependency check
 * reports from a pool thread, the scene's dispatcher brings the report to the main thread, the
 * manager starts one fetch, and its completion is queued back the same way before the values are
 * activated. Some tests use the real offline service through ServicesSetup, others a scripted one
 * whose fetch ends when the test says so. Wait.Until runs frames when it is given a scene and only
 * waits when given null. The static instance slot and the current scene are shared state.
 */
using Crewfall.Hosting;
using Crewfall.Platform.Offline;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Platform.Services;
using Crewfall.Platform.Storage;
using Crewfall.Services;
using Crewfall.Tests.Platform.Storage;
using Xunit;

namespace Crewfall.Tests.Services.Remote;

/// <summary>The manager's start-up, its one fetch and its lookups, over the offline service and a scripted one.</summary>
public sealed class RemoteConfigManagerTests : IDisposable
{
    const string MinTime = RemoteConfigManager.key_ads_min_time_config;

    readonly TempFolder m_folder = new();
    readonly LogCapture m_log = new();
    /// <summary>
    /// A new scene becomes the current one, so the objects and managers that a test creates land
    /// here.
    /// </summary>
    readonly Scene m_scene = new(1, new ManualClock(new DateTime(2026, 12, 23, 6, 0, 0))) { RethrowErrors = true };
    /// <summary>
    /// Set only by Install; it stays null in tests that use the scripted service.
    /// </summary>
    InstalledServices? m_services;

    DataPaths Paths => DataPaths.Under(m_folder.Path);

    /// <summary>
    /// The services go before the folder that holds their files. The static slot is emptied so that
    /// the next test does not start with this test's manager.
    /// </summary>
    public void Dispose()
    {
        m_services?.Dispose();
        RemoteConfigManager.m_Instance = null;
        m_log.Dispose();
        m_folder.Dispose();
    }

    /// <summary>
    /// Must run before Install and its frames, since the start-up fetch reads the file. The folder
    /// is created here because nothing else may have made it yet.
    /// </summary>
    void WriteRemoteFile(string json)
    {
        Directory.CreateDirectory(Paths.ConfigDir);
        File.WriteAllText(Path.Combine(Paths.ConfigDir, LocalRemoteConfigService.FileName), json);
    }

    /// <summary>
    /// Keeps the result in the field so that Dispose can release it.
    /// </summary>
    InstalledServices Install(DependencyStatus status = DependencyStatus.Available) =>
        m_services = ServicesSetup.Install(m_scene, Paths, new ServiceOptions { RemoteConfigStatus = status, FetchDelay = TimeSpan.Zero });

    /// <summary>
    /// The service goes into the scene before the manager is added, because the manager looks there
    /// when its start-up runs. One scripted object plays both roles, the values and the dependency
    /// check.
    /// </summary>
    RemoteConfigManager AddManagerOver(ScriptedRemoteConfig service)
    {
        m_scene.Services.RemoteConfig = service;
        m_scene.Services.Dependencies = service;
        return new SceneObject("RemoteConfigManager").AddComponent<RemoteConfigManager>();
    }

    /// <summary>
    /// Goes through Instance, so this lookup creates a manager if the scene has none.
    /// </summary>
    static double Value(string key) => RemoteConfigManager.Instance.GetConfigValue(key).DoubleValue;

    [Fact]
    public void RemoteValueReplacesTheDefaultOnlyOnceTheFetchIsActivated()
    {
        var service = new ScriptedRemoteConfig();
        var manager = AddManagerOver(service);

        Wait.Until(() => m_log.Has("Fetching data..."), m_scene, "the fetch to start");
        // The fetch is under way but not finished, so the default answers.
        Assert.Equal(45, Value(MinTime));
        // One fetch, with a zero time span.
        Assert.Equal([TimeSpan.Zero], service.Fetches);
        Assert.False(service.Settings.IsDeveloperMode);
        Assert.Equal(new Dictionary<string, object>
        {
            ["ads_min_time_config"] = 45,
            ["ads_min_time_config_tier2"] = 30,
            ["ads_min_level_config"] = 0,
            ["ads_min_level_config_tier2"] = 4,
        }, service.Defaults);

        // Ends the fetch on a different thread; the value arrives as text, as it would from a
        // file.
        service.CompleteOnOwnThread(new DateTime(2026, 12, 23, 5, 0, 0, DateTimeKind.Utc), (MinTime, "60"));
        // The callback message marks the end of activation, so the lookups below no longer race
        // with it.
        Wait.Until(() => m_log.Has("Remote Config Callback"), m_scene, "the success callback");

        Assert.Equal(60, Value(MinTime));
        // A key that the fetch did not bring keeps its default.
        Assert.Equal(30, Value(RemoteConfigManager.key_ads_min_time_config_tier2));
        Assert.Equal(DependencyStatus.Available, manager.dependencyStatus);
        Assert.True(m_log.Has("Remote data loaded and ready (last fetch time 2026-12-23T05:00:00Z)."));
    }

    [Fact]
    public void FileValueOfSixtyIsReadAfterTheStartUpFetch()
    {
        WriteRemoteFile("""{ "ads_min_time_config": 60, "not_a_game_key": "kept" }""");
        var services = Install();

        Wait.Until(() => m_log.Has("Remote Config Callback"), m_scene, "the success callback");

        Assert.Equal(60, Value(MinTime));
        Assert.Equal(4, Value(RemoteConfigManager.key_ads_min_level_config_tier2));
        // Keys the game does not know are kept by the service and not filtered out.
        Assert.Equal("kept", services.RemoteConfig.GetValue("not_a_game_key").StringValue);
        string[] expected =
        [
            "Remote config service started.",
            "Fetching data...",
            "Fetch completed successfully!",
        ];
        // Reduces the log to the three expected messages, which checks their order and that none
        // is repeated, while other messages may come in between.
        Assert.Equal(expected, m_log.Messages.Where(expected.Contains).ToArray());
        // The real fetch time is not known in advance, so only the start of the message is
        // compared.
        Assert.Contains(m_log.Messages, m => m.StartsWith("Remote data loaded and ready (last fetch time ", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutAFileTheFetchFindsNoValuesAndSaysSoPlainly()
    {
        var services = Install();

        Wait.Until(() => services.RemoteConfig.Info.LastFetchStatus == LastFetchStatus.Success && m_log.Has("Remote Config Callback"),
            m_scene, "the fetch to succeed");

        string path = Path.Combine(Paths.ConfigDir, LocalRemoteConfigService.FileName);
        // A missing file is a normal state: one Info message names the path, and the fetch still
        // counts as a success.
        var naming = Assert.Single(m_log.Lines, l => l.Message.Contains($"'{path}'", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Info, naming.Level);
        Assert.DoesNotContain(m_log.Lines, l => l.Level != LogLevel.Info);
        Assert.Equal(45, Value(MinTime));
    }

    /// <summary>
    /// Text, a negative number, a number beyond the largest double (about 1.8e308) and a boolean
    /// are all refused.
    /// </summary>
    [Theory]
    [InlineData("\"soon\"")]
    [InlineData("-5")]
    [InlineData("1e309")]
    [InlineData("true")]
    public void ARemoteValueThatIsNoUsableNumberGivesTheDefaultWithOneWarning(string value)
    {
        // With two dollar signs only double braces are filled in, so the single braces of the JSON
        // stay as they are.
        WriteRemoteFile($$"""{ "ads_min_time_config": {{value}}, "ads_min_time_config_tier2": 20 }""");
        var services = Install();
        Wait.Until(() => m_log.Has("Remote Config Callback"), m_scene, "the fetch to succeed");

        Assert.Equal(45, Value(MinTime));
        // The repeated lookup is deliberate: the single warning expected below must not come again
        // with each read.
        Assert.Equal(45, Value(MinTime));
        // A bad value affects only its own key.
        Assert.Equal(20, Value(RemoteConfigManager.key_ads_min_time_config_tier2));
        var warning = Assert.Single(m_log.Lines, l => l.Level == LogLevel.Warning);
        Assert.Contains("\"ads_min_time_config\"", warning.Message, StringComparison.Ordinal);
        Assert.Contains("default 45", warning.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The first column is only a label for the failure message. The doubled comma is an error even
    /// though one trailing comma is accepted, and "[60]" is valid JSON that holds no keys.
    /// </summary>
    public static TheoryData<string, string?> BadFiles => new()
    {
        { "empty", "" },
        { "broken JSON", """{ "ads_min_time_config": 60,, }""" },
        { "not an object", "[60]" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void FetchOfAMalformedFileFailsAndKeepsTheDefaults(string kind, string? content)
    {
        if (content != null) WriteRemoteFile(content);
        var services = Install();

        // Waits for the log line as well as the status, because the manager reports the failure
        // only after the service has recorded it.
        Wait.Until(() => services.RemoteConfig.Info.LastFetchStatus == LastFetchStatus.Failure && m_log.Has("Fetch failed for unknown reason"),
            m_scene, $"the fetch of the {kind} file to fail");

        Assert.Equal(LogLevel.Error, m_log.Single("Fetch encountered an error.").Level);
        Assert.Equal(LogLevel.Error, m_log.Single("Fetch failed for unknown reason").Level);
        string path = Path.Combine(Paths.ConfigDir, LocalRemoteConfigService.FileName);
        // The path appears in one message only, so the two general errors above do not repeat it.
        var naming = Assert.Single(m_log.Lines, l => l.Message.Contains($"'{path}'", StringComparison.Ordinal));
        Assert.Equal(LogLevel.Error, naming.Level);
        Assert.Equal(FetchFailureReason.Error, services.RemoteConfig.Info.LastFetchFailureReason);
        Assert.Equal(45, Value(MinTime));
        Assert.False(m_log.Has("Remote Config Callback"));
    }

    [Theory]
    [InlineData(DependencyStatus.UnavailableMissing)]
    [InlineData(DependencyStatus.UnavailableOther)]
    public void UnavailableServiceLogsTheStatusAndFetchesNothing(DependencyStatus status)
    {
        // Gives a fetch something to find, so that reading 45 at the end shows none took place.
        WriteRemoteFile("""{ "ads_min_time_config": 60 }""");
        var services = Install(status);
        // The field starts as UnavailableOther, so without this the wait below would end at once
        // for that row, before any report.
        services.Manager.dependencyStatus = DependencyStatus.Available; // so the report is seen to arrive

        Wait.Until(() => services.Manager.dependencyStatus == status, m_scene, "the dependency report");
        // One more frame, so that a fetch started in spite of the status would have a chance to
        // show.
        m_scene.Step(1f / 60f);

        var line = m_log.Single("Could not resolve all remote config dependencies: " + status);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.False(m_log.Has("Fetching data..."));
        // MinValue means that no fetch has ever succeeded.
        Assert.Equal(DateTime.MinValue, services.RemoteConfig.Info.FetchTime);
        Assert.NotEqual(LastFetchStatus.Pending, services.RemoteConfig.Info.LastFetchStatus);
        Assert.Equal(45, Value(MinTime));
    }

    [Fact]
    public void DependencyReportIsTakenOnTheMainThread()
    {
        var service = new ScriptedRemoteConfig();
        var manager = AddManagerOver(service);
        // The first frame runs the manager's start-up, which begins the check.
        m_scene.Step(1f / 60f);

        // The check has reported on the pool; until a frame runs the dispatcher, nothing may have acted on it.
        Wait.Until(() => m_scene.Dispatcher.Pending > 0, null, "the check's report to be queued");
        // This is the field's starting value, not a reported status; the real report is still in
        // the queue.
        Assert.Equal(DependencyStatus.UnavailableOther, manager.dependencyStatus);
        Assert.Empty(service.Fetches);

        // This frame empties the queue, and in the same step the manager takes the status and
        // starts its fetch.
        m_scene.Step(1f / 60f);

        Assert.Equal(DependencyStatus.Available, manager.dependencyStatus);
        // The test thread steps the scene, so it counts as the main thread here.
        Assert.Equal(Environment.CurrentManagedThreadId, m_log.Single("Remote config service started.").Thread);
        Assert.Equal([TimeSpan.Zero], service.Fetches);
    }

    [Fact]
    public void FetchCompletionOnAnotherThreadActivatesOnTheManagersOwnMainThreadBetweenFrames()
    {
        var service = new ScriptedRemoteConfig();
        AddManagerOver(service);
        Wait.Until(() => m_log.Has("Fetching data..."), m_scene, "the fetch to start");
        // Counted before the fetch ends, to show that the completion adds no helper object to the
        // scene.
        int objects = m_scene.Objects.Count;
        // Another scene current while the fetch ends: a completion that went through Scene.Current would land there.
        var other = new Scene();

        service.CompleteOnOwnThread(new DateTime(2026, 12, 23, 5, 0, 0, DateTimeKind.Utc), (MinTime, "60"));
        // Waits without running frames, so the queued activation stays queued and can be examined.
        Wait.Until(() => m_scene.Dispatcher.Pending > 0, null, "the activation to be handed to the main thread");

        // Nothing changes in the middle of a frame: the values wait for the manager's scene to run its queue.
        Assert.Equal(0, service.Activations);
        Assert.Equal(0, other.Dispatcher.Pending);
        // Creating the other scene made it current, so the manager's scene has to be put back
        // before it steps.
        m_scene.MakeCurrent();
        m_scene.Step(1f / 60f);

        Assert.Equal(1, service.Activations);
        // The fetch ended on its own thread, yet the activation ran on the one that steps the
        // scene.
        Assert.Equal(Environment.CurrentManagedThreadId, service.ActivationThread);
        Assert.Equal(Environment.CurrentManagedThreadId, m_log.Single("Remote Config Callback").Thread);
        Assert.Equal(objects, m_scene.Objects.Count);
        Assert.Empty(other.Objects);
        Assert.Equal(60, Value(MinTime));
    }

    /// <summary>
    /// Each row holds how the task ended, the status and reason the service reports, the expected
    /// messages and the number of activations. The task and the status are judged separately: a
    /// completed task with a throttled status logs "Fetch completed successfully!" and still
    /// activates nothing. Only the Success status leads to an activation and a callback. A failure
    /// with the reason Invalid adds no second message.
    /// </summary>
    public static TheoryData<string, LastFetchStatus, FetchFailureReason, string[], int> Outcomes => new()
    {
        { "completed", LastFetchStatus.Success, FetchFailureReason.Invalid,
            ["Fetch completed successfully!", "Remote data loaded and ready (last fetch time 2026-12-23T05:00:00Z)."], 1 },
        { "faulted", LastFetchStatus.Failure, FetchFailureReason.Error, ["Fetch encountered an error.", "Fetch failed for unknown reason"], 0 },
        { "completed", LastFetchStatus.Failure, FetchFailureReason.Throttled, ["Fetch completed successfully!", "Fetch throttled until 2026-12-23T06:00:00Z"], 0 },
        { "faulted", LastFetchStatus.Failure, FetchFailureReason.Invalid, ["Fetch encountered an error."], 0 },
        { "canceled", LastFetchStatus.Failure, FetchFailureReason.Invalid, ["Fetch canceled."], 0 },
        { "completed", LastFetchStatus.Pending, FetchFailureReason.Invalid, ["Fetch completed successfully!", "Latest Fetch call still pending."], 0 },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void FetchCompleteLogsTheEndAndTheStatus(string end, LastFetchStatus status, FetchFailureReason reason, string[] lines, int successes)
    {
        var service = new ScriptedRemoteConfig();
        // The store is used directly, without a manager or a scene, so no dispatcher stands
        // between the call and its effects.
        var store = new RemoteConfigStore(() => service);
        int callbacks = 0;
        // Registers the callback and logs "Fetching data...". The test never ends this scripted
        // fetch, so whatever follows comes from the direct FetchComplete call.
        store.FetchData(() => callbacks++);
        // Set after FetchData, so that the row's status is the one FetchComplete finds.
        service.Info = new ConfigInfo(status, reason,
            new DateTime(2026, 12, 23, 5, 0, 0, DateTimeKind.Utc), new DateTime(2026, 12, 23, 6, 0, 0, DateTimeKind.Utc));
        Task task = end switch
        {
            "completed" => Task.CompletedTask,
            "faulted" => Task.FromException(new IOException("no network")),
            _ => Task.FromCanceled(new CancellationToken(true)),
        };

        store.FetchComplete(task);

        Assert.Equal(["Fetching data...", .. lines], m_log.Messages);
        Assert.Equal(successes, callbacks);
        // Activation and callback go together: both happen once on success and not at all
        // otherwise.
        Assert.Equal(successes, service.Activations);
    }

    [Fact]
    public void FetchCutShortEndsCancelledAndChangesNothing()
    {
        WriteRemoteFile("""{ "ads_min_time_config": 60 }""");
        // An hour's delay keeps the fetch unfinished until Dispose cancels it.
        var service = new LocalRemoteConfigService(Paths.ConfigDir, fetchDelay: TimeSpan.FromHours(1));
        var before = service.Info;
        var store = new RemoteConfigStore(() => service);
        store.FetchData(() => PlatformLog.Info("Remote Config Callback"));
        // The status is already Pending when FetchData returns, with no frame or wait in between.
        Assert.Equal(LastFetchStatus.Pending, service.Info.LastFetchStatus);

        service.Dispose();
        // No scene is passed, so the cancellation must be reported without any frame.
        Wait.Until(() => m_log.Has("Fetch canceled."), null, "the cancelled fetch to report");

        // Cancelling puts the earlier status back instead of recording a failure.
        Assert.Equal(before, service.Info);
        Assert.Equal(["Fetching data...", "Fetch canceled."], m_log.Messages);
    }

    [Fact]
    public void RunWithoutAServiceAnswersTheDefaultsFromTheStart()
    {
        // No manager exists yet: this lookup creates one, and its defaults answer before its first
        // frame has run.
        Assert.Equal(45, Value(MinTime));
        Assert.Equal(4, Value(RemoteConfigManager.key_ads_min_level_config_tier2));
        Assert.False(RemoteConfigManager.Instance.GetConfigValue("no_such_key").HasValue);

        // The frames run here let the new manager start up, find no service in the scene and
        // report that as UnavailableMissing.
        Wait.Until(() => RemoteConfigManager.Instance.dependencyStatus == DependencyStatus.UnavailableMissing
            && m_log.Has("Could not resolve all remote config dependencies: UnavailableMissing"), m_scene, "the missing service to be reported");
        Assert.Equal(30, Value(RemoteConfigManager.key_ads_min_time_config_tier2));
        Assert.False(m_log.Has("Fetching data..."));
    }

    [Fact]
    public void InstanceMakesAManagerOnlyWhenTheSceneHasNone()
    {
        var service = new ScriptedRemoteConfig();
        m_scene.Services.RemoteConfig = service;

        // The first access creates the manager in the current scene; the second must return the
        // same one.
        var made = RemoteConfigManager.Instance;
        Assert.Same(made, RemoteConfigManager.Instance);
        Assert.Same(m_scene, made.SceneObject.Scene);
        Assert.Single(m_scene.Objects, o => o.GetComponent<RemoteConfigManager>() != null);
        // Its own start-up runs on its first frame.
        Assert.Null(service.Defaults);
        // One frame is enough for the start-up to hand over all four defaults.
        m_scene.Step(1f / 60f);
        Assert.Equal(4, service.Defaults!.Count);

        // A slot left over from an earlier scene does not answer for this one.
        var next = new Scene();
        // The new scene is now the current one. The slot still holds the old manager, but it
        // belongs to another scene, so a fresh one is made.
        var fresh = RemoteConfigManager.Instance;
        Assert.NotSame(made, fresh);
        Assert.Same(next, fresh.SceneObject.Scene);
    }

    [Fact]
    public void ManagerInstalledBeforeTheSlotsAreClearedIsStillTheInstance()
    {
        var services = Install();
        // Building the game's scene empties every slot after the host has installed the services.
        InstanceSlots.Clear();

        // With its slot empty, Instance must find the manager already in the scene and not add a
        // second one.
        Assert.Same(services.Manager, RemoteConfigManager.Instance);
        InstanceSlots.Clear();
        // The slot is empty again, and this time only a frame runs, with no access through
        // Instance.
        m_scene.Step(1f / 60f);
        // Reads the field and not the property, which would search the scene, so it shows that the
        // manager filled the slot again by itself.
        Assert.Same(services.Manager, RemoteConfigManager.m_Instance);
        Assert.Single(m_scene.Objects, o => o.GetComponent<RemoteConfigManager>() != null);
        // Installing twice in one scene returns the first set, so callers may repeat it without
        // getting a second manager.
        Assert.Same(services, ServicesSetup.Install(m_scene, Paths));
    }
}
