/*
 * Tests the offline remote config service on its own, with a JSON file in a temporary folder as
 * the remote side. The order of calls matters: SetDefaults supplies fallbacks, FetchAsync reads
 * the file, and only ActivateFetched makes the fetched values visible to GetValue. The remaining
 * tests cover the dependency status, which can be forced through the constructor or named in an
 * environment variable.
 */
using Crewfall.Platform.Services;
using Crewfall.Platform.Offline;
using Crewfall.Tests.Platform.Storage;
using Xunit;

namespace Crewfall.Tests.Services.Remote;

/// <summary>The offline service: values from the file, kept apart until activated; the forced start-up status.</summary>
public sealed class LocalRemoteConfigServiceTests : IDisposable
{
    readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// Sets defaults for two keys but does not fetch, so until a test fetches and activates,
    /// lookups answer 45 and 0. The caller disposes the service.
    /// </summary>
    LocalRemoteConfigService ServiceWithFile(string json)
    {
        File.WriteAllText(m_folder.File(LocalRemoteConfigService.FileName), json);
        var service = new LocalRemoteConfigService(m_folder.Path, fetchDelay: TimeSpan.Zero);
        service.SetDefaults(new Dictionary<string, object> { ["ads_min_time_config"] = 45, ["ads_min_level_config"] = 0 });
        return service;
    }

    [Fact]
    public async Task FetchedValuesWaitForActivation()
    {
        using var service = ServiceWithFile("""{ "ads_min_time_config": 60 }""");

        await service.FetchAsync(TimeSpan.Zero);

        Assert.Equal(LastFetchStatus.Success, service.Info.LastFetchStatus);
        // The fetch has succeeded, but lookups still give the default of 45.
        Assert.Equal(45, service.GetValue("ads_min_time_config").DoubleValue);
        Assert.True(service.ActivateFetched());
        Assert.Equal(60, service.GetValue("ads_min_time_config").DoubleValue);
        // Nothing new is waiting after the first activation, so the second returns false and
        // leaves 60 in place.
        Assert.False(service.ActivateFetched());
        Assert.Equal(60, service.GetValue("ads_min_time_config").DoubleValue);
    }

    [Fact]
    public async Task EveryKeyOfTheFileIsKeptAsText()
    {
        // Strict JSON allows neither the comment nor the trailing comma; the service accepts both.
        using var service = ServiceWithFile("""
            {
              // hand-edited files may carry notes
              "ads_min_time_config": 2.5,
              "ads_min_level_config": null,
              "banner_text": "Hello \"crew\"",
              "flag": true,
              "tiers": [1, 2],
            }
            """);

        await service.FetchAsync(TimeSpan.Zero);
        service.ActivateFetched();

        Assert.Equal("2.5", service.GetValue("ads_min_time_config").StringValue);
        Assert.Equal("0", service.GetValue("ads_min_level_config").StringValue); // null: no remote value, the default stands
        Assert.Equal("Hello \"crew\"", service.GetValue("banner_text").StringValue);
        Assert.Equal("true", service.GetValue("flag").StringValue);
        // An array keeps the text it has in the file, including the space after the comma.
        Assert.Equal("[1, 2]", service.GetValue("tiers").StringValue);
        Assert.False(service.GetValue("no_such_key").HasValue);
        // An unknown key reads as 0, the same as a real zero, so callers must look at HasValue to
        // tell them apart.
        Assert.Equal(0, service.GetValue("no_such_key").DoubleValue);
    }

    [Fact]
    public async Task FailedFetchKeepsTheValuesActivatedBefore()
    {
        using var service = ServiceWithFile("""{ "ads_min_time_config": 60 }""");
        await service.FetchAsync(TimeSpan.Zero);
        service.ActivateFetched();
        var firstFetch = service.Info.FetchTime;

        // The file is read again on each fetch, so breaking it now makes the second fetch fail.
        File.WriteAllText(m_folder.File(LocalRemoteConfigService.FileName), "{ nope");
        // The failure reaches the caller through the task; the exact exception type is left open.
        await Assert.ThrowsAnyAsync<Exception>(() => service.FetchAsync(TimeSpan.Zero));

        // Only the status and the reason change. The fetch time stays that of the last successful
        // fetch.
        Assert.Equal(new ConfigInfo(LastFetchStatus.Failure, FetchFailureReason.Error, firstFetch, DateTime.MinValue), service.Info);
        // A failed fetch leaves nothing to activate, so the earlier 60 survives.
        Assert.False(service.ActivateFetched());
        Assert.Equal(60, service.GetValue("ads_min_time_config").DoubleValue);
    }

    /// <summary>
    /// Short words and enum names are accepted, with spaces and letter case ignored. A number such
    /// as "3" is refused, although Enum.TryParse alone would take it, and unknown text falls back
    /// to Available.
    /// </summary>
    [Theory]
    [InlineData("available", true, DependencyStatus.Available)]
    [InlineData("unavailable", true, DependencyStatus.UnavailableOther)]
    [InlineData("  Unavailable ", true, DependencyStatus.UnavailableOther)]
    [InlineData("missing", true, DependencyStatus.UnavailableMissing)]
    [InlineData("UnavailableUpdating", true, DependencyStatus.UnavailableUpdating)]
    [InlineData("3", false, DependencyStatus.Available)]
    [InlineData("offline", false, DependencyStatus.Available)]
    public void StatusSettingIsReadByName(string text, bool known, DependencyStatus expected)
    {
        Assert.Equal(known, LocalRemoteConfigService.TryParseStatus(text, out _));
        // The lookup is passed in as a function, so the test does not have to change the
        // environment of the whole process.
        var fromEnvironment = LocalRemoteConfigService.StatusFromEnvironment(name => name == "CREWFALL_REMOTE_CONFIG" ? text : null);
        Assert.Equal(expected, fromEnvironment);
    }

    [Fact]
    public async Task CheckReportsTheForcedStatus()
    {
        using var service = new LocalRemoteConfigService(m_folder.Path, DependencyStatus.UnavailableDisabled);
        Assert.Equal(DependencyStatus.UnavailableDisabled, await service.CheckAndFixDependenciesAsync());
        // An unset variable means Available.
        Assert.Equal(DependencyStatus.Available, LocalRemoteConfigService.StatusFromEnvironment(_ => null));
    }
}
