using Crewfall.Playtest;

namespace Crewfall.Desktop.Playtest;

/// <summary>
/// One worker process of a playtest: reads games to play from standard input, one a line, plays
/// each from a fresh save and answers with its result on standard output ("= result"), or with
/// "! game message" when the game failed. It ends when its input ends.
/// </summary>
internal static class PlaytestWorker
{
    public const string ResultMark = "= ", FailureMark = "! ";

    public static int Run(TextReader input, TextWriter output, PlaytestSettings settings)
    {
        Directory.CreateDirectory(settings.WorkFolder);
        // Stopped from the terminal (Ctrl+C reaches the whole group) or killed: leave no save behind.
        using var interrupted = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGINT, _ => TryDelete(settings.WorkFolder));
        using var terminated = System.Runtime.InteropServices.PosixSignalRegistration.Create(
            System.Runtime.InteropServices.PosixSignal.SIGTERM, _ => TryDelete(settings.WorkFolder));
        try
        {
            string? line;
            while ((line = input.ReadLine()) != null)
            {
                if (line.Length == 0) continue;
                output.WriteLine(Answer(line, settings));
                output.Flush();
            }
        }
        finally
        {
            TryDelete(settings.WorkFolder);
        }
        return Program.ExitOk;
    }

    /// <summary>Plays one game given as a line; its result, or why it failed, as a line.</summary>
    public static string Answer(string line, PlaytestSettings settings)
    {
        try
        {
            var result = PlaytestGame.Play(PlaytestJob.Parse(line), settings, out var replay);
            return ResultMark + PlaytestReplays.Attach(result, replay, settings).ToLine();
        }
        catch (Exception e)
        {
            return FailureMark + line + " " + $"{e.GetType().Name}: {e.Message}".ReplaceLineEndings(" ");
        }
    }

    /// <summary>A folder of its own for a worker's saves, in memory where the system offers it.</summary>
    public static string NewWorkFolder()
    {
        string root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        return Path.Combine(root, $"crewfall-playtest-{Environment.ProcessId}-{Guid.NewGuid():N}");
    }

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
