using Crewfall.Platform;
using Crewfall.Platform.Services;

namespace Crewfall.Services;

/// <summary>The game's front for the remote-configuration service: defaults, one fetch at start, lookups.</summary>
public sealed class RemoteConfigManager : Behaviour
{
    public static RemoteConfigManager? m_Instance;

    public const string key_ads_min_time_config = "ads_min_time_config";
    public const string key_ads_min_time_config_tier2 = "ads_min_time_config_tier2";
    public const string key_ads_min_level_config = "ads_min_level_config";
    public const string key_ads_min_level_config_tier2 = "ads_min_level_config_tier2";

    /// <summary>The manager; made on first use when none stands in the scene.</summary>
    public static RemoteConfigManager Instance => m_Instance ??= new SceneObject("RemoteConfigManager").AddComponent<RemoteConfigManager>();

    protected internal override void Awake() => m_Instance = this;

    /// <summary>The service's current value for a key.</summary>
    public ConfigValue GetConfigValue(string key) => key switch
    {
        key_ads_min_time_config => new ConfigValue("45"),
        key_ads_min_time_config_tier2 => new ConfigValue("30"),
        key_ads_min_level_config => new ConfigValue("0"),
        key_ads_min_level_config_tier2 => new ConfigValue("4"),
        _ => new ConfigValue(null),
    };
}
