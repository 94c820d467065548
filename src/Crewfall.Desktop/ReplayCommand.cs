using System.Diagnostics;
using System.Globalization;
using Crewfall.Platform.Replay;
using Crewfall.Replay;

namespace Crewfall.Desktop;

/// <summary>
/// --replay FILE --headless: plays a recorded level back as fast as it can and tells whether it
/// came to its recorded end (exit 0) or, if not, the first frame that went another way (exit 1).
/// A file that cannot be read, or was recorded by another version or with other data files, is
/// refused with one line (exit 1).
/// </summary>
internal static class ReplayCommand
{
    /// <summary>The recording in a file, or why it cannot be played here, as one line.</summary>
    public static LevelRecording? Open(string file, string dataDirectory, out string? refusal)
    {
        refusal = null;
        LevelRecording recording;
        try
        {
            recording = LevelRecordingFile.Load(file);
        }
        catch (ReplayFormatException e)
        {
            refusal = $"cannot play '{file}': {e.Message}";
            return null;
        }
        catch (Exception e) when (e is FileNotFoundException or DirectoryNotFoundException)
        {
            refusal = $"cannot play '{file}': there is no such file";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            refusal = $"cannot play '{file}': it cannot be read ({e.Message})";
            return null;
        }
        if (ReplayPlayback.Refusal(recording, dataDirectory) is string why)
        {
            refusal = $"cannot play '{file}': {why}";
            return null;
        }
        return recording;
    }

    public static int Check(string file, string dataDirectory, TextWriter stdout, TextWriter stderr)
    {
        var recording = Open(file, dataDirectory, out string? refusal);
        if (recording is null)
        {
            stderr.WriteLine("crewfall: " + refusal);
            return Program.ExitStartFailed;
        }
        using var playback = ReplayPlayback.Start(recording, new PlaybackOptions { DataDirectory = dataDirectory });
        var clock = Stopwatch.StartNew();
        playback.PlayToEnd();
        double seconds = clock.Elapsed.TotalSeconds;
        stdout.WriteLine(Outcome(playback, seconds));
        return playback.EndMatches ? Program.ExitOk : Program.ExitStartFailed;
    }

    /// <summary>One line on how a playback went.</summary>
    internal static string Outcome(ReplayPlayback playback, double wallSeconds)
    {
        var r = playback.Recording;
        string before = r.LeadLevels == 0 ? "" : string.Create(CultureInfo.InvariantCulture, $", after {r.LeadLevels} earlier level{(r.LeadLevels == 1 ? "" : "s")} of the same run");
        string speed = string.Create(CultureInfo.InvariantCulture,
            $"{r.FrameCount} frames in {wallSeconds:F2} s, {r.FrameCount / Math.Max(wallSeconds, 1e-6):N0} frames a second");
        if (!playback.EndMatches)
        {
            // The same version built from other code may well play another way: worth saying when it did.
            string build = r.Build == Hosting.GameVersion.Build ? "" : $"; it was recorded by another build of Crewfall {r.GameVersion}";
            return string.Create(CultureInfo.InvariantCulture, $"replay: {r.Label} differs from its recording {(playback.FirstDifference is { } d ? "at " + d : "at its end")} ({speed}{build})");
        }
        string level = string.Create(CultureInfo.InvariantCulture, $"{r.LevelFrames} frames, {r.Seconds:F1} s{before}");
        string ending = r.End switch
        {
            RecordingEnd.Crashed when playback.FailedAgain => $"; its last frame fails again as it did: {r.Failure}",
            RecordingEnd.Crashed => "; its last frame, which failed when it was recorded, does not fail here",
            _ when playback.Failure is not null => $"; an error in the game's code came again on the way: {playback.Failure}",
            _ => "",
        };
        return $"replay: {r.Label} plays back to its recorded end ({level}){ending} ({speed})";
    }
}
