using Crewfall.Autoplay;
using Crewfall.Hosting;
using System.Diagnostics;
using System.Globalization;
using Crewfall.Content;
using Crewfall.Content.Data;
using Crewfall.Desktop.Playtest;
using Crewfall.Platform;
using Crewfall.Platform.Diagnostics;
using Crewfall.Platform.Storage;
using Crewfall.Platform.Offline;

namespace Crewfall.Desktop;

/// <summary>The game failed while it ran: the exception, and the replay of its level saved beside the log (null when none could be).</summary>
internal sealed class GameCrashException(Exception failure, string? replay) : Exception(failure.Message, failure)
{
    public string? Replay { get; } = replay;
}

public static class Program
{
    /// <summary>The game running now (window or headless), for a failure on another thread to save its level's replay.</summary>
    internal static Hosting.GameHost? Running { get; set; }

    public const int ExitOk = 0;
    public const int ExitStartFailed = 1;

    /// <summary>
    /// For crash tests: the process kills itself, as kill -9 would, right after its N-th progress
    /// save has reached the disk.
    /// </summary>
    public const string KillAfterSaveVariable = "CREWFALL_KILL_AFTER_SAVE";

    /// <summary>
    /// For crash tests: the process kills itself, as kill -9 would, right after its N-th frame
    /// (headless or in the window), wherever the game and its disk writer are at that moment.
    /// </summary>
    public const string KillAfterFrameVariable = "CREWFALL_KILL_AFTER_FRAME";

    public static int Main(string[] args)
    {
        WindowsConsole.AttachToParent();
        if (ServerCollector.Wanted(args)) return ServerCollector.Run(args);
        AppDomain.CurrentDomain.UnhandledException += (_, e) => OnUnhandled(e.ExceptionObject as Exception, Console.Error);
        // A window start would wait for the display check after reading its command line, so
        // the check is begun first, whenever the arguments leave a window possible.
        var probing = MayOpenAWindow(args) ? DesktopWindow.BeginProbe() : null;
        return Run(args, Console.Out, Console.Error, probing);
    }

    /// <summary>Whether a start with these arguments may open a window: none of the options that run without one is there.</summary>
    internal static bool MayOpenAWindow(IReadOnlyList<string> args)
    {
        foreach (string a in args)
        {
            if (a.StartsWith('@')) return false;
            string name = a.Split('=', ':')[0];
            if (name is "--headless" or "--events" or "--playtest" or "--help" or "-h" or "-?" or "--version" or "--dev-write-sounds") return false;
        }
        return true;
    }

    /// <summary>
    /// The whole program: read the command line, start the game, run it in a window or headless.
    /// Usage errors end with 2 before anything opens; a game that cannot start ends with 1 and
    /// one clear line on standard error.
    /// </summary>
    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr) => Run(args, stdout, stderr, null);

    /// <param name="probing">The display check, when it was begun before the command line was read.</param>
    static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr, Task<DisplayProbe>? probing)
    {
        var parsed = CommandLine.Parse(args);
        if (!parsed.ShouldRun)
        {
            if (parsed.Output is not null) stdout.Write(parsed.Output);
            if (parsed.Error is not null) stderr.WriteLine(parsed.Error);
            return parsed.ExitCode ?? CommandLine.UsageExitCode;
        }
        var options = parsed.Options!;
        if (options.WriteSounds is not null) return Desktop.Audio.SoundExport.Write(options.WriteSounds, stdout);

        string? logPath = null;
        try
        {
            DataPaths paths = options.DataDir is null ? DataPaths.Default() : DataPaths.Under(options.DataDir);
            logPath = paths.LogFilePath;
            var gameOptions = new GameOptions
            {
                DataDirectory = options.Content is null ? GameData.DefaultDirectory : Path.GetFullPath(options.Content),
                Paths = paths,
                Seed = options.Seed,
                Width = options.Width,
                Height = options.Height,
                AfterProgressSave = KillAfterSave(Environment.GetEnvironmentVariable(KillAfterSaveVariable)),
                // The developer short cuts act on the game from outside its frames: no input would tell a replay of them.
                Record = !options.Dev.Any,
                // A save, the log or the lock that cannot be written is told here as on the screen.
                Terminal = line => stderr.WriteLine($"crewfall: {line}"),
            };

            if (options.Events) return PrintEvents(paths, stdout);
            if (options.Playtest is int runs)
                return PlaytestCommand.Run(new PlaytestOptions { Runs = runs, ReportDir = options.Report ?? ".", DataDirectory = gameOptions.DataDirectory, CheckReplays = options.CheckReplays },
                    stdout, stderr, !Console.IsErrorRedirected);
            if (options.Replay is string replay)
            {
                if (options.Headless) return ReplayCommand.Check(replay, gameOptions.DataDirectory, stdout, stderr);
                return WatchReplay(replay, options, gameOptions, stdout, stderr, probing);
            }
            if (options.Headless) return RunHeadless(options, gameOptions, stdout);
            return DesktopWindow.Run(options, gameOptions, stdout, stderr, probing);
        }
        catch (GameCrashException crash) when (crash.InnerException is DataFileException or StorageException)
        {
            // A file of the game's that failed during play is told as at the start, with the level's replay.
            string replay = crash.Replay is null ? "" : $" (the level's replay is saved as {crash.Replay})";
            stderr.WriteLine($"crewfall: {crash.InnerException.Message}{replay}");
            return ExitStartFailed;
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
            string? replay = null;
            if (e is GameCrashException crash)
            {
                replay = crash.Replay;
                e = crash.InnerException!;
            }
            bool logged = LogDetails(logPath, $"unexpected error: {e}");
            // The log is only pointed to when the details did reach it (a full disk takes the log too).
            string where = Where(logged ? logPath : null, replay);
            stderr.WriteLine(DiskErrors.IsDiskFull(e)
                ? $"crewfall: the disk is full: {OneLine(e.Message)}{where}"
                : $"crewfall: unexpected error: {e.GetType().Name}: {OneLine(e.Message)}{where}");
            return ExitStartFailed;
        }
    }

    /// <summary>" (details in LOG; the level's replay is saved as REPLAY)".</summary>
    static string Where(string? logPath, string? replay)
    {
        var parts = new List<string>();
        if (logPath is not null) parts.Add($"details in {logPath}");
        if (replay is not null) parts.Add($"the level's replay is saved as {replay}");
        return parts.Count == 0 ? "" : $" ({string.Join("; ", parts)})";
    }

    /// <summary>An exception no one caught, on any thread: the process ends, but first the level being played is saved beside the log.</summary>
    static void OnUnhandled(Exception? e, TextWriter stderr)
    {
        var host = Running;
        string what = e is null ? "an unknown failure" : $"{e.GetType().Name}: {OneLine(e.Message)}";
        string? replay = null;
        try { replay = host?.SaveCrashReplay(what); }
        catch (Exception) { }
        string? logPath = null;
        try { logPath = host?.Paths.LogFilePath; } catch (Exception) { }
        LogDetails(logPath, $"unexpected error: {e}");
        stderr.WriteLine($"crewfall: unexpected error: {what}{Where(logPath, replay)}");
    }

    /// <summary>--replay FILE: the level plays back in a window the size of the recorded game's screen.</summary>
    static int WatchReplay(string file, DesktopOptions options, GameOptions gameOptions, TextWriter stdout, TextWriter stderr, Task<DisplayProbe>? probing)
    {
        var recording = ReplayCommand.Open(file, gameOptions.DataDirectory, out string? refusal);
        if (recording is null)
        {
            stderr.WriteLine("crewfall: " + refusal);
            return ExitStartFailed;
        }
        var (width, height) = recording.ScreenAtLevelStart();
        options = options with { Width = Math.Max(100, width), Height = Math.Max(100, height), SizeGiven = true };
        var playback = new Crewfall.Replay.PlaybackOptions { DataDirectory = gameOptions.DataDirectory };
        var viewer = Task.Run(() => Desktop.Replay.ReplayViewer.Start(recording, playback));
        gameOptions.Paths!.EnsureCreated();
        return DesktopWindow.Run(options, gameOptions, stdout, stderr, probing, viewer);
    }

    /// <summary>The last events of the analytics log, oldest first.</summary>
    static int PrintEvents(DataPaths paths, TextWriter stdout)
    {
        const int count = 50;
        string path = EventLog.PathIn(paths);
        // Only reads: a folder without a log is told as such, and nothing is made in it.
        if (!File.Exists(path)) throw new StorageException($"There is no event log at '{path}': no analytics events have been logged with this data folder.");
        using var events = EventLog.Open(path, PlatformLog.Warning);
        foreach (var e in events.ReadLast(count)) stdout.WriteLine(EventLine.Format(e));
        return ExitOk;
    }

    // Its frame loop runs once for the whole run: compiled at its best from the start, since
    // swapping in a better version part-way through (after some thousand frames) is a compile
    // on the main thread inside the timed frames.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    static int RunHeadless(DesktopOptions options, GameOptions gameOptions, TextWriter stdout)
    {
        // Headless frames come a few dozen microseconds apart: the code is compiled beside the
        // start, and play waits for it, so that no frame compiles the code it runs.
        var warmUp = options.DevScene ? null : WarmUpCode();
        using var host = options.DevScene
            ? null
            : HeadlessHost.Start(gameOptions);
        var autoplay = options.Autoplay ? host!.StartAutoplay(options.AutoplayVideos, Crewfall.Autoplay.Persona.Careful, options.Seed) : null;
        DevScene? dev = options.DevScene ? DevScene.Build(gameOptions) : null;
        warmUp?.Wait();
        if (host is not null) GameHost.CollectStartUpGarbage();
        Scene scene = host?.Scene ?? dev!.Scene;
        var director = new DevDirector(options.Dev);
        var stats = new FrameStats();
        var slow = options.SlowFrames is int bound ? new SlowFrames(bound, stdout) : null;
        scene.PhaseClock = slow;
        long frames = 0;
        long killAfter = KillAfterFrame();
        Running = host?.Game;
        try
        {
            while (options.Frames is null || frames < options.Frames)
            {
                stats.BeginFrame();
                slow?.BeginFrame();
                if (host is not null) host.StepFrames(1);
                else dev!.Step(HeadlessHost.FrameTime);
                director.AfterFrame(scene);
                stats.EndLogic();
                slow?.EndLogic();
                stats.EndFrame();
                frames++;
                if (frames == killAfter) KillNow();
                if ((options.Stats || slow is not null) && (frames == stats.WarmUpFrames / 2 || frames == stats.WarmUpFrames)) LetTheRuntimeSettle();
                if (scene.Screen.QuitRequested) break;
            }
        }
        catch (Exception e) when (host is not null)
        {
            // The game failed: the level's replay, up to the frame that failed, goes beside the log.
            throw new GameCrashException(e, host.Game.SaveCrashReplay($"{e.GetType().Name}: {e.Message}"));
        }
        finally
        {
            Running = null;
        }
        if (autoplay is not null) stdout.WriteLine(autoplay.Summary);
        if (options.Stats) stdout.WriteLine(stats.Summary(window: false, string.Create(CultureInfo.InvariantCulture, $"sounds {scene.Audio.EffectsStarted}")));
        return ExitOk;
    }

    /// <summary>
    /// Headless frames come some 300 times faster than a window's, so the runtime's own start-up
    /// work falls into the frames that are timed: 100 ms after new code stops appearing it sets
    /// about counting calls, then recompiles the busiest methods, and each step can hold the main
    /// thread 10-20 ms on a busy machine. In a window all that is over long before the untimed
    /// first frames end. So a timed run waits twice within its untimed frames (halfway, when calls
    /// are being counted, and at their end, when the busiest methods are recompiled), each time
    /// until nothing more has been compiled for a while, at most a second. Play goes by the frame
    /// clock, so nothing in the game changes.
    /// </summary>
    static void LetTheRuntimeSettle()
    {
        const int QuietMs = 150, MostMs = 1000;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        var quiet = Stopwatch.StartNew();
        var waited = Stopwatch.StartNew();
        while (quiet.ElapsedMilliseconds < QuietMs && waited.ElapsedMilliseconds < MostMs)
        {
            Thread.Sleep(10);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != compiled) { compiled = now; quiet.Restart(); }
        }
    }

    /// <summary>Compiles the game's code and the program's on other threads (see <see cref="CodeWarmUp"/>).</summary>
    internal static Task<int> WarmUpCode() => CodeWarmUp.Start(typeof(GameHost).Assembly, typeof(Program).Assembly);

    /// <summary>
    /// Lets the runtime remember which methods the start compiles (in a file next to the log) and
    /// compile them on other cores from the next start on: a window opens much sooner so.
    /// </summary>
    internal static void RecordStartUp(DataPaths paths)
    {
        try
        {
            System.Runtime.ProfileOptimization.SetProfileRoot(paths.StateDir);
            System.Runtime.ProfileOptimization.StartProfile(StartUpProfile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }

    /// <summary>The runtime's record of the methods a start compiles.</summary>
    public const string StartUpProfile = "startup.jit";

    static Action? KillAfterSave(string? setting)
    {
        if (!int.TryParse(setting, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) || n < 1) return null;
        int saves = 0;
        return () =>
        {
            if (Interlocked.Increment(ref saves) == n) KillNow();
        };
    }

    /// <summary>The frame after which the process kills itself (<see cref="KillAfterFrameVariable"/>); 0 for never.</summary>
    internal static long KillAfterFrame() =>
        long.TryParse(Environment.GetEnvironmentVariable(KillAfterFrameVariable), NumberStyles.None, CultureInfo.InvariantCulture, out long n) ? n : 0;

    /// <summary>Ends the process at once, as kill -9 would: nothing is written or waited for on the way out.</summary>
    internal static void KillNow() => System.Diagnostics.Process.GetCurrentProcess().Kill();

    // The game's own log sink has gone with the game by the time an error gets here, so the
    // details are appended to the same file directly.
    /// <returns>Whether the line reached the file.</returns>
    internal static bool LogDetails(string? logPath, string message)
    {
        if (logPath is null) return false;
        using var sink = new FileLogSink(logPath);
        sink.Write(LogLevel.Error, message);
        return sink.HeldLines == 0;
    }

    static string OneLine(string text) => text.ReplaceLineEndings(" ");
}
