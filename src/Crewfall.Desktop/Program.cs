using Crewfall.Content;
using Crewfall.Content.Data;
using Crewfall.Platform;
using Crewfall.Platform.Storage;

namespace Crewfall.Desktop;

public static class Program
{
    public const int ExitOk = 0;
    public const int ExitStartFailed = 1;

    public static int Main(string[] args) => Run(args, Console.Out, Console.Error);

    /// <summary>
    /// The whole program: read the command line, start the game, run it in a window or headless.
    /// Usage errors end with 2 before anything opens; a game that cannot start ends with 1 and
    /// one clear line on standard error.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.ShouldRun)
        {
            if (parsed.Output is not null) stdout.Write(parsed.Output);
            if (parsed.Error is not null) stderr.WriteLine(parsed.Error);
            return parsed.ExitCode ?? CommandLine.UsageExitCode;
        }
        var options = parsed.Options!;

        string? logPath = null;
        try
        {
            DataPaths paths = options.DataDir is null ? DataPaths.Default() : DataPaths.Under(options.DataDir);
            logPath = paths.LogFilePath;
            var gameOptions = new GameOptions
            {
                Paths = paths,
                Seed = options.Seed,
                Width = options.Width,
                Height = options.Height,
            };

            if (options.Headless) return RunHeadless(options, gameOptions);
            return DesktopWindow.Run(options, gameOptions, stderr);
        }
        catch (DataFileException e)
        {
            stderr.WriteLine($"crewfall: {e.Message}");
            return ExitStartFailed;
        }
        catch (StorageException e)
        {
            stderr.WriteLine($"crewfall: {e.Message}");
            return ExitStartFailed;
        }
        catch (WindowException e)
        {
            stderr.WriteLine($"crewfall: {e.Message}");
            LogDetails(logPath, e.Message);
            return ExitStartFailed;
        }
        catch (Exception e)
        {
            LogDetails(logPath, $"unexpected error: {e}");
            string where = logPath is null ? "" : $" (details in {logPath})";
            stderr.WriteLine($"crewfall: unexpected error: {e.GetType().Name}: {OneLine(e.Message)}{where}");
            return ExitStartFailed;
        }
    }

    static int RunHeadless(DesktopOptions options, GameOptions gameOptions)
    {
        using var host = options.DevScene
            ? null
            : HeadlessHost.Start(gameOptions);
        DevScene? dev = options.DevScene ? DevScene.Build(gameOptions) : null;
        Scene scene = host?.Scene ?? dev!.Scene;
        var director = new DevDirector(options.Dev);
        long frames = 0;
        while (options.Frames is null || frames < options.Frames)
        {
            if (host is not null) host.StepFrames(1);
            else dev!.Step(HeadlessHost.FrameTime);
            director.AfterFrame(scene);
            frames++;
            if (scene.Screen.QuitRequested) break;
        }
        return ExitOk;
    }

    // The game's own log sink has gone with the game by the time an error gets here, so the
    // details are appended to the same file directly.
    static void LogDetails(string? logPath, string message)
    {
        if (logPath is null) return;
        using var sink = new FileLogSink(logPath);
        sink.Write(LogLevel.Error, message);
    }

    static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
