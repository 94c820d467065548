using Crewfall.Autoplay;
using Crewfall.Core;
using Crewfall.Playtest;
using Xunit;
using static Crewfall.Tests.Playtest.PlaytestData;

namespace Crewfall.Tests.Playtest;

/// <summary>Games played to their end by the built-in player, refereed from the game's state.</summary>
public sealed class PlaytestGameTests
{
    static PlaytestResult Play(PlaytestData data, Persona persona, int index = 0, float limit = 300f, LevelMode mode = LevelMode.NORMAL) =>
        PlaytestGame.Play(new PlaytestJob(index, mode, persona, 0, 5), new PlaytestSettings { DataDirectory = data.DataDirectory, WorkFolder = data.WorkFolder, TimeLimitSeconds = limit });

    /// <summary>Two crewmates that walk the same plan side by side: neither is ever alone.</summary>
    static string Inseparable() => Levels([ToAndFro("Hall_Calibrate", "Hall_Download", 12), ToAndFro("Hall_Calibrate", "Hall_Download", 12)]);

    /// <summary>Two crewmates that go their ways at once, to rooms on either side of the hall (the first stands west of the second at the start).</summary>
    static string FarApart() => Levels([ToAndFro("Reactor_Core", "Reactor_Manifold", 10), ToAndFro("Medbay_Scan", "Medbay_Samples", 10)]);

    [Fact]
    public void A_level_not_decided_in_time_is_a_timeout()
    {
        using var data = new PlaytestData(FarApart());
        var r = Play(data, Persona.Careful, limit: 2f);
        Assert.Equal(PlaytestOutcome.Timeout, r.Outcome);
        Assert.Equal(2f, r.Seconds);
        Assert.Equal(0, r.Coins);
    }

    [Fact]
    public void The_rushing_player_strikes_under_a_witness_eye_and_the_careful_one_holds_back_until_waiting_is_hopeless()
    {
        using var data = new PlaytestData(Inseparable());
        var rushing = Play(data, Persona.Rushing);
        var careful = Play(data, Persona.Careful);
        Assert.Equal(PlaytestOutcome.Found, rushing.Outcome);
        Assert.True(rushing.Seconds < 8f, $"the rushing player struck after {rushing.Seconds} s");
        // Never alone, so the careful player waits a good while, and then strikes rather than wait for ever.
        Assert.Equal(PlaytestOutcome.Found, careful.Outcome);
        Assert.True(careful.Seconds > 20f, $"the careful player struck after {careful.Seconds} s");
    }

    [Fact]
    public void The_careful_player_and_the_novice_clean_a_body_no_one_comes_near_and_the_rushing_one_leaves_it()
    {
        using var data = new PlaytestData(FarApart());
        var careful = Play(data, Persona.Careful);
        var rushing = Play(data, Persona.Rushing);
        var novice = Play(data, Persona.Novice);
        Assert.Equal((PlaytestOutcome.Won, 2), (careful.Outcome, careful.Kills));
        Assert.True(careful.Cleans >= 1, $"{careful.Cleans} bodies cleaned");
        Assert.Equal((PlaytestOutcome.Won, 2, 0), (rushing.Outcome, rushing.Kills, rushing.Cleans));
        Assert.Equal((PlaytestOutcome.Won, 2), (novice.Outcome, novice.Kills));
        Assert.True(novice.Cleans >= 1, $"{novice.Cleans} bodies cleaned by the novice");
        // The first level pays 100 coins.
        Assert.Equal(100, careful.Coins);
        Assert.True(careful.Seconds > 0f && careful.Seconds < 120f, $"{careful.Seconds} s");
    }

    [Fact]
    public void A_level_past_the_end_of_the_catalogue_is_refused()
    {
        using var data = new PlaytestData(FarApart());
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => Play(data, Persona.Careful, index: 1));
        Assert.Contains("level 2 is not in the catalogue of 1 levels", ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_bonus_level_is_built_the_way_the_cycle_reaches_it()
    {
        using var data = new PlaytestData(Levels(Enumerable.Repeat(new[] { ToAndFro("Medbay_Scan", "Medbay_Samples", 4) }, 5).ToArray()));
        var r = Play(data, Persona.Rushing, index: 4, mode: LevelMode.BONUS_1);
        Assert.Equal(PlaytestOutcome.Won, r.Outcome);
        Assert.InRange(r.Kills, 10, 15);
        var wrong = Assert.Throws<InvalidOperationException>(() => Play(data, Persona.Rushing, index: 3, mode: LevelMode.BONUS_1));
        Assert.Contains("level 4 is followed by NORMAL", wrong.Message, StringComparison.Ordinal);
    }
}
