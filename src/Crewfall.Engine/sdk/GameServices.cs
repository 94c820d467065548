using Crewfall.Platform.Storage;

namespace Crewfall.Platform.Services;

/// <summary>The outside services of a run, set by the host before the scene wakes.</summary>
public sealed class GameServices
{
    public IKeyValueStore Store { get; set; } = new MemoryKeyValueStore();
    /// <summary>How saves reach <see cref="Store"/>: save groups, and failures told to the player.</summary>
    public ProgressSaves Saves { get; } = new();
    public IAdvertisingSdk? Ads { get; set; }
    public IRemoteConfigService? RemoteConfig { get; set; }
    public IDependencyChecker? Dependencies { get; set; }
    public IAnalyticsService? Analytics { get; set; }
    public ISocialSdk? Social { get; set; }
}
