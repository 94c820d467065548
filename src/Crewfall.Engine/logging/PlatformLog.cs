namespace Crewfall.Platform;

/// <summary>
/// The platform log. A line goes to the log of the game it comes from: the game whose scene is
/// current on the thread (its frames), else the log the running code was started under (a
/// game's own threads, see <see cref="Use"/>), else the program's log.
/// </summary>
public static class PlatformLog
{
    static readonly GameLog s_program = new();
    static readonly AsyncLocal<GameLog?> s_started = new();

    /// <summary>The program's log, under every game's: lines from outside any game, and every game's lines too.</summary>
    public static GameLog Program => s_program;

    /// <summary>Where a line written here and now goes.</summary>
    public static GameLog Current => Scene.CurrentOrNull?.Log ?? s_started.Value ?? s_program;

    /// <summary>The log the running code was started under (what a new game logs under), never a scene's.</summary>
    public static GameLog Started => s_started.Value ?? s_program;

    /// <summary>
    /// Lines written by this code, and by every thread and task it starts until the scope ends,
    /// go to <paramref name="log"/>: a game starts its own threads (its disk writer, its ad
    /// network) inside one, so their lines reach the game's log.
    /// </summary>
    public static Scope Use(GameLog log)
    {
        var before = s_started.Value;
        s_started.Value = log;
        return new Scope(before);
    }

    public readonly struct Scope : IDisposable
    {
        readonly GameLog? _before;
        internal Scope(GameLog? before) => _before = before;
        public void Dispose() => s_started.Value = _before;
    }

    /// <summary>
    /// Listens to the lines of the running code and of every game it starts from now on (a
    /// test, the program's console). Code that has no log of its own gets one here, so that
    /// two tests listening at once each hear only their own.
    /// </summary>
    public static void AddSink(ILogSink sink)
    {
        var log = s_started.Value;
        if (log == null) s_started.Value = log = new GameLog(s_program);
        log.AddSink(sink);
    }

    public static void RemoveSink(ILogSink sink) => (s_started.Value ?? s_program).RemoveSink(sink);

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message) => Current.Write(level, message);
}

/// <summary>Keeps log lines in memory; tests read them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    readonly List<(LogLevel Level, string Message)> _lines = new();

    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }
}

/// <summary>Writes log lines to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public LogLevel Minimum { get; init; } = LogLevel.Warning;

    public void Write(LogLevel level, string message)
    {
        if (level >= Minimum) Console.Error.WriteLine($"crewfall: {level.ToString().ToLowerInvariant()}: {message}");
    }
}
