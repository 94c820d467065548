namespace Crewfall.Platform;

public enum LogLevel
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

/// <summary>Where platform log lines end up (a file, the console, a test's list).</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}
