using System.Globalization;
using Crewfall.Content;
using Crewfall.Playtest;

namespace Crewfall.Desktop.Playtest;

/// <summary>What a playtest is asked to do.</summary>
internal sealed record PlaytestOptions
{
    /// <summary>Games of every level for each persona.</summary>
    public required int Runs { get; init; }
    /// <summary>Folder that receives playtest.csv and playtest.png.</summary>
    public required string ReportDir { get; init; }
    /// <summary>The authored data the levels come from.</summary>
    public string DataDirectory { get; init; } = GameData.DefaultDirectory;
    /// <summary>Threads the games are played on, each game on one; 1 plays them one after another.</summary>
    public int Threads { get; init; } = Environment.ProcessorCount;
    /// <summary>Seconds of play after which an undecided level is a timeout.</summary>
    public float TimeLimitSeconds { get; init; } = 300f;
    /// <summary>Every game's replay is played back, and those that come to another end are counted.</summary>
    public bool CheckReplays { get; init; }
}

/// <summary>
/// --playtest: plays every level of the catalogue, and the bonus levels the cycle puts between
/// them, from a fresh save, with each persona and a seed of its own per game, on every core;
/// writes playtest.csv and the chart playtest.png, and prints the hardest levels and the targets
/// the curve misses.
/// </summary>
internal static class PlaytestCommand
{
    public const string CsvName = "playtest.csv", ChartName = "playtest.png", GamesName = "playtest-games.csv";

    public static int Run(PlaytestOptions options, TextWriter stdout, TextWriter stderr, bool interactive)
    {
        var data = GameData.Load(options.DataDirectory);
        var levels = PlaytestPlan.Levels(data.Levels.Levels.Count);
        var jobs = PlaytestPlan.Jobs(levels, options.Runs);
        // A report that cannot be written is found out before the games, not after them.
        if (!TryWrite(options.ReportDir, stderr, () => Directory.CreateDirectory(options.ReportDir))) return Program.ExitStartFailed;
        int threads = Math.Clamp(options.Threads, 1, Math.Max(1, jobs.Count));
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"playtest: {levels.Count} levels x {Runs(options.Runs)} x {Crewfall.Autoplay.Personas.All.Length} personas = {jobs.Count} games on {threads} {(threads == 1 ? "thread" : "threads")}"));
        var bar = new ProgressBar(stderr, jobs.Count, interactive);
        bar.Show(0);
        // The replays of the games not won, until the report knows which levels are the hardest.
        string lost = PlaytestPool.NewWorkFolder() + "-lost";
        // The data files are read once here, and every game is built from the same checked data.
        var settings = new PlaytestSettings
        {
            DataDirectory = options.DataDirectory, Data = data, WorkFolder = "", TimeLimitSeconds = options.TimeLimitSeconds,
            LostReplays = lost, CheckReplays = options.CheckReplays,
        };
        var pool = new PlaytestPool(settings, threads);
        List<PlaytestResult> results;
        try
        {
            results = pool.Run(jobs, bar.Show);
        }
        catch
        {
            TryDelete(lost);
            throw;
        }
        var failures = pool.Failures;
        var elapsed = bar.Elapsed;

        var report = PlaytestReport.Build(levels, results);
        string csv = Path.Combine(options.ReportDir, CsvName), chart = Path.Combine(options.ReportDir, ChartName);
        bool written = TryWrite(options.ReportDir, stderr, () =>
        {
            File.WriteAllText(csv, report.ToCsv());
            File.WriteAllText(Path.Combine(options.ReportDir, GamesName), PlaytestReport.GamesCsv(results));
            PlaytestChart.Save(report, chart, string.Create(CultureInfo.InvariantCulture,
                $"Crewfall playtest: {levels.Count} levels, {Runs(options.Runs)} per persona and level"));
        });
        List<PlaytestReplays.Kept> kept = [];
        written &= TryWrite(options.ReportDir, stderr, () => kept = PlaytestReplays.KeepHardest(report, results, lost, options.ReportDir));
        TryDelete(lost);
        if (!written) return Program.ExitStartFailed;

        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"playtest: {results.Count} games in {elapsed.TotalSeconds:F0} s; wrote {csv}, {chart} and {GamesName}"));
        stdout.Write(report.HardestTable());
        stdout.WriteLine(PlaytestReplays.Summary(results));
        if (kept.Count > 0)
        {
            stdout.WriteLine($"replays of lost games of the {PlaytestReplays.HardestLevels} hardest levels, one a persona (listed in {PlaytestReplays.ListName}; watch one with --replay FILE):");
            foreach (var k in kept)
                stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {Path.Combine(options.ReportDir, k.File)}  ({k.Game.Outcome.ToString().ToLowerInvariant()} after {k.Game.Seconds:F0} s)"));
        }
        var missed = report.MissedTargets();
        if (missed.Count == 0) stdout.WriteLine("targets: all met");
        else
        {
            stdout.WriteLine($"targets missed ({missed.Count}):");
            foreach (var m in missed) stdout.WriteLine("  " + m);
        }
        foreach (var f in failures) stderr.WriteLine($"crewfall: playtest game failed: {f}");
        // A game that does not play back the same is a defect of the game's determinism, as a failure is of its code.
        var differing = results.Where(r => r.Replayed == ReplayCheck.Differs).ToList();
        foreach (var r in differing) stderr.WriteLine($"crewfall: playtest game's replay went another way: {r.Job.FileStem} (seed {r.Job.Seed})");
        return failures.Count == 0 && differing.Count == 0 ? Program.ExitOk : Program.ExitStartFailed;
    }

    static bool TryWrite(string folder, TextWriter stderr, Action write)
    {
        try
        {
            write();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"crewfall: cannot write the playtest report into '{folder}': {e.Message}");
            return false;
        }
    }

    static string Runs(int runs) => runs == 1 ? "1 run" : string.Create(CultureInfo.InvariantCulture, $"{runs} runs");

    static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
