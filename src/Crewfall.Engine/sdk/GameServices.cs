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
    /// <summary>Saves replays of the levels played (the pause panel's button); null when the run records none.</summary>
    public IReplayKeeper? Replays { get; set; }
}

/// <summary>What became of a request to save a replay: the file written, or why none was.</summary>
public readonly record struct ReplaySaved(string? Path, string? Problem);

/// <summary>The run's replays, as the game's screens ask for them.</summary>
public interface IReplayKeeper
{
    /// <summary>Saves the replay of the last level (the one being played once play has begun in it) into the data folder.</summary>
    ReplaySaved SaveLastLevel();
}
