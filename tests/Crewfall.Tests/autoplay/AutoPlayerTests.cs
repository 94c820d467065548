/*
 * Runs the built-in player through real games and judges it by its own counters and the saved
 * state it leaves behind. Each test starts a fixture, hands play over with StartAutoplay, then
 * steps frames in batches of 60 until its goal or a frame limit is reached. Reaching the limit
 * only ends the loop, so the asserts after it decide the result.
 */
using Crewfall.Autoplay;
using Crewfall.Hosting;
using Crewfall.Tests.Game;
using Xunit;
using Xunit.Abstractions;

namespace Crewfall.Tests.Autoplay;

public class AutoPlayerTests(ITestOutputHelper output)
{
    [Fact]
    public void The_built_in_player_wins_three_levels_of_a_fresh_install()
    {
        using var game = GameFixture.Start();
        var player = game.Host.StartAutoplay(watchVideos: false);
        for (int frame = 0; frame < 12_000 && player.Won < 3; frame += 60) game.Frames(60);
        output.WriteLine(player.Summary);
        Assert.True(player.Won >= 3, player.Summary);
    }

    [Fact]
    public void The_built_in_player_shops_between_levels_and_fights_the_boss_when_it_is_offered_then_opens_the_chest()
    {
        using var game = GameFixture.Start(prepare: s =>
        {
            s.SetInt("CurrentLevel", 1);
            s.SetInt("LevelOpen", 2);
            s.SetInt("Coin", 1200);
            s.SetString("DateTime", "2026-01-01T11:00:00");
        });
        var player = game.Host.StartAutoplay(watchVideos: true);
        // Both goals must hold at once: two purchases alone do not end the run while hat 1 is
        // still locked.
        for (int frame = 0; frame < 30_000 && !(player.Bought >= 2 && Crewfall.Core.PlayerOptions.GetCanUseHat(1)); frame += 60) game.Frames(60);
        output.WriteLine(player.Summary);
        Assert.True(player.Bought >= 2, player.Summary);
        Assert.Equal(1, Crewfall.Core.PlayerOptions.GetIdKnife());
        Assert.True(Crewfall.Core.PlayerOptions.GetColorCanUse(3) != 0, "no colour was bought");
        // The popup's fight was won and its chest opened: a hat, and the next wait.
        Assert.True(Crewfall.Core.PlayerOptions.GetCanUseHat(1), player.Summary);
        Assert.Equal(1, Crewfall.Platform.Prefs.GetInt("BossLevel"));
        Assert.EndsWith(", bought " + player.Bought, player.Summary);
    }
}
