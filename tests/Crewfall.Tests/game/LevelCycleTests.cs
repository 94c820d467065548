/*
 * Checks how levels follow one another and how a level is laid out. The progression tests write
 * CurrentLevel and LevelOpen into the store before the game starts, call OnClickNext, and read
 * back the mode, the level index and the saved progress. The layout tests read the crewmates and
 * counters that level creation leaves in GameControl. Catalogue builds small level files, used
 * here and by other tests, so that results do not depend on the shipped levels.
 */
using System.Text;
using Crewfall.Core;
using Crewfall.Platform;
using Xunit;

namespace Crewfall.Tests.Game;

public class LevelCycleTests
{
    /// <summary>A catalogue of <paramref name="count"/> levels, each with one crewmate and one step.</summary>
    internal static string Catalogue(int count, int crewmates = 1)
    {
        var sb = new StringBuilder("{\"levels\":[");
        for (int i = 0; i < count; i++)
        {
            if (i > 0) sb.Append(',');
            sb.Append("{\"crewmates\":[");
            for (int c = 0; c < crewmates; c++)
            {
                if (c > 0) sb.Append(',');
                // A crewmate gets two pieces of work, which is why three crewmates make a level of
                // 6 points in the ring test.
                sb.Append("{\"work\":[{\"station\":\"Storage_Fuel\",\"time\":3},{\"station\":\"Cafeteria_Trash\",\"time\":3}]}");
            }
            sb.Append("]}");
        }
        return sb.Append("]}").ToString();
    }

    /// <summary>
    /// Position counts from 1, the stored index from 0. After position 4 a normal level follows, so
    /// the index goes from 3 to 4 and LevelOpen from 4 to 5. After position 5 a bonus comes in
    /// between, and both stay at 4 and 5. In the BONUS_3 rows the boss level is position / 10 + 1,
    /// so 40 gives 5.
    /// </summary>
    [Theory]
    [InlineData(4, LevelMode.NORMAL, 0, 4, 5)]
    [InlineData(5, LevelMode.BONUS_1, 0, 4, 5)]
    [InlineData(10, LevelMode.BONUS_3, 2, 9, 10)]
    [InlineData(15, LevelMode.BONUS_2, 0, 14, 15)]
    [InlineData(20, LevelMode.BONUS_3, 3, 19, 20)]
    [InlineData(25, LevelMode.BONUS_1, 0, 24, 25)]
    [InlineData(30, LevelMode.BONUS_2, 0, 29, 30)]
    [InlineData(40, LevelMode.BONUS_3, 5, 39, 40)]
    [InlineData(50, LevelMode.BONUS_3, 6, 49, 50)]
    public void Winning_a_normal_level_picks_the_next_mode_by_its_position(int position, LevelMode mode, int bossLevel, int index, int levelOpen)
    {
        using var game = GameFixture.Start(prepare: s =>
        {
            s.SetInt("CurrentLevel", position - 1);
            s.SetInt("LevelOpen", position);
        });
        game.Game.OnClickNext();
        Assert.Equal(mode, game.Game.m_levelMode);
        if (mode == LevelMode.BONUS_3) Assert.Equal(bossLevel, game.Game.m_bossLevel);
        Assert.Equal(index, game.Game.m_currentLevel);
        Assert.Equal(levelOpen, PlayerOptions.GetLevelOpen());
        Assert.Equal(index, PlayerOptions.GetCurrentLevel());
    }

    [Fact]
    public void A_bonus_level_is_followed_by_the_next_normal_level()
    {
        using var game = GameFixture.Start(prepare: s =>
        {
            s.SetInt("CurrentLevel", 4);
            s.SetInt("LevelOpen", 5);
        });
        game.Game.OnClickNext();
        Assert.Equal(LevelMode.BONUS_1, game.Game.m_levelMode);
        // Leaving the bonus makes the step that entering it held back: index 4 to 5, LevelOpen 5
        // to 6.
        game.Game.OnClickNext();
        Assert.Equal(LevelMode.NORMAL, game.Game.m_levelMode);
        Assert.Equal(5, game.Game.m_currentLevel);
        Assert.Equal(6, PlayerOptions.GetLevelOpen());
    }

    [Fact]
    public void A_short_catalogue_wraps_around_and_the_bonus_rhythm_starts_again()
    {
        using var game = GameFixture.Start(Catalogue(12), s =>
        {
            s.SetInt("CurrentLevel", 11);
            s.SetInt("LevelOpen", 12);
        });
        game.Game.OnClickNext();
        Assert.Equal(LevelMode.NORMAL, game.Game.m_levelMode);
        Assert.Equal(0, game.Game.m_currentLevel);
        // The index wraps from 11 to 0, but LevelOpen keeps counting past the 12 levels.
        Assert.Equal(13, PlayerOptions.GetLevelOpen());
        // Index 4 is the fifth level again. A bonus follows although LevelOpen is 13, so the
        // rhythm goes by the index.
        game.Game.m_currentLevel = 4;
        game.Game.OnClickNext();
        Assert.Equal(LevelMode.BONUS_1, game.Game.m_levelMode);
    }

    [Fact]
    public void A_stored_level_past_the_end_of_the_catalogue_starts_from_the_first()
    {
        using var game = GameFixture.Start(Catalogue(12), s =>
        {
            s.SetInt("CurrentLevel", 30);
            s.SetInt("LevelOpen", 31);
        });
        // The index falls back to 0 and is not wrapped, which would give 30 % 12 = 6.
        Assert.Equal(0, game.Game.m_currentLevel);
        Assert.Single(game.Game.m_listCrewmate);
    }

    [Fact]
    public void Two_kills_in_one_frame_start_one_win()
    {
        using var game = GameFixture.Start();
        game.Play();
        // The deaths are set by hand without a check after each, so both calls below find the
        // whole crew dead, as after two kills in one frame.
        foreach (var crewmate in game.Game.m_listCrewmate) crewmate.m_checkDeath = true;
        game.Game.CheckComplete();
        game.Game.CheckComplete();
        Assert.False(game.Game.m_checkPlay);
        // A second win would show as a second routine owned by the game.
        Assert.Equal(1, game.Scene.Routines.CountOwnedBy(game.Game));
        game.Seconds(1.6f);
        Assert.True(game.Ui.m_panelComplete!.ActiveSelf);
    }

    [Fact]
    public void The_ring_of_a_level_leaves_the_gap_nearest_the_impostor()
    {
        using var game = GameFixture.Start(Catalogue(1, crewmates: 3));
        var positions = game.Game.m_listCrewmate.Select(c => c.Transform.Position).ToList();
        // The three stand at quarter points of a circle of radius 5 around (0, 0, 7); the fourth,
        // (0, 0, 2), nearest the impostor at the origin, stays empty.
        AssertNear(new(-5f, 0f, 7f), positions[0]);
        AssertNear(new(0f, 0f, 12f), positions[1]);
        AssertNear(new(5f, 0f, 7f), positions[2]);
        Assert.Equal(6, game.Game.m_maxPoint);
        AssertNear(new(0f, 0f, 14f), game.Game.GetCrewmateStartPos(180f, 7f));
    }

    [Fact]
    public void Bonus_levels_draw_their_crowds()
    {
        using var game = GameFixture.Start();
        // Crowd sizes are drawn at random, so several draws are tried against the allowed range.
        for (int attempt = 0; attempt < 5; attempt++)
        {
            game.Game.m_levelMode = LevelMode.BONUS_1;
            // The mode has to be set before this call, which builds the level for it.
            game.Game.CreateLevel();
            Assert.InRange(game.Game.m_listCrewmate.Count, 10, 15);
            Assert.Equal(game.Game.m_listCrewmate.Count.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Ui.m_ShowNumCrewmate!.Value);
            game.Game.m_levelMode = LevelMode.BONUS_2;
            game.Game.CreateLevel();
            Assert.InRange(game.Game.m_listCrewmate.Count, 4, 6);
            var spots = game.Game.m_listCrewmate.Select(c => (c.Transform.Position.X, c.Transform.Position.Z)).ToList();
            Assert.Equal(spots.Count, spots.Distinct().Count());
            Assert.False(game.Game.m_DirectionalLight!.Enabled);
        }
    }

    /// <summary>
    /// Allows 5 cm, because positions worked out in floats need not land exactly on round numbers.
    /// </summary>
    static void AssertNear(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < 0.05f, $"expected {expected}, got {actual}");
}
