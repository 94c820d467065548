/*
 * Checks how stored progress and choices read back through the static PlayerOptions, and when a
 * change moves from memory into the saved entries. Tests that need live game fields start a whole
 * game with GameFixture; the rest call NewStore, which puts an in-memory store into a new scene's
 * services. PlayerOptions is never handed a store, so one of the two has to run before its first
 * call. Where the store is kept in a variable, the test compares the value PlayerOptions returns
 * with SavedEntries and SaveCount.
 */
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Platform.Storage;
using Xunit;

namespace Crewfall.Tests.Game;

public class PlayerOptionsTests
{
    /// <summary>
    /// The store is installed as a side effect, so even a test that ignores the returned object
    /// must call this first.
    /// </summary>
    static MemoryKeyValueStore NewStore()
    {
        var scene = new Scene();
        var store = new MemoryKeyValueStore();
        scene.Services.Store = store;
        return store;
    }

    [Fact]
    public void A_fresh_install_starts_at_the_first_level_with_nothing_but_hat_zero()
    {
        using var game = GameFixture.Start();
        Assert.Equal(0, game.Game.m_currentLevel);
        Assert.Equal(1, PlayerOptions.GetLevelOpen());
        Assert.Equal(0, PlayerOptions.GetCoin());
        Assert.Equal(0, PlayerOptions.GetIdSkin());
        Assert.Equal(0, PlayerOptions.GetIdHat());
        Assert.True(PlayerOptions.GetCanUseHat(0));
        Assert.False(PlayerOptions.GetCanUseHat(1));
        Assert.Equal(0, PlayerOptions.GetIdWeapon());
        Assert.Equal(WEAPON.KNIFE, game.Impostor.m_weapon);
        Assert.Equal(0, PlayerOptions.GetIdKnife());
        Assert.Equal(0, PlayerOptions.GetIdGun());
        Assert.Equal(0, PlayerOptions.GetFillKnife());
        Assert.Equal(0, PlayerOptions.GetFillGun());
        Assert.Equal(LevelMode.NORMAL, game.Game.m_levelMode);
        Assert.False(game.Game.m_isShowGhost);
    }

    [Fact]
    public void The_first_three_colours_are_always_owned()
    {
        NewStore();
        Assert.Equal(1, PlayerOptions.GetColorCanUse(2));
        Assert.Equal(0, PlayerOptions.GetColorCanUse(3));
        PlayerOptions.SetColorCanUse(3, 1);
        Assert.Equal(1, PlayerOptions.GetColorCanUse(3));
        // Clearing the flag of colour 1 is expected to have no effect: an owned-from-the-start
        // colour reads 1 whatever is stored.
        PlayerOptions.SetColorCanUse(1, 0);
        Assert.Equal(1, PlayerOptions.GetColorCanUse(1));
    }

    [Fact]
    public void Hat_ownership_lives_under_its_own_key_and_is_saved_at_once()
    {
        var store = NewStore();
        PlayerOptions.SetUseHat(7, 1);
        Assert.True(store.SavedEntries.ContainsKey("Hat7"));
        Assert.True(PlayerOptions.GetCanUseHat(7));
        Assert.False(PlayerOptions.GetCanUseHat(8));
        PlayerOptions.SetIdHat(3);
        Assert.Equal(3, store.SavedEntries["Idhat"]);
    }

    [Fact]
    public void Money_is_added_without_a_save()
    {
        var store = NewStore();
        PlayerOptions.AddMoney(5);
        Assert.Equal(5, PlayerOptions.GetMoney());
        // The new amount is readable but not yet saved. The next setter that saves, here an
        // unrelated one, carries the waiting 5 along with it.
        Assert.False(store.SavedEntries.ContainsKey("Money"));
        PlayerOptions.SetSound(1);
        Assert.Equal(5, store.SavedEntries["Money"]);
    }

    [Fact]
    public void The_boss_fight_moment_reads_back_to_the_second_and_a_foreign_text_reads_as_none()
    {
        NewStore();
        Assert.Null(PlayerOptions.GetStartTimeCount());
        var moment = new DateTime(2026, 12, 23, 4, 5, 6, 789);
        PlayerOptions.SetStartTimeCount(moment);
        // The 789 milliseconds are lost in storage, so the expected value stops at second 6.
        Assert.Equal(new DateTime(2026, 12, 23, 4, 5, 6), PlayerOptions.GetStartTimeCount());
        Prefs.SetString("DateTime", "23/12/2026 kind of later");
        Assert.Null(PlayerOptions.GetStartTimeCount());
        Assert.False(PlayerOptions.HasStartTimeCount());
    }

    [Fact]
    public void The_level_number_is_not_reset_when_a_level_index_is_stored()
    {
        // Not to 1: a level number missing beside an index goes with the index.
        using var game = GameFixture.Start(prepare: s => s.SetInt("CurrentLevel", 3));
        Assert.Equal(3, game.Game.m_currentLevel);
        // The index counts from zero and the level number from one, so index 3 with no stored
        // number gives 3 + 1 = 4.
        Assert.Equal(4, PlayerOptions.GetLevelOpen());
    }

    [Fact]
    public void Setters_inside_a_save_group_reach_the_store_in_one_save_when_the_outermost_group_ends()
    {
        var store = NewStore();
        using (Prefs.Group())
        {
            PlayerOptions.SetCoin(120);
            using (Prefs.Group())
            {
                PlayerOptions.SetLevelOpen(2);
            }

            // The inner group has already ended here, yet the outer one is still open, so this
            // setter must wait too. Reads are not held back: the 120 coins show at once.
            PlayerOptions.SetCurrentlevel(1);
            Assert.Equal(0, store.SaveCount);
            Assert.Empty(store.SavedEntries);
            Assert.Equal(120, PlayerOptions.GetCoin());
        }

        Assert.Equal(1, store.SaveCount);
        Assert.Equal(120, store.SavedEntries["Coin"]);
        Assert.Equal(2, store.SavedEntries["LevelOpen"]);
        Assert.Equal(1, store.SavedEntries["CurrentLevel"]);
        Assert.False(Prefs.IsGrouping);

        // With no group open, a setter saves by itself again, taking the count from 1 to 2.
        PlayerOptions.SetCoin(5);
        Assert.Equal(2, store.SaveCount);
    }
}
