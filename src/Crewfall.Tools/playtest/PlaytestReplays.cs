using System.Globalization;
using Crewfall.Autoplay;
using Crewfall.Platform.Replay;
using Crewfall.Replay;

namespace Crewfall.Playtest;

/// <summary>
/// The replays of a playtest's games: how long each is, the replay of every game not won kept
/// under its game's name, each played back when asked, and, once the report knows the hardest
/// levels, one lost game of each persona of each of them kept beside the report.
/// </summary>
public static class PlaytestReplays
{
    public const string FolderName = "replays", ListName = "playtest-replays.csv";
    /// <summary>How many of the hardest levels get their lost games kept.</summary>
    public const int HardestLevels = 10;

    /// <summary>The result with its replay's figures; the replay kept when the game was not won, and played back when asked.</summary>
    public static PlaytestResult Attach(PlaytestResult result, LevelRecording? replay, PlaytestSettings settings)
    {
        if (replay is null) return result;
        byte[] file = ReplayFile.Pack(LevelRecordingFile.ToBytes(replay));
        if (!result.Won && settings.LostReplays is string folder)
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(Path.Combine(folder, result.Job.FileStem + ReplayFile.Extension), file);
        }
        var check = ReplayCheck.NotChecked;
        if (settings.CheckReplays)
        {
            using var playback = ReplayPlayback.Start(replay, new PlaybackOptions
            {
                DataDirectory = settings.DataDirectory,
                WorkFolder = Path.Combine(settings.WorkFolder, "replay"),
            });
            playback.PlayToEnd();
            check = playback.EndMatches ? ReplayCheck.Same : ReplayCheck.Differs;
        }
        return result with { ReplayBytes = file.Length, ReplaySeconds = replay.Seconds, Replayed = check };
    }

    /// <summary>A replay kept for one of the hardest levels.</summary>
    public sealed record Kept(PlaytestResult Game, string File);

    /// <summary>
    /// For each of the hardest levels, the first lost game of each persona (by run), moved from
    /// <paramref name="lostFolder"/> into the report's replays folder; the list is written beside
    /// the report. The lost games' folder is left for the caller to remove.
    /// </summary>
    public static List<Kept> KeepHardest(PlaytestReport report, IReadOnlyList<PlaytestResult> results, string lostFolder, string reportDir)
    {
        var kept = new List<Kept>();
        string into = Path.Combine(reportDir, FolderName);
        foreach (var row in report.Hardest(HardestLevels))
        {
            foreach (var persona in Personas.All)
            {
                var lost = results
                    .Where(r => !r.Won && r.Job.Persona == persona && r.Job.Index == row.Level.Index && r.Job.Mode == row.Level.Mode)
                    .OrderBy(r => r.Job.Run)
                    .FirstOrDefault(r => File.Exists(Path.Combine(lostFolder, r.Job.FileStem + ReplayFile.Extension)));
                if (lost is null) continue;
                Directory.CreateDirectory(into);
                string name = lost.Job.FileStem + ReplayFile.Extension;
                File.Copy(Path.Combine(lostFolder, name), Path.Combine(into, name), overwrite: true);
                kept.Add(new Kept(lost, Path.Combine(FolderName, name)));
            }
        }
        if (kept.Count > 0) File.WriteAllText(Path.Combine(reportDir, ListName), Csv(kept));
        return kept;
    }

    static string Csv(List<Kept> kept)
    {
        var sb = new System.Text.StringBuilder("level,persona,run,seed,outcome,seconds,file\n");
        foreach (var k in kept)
        {
            var j = k.Game.Job;
            sb.Append(string.Create(CultureInfo.InvariantCulture,
                $"{new PlaytestLevel(j.Index, j.Mode).Label},{Personas.Name(j.Persona)},{j.Run},{j.Seed},{k.Game.Outcome.ToString().ToLowerInvariant()},{k.Game.Seconds:F1},{k.File}\n"));
        }
        return sb.ToString();
    }

    /// <summary>"replays: median 81 bytes a second of play; 240 of 240 played back to the same end".</summary>
    public static string Summary(IReadOnlyList<PlaytestResult> results)
    {
        var perSecond = results.Where(r => r.ReplayBytes > 0 && r.ReplaySeconds > 0f).Select(r => r.ReplayBytes / r.ReplaySeconds).Order().ToList();
        if (perSecond.Count == 0) return "replays: none recorded";
        float median = perSecond.Count % 2 == 1 ? perSecond[perSecond.Count / 2] : (perSecond[perSecond.Count / 2 - 1] + perSecond[perSecond.Count / 2]) / 2f;
        var sizes = results.Where(r => r.ReplayBytes > 0).Select(r => r.ReplayBytes).Order().ToList();
        string line = string.Create(CultureInfo.InvariantCulture,
            $"replays: median {median:F0} bytes a second of the level, {sizes[sizes.Count / 2] / 1024f:F1} KB a game (largest {sizes[^1] / 1024f:F1} KB)");
        int checkedGames = results.Count(r => r.Replayed != ReplayCheck.NotChecked);
        if (checkedGames > 0)
            line += string.Create(CultureInfo.InvariantCulture, $"; {results.Count(r => r.Replayed == ReplayCheck.Same)} of {checkedGames} played back to the same end");
        return line;
    }
}
