/*
 * Follows the popup boss fight from its countdown on the start screen, through the fight, to a
 * loss or a win. The offer rests on a stored due moment and a stored wait length, so most tests
 * write those before the game starts and then move the game's clock or step its frames. A moment
 * in the past offers the fight at once, one within the wait counts down, and one too far ahead is
 * pulled back. The later tests enter the fight through MetaGame.OpenFight and check what the
 * stored moment and boss count look like afterwards.
 */
using Crewfall.Boss;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;
using Crewfall.Tests.Boss;
using Crewfall.Tests.Game;
using Xunit;

namespace Crewfall.Tests.Meta;

public class FightBossTests
{
    /// <summary>
    /// The entry is the parent object of the button, so that is the one examined. ActiveSelf reads
    /// its own flag only, whatever its ancestors are set to.
    /// </summary>
    static bool EntryShown(GameFixture game) => game.Offer().m_btnOpenPopup!.Transform.Parent!.SceneObject.ActiveSelf;

    [Fact]
    public void A_fresh_install_hides_the_entry_then_waits_five_minutes_at_the_second_level_and_ten_after_a_won_fight()
    {
        using var game = MetaGame.StartAt(0);
        var offer = game.Offer();
        Assert.False(EntryShown(game));
        Assert.False(Prefs.HasKey("DateTime"));

        // The first level won: the start screen of level index 1 starts the first wait.
        game.Game.OnClickNext();
        DateTime opened = game.Now();
        Assert.True(EntryShown(game));
        // Stored to the second.
        Assert.Equal(opened.AddMinutes(5), PlayerOptions.GetStartTimeCount()!.Value, TimeSpan.FromSeconds(1));
        // Already 10 although the running wait is five minutes: the stored length is used for the
        // wait that follows, as AddTimeCount shows below.
        Assert.Equal(10, Prefs.GetInt("Minutes"));
        Assert.Equal("05:00", offer.m_textShowTime!.Value);
        Assert.Equal("05:00", offer.m_textShowTime_2!.Value);
        Assert.False(offer.m_canfight);

        // 300 seconds less 61 leaves 239, shown as 03:59.
        game.Seconds(61f);
        Assert.Equal("03:59", offer.m_textShowTime.Value);
        // 301 seconds in all, one past the end of the wait.
        game.Seconds(240f);
        Assert.True(offer.m_canfight);
        Assert.Equal(FightBoss.FightNow, offer.m_textShowTime.Value);
        Assert.True(offer.m_imgNoti!.SceneObject.ActiveSelf);
        Assert.Equal("Noti", offer.m_animButton!.State);

        // A won popup fight: the chest starts the next wait, ten minutes.
        offer.AddTimeCount();
        Assert.Equal(game.Now().AddMinutes(10), PlayerOptions.GetStartTimeCount()!.Value, TimeSpan.FromSeconds(1));
        Assert.Equal(10, Prefs.GetInt("Minutes"));
    }

    [Theory]
    [InlineData(LevelMode.BONUS_1)]
    [InlineData(LevelMode.BONUS_2)]
    [InlineData(LevelMode.BONUS_3)]
    public void Bonus_levels_hide_the_entry(LevelMode mode)
    {
        using var game = MetaGame.StartAt(4);
        Assert.True(EntryShown(game));
        game.Game.m_levelMode = mode;
        // Opened again so that the entry is shown or hidden for the mode just set.
        game.Ui.OpenPanel("Start");
        Assert.False(EntryShown(game));
    }

    [Fact]
    public void A_moment_that_passed_while_the_game_was_closed_offers_the_fight_at_once_with_no_waiting_notice_left()
    {
        // The game was closed with a wait that ran out a minute ago.
        using var game = MetaGame.StartAt(3, s =>
        {
            s.SetString("DateTime", MetaGame.Moment(new DateTime(2026, 1, 1, 11, 59, 0)));
            s.SetInt("Minutes", 10);
        });
        var offer = game.Offer();
        Assert.True(offer.m_canfight);
        Assert.Equal(FightBoss.FightNow, offer.m_textShowTime!.Value);
        Assert.Equal(FightBoss.FightNow, offer.m_textShowTime_2!.Value);
        Assert.False(offer.m_textComing!.SceneObject.ActiveSelf);
        Assert.True(offer.m_imgNoti!.SceneObject.ActiveSelf);
        Assert.Equal("Noti", offer.m_animButton!.State);

        game.TapButton(offer.m_btnOpenPopup!);
        Assert.True(offer.m_popupShowFight!.ActiveSelf);
        Assert.False(offer.m_popupIsComing!.ActiveSelf);
    }

    /// <summary>
    /// Hours appear from 3600 seconds on and are not folded into days: two days and five seconds
    /// read 48:00:05. Fractions are cut off, not rounded, so 59.9 stays at 00:59, and a moment
    /// already past reads 00:00 and not a negative time.
    /// </summary>
    [Theory]
    [InlineData(3723.0, "01:02:03")]
    [InlineData(247.0, "04:07")]
    [InlineData(59.9, "00:59")]
    [InlineData(3600.0, "01:00:00")]
    [InlineData(2 * 86400.0 + 5, "48:00:05")]
    [InlineData(0.0, "00:00")]
    [InlineData(-5.0, "00:00")]
    public void The_countdown_shows_hours_when_there_are_any(double seconds, string shown)
    {
        Assert.Equal(shown, FightBoss.CountdownText(TimeSpan.FromSeconds(seconds)));
    }

    /// <summary>
    /// The game starts at 12:00 on 1 January, and no wait is longer than ten minutes. A stored
    /// moment of 4 January, 12:04:51, is over three days ahead, so it is replaced by 12:10 and
    /// saved. The int.MaxValue row shows that an absurd wait length cannot justify a distant
    /// moment.
    /// </summary>
    [Theory]
    // The device clock set back three days after the wait was stored.
    [InlineData("2026-01-04T12:04:51", 10)]
    // Moments the game never writes: 400 days ahead, the last day there is.
    [InlineData("2027-02-05T12:00:00", 10)]
    [InlineData("9999-12-31T23:59:59", 10)]
    // A wait length past any the game uses is held to the longest (and mended).
    [InlineData("9999-12-31T23:59:59", int.MaxValue)]
    public void A_moment_further_ahead_than_one_wait_is_brought_back_to_now_and_the_wait_and_saved(string stored, int minutes)
    {
        // Created before the game, so that it also catches a message logged during start-up.
        using var log = new Crewfall.Tests.Services.Remote.LogCapture();
        var start = new DateTime(2026, 1, 1, 12, 0, 0);
        using var game = MetaGame.StartAt(2, s =>
        {
            s.SetString("DateTime", stored);
            s.SetInt("Minutes", minutes);
        });
        game.Frames(1);
        // Either text is right, since a fraction of a second may already have passed.
        Assert.Contains(game.Offer().m_textShowTime!.Value, new[] { "10:00", "09:59" });
        Assert.Equal(10, Prefs.GetInt(FightBoss.MinutesKey));
        var due = PlayerOptions.GetStartTimeCount()!.Value;
        Assert.InRange(due, start.AddMinutes(10), start.AddMinutes(10).AddSeconds(1));
        Assert.Single(log.Messages, m => m.StartsWith($"The boss fight was due at {stored}", StringComparison.Ordinal));

        // Set back again while the countdown runs: brought back at once, on the same frame.
        game.Host.Clock.Advance(TimeSpan.FromDays(-3));
        game.Frames(1);
        Assert.Contains(game.Offer().m_textShowTime!.Value, new[] { "10:00", "09:59" });
    }

    [Fact]
    public void The_waiting_popup_turns_into_the_fight_popup_when_the_time_runs_out_while_it_is_open()
    {
        // Due three seconds after the start, so the popup can be opened while the wait still runs.
        using var game = MetaGame.StartAt(2, s => s.SetString("DateTime", MetaGame.Moment(new DateTime(2026, 1, 1, 12, 0, 3))));
        var offer = game.Offer();
        game.TapButton(offer.m_btnOpenPopup!);
        Assert.True(offer.m_popupIsComing!.ActiveSelf);
        Assert.True(offer.m_textComing!.SceneObject.ActiveSelf);
        game.Seconds(3.2f);
        Assert.False(offer.m_popupIsComing.ActiveSelf);
        Assert.True(offer.m_popupShowFight!.ActiveSelf);
        Assert.False(offer.m_textComing.SceneObject.ActiveSelf);
        game.TapButton(offer.m_btnCloseFight!);
        Assert.False(offer.m_popupShowFight.ActiveSelf);
    }

    [Fact]
    public void A_lost_popup_fight_can_be_fought_again_at_once_and_the_wait_is_not_restarted()
    {
        var moment = new DateTime(2026, 1, 1, 11, 0, 0);
        using var game = MetaGame.StartAt(3, s => s.SetString("DateTime", MetaGame.Moment(moment)));
        game.OpenFight();
        Assert.Equal(LevelMode.BONUS_3, game.Game.m_levelMode);
        Assert.True(game.Game.m_fighBoss);
        Assert.Equal("Boss Fight", game.Ui.m_txtShowLevelStart!.Value);
        Assert.False(EntryShown(game));

        game.PlayUntilLanded();
        // The boss's swing lands: the found-failure screen, then the fail panel with its retry.
        game.Game.m_checkPlay = false;
        game.Ui.m_showFailByFind!.SetActive(true);
        game.Seconds(4f);
        Assert.True(game.Ui.m_panelFail!.ActiveSelf);
        // Retry, or decline the rewind when it is offered: both retry.
        game.TapButton(game.Ui.m_BtnRetry!.SceneObject.ActiveInHierarchy ? game.Ui.m_BtnRetry : game.Ui.m_BtnSkipRewind!);

        Assert.False(game.Game.m_fighBoss);
        Assert.Equal(LevelMode.NORMAL, game.Game.m_levelMode);
        Assert.Equal(3, game.Game.m_currentLevel);
        Assert.True(game.Offer().m_popupShowFight!.ActiveSelf);
        Assert.True(game.Offer().m_canfight);
        // Compared without tolerance: a lost fight must leave the stored moment exactly as it was,
        // which is why the fight is still due.
        Assert.Equal(moment, PlayerOptions.GetStartTimeCount());
        game.TapButton(game.Offer().m_btnFight!);
        Assert.Equal(LevelMode.BONUS_3, game.Game.m_levelMode);
    }

    [Fact]
    public void A_won_popup_fight_leads_to_the_chest_which_raises_the_boss_count_and_starts_ten_minutes()
    {
        using var game = MetaGame.StartAt(3, s =>
        {
            s.SetString("DateTime", MetaGame.Moment(new DateTime(2026, 1, 1, 11, 0, 0)));
            s.SetInt("Minutes", 10);
            s.SetInt("BossLevel", 0);
        });
        game.OpenFight();
        var boss = game.Boss();
        // The popup's first boss: "BossLevel" 0 gives 4 health points.
        Assert.Equal(4, boss.m_maxHealth);
        game.PlayUntilLanded();
        // One strike for each of the boss's 4 health points.
        game.StrikeTimes(4, keepAway: true);
        game.Seconds(3.5f);
        Assert.True(game.Ui.m_panelOpenChest!.ActiveSelf);
        Assert.False(game.Ui.m_panelComplete!.ActiveSelf);
        Assert.Equal(1, Prefs.GetInt("BossLevel"));
        // The wait began when the chest came, somewhere within the 3.5 seconds just stepped, hence
        // the tolerance of four.
        Assert.Equal(game.Now().AddMinutes(10), PlayerOptions.GetStartTimeCount()!.Value, TimeSpan.FromSeconds(4));
    }

    [Fact]
    public void The_level_ticks_of_a_popup_fight_show_the_normal_group_not_the_bonus_level()
    {
        using var game = MetaGame.StartAt(3, s => s.SetString("DateTime", MetaGame.Moment(new DateTime(2026, 1, 1, 11, 0, 0))));
        game.OpenFight();
        // Back from a shop, the start panel draws its ticks again, for the fight.
        game.TapButton(game.Ui.m_BtnOpenSkin!);
        game.Frames(2);
        game.TapButton(SkinControl.Instance!.m_btnBack!);
        game.Frames(3);
        var row = game.Ui.m_panelStart!.GetComponentInChildren<LevelProgress>()!;
        // Level index 3 has three levels behind it, so the first three ticks are lit and the
        // impostor stands at the fourth, index 3. The fight runs in a bonus mode, which must not
        // change this row.
        Assert.Equal(new[] { true, true, true, false, false }, row.m_Ticks.Select(t => t.SceneObject.ActiveSelf));
        // Gives the impostor marker time to reach its tick before its position is compared.
        game.Seconds(0.5f);
        Assert.Equal(row.m_Ticks[3].Position.X, row.m_Impostor!.Position.X, 1);
    }
}
