/*
 * Checks the SQLite key-value store against a real database file in a temporary folder. The tests
 * set values in the store's memory, call Save to commit the changes, then look at the result
 * either by reopening the store or through RawDatabase, a separate connection that bypasses it.
 * That second connection also alters rows, adds a trigger or plants an unreadable entry behind the
 * store's back. No writer is assigned here, so Save does its work before it returns and its
 * failures reach the caller.
 */
using Crewfall.Platform.Storage;
using Xunit;

namespace Crewfall.Tests.Platform.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    private string DatabasePath => m_folder.File("progress.db");

    public void Dispose() => m_folder.Dispose();

    [Fact]
    public void Saved_values_survive_reopening_and_unsaved_ones_do_not()
    {
        using (SqliteKeyValueStore store = SqliteKeyValueStore.Open(DatabasePath))
        {
            store.SetInt("coins", 120);
            store.SetString("hat", "pirate");
            store.SetInt("doomed", 1);
            // Saved as text now and replaced by a number in the next block, to show that a key can
            // change its kind between saves.
            store.SetString("kind-swap", "text");
            store.Save();

            store.SetInt("coins", 500);      // unsaved change to a saved key
            store.SetInt("fresh", 9);        // unsaved new key
            store.DeleteKey("hat");          // unsaved delete
        }

        // Leaving the block above disposed the store without a save, so this one sees only what
        // the first Save committed.
        using (SqliteKeyValueStore store = SqliteKeyValueStore.Open(DatabasePath))
        {
            Assert.Equal(120, store.GetInt("coins"));
            Assert.Equal("pirate", store.GetString("hat"));
            Assert.False(store.HasKey("fresh"));

            store.DeleteKey("doomed");
            store.SetInt("kind-swap", 3);
            store.Save();
        }

        using (SqliteKeyValueStore store = SqliteKeyValueStore.Open(DatabasePath))
        {
            Assert.False(store.HasKey("doomed"));
            Assert.Equal(3, store.GetInt("kind-swap"));
            // The key now holds a number, so asking for text gives the caller's default; the old
            // "text" must not linger in the row.
            Assert.Equal("none", store.GetString("kind-swap", "none"));
            Assert.Equal(120, store.GetInt("coins"));
        }
    }

    [Theory]
    [InlineData("it's")]
    [InlineData("say \"hi\"")]
    [InlineData("a;b")]
    [InlineData("x'); DROP TABLE entries; --")]
    [InlineData("$key")]
    [InlineData("?1")]
    [InlineData("")]
    [InlineData("  padded  ")]
    [InlineData("line\nbreak")]
    [InlineData("Ünïcødé 🚀 键")]
    public void Keys_and_values_are_stored_verbatim(string key)
    {
        using (SqliteKeyValueStore store = SqliteKeyValueStore.Open(DatabasePath))
        {
            // Each sample serves as key and as value, so text that is special in SQL is tried in
            // both places. The "#n" key beside it does the same for a number.
            store.SetString(key, key);
            store.SetInt(key + "#n", 42);
            store.Save();
        }

        using (var raw = new RawDatabase(DatabasePath))
        {
            // Reading the keys directly shows what is in the file, which a matching mistake in the
            // store's own writing and reading could hide.
            Assert.Equal(new[] { key, key + "#n" }.Order(StringComparer.Ordinal), raw.Keys());
        }

        using (SqliteKeyValueStore store = SqliteKeyValueStore.Open(DatabasePath))
        {
            Assert.Equal(key, store.GetString(key));
            Assert.Equal(42, store.GetInt(key + "#n"));
        }
    }

    [Fact]
    public void Reads_come_from_memory_not_the_file()
    {
        using SqliteKeyValueStore store = SqliteKeyValueStore.Open(DatabasePath);
        store.SetInt("coins", 5);
        store.Save();

        using (var raw = new RawDatabase(DatabasePath))
        {
            // The row is now gone from the file, so the values below can only come from what the
            // store holds in memory.
            raw.Execute("DELETE FROM entries");
        }

        Assert.Equal(5, store.GetInt("coins"));
        Assert.True(store.HasKey("coins"));
    }

    [Fact]
    public void Save_writes_only_the_keys_that_changed()
    {
        using (SqliteKeyValueStore store = SqliteKeyValueStore.Open(DatabasePath))
        {
            store.SetInt("untouched", 1);
            store.SetInt("rewritten-same", 2);
            store.Save();

            // Someone else changes both rows behind the store's back; a save that rewrote every
            // entry would put the store's copies back.
            using (var raw = new RawDatabase(DatabasePath))
            {
                // Turns 1 into 101 and 2 into 102, numbers the store does not know about.
                raw.Execute("UPDATE entries SET int_value = int_value + 100");
            }

            store.SetInt("rewritten-same", 2); // same value as in memory: not a change
            store.SetInt("changed", 3);
            store.Save();
        }

        using (var raw = new RawDatabase(DatabasePath))
        {
            // 101 and 102 show that the save touched neither row, even though one of the keys was
            // set again to its old value.
            Assert.Equal(101L, raw.Scalar("SELECT int_value FROM entries WHERE key = 'untouched'"));
            Assert.Equal(102L, raw.Scalar("SELECT int_value FROM entries WHERE key = 'rewritten-same'"));
            Assert.Equal(3L, raw.Scalar("SELECT int_value FROM entries WHERE key = 'changed'"));
        }
    }

    [Fact]
    public void A_save_that_fails_part_way_writes_nothing_and_keeps_the_changes_for_the_next_save()
    {
        using SqliteKeyValueStore store = SqliteKeyValueStore.Open(DatabasePath);
        store.SetInt("before", 1);
        store.Save();

        using var raw = new RawDatabase(DatabasePath);
        // Makes the database reject the insert of one key, so the save fails in the middle of its
        // changes and not at its start.
        raw.Execute("CREATE TRIGGER refuse BEFORE INSERT ON entries WHEN NEW.key = 'boom' BEGIN SELECT RAISE(ABORT, 'refused'); END");

        store.SetInt("a", 1);
        store.SetInt("boom", 2);
        store.SetInt("z", 3);
        // A delete joins the batch so that undoing the failed save has to cover removals as well
        // as inserts.
        store.DeleteKey("before");

        StorageException error = Assert.Throws<StorageException>(store.Save);
        Assert.Contains(DatabasePath, error.Message, StringComparison.Ordinal);
        // Neither "a" nor "z" was kept and "before" was not removed, so the changes stand or fall
        // as one transaction.
        Assert.Equal(["before"], raw.Keys());
        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(2, store.GetInt("boom"));

        raw.Execute("DROP TRIGGER refuse");
        store.Save();

        Assert.False(store.HasUnsavedChanges);
        // One more Save, with nothing set again, applies all four pending changes: three inserts
        // and the delete.
        Assert.Equal(["a", "boom", "z"], raw.Keys());
    }

    [Fact]
    public void The_database_runs_in_wal_mode()
    {
        using SqliteKeyValueStore store = SqliteKeyValueStore.Open(DatabasePath);
        store.SetInt("x", 1);
        store.Save();

        using var raw = new RawDatabase(DatabasePath);
        // WAL mode is recorded in the database file, so a separate connection reports it too.
        Assert.Equal("wal", raw.Scalar("PRAGMA journal_mode"));
    }

    [Fact]
    public void Entries_the_store_cannot_read_are_skipped_and_left_in_the_file()
    {
        using (SqliteKeyValueStore store = SqliteKeyValueStore.Open(DatabasePath))
        {
            store.SetInt("good", 7);
            store.Save();
        }

        using (var raw = new RawDatabase(DatabasePath))
        {
            // The cast comes before the addition, so the sum is 2147483648 as a long and does not
            // overflow. It is one more than an int can hold.
            raw.Execute("INSERT INTO entries (key, int_value) VALUES ('too-big', $v)", ("$v", (long)int.MaxValue + 1));
        }

        var log = new List<string>();
        using (SqliteKeyValueStore store = SqliteKeyValueStore.Open(DatabasePath, log.Add))
        {
            Assert.Equal(7, store.GetInt("good"));
            Assert.False(store.HasKey("too-big"));
            // The skipped entry acts as a missing key, so the caller's default is returned.
            Assert.Equal(-1, store.GetInt("too-big", -1));
            store.SetInt("good", 8);
            store.Save();
        }

        Assert.Contains(log, line => line.Contains("1 unreadable", StringComparison.Ordinal));
        // One bad row must not make the store treat the whole database as damaged and set it
        // aside.
        Assert.Empty(Directory.GetFiles(m_folder.Path, "*.corrupt-*"));
        using (var raw = new RawDatabase(DatabasePath))
        {
            // The save of "good" ran after the skip, and the row it could not read still has its
            // value.
            Assert.Equal((long)int.MaxValue + 1, raw.Scalar("SELECT int_value FROM entries WHERE key = 'too-big'"));
        }
    }

    [Fact]
    public void Open_creates_missing_folders_on_the_way()
    {
        string path = m_folder.File("a", "b", "progress.db");

        using (SqliteKeyValueStore store = SqliteKeyValueStore.Open(path))
        {
            store.SetInt("x", 1);
            store.Save();
        }

        using SqliteKeyValueStore again = SqliteKeyValueStore.Open(path);
        Assert.Equal(1, again.GetInt("x"));
    }

    [Fact]
    public void A_checkpoint_puts_the_saves_into_the_database_file_itself()
    {
        using SqliteKeyValueStore store = SqliteKeyValueStore.Open(DatabasePath);
        store.SetInt("CurrentLevel", 4);
        store.SetInt("Coin", 700);
        store.Save();
        // In WAL mode a commit may sit only in the -wal file; the checkpoint moves it into the
        // main file, which is the only one copied below.
        store.Checkpoint();

        // As if the -wal file were lost after a crash: the database on its own still has the save.
        string alone = m_folder.File("alone.db");
        // The store is still open here, so it is the checkpoint and not closing the store that
        // must have moved the data.
        File.Copy(DatabasePath, alone);
        using SqliteKeyValueStore copy = SqliteKeyValueStore.Open(alone);
        Assert.Equal(4, copy.GetInt("CurrentLevel"));
        Assert.Equal(700, copy.GetInt("Coin"));
    }

    [Fact]
    // As root the file is made read-only with chattr.
    [Trait("Category", "Process")]
    public void A_file_that_can_only_be_read_loads_fails_each_save_with_a_notice_and_saves_once_it_can_be_written()
    {
        using (SqliteKeyValueStore first = SqliteKeyValueStore.Open(DatabasePath))
        {
            first.SetInt("Coin", 100);
            first.Save();
        }

        // Root writes whatever the file mode says, so as root the file is made immutable instead.
        using ReadOnlyFile readOnly = ReadOnlyFile.Make(DatabasePath);
        // Without the means to protect the file there is nothing to test, so the test ends here
        // and counts as passed.
        if (!readOnly.Works) return;
        using SqliteKeyValueStore store = SqliteKeyValueStore.Open(DatabasePath);
        Assert.True(store.IsReadOnly);
        Assert.Equal(100, store.GetInt("Coin"));
        store.SetInt("Coin", 250);
        var failed = Assert.Throws<StorageException>(store.Save);
        Assert.Equal($"Progress cannot be saved: {DatabasePath} is read-only", failed.Notice);
        // The failed save keeps the new coin value pending, and the save after Undo has to write
        // it.
        Assert.True(store.HasUnsavedChanges);

        readOnly.Undo();
        // The same store object goes on in use, so it must regain write access without being
        // reopened by the caller.
        store.SetInt("CurrentLevel", 2);
        store.Save();
        Assert.False(store.IsReadOnly);
        using var raw = new RawDatabase(DatabasePath);
        // 250 was set before the failed save and was not set again, so its presence shows that the
        // pending change was carried over.
        Assert.Equal(250L, raw.Scalar("SELECT int_value FROM entries WHERE key = 'Coin'"));
        Assert.Equal(2L, raw.Scalar("SELECT int_value FROM entries WHERE key = 'CurrentLevel'"));
    }

    /// <summary>A file made read-only for a while: by its mode, or for root (which ignores modes) by the immutable attribute.</summary>
    private sealed class ReadOnlyFile : IDisposable
    {
        private readonly string m_path;
        private readonly bool m_immutable;
        /// <summary>
        /// Set by the first Undo so that the test's own call and the later Dispose do not restore
        /// the file twice.
        /// </summary>
        private bool m_undone;

        private ReadOnlyFile(string path, bool immutable, bool works)
        {
            m_path = path;
            m_immutable = immutable;
            Works = works;
        }

        /// <summary>
        /// False only when chattr could not be started or returned an error, for example on a file
        /// system without that attribute.
        /// </summary>
        public bool Works { get; }

        public static ReadOnlyFile Make(string path)
        {
            if (OperatingSystem.IsWindows())
            {
                File.SetAttributes(path, FileAttributes.ReadOnly);
                return new ReadOnlyFile(path, false, true);
            }
            // A mode without write permission is enough for an ordinary user.
            if (Environment.UserName != "root")
            {
                File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
                return new ReadOnlyFile(path, false, true);
            }
            // The flag is recorded as immutable even if chattr fails, so Undo will still try to
            // clear the attribute; that result is ignored.
            return new ReadOnlyFile(path, true, Chattr("+i", path));
        }

        public void Undo()
        {
            if (m_undone) return;
            m_undone = true;
            if (m_immutable) Chattr("-i", m_path);
            else if (OperatingSystem.IsWindows()) File.SetAttributes(m_path, FileAttributes.Normal);
            else File.SetUnixFileMode(m_path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }

        /// <summary>
        /// Runs when the test method ends, before the class removes its folder, because an
        /// immutable file cannot be deleted even by root.
        /// </summary>
        public void Dispose() => Undo();

        private static bool Chattr(string flag, string path)
        {
            try
            {
                using var chattr = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo("chattr", [flag, path])
                {
                    UseShellExecute = false,
                    RedirectStandardError = true,
                })!;
                chattr.WaitForExit();
                return chattr.ExitCode == 0;
            }
            catch (System.ComponentModel.Win32Exception)
            {
                // Process.Start throws this when the program cannot be started, such as when
                // chattr is not installed; the caller then sees Works as false.
                return false;
            }
        }
    }
}
