/*
 * Checks the bookkeeping of the memory store that stands apart from plain reads and writes:
 * SavedEntries, SaveCount, HasUnsavedChanges and Reopened. Each test saves once, changes the store
 * again and then compares the saved state with the live one.
 */
using Crewfall.Platform.Storage;
using Xunit;

namespace Crewfall.Tests.Platform.Storage;

public sealed class MemoryKeyValueStoreTests
{
    [Fact]
    public void Saved_entries_show_only_what_the_last_save_wrote()
    {
        var store = new MemoryKeyValueStore();
        Assert.Empty(store.SavedEntries);
        Assert.Equal(0, store.SaveCount);

        store.SetInt("coins", 10);
        store.SetString("hat", "cap");
        store.Save();
        // Held across the second save to show that saving does not alter a dictionary handed out
        // earlier.
        IReadOnlyDictionary<string, object> first = store.SavedEntries;

        store.SetInt("coins", 25);
        store.DeleteKey("hat");
        store.SetInt("gems", 1);

        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(1, store.SaveCount);
        // The live store now has coins 25, gems 1 and no hat, yet the saved view still shows coins
        // 10 and the cap.
        Assert.Equal(new Dictionary<string, object> { ["coins"] = 10, ["hat"] = "cap" }, store.SavedEntries);

        store.Save();

        Assert.False(store.HasUnsavedChanges);
        Assert.Equal(2, store.SaveCount);
        Assert.Equal(new Dictionary<string, object> { ["coins"] = 25, ["gems"] = 1 }, store.SavedEntries);
        // A snapshot taken earlier stays as it was.
        Assert.Equal(new Dictionary<string, object> { ["coins"] = 10, ["hat"] = "cap" }, first);
    }

    [Fact]
    public void Reopened_store_has_saved_values_and_loses_unsaved_ones()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("level", 4);
        store.SetString("name", "Ada");
        store.Save();
        store.SetInt("level", 5);
        store.DeleteKey("name");
        store.SetInt("unsaved", 1);

        // Three kinds of unsaved work must vanish here: an overwrite (5 goes back to 4), a delete
        // (the name returns) and a new key.
        MemoryKeyValueStore after = store.Reopened();

        Assert.Equal(4, after.GetInt("level"));
        Assert.Equal("Ada", after.GetString("name"));
        Assert.False(after.HasKey("unsaved"));
        Assert.False(after.HasUnsavedChanges);
        Assert.Equal(store.SavedEntries, after.SavedEntries);
    }

    [Fact]
    public void Writing_the_value_a_key_already_has_is_not_a_change()
    {
        var store = new MemoryKeyValueStore();
        store.SetInt("volume", 7);
        store.SetString("lang", "en");
        store.Save();

        store.SetInt("volume", 7);
        store.SetString("lang", "en");
        // Deleting a key that is not there must not raise the unsaved flag either.
        store.DeleteKey("missing");

        Assert.False(store.HasUnsavedChanges);

        store.SetString("volume", "7"); // same digits, other kind: a real change
        Assert.True(store.HasUnsavedChanges);
    }
}
