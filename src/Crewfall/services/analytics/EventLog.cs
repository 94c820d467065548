using System.Globalization;
using Crewfall.Platform.Storage;
using Microsoft.Data.Sqlite;

// Not "Crewfall.Services.Analytics": that name is the game's event helper class.
namespace Crewfall.Services.Events;

/// <summary>One logged event as stored: its order, its UTC time as ISO text, its name and its one optional parameter.</summary>
public sealed record EventRecord(long Id, string Time, string Name, string? ParameterName, string? ParameterValue);

/// <summary>
/// The analytics events of every run, one row per event, in a small SQLite database in the state
/// folder. Each event is its own committed write (WAL, synchronous=FULL), so a crash loses at most
/// the event being written. A file that is not a readable event log is moved aside (never
/// deleted), with its -wal and -shm files, and a fresh log is started. Thread-safe.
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

    private static readonly TimeSpan s_defaultBusyTimeout = TimeSpan.FromSeconds(2);

    private readonly object m_lock = new();
    private readonly SqliteConnection m_connection;
    private readonly SqliteCommand m_insert;
    private bool m_disposed;

    private EventLog(string path, SqliteConnection connection)
    {
        DatabasePath = path;
        m_connection = connection;
        m_insert = connection.CreateCommand();
        m_insert.CommandText = "INSERT INTO events (time, name, param_name, param_value) VALUES ($time, $name, $pname, $pvalue) RETURNING id";
        m_insert.Parameters.Add("$time", SqliteType.Text);
        m_insert.Parameters.Add("$name", SqliteType.Text);
        m_insert.Parameters.Add("$pname", SqliteType.Text);
        m_insert.Parameters.Add("$pvalue", SqliteType.Text);
    }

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

    internal static EventLog Open(string databasePath, Action<string>? log, Func<DateTime> clock, TimeSpan busyTimeout)
    {
        ArgumentException.ThrowIfNullOrEmpty(databasePath);
        ArgumentNullException.ThrowIfNull(clock);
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
            s_file.OpenChecked(fullPath, busyTimeout, Log, readExisting: null, wrap: connection => new EventLog(fullPath, connection)));
    }

    /// <summary>Writes one event, committed before this returns.</summary>
    /// <exception cref="StorageException">The write failed; nothing of it reached the file.</exception>
    public long Append(DateTime timeUtc, string name, string? parameterName = null, string? parameterValue = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if ((parameterName is null) != (parameterValue is null))
        {
            // A parameter is a name and a value; half of one is kept with an empty other half.
            parameterName ??= "";
            parameterValue ??= "";
        }

        string time = timeUtc.ToUniversalTime().ToString(TimeFormat, CultureInfo.InvariantCulture);
        lock (m_lock)
        {
            ObjectDisposedException.ThrowIf(m_disposed, this);
            try
            {
                m_insert.Parameters["$time"].Value = time;
                m_insert.Parameters["$name"].Value = name;
                m_insert.Parameters["$pname"].Value = (object?)parameterName ?? DBNull.Value;
                m_insert.Parameters["$pvalue"].Value = (object?)parameterValue ?? DBNull.Value;
                return Convert.ToInt64(m_insert.ExecuteScalar(), CultureInfo.InvariantCulture);
            }
            catch (SqliteException ex)
            {
                throw new StorageException($"Cannot write the event '{name}' to '{DatabasePath}' because {SqliteFile.Describe(ex)}.", ex);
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

    public void Dispose()
    {
        lock (m_lock)
        {
            if (m_disposed) return;
            m_disposed = true;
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
