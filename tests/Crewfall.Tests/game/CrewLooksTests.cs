using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;
using Xunit;

namespace Crewfall.Tests.Game;

/// <summary>The crew's looks come from the level: a retry brings back the same crew, none of them dressed as the impostor.</summary>
public class CrewLooksTests
{
    static List<(int Color, int Hat)> Crew(GameFixture game) => game.Game.m_listCrewmate.Select(c => (c.m_idColor, c.m_idHat)).ToList();

    [Fact]
    public void A_retried_level_brings_back_the_same_crew_in_the_same_colours_and_hats()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(3, crewmates: 8));
        var first = Crew(game);
        // A try of the level, lost, and retried from the fail screen.
        game.Play();
        game.Seconds(1f);
        game.Ui.OnClickRetry();
        game.Frames(2);
        Assert.Equal(first, Crew(game));

        // The next level has a crew of its own.
        game.Game.m_currentLevel = 1;
        game.Game.CreateLevel();
        Assert.NotEqual(first, Crew(game));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(9)]
    public void No_crewmate_ever_wears_the_impostors_colour(int impostorColor)
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(6, crewmates: 12), prepare: store =>
        {
            store.SetInt("IdSkin", impostorColor);
            store.SetInt("ColorSkin" + impostorColor, 1);
        });
        for (int level = 0; level < 6; level++)
        {
            game.Game.m_currentLevel = level;
            game.Game.CreateLevel();
            Assert.All(game.Game.m_listCrewmate, c => Assert.NotEqual(impostorColor, c.m_idColor));
            // The body wears the colour drawn.
            Assert.All(game.Game.m_listCrewmate, c => Assert.Equal(game.Game.m_listColorSkin[c.m_idColor], c.m_changeSkin.m_SkinMeshChangeColor[0].Material!.Color));
        }
    }
}
