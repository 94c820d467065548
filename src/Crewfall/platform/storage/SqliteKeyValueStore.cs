using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Crewfall.Platform.Storage;

/// <summary>
/// The progress store on disk: a small SQLite database with one table of entries.
/// Every entry is read into memory when the store opens, so getters never touch the database;
/// <see cref="Save"/> writes only the keys changed since the previous save, all in one committed
/// transaction, so a crash leaves either the old save or the new one and never a mix.
/// A database that cannot be read is moved aside (never deleted) and a fresh one started.
/// Disposing the store drops changes that were not saved, just as a crash would.
/// </summary>
public sealed class SqliteKeyValueStore : IKeyValueStore, IDisposable
{
    private const string TableName = "entries";

    private const string CreateTableSql =
        "CREATE TABLE entries (" +
        "key TEXT NOT NULL PRIMARY KEY, " +
        "int_value INTEGER, " +
        "text_value TEXT, " +
        "CHECK ((int_value IS NULL) <> (text_value IS NULL))" +
        ") STRICT";

    // name, declared type, position in the primary key
    private static readonly (string Name, string Type, long Pk)[] s_expectedColumns =
    [
        ("key", "TEXT", 1),
        ("int_value", "INTEGER", 0),
        ("text_value", "TEXT", 0),
    ];

    // Files SQLite keeps next to the database; they travel with it when it is moved aside.
    private static readonly string[] s_sidecarSuffixes = ["-wal", "-shm", "-journal"];

    private static readonly TimeSpan s_defaultBusyTimeout = TimeSpan.FromSeconds(5);

    private readonly object m_lock = new();
    private readonly EntryTable m_table;
    private readonly SqliteConnection m_connection;
    private readonly SqliteCommand m_upsert;
    private readonly SqliteCommand m_delete;
    private bool m_disposed;

    private SqliteKeyValueStore(string databasePath, SqliteConnection connection, EntryTable table)
    {
        DatabasePath = databasePath;
        m_connection = connection;
        m_table = table;

        m_upsert = connection.CreateCommand();
        m_upsert.CommandText =
            "INSERT INTO entries (key, int_value, text_value) VALUES ($key, $int, $text) " +
            "ON CONFLICT (key) DO UPDATE SET int_value = excluded.int_value, text_value = excluded.text_value";
        m_upsert.Parameters.Add("$key", SqliteType.Text);
        m_upsert.Parameters.Add("$int", SqliteType.Integer);
        m_upsert.Parameters.Add("$text", SqliteType.Text);

        m_delete = connection.CreateCommand();
        m_delete.CommandText = "DELETE FROM entries WHERE key = $key";
        m_delete.Parameters.Add("$key", SqliteType.Text);
    }

    /// <summary>Full path of the database file.</summary>
    public string DatabasePath { get; }

    /// <summary>True when some value was set or deleted after the last save.</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            lock (m_lock)
            {
                return m_table.HasUnsavedChanges;
            }
        }
    }

    /// <summary>
    /// Opens the database at <paramref name="databasePath"/>, creating it and its folder if needed.
    /// A file that is not a readable database is moved to "&lt;name&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;"
    /// with its -wal and -shm files, a fresh database takes its place, and <paramref name="log"/>
    /// is told where the old file went.
    /// </summary>
    /// <exception cref="StorageException">
    /// The folder cannot be created or written, or the database cannot be opened for another reason
    /// (it is a folder, another copy of the game holds it locked, the disk is full, ...).
    /// </exception>
    public static SqliteKeyValueStore Open(string databasePath, Action<string>? log = null) =>
        Open(databasePath, log, () => DateTime.Now, s_defaultBusyTimeout);

    internal static SqliteKeyValueStore Open(string databasePath, Action<string>? log, Func<DateTime> clock, TimeSpan busyTimeout)
    {
        ArgumentException.ThrowIfNullOrEmpty(databasePath);
        ArgumentNullException.ThrowIfNull(clock);
        string fullPath = Path.GetFullPath(databasePath);
        string folder = Path.GetDirectoryName(fullPath) ?? throw new ArgumentException("The database path has no folder.", nameof(databasePath));
        StorageFolders.EnsureWritable(folder, "data folder");

        void Log(string line)
        {
            try
            {
                log?.Invoke(line);
            }
            catch (Exception)
            {
                // A broken log must not keep the player's progress from loading.
            }
        }

        try
        {
            return OpenAndLoad(fullPath, Log, busyTimeout);
        }
        catch (DamagedDatabaseException damaged)
        {
            string movedTo = MoveAside(fullPath, clock());
            Log($"The progress database '{fullPath}' could not be read ({damaged.Message}), so it was moved to '{movedTo}' and a fresh one was started.");
        }

        try
        {
            return OpenAndLoad(fullPath, Log, busyTimeout);
        }
        catch (DamagedDatabaseException damaged)
        {
            throw new StorageException($"Cannot start a fresh progress database at '{fullPath}' because {damaged.Message}.", damaged);
        }
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (m_lock)
        {
            ThrowIfDisposed();
            return m_table.GetInt(key, defaultValue);
        }
    }

    public void SetInt(string key, int value)
    {
        lock (m_lock)
        {
            ThrowIfDisposed();
            m_table.Set(key, StoredValue.FromInt(value));
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (m_lock)
        {
            ThrowIfDisposed();
            return m_table.GetString(key, defaultValue);
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (m_lock)
        {
            ThrowIfDisposed();
            m_table.Set(key, StoredValue.FromText(value));
        }
    }

    public bool HasKey(string key)
    {
        lock (m_lock)
        {
            ThrowIfDisposed();
            return m_table.HasKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (m_lock)
        {
            ThrowIfDisposed();
            m_table.Delete(key);
        }
    }

    /// <summary>Writes every change since the last save in one transaction.</summary>
    /// <exception cref="StorageException">
    /// The write failed; nothing of it reached the file, and the changes stay pending for the next save.
    /// </exception>
    public void Save()
    {
        lock (m_lock)
        {
            ThrowIfDisposed();
            List<KeyValuePair<string, StoredValue?>> changes = m_table.UnsavedChanges();
            if (changes.Count == 0)
            {
                return;
            }

            try
            {
                using SqliteTransaction transaction = m_connection.BeginTransaction();
                m_upsert.Transaction = transaction;
                m_delete.Transaction = transaction;
                foreach (KeyValuePair<string, StoredValue?> change in changes)
                {
                    if (change.Value is StoredValue value)
                    {
                        m_upsert.Parameters["$key"].Value = change.Key;
                        m_upsert.Parameters["$int"].Value = value.IsInt ? value.Int : DBNull.Value;
                        m_upsert.Parameters["$text"].Value = value.IsInt ? DBNull.Value : value.Text;
                        m_upsert.ExecuteNonQuery();
                    }
                    else
                    {
                        m_delete.Parameters["$key"].Value = change.Key;
                        m_delete.ExecuteNonQuery();
                    }
                }

                transaction.Commit();
            }
            catch (SqliteException ex)
            {
                throw new StorageException($"Cannot save progress to '{DatabasePath}' because {Describe(ex)}.", ex);
            }
            finally
            {
                m_upsert.Transaction = null;
                m_delete.Transaction = null;
            }

            m_table.MarkAllSaved();
        }
    }

    /// <summary>Closes the database. Changes not saved are dropped.</summary>
    public void Dispose()
    {
        lock (m_lock)
        {
            if (m_disposed)
            {
                return;
            }

            m_disposed = true;
            m_upsert.Dispose();
            m_delete.Dispose();
            SqliteConnection.ClearPool(m_connection);
            m_connection.Dispose();
        }
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(m_disposed, this);

    private static SqliteKeyValueStore OpenAndLoad(string path, Action<string> log, TimeSpan busyTimeout)
    {
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            // The store keeps its one connection for the whole session; a pool would only hold a
            // second handle on the file that has to be let go before the file can be moved.
            Pooling = false,
            DefaultTimeout = Math.Max(1, (int)Math.Ceiling(busyTimeout.TotalSeconds)),
        };

        var connection = new SqliteConnection(builder.ToString());
        try
        {
            connection.Open();

            // Look before changing anything, so that a file about to be moved aside is still as it
            // was found. Closing the last connection to a database normally checkpoints its -wal
            // file into it and deletes the -wal, even when the database turned out to be unreadable;
            // that stays off until the file has passed the checks.
            SetCheckpointOnClose(connection, false);

            // The integrity check is the first statement that reads the file, so a file that is not
            // a database at all fails here.
            string? problem = QuickCheck(connection);
            if (problem is not null)
            {
                throw new DamagedDatabaseException($"its integrity check failed: {problem}");
            }

            bool hasTable = CheckTableShape(connection);
            var table = new EntryTable();
            if (hasTable)
            {
                Load(connection, table, path, log);
            }

            SetCheckpointOnClose(connection, true);

            string? journalMode = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
            if (!string.Equals(journalMode, "wal", StringComparison.OrdinalIgnoreCase))
            {
                log($"The progress database '{path}' could not switch to WAL and runs in '{journalMode}' journal mode.");
            }

            Execute(connection, "PRAGMA synchronous = FULL");

            if (!hasTable)
            {
                CreateTable(connection);
            }

            return new SqliteKeyValueStore(path, connection, table);
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            Release(connection);
            throw new DamagedDatabaseException(Describe(ex), ex);
        }
        catch (SqliteException ex)
        {
            Release(connection);
            throw new StorageException($"Cannot open the progress database '{path}' because {Describe(ex)}.", ex);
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

        // SQLite's report spans several lines; the log wants it on one.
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
            throw new DamagedDatabaseException($"the {TableName} table has an unexpected layout: {found}");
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
            throw new DamagedDatabaseException($"the {TableName} table cannot be created: {ex.Message}", ex);
        }
    }

    private static void Load(SqliteConnection connection, EntryTable table, string path, Action<string> log)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = "SELECT key, int_value, text_value FROM entries";
        using SqliteDataReader reader = command.ExecuteReader();
        int skipped = 0;
        while (reader.Read())
        {
            // Values are checked one by one rather than trusted: a row the game cannot read is
            // left in the file untouched and simply not loaded.
            if (reader.GetValue(0) is not string key)
            {
                skipped++;
                continue;
            }

            object intValue = reader.GetValue(1);
            object textValue = reader.GetValue(2);
            if (intValue is long number && number is >= int.MinValue and <= int.MaxValue && textValue is DBNull)
            {
                table.Load(key, StoredValue.FromInt((int)number));
            }
            else if (textValue is string text && intValue is DBNull)
            {
                table.Load(key, StoredValue.FromText(text));
            }
            else
            {
                skipped++;
            }
        }

        if (skipped > 0)
        {
            log($"The progress database '{path}' has {skipped} unreadable entries; they were left in the file and not loaded.");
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

            // The sidecars keep SQLite's naming next to the moved file, so the old database can
            // still be opened as it was for a closer look.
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
            throw new StorageException($"Cannot move the unreadable progress database '{path}' aside to '{target}' because {ex.Message.Trim().TrimEnd('.')}.", ex);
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

    private static bool IsDamage(SqliteException ex) =>
        (ex.SqliteErrorCode & 0xFF) is SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT;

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

    /// <summary>The file is there but is not a database this store can use; its message is the reason.</summary>
    private sealed class DamagedDatabaseException : Exception
    {
        public DamagedDatabaseException(string message, Exception? innerException = null)
            : base(message, innerException)
        {
        }
    }
}
