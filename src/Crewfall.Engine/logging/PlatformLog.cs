namespace Crewfall.Platform;

/// <summary>The platform log: lines go to every registered sink (a file, the console, a test).</summary>
public static class PlatformLog
{
    static readonly object Gate = new();
    static ILogSink[] _sinks = Array.Empty<ILogSink>();

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
    }

    public static void ClearSinks()
    {
        lock (Gate) _sinks = Array.Empty<ILogSink>();
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    public static void Write(LogLevel level, string message)
    {
        var sinks = _sinks;
        for (int i = 0; i < sinks.Length; i++)
        {
            try { sinks[i].Write(level, message); }
            catch (Exception) { /* a failing sink must never break the game */ }
        }
    }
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
