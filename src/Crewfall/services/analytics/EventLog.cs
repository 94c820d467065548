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

    private const string TableName = "events";

    private const string CreateTableSql =
        "CREATE TABLE events (" +
        "id INTEGER PRIMARY KEY, " +
        "time TEXT NOT NULL, " +
        "name TEXT NOT NULL, " +
        "param_name TEXT, " +
        "param_value TEXT, " +
        "CHECK ((param_name IS NULL) = (param_value IS NULL))" +
        ") STRICT";

    // name, declared type, position in the primary key
    private static readonly (string Name, string Type, long Pk)[] s_expectedColumns =
    [
        ("id", "INTEGER", 1),
        ("time", "TEXT", 0),
        ("name", "TEXT", 0),
        ("param_name", "TEXT", 0),
        ("param_value", "TEXT", 0),
    ];

    private static readonly string[] s_sidecarSuffixes = ["-wal", "-shm", "-journal"];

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

        try
        {
            return OpenChecked(fullPath, Log, busyTimeout);
        }
        catch (DamagedLogException damaged)
        {
            string movedTo = MoveAside(fullPath, clock());
            Log($"The event log '{fullPath}' could not be read ({damaged.Message}), so it was moved to '{movedTo}' and a fresh one was started.");
        }

        try
        {
            return OpenChecked(fullPath, Log, busyTimeout);
        }
        catch (DamagedLogException damaged)
        {
            throw new StorageException($"Cannot start a fresh event log at '{fullPath}' because {damaged.Message}.", damaged);
        }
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
                throw new StorageException($"Cannot write the event '{name}' to '{DatabasePath}' because {Describe(ex)}.", ex);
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
                throw new StorageException($"Cannot read the event log '{DatabasePath}' because {Describe(ex)}.", ex);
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
            SqliteConnection.ClearPool(m_connection);
            m_connection.Dispose();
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

    private static EventLog OpenChecked(string path, Action<string> log, TimeSpan busyTimeout)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // One connection for the whole run; a pooled second handle would keep the file from being moved.
            Pooling = false,
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(busyTimeout.TotalSeconds)),
        };

        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();

            // Nothing is changed before the checks pass, so a file moved aside is as it was found:
            // closing would otherwise fold its -wal into it.
            SetCheckpointOnClose(connection, false);

            string? problem = QuickCheck(connection);
            if (problem is not null)
            {
                throw new DamagedLogException($"its integrity check failed: {problem}");
            }

            bool hasTable = CheckTableShape(connection);
            SetCheckpointOnClose(connection, true);

            string? journalMode = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
            if (!string.Equals(journalMode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                log($"The event log '{path}' could not switch to WAL and runs in '{journalMode}' journal mode.");
            }

            Execute(connection, "PRAGMA synchronous = FULL");
            if (!hasTable)
            {
                CreateTable(connection);
            }

            return new EventLog(path, connection);
        }
        catch (SqliteException ex) when ((ex.SqliteErrorCode & 0xFF) is SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT)
        {
            Release(connection);
            throw new DamagedLogException(Describe(ex), ex);
        }
        catch (SqliteException ex)
        {
            Release(connection);
            throw new StorageException($"Cannot open the event log '{path}' because {Describe(ex)}.", ex);
        }
        catch (Exception)
        {
            Release(connection);
            throw;
        }
    }

    private static void SetCheckpointOnClose(SqliteConnection connection, bool enabled)
    {
        int rc = SQLitePCL.raw.sqlite3_db_config(connection.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, enabled ? 0 : 1, out _);
        SqliteException.ThrowExceptionForRC(rc, connection.Handle);
    }

    private static void Release(SqliteConnection connection)
    {
        SqliteConnection.ClearPool(connection);
        connection.Dispose();
    }

    private static string? QuickCheck(SqliteConnection connection)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "PRAGMA quick_check";
        using SqliteDataReader reader = command.ExecuteReader();
        string? first = null;
        int rows = 0;
        while (reader.Read())
        {
            rows++;
            first ??= reader.IsDBNull(0) ? "" : reader.GetString(0);
        }

        if (rows == 1 && string.Equals(first, "ok", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        string report = string.Join("; ", (first ?? "no result").Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));
        return rows > 1 ? $"{report} (and {rows - 1} more problems)" : report;
    }

    /// <summary>False when the table does not exist yet; throws when it exists with another layout.</summary>
    private static bool CheckTableShape(SqliteConnection connection)
    {
        var columns = new List<(string Name, string Type, long Pk)>();
        using (SqliteCommand command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name, type, pk FROM pragma_table_info($table)";
            command.Parameters.AddWithValue("$table", TableName);
            using SqliteDataReader reader = command.ExecuteReader();
            while (reader.Read())
            {
                columns.Add((reader.GetString(0), reader.GetString(1), reader.GetInt64(2)));
            }
        }

        if (columns.Count == 0)
        {
            return false;
        }

        bool matches = columns.Count == s_expectedColumns.Length;
        for (int i = 0; matches && i < columns.Count; i++)
        {
            (string name, string type, long pk) = columns[i];
            (string wantName, string wantType, long wantPk) = s_expectedColumns[i];
            matches = string.Equals(name, wantName, StringComparison.OrdinalIgnoreCase)
                && string.Equals(type, wantType, StringComparison.OrdinalIgnoreCase)
                && pk == wantPk;
        }

        if (!matches)
        {
            string found = string.Join(", ", columns.Select(c => $"{c.Name} {c.Type}".TrimEnd()));
            throw new DamagedLogException($"the {TableName} table has an unexpected layout: {found}");
        }

        return true;
    }

    private static void CreateTable(SqliteConnection connection)
    {
        try
        {
            Execute(connection, CreateTableSql);
        }
        catch (SqliteException ex) when ((ex.SqliteErrorCode & 0xFF) == SQLitePCL.raw.SQLITE_ERROR)
        {
            // Something else already goes by the table's name (a view, an index).
            throw new DamagedLogException($"the {TableName} table cannot be created: {ex.Message}", ex);
        }
    }

    private static string MoveAside(string path, DateTime now)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string baseName = $"{path}.corrupt-{stamp}";
        string target = baseName;
        for (int counter = 2; TakenByAnything(target); counter++)
        {
            target = $"{baseName}-{counter}";
        }

        try
        {
            if (File.Exists(path))
            {
                File.Move(path, target, overwrite: false);
            }

            foreach (string suffix in s_sidecarSuffixes)
            {
                if (File.Exists(path + suffix))
                {
                    File.Move(path + suffix, target + suffix, overwrite: false);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StorageException($"Cannot move the unreadable event log '{path}' aside to '{target}' because {ex.Message.Trim().TrimEnd('.')}.", ex);
        }

        return target;
    }

    private static bool TakenByAnything(string target)
    {
        if (Path.Exists(target))
        {
            return true;
        }

        foreach (string suffix in s_sidecarSuffixes)
        {
            if (Path.Exists(target + suffix))
            {
                return true;
            }
        }

        return false;
    }

    private static string Describe(SqliteException ex) => (ex.SqliteErrorCode & 0xFF) switch
    {
        SQLitePCL.raw.SQLITE_BUSY or SQLitePCL.raw.SQLITE_LOCKED => "another program (perhaps another copy of the game) has it locked",
        SQLitePCL.raw.SQLITE_CANTOPEN => "the file cannot be opened (it may be a folder or unreadable)",
        SQLitePCL.raw.SQLITE_READONLY => "it is read-only",
        SQLitePCL.raw.SQLITE_FULL => "the disk is full",
        SQLitePCL.raw.SQLITE_PERM or SQLitePCL.raw.SQLITE_AUTH => "permission was denied",
        SQLitePCL.raw.SQLITE_NOTADB => "the file is not a database",
        SQLitePCL.raw.SQLITE_CORRUPT => "the database file is damaged",
        SQLitePCL.raw.SQLITE_IOERR => "of a disk read or write error",
        _ => $"SQLite reported error {ex.SqliteErrorCode}",
    };

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }

    /// <summary>The file is there but is not an event log this code can use; its message is the reason.</summary>
    private sealed class DamagedLogException : Exception
    {
        public DamagedLogException(string message, Exception? innerException = null)
            : base(message, innerException)
        {
        }
    }
}
