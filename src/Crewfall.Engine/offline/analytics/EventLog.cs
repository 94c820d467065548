using System.Globalization;
using Crewfall.Platform.Storage;
using Microsoft.Data.Sqlite;

// Not "Crewfall.Services.Analytics": that name is the game's event helper class.
namespace Crewfall.Platform.Offline;

/// <summary>One logged event as stored: its order, its UTC time as ISO text, its name and its one optional parameter.</summary>
public sealed record EventRecord(long Id, string Time, string Name, string? ParameterName, string? ParameterValue);

/// <summary>An event waiting to be written: when it happened (UTC), its name and its one optional parameter.</summary>
public readonly record struct PendingEvent(DateTime TimeUtc, string Name, string? ParameterName = null, string? ParameterValue = null);

/// <summary>
/// The analytics events of every run, one row per event, in a small SQLite database in the state
/// folder (WAL, synchronous=FULL). Events are written in batches, each batch one committed
/// transaction, so a crash loses at most the batch being written. The log keeps the newest
/// <see cref="MaxEvents"/> events: older ones are dropped a block at a time. After each batch the
/// -wal file is folded back into the database, so it stays small however long the game runs.
/// A file that is not a readable event log is moved aside (never deleted), with its -wal and -shm
/// files, and a fresh log is started. Thread-safe.
/// </summary>
public sealed class EventLog : IDisposable
{
    public const string FileName = "events.db";

    /// <summary>The text form of event times: UTC, to the second.</summary>
    public const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss'Z'";

    private static readonly SqliteFile s_file = new(
        noun: "event log",
        tableName: "events",
        createTableSql:
            "CREATE TABLE events (" +
            "id INTEGER PRIMARY KEY, " +
            "time TEXT NOT NULL, " +
            "name TEXT NOT NULL, " +
            "param_name TEXT, " +
            "param_value TEXT, " +
            "CHECK ((param_name IS NULL) = (param_value IS NULL))" +
            ") STRICT",
        expectedColumns:
        [
            ("id", "INTEGER", 1),
            ("time", "TEXT", 0),
            ("name", "TEXT", 0),
            ("param_name", "TEXT", 0),
            ("param_value", "TEXT", 0),
        ]);

    /// <summary>How many events the log keeps by default.</summary>
    public const int DefaultMaxEvents = 100_000;

    private static readonly TimeSpan s_defaultBusyTimeout = TimeSpan.FromSeconds(2);

    private readonly object m_lock = new();
    private readonly SqliteConnection m_connection;
    private readonly SqliteCommand m_insert;
    private readonly int m_dropBlock;
    // The lowest id that may still be in the table; everything below it has been dropped.
    private long m_oldestId;
    private bool m_disposed;

    private EventLog(string path, SqliteConnection connection, int maxEvents)
    {
        DatabasePath = path;
        m_connection = connection;
        MaxEvents = maxEvents;
        m_dropBlock = Math.Max(1, maxEvents / 10);
        // A plain INSERT run to its end: a statement with RETURNING that is reset after its one row
        // commits without running SQLite's automatic checkpoint, and the -wal file then grows forever.
        m_insert = connection.CreateCommand();
        m_insert.CommandText = "INSERT INTO events (time, name, param_name, param_value) VALUES ($time, $name, $pname, $pvalue)";
        m_insert.Parameters.Add("$time", SqliteType.Text);
        m_insert.Parameters.Add("$name", SqliteType.Text);
        m_insert.Parameters.Add("$pname", SqliteType.Text);
        m_insert.Parameters.Add("$pvalue", SqliteType.Text);
        using SqliteCommand oldest = connection.CreateCommand();
        oldest.CommandText = "SELECT coalesce(min(id), 0) FROM events";
        m_oldestId = Convert.ToInt64(oldest.ExecuteScalar(), CultureInfo.InvariantCulture);
    }

    /// <summary>The most events the log keeps.</summary>
    public int MaxEvents { get; }

    /// <summary>Full path of the database file.</summary>
    public string DatabasePath { get; }

    /// <summary>The event log of a run: <see cref="FileName"/> in the state folder.</summary>
    public static string PathIn(DataPaths paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        return Path.Combine(paths.StateDir, FileName);
    }

    /// <summary>
    /// Opens the log at <paramref name="databasePath"/>, creating it and its folder if needed. A file
    /// that is not a readable event log is moved to "&lt;name&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;" and
    /// <paramref name="log"/> is told where it went.
    /// </summary>
    /// <exception cref="StorageException">The folder cannot be written, or the file cannot be opened for another reason.</exception>
    public static EventLog Open(string databasePath, Action<string>? log = null) =>
        Open(databasePath, log, () => DateTime.Now, s_defaultBusyTimeout);

    internal static EventLog Open(string databasePath, Action<string>? log, Func<DateTime> clock, TimeSpan busyTimeout, int maxEvents = DefaultMaxEvents)
    {
        ArgumentException.ThrowIfNullOrEmpty(databasePath);
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxEvents, 1);
        string fullPath = Path.GetFullPath(databasePath);
        string folder = Path.GetDirectoryName(fullPath) ?? throw new ArgumentException("The event log path has no folder.", nameof(databasePath));
        EnsureFolder(folder);

        void Log(string line)
        {
            try
            {
                log?.Invoke(line);
            }
            catch (Exception)
            {
                // A broken log must not keep the event log from opening.
            }
        }

        // The log keeps nothing from the file in memory, so there is nothing to read when it opens.
        return s_file.OpenOrStartFresh(fullPath, Log, clock, () =>
            s_file.OpenChecked(fullPath, busyTimeout, Log, readExisting: null, wrap: (connection, _) => new EventLog(fullPath, connection, maxEvents)));
    }

    /// <summary>Writes one event, committed before this returns.</summary>
    /// <exception cref="StorageException">The write failed; nothing of it reached the file.</exception>
    public void Append(DateTime timeUtc, string name, string? parameterName = null, string? parameterValue = null) =>
        AppendBatch([new PendingEvent(timeUtc, name, parameterName, parameterValue)]);

    /// <summary>
    /// Writes the events in order in one transaction, drops the oldest past <see cref="MaxEvents"/>
    /// and folds the -wal file back into the database.
    /// </summary>
    /// <exception cref="StorageException">The write failed; nothing of the batch reached the file.</exception>
    public void AppendBatch(IReadOnlyList<PendingEvent> events)
    {
        ArgumentNullException.ThrowIfNull(events);
        if (events.Count == 0) return;
        lock (m_lock)
        {
            ObjectDisposedException.ThrowIf(m_disposed, this);
            try
            {
                using SqliteTransaction transaction = m_connection.BeginTransaction();
                m_insert.Transaction = transaction;
                foreach (PendingEvent e in events) Insert(e);
                long oldestKept = DropOldest(transaction, SQLitePCL.raw.sqlite3_last_insert_rowid(m_connection.Handle));
                transaction.Commit();
                m_oldestId = oldestKept;
            }
            catch (SqliteException ex)
            {
                string what = events.Count == 1 ? $"the event '{events[0].Name}'" : $"{events.Count} events";
                throw new StorageException($"Cannot write {what} to '{DatabasePath}' because {SqliteFile.Describe(ex)}.", ex);
            }
            finally
            {
                m_insert.Transaction = null;
            }

            try
            {
                SqliteFile.Checkpoint(m_connection, truncate: false);
            }
            catch (SqliteException)
            {
                // The events are written; the -wal file is folded back at the next batch.
            }
        }
    }

    private void Insert(PendingEvent e)
    {
        string? parameterName = e.ParameterName;
        string? parameterValue = e.ParameterValue;
        if ((parameterName is null) != (parameterValue is null))
        {
            // A parameter is a name and a value; half of one is kept with an empty other half.
            parameterName ??= "";
            parameterValue ??= "";
        }

        m_insert.Parameters["$time"].Value = e.TimeUtc.ToUniversalTime().ToString(TimeFormat, CultureInfo.InvariantCulture);
        m_insert.Parameters["$name"].Value = e.Name ?? "";
        m_insert.Parameters["$pname"].Value = (object?)parameterName ?? DBNull.Value;
        m_insert.Parameters["$pvalue"].Value = (object?)parameterValue ?? DBNull.Value;
        m_insert.ExecuteNonQuery();
    }

    // Ids only grow, so the newest MaxEvents events are those above newest - MaxEvents. The log
    // is let grow a block past its limit and then cut back, so that dropping is a rare, large
    // delete rather than one row with every event.
    private long DropOldest(SqliteTransaction transaction, long newestId)
    {
        long keepFrom = newestId - MaxEvents + 1;
        if (keepFrom - m_oldestId < m_dropBlock) return m_oldestId;
        using SqliteCommand drop = m_connection.CreateCommand();
        drop.Transaction = transaction;
        drop.CommandText = "DELETE FROM events WHERE id < $keep";
        drop.Parameters.AddWithValue("$keep", keepFrom);
        drop.ExecuteNonQuery();
        return keepFrom;
    }

    /// <summary>How many events the log holds.</summary>
    /// <exception cref="StorageException">The file cannot be read.</exception>
    public long Count()
    {
        lock (m_lock)
        {
            ObjectDisposedException.ThrowIf(m_disposed, this);
            try
            {
                using SqliteCommand command = m_connection.CreateCommand();
                command.CommandText = "SELECT count(*) FROM events";
                return Convert.ToInt64(command.ExecuteScalar(), CultureInfo.InvariantCulture);
            }
            catch (SqliteException ex)
            {
                throw new StorageException($"Cannot read the event log '{DatabasePath}' because {SqliteFile.Describe(ex)}.", ex);
            }
        }
    }

    /// <summary>The last <paramref name="count"/> events, oldest first.</summary>
    /// <exception cref="StorageException">The file cannot be read.</exception>
    public IReadOnlyList<EventRecord> ReadLast(int count)
    {
        if (count <= 0) return [];
        lock (m_lock)
        {
            ObjectDisposedException.ThrowIf(m_disposed, this);
            var records = new List<EventRecord>(Math.Min(count, 1024));
            try
            {
                using SqliteCommand command = m_connection.CreateCommand();
                command.CommandText = "SELECT id, time, name, param_name, param_value FROM events ORDER BY id DESC LIMIT $count";
                command.Parameters.AddWithValue("$count", count);
                using SqliteDataReader reader = command.ExecuteReader();
                while (reader.Read())
                {
                    records.Add(new EventRecord(
                        reader.GetInt64(0),
                        reader.GetString(1),
                        reader.GetString(2),
                        reader.IsDBNull(3) ? null : reader.GetString(3),
                        reader.IsDBNull(4) ? null : reader.GetString(4)));
                }
            }
            catch (SqliteException ex)
            {
                throw new StorageException($"Cannot read the event log '{DatabasePath}' because {SqliteFile.Describe(ex)}.", ex);
            }

            records.Reverse();
            return records;
        }
    }

    /// <summary>Closes the log, emptying its -wal file first.</summary>
    public void Dispose()
    {
        lock (m_lock)
        {
            if (m_disposed) return;
            m_disposed = true;
            try
            {
                SqliteFile.Checkpoint(m_connection, truncate: true);
            }
            catch (SqliteException)
            {
                // Closing tries once more; whatever stays in the -wal file is still read next time.
            }

            m_insert.Dispose();
            SqliteFile.Release(m_connection);
        }
    }

    private static void EnsureFolder(string folder)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new StorageException($"Cannot create the state folder '{folder}' because {ex.Message.Trim().TrimEnd('.')}.", ex);
        }
    }
}
