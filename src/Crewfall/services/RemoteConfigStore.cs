using System.Globalization;
using Crewfall.Platform;
using Crewfall.Platform.Services;
using Crewfall.Platform.Offline;

namespace Crewfall.Services;

/// <summary>
/// The thin layer under <see cref="RemoteConfigManager"/> that talks to the remote-configuration
/// service: registers defaults, fetches once, activates what was fetched and answers lookups.
/// The fetch completion runs on whatever thread the service finishes on, so it only logs,
/// activates and calls the success callback; it never reaches into the scene. Given the main
/// thread's queue, it activates there, between two frames' handlers, so that every lookup of a
/// frame sees the same values and a recording can tell in which frame they changed.
/// </summary>
public sealed class RemoteConfigStore
{
    public Action? m_FetchSuccessCallback;

    /// <summary>Kept for the shape of the service's start-up; the manager holds the status that counts.</summary>
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    readonly Func<IRemoteConfigService?> m_serviceSource;
    readonly object m_lock = new();
    // The service a fetch was started on; its completion uses this one, never the scene's.
    IRemoteConfigService? m_fetchService;
    // The defaults as registered, answered when the run has no service at all: without a service
    // the game still paces its adverts by the default numbers rather than by none.
    Dictionary<string, object>? m_defaults;

    /// <summary>
    /// A store over the service that <paramref name="serviceSource"/> returns (read on the main thread).
    /// When there is no service, lookups answer from the registered defaults, or from
    /// <paramref name="fallbackDefaults"/> before any are registered.
    /// </summary>
    /// <param name="mainThread">Hands the activation to the main thread; when not given it activates where the fetch completes.</param>
    public RemoteConfigStore(Func<IRemoteConfigService?> serviceSource, IReadOnlyDictionary<string, object>? fallbackDefaults = null, Action<Action>? mainThread = null)
    {
        ArgumentNullException.ThrowIfNull(serviceSource);
        m_serviceSource = serviceSource;
        m_mainThread = mainThread;
        if (fallbackDefaults != null) m_defaults = new Dictionary<string, object>(fallbackDefaults);
    }

    readonly Action<Action>? m_mainThread;

    /// <summary>A store over the current scene's service.</summary>
    public RemoteConfigStore()
        : this(static () => Scene.HasCurrent ? Scene.Current.Services.RemoteConfig : null)
    {
    }

    IRemoteConfigService? Service => m_serviceSource();

    /// <summary>Registers the defaults with the service and turns developer mode off; an absent table does nothing.</summary>
    public void SetupDefaultConfigs(IReadOnlyDictionary<string, object>? defaults)
    {
        if (defaults == null) return;
        lock (m_lock) m_defaults = new Dictionary<string, object>(defaults);
        var service = Service;
        if (service == null) return;
        try
        {
            service.SetDefaults(defaults);
            service.Settings = service.Settings with { IsDeveloperMode = false };
        }
        catch (Exception e)
        {
            PlatformLog.Error($"Remote config defaults could not be registered: {e.Message}");
        }
    }

    /// <summary>Fetches the remote values, always from the source (cache expiration zero).</summary>
    public void FetchData(Action? fetchSuccessCallback)
    {
        m_FetchSuccessCallback = fetchSuccessCallback;
        PlatformLog.Info("Fetching data...");
        var service = Service;
        if (service == null)
        {
            PlatformLog.Error("Remote config cannot fetch: this run has no remote configuration service.");
            return;
        }
        lock (m_lock) m_fetchService = service;

        Task fetch;
        try
        {
            fetch = service.FetchAsync(TimeSpan.Zero);
        }
        catch (Exception e)
        {
            // A service that throws instead of returning a failed task is treated as one.
            fetch = Task.FromException(e);
        }
        // Attached without a main-thread requirement: it may run on the service's own thread.
        // A fetch already done (on the frame clock) is taken at once, in this frame.
        fetch.ContinueWith(FetchComplete, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Logs how the fetch ended and, when it succeeded, activates the fetched values. Any thread.</summary>
    public void FetchComplete(Task fetchTask)
    {
        ArgumentNullException.ThrowIfNull(fetchTask);
        try
        {
            if (fetchTask.IsCanceled) PlatformLog.Info("Fetch canceled.");
            else if (fetchTask.IsFaulted) PlatformLog.Error("Fetch encountered an error.");
            else if (fetchTask.IsCompleted) PlatformLog.Info("Fetch completed successfully!");

            IRemoteConfigService? service;
            lock (m_lock) service = m_fetchService;
            if (service == null) return;

            var info = service.Info;
            switch (info.LastFetchStatus)
            {
                case LastFetchStatus.Success:
                    if (m_mainThread != null) m_mainThread(() => Activate(service, info));
                    else Activate(service, info);
                    break;
                case LastFetchStatus.Failure:
                    switch (info.LastFetchFailureReason)
                    {
                        case FetchFailureReason.Throttled:
                            PlatformLog.Warning("Fetch throttled until " + Moment(info.ThrottledEndTime));
                            break;
                        case FetchFailureReason.Error:
                            PlatformLog.Error("Fetch failed for unknown reason");
                            break;
                    }
                    break;
                case LastFetchStatus.Pending:
                    PlatformLog.Info("Latest Fetch call still pending.");
                    break;
            }
        }
        catch (Exception e)
        {
            // Nobody waits on this continuation, so an error here would vanish unseen.
            PlatformLog.Error($"Remote config fetch completion failed: {e.GetType().Name}: {e.Message}");
        }
    }

    void Activate(IRemoteConfigService service, ConfigInfo info)
    {
        try
        {
            service.ActivateFetched();
            PlatformLog.Info(string.Format(CultureInfo.InvariantCulture,
                "Remote data loaded and ready (last fetch time {0}).", Moment(info.FetchTime)));
            m_FetchSuccessCallback?.Invoke();
        }
        catch (Exception e)
        {
            PlatformLog.Error($"Remote config activation failed: {e.GetType().Name}: {e.Message}");
        }
    }

    /// <summary>The service's current value for <paramref name="key"/>; without a service, the registered default.</summary>
    public ConfigValue GetValues(string key)
    {
        var service = Service;
        if (service != null) return service.GetValue(key);
        lock (m_lock)
        {
            return m_defaults != null && m_defaults.TryGetValue(key, out var value)
                ? new ConfigValue(ConfigText.Of(value))
                : new ConfigValue(null);
        }
    }

    static string Moment(DateTime moment) =>
        moment.Kind == DateTimeKind.Utc
            ? moment.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture)
            : moment.ToString("yyyy-MM-dd'T'HH:mm:ss", CultureInfo.InvariantCulture);
}
