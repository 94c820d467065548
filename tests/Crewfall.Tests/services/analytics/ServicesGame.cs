using Crewfall.Hosting;
using Crewfall.Platform.Offline;
using Crewfall.Platform.Services;
using Crewfall.Platform.Storage;
using Crewfall.Tests.Game;

namespace Crewfall.Tests.Services.Analytics;

/// <summary>The real game, headless, with the offline services installed in its scene.</summary>
internal sealed class ServicesGame : IDisposable
{
    ServicesGame(GameFixture game, InstalledServices services)
    {
        Game = game;
        Services = services;
    }

    public GameFixture Game { get; }
    public InstalledServices Services { get; }
    public DataPaths Paths => Game.Host.Game.Paths;

    /// <summary>
    /// Starts the game with stored progress from <paramref name="prepare"/> and, if given, a remote
    /// config file, both written before the game starts.
    /// </summary>
    public static ServicesGame Start(Action<IKeyValueStore>? prepare = null, string? remoteConfigJson = null)
    {
        var game = GameFixture.Start(prepare: store =>
        {
            prepare?.Invoke(store);
            if (remoteConfigJson != null)
            {
                // The fixture keeps everything under one folder: progress in it, settings in its "config".
                string dataDir = Path.GetDirectoryName(((SqliteKeyValueStore)store).DatabasePath)!;
                var paths = DataPaths.Under(dataDir);
                File.WriteAllText(Path.Combine(paths.ConfigDir, LocalRemoteConfigService.FileName), remoteConfigJson);
            }
        });
        try
        {
            // When the host installs the services itself, this hands back the host's set.
            var services = ServicesSetup.Install(game.Scene, game.Host.Game.Paths,
                new ServiceOptions { FetchDelay = TimeSpan.Zero, RemoteConfigStatus = DependencyStatus.Available });
            return new ServicesGame(game, services);
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    public void Dispose()
    {
        Services.Dispose();
        Game.Dispose();
    }
}
