/*
 * Installs the services into a scene before GameScene.Build runs, then checks what the scene and
 * the log show. One test passes the dependency status directly, the other supplies it through an
 * environment lookup. The status arrives some time after Install returns, so both tests poll with
 * Wait.Until before asserting anything that depends on it.
 */
using Crewfall.Hosting;
using Crewfall.Content;
using Crewfall.Platform.Offline;
using Crewfall.Platform;
using Crewfall.Platform.Services;
using Crewfall.Platform.Storage;
using Crewfall.Services;
using Crewfall.Tests.Platform.Storage;
using Xunit;

namespace Crewfall.Tests.Services.Remote;

/// <summary>Installing the services the way the host does: before the game's objects are built.</summary>
public sealed class ServicesSetupTests : IDisposable
{
    readonly TempFolder m_folder = new();
    readonly LogCapture m_log = new();

    public void Dispose()
    {
        // The instance is static and would outlive this test's scene, so it is cleared for
        // whichever test runs next.
        RemoteConfigManager.m_Instance = null;
        m_log.Dispose();
        m_folder.Dispose();
    }

    [Fact]
    public void ServicesInstalledBeforeTheBuildServeTheWholeGame()
    {
        var scene = new Scene(3, new ManualClock(new DateTime(2026, 12, 23, 6, 0, 0))) { RethrowErrors = true };
        var paths = DataPaths.Under(m_folder.Path);
        using var services = ServicesSetup.Install(scene, paths, new ServiceOptions { RemoteConfigStatus = DependencyStatus.UnavailableDisabled });
        GameScene.Build(scene, GameData.Load(GameData.DefaultDirectory));

        Assert.Same(services.RemoteConfig, scene.Services.RemoteConfig);
        // One object fills both roles, so the scene reads config values and dependency status from
        // the same source.
        Assert.Same(services.RemoteConfig, scene.Services.Dependencies);
        Assert.Same(services.Analytics, scene.Services.Analytics);
        Assert.True(services.Social.IsInitialized);
        Assert.Equal(LogLevel.Info, m_log.Single("Social network ready (offline; nothing is shared).").Level);

        Wait.Until(() => services.Manager.dependencyStatus == DependencyStatus.UnavailableDisabled, scene, "the dependency report");
        Assert.Same(services.Manager, RemoteConfigManager.m_Instance);
        Assert.Single(scene.Objects, o => o.GetComponent<RemoteConfigManager>() != null);
        // The key still yields 45 although the dependencies were reported unavailable.
        Assert.Equal(45, RemoteConfigManager.Instance.GetConfigValue(RemoteConfigManager.key_ads_min_time_config).DoubleValue);

        // A second Initialize must not log again; Assert.Single fails on two ready messages.
        services.Social.Initialize();
        Assert.Single(m_log.Messages, m => m.StartsWith("Social network ready", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(paths.StateDir, "events.db")));
    }

    [Fact]
    public void StatusComesFromTheEnvironmentWhenNotGiven()
    {
        var scene = new Scene();
        // RemoteConfigStatus is left unset, so the lookup decides. "unavailable" comes out as
        // UnavailableOther, not the UnavailableDisabled used in the other test.
        using var services = ServicesSetup.Install(scene, DataPaths.Under(m_folder.Path),
            new ServiceOptions { Environment = name => name == "CREWFALL_REMOTE_CONFIG" ? "unavailable" : null });

        Wait.Until(() => m_log.Has("Could not resolve all remote config dependencies: UnavailableOther"), scene, "the dependency report");
        // Checked only after the report is logged; any earlier, the missing message would prove
        // nothing.
        Assert.False(m_log.Has("Fetching data..."));
    }
}
