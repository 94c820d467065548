/*
 * Pins down the playtest plan and the report built from it, with made-up results in place of
 * played games. A test asks the plan for its levels, builds results for some of them, and checks
 * the rows, the CSV text or the list of missed targets that the report gives back. The two
 * theories turn win percentages into 100 games a level, so that a curve can sit exactly on a limit
 * or one point past it. Results must belong to a level of the plan, or building the report throws.
 */
using Crewfall.Autoplay;
using Crewfall.Core;
using Crewfall.Playtest;
using Xunit;

namespace Crewfall.Tests.Playtest;

public sealed class PlaytestReportTests
{
    /// <summary>
    /// Indexes count from 0, so First is level 1. FreeKill shares index 4 with the normal level 5,
    /// and only the mode tells them apart.
    /// </summary>
    static readonly PlaytestLevel First = new(0, LevelMode.NORMAL), Second = new(1, LevelMode.NORMAL), FreeKill = new(4, LevelMode.BONUS_1);

    static PlaytestResult Game(PlaytestLevel level, Persona persona, PlaytestOutcome outcome, float seconds = 30f, int run = 0) =>
        new(new PlaytestJob(level.Index, level.Mode, persona, run, 1), outcome, seconds, 1, 1, 0, outcome == PlaytestOutcome.Won ? 100 : 0);

    [Fact]
    public void Every_level_in_play_order_has_a_row_whose_games_add_up()
    {
        var levels = PlaytestPlan.Levels(5);
        var results = new List<PlaytestResult>
        {
            Game(First, Persona.Careful, PlaytestOutcome.Won, 20f),
            Game(First, Persona.Careful, PlaytestOutcome.Found, run: 1),
            Game(First, Persona.Rushing, PlaytestOutcome.Tasks),
            Game(First, Persona.Rushing, PlaytestOutcome.Timeout, 300f, run: 1),
            Game(Second, Persona.Careful, PlaytestOutcome.Won, 40f),
            Game(Second, Persona.Rushing, PlaytestOutcome.Won, 10f),
            Game(FreeKill, Persona.Careful, PlaytestOutcome.Won, 15f),
        };
        var report = PlaytestReport.Build(levels, results);

        // Five normal levels give six rows, because the plan puts a bonus level after level 5;
        // rows keep the plan's order.
        Assert.Equal(levels, report.Rows.Select(r => r.Level));
        Assert.Equal(6, report.Rows.Count);
        Assert.Equal(FreeKill, report.Rows[^1].Level);
        foreach (var row in report.Rows)
        {
            // Wins and losses must cover every run, and the persona tallies must add up to the
            // same totals, so no game is dropped or counted twice.
            Assert.Equal(row.Runs, row.Wins + row.Losses);
            Assert.Equal(row.Runs, row.ByPersona.Values.Sum(t => t.Runs));
            Assert.Equal(row.Wins, row.ByPersona.Values.Sum(t => t.Wins));
        }
        var first = report.Rows[0];
        Assert.Equal((4, 1, 1, 1, 0, 1), (first.Runs, first.Wins, first.Found, first.Tasks, first.Boss, first.Timeouts));
        Assert.Equal(50f, first.WinPercent(Persona.Careful));
        // Zero, not null: the rushing player did play this level and lost both games.
        Assert.Equal(0f, first.WinPercent(Persona.Rushing));
        // Only won games count, so the losses at 30 and 300 seconds do not move the median from
        // 20.
        Assert.Equal(20f, first.MedianWinSeconds);
        var second = report.Rows[1];
        // With two wins, at 40 and 10 seconds, the median is their mean, 25.
        Assert.Equal(25f, second.MedianWinSeconds);
        Assert.Equal(10f, second.Best5WinSeconds);
        // A level nobody played has an empty row, not a made-up one.
        Assert.Equal(0, report.Rows[2].Runs);
        // Null keeps "never played" apart from "lost every game", which is 0 %.
        Assert.Null(report.Rows[2].WinPercent(Persona.Careful));
        Assert.Null(report.Rows[2].MedianWinSeconds);
    }

    [Fact]
    public void The_file_has_a_header_and_one_line_a_level_whose_counts_add_up()
    {
        var levels = PlaytestPlan.Levels(2);
        var report = PlaytestReport.Build(levels, [
            Game(First, Persona.Careful, PlaytestOutcome.Won), Game(First, Persona.Rushing, PlaytestOutcome.Boss),
            Game(Second, Persona.Careful, PlaytestOutcome.Timeout)]);
        // The last newline is trimmed first, or the split would yield an empty fourth line.
        var lines = report.ToCsv().TrimEnd('\n').Split('\n');
        Assert.Equal(3, lines.Length);
        var header = lines[0].Split(',');
        Assert.Equal(["index", "mode", "level", "runs", "wins", "found", "tasks", "boss", "timeout"], header[..9]);
        foreach (var line in lines[1..])
        {
            var f = line.Split(',');
            Assert.Equal(header.Length, f.Length);
            // Columns are found by header name, so only the first nine are tied to a position. A
            // missing name gives index -1 and the lookup throws.
            int Col(string name) => int.Parse(f[Array.IndexOf(header, name)], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal(Col("runs"), Col("wins") + Col("found") + Col("tasks") + Col("boss") + Col("timeout"));
            Assert.Equal(Col("runs"), Col("careful_runs") + Col("rushing_runs") + Col("novice_runs"));
        }
        // The index column counts from 0 while the label counts from 1; the lone 1 at the end is
        // the timeout.
        Assert.StartsWith("1,normal,level 2,1,0,0,0,0,1,", lines[2], StringComparison.Ordinal);
    }

    [Fact]
    public void A_result_for_a_level_the_playtest_does_not_play_is_refused()
    {
        // Two levels stop short of level 5, so the plan has no bonus level to hold this result.
        var ex = Assert.Throws<ArgumentException>(() => PlaytestReport.Build(PlaytestPlan.Levels(2), [Game(FreeKill, Persona.Careful, PlaytestOutcome.Won)]));
        Assert.Contains("free kill after 5", ex.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Limits are inclusive. In the third curve level 6 falls from 100 to 75, exactly 25 points,
    /// and passes, while level 7 falls 45 points and also lands under its 40 % floor, so it is
    /// named twice. In the fourth, 100 to 74 is 26 points and is a miss.
    /// </summary>
    public static TheoryData<float[], string[]> Curves => new()
    {
        // careful win percentages of levels 1 to 7 in catalogue order: what the curve misses
        { [100, 100, 90, 95, 100, 80, 60], [] },
        { [100, 80, 90, 95, 100, 80, 60], ["level 2: careful wins 80 %, under 90 %"] },
        { [100, 100, 90, 95, 100, 75, 30], ["level 7: careful wins 30 %, under 40 %", "level 7: 45 points harder than level 6 for the careful player"] },
        { [100, 100, 90, 95, 100, 74, 60], ["level 6: 26 points harder than level 5 for the careful player"] },
    };

    [Theory]
    [MemberData(nameof(Curves))]
    public void Missed_targets_name_the_level_and_the_rule(float[] careful, string[] missed)
    {
        var levels = PlaytestPlan.Levels(careful.Length);
        var results = new List<PlaytestResult>();
        // With 100 runs a level, the first careful[i] runs are won, so the win percentage equals
        // the number in the curve.
        for (int i = 0; i < careful.Length; i++)
            for (int run = 0; run < 100; run++)
                results.Add(Game(new PlaytestLevel(i, LevelMode.NORMAL), Persona.Careful, run < careful[i] ? PlaytestOutcome.Won : PlaytestOutcome.Found, run: run));
        // The bonus level after level 5 is lost now and then; it is held to every level's 40 % only.
        for (int run = 0; run < 10; run++) results.Add(Game(FreeKill, Persona.Careful, run < 5 ? PlaytestOutcome.Won : PlaytestOutcome.Found, run: run));
        // The bonus level's 5 wins in 10 are 50 %, above the floor; counted as a step after level
        // 5 at 100 %, they would add a miss to every curve.
        Assert.Equal(missed, PlaytestReport.Build(levels, results).MissedTargets());
    }

    /// <summary>
    /// The other players' curves: the novice wins the first levels at least 80 % of the time, and no
    /// player finds a normal level more than 25 points harder than the one before it (the bonus
    /// level between two normal levels is passed over).
    /// </summary>
    public static TheoryData<Persona, float[], string[]> OtherCurves => new()
    {
        { Persona.Novice, [100, 90, 80, 85, 80, 60, 40], [] },
        { Persona.Novice, [100, 90, 79, 85, 80, 55, 40], ["level 3: novice wins 79 %, under 80 %"] },
        { Persona.Novice, [100, 90, 80, 85, 80, 54, 40], ["level 6: 26 points harder than level 5 for the novice player"] },
        { Persona.Rushing, [100, 100, 100, 75, 50, 25, 0], [] },
        { Persona.Rushing, [100, 100, 100, 0, 0, 0, 0], ["level 4: 100 points harder than level 3 for the rushing player"] },
        // No floor for the rushing player: only the steps count.
        { Persona.Rushing, [100, 80, 60, 40, 20, 0, 0], [] },
    };

    [Theory]
    [MemberData(nameof(OtherCurves))]
    public void Missed_targets_hold_every_persona_to_its_curve(Persona persona, float[] wins, string[] missed)
    {
        var levels = PlaytestPlan.Levels(wins.Length);
        var results = new List<PlaytestResult>();
        for (int i = 0; i < wins.Length; i++)
            for (int run = 0; run < 100; run++)
            {
                var level = new PlaytestLevel(i, LevelMode.NORMAL);
                results.Add(Game(level, persona, run < wins[i] ? PlaytestOutcome.Won : PlaytestOutcome.Found, run: run));
                // The careful player wins everywhere, so a miss can come only from the persona
                // under test.
                results.Add(Game(level, Persona.Careful, PlaytestOutcome.Won, run: run));
            }
        // A bonus level the persona loses every time sits between levels 5 and 6: it is no step of the curve.
        results.Add(Game(FreeKill, persona, PlaytestOutcome.Found));
        results.Add(Game(FreeKill, Persona.Careful, PlaytestOutcome.Won));
        // If the lost bonus level were a step, a persona at 80 % on level 5 would show an 80-point
        // fall.
        Assert.Equal(missed, PlaytestReport.Build(levels, results).MissedTargets());
    }

    [Fact]
    public void A_timeout_is_a_missed_target()
    {
        var report = PlaytestReport.Build(PlaytestPlan.Levels(1), [Game(First, Persona.Careful, PlaytestOutcome.Won), Game(First, Persona.Rushing, PlaytestOutcome.Timeout)]);
        // The rushing player's 0 % adds no line of its own, as it has no floor and a single level
        // has no step.
        Assert.Equal(["level 1: 1 timeout(s)"], report.MissedTargets());
        Assert.Equal("timeout", report.Rows[0].MainLoss);
    }

    [Fact]
    public void The_plan_plays_each_bonus_level_after_the_level_that_leads_to_it_with_a_seed_per_game()
    {
        var levels = PlaytestPlan.Levels(30);
        var bonus = levels.Where(l => l.IsBonus).Select(l => (l.Index + 1, l.Mode)).ToList();
        Assert.Equal([(5, LevelMode.BONUS_1), (10, LevelMode.BONUS_3), (15, LevelMode.BONUS_2), (20, LevelMode.BONUS_3), (25, LevelMode.BONUS_1), (30, LevelMode.BONUS_2)], bonus);
        // The pair shares index 9, so the lookup relies on the mode, and the bonus level must
        // follow its normal level directly.
        Assert.Equal(levels.IndexOf(new PlaytestLevel(9, LevelMode.NORMAL)) + 1, levels.IndexOf(new PlaytestLevel(9, LevelMode.BONUS_3)));

        var jobs = PlaytestPlan.Jobs(levels, 3);
        Assert.Equal(levels.Count * 3 * Personas.All.Length, jobs.Count);
        // Seeds must differ even between a bonus level and the normal level whose index it shares.
        Assert.Equal(jobs.Count, jobs.Select(j => j.Seed).Distinct().Count());
    }
}
