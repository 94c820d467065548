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
public sealed class SqliteKeyValueStore : IKeyValueStore, IListableStore, IDisposable
{
    private static readonly SqliteFile s_file = new(
        noun: "progress database",
        tableName: "entries",
        createTableSql:
            "CREATE TABLE entries (" +
            "key TEXT NOT NULL PRIMARY KEY, " +
            "int_value INTEGER, " +
            "text_value TEXT, " +
            "CHECK ((int_value IS NULL) <> (text_value IS NULL))" +
            ") STRICT",
        expectedColumns:
        [
            ("key", "TEXT", 1),
            ("int_value", "INTEGER", 0),
            ("text_value", "TEXT", 0),
        ]);

    private static readonly TimeSpan s_defaultBusyTimeout = TimeSpan.FromSeconds(5);

    // m_lock guards the values in memory, m_dbLock the connection: a save being written holds
    // only the second, so reading and setting values never waits for the disk.
    private readonly object m_lock = new();
    private readonly object m_dbLock = new();
    private readonly EntryTable m_table;
    private readonly Action<string> m_log;
    private readonly TimeSpan m_busyTimeout;
    private SqliteConnection m_connection;
    private SqliteCommand m_upsert;
    private SqliteCommand m_delete;
    private bool m_readOnly;
    private string? m_readOnlyFile;
    /// <summary>A new connection was made after the file was read-only; the first save through it says so.</summary>
    private bool m_reopened;
    private bool m_disposed;

    private SqliteKeyValueStore(string databasePath, SqliteConnection connection, bool readOnly, string? readOnlyFile, EntryTable table, Action<string> log, TimeSpan busyTimeout)
    {
        DatabasePath = databasePath;
        m_table = table;
        m_log = log;
        m_busyTimeout = busyTimeout;
        m_readOnly = readOnly;
        m_readOnlyFile = readOnlyFile;
        m_connection = connection;
        (m_upsert, m_delete) = PrepareCommands(connection);
        // Made with the store, so that even the run's first saves allocate nothing during play.
        for (int i = 0; i < SpareJobsAtStart; i++) m_spareJobs.Push(new SaveJob(this));
    }

    /// <summary>Saves handed to the disk writer at a time, as play makes them, with room to spare.</summary>
    private const int SpareJobsAtStart = 2;

    private static (SqliteCommand Upsert, SqliteCommand Delete) PrepareCommands(SqliteConnection connection)
    {
        SqliteCommand upsert = connection.CreateCommand();
        upsert.CommandText =
            "INSERT INTO entries (key, int_value, text_value) VALUES ($key, $int, $text) " +
            "ON CONFLICT (key) DO UPDATE SET int_value = excluded.int_value, text_value = excluded.text_value";
        upsert.Parameters.Add("$key", SqliteType.Text);
        upsert.Parameters.Add("$int", SqliteType.Integer);
        upsert.Parameters.Add("$text", SqliteType.Text);

        SqliteCommand delete = connection.CreateCommand();
        delete.CommandText = "DELETE FROM entries WHERE key = $key";
        delete.Parameters.Add("$key", SqliteType.Text);
        return (upsert, delete);
    }

    /// <summary>Full path of the database file.</summary>
    public string DatabasePath { get; }

    /// <summary>
    /// True while the file can be read but not written (its mode, a read-only disk). The entries
    /// were still loaded; saves fail until the file can be written again, and each one tries.
    /// </summary>
    public bool IsReadOnly => Volatile.Read(ref m_readOnly);

    /// <summary>While <see cref="IsReadOnly"/> holds, the file that cannot be written: the database, or a side file of it (its -wal or -shm).</summary>
    public string ReadOnlyFile => Volatile.Read(ref m_readOnlyFile) ?? DatabasePath;

    /// <summary>The line for the screen while <see cref="IsReadOnly"/> holds, naming the file to fix.</summary>
    public string ReadOnlyNotice => $"Progress cannot be saved: {ReadOnlyFile} is read-only";

    /// <summary>Called after every save that reached the disk, on the thread that saved.</summary>
    public Action? Saved { get; set; }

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

        return s_file.OpenOrStartFresh(fullPath, Log, clock, () => OpenAndLoad(fullPath, Log, busyTimeout));
    }

    public List<KeyValuePair<string, StoredValue>> CopyEntries()
    {
        lock (m_lock)
        {
            ThrowIfDisposed();
            return m_table.Sorted();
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

    /// <summary>
    /// When set, saves are written by this writer, in the order they were asked for, and
    /// <see cref="Save"/> returns at once: the caller never waits for the disk. Each save is one
    /// transaction of the changes pending when it was asked for. <see cref="Written"/> tells how
    /// each went.
    /// </summary>
    public DiskWriter? Writer { get; set; }

    /// <summary>Called on the writer's thread after each save it wrote: null when it reached the disk, else why not.</summary>
    public Action<StorageException?>? Written { get; set; }

    /// <summary>
    /// Writes every change since the last save in one transaction: now, or on <see cref="Writer"/>
    /// when there is one (a failure is then told through <see cref="Written"/>).
    /// </summary>
    /// <exception cref="StorageException">
    /// Without a writer: the write failed; nothing of it reached the file, and the changes stay
    /// pending for the next save. The exception's <see cref="StorageException.Notice"/> is the line
    /// for the screen.
    /// </exception>
    public void Save()
    {
        SaveJob job;
        lock (m_lock)
        {
            ThrowIfDisposed();
            if (!m_table.HasUnsavedChanges)
            {
                return;
            }

            job = m_spareJobs.Count > 0 ? m_spareJobs.Pop() : new SaveJob(this);
            m_table.AddUnsavedChanges(job.Changes);

            // Taken now: changes made from here on belong to the next save.
            m_table.MarkAllSaved();
        }

        DiskWriter? writer = Writer;
        if (writer is null)
        {
            try
            {
                Write(job.Changes);
            }
            finally
            {
                Recycle(job);
            }

            return;
        }

        writer.Post(job.Run);
    }

    /// <summary>
    /// One save's changes and the job that writes them on the disk writer, kept for a later save
    /// once written: the won level's save allocates nothing on the main thread.
    /// </summary>
    private sealed class SaveJob
    {
        // Room for the changes of a won level or a purchase.
        public readonly List<KeyValuePair<string, StoredValue?>> Changes = new(32);
        public readonly Action Run;

        public SaveJob(SqliteKeyValueStore store) => Run = () => store.WriteInBackground(this);
    }

    // Under m_lock.
    private readonly Stack<SaveJob> m_spareJobs = new();

    // On the disk writer.
    private void WriteInBackground(SaveJob job)
    {
        StorageException? failure = null;
        try
        {
            Write(job.Changes);
        }
        catch (StorageException e)
        {
            failure = e;
        }
        finally
        {
            Recycle(job);
        }

        Written?.Invoke(failure);
    }

    private void Recycle(SaveJob job)
    {
        job.Changes.Clear();
        lock (m_lock)
        {
            m_spareJobs.Push(job);
        }
    }

    // The database side of a save. Only the connection is held meanwhile, so that the game's reads
    // and writes of values never wait for the disk.
    private void Write(List<KeyValuePair<string, StoredValue?>> changes)
    {
        Action? saved;
        lock (m_dbLock)
        {
            if (m_disposed)
            {
                return;
            }

            try
            {
                if (m_readOnly)
                {
                    BecomeWritable();
                }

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
                if (m_reopened)
                {
                    m_reopened = false;
                    m_log($"The progress database '{DatabasePath}' can be written again.");
                }
            }
            catch (SqliteException ex)
            {
                // Nothing of it reached the file: the changes are pending again for the next save.
                lock (m_lock)
                {
                    m_table.MarkUnsaved(changes);
                }

                bool readOnly = (ex.SqliteErrorCode & 0xFF) == SQLitePCL.raw.SQLITE_READONLY;
                m_readOnly |= readOnly;
                string notice = readOnly ? ReadOnlyNotice : $"Progress cannot be saved because {SqliteFile.Describe(ex)}";
                string reason = readOnly && ReadOnlyFile != DatabasePath ? $"its side file '{ReadOnlyFile}' is read-only" : SqliteFile.Describe(ex);
                throw new StorageException($"Cannot save progress to '{DatabasePath}' because {reason}.", ex, notice);
            }
            finally
            {
                m_upsert.Transaction = null;
                m_delete.Transaction = null;
            }

            saved = Saved;
        }

        saved?.Invoke();
    }

    /// <summary>
    /// Folds the -wal file back into the database as far as it can without waiting: a passive
    /// checkpoint, for a quiet moment after a save.
    /// </summary>
    /// <exception cref="StorageException">SQLite failed.</exception>
    public void Checkpoint()
    {
        lock (m_dbLock)
        {
            if (m_disposed || m_readOnly)
            {
                return;
            }

            try
            {
                if (SqliteFile.Checkpoint(m_connection, truncate: false) == 0)
                {
                    // Everything is in the database now, so the next write starts the -wal file
                    // afresh, and starting it costs a disk sync of its own. A write of the database's
                    // spare header field (which nothing reads) does that here, off the main thread,
                    // so that the next save of the game waits for one sync only.
                    using SqliteCommand restart = m_connection.CreateCommand();
                    restart.CommandText = "PRAGMA user_version = 0";
                    restart.ExecuteNonQuery();
                }
            }
            catch (SqliteException ex)
            {
                throw new StorageException($"Cannot checkpoint the progress database '{DatabasePath}' because {SqliteFile.Describe(ex)}.", ex);
            }
        }
    }

    /// <summary>Closes the database, emptying its -wal file first. Changes not saved are dropped.</summary>
    public void Dispose()
    {
        lock (m_lock)
        lock (m_dbLock)
        {
            if (m_disposed)
            {
                return;
            }

            m_disposed = true;
            if (!m_readOnly)
            {
                try
                {
                    SqliteFile.Checkpoint(m_connection, truncate: true);
                }
                catch (SqliteException ex)
                {
                    m_log($"The progress database '{DatabasePath}' could not be checkpointed as it closed ({SqliteFile.Describe(ex)}); its -wal file stays beside it.");
                }
            }

            m_upsert.Dispose();
            m_delete.Dispose();
            SqliteFile.Release(m_connection);
        }
    }

    // A file opened read-only stays read-only on that connection, so a save after the file was
    // made writable again needs a new one; its side files are looked at and mended first.
    private void BecomeWritable()
    {
        m_upsert.Dispose();
        m_delete.Dispose();
        SqliteFile.Release(m_connection);
        (SqliteConnection connection, string? readOnlyFile) = s_file.Reopen(DatabasePath, m_busyTimeout, m_log);
        m_connection = connection;
        (m_upsert, m_delete) = PrepareCommands(connection);
        Volatile.Write(ref m_readOnlyFile, readOnlyFile);
        if (readOnlyFile != null) throw new SqliteException("attempt to write a readonly database", SQLitePCL.raw.SQLITE_READONLY);
        m_readOnly = false;
        m_reopened = true;
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(m_disposed, this);

    private static SqliteKeyValueStore OpenAndLoad(string path, Action<string> log, TimeSpan busyTimeout)
    {
        // A fresh table for every try, so nothing read from a file that is then moved aside is kept.
        var table = new EntryTable();
        return s_file.OpenChecked(
            path,
            busyTimeout,
            log,
            readExisting: connection => Load(connection, table, path, log),
            wrap: (connection, state) => new SqliteKeyValueStore(path, connection, state.ReadOnly, state.ReadOnlyFile, table, log, busyTimeout));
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
}
