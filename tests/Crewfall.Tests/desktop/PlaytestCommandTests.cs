/*
 * Runs the playtest command and its thread pool on a few games and checks what they report. The
 * first test goes through PlaytestCommand.Run with a three-level catalogue and reads back the CSV
 * files, the chart and the console text. The other two hand jobs straight to PlaytestPool, to
 * check that order, failures and results do not depend on how the threads share the work.
 */
using System.Globalization;
using Crewfall.Autoplay;
using Crewfall.Core;
using Crewfall.Desktop.Playtest;
using Crewfall.Playtest;
using Crewfall.Tests.Playtest;
using Xunit;
using static Crewfall.Tests.Playtest.PlaytestData;

namespace Crewfall.Tests.Desktop;

public sealed class PlaytestCommandTests
{
    static string SmallCatalogue() => Levels(
        [ToAndFro("Reactor_Core", "Reactor_Manifold", 4), ToAndFro("Medbay_Scan", "Medbay_Samples", 4)],
        [ToAndFro("Storage_Fuel", "Storage_Trash", 4), ToAndFro("Cafeteria_Trash", "Cafeteria_Wires", 4)],
        [ToAndFro("Hall_Calibrate", "Hall_Download", 4)]);

    [Fact]
    public void A_small_catalogue_gives_a_row_a_level_a_chart_and_the_hardest_levels()
    {
        using var data = new PlaytestData(SmallCatalogue());
        string report = Path.Combine(data.Folder, "report");
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = PlaytestCommand.Run(new PlaytestOptions { Runs = 2, ReportDir = report, DataDirectory = data.DataDirectory, Threads = 2 }, stdout, stderr, interactive: false);

        Assert.True(code == 0, stderr.ToString());
        var lines = File.ReadAllLines(Path.Combine(report, PlaytestCommand.CsvName));
        // One heading line and one row for each of the three levels.
        Assert.Equal(4, lines.Length);
        Assert.All(lines[1..], l => Assert.Contains(",normal,", l, StringComparison.Ordinal));
        var runs = lines[1..].Select(l => int.Parse(l.Split(',')[3], CultureInfo.InvariantCulture));
        // The fourth column counts a level's games: two runs for each persona.
        Assert.All(runs, r => Assert.Equal(2 * Personas.All.Length, r));
        // The games file has a heading and one line per game: 3 levels, 2 runs, each persona.
        Assert.Equal(1 + 3 * 2 * Personas.All.Length, File.ReadAllLines(Path.Combine(report, PlaytestCommand.GamesName)).Length);

        var chart = PngFile.Read(Path.Combine(report, PlaytestCommand.ChartName));
        Assert.Equal((PlaytestChart.Width, PlaytestChart.Height), (chart.Width, chart.Height));
        // The careful player's bars are there in their colour.
        Assert.Contains(Enumerable.Range(0, chart.Width * chart.Height), i => chart.Pixel(i % chart.Width, i / chart.Width) is (0x1f, 0x77, 0xb4, _));

        string output = stdout.ToString();
        Assert.Contains("hardest levels", output, StringComparison.Ordinal);
        Assert.Contains("level 3", output, StringComparison.Ordinal);
        // Progress goes to stderr, apart from the report on stdout.
        Assert.Contains("playtest [", stderr.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Threads_play_the_games_they_are_given_in_their_order_and_report_one_they_cannot_play()
    {
        // The unplayable job, level 999, stands between two good ones, so the pool must carry on
        // past it. The seeds identify the jobs in the results.
        var jobs = new List<PlaytestJob>
        {
            new(0, LevelMode.NORMAL, Persona.Careful, 0, 11),
            new(999, LevelMode.NORMAL, Persona.Careful, 0, 13),
            new(0, LevelMode.NORMAL, Persona.Rushing, 0, 12),
        };
        var pool = new PlaytestPool(new PlaytestSettings { WorkFolder = "" }, threads: 2);
        int answered = 0;
        // The callback's last number is kept, not a sum, so 3 means the failed job was counted as
        // answered too.
        var results = pool.Run(jobs, n => answered = n);

        Assert.Equal(3, answered);
        // Results follow the order of the job list, not the order in which threads finish, and the
        // failed job leaves no entry.
        Assert.Equal([11UL, 12UL], results.Select(r => r.Job.Seed));
        Assert.All(results, r => Assert.Equal(0, r.Job.Index));
        var failure = Assert.Single(pool.Failures);
        Assert.Contains("not in the catalogue", failure, StringComparison.Ordinal);
    }

    [Fact]
    public void A_game_played_beside_others_ends_as_it_does_alone()
    {
        // Six jobs cover levels 0, 1, 2, 0, 1, 2 with seeds 20 to 25, so each level is played
        // twice and may be in play on two threads at once.
        var jobs = Enumerable.Range(0, 6).Select(i => new PlaytestJob(i % 3, LevelMode.NORMAL, Personas.All[i % Personas.All.Length], 0, (ulong)(20 + i))).ToList();
        var alone = new PlaytestPool(new PlaytestSettings { WorkFolder = "" }, threads: 1).Run(jobs, _ => { });
        // With as many threads as jobs, games can overlap; state shared between them could then
        // change a result that the single thread gets right.
        var together = new PlaytestPool(new PlaytestSettings { WorkFolder = "" }, threads: 6).Run(jobs, _ => { });
        // The replay's size is left out: a recording notes the wall clock's moment it was made.
        Assert.Equal(alone.Select(r => (r with { ReplayBytes = 0 }).ToLine()), together.Select(r => (r with { ReplayBytes = 0 }).ToLine()));
    }
}
