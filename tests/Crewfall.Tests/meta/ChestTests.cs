/*
 * Plays the chest screen that follows a won popup boss fight, from its arrival to the return to
 * the normal level. AtChest stores a game whose fight is already due, enters that fight and opens
 * the chest panel directly, so these tests need no played-out win. A test then presses the chest's
 * buttons or calls their handlers, usually with a rewarded video in between, and compares the
 * screen, the live game fields and the stored values. Waits matter throughout, because the
 * buttons, the prize and the return to the level each come after a delay.
 */
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Platform.Storage;
using Crewfall.Screens;
using Crewfall.Services;
using Crewfall.Tests.Game;
using Xunit;

namespace Crewfall.Tests.Meta;

public class ChestTests
{
    const int Hats = 14;

    /// <summary>A popup boss fight has just been won at level index 3: the chest screen opens.</summary>
    static GameFixture AtChest(Action<IKeyValueStore>? more = null, string? adsJson = null)
    {
        var game = MetaGame.StartAt(3, s =>
        {
            // Due at 11:00, before the game's clock starts, because OpenFight asserts the
            // fight-now text and would fail during a countdown.
            s.SetString("DateTime", MetaGame.Moment(new DateTime(2026, 1, 1, 11, 0, 0)));
            s.SetInt("Minutes", 10);
            s.SetInt("BossLevel", 2);
            s.SetInt("Coin", 100);
            // Runs last, so a test can overwrite the values set above.
            more?.Invoke(s);
        }, adsJson);
        game.OpenFight();
        game.Ui.OpenPanel("OpenChest");
        return game;
    }

    /// <summary>
    /// Returns a deferred write for AtChest to run on the store: Owned(0, 2, 5) sets "Hat0", "Hat2"
    /// and "Hat5" to 1 and leaves the other hats alone.
    /// </summary>
    static Action<IKeyValueStore> Owned(params int[] hats) => s =>
    {
        foreach (int h in hats) s.SetInt("Hat" + h, 1);
    };

    static OpenChest Chest => OpenChest.Instance!;

    /// <summary>
    /// The 3 is the level index AtChest starts from, so this also proves that the fight did not
    /// move the player on. The boss must be gone as well as the fight flag cleared.
    /// </summary>
    static void AssertBackAtTheNormalLevel(GameFixture game)
    {
        Assert.True(game.Ui.m_panelStart!.ActiveSelf);
        Assert.False(game.Ui.m_panelOpenChest!.ActiveSelf);
        Assert.False(game.Game.m_fighBoss);
        Assert.Equal(LevelMode.NORMAL, game.Game.m_levelMode);
        Assert.Equal(3, game.Game.m_currentLevel);
        Assert.Null(game.Game.m_bossControl);
    }

    /// <summary>
    /// With hats 0, 2 and 5 owned the prize is 1: the search fills the first gap and does not
    /// continue after the highest hat.
    /// </summary>
    [Theory]
    // The lowest hat not owned is the prize, and it is worn at once.
    [InlineData(new[] { 0, 1, 2, 3 }, 4)]
    [InlineData(new[] { 0, 2, 5 }, 1)]
    public void The_chest_opened_by_its_video_gives_the_lowest_hat_not_owned_and_wears_it(int[] owned, int prize)
    {
        using var game = AtChest(Owned(owned));
        game.UntilVideoReady();
        game.Seconds(1.1f);
        Assert.True(Chest.m_btnAdsOpenChest!.SceneObject.ActiveSelf);
        game.TapButton(Chest.m_btnAdsOpenChest);
        game.WatchVideoThrough();
        // The chest opens for 1.25 s, then the prize shows.
        game.Seconds(1.3f);
        Assert.True(PlayerOptions.GetCanUseHat(prize));
        Assert.Equal(prize, PlayerOptions.GetIdHat());
        Assert.Equal(prize, game.Game.m_idHat);
        Assert.True(Chest.m_imgShowGift!.SceneObject.ActiveSelf);
        Assert.Same(game.Game.m_listSpHat[prize], Chest.m_imgShowGift.Sprite);
        // A hat is the whole prize here, so the 100 coins from AtChest stay as they were.
        Assert.Equal(100, game.Game.m_totalCoin);
        game.Seconds(3.5f);
        AssertBackAtTheNormalLevel(game);
        // Stored as 2 and raised once for the whole visit; opening the chest must not raise it a
        // second time.
        Assert.Equal(3, Prefs.GetInt("BossLevel"));
    }

    /// <summary>
    /// The raised boss count, the next wait and any prize must reach the disk together. Closed on
    /// the chest, the count is still 2 and the old moment still lies in the past; skipped, it is 3
    /// without a hat; opened, it is 3 with hat 1, the lowest not owned.
    /// </summary>
    [Theory]
    [InlineData("closed on the chest", 2, false)]
    [InlineData("skipped", 3, false)]
    [InlineData("opened", 3, true)]
    public void The_chest_is_one_save_with_its_arrival_or_none_at_all(string how, int bossLevel, bool hat)
    {
        // Disposed by hand below, since closing this game halfway is the point; Resume then starts
        // a second one from the same options.
        var game = AtChest(Owned(0));
        var options = game.Host.Game.Options;
        game.UntilVideoReady();
        game.Seconds(4.5f);
        if (how == "skipped") game.TapButton(Chest.m_btnSkipChest!);
        if (how == "opened")
        {
            game.TapButton(Chest.m_btnAdsOpenChest!);
            game.WatchVideoToReward();
        }
        // The window is closed: on the chest screen, or behind the video still showing, or back at the level.
        game.Host.Dispose();

        using var again = GameFixture.Resume(options);
        Assert.Equal(bossLevel, Prefs.GetInt("BossLevel"));
        Assert.Equal(hat, PlayerOptions.GetCanUseHat(1));
        // Closed before the chest was saved: the fight that won it is still there to be had.
        bool fightAgain = how == "closed on the chest";
        Assert.Equal(fightAgain, PlayerOptions.GetStartTimeCount()!.Value < again.Host.Clock.Now);
    }

    [Fact]
    public void With_every_hat_owned_the_chest_pays_exactly_five_hundred_coins()
    {
        // Hats 0 to 13 are all owned, which leaves no hat to give and makes the chest pay coins.
        using var game = AtChest(Owned(Enumerable.Range(0, Hats).ToArray()));
        // The level-complete screen was opened earlier in this run; its coins per level are left over.
        game.Ui.OpenPanel("Complete");
        // A leftover unlike 500, so a payout that wrongly used this field would show in the total.
        CompleteControl.Instance!.m_coinEarnOnlevel = 1350;
        int before = game.Game.m_totalCoin;
        game.Ui.OpenPanel("OpenChest");
        game.UntilVideoReady();
        game.Seconds(1.1f);
        game.TapButton(Chest.m_btnAdsOpenChest!);
        game.WatchVideoThrough();
        game.Seconds(5f);
        Assert.Equal(before + 500, game.Game.m_totalCoin);
        Assert.Equal(before + 500, PlayerOptions.GetCoin());
        AssertBackAtTheNormalLevel(game);
    }

    [Fact]
    public void The_reward_is_kept_when_the_video_pays_and_the_chest_opens_once_the_video_is_closed()
    {
        using var game = AtChest(Owned(0));
        game.UntilVideoReady();
        game.Seconds(1.1f);
        game.TapButton(Chest.m_btnAdsOpenChest!);
        var close = game.WatchVideoToReward();
        // Paid and saved while the video is still up; the chest waits for the player to close it.
        Assert.True(PlayerOptions.GetCanUseHat(1));
        Assert.Equal(1, PlayerOptions.GetIdHat());
        // The hat could be readable from memory alone; no unsaved changes means it would also
        // survive the game closing now.
        Assert.False(((SqliteKeyValueStore)game.Host.Game.Store).HasUnsavedChanges);
        game.Seconds(4f);
        Assert.Equal("idle3", Chest.m_animChest!.CurrentAnimation);
        Assert.True(game.Ui.m_panelOpenChest!.ActiveSelf);
        game.Host.Tap(close);
        game.Frames(3);
        Assert.Equal("open phase1", Chest.m_animChest.CurrentAnimation);
        game.Seconds(1.3f);
        Assert.True(Chest.m_imgShowGift!.SceneObject.ActiveSelf);
        game.Seconds(2.2f);
        AssertBackAtTheNormalLevel(game);
    }

    [Fact]
    public void Skipping_gives_nothing_shows_no_advert_and_still_raises_the_boss_count()
    {
        using var game = AtChest(Owned(0), adsJson: null);
        Assert.Equal(3, Prefs.GetInt("BossLevel"));
        // Just past the four seconds after which the skip button appears.
        game.Seconds(4.05f);
        Assert.True(Chest.m_btnSkipChest!.SceneObject.ActiveSelf);
        game.TapButton(Chest.m_btnSkipChest);
        game.Frames(10);
        Assert.False(game.AdvertShown());
        Assert.False(PlayerOptions.GetCanUseHat(1));
        Assert.Equal(100, PlayerOptions.GetCoin());
        AssertBackAtTheNormalLevel(game);
        Assert.Equal(3, Prefs.GetInt("BossLevel"));
        // The next wait began when the chest came.
        Assert.Equal(game.Now().AddMinutes(10), PlayerOptions.GetStartTimeCount()!.Value, TimeSpan.FromSeconds(6));
    }

    [Fact]
    public void The_open_button_comes_after_one_second_and_the_skip_button_after_four()
    {
        using var game = AtChest();
        // The checks fall at 0.9, 1.1, 3.9 and 4.1 seconds, on either side of each button's
        // moment.
        game.Seconds(0.9f);
        Assert.False(Chest.m_btnAdsOpenChest!.SceneObject.ActiveSelf);
        game.Seconds(0.2f);
        Assert.True(Chest.m_btnAdsOpenChest.SceneObject.ActiveSelf);
        game.Seconds(2.8f);
        Assert.False(Chest.m_btnSkipChest!.SceneObject.ActiveSelf);
        game.Seconds(0.2f);
        Assert.True(Chest.m_btnSkipChest.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Many_presses_ask_for_one_video_and_the_chest_pays_once()
    {
        using var game = AtChest(Owned(Enumerable.Range(0, Hats).ToArray()));
        game.UntilVideoReady();
        game.Seconds(1.1f);
        // Calls the handler directly, so the presses reach it whatever state the button is in.
        for (int i = 0; i < 5; i++) Chest.OnClickOpenChest();
        game.WatchVideoThrough();
        // A second report of the same reward changes nothing.
        Chest.OnOpenChestComp();
        game.Seconds(8f);
        // The 100 stored coins plus one payment of 500; a second payment would give 1100.
        Assert.Equal(600, game.Game.m_totalCoin);
        // Throws for any other ad service, so the count of rewards cannot be passed over
        // unnoticed.
        Assert.Single(game.Scene.Services.Ads is Crewfall.Platform.Offline.LocalAdNetwork network
            ? network.Raised.Where(e => e.Name == "EarnedReward")
            : throw new Xunit.Sdk.XunitException("the local ad network is not installed"));
    }

    [Fact]
    public void A_video_that_pays_after_the_player_skipped_is_still_honoured()
    {
        using var game = AtChest(Owned(0, 1));
        game.UntilVideoReady();
        game.Seconds(1.1f);
        Chest.OnClickOpenChest();
        // Under the video, the skip is taken (its button has come by now).
        game.Seconds(3f);
        // Called directly because the video covers the button; 4.1 seconds have passed by now.
        Chest.OnClickSkip();
        AssertBackAtTheNormalLevel(game);
        game.WatchVideoThrough();
        Assert.True(PlayerOptions.GetCanUseHat(2));
        Assert.Equal(2, PlayerOptions.GetIdHat());
        // The late reward is stored without bringing the chest back over the level.
        AssertBackAtTheNormalLevel(game);
    }

    [Fact]
    public void Without_a_video_the_open_button_is_dimmed_and_a_press_starts_no_wait()
    {
        using var game = AtChest(adsJson: MetaGame.NoVideos);
        game.Seconds(2.2f);
        var open = Chest.m_btnAdsOpenChest!;
        Assert.False(open.Interactable);
        Chest.OnClickOpenChest();
        game.Frames(2);
        Assert.False(PlayScene.Instance.IsOpen(PopupName.PopupWaiting));
        // A refused press must not leave the chest registered as the receiver of a reward.
        Assert.NotEqual(RewardVideoType.BOSS_CHEST, AdController.Instance!.currentRewardType);
    }
}
