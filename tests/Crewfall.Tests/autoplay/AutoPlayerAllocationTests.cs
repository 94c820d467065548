using Crewfall.Tests.Game;
using Xunit;
using Xunit.Abstractions;

namespace Crewfall.Tests.Autoplay;

/// <summary>The built-in player sees and taps without garbage, so a playtest's games collect no more than a player's.</summary>
[Collection(MeasuredAllocations.Name)]
public class AutoPlayerAllocationTests(ITestOutputHelper output)
{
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
}
