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
    public void The_built_in_player_allocates_nothing_while_it_plays_a_level_taps_included()
    {
        using var game = GameFixture.Start();
        var player = new Crewfall.Autoplay.AutoPlayer(game.Host.Scene, game.Host.Game.Data.Map, watchVideos: false, Crewfall.Autoplay.Persona.Careful, seed: 1);
        long bytes = 0;
        int measured = 0, tapsBefore = 0;
        for (int frame = 0; frame < 9_000; frame++)
        {
            game.Host.Clock.Advance(TimeSpan.FromSeconds(Crewfall.Hosting.HeadlessHost.FrameTime));
            bool playing = Crewfall.Core.GameControl.Instance?.m_checkPlay == true;
            long before = GC.GetAllocatedBytesForCurrentThread();
            player.BeforeFrame();
            long made = GC.GetAllocatedBytesForCurrentThread() - before;
            // The first level grows what is kept for good (its lists reach their size).
            if (player.Won >= 1 && playing)
            {
                if (measured == 0) tapsBefore = player.Taps;
                bytes += made;
                measured++;
            }
            game.Host.Game.Step(Crewfall.Hosting.HeadlessHost.FrameTime);
        }
        output.WriteLine(player.Summary);
        Assert.True(player.Taps - tapsBefore >= 3, $"too few taps were measured ({player.Taps - tapsBefore}): {player.Summary}");
        Assert.Equal(0, bytes);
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
