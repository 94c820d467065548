namespace Crewfall.Platform;

/// <summary>
/// One game's log: its own sinks (its log file) and the log it was started under, which sees
/// every line too (the program's console, a test that listens). Safe to write from any thread.
/// </summary>
public sealed class GameLog
{
    readonly object _gate = new();
    ILogSink[] _sinks = [];

    public GameLog(GameLog? parent = null) => Parent = parent;

    /// <summary>The log this one was started under; it gets every line written here.</summary>
    public GameLog? Parent { get; }

    public void AddSink(ILogSink sink)
    {
        lock (_gate) _sinks = [.. _sinks, sink];
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_gate) _sinks = Array.FindAll(_sinks, s => !ReferenceEquals(s, sink));
    }

    public void ClearSinks()
    {
        lock (_gate) _sinks = [];
    }

    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        for (var log = this; log != null; log = log.Parent)
        {
            var sinks = log._sinks;
            for (int i = 0; i < sinks.Length; i++)
            {
                try { sinks[i].Write(level, message); }
                catch (Exception) { /* a failing sink must never break the game */ }
            }
        }
    }
}
