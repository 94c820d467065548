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
}
