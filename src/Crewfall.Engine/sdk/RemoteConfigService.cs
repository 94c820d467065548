using System.Globalization;

namespace Crewfall.Platform.Services;

/// <summary>Whether the remote-configuration service can run on this machine.</summary>
public enum DependencyStatus
{
    Available = 0,
    UnavailableDisabled = 1,
    UnavailableInvalid = 2,
    UnavailableMissing = 3,
    UnavailablePermission = 4,
    UnavailableUpdaterequired = 5,
    UnavailableUpdating = 6,
    UnavailableOther = 7,
}

/// <summary>The start-up check of the service; it reports asynchronously.</summary>
public interface IDependencyChecker
{
    Task<DependencyStatus> CheckAndFixDependenciesAsync();
}

public enum LastFetchStatus
{
    Success = 0,
    Failure = 1,
    Pending = 2,
}

public enum FetchFailureReason
{
    Invalid = 0,
    Throttled = 1,
    Error = 2,
}

public sealed record ConfigInfo(LastFetchStatus LastFetchStatus, FetchFailureReason LastFetchFailureReason, DateTime FetchTime, DateTime ThrottledEndTime);

public sealed record ConfigSettings(bool IsDeveloperMode);

/// <summary>A value of the service, as text, read back as a number on demand.</summary>
public readonly record struct ConfigValue(string? StringValue)
{
    public bool HasValue => StringValue != null;

    public double DoubleValue =>
        double.TryParse(StringValue, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) ? d : 0d;

    public long LongValue => (long)DoubleValue;
}

/// <summary>The remote-configuration service: defaults, a fetch that completes as a task, activation, lookups.</summary>
public interface IRemoteConfigService
{
    void SetDefaults(IReadOnlyDictionary<string, object> defaults);
    ConfigSettings Settings { get; set; }
    /// <summary>Fetches the remote values; the task ends cancelled, failed or completed, on any thread.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);
    ConfigInfo Info { get; }
    bool ActivateFetched();
    ConfigValue GetValue(string key);
}
