using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;
using Crewfall.Tests.Services.Remote;
using Xunit;

namespace Crewfall.Tests.Game;

/// <summary>Stored numbers the game cannot use are brought into the range it can, and mended in the store with one line each.</summary>
public class StoredNumbersTests
{
    /// <summary>The top weapon level with the shipped prices (500 and 500 a level): the last whose price a whole number holds.</summary>
    const int TopLevel = 4294966;

    [Theory]
    [InlineData("LevelOpen", -3, 1)]
    [InlineData("CurrentLevel", 99, 0)]
    [InlineData("CurrentLevel", -4, 0)]
    [InlineData("PointUnlock", int.MaxValue, 100)]
    [InlineData("PointUnlock", -100000, 0)]
    [InlineData("IdKnife", -7, 0)]
    [InlineData("IdGun", int.MaxValue, TopLevel)]
    [InlineData("IdWeapon", 5, 1)]
    [InlineData("FillGun", 500, 90)]
    [InlineData("Idhat", 999, 0)]
    [InlineData("IdSkin", -1, 0)]
    [InlineData("Coin", -50, 0)]
    [InlineData("LevelMode", 7, 0)]
    [InlineData("Minutes", int.MaxValue, 10)]
    public void A_stored_number_out_of_range_is_mended_once_with_a_line_in_the_log(string key, int stored, int mended)
    {
        using var log = new LogCapture();
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(12), s =>
        {
            s.SetInt(key, stored);
            // The boss-fight countdown is read on the start screen of the second level on.
            if (key == "Minutes") s.SetInt("CurrentLevel", 1);
        });
        // Those read only on their screens are read here as those screens do.
        Read(key);
        Read(key);
        Assert.Equal(mended, game.Host.Game.Store.GetInt(key));
        Assert.Single(log.Messages, m => m.StartsWith($"The stored \"{key}\" ", StringComparison.Ordinal));
        Assert.False(game.Host.Game.Store.HasUnsavedChanges);
    }

    static void Read(string key)
    {
        switch (key)
        {
            case "PointUnlock": PlayerOptions.GetPointUnlock(); break;
            case "IdKnife": PlayerOptions.GetIdKnife(); break;
            case "IdGun": PlayerOptions.GetIdGun(); break;
            case "IdWeapon": PlayerOptions.GetIdWeapon(); break;
            case "FillGun": PlayerOptions.GetFillGun(); break;
            case "LevelOpen": PlayerOptions.GetLevelOpen(); break;
        }
    }

    [Fact]
    public void The_largest_level_number_stays_the_largest_after_a_win_instead_of_turning_negative()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(12), s =>
        {
            s.SetInt("CurrentLevel", 1);
            s.SetInt("LevelOpen", int.MaxValue);
        });
        Assert.Equal("Level 2147483647", game.Ui.m_txtShowLevelStart!.Value);
        game.Game.SaveWonLevel();
        game.Game.OnClickNext();
        Assert.Equal(int.MaxValue, PlayerOptions.GetLevelOpen());
        Assert.Equal("Level 2147483647", game.Ui.m_txtShowLevelStart.Value);
    }

    [Fact]
    public void Gift_points_far_below_zero_are_mended_so_the_gift_comes_again_after_five_levels()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(12), s => s.SetInt("PointUnlock", -100000));
        for (int level = 0; level < 5; level++)
        {
            game.Ui.OpenPanel("Complete");
            game.Seconds(1.3f);
            var screen = CompleteControl.Instance!;
            Assert.Equal(level == 4, screen.m_Gift!.ActiveSelf);
            game.Game.OnClickNext();
        }
        Assert.Equal(100, PlayerOptions.GetPointUnlock());
    }
}
