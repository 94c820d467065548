/*
 * Follows the boss chest from its opening to the end of the reward and checks what the screen
 * shows on the way. AtChest stores the starting numbers, opens the fight and then the chest panel;
 * Open plays the video that pays for the chest. The tests then step through the reward by time, so
 * their waits count from the end of the video and depend on one another. Which hats are stored as
 * owned decides whether a hat or coins come out.
 */
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Platform.Storage;
using Crewfall.Screens;
using Crewfall.Tests.Game;
using Xunit;

namespace Crewfall.Tests.Meta;

/// <summary>What the player sees of the boss chest's reward: the boss's own chest, the prize named and large, the coins counted in.</summary>
public class ChestRewardTests
{
    /// <summary>
    /// Each number in owned marks that hat as already the player's. Everything is stored before the
    /// game starts, and the player begins with 100 coins.
    /// </summary>
    static GameFixture AtChest(params int[] owned)
    {
        var game = MetaGame.StartAt(3, s =>
        {
            s.SetString("DateTime", MetaGame.Moment(new DateTime(2026, 1, 1, 11, 0, 0)));
            s.SetInt("Minutes", 10);
            s.SetInt("Coin", 100);
            foreach (int h in owned) s.SetInt("Hat" + h, 1);
        });
        game.OpenFight();
        game.Ui.OpenPanel("OpenChest");
        return game;
    }

    /// <summary>
    /// Looked up at each use, so it is the chest screen of the game now running and not one kept
    /// from an earlier test.
    /// </summary>
    static OpenChest Chest => OpenChest.Instance!;

    static Image ChestPicture(GameFixture game) => game.Ui.m_panelOpenChest!.Transform.Find("Chest")!.SceneObject.GetComponent<Image>()!;

    /// <summary>
    /// Needs the chest panel open, and the video ready before the button is tapped.
    /// </summary>
    static void Open(GameFixture game)
    {
        game.UntilVideoReady();
        game.Seconds(1.1f);
        game.TapButton(Chest.m_btnAdsOpenChest!);
        game.WatchVideoThrough();
    }

    [Fact]
    public void The_boss_drops_a_chest_of_its_own_not_the_adverts_one()
    {
        using var game = AtChest(0);
        game.Seconds(1f);
        Assert.Equal("ui/boss_chest", ChestPicture(game).Sprite!.Name);
        Open(game);
        game.Seconds(1.1f);
        Assert.Equal("ui/boss_chest_open", ChestPicture(game).Sprite!.Name);
    }

    [Fact]
    public void A_hat_won_is_named_and_shown_large_before_it_is_worn()
    {
        using var game = AtChest(0);
        Open(game);
        game.Seconds(1.3f);
        var prize = Chest.m_imgShowGift!;
        var caption = prize.SceneObject.GetComponent<PrizeCaption>()!;
        Assert.True(prize.SceneObject.ActiveInHierarchy);
        Assert.Equal("YOU GOT", caption.m_youGot!.Value);
        Assert.Equal("Top Hat!", caption.m_name!.Value);
        // The heading it stands in for is put away while it shows.
        Assert.All(caption.m_hideWhileShown, o => Assert.False(o.ActiveSelf));
        game.Seconds(1f);
        var (min, max) = prize.Rect.WorldRect();
        // More than a fifth of the screen's height: over 144 px on a screen 720 px tall, for
        // example.
        Assert.True(max.Y - min.Y > 0.2f * game.Scene.Screen.Height, $"the hat shows {max.Y - min.Y:F0} px tall");
        // The name sits under the picture, on the screen.
        var (nameMin, nameMax) = caption.m_name.Rect.WorldRect();
        // Y grows upwards here, so the name's top must be at or below the picture's bottom, with 1
        // px to spare, and its own bottom still on the screen.
        Assert.True(nameMax.Y <= min.Y + 1f && nameMin.Y >= 0f);
        // And under the open chest the hat comes out of, not over its front.
        var (chestMin, _) = ChestPicture(game).Rect.WorldRect();
        Assert.True(nameMax.Y <= chestMin.Y, $"the name ({nameMin.Y:F0}..{nameMax.Y:F0} px) is written over the chest (from {chestMin.Y:F0} px up)");
        game.Seconds(2f);
        Assert.False(game.Ui.m_panelOpenChest!.ActiveSelf);
        // What was hidden for the caption must come back once the panel closes, or the next
        // opening would lack its heading.
        Assert.All(caption.m_hideWhileShown, o => Assert.True(o.ActiveSelf));
    }

    [Fact]
    public void The_chests_coins_are_counted_into_the_total_shown_as_they_fly()
    {
        // With hats 0 to 13 all owned the chest gives coins instead of a hat.
        using var game = AtChest(Enumerable.Range(0, 14).ToArray());
        Open(game);
        var total = game.Ui.m_TotalCoin!;
        var seen = new List<int>();
        for (int i = 0; i < 60 * 5 && game.Ui.m_panelOpenChest!.ActiveSelf; i++)
        {
            game.Frames(1);
            // Only frames where the coin group is visible and its text is a whole number are
            // recorded.
            if (game.Ui.m_groupCoin!.ActiveInHierarchy && int.TryParse(total.Value, out int shown)) seen.Add(shown);
        }
        Assert.NotEmpty(seen);
        // The display starts from the old total and ends at 100 + 500 = 600.
        Assert.Equal(100, seen[0]);
        Assert.Equal(600, seen[^1]);
        // A plain jump from 100 to 600 would give two values only.
        Assert.True(seen.Distinct().Count() > 5, "the total counts up through several steps");
        for (int i = 1; i < seen.Count; i++) Assert.True(seen[i] >= seen[i - 1]);
        // The coins were the player's from the moment the video paid.
        Assert.Equal(600, game.Game.m_totalCoin);
        // The running game's total and the stored one must agree.
        Assert.Equal(600, PlayerOptions.GetCoin());
    }
}
