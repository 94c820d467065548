/*
 * Checks how replays are attached to playtest results, using games made up in memory so that no
 * level is really played. The games go through the one-line text form, the keeping of lost replays
 * and the summary. In the keeping test the order matters: the lost replays must be on disk before
 * the report is built and the hardest levels are kept beside it. Files go under a temp folder with
 * a new name per test, as xunit builds the class anew for each test method.
 */
using Crewfall.Autoplay;
using Crewfall.Core;
using Crewfall.Playtest;
using Xunit;

namespace Crewfall.Tests.Playtest;

public sealed class PlaytestReplaysTests : IDisposable
{
    readonly string _folder = Path.Combine(Path.GetTempPath(), "crewfall-playtest-replays-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The tests that write no files never create the folder; the DirectoryNotFoundException
        // thrown here is then an IOException and is swallowed.
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>
    /// The seed is index * 100 + run, so level 2 in run 1 gets 101. The same seconds serve as the
    /// game's length and its replay's.
    /// </summary>
    static PlaytestResult Game(int index, Persona persona, PlaytestOutcome outcome, int run, int bytes = 3000, float seconds = 30f, ReplayCheck check = ReplayCheck.NotChecked) =>
        new(new PlaytestJob(index, LevelMode.NORMAL, persona, run, (ulong)(index * 100 + run)), outcome, seconds, 1, 0, 0, 0, bytes, seconds, check);

    [Fact]
    public void A_result_with_its_replay_goes_through_a_line_and_back()
    {
        var game = Game(11, Persona.Rushing, PlaytestOutcome.Found, 2, bytes: 1234, seconds: 12.5f, check: ReplayCheck.Same);
        Assert.Equal(game, PlaytestResult.Parse(game.ToLine()));
        // Levels count from 1 in the stem but runs from 0: index 11 becomes level-12, run 2 stays
        // run-2.
        Assert.Equal("level-12-rushing-run-2", game.Job.FileStem);
    }

    [Fact]
    public void The_hardest_levels_keep_the_first_lost_game_of_each_persona_beside_the_report_and_list_it()
    {
        string lost = Path.Combine(_folder, "lost"), report = Path.Combine(_folder, "report");
        Directory.CreateDirectory(lost);
        // Level 1 is always won; level 2 lost by both, the careful player in its second run only; level 3 lost by the rushing player.
        var results = new List<PlaytestResult>
        {
            Game(0, Persona.Careful, PlaytestOutcome.Won, 0), Game(0, Persona.Rushing, PlaytestOutcome.Won, 0),
            Game(1, Persona.Careful, PlaytestOutcome.Won, 0), Game(1, Persona.Careful, PlaytestOutcome.Tasks, 1),
            Game(1, Persona.Rushing, PlaytestOutcome.Found, 0), Game(1, Persona.Rushing, PlaytestOutcome.Found, 1),
            Game(2, Persona.Careful, PlaytestOutcome.Won, 0), Game(2, Persona.Rushing, PlaytestOutcome.Timeout, 0),
        };
        // Each file holds its own stem as text, so reading it back shows that the right replay was
        // kept.
        foreach (var r in results.Where(r => !r.Won)) File.WriteAllText(Path.Combine(lost, r.Job.FileStem + ".cfreplay"), r.Job.FileStem);
        var levels = PlaytestPlan.Levels(3);

        var kept = PlaytestReplays.KeepHardest(PlaytestReport.Build(levels, results), results, lost, report);

        // The careful player's run 0 on level 2 was won, so run 1 is its first loss; the rushing
        // player's second loss there is left out.
        Assert.Equal(["level-2-careful-run-1", "level-2-rushing-run-0", "level-3-rushing-run-0"], kept.Select(k => k.Game.Job.FileStem));
        foreach (var k in kept) Assert.Equal(k.Game.Job.FileStem, File.ReadAllText(Path.Combine(report, k.File)));
        Assert.Equal(
            "level,persona,run,seed,outcome,seconds,file\n"
            + "level 2,careful,1,101,tasks,30.0,replays/level-2-careful-run-1.cfreplay\n"
            + "level 2,rushing,0,100,found,30.0,replays/level-2-rushing-run-0.cfreplay\n"
            + "level 3,rushing,0,200,timeout,30.0,replays/level-3-rushing-run-0.cfreplay\n",
            File.ReadAllText(Path.Combine(report, PlaytestReplays.ListName)).ReplaceLineEndings("\n"));
    }

    [Fact]
    public void The_summary_gives_the_median_size_a_second_and_how_many_replays_played_back_the_same()
    {
        var results = new List<PlaytestResult>
        {
            Game(0, Persona.Careful, PlaytestOutcome.Won, 0, bytes: 3000, seconds: 30f, check: ReplayCheck.Same),
            Game(0, Persona.Rushing, PlaytestOutcome.Won, 0, bytes: 1000, seconds: 5f, check: ReplayCheck.Same),
            Game(1, Persona.Careful, PlaytestOutcome.Won, 0, bytes: 6000, seconds: 40f, check: ReplayCheck.Differs),
        };
        // The rates are 3000/30 = 100, 6000/40 = 150 and 1000/5 = 200, median 150. The median size
        // is 3000/1024 = 2.9 KB and the largest 6000/1024 = 5.9 KB.
        Assert.Equal("replays: median 150 bytes a second of the level, 2.9 KB a game (largest 5.9 KB); 2 of 3 played back to the same end",
            PlaytestReplays.Summary(results));
    }
}
