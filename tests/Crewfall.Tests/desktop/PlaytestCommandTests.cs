using System.Diagnostics;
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
        int code = PlaytestCommand.Run(new PlaytestOptions { Runs = 2, ReportDir = report, DataDirectory = data.DataDirectory, Workers = 0 }, stdout, stderr, interactive: false);

        Assert.True(code == 0, stderr.ToString());
        var lines = File.ReadAllLines(Path.Combine(report, PlaytestCommand.CsvName));
        Assert.Equal(4, lines.Length);
        Assert.All(lines[1..], l => Assert.Contains(",normal,", l, StringComparison.Ordinal));
        var runs = lines[1..].Select(l => int.Parse(l.Split(',')[3], CultureInfo.InvariantCulture));
        Assert.All(runs, r => Assert.Equal(2 * Personas.All.Length, r));
        Assert.Equal(1 + 3 * 2 * Personas.All.Length, File.ReadAllLines(Path.Combine(report, PlaytestCommand.GamesName)).Length);

        var chart = PngFile.Read(Path.Combine(report, PlaytestCommand.ChartName));
        Assert.Equal((PlaytestChart.Width, PlaytestChart.Height), (chart.Width, chart.Height));
        // The careful player's bars are there in their colour.
        Assert.Contains(Enumerable.Range(0, chart.Width * chart.Height), i => chart.Pixel(i % chart.Width, i / chart.Width) is (0x1f, 0x77, 0xb4, _));

        string output = stdout.ToString();
        Assert.Contains("hardest levels", output, StringComparison.Ordinal);
        Assert.Contains("level 3", output, StringComparison.Ordinal);
        Assert.Contains("playtest [", stderr.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    [Trait("Category", "Process")]
    public void Worker_processes_play_the_games_they_are_given_and_report_one_they_cannot_play()
    {
        string dir = AppContext.BaseDirectory;
        string host = Path.Combine(dir, OperatingSystem.IsWindows() ? "Crewfall.Desktop.exe" : "Crewfall.Desktop");
        ProcessStartInfo Start()
        {
            var info = File.Exists(host) ? new ProcessStartInfo(host) : new ProcessStartInfo("dotnet") { ArgumentList = { Path.Combine(dir, "Crewfall.Desktop.dll") } };
            info.ArgumentList.Add(PlaytestCommand.WorkerOption);
            info.ArgumentList.Add(Crewfall.Content.GameData.DefaultDirectory);
            info.ArgumentList.Add("300");
            return info;
        }
        var jobs = new List<PlaytestJob>
        {
            new(0, LevelMode.NORMAL, Persona.Careful, 0, 11),
            new(0, LevelMode.NORMAL, Persona.Rushing, 0, 12),
            new(999, LevelMode.NORMAL, Persona.Careful, 0, 13),
        };
        var pool = new PlaytestPool(Start, workers: 2);
        int answered = 0;
        var results = pool.Run(jobs, n => answered = n);

        Assert.Equal(3, answered);
        Assert.Equal([11UL, 12UL], results.Select(r => r.Job.Seed).Order());
        Assert.All(results, r => Assert.Equal(0, r.Job.Index));
        var failure = Assert.Single(pool.Failures);
        Assert.Contains("not in the catalogue", failure, StringComparison.Ordinal);
    }
}
