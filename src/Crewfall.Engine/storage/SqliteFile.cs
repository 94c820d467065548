using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Crewfall.Platform.Storage;

/// <summary>
/// A SQLite file that keeps one table of its own, opened with care: the file is looked at before
/// anything in it changes, one that is not a usable database is moved aside (never deleted) and a
/// fresh one started, and every failure becomes a one-sentence <see cref="StorageException"/>.
/// Messages name the file by <see cref="Noun"/>, so each owner keeps its own wording.
/// </summary>
internal sealed class SqliteFile
{
    // Files SQLite keeps next to the database; they travel with it when it is moved aside.
    private static readonly string[] s_sidecarSuffixes = ["-wal", "-shm", "-journal"];

    private readonly string m_tableName;
    private readonly string m_createTableSql;
    private readonly (string Name, string Type, long Pk)[] m_expectedColumns;

    /// <param name="noun">How messages name the file, e.g. "progress database".</param>
    /// <param name="tableName">The file's one table.</param>
    /// <param name="createTableSql">Creates that table in a fresh file.</param>
    /// <param name="expectedColumns">The table's columns in order: name, declared type, position in the primary key.</param>
    public SqliteFile(string noun, string tableName, string createTableSql, (string Name, string Type, long Pk)[] expectedColumns)
    {
        Noun = noun;
        m_tableName = tableName;
        m_createTableSql = createTableSql;
        m_expectedColumns = expectedColumns;
    }

    /// <summary>How messages name the file.</summary>
    public string Noun { get; }

    /// <summary>
    /// Runs <paramref name="openChecked"/> (a call to <see cref="OpenChecked"/>). When it finds the
    /// file damaged, the file and its side files are moved to "&lt;name&gt;.corrupt-&lt;yyyyMMdd-HHmmss&gt;"
    /// (with "-2", "-3", ... when that is taken), <paramref name="log"/> is told where they went,
    /// and <paramref name="openChecked"/> runs once more on the fresh file.
    /// </summary>
    /// <exception cref="StorageException">
    /// The file cannot be moved aside, a fresh file is no better, or <paramref name="openChecked"/> failed for another reason.
    /// </exception>
    public T OpenOrStartFresh<T>(string path, Action<string> log, Func<DateTime> clock, Func<T> openChecked)
    {
        try
        {
            return openChecked();
        }
        catch (DamagedFileException damaged)
        {
            string movedTo = MoveAside(path, clock());
            log($"The {Noun} '{path}' could not be read ({damaged.Message}), so it was moved to '{movedTo}' and a fresh one was started.");
        }

        try
        {
            return openChecked();
        }
        catch (DamagedFileException damaged)
        {
            throw new StorageException($"Cannot start a fresh {Noun} at '{path}' because {damaged.Message}.", damaged);
        }
    }

    /// <summary>
    /// Opens the file at <paramref name="path"/>, creating it if needed, checks it, hands it to
    /// <paramref name="readExisting"/> when the table is already there, then switches it to WAL
    /// with synchronous=FULL, creates the table if it was missing and returns
    /// <paramref name="wrap"/>'s result, which owns the connection from then on.
    /// A file that can be read but not written (its mode, a read-only mount) still opens, read-only:
    /// <paramref name="wrap"/> is told so, and the table is then only there if the file had it.
    /// A damaged file throws an exception that only <see cref="OpenOrStartFresh"/> handles, so
    /// this runs inside it.
    /// </summary>
    /// <exception cref="StorageException">The file cannot be opened for a reason other than damage.</exception>
    public T OpenChecked<T>(string path, TimeSpan busyTimeout, Action<string> log, Action<SqliteConnection>? readExisting, Func<SqliteConnection, OpenState, T> wrap)
    {
        // A named pipe or a device in the file's place is no database, and SQLite would read
        // zeros from a device for ever or write into it: it is refused, and left where it is.
        if (FileKinds.Refusal(path) is string refused) throw new StorageException($"Cannot open the {Noun} '{path}' because it {refused}.");
        string? stuckSideFile = MendSideFiles(path, log);
        var connection = new SqliteConnection(ConnectionString(path, busyTimeout));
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
                throw new DamagedFileException($"its integrity check failed: {problem}");
            }

            bool hasTable = CheckTableShape(connection);
            if (hasTable)
            {
                readExisting?.Invoke(connection);
            }

            SetCheckpointOnClose(connection, true);

            string? readOnlyFile = IsReadOnly(connection) ? path : stuckSideFile;
            bool readOnly = readOnlyFile != null;
            SetUpJournal(connection, path, log, readOnly);

            if (!hasTable && !readOnly)
            {
                CreateTable(connection);
                hasTable = true;
            }

            return wrap(connection, new OpenState(readOnly, hasTable, readOnlyFile));
        }
        catch (SqliteException ex) when (IsDamage(ex))
        {
            Release(connection);
            throw new DamagedFileException(Describe(ex), ex);
        }
        catch (SqliteException ex)
        {
            Release(connection);
            throw new StorageException($"Cannot open the {Noun} '{path}' because {Describe(ex)}.", ex);
        }
        catch (Exception)
        {
            Release(connection);
            throw;
        }
    }

    /// <summary>
    /// A second try at a file that opened read-only: its side files mended (see
    /// <see cref="MendSideFiles"/>) and a new connection set up as <see cref="OpenChecked"/> does,
    /// with the table created if it is missing. The caller must have released its old connection
    /// first: SQLite shares one handle on the -shm file among a process's connections, and the old
    /// one would keep it read-only. <c>ReadOnlyFile</c> is null when the file can be written now,
    /// else the file that still cannot (the database or one of its side files).
    /// </summary>
    /// <exception cref="SqliteException">SQLite failed for another reason.</exception>
    public (SqliteConnection Connection, string? ReadOnlyFile) Reopen(string path, TimeSpan busyTimeout, Action<string> log)
    {
        string? stuckSideFile = MendSideFiles(path, log);
        var connection = new SqliteConnection(ConnectionString(path, busyTimeout));
        try
        {
            connection.Open();
            string? readOnlyFile = IsReadOnly(connection) ? path : stuckSideFile;
            SetUpJournal(connection, path, log, readOnly: readOnlyFile != null);
            if (readOnlyFile == null)
            {
                try
                {
                    if (!CheckTableShape(connection)) CreateTable(connection);
                }
                catch (DamagedFileException damaged)
                {
                    throw new SqliteException(damaged.Message, SQLitePCL.raw.SQLITE_CORRUPT);
                }
            }

            return (connection, readOnlyFile);
        }
        catch (Exception)
        {
            Release(connection);
            throw;
        }
    }

    /// <summary>
    /// SQLite gives the -wal and -shm files it makes the database file's mode, so a run on a
    /// read-only database leaves them read-only, and once the database itself can be written
    /// again every save would still fail on them. Such a side file gets the database file's mode
    /// back (with a line in the log). Returns the first side file that still cannot be written
    /// (it belongs to another user, say), or null. Call it only while no connection has the file
    /// open: closing the handle it opens to look would drop SQLite's locks on the file.
    /// </summary>
    public string? MendSideFiles(string path, Action<string> log)
    {
        if (OperatingSystem.IsWindows() || !CanWrite(path)) return null;
        foreach (string suffix in s_mendedSuffixes)
        {
            string side = path + suffix;
            if (FileKinds.Of(side, followLinks: false) != FileKind.Regular || CanWrite(side)) continue;
            try
            {
                File.SetUnixFileMode(side, File.GetUnixFileMode(path));
                log($"The {Noun}'s side file '{side}' was read-only (left so by a run while the {Noun} was read-only), so it was made writable again.");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }

            if (!CanWrite(side)) return side;
        }

        return null;
    }

    private static readonly string[] s_mendedSuffixes = ["-wal", "-shm"];

    /// <summary>Whether this process may open the file to write (nothing is written); false when it is missing.</summary>
    private static bool CanWrite(string file)
    {
        try
        {
            using var stream = new FileStream(file, FileMode.Open, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 1);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static string ConnectionString(string path, TimeSpan busyTimeout) => new SqliteConnectionStringBuilder
    {
        DataSource = path,
        Mode = SqliteOpenMode.ReadWriteCreate,
        // The owner keeps its one connection for the whole session; a pool would only hold a
        // second handle on the file that has to be let go before the file can be moved.
        Pooling = false,
        DefaultTimeout = Math.Max(1, (int)Math.Ceiling(busyTimeout.TotalSeconds)),
    }.ToString();

    /// <summary>True when the connection can only read its file (file mode, read-only mount).</summary>
    public static bool IsReadOnly(SqliteConnection connection) =>
        SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1;

    /// <summary>
    /// Folds the -wal file back into the database as far as readers allow. PASSIVE never waits and
    /// never blocks a writer; TRUNCATE (at the end of a run) also empties the -wal file.
    /// </summary>
    /// <returns>The pages still left in the -wal file, or -1 when the file is not in WAL mode.</returns>
    /// <exception cref="SqliteException">SQLite failed.</exception>
    public static long Checkpoint(SqliteConnection connection, bool truncate)
    {
        using SqliteCommand command = connection.CreateCommand();
        command.CommandText = truncate ? "PRAGMA wal_checkpoint(TRUNCATE)" : "PRAGMA wal_checkpoint(PASSIVE)";
        using SqliteDataReader reader = command.ExecuteReader();
        if (!reader.Read()) return -1;
        long logPages = reader.GetInt64(1);
        long done = reader.GetInt64(2);
        return logPages < 0 ? -1 : logPages - done;
    }

    /// <summary>Why SQLite failed, as a clause that follows "because".</summary>
    public static string Describe(SqliteException ex) => (ex.SqliteErrorCode & 0xFF) switch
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

    /// <summary>Closes the connection and lets go of the file, so that it can be moved.</summary>
    public static void Release(SqliteConnection connection)
    {
        SqliteConnection.ClearPool(connection);
        connection.Dispose();
    }

    // WAL with synchronous=FULL: a committed save survives a crash or a power cut. The -wal file is
    // checkpointed after about 1 MB of changes (rather than SQLite's 4 MB) and cut back to 1 MB
    // when it restarts, so it never holds much more than the latest changes.
    private void SetUpJournal(SqliteConnection connection, string path, Action<string> log, bool readOnly)
    {
        string? journalMode;
        try
        {
            journalMode = Scalar(connection, "PRAGMA journal_mode = WAL") as string;
        }
        catch (SqliteException ex) when (readOnly && (ex.SqliteErrorCode & 0xFF) == SQLitePCL.raw.SQLITE_READONLY)
        {
            // Switching journal mode writes to the file; a read-only file keeps the mode it has.
            journalMode = Scalar(connection, "PRAGMA journal_mode") as string;
        }

        if (!string.Equals(journalMode, "wal", StringComparison.OrdinalIgnoreCase))
        {
            log($"The {Noun} '{path}' could not switch to WAL and runs in '{journalMode}' journal mode.");
        }

        Execute(connection, "PRAGMA synchronous = FULL");
        Execute(connection, $"PRAGMA wal_autocheckpoint = {WalCheckpointPages}");
        Execute(connection, $"PRAGMA journal_size_limit = {WalSizeLimitBytes}");
    }

    /// <summary>Pages of changes (4 KB each) after which a commit checkpoints the -wal file by itself.</summary>
    public const int WalCheckpointPages = 256;

    /// <summary>The size the -wal file is cut back to when it restarts after a checkpoint.</summary>
    public const long WalSizeLimitBytes = 1024 * 1024;

    private static bool IsDamage(SqliteException ex) =>
        (ex.SqliteErrorCode & 0xFF) is SQLitePCL.raw.SQLITE_NOTADB or SQLitePCL.raw.SQLITE_CORRUPT;

    private static void SetCheckpointOnClose(SqliteConnection connection, bool enabled)
    {
        int rc = SQLitePCL.raw.sqlite3_db_config(connection.Handle, SQLitePCL.raw.SQLITE_DBCONFIG_NO_CKPT_ON_CLOSE, enabled ? 0 : 1, out _);
        SqliteException.ThrowExceptionForRC(rc, connection.Handle);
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
    private bool CheckTableShape(SqliteConnection connection)
    {
        var columns = new List<(string Name, string Type, long Pk)>();
        using (SqliteCommand command = connection.CreateCommand())
        {
            command.CommandText = "SELECT name, type, pk FROM pragma_table_info($table)";
            command.Parameters.AddWithValue("$table", m_tableName);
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

        bool matches = columns.Count == m_expectedColumns.Length;
        for (int i = 0; matches && i < columns.Count; i++)
        {
            (string name, string type, long pk) = columns[i];
            (string wantName, string wantType, long wantPk) = m_expectedColumns[i];
            matches = string.Equals(name, wantName, StringComparison.OrdinalIgnoreCase)
                && string.Equals(type, wantType, StringComparison.OrdinalIgnoreCase)
                && pk == wantPk;
        }

        if (!matches)
        {
            string found = string.Join(", ", columns.Select(c => $"{c.Name} {c.Type}".TrimEnd()));
            throw new DamagedFileException($"the {m_tableName} table has an unexpected layout: {found}");
        }

        return true;
    }

    private void CreateTable(SqliteConnection connection)
    {
        try
        {
            Execute(connection, m_createTableSql);
        }
        catch (SqliteException ex) when ((ex.SqliteErrorCode & 0xFF) == SQLitePCL.raw.SQLITE_ERROR)
        {
            // Something else already goes by the table's name (a view, an index).
            throw new DamagedFileException($"the {m_tableName} table cannot be created: {ex.Message}", ex);
        }
    }

    private string MoveAside(string path, DateTime now)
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
            throw new StorageException($"Cannot move the unreadable {Noun} '{path}' aside to '{target}' because {ex.Message.Trim().TrimEnd('.')}.", ex);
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

    /// <summary>How a file came out of <see cref="OpenChecked"/>.</summary>
    /// <param name="ReadOnly">The file can be read but not written.</param>
    /// <param name="HasTable">The file holds the owner's table (a read-only file may not).</param>
    /// <param name="ReadOnlyFile">When read-only, the file that cannot be written: the database, or one of its side files.</param>
    public readonly record struct OpenState(bool ReadOnly, bool HasTable, string? ReadOnlyFile = null);

    /// <summary>The file is there but is not a database its owner can use; its message is the reason.</summary>
    private sealed class DamagedFileException : Exception
    {
        public DamagedFileException(string message, Exception? innerException = null)
            : base(message, innerException)
        {
        }
    }
}
