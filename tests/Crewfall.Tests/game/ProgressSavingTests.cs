using Crewfall.Hosting;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Platform.Storage;
using Crewfall.Screens;
using Crewfall.Tests.Services.Remote;
using Xunit;

namespace Crewfall.Tests.Game;

/// <summary>How a won level reaches the disk, and what happens when it cannot.</summary>
public sealed class ProgressSavingTests
{
    /// <summary>The run's store seen from outside: which keys each save wrote, and saves that fail on demand.</summary>
    sealed class WatchedStore(IKeyValueStore inner) : IKeyValueStore
    {
        /// <summary>
        /// Keys changed since the last save that worked. Save turns them into one entry of Writes;
        /// a failed save leaves them here, so the next good one lists them as well.
        /// </summary>
        readonly HashSet<string> m_pending = new(StringComparer.Ordinal);

        public IKeyValueStore Inner => inner;
        public bool Fail { get; set; }
        public const string Notice = "Progress cannot be saved: /saves/progress.db is read-only";
        public List<string[]> Writes { get; } = new();

        public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public bool HasKey(string key) => inner.HasKey(key);
        public bool HasUnsavedChanges => inner.HasUnsavedChanges;

        public void SetInt(string key, int value)
        {
            // The default is picked to differ from the value (1 for 0, otherwise 0), so a missing
            // key counts as a change. Setting 100 over a stored 100 adds nothing.
            if (inner.GetInt(key, value == 0 ? 1 : 0) != value || !inner.HasKey(key)) m_pending.Add(key);
            inner.SetInt(key, value);
        }

        public void SetString(string key, string value)
        {
            // Unlike SetInt, nothing is compared here: text counts as written even when it equals
            // the stored text.
            m_pending.Add(key);
            inner.SetString(key, value);
        }

        public void DeleteKey(string key)
        {
            m_pending.Add(key);
            inner.DeleteKey(key);
        }

        public void Save()
        {
            // Throws before the inner store saves and before the pending keys are cleared, so the
            // new values stay readable in memory and wait for a later save.
            if (Fail) throw new StorageException("Cannot save progress to '/saves/progress.db' because it is read-only.", null, Notice);
            inner.Save();
            // A save with nothing changed adds no entry, so counting Writes counts only saves that
            // carried something.
            if (m_pending.Count > 0) Writes.Add(m_pending.Order(StringComparer.Ordinal).ToArray());
            m_pending.Clear();
        }
    }

    static WatchedStore Watch(GameFixture game)
    {
        // The saves of the start are written by the disk writer; let them land first, so that how
        // they went is not told after a failure of the watched store.
        game.Host.Game.WaitForSaves();
        // Wraps the store already in use, so values set during the start stay readable through the
        // wrapper.
        var store = new WatchedStore(game.Scene.Services.Store);
        game.Scene.Services.Store = store;
        return store;
    }

    /// <summary>Wins the current level and takes its coins, as the player does.</summary>
    static void WinAndMoveOn(GameFixture game)
    {
        game.Play();
        // Flags each crewmate as dead instead of hunting them; CheckComplete then finds the level
        // won.
        foreach (var crewmate in game.Game.m_listCrewmate) crewmate.m_checkDeath = true;
        game.Game.CheckComplete();
        game.Seconds(1.6f);
        Assert.True(game.Ui.m_panelComplete!.ActiveSelf, "the level-complete screen did not open");
        // The waits add up to 4.9 seconds a win: 1.6 until the complete screen is checked, 2.1
        // before the tap, 1.2 until the start panel is checked.
        game.Seconds(2.1f);
        game.TapButton(CompleteControl.Instance!.m_btnSkipCoin!);
        game.Seconds(1.2f);
        Assert.True(game.Ui.m_panelStart!.ActiveSelf, "play did not move on to the next level");
    }

    [Fact]
    public void A_won_level_with_its_coins_gift_points_and_next_level_is_one_save()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(12));
        var store = Watch(game);

        WinAndMoveOn(game);

        // Saved as the level-complete screen opens; the next level's own start (the boss-fight
        // countdown beginning) is a save of its own, touching none of these.
        var won = new HashSet<string> { "Coin", "CurrentLevel", "LevelOpen", "PointUnlock" };
        var write = Assert.Single(store.Writes, w => w.Any(won.Contains));
        Assert.Subset(write.ToHashSet(), won);
        Assert.Equal(100, store.Inner.GetInt("Coin"));
        Assert.Equal(1, store.Inner.GetInt("CurrentLevel"));
        Assert.Equal(2, store.Inner.GetInt("LevelOpen"));
    }

    [Fact]
    public void A_bonus_level_saved_as_the_next_level_is_where_the_next_start_begins()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(12), s =>
        {
            s.SetInt("CurrentLevel", 4);
            s.SetInt("LevelOpen", 5);
        });
        WinAndMoveOn(game);
        Assert.Equal(LevelMode.BONUS_1, game.Game.m_levelMode);
        var options = game.Host.Game.Options;
        game.Host.Dispose();

        // Not the fifth level again, paid a second time: the free-kill level it led to.
        using var again = Crewfall.Hosting.HeadlessHost.Start(options);
        again.StepFrames(2);
        var control = again.Game.Objects.Game;
        Assert.Equal(LevelMode.BONUS_1, control.m_levelMode);
        Assert.Equal(4, control.m_currentLevel);
        Assert.Equal(300, control.m_totalCoin);
        control.OnClickNext();
        Assert.Equal(LevelMode.NORMAL, control.m_levelMode);
        Assert.Equal(LevelMode.NORMAL, PlayerOptions.GetLevelMode());
        Assert.Equal(5, control.m_currentLevel);
    }

    [Theory]
    [InlineData("as it opens")]
    [InlineData("with the coins counted")]
    public void Closing_the_game_on_the_level_complete_screen_keeps_the_win_and_pays_it_once(string when)
    {
        var game = GameFixture.Start(LevelCycleTests.Catalogue(12));
        var options = game.Host.Game.Options;
        game.Play();
        foreach (var crewmate in game.Game.m_listCrewmate) crewmate.m_checkDeath = true;
        game.Game.CheckComplete();
        game.Seconds(1.6f);
        Assert.True(game.Ui.m_panelComplete!.ActiveSelf);
        if (when != "as it opens") game.Seconds(2.5f);
        // The window is closed on the screen, before the coins are taken.
        game.Host.Dispose();

        using var again = GameFixture.Resume(options);
        // The next level, with the won level's coins and gift points: the win is not played again.
        Assert.Equal(1, again.Game.m_currentLevel);
        Assert.Equal(2, PlayerOptions.GetLevelOpen());
        Assert.Equal(100, again.Game.m_totalCoin);
        Assert.Equal(20, PlayerOptions.GetPointUnlock());
        Assert.True(again.Ui.m_panelStart!.ActiveSelf);

        // Winning the next level pays that level only.
        WinAndMoveOn(again);
        Assert.Equal(2, again.Game.m_currentLevel);
        Assert.Equal(100 + 150, again.Game.m_totalCoin);
        Assert.Equal(100 + 150, PlayerOptions.GetCoin());
    }

    [Fact]
    public void Saves_that_fail_never_stop_play_are_told_once_and_go_through_at_the_next_save_that_works()
    {
        using var log = new LogCapture();
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(12));
        var store = Watch(game);
        var notice = game.Host.Game.Objects.Popups.SceneObject.GetComponentInChildren<SaveNotice>()!;
        store.Fail = true;

        WinAndMoveOn(game);
        Assert.Equal(1, game.Game.m_currentLevel);
        Assert.True(notice.m_strip!.ActiveSelf);
        // The strip may break the text over several lines, so line breaks become spaces before
        // comparing.
        Assert.Equal(WatchedStore.Notice, notice.m_text!.Value.Replace("\n", " ", StringComparison.Ordinal));
        WinAndMoveOn(game);
        Assert.Equal(2, game.Game.m_currentLevel);

        var errors = log.Lines.Where(l => l.Level == LogLevel.Error).ToArray();
        // Two wins ran with failing saves, yet only one error may be logged.
        Assert.Contains("it is read-only", Assert.Single(errors).Message, StringComparison.Ordinal);
        Assert.Empty(store.Writes);
        // Fail is still set here, so the strip goes away with time and not because a save worked.
        game.Seconds(8f);
        Assert.False(notice.m_strip.ActiveSelf);

        // The disk is back: the next save carries everything kept in memory meanwhile.
        store.Fail = false;
        WinAndMoveOn(game);
        // The save is written by the disk writer; how it went is told on the next frame after.
        game.Host.Game.WaitForSaves();
        game.Frames(1);
        Assert.Single(store.Writes);
        Assert.Equal(3, store.Inner.GetInt("CurrentLevel"));
        // The pay of all three wins, 450, shows that the two failed saves lost nothing.
        Assert.Equal(100 + 150 + 200, store.Inner.GetInt("Coin"));
        Assert.True(log.Has("Progress is being saved again."));
        Assert.False(notice.m_strip.ActiveSelf);
    }

    [Theory]
    [InlineData("text", "the text 'lots', not a number")]
    [InlineData("negative", "is -50, below zero")]
    public void A_stored_coin_total_that_is_text_or_negative_starts_at_zero_with_a_warning(string kind, string warning)
    {
        using var log = new LogCapture();
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(12), s =>
        {
            if (kind == "text") s.SetString("Coin", "lots");
            else s.SetInt("Coin", -50);
        });
        Assert.Equal(0, game.Game.m_totalCoin);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains(warning, StringComparison.Ordinal));

        WinAndMoveOn(game);
        Assert.Equal(100, game.Host.Game.Store.GetInt("Coin"));
    }

    [Fact]
    public void Coins_stop_at_the_largest_total_and_are_never_saved_below_zero()
    {
        // Only 30 below the largest int while the win pays 100: plain addition would wrap to a
        // negative total.
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(12), s => s.SetInt("Coin", int.MaxValue - 30));
        WinAndMoveOn(game);
        Assert.Equal(int.MaxValue, game.Game.m_totalCoin);
        Assert.Equal(int.MaxValue, game.Host.Game.Store.GetInt("Coin"));

        PlayerOptions.SetCoin(-5);
        Assert.Equal(0, PlayerOptions.GetCoin());
    }
}
