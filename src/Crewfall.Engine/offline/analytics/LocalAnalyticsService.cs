using System.Diagnostics;
using Crewfall.Platform;
using Crewfall.Platform.Services;
using Crewfall.Platform.Storage;

namespace Crewfall.Platform.Offline;

/// <summary>
/// The analytics service of an offline run: every event goes into the local <see cref="EventLog"/>.
/// Logging an event only notes it in memory; the disk writer writes what has gathered at most
/// once per <see cref="BatchInterval"/>, all in one transaction, so the frame never waits for the
/// disk. Logging never throws into the game. When the log cannot be written the batch is lost and
/// the platform log says so, once until a write succeeds again, so a broken disk does not flood it.
/// </summary>
public sealed class LocalAnalyticsService : IAnalyticsService, IDisposable
{
    /// <summary>How often gathered events go to disk.</summary>
    public static readonly TimeSpan DefaultBatchInterval = TimeSpan.FromSeconds(1);

    readonly object m_lock = new();
    readonly Func<DateTime> m_utcNow;
    readonly DiskWriter m_writer;
    readonly bool m_ownsWriter;
    readonly long m_intervalTicks;
    readonly Timer m_timer;
    readonly Action m_writeBatch;
    EventLog? m_log;
    // Room for the events of a second of play and more, so that noting one allocates nothing.
    List<PendingEvent> m_pending = new(PendingRoom);
    // Only the writer thread touches this one: the batch being written.
    List<PendingEvent> m_writing = new(PendingRoom);

    const int PendingRoom = 64;
    bool m_scheduled;
    long m_lastWrite = long.MinValue;
    bool m_failing;
    bool m_disposed;

    /// <param name="log">Where events go; absent when the log could not be opened (events are then dropped).</param>
    /// <param name="utcNow">The clock of event times.</param>
    /// <param name="writer">The run's disk writer; the service starts one of its own when not given.</param>
    /// <param name="batchInterval">The least time between two writes.</param>
    public LocalAnalyticsService(EventLog? log, Func<DateTime>? utcNow = null, DiskWriter? writer = null, TimeSpan? batchInterval = null)
    {
        m_log = log;
        m_utcNow = utcNow ?? (() => DateTime.UtcNow);
        m_ownsWriter = writer is null;
        m_writer = writer ?? new DiskWriter("Crewfall analytics writer");
        BatchInterval = batchInterval ?? DefaultBatchInterval;
        m_intervalTicks = (long)(BatchInterval.TotalSeconds * Stopwatch.Frequency);
        m_writeBatch = WriteBatch;
        m_timer = new Timer(_ => m_writer.Post(m_writeBatch));
    }

    /// <summary>
    /// Opens the event log at <paramref name="databasePath"/>; when it cannot be opened the
    /// service still runs, logs why, and drops its events.
    /// </summary>
    public static LocalAnalyticsService Open(string databasePath, Func<DateTime>? utcNow = null, DiskWriter? writer = null, TimeSpan? batchInterval = null)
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
        return new LocalAnalyticsService(log, utcNow, writer, batchInterval);
    }

    public TimeSpan BatchInterval { get; }

    /// <summary>The log events go to, if it could be opened. Call <see cref="Flush"/> before reading it.</summary>
    public EventLog? Log
    {
        get { lock (m_lock) return m_log; }
    }

    public void LogEvent(string name) => Note(name, null, null);

    public void LogEvent(string name, string parameterName, string parameterValue) =>
        Note(name, parameterName ?? "", parameterValue ?? "");

    /// <summary>Writes every event logged so far, and waits until it is on disk (or lost).</summary>
    public void Flush()
    {
        m_writer.Post(m_writeBatch);
        m_writer.Flush();
    }

    void Note(string? name, string? parameterName, string? parameterValue)
    {
        var e = new PendingEvent(m_utcNow(), name ?? "", parameterName, parameterValue);
        lock (m_lock)
        {
            if (m_disposed || m_log == null) return;
            m_pending.Add(e);
            if (m_scheduled) return;
            m_scheduled = true;
            long wait = m_lastWrite == long.MinValue ? 0 : m_lastWrite + m_intervalTicks - Stopwatch.GetTimestamp();
            if (wait <= 0) m_writer.Post(m_writeBatch);
            else m_timer.Change(TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency), Timeout.InfiniteTimeSpan);
        }
    }

    // On the writer thread.
    void WriteBatch()
    {
        EventLog? log;
        lock (m_lock)
        {
            m_scheduled = false;
            if (m_pending.Count == 0) return;
            (m_pending, m_writing) = (m_writing, m_pending);
            log = m_log;
            m_lastWrite = Stopwatch.GetTimestamp();
        }

        try
        {
            if (log == null) return;
            log.AppendBatch(m_writing);
            if (m_failing)
            {
                m_failing = false;
                PlatformLog.Info("Analytics events are being written again.");
            }
        }
        catch (Exception e) when (e is StorageException or ObjectDisposedException)
        {
            if (!m_failing)
            {
                m_failing = true;
                string what = m_writing.Count == 1 ? $"the analytics event '{m_writing[0].Name}'" : $"{m_writing.Count} analytics events (from '{m_writing[0].Name}')";
                PlatformLog.Error($"Lost {what}: {e.Message} (further losses are not logged until a write succeeds)");
            }
        }
        finally
        {
            m_writing.Clear();
        }
    }

    /// <summary>Writes what is still gathered and closes the event log; later events are dropped.</summary>
    public void Dispose()
    {
        lock (m_lock)
        {
            if (m_disposed) return;
            m_disposed = true;
        }

        m_timer.Dispose();
        Flush();
        lock (m_lock)
        {
            m_log?.Dispose();
            m_log = null;
        }
        if (m_ownsWriter) m_writer.Dispose();
    }
}
