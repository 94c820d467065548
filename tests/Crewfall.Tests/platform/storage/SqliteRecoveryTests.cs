/*
 * Puts bad, locked or odd files where the store expects its database and checks what Open does
 * with them. A file that cannot be used as this database is moved to a name with a time stamp, one
 * line is logged and a fresh store starts; a lock or a folder in its place raises StorageException
 * and nothing moves. The tests share the fixed clock and the log through the Open helper, so moved
 * names and messages can be checked exactly.
 */
using Crewfall.Platform.Storage;
using Xunit;

namespace Crewfall.Tests.Platform.Storage;

/// <summary>What the store does with a progress file it finds damaged, foreign or busy.</summary>
public sealed class SqliteRecoveryTests : IDisposable
{
    private static readonly DateTime s_now = new(2026, 12, 23, 4, 10, 0);
    /// <summary>
    /// The ending is s_now written as year, month, day, a dash, then hour, minute and second, so
    /// change the two together.
    /// </summary>
    private const string MovedName = "progress.db.corrupt-20261223-041000";

    private readonly TempFolder m_folder = new();
    private readonly List<string> m_log = [];

    private string DatabasePath => m_folder.File("progress.db");

    public void Dispose() => m_folder.Dispose();

    private SqliteKeyValueStore Open() => SqliteKeyValueStore.Open(DatabasePath, m_log.Add, () => s_now, TimeSpan.FromSeconds(1));

    /// <summary>
    /// A fixed seed gives the same bytes on each run, so a failure can be repeated.
    /// </summary>
    private static byte[] RandomBytes(int count, int seed)
    {
        var bytes = new byte[count];
        new Random(seed).NextBytes(bytes);
        return bytes;
    }

    public static TheoryData<string> DamagedFiles => new() { "random-bytes", "damaged-pages", "wrong-table-layout", "text-file" };

    /// <summary>
    /// Must run before the store opens, as it writes the file at DatabasePath. A new kind needs a
    /// case here and a name in DamagedFiles.
    /// </summary>
    private void MakeDamaged(string kind)
    {
        switch (kind)
        {
            case "random-bytes":
                File.WriteAllBytes(DatabasePath, RandomBytes(8192, 1));
                break;
            case "text-file":
                File.WriteAllText(DatabasePath, "coins=100\nhat=pirate\n");
                break;
            case "damaged-pages":
            {
                using (SqliteKeyValueStore store = SqliteKeyValueStore.Open(DatabasePath))
                {
                    // 400 values of 200 characters come to about 80,000 bytes, so the file reaches
                    // well past the bytes overwritten below.
                    for (int i = 0; i < 400; i++)
                    {
                        store.SetString("key" + i, new string('x', 200));
                    }

                    store.Save();
                }

                byte[] bytes = File.ReadAllBytes(DatabasePath);
                // Overwrites bytes 12288 to 16383 and leaves the start of the file intact, so it
                // still looks like a SQLite database and the damage lies deeper in.
                RandomBytes(4096, 2).CopyTo(bytes, 3 * 4096);
                File.WriteAllBytes(DatabasePath, bytes);
                break;
            }
            case "wrong-table-layout":
            {
                using var raw = new RawDatabase(DatabasePath);
                // A sound database with a table of the right name but without the columns the
                // store uses.
                raw.Execute("CREATE TABLE entries (name TEXT, score REAL)");
                raw.Execute("INSERT INTO entries VALUES ('ada', 1.5)");
                break;
            }
            default:
                throw new ArgumentOutOfRangeException(nameof(kind));
        }
    }

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void A_damaged_file_is_moved_aside_and_a_fresh_store_starts(string kind)
    {
        MakeDamaged(kind);
        // Measured before Open, which moves the file and puts a new one in its place.
        long originalLength = new FileInfo(DatabasePath).Length;
        string moved = m_folder.File(MovedName);

        using (SqliteKeyValueStore store = Open())
        {
            // The damaged-pages file did hold "key1", so this also shows that the fresh store does
            // not take over entries from it.
            Assert.False(store.HasKey("key1"));
            store.SetInt("coins", 3);
            store.Save();
        }

        Assert.True(File.Exists(moved));
        Assert.Equal(originalLength, new FileInfo(moved).Length);
        string line = Assert.Single(m_log);
        Assert.Contains($"'{moved}'", line, StringComparison.Ordinal);
        Assert.Contains($"'{DatabasePath}'", line, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line);

        using (SqliteKeyValueStore store = Open())
        {
            Assert.Equal(3, store.GetInt("coins"));
        }

        Assert.Single(m_log); // the fresh file is healthy
    }

    [Fact]
    public void The_moved_file_is_byte_for_byte_what_was_found_and_takes_its_wal_and_shm_along()
    {
        // Three seeds and three lengths, so a mix-up between the files would show.
        byte[] main = RandomBytes(5000, 3);
        byte[] wal = RandomBytes(3000, 4);
        byte[] shm = RandomBytes(32768, 5);
        File.WriteAllBytes(DatabasePath, main);
        File.WriteAllBytes(DatabasePath + "-wal", wal);
        File.WriteAllBytes(DatabasePath + "-shm", shm);

        // Opening does the move; the empty block only closes the store again.
        using (Open())
        {
        }

        Assert.Equal(main, File.ReadAllBytes(m_folder.File(MovedName)));
        Assert.Equal(wal, File.ReadAllBytes(m_folder.File(MovedName + "-wal")));
        // The -shm file is only SQLite's index of the -wal and is rebuilt on every read, so it
        // travels along but its bytes are not kept.
        Assert.Equal(shm.Length, new FileInfo(m_folder.File(MovedName + "-shm")).Length);
    }

    [Fact]
    public void A_damaged_database_is_moved_without_folding_its_wal_into_it()
    {
        string source = m_folder.File("source.db");
        using (var raw = new RawDatabase(source))
        {
            // WAL mode is needed for the last insert to land in a -wal file and not in the
            // database.
            raw.Execute("PRAGMA journal_mode = WAL");
            raw.Execute("CREATE TABLE filler (x TEXT)");
            raw.Execute("WITH RECURSIVE n(i) AS (SELECT 1 UNION ALL SELECT i + 1 FROM n WHERE i < 400) INSERT INTO filler SELECT printf('%0200d', i) FROM n");
            // Moves the 400 rows into the main file, so the row added next exists only in the
            // -wal.
            raw.Execute("PRAGMA wal_checkpoint");
            raw.Execute("INSERT INTO filler VALUES ('only in the wal')");

            // Copy while the writer is open, as a crash would leave the files.
            File.Copy(source, DatabasePath);
            // Closing the last connection would fold the -wal into the database and delete it, so
            // both copies are made inside the block.
            File.Copy(source + "-wal", DatabasePath + "-wal");
        }

        byte[] main = File.ReadAllBytes(DatabasePath);
        // Damages one 4096-byte stretch behind the header, as in the damaged-pages case.
        RandomBytes(4096, 7).CopyTo(main, 3 * 4096);
        File.WriteAllBytes(DatabasePath, main);
        byte[] wal = File.ReadAllBytes(DatabasePath + "-wal");

        using (Open())
        {
        }

        Assert.Equal(main, File.ReadAllBytes(m_folder.File(MovedName)));
        // Equal bytes in both files show that looking for damage did not run a checkpoint, which
        // would have changed the database and lost evidence of its state.
        Assert.Equal(wal, File.ReadAllBytes(m_folder.File(MovedName + "-wal")));
    }

    [Fact]
    public void A_moved_aside_database_keeps_its_old_contents_readable()
    {
        MakeDamaged("wrong-table-layout");

        using (Open())
        {
        }

        using var raw = new RawDatabase(m_folder.File(MovedName));
        // This file was whole, only laid out differently, so after the move it still opens as a
        // database with its row.
        Assert.Equal("ada", raw.Scalar("SELECT name FROM entries"));
    }

    [Fact]
    public void An_earlier_corrupt_copy_with_the_same_time_stamp_is_not_overwritten()
    {
        string earlier = m_folder.File(MovedName);
        File.WriteAllText(earlier, "first");
        // The name ending in -2 is free, but a -wal beside it is not. Moving the database there
        // would pair it with a foreign -wal or overwrite that file, so the store must go on to -3.
        File.WriteAllText(m_folder.File(MovedName + "-2-wal"), "someone's wal");
        File.WriteAllBytes(DatabasePath, RandomBytes(4096, 6));

        using (Open())
        {
        }

        Assert.Equal("first", File.ReadAllText(earlier));
        string third = m_folder.File(MovedName + "-3");
        Assert.True(File.Exists(third));
        Assert.Contains($"'{third}'", Assert.Single(m_log), StringComparison.Ordinal);
    }

    [Fact]
    public void An_empty_file_is_a_new_database_not_a_damaged_one()
    {
        // SQLite treats a file of zero bytes as a new, empty database.
        File.WriteAllBytes(DatabasePath, []);

        using (SqliteKeyValueStore store = Open())
        {
            store.SetInt("x", 1);
            store.Save();
        }

        Assert.Empty(m_log);
        Assert.DoesNotContain(m_folder.Names(), n => n.Contains("corrupt", StringComparison.Ordinal));
    }

    [Fact]
    public void A_database_locked_by_another_program_is_reported_and_left_alone()
    {
        using (SqliteKeyValueStore store = Open())
        {
            store.SetInt("coins", 10);
            store.Save();
        }

        using (var other = new RawDatabase(DatabasePath))
        {
            // In WAL mode BEGIN EXCLUSIVE alone still lets others read; exclusive locking mode
            // keeps them out altogether.
            other.Execute("PRAGMA locking_mode = EXCLUSIVE");
            other.Execute("BEGIN EXCLUSIVE");
            other.Execute("UPDATE entries SET int_value = 11");

            StorageException error = Assert.Throws<StorageException>(Open);
            Assert.Contains(DatabasePath, error.Message, StringComparison.Ordinal);
            Assert.Contains("locked", error.Message, StringComparison.Ordinal);
            // Takes back the 11, so the later read of 10 shows that the store's own saved value
            // came through the failed Open.
            other.Execute("ROLLBACK");
        }

        // A lock says nothing about damage; moving the file would take it away from the program
        // using it.
        Assert.DoesNotContain(m_folder.Names(), n => n.Contains("corrupt", StringComparison.Ordinal));
        using (SqliteKeyValueStore store = Open())
        {
            Assert.Equal(10, store.GetInt("coins"));
        }
    }

    [Fact]
    public void A_folder_where_the_database_file_should_be_is_reported_not_moved()
    {
        // SQLite cannot open a folder as a database, but that is no damaged file, so the folder
        // must stay and nothing is logged.
        Directory.CreateDirectory(DatabasePath);

        StorageException error = Assert.Throws<StorageException>(Open);

        Assert.Contains(DatabasePath, error.Message, StringComparison.Ordinal);
        Assert.True(Directory.Exists(DatabasePath));
        Assert.Empty(m_log);
    }
}
