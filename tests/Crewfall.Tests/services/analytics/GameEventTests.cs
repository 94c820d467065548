/*
 * Starts the headless game with its offline services and checks which analytics events its actions
 * leave in the log. Each test prepares stored progress or a remote config file before the game
 * starts, drives the game, and then reads the results. Events are read through Written, which
 * flushes the service first. The last test follows a remote config value from its file to the
 * lookup that the game uses.
 */
using Crewfall.Core;
using Crewfall.Platform.Offline;
using Crewfall.Tests.Services.Remote;
using Xunit;
using RemoteConfigManager = Crewfall.Services.RemoteConfigManager;

namespace Crewfall.Tests.Services.Analytics;

/// <summary>The real game's events, through its scene's services, into the event log.</summary>
public sealed class GameEventTests
{
    /// <summary>
    /// The service gathers events in batches, so without the Flush the newest ones might not be in
    /// the log yet.
    /// </summary>
    static IReadOnlyList<EventRecord> Written(ServicesGame run)
    {
        run.Services.Analytics.Flush();
        return run.Services.Analytics.Log!.ReadLast(100);
    }

    static string[] Names(ServicesGame run) => Written(run).Select(e => e.Name).ToArray();

    /// <summary>
    /// The bonus number comes from the count of opened levels: in BONUS_3, 10 gives 0 while 20 and
    /// 39 both give 1. NORMAL ignores that count and uses the current level, 3.
    /// </summary>
    [Theory]
    [InlineData(LevelMode.BONUS_3, 20, "play_level_bonus_3_1")]
    [InlineData(LevelMode.BONUS_3, 10, "play_level_bonus_3_0")]
    [InlineData(LevelMode.BONUS_3, 39, "play_level_bonus_3_1")]
    [InlineData(LevelMode.BONUS_1, 5, "play_level_bonus_1_1")]
    [InlineData(LevelMode.BONUS_1, 4, "play_level_bonus_1_0")]
    [InlineData(LevelMode.BONUS_2, 30, "play_level_bonus_2_2")]
    [InlineData(LevelMode.NORMAL, 12, "play_level_3")]
    public void StartButtonLogsThePlayEventOfTheMode(LevelMode mode, int levelsOpened, string expected)
    {
        using var run = ServicesGame.Start(prepare: store =>
        {
            store.SetInt(PlayerOptions.str_LevelOpen, levelsOpened);
            store.SetInt(PlayerOptions.str_currentLevel, 3);
        });
        var game = run.Game.Game;
        Assert.Equal(3, game.m_currentLevel);
        // The mode is set before CreateLevel and the click, so both run with it in place.
        game.m_levelMode = mode;
        game.CreateLevel();

        run.Game.Ui.OnClickStart();

        // Exactly one event also means that starting the game and creating the level logged
        // nothing.
        Assert.Equal([expected], Names(run));
    }

    [Fact]
    public void WinningLevelTwelveLogsItsCompletionEventsInOrderWithTheParameter()
    {
        using var run = ServicesGame.Start(prepare: store =>
        {
            store.SetInt(PlayerOptions.str_LevelOpen, 13);
            store.SetInt(PlayerOptions.str_currentLevel, 12);
        });
        var game = run.Game.Game;
        run.Game.Play();
        // Marks the whole crew and calls the completion check directly, so the win does not depend
        // on playing the level.
        foreach (var crewmate in game.m_listCrewmate) crewmate.m_checkDeath = true;
        game.CheckComplete();
        run.Game.Seconds(2f);

        // Adds the parameter only where an event has one, so a stray or missing parameter changes
        // the text compared.
        var names = Written(run)
            .Select(e => e.ParameterName == null ? e.Name : $"{e.Name} {e.ParameterName}={e.ParameterValue}").ToArray();
        Assert.Equal(["play_level_12", "complete_level_12", "level_completed level=12"], names);
    }

    [Fact]
    public void GameReadsTheRemoteMinimumOnceFetched()
    {
        // Created before the game starts, so that no start-up message is missed.
        using var log = new LogCapture();
        using var run = ServicesGame.Start(remoteConfigJson: """{ "ads_min_time_config": 60 }""");

        // Both conditions are needed: the fetch status can turn to Success before the callback has
        // run and the values are active.
        Wait.Until(() => run.Services.RemoteConfig.Info.LastFetchStatus == Crewfall.Platform.Services.LastFetchStatus.Success
                && log.Has("Remote Config Callback"), run.Game.Scene, "the remote values");

        Assert.Same(run.Services.Manager, RemoteConfigManager.Instance);
        Assert.Equal(60, RemoteConfigManager.Instance.GetConfigValue(RemoteConfigManager.key_ads_min_time_config).DoubleValue);
        // The file does not mention this key, so its default of 30 stands.
        Assert.Equal(30, RemoteConfigManager.Instance.GetConfigValue(RemoteConfigManager.key_ads_min_time_config_tier2).DoubleValue);
        Assert.True(File.Exists(Path.Combine(run.Paths.ConfigDir, LocalRemoteConfigService.FileName)));
    }
}
