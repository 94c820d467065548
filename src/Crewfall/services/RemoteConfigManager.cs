using Crewfall.Core;
using System.Globalization;
using Crewfall.Platform;
using Crewfall.Platform.Services;

namespace Crewfall.Services;

/// <summary>
/// The game's front for the remote-configuration service. On its first frame it registers the
/// defaults, asks whether the service can run (the answer comes back on the main thread) and,
/// if it can, fetches the remote values once. Lookups answer at once: the default until a
/// fetched value has been activated.
/// </summary>
public sealed class RemoteConfigManager : Behaviour
{
    public static RemoteConfigManager? m_Instance
    {
        get => InstanceSlots.CurrentOrNull?.RemoteConfigManager;
        set => InstanceSlots.Current.RemoteConfigManager = value;
    }

    public const string key_ads_min_time_config = "ads_min_time_config";
    public const string key_ads_min_time_config_tier2 = "ads_min_time_config_tier2";
    public const string key_ads_min_level_config = "ads_min_level_config";
    public const string key_ads_min_level_config_tier2 = "ads_min_level_config_tier2";

    /// <summary>The layer that talks to the service, made with the manager.</summary>
    public readonly RemoteConfigStore m_remoteConfigStore;

    /// <summary>What the service's start-up check reported; "unavailable, other" until it reports.</summary>
    public DependencyStatus dependencyStatus = DependencyStatus.UnavailableOther;

    public RemoteConfigManager()
    {
        // The service of the manager's own scene, whichever scene is current when it is asked.
        // Fetched values become active on its main thread, with the frame's queued work.
        m_remoteConfigStore = new RemoteConfigStore(() => SceneObject?.Scene.Services.RemoteConfig, DefaultConfigs(), activate =>
        {
            if (SceneObject?.Scene is { } scene) scene.Dispatcher.Enqueue(activate);
            else activate();
        });
    }

    /// <summary>
    /// The manager of the current scene. When none exists a new object is made for it; that
    /// manager registers its defaults on its first frame, so until then lookups get what the
    /// service has for a key without a default (the defaults themselves when the run has no service).
    /// </summary>
    public static RemoteConfigManager Instance
    {
        get
        {
            if (IsLive(m_Instance)) return m_Instance!;
            m_Instance = FindInCurrentScene() ?? new SceneObject("RemoteConfigManager").AddComponent<RemoteConfigManager>();
            return m_Instance;
        }
    }

    protected internal override void Awake() => m_Instance = this;

    protected internal override void Start()
    {
        // The slots are emptied when the game's scene is built; a manager placed before that claims its slot again.
        if (!IsLive(m_Instance)) m_Instance = this;
        SetupDefaultConfigs();
        CheckDependencies();
    }

    /// <summary>The largest value of the four advert keys that is taken as it is.</summary>
    public const double MaxConfigValue = 1_000_000;

    // The values already warned about, so that a bad remote value is told once, not at every advert.
    readonly HashSet<string> m_warned = new(StringComparer.Ordinal);

    /// <summary>
    /// The service's current value for a key; not cached. The four advert keys are numbers of
    /// seconds or levels: a remote value that is not a number from 0 to <see cref="MaxConfigValue"/>
    /// (a text, a negative number, 1e309) gives the key's default instead, with a warning the first time.
    /// </summary>
    public ConfigValue GetConfigValue(string key)
    {
        var value = m_remoteConfigStore.GetValues(key);
        if (value.StringValue is not string text || !s_defaults.TryGetValue(key, out int fallback)) return value;
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double number)
            && double.IsFinite(number) && number >= 0 && number <= MaxConfigValue)
        {
            return value;
        }
        if (m_warned.Add(key + "=" + text))
        {
            PlatformLog.Warning($"The remote config value of \"{key}\" is '{text}', not a number from 0 to {MaxConfigValue.ToString(CultureInfo.InvariantCulture)}; its default {fallback.ToString(CultureInfo.InvariantCulture)} is used instead.");
        }
        return new ConfigValue(fallback.ToString(CultureInfo.InvariantCulture));
    }

    public void FetchData(Action? successCallback) => m_remoteConfigStore.FetchData(successCallback);

    /// <summary>Registers the four defaults (32-bit integers) with the service.</summary>
    public void SetupDefaultConfigs() => m_remoteConfigStore.SetupDefaultConfigs(DefaultConfigs());

    static readonly Dictionary<string, int> s_defaults = new(StringComparer.Ordinal)
    {
        [key_ads_min_time_config] = 45,
        [key_ads_min_time_config_tier2] = 30,
        [key_ads_min_level_config] = 0,
        [key_ads_min_level_config_tier2] = 4,
    };

    /// <summary>The remote keys and their defaults.</summary>
    public static Dictionary<string, object> DefaultConfigs() => s_defaults.ToDictionary(e => e.Key, e => (object)e.Value, StringComparer.Ordinal);

    void CheckDependencies()
    {
        var scene = SceneObject.Scene;
        // Captured here: the check reports on another thread, and by then another scene may be current.
        var dispatcher = scene.Dispatcher;
        var checker = scene.Services.Dependencies;

        Task<DependencyStatus> check;
        if (checker == null)
        {
            check = Task.FromResult(DependencyStatus.UnavailableMissing);
        }
        else
        {
            try { check = checker.CheckAndFixDependenciesAsync(); }
            catch (Exception e) { check = Task.FromException<DependencyStatus>(e); }
        }

        check.ContinueWith(done =>
        {
            DependencyStatus status = done.IsCompletedSuccessfully ? done.Result : DependencyStatus.UnavailableOther;
            string? failure = done.IsFaulted ? done.Exception!.GetBaseException().Message
                : done.IsCanceled ? "the check was cancelled" : null;
            dispatcher.Enqueue(() => OnDependenciesChecked(status, failure));
        }, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    // Main thread.
    void OnDependenciesChecked(DependencyStatus status, string? failure)
    {
        if (SceneObject.IsDestroyed) return;
        dependencyStatus = status;
        if (status == DependencyStatus.Available)
        {
            PlatformLog.Info("Remote config service started.");
            FetchData(() => PlatformLog.Info("Remote Config Callback"));
        }
        else
        {
            string line = "Could not resolve all remote config dependencies: " + status;
            PlatformLog.Error(failure == null ? line : $"{line} ({failure})");
        }
    }

    static bool IsLive(RemoteConfigManager? manager) =>
        manager?.SceneObject != null
        && !manager.SceneObject.IsDestroyed
        && Scene.HasCurrent
        && ReferenceEquals(manager.SceneObject.Scene, Scene.Current);

    static RemoteConfigManager? FindInCurrentScene()
    {
        if (!Scene.HasCurrent) return null;
        var objects = Scene.Current.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var found = objects[i].GetComponent<RemoteConfigManager>();
            if (found != null && !objects[i].IsDestroyed) return found;
        }
        return null;
    }
}
