/*
 * Starts the whole game on hand-edited tuning JSON and checks that the numbers arrive in the
 * places that use them: scene fields, panel labels and the wait before a boss offer.
 * GameFixture.Start takes the JSON as an argument, so the values must be in place before the scene
 * is built. The expected numbers differ from one another, so a value wired to the wrong field
 * shows up.
 */
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;
using Crewfall.Tests.Game;
using Crewfall.Tests.Meta;
using Xunit;

namespace Crewfall.Tests.Content.Balance;

/// <summary>The scene built from edited data carries the edited numbers into the fields its behaviours read.</summary>
public sealed class TunedSceneTests
{
    /// <summary>
    /// Only some keys are given. The loader fills the rest from its defaults, so the scene still
    /// gets a complete tuning.
    /// </summary>
    const string Edited = """
        {
          "prices": { "giftCoins": 700, "chestCoins": 900 },
          "rewards": { "levelCoins": 150, "giftPointsPerWin": 40, "giftBarPoints": 200 },
          "reaches": { "killMarker": 12 },
          "timings": { "clean": 2, "door": 0.75 },
          "bossOffer": { "firstMinutes": 3, "growthMinutes": 4 },
          "completeScreen": { "flyingCoins": 5 }
        }
        """;

    [Fact]
    public void The_built_scene_takes_its_numbers_and_labels_from_the_tuning_of_its_data()
    {
        using var game = GameFixture.Start(tuningJson: Edited);
        Assert.Same(game.Host.Game.Data.Tuning, game.Game.m_tuning);
        Assert.Equal(12f, game.Game.m_maxDistanceShowKill);
        Assert.Equal(2f, game.Game.m_cleanTime);
        Assert.All(game.Game.m_levelControl!.m_listDoor, door => Assert.Equal(0.75f, door.m_timeOpen));

        var complete = game.Ui.m_panelComplete!.GetComponent<CompleteControl>()!;
        // Comparing tuples checks the four fields in one assertion, so a failure prints them all
        // together and a swapped pair is easy to spot.
        Assert.Equal((150, 5, 200, 40), (complete.m_CoinEarn, complete.m_earn, complete.m_maxPointUnlock, complete.m_pointProcess));
        Assert.Equal((3, 4), (game.Ui.m_fightBoss!.m_minutesCount, game.Ui.m_fightBoss.Addtime));

        Assert.Equal("+700", LabelUnder(game.Ui.m_panelComplete!, "GiftCoinAmount"));
        Assert.Equal("+900", LabelUnder(game.Ui.m_panelOpenChest!, "CoinAmount"));
    }

    [Fact]
    public void The_boss_offer_waits_the_tuned_first_minutes_then_grows_by_its_step_up_to_its_longest()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(12), s => s.SetInt("LevelOpen", 1),
            tuningJson: """{ "bossOffer": { "firstMinutes": 3, "growthMinutes": 4, "mostMinutes": 6 } }""");
        var offer = game.Offer();

        // The first level won: the first wait, and the next one stored (3 + 4, held to the longest, 6).
        game.Game.OnClickNext();
        Assert.Equal(game.Now().AddMinutes(3), PlayerOptions.GetStartTimeCount()!.Value, TimeSpan.FromSeconds(1));
        Assert.Equal("03:00", offer.m_textShowTime!.Value);
        Assert.Equal(6, Prefs.GetInt("Minutes"));

        // Won fights: the stored wait, never more than the longest.
        offer.AddTimeCount();
        Assert.Equal(game.Now().AddMinutes(6), PlayerOptions.GetStartTimeCount()!.Value, TimeSpan.FromSeconds(1));
        Assert.Equal(6, Prefs.GetInt("Minutes"));
        // A second call must not grow the wait again: 6 + 4 would be 10, which is held to 6.
        offer.AddTimeCount();
        Assert.Equal(game.Now().AddMinutes(6), PlayerOptions.GetStartTimeCount()!.Value, TimeSpan.FromSeconds(1));
    }

    static string LabelUnder(SceneObject panel, string name)
    {
        var texts = new List<Text>();
        panel.GetComponentsInChildren(texts);
        // Single throws when no text or more than one text has the name, so a renamed or doubled
        // label fails here instead of matching the wrong one.
        return texts.Single(t => t.SceneObject.Name == name).Value;
    }
}
