using Crewfall.Platform;
using Crewfall.Platform.Services;
using Crewfall.Platform.Storage;

namespace Crewfall.Services.Events;

/// <summary>
/// The analytics service of an offline run: every event goes into the local <see cref="EventLog"/>.
/// Logging never throws into the game. When the log cannot be written the event is lost and the
/// platform log says so, once until a write succeeds again, so a broken disk does not flood it.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService, IDisposable
{
    readonly object m_lock = new();
    readonly Func<DateTime> m_utcNow;
    EventLog? m_log;
    bool m_failing;
    bool m_disposed;

    /// <param name="log">Where events go; absent when the log could not be opened (events are then dropped).</param>
    /// <param name="utcNow">The clock of event times.</param>
    public LocalAnalyticsService(EventLog? log, Func<DateTime>? utcNow = null)
    {
        m_log = log;
        m_utcNow = utcNow ?? (() => DateTime.UtcNow);
    }

    /// <summary>
    /// Opens the event log at <paramref name="databasePath"/>; when it cannot be opened the
    /// service still runs, logs why, and drops its events.
    /// </summary>
    public static LocalAnalyticsService Open(string databasePath, Func<DateTime>? utcNow = null)
    {
        EventLog? log = null;
        try
        {
            log = EventLog.Open(databasePath, PlatformLog.Warning);
        }
        catch (StorageException e)
        {
            PlatformLog.Error($"Analytics events will not be kept in this run: {e.Message}");
        }
        return new LocalAnalyticsService(log, utcNow);
    }

    /// <summary>The log events go to, if it could be opened.</summary>
    public EventLog? Log
    {
        get { lock (m_lock) return m_log; }
    }

    public void LogEvent(string name) => Write(name, null, null);

    public void LogEvent(string name, string parameterName, string parameterValue) =>
        Write(name, parameterName ?? "", parameterValue ?? "");

    void Write(string? name, string? parameterName, string? parameterValue)
    {
        lock (m_lock)
        {
            if (m_disposed || m_log == null) return;
            try
            {
                m_log.Append(m_utcNow(), name ?? "", parameterName, parameterValue);
                if (m_failing)
                {
                    m_failing = false;
                    PlatformLog.Info("Analytics events are being written again.");
                }
            }
            catch (Exception e)
            {
                if (!m_failing)
                {
                    m_failing = true;
                    PlatformLog.Error($"Lost the analytics event '{name}': {e.Message} (further losses are not logged until a write succeeds)");
                }
            }
        }
    }

    /// <summary>Closes the event log; later events are dropped.</summary>
    public void Dispose()
    {
        lock (m_lock)
        {
            if (m_disposed) return;
            m_disposed = true;
            m_log?.Dispose();
            m_log = null;
        }
    }
}
