/*
 * Exercises the screen shown after a won level: the coins it pays, the count-up label, the triple
 * video, and the gift bar with its hat or coins. Tests seed a level and progress in the store,
 * open the panel directly, then step time past its timed reveals before tapping. Three figures are
 * kept apart throughout: the live total in the game, the stored total, and the label, which lags
 * behind while coins fly. Some tests call the reward handlers directly, while the last two watch a
 * video to its end and close it, to check what waits for the closing.
 */
using System.Globalization;
using Crewfall.Core;
using Crewfall.Platform.Storage;
using Crewfall.Screens;
using Crewfall.Tests.Game;
using Crewfall.Services;
using Crewfall.Tests.Meta;
using Xunit;

namespace Crewfall.Tests.Screens;

public class CompleteScreenTests
{
    /// <summary>
    /// Bounds the loop that seeds ownership, Hat0 to Hat31. With fewer slots than the game has
    /// hats, a test that means to own every hat would leave some unset.
    /// </summary>
    const int HatSlots = 32;

    /// <summary>A run on a short catalogue, at a stored level, with some stored progress.</summary>
    static GameFixture StartAt(int level, Action<IKeyValueStore>? more = null) =>
        GameFixture.Start(LevelCycleTests.Catalogue(12), s =>
        {
            // Levels count from zero and the open level is stored one ahead: StartAt(7) stores 7
            // and 8.
            s.SetInt("CurrentLevel", level);
            s.SetInt("LevelOpen", level + 1);
            // Runs last, so a test's own values win over the two above.
            more?.Invoke(s);
        });

    /// <summary>Every hat owned except the ones listed.</summary>
    static Action<IKeyValueStore> HatsOwnedExcept(params int[] unowned) => s =>
    {
        // Unowned hats are written as 0 rather than left out, so the result does not lean on the
        // game's defaults. An empty list means every slot is owned.
        for (int i = 0; i < HatSlots; i++) s.SetInt("Hat" + i, unowned.Contains(i) ? 0 : 1);
    };

    /// <summary>
    /// Opening the panel already pays the level's coins, so a test that compares totals must read
    /// its starting total before calling this.
    /// </summary>
    static CompleteControl Open(GameFixture game)
    {
        game.Ui.OpenPanel("Complete");
        return CompleteControl.Instance!;
    }

    /// <summary>
    /// The pay follows 100 + 50 × level in the cases tested here: level 0 gives 100, level 1 gives
    /// 150 and level 7 gives 450.
    /// </summary>
    [Theory]
    [InlineData(0, 100)]
    [InlineData(7, 450)]
    public void Skipping_credits_the_level_coins_and_builds_the_next_level(int level, int pays)
    {
        using var game = StartAt(level);
        // The log is attached before the screen opens, so that events sent on opening are caught
        // as well.
        var events = EventLog.On(game);
        int before = game.Game.m_totalCoin;
        var screen = Open(game);
        // The skip button comes late on purpose of the screen's timing; by 2.1 seconds it is
        // showing and the earned label has finished counting.
        game.Seconds(2.1f);
        Assert.Equal(pays.ToString(CultureInfo.InvariantCulture), screen.m_txtCoinEarn!.Value);
        Assert.True(screen.m_btnSkipCoin!.SceneObject.ActiveSelf);
        game.TapButton(screen.m_btnSkipCoin);
        game.Seconds(1.2f);
        Assert.Equal(before + pays, game.Game.m_totalCoin);
        Assert.Equal(before + pays, PlayerOptions.GetCoin());
        Assert.True(game.Ui.m_panelStart!.ActiveSelf);
        Assert.False(game.Ui.m_panelComplete!.ActiveSelf);
        Assert.Equal(level + 1, game.Game.m_currentLevel);
        string n = level.ToString(CultureInfo.InvariantCulture);
        // A count of exactly one catches an event sent both on opening and on leaving. The names
        // carry the zero-based level.
        Assert.Equal(1, events.Count("complete_level_" + n));
        Assert.Equal(1, events.Count("level_completed:level=" + n));
    }

    [Fact]
    public void The_level_coins_are_saved_as_the_screen_opens_and_the_label_counts_up_to_them_as_the_coins_land()
    {
        using var game = StartAt(7);
        int before = game.Game.m_totalCoin;
        var screen = Open(game);
        Assert.Equal(before + 450, game.Game.m_totalCoin);
        Assert.Equal(before + 450, PlayerOptions.GetCoin());
        // The money is already saved at this point while the label still shows the old total, so
        // closing the game during the flight would lose nothing.
        Assert.Equal(before, ShownTotal(game));
        game.Seconds(2.1f);
        game.TapButton(screen.m_btnSkipCoin!);
        var shown = ShownWhileOpen(game);
        // Ten coins share the 450, so each landing moves the label by 45 and no figure in between
        // may appear.
        Assert.All(shown, c => Assert.Equal(0, (c - before) % 45));
        // Ten steps are possible, but coins landing in the same frame merge into one figure, hence
        // the looser bound of 8.
        Assert.True(shown.Count >= 8, string.Join(", ", shown));
        Assert.Equal(before + 450, game.Game.m_totalCoin);
        Assert.Equal(before + 450, ShownTotal(game));
    }

    [Fact]
    public void The_triple_video_adds_two_more_shares_at_once_and_three_times_the_coins_fly_in()
    {
        using var game = StartAt(7);
        int before = game.Game.m_totalCoin;
        var screen = Open(game);
        game.Seconds(1.2f);
        screen.OnClickAds_X3Comp();
        // Opening paid 450, so the video adds 900 to reach three times the pay.
        Assert.Equal(before + 1350, game.Game.m_totalCoin);
        Assert.Equal(before + 1350, PlayerOptions.GetCoin());
        // The coins land one a frame (the first two may land together); each shows 1350 / 10 more.
        var shown = ShownWhileOpen(game);
        Assert.All(shown, c => Assert.Equal(0, (c - before) % 135));
        Assert.True(shown.Count >= 8, string.Join(", ", shown));
        Assert.Equal(before + 1350, game.Game.m_totalCoin);
        Assert.Equal(before + 1350, PlayerOptions.GetCoin());
        Assert.True(game.Ui.m_panelStart!.ActiveSelf);
    }

    /// <summary>
    /// Parsing accepts plain digits only; a thousands separator in the label would make it throw.
    /// </summary>
    static int ShownTotal(GameFixture game) => int.Parse(game.Ui.m_TotalCoin!.Value, CultureInfo.InvariantCulture);

    /// <summary>The coin total as the label showed it, each new figure once, until the screen closed.</summary>
    static List<int> ShownWhileOpen(GameFixture game)
    {
        var shown = new List<int>();
        // Ends when the panel closes, or after 90 frames if it never does, so the caller must
        // already have set the screen leaving.
        for (int f = 0; f < 90 && game.Ui.m_panelComplete!.ActiveSelf; f++)
        {
            game.Frames(1);
            int now = ShownTotal(game);
            // Only the last figure is compared: readings of 100, 100, 145, 145, 190 give 100, 145,
            // 190. Reading after the frame step also keeps the figure of the frame in which the
            // panel closes.
            if (shown.Count == 0 || shown[^1] != now) shown.Add(now);
        }
        return shown;
    }

    [Fact]
    public void The_count_up_moves_one_step_a_frame_and_stops_at_the_level_pay()
    {
        using var game = StartAt(1);
        var screen = Open(game);
        // The first reading is taken before any frame has passed, so the label must already stand
        // at 1.
        var shown = new List<int> { int.Parse(screen.m_txtCoinEarn!.Value, CultureInfo.InvariantCulture) };
        // At one coin a frame, 150 coins need about 150 frames; 200 leaves spare frames in which
        // an overrun would show.
        for (int f = 0; f < 200; f++)
        {
            game.Frames(1);
            shown.Add(int.Parse(screen.m_txtCoinEarn.Value, CultureInfo.InvariantCulture));
        }
        // 150 coins: a step of 150 / 100 = 1.
        Assert.Equal(new[] { 1, 2, 3, 4 }, shown.Take(4));
        Assert.Equal(150, shown[^1]);
        // The highest figure is checked as well as the last, since a label that overshot and was
        // then corrected would still end at 150.
        Assert.True(shown.Max() <= 150, $"the label showed {shown.Max()}");
        Assert.Equal(150, screen.m_coinEarnOnlevel);
    }

    [Theory]
    // The stored hat is owned: the highest unowned hat is the gift, and it is stored.
    [InlineData(3, new[] { 2, 5 }, 5, false, 5)]
    // The stored hat is not owned yet: it stays the gift.
    [InlineData(7, new[] { 2, 5, 7 }, 7, false, 7)]
    // Every hat owned: the gift is coins.
    [InlineData(3, new int[0], 3, true, 3)]
    public void The_gift_is_the_stored_hat_or_the_highest_unowned_one_or_coins(int storedHat, int[] unowned, int gift, bool coins, int storedAfter)
    {
        using var game = StartAt(0, s =>
        {
            HatsOwnedExcept(unowned)(s);
            s.SetInt("HatUnlock", storedHat);
        });
        var screen = Open(game);
        Assert.Equal(coins, screen.m_checkGiftCoin);
        // When the gift is coins, the hat id plays no part and is not checked.
        if (!coins) Assert.Equal(gift, screen.m_idGiftHat);
        Assert.Equal(storedAfter, PlayerOptions.GetIdHatUnLock());
    }

    [Theory]
    [InlineData(0, 20, false, "20%")]
    [InlineData(80, 100, true, "100%")]
    // A gift left unopened on the last visit: the gift is offered again, and the points are kept at full.
    [InlineData(100, 100, true, "100%")]
    public void Each_level_adds_twenty_gift_points_and_a_full_bar_offers_the_gift(int stored, int after, bool offered, string label)
    {
        using var game = StartAt(0, s => s.SetInt("PointUnlock", stored));
        var screen = Open(game);
        game.Seconds(1.3f);
        // Twenty points are added and the sum is held at 100: 80 becomes 100, and a stored 100
        // stays there instead of reaching 120.
        Assert.Equal(after, PlayerOptions.GetPointUnlock());
        Assert.Equal(label, screen.m_txtProcess!.Value);
        Assert.Equal(offered, screen.m_Gift!.ActiveSelf);
        // The gift and the coin choice take turns: one group is hidden whenever the other shows.
        Assert.Equal(!offered, screen.m_Compete!.ActiveSelf);
        // ActiveInHierarchy also takes hidden parents into account, so the button counts as
        // offered only while its group shows.
        Assert.Equal(offered, screen.m_btnAdsGetGift!.SceneObject.ActiveInHierarchy);
        game.Seconds(1.4f);
        Assert.True(screen.m_btnSkipCoin!.SceneObject.ActiveSelf);
        // Both ways to decline are up 2.7 seconds after opening, but the one for the gift shows
        // only when a gift is on offer.
        Assert.Equal(offered, screen.m_btnSkipGift!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Taking_the_coins_during_the_gift_choice_keeps_the_gift_for_the_next_level()
    {
        using var game = StartAt(0, s => s.SetInt("PointUnlock", 80));
        int before = game.Game.m_totalCoin;
        var screen = Open(game);
        game.Seconds(2.7f);
        game.TapButton(screen.m_btnSkipCoin!);
        game.Seconds(1.2f);
        // The total has to be checked before the panel is opened again, because a second opening
        // pays once more.
        Assert.Equal(before + 100, game.Game.m_totalCoin);
        // Leaving by the coin button does not spend the points, which is why the gift is offered
        // again below.
        Assert.Equal(100, PlayerOptions.GetPointUnlock());
        Open(game);
        game.Seconds(1.3f);
        Assert.True(screen.m_Gift!.ActiveSelf);
    }

    [Fact]
    public void Declining_the_gift_goes_back_to_the_coin_choice_and_empties_the_bar()
    {
        using var game = StartAt(0, s => s.SetInt("PointUnlock", 80));
        var screen = Open(game);
        game.Seconds(2.7f);
        game.TapButton(screen.m_btnSkipGift!);
        Assert.False(screen.m_Gift!.ActiveSelf);
        Assert.True(screen.m_Compete!.ActiveSelf);
        Assert.False(screen.m_txtProcess!.SceneObject.ActiveSelf);
        // Declining spends the full bar, unlike leaving with the coins, and the panel stays open
        // for the coin choice.
        Assert.Equal(0, PlayerOptions.GetPointUnlock());
        Assert.True(game.Ui.m_panelComplete!.ActiveSelf);
    }

    [Fact]
    public void A_double_tap_on_no_thanks_credits_the_coins_once()
    {
        using var game = StartAt(7);
        int before = game.Game.m_totalCoin;
        var screen = Open(game);
        game.Seconds(2.1f);
        game.TapButton(screen.m_btnSkipCoin!);
        game.TapButton(screen.m_btnSkipCoin!);
        // Calling the handler directly gets past a button that has gone or been disabled, so the
        // handler itself must ignore repeats.
        screen.OnClickSkipCoin();
        game.Seconds(1.5f);
        Assert.Equal(before + 450, game.Game.m_totalCoin);
    }

    [Fact]
    public void The_gift_video_gives_the_hat_to_wear_on_top_of_the_level_coins()
    {
        using var game = StartAt(0, s =>
        {
            s.SetInt("PointUnlock", 80);
            // With hat 5 the only one unowned, the gift is bound to be hat 5.
            HatsOwnedExcept(5)(s);
        });
        int before = game.Game.m_totalCoin;
        var screen = Open(game);
        game.Seconds(1.3f);
        screen.OnClickGetGiftComp();
        // The hat is the player's from the moment the video pays.
        Assert.Equal(0, PlayerOptions.GetPointUnlock());
        // Ownership is saved straight away, while wearing the hat is checked only after the
        // reveal; a game closed in between keeps the hat.
        Assert.True(PlayerOptions.GetCanUseHat(5));
        Assert.False(screen.m_btnAdsGetGift!.SceneObject.ActiveSelf);
        game.Seconds(1.4f);
        Assert.True(screen.m_imgShowGift!.SceneObject.ActiveSelf);
        Assert.Same(game.Game.m_listSpHat[5], screen.m_imgShowGift.Sprite);
        game.Seconds(2f);
        Assert.Equal(5, game.Game.m_idHat);
        Assert.Equal(5, PlayerOptions.GetIdHat());
        Assert.True(PlayerOptions.GetCanUseHat(5));
        // The level's coins were the win's, saved before the gift was chosen.
        Assert.Equal(before + 100, game.Game.m_totalCoin);
        Assert.True(game.Ui.m_panelStart!.ActiveSelf);
    }

    [Fact]
    public void With_every_hat_owned_the_gift_video_pays_five_hundred_coins()
    {
        using var game = StartAt(0, s =>
        {
            s.SetInt("PointUnlock", 80);
            // The empty list owns every slot, which turns the gift into coins.
            HatsOwnedExcept()(s);
        });
        int before = game.Game.m_totalCoin;
        var screen = Open(game);
        game.Seconds(1.3f);
        screen.OnClickGetGiftComp();
        // The gift's coins are saved as the video pays, the level's were with the win.
        Assert.Equal(before + 100 + 500, PlayerOptions.GetCoin());
        game.Seconds(1.4f);
        Assert.True(screen.m_giftCoin!.ActiveSelf);
        game.Seconds(2.6f);
        Assert.True(game.Ui.m_panelStart!.ActiveSelf);
        // The next level cuts the flight short, which takes nothing from the total.
        Assert.Equal(before + 600, game.Game.m_totalCoin);
        // Live, stored and shown totals must agree once the flight has been cut short.
        Assert.Equal(game.Game.m_totalCoin, PlayerOptions.GetCoin());
        Assert.Equal(game.Game.m_totalCoin, ShownTotal(game));
    }

    [Fact]
    public void The_triple_video_pays_at_once_and_the_screen_moves_on_only_once_the_video_is_closed()
    {
        using var game = StartAt(7);
        int before = game.Game.m_totalCoin;
        var screen = Open(game);
        game.UntilVideoReady();
        var triple = screen.m_btnAdsCoin!;
        // The button must be both visible and enabled before the tap; the limit of 600 frames
        // stops a button that never comes from hanging the test.
        for (int i = 0; i < 600 && !(triple.SceneObject.ActiveInHierarchy && triple.Interactable); i++) game.Frames(1);
        game.TapButton(triple);
        // Runs the video as far as its reward and returns where to tap to close it, leaving it
        // open so that the state in between can be checked.
        var close = game.WatchVideoToReward();

        // Paid and saved while the video is up; the screen waits behind it however long it stays.
        Assert.Equal(before + 1350, PlayerOptions.GetCoin());
        game.Seconds(10f);
        Assert.True(game.Ui.m_panelComplete!.ActiveSelf);

        game.Host.Tap(close);
        game.Seconds(1.5f);
        Assert.True(game.Ui.m_panelStart!.ActiveSelf);
        Assert.Equal(before + 1350, game.Game.m_totalCoin);
    }

    [Fact]
    public void The_gift_opens_once_its_video_is_closed_so_the_player_sees_it()
    {
        using var game = StartAt(0, s =>
        {
            s.SetInt("PointUnlock", 80);
            HatsOwnedExcept(5)(s);
        });
        var screen = Open(game);
        game.UntilVideoReady();
        var gift = screen.m_btnAdsGetGift!;
        for (int i = 0; i < 600 && !(gift.SceneObject.ActiveInHierarchy && gift.Interactable); i++) game.Frames(1);
        game.TapButton(gift);
        // The controller must know which reward was asked for, since the same videos serve the
        // coins and the gift.
        Assert.Equal(RewardVideoType.GIFT, AdController.Instance!.currentRewardType);
        var close = game.WatchVideoToReward();

        // Paid while the video is still up: the box waits behind it, unopened.
        Assert.Equal(0, PlayerOptions.GetPointUnlock());
        // Three seconds is longer than the box takes to open in the direct test, so a picture
        // still hidden shows that it waits for the closing and not for time.
        game.Seconds(3f);
        Assert.False(screen.m_imgShowGift!.SceneObject.ActiveSelf);
        Assert.True(game.Ui.m_panelComplete!.ActiveSelf);

        game.Host.Tap(close);
        // The reveal starts its timing at the closing: the picture is up 1.4 seconds later, and
        // the hat is worn after 2 more.
        game.Seconds(1.4f);
        Assert.True(screen.m_imgShowGift.SceneObject.ActiveSelf);
        game.Seconds(2f);
        Assert.Equal(5, PlayerOptions.GetIdHat());
        Assert.True(game.Ui.m_panelStart!.ActiveSelf);
    }
}
