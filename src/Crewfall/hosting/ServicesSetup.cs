using System.Runtime.CompilerServices;
using Crewfall.Platform;
using Crewfall.Platform.Services;
using Crewfall.Platform.Storage;
using Crewfall.Services;
using Crewfall.Platform.Offline;

namespace Crewfall.Hosting;

/// <summary>How the offline services of a run are set up; tests force what they need.</summary>
public sealed record ServiceOptions
{
    /// <summary>What the remote-configuration start-up check reports; when not given, read from CREWFALL_REMOTE_CONFIG (else available).</summary>
    public DependencyStatus? RemoteConfigStatus { get; init; }

    /// <summary>How long a remote-configuration fetch takes.</summary>
    public TimeSpan? FetchDelay { get; init; }

    /// <summary>Whether the remote configuration's check and fetch finish at once, on the main thread; when not given, so on the frame clock of a headless run.</summary>
    public bool? RemoteFinishesAtOnce { get; init; }

    /// <summary>Reads environment variables; the process's own when not given.</summary>
    public Func<string, string?>? Environment { get; init; }

    /// <summary>The run's disk writer, which writes the analytics events; the service starts its own when not given.</summary>
    public DiskWriter? Writer { get; init; }

    /// <summary>A playback: the remote values active from the start; its fetches never finish (see <see cref="LocalRemoteConfigService.ForPlayback"/>).</summary>
    public IReadOnlyList<KeyValuePair<string, string>>? PlaybackRemoteValues { get; init; }
}

/// <summary>The offline services of one run, closed together when the run ends.</summary>
public sealed class InstalledServices : IDisposable
{
    int m_disposed;

    internal InstalledServices(LocalRemoteConfigService remoteConfig, LocalAnalyticsService analytics, LocalSocialSdk social, RemoteConfigManager manager)
    {
        RemoteConfig = remoteConfig;
        Analytics = analytics;
        Social = social;
        Manager = manager;
    }

    /// <summary>The remote-configuration service; it is also the dependency checker.</summary>
    public LocalRemoteConfigService RemoteConfig { get; }
    public LocalAnalyticsService Analytics { get; }
    public LocalSocialSdk Social { get; }
    public RemoteConfigManager Manager { get; }

    public bool IsDisposed => Volatile.Read(ref m_disposed) != 0;

    /// <summary>Closes the event log and cuts short a fetch still running. Safe to call more than once.</summary>
    public void Dispose()
    {
        if (Interlocked.Exchange(ref m_disposed, 1) != 0) return;
        Analytics.Dispose();
        RemoteConfig.Dispose();
    }
}

/// <summary>Puts the offline stand-ins of the outside services into a scene.</summary>
public static class ServicesSetup
{
    static readonly ConditionalWeakTable<Scene, InstalledServices> s_installed = new();
    static readonly object s_gate = new();

    /// <summary>
    /// Installs into <paramref name="scene"/> the remote-configuration service and its dependency
    /// check (values from remote-config.json in the config folder), the analytics service (events
    /// into events.db in the state folder) and the social SDK, and places the
    /// <see cref="RemoteConfigManager"/>, which starts on the scene's first frame. Call it before
    /// the game's objects are built, so that they find the services when they wake. A scene that
    /// already has them gets the same set back. Never fails over the event log: when it cannot be
    /// opened the run goes on without keeping events.
    /// </summary>
    public static InstalledServices Install(Scene scene, DataPaths paths, ServiceOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(paths);
        options ??= new ServiceOptions();

        lock (s_gate)
        {
            if (s_installed.TryGetValue(scene, out var existing) && !existing.IsDisposed) return existing;

            var status = options.RemoteConfigStatus
                ?? LocalRemoteConfigService.StatusFromEnvironment(options.Environment ?? System.Environment.GetEnvironmentVariable);
            var remote = options.PlaybackRemoteValues is { } played
                ? LocalRemoteConfigService.ForPlayback(paths.ConfigDir, status, played)
                : new LocalRemoteConfigService(paths.ConfigDir, status, options.FetchDelay)
                {
                    FinishesAtOnce = options.RemoteFinishesAtOnce ?? scene.Clock is ManualClock,
                };
            // Event times follow the scene's clock, so a headless run with its manual clock logs the same times every time.
            var analytics = LocalAnalyticsService.Open(EventLog.PathIn(paths), () => scene.Clock.Now.ToUniversalTime(), options.Writer);
            var social = new LocalSocialSdk();

            scene.Services.RemoteConfig = remote;
            scene.Services.Dependencies = remote;
            scene.Services.Analytics = analytics;
            scene.Services.Social = social;

            scene.MakeCurrent();
            var manager = FindManager(scene) ?? new SceneObject("RemoteConfigManager").AddComponent<RemoteConfigManager>();

            var installed = new InstalledServices(remote, analytics, social, manager);
            s_installed.AddOrUpdate(scene, installed);
            return installed;
        }
    }

    static RemoteConfigManager? FindManager(Scene scene)
    {
        foreach (var obj in scene.Objects)
        {
            if (obj.IsDestroyed) continue;
            var manager = obj.GetComponent<RemoteConfigManager>();
            if (manager != null) return manager;
        }
        return null;
    }
}
