using Crewfall.Platform.Storage;
using Xunit;

namespace Crewfall.Tests.Platform.Storage;

/// <summary>Saves written by the disk writer: the game never waits for them, and they reach the file whole and in order.</summary>
public sealed class BackgroundSaveTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    private string DatabasePath => m_folder.File("progress.db");

    public void Dispose() => m_folder.Dispose();

    private object? Stored(string key)
    {
        using var raw = new RawDatabase(DatabasePath);
        return raw.Scalar("SELECT coalesce(int_value, text_value) FROM entries WHERE key = $k", ("$k", key));
    }

    [Fact]
    public void A_save_returns_at_once_and_the_writer_commits_each_save_whole_in_the_order_asked()
    {
        using var writer = new DiskWriter();
        using var store = SqliteKeyValueStore.Open(DatabasePath);
        store.Writer = writer;
        var outcomes = new List<StorageException?>();
        store.Written = e => { lock (outcomes) outcomes.Add(e); };

        // The writer is busy elsewhere (an analytics batch, say): the saves wait in line behind it.
        using var busy = new ManualResetEventSlim();
        writer.Post(() => busy.Wait(TimeSpan.FromSeconds(30)));
        store.SetInt("level", 2);
        store.SetInt("coins", 150);
        store.Save();
        // Set after the first save: it belongs to the second, with the level's next change.
        store.SetInt("coins", 300);
        store.SetInt("level", 3);
        store.Save();
        Assert.Null(Stored("level"));
        Assert.False(store.HasUnsavedChanges);

        // Two saves, in order; the first is on the disk as it was asked for before the second lands.
        var afterFirst = new List<(object?, object?)>();
        store.Saved = () => afterFirst.Add((Stored("level"), Stored("coins")));
        busy.Set();
        writer.Flush();

        Assert.Equal([(2L, 150L), (3L, 300L)], afterFirst);
        Assert.Equal([null, null], outcomes);
        Assert.Equal(3L, Stored("level"));
    }

    [Fact]
    public async Task Values_can_be_read_and_set_while_a_save_waits_for_the_disk()
    {
        using var writer = new DiskWriter();
        using var store = SqliteKeyValueStore.Open(DatabasePath);
        store.Writer = writer;
        store.SetInt("coins", 10);
        store.Save();
        writer.Flush();

        // Another holder of the file keeps the save waiting inside its transaction, as a slow disk would.
        using var raw = new RawDatabase(DatabasePath);
        raw.Execute("BEGIN IMMEDIATE");
        store.SetInt("coins", 20);
        store.Save();
        writer.WaitStarted();

        var game = Task.Run(() =>
        {
            store.SetInt("coins", 30);
            return store.GetInt("coins");
        });
        // Well within the save's wait for the file (its busy timeout).
        var bound = Task.Delay(TimeSpan.FromSeconds(2));
        Assert.True(await Task.WhenAny(game, bound) == game, "setting and reading a value waited for the save");
        Assert.Equal(30, await game);

        raw.Execute("COMMIT");
        store.Save();
        writer.Flush();
        Assert.Equal(30L, Stored("coins"));
    }
}
