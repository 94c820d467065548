using Crewfall.Content.Ads;
using System.Runtime.CompilerServices;
using Crewfall.Platform;
using Crewfall.Platform.Storage;
using Crewfall.Services;
using Crewfall.Platform.Offline;

namespace Crewfall.Hosting;

/// <summary>How the adverts of a run are set up; tests force what they need.</summary>
public sealed record AdsOptions
{
    /// <summary>The network's settings, used as given (no file, no environment); read from ads.json and the environment when not given.</summary>
    public AdNetworkSettings? Settings { get; init; }

    /// <summary>Reads environment variables; the process's own when not given.</summary>
    public Func<string, string?>? Environment { get; init; }
}

/// <summary>The adverts of one run: the local network, the overlay the player sees, and the ad controller.</summary>
public sealed class InstalledAds : IDisposable
{
    internal InstalledAds(LocalAdNetwork network, AdOverlay overlay, AdController controller)
    {
        Network = network;
        Overlay = overlay;
        Controller = controller;
    }

    public LocalAdNetwork Network { get; }
    public AdOverlay Overlay { get; }
    public AdController Controller { get; }
    public bool IsDisposed { get; private set; }

    /// <summary>Stops the network: nothing more is raised. Safe to call more than once.</summary>
    public void Dispose()
    {
        if (IsDisposed) return;
        IsDisposed = true;
        Network.Dispose();
    }
}

/// <summary>Puts the adverts into a scene.</summary>
public static class AdsSetup
{
    static readonly ConditionalWeakTable<Scene, InstalledAds> s_installed = new();
    static readonly object s_gate = new();

    /// <summary>
    /// Installs into <paramref name="scene"/> the local advertising network (settings from ads.json
    /// in the config folder and the CREWFALL_ADS_* environment variables; its random source seeded
    /// from <paramref name="seed"/>), the advert overlay canvas and the <see cref="AdController"/>,
    /// which starts the network on the scene's next first-frame pass. The network's time follows
    /// the frames (each frame's real step, in a window too), unless the settings say otherwise.
    /// Call it after the game's scene is built (building the scene empties the controllers' slots;
    /// the controller claims its slot again on its first frame either way). A scene that already has the adverts gets the same set back.
    /// </summary>
    public static InstalledAds Install(Scene scene, DataPaths paths, ulong seed) => Install(scene, paths, seed, null);

    public static InstalledAds Install(Scene scene, DataPaths paths, ulong seed, AdsOptions? options)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(paths);
        lock (s_gate)
        {
            if (s_installed.TryGetValue(scene, out var existing) && !existing.IsDisposed) return existing;

            var settings = options?.Settings ?? AdNetworkSettings.Read(paths.ConfigDir, options?.Environment);
            // Frames in a window too (moved by each frame's real step): the network's events then come
            // in the same frames when a level is played again, so a recording plays back the same.
            if (settings.Clock == AdClock.Auto) settings = settings with { Clock = AdClock.Frames };

            var dispatcher = scene.Dispatcher;
            var network = new LocalAdNetwork(settings, AdSeed(seed), dispatcher.Enqueue, () => scene.Screen.Width, () => scene.Screen.Height);
            scene.Services.Ads = network;

            scene.MakeCurrent();
            AdOverlay overlay;
            AdController controller;
            using (scene.Building())
            {
                overlay = AdOverlayBuilder.Build(network, driveNetwork: settings.Clock == AdClock.Frames);
                controller = new SceneObject("AdController").AddComponent<AdController>();
                controller.m_BannerBar = overlay.m_BannerBar;
                controller.m_Canvas = overlay.m_Canvas;
            }
            PlatformLog.Info($"advertising: {network}");

            var installed = new InstalledAds(network, overlay, controller);
            s_installed.AddOrUpdate(scene, installed);
            return installed;
        }
    }

    /// <summary>The adverts installed in <paramref name="scene"/>, if any.</summary>
    public static InstalledAds? Find(Scene scene)
    {
        lock (s_gate) return s_installed.TryGetValue(scene, out var found) && !found.IsDisposed ? found : null;
    }

    /// <summary>The network's own stream, apart from the game's but fixed by the run's seed.</summary>
    static ulong AdSeed(ulong seed) => unchecked(seed * 0x9E3779B97F4A7C15UL + 0xAD5EEDUL);
}
