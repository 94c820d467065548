/*
 * Runs each rule once per name in Stores: xUnit hands the name to the theory, which gets an empty
 * store from Create and then works through IKeyValueStore alone. xUnit builds a new instance of
 * the class for each case, so no case sees another's folder or database. Dispose then closes the
 * stores before it deletes the folder.
 */
using Crewfall.Platform.Storage;
using Xunit;

namespace Crewfall.Tests.Platform.Storage;

/// <summary>The rules every store follows, run against the memory store and the database store alike.</summary>
public sealed class KeyValueStoreRulesTests : IDisposable
{
    private readonly TempFolder m_folder = new();
    private readonly List<IDisposable> m_open = [];

    /// <summary>
    /// A new name here needs its own branch in Create, which gives the database store for anything
    /// but "memory".
    /// </summary>
    public static TheoryData<string> Stores => new() { "memory", "sqlite" };

    public void Dispose()
    {
        // Stores close first because Windows will not delete a file that is still open, and
        // TempFolder swallows that error, so the folder would stay behind unnoticed.
        foreach (IDisposable d in m_open)
        {
            d.Dispose();
        }

        m_folder.Dispose();
    }

    private IKeyValueStore Create(string kind)
    {
        if (kind == "memory")
        {
            return new MemoryKeyValueStore();
        }

        SqliteKeyValueStore store = SqliteKeyValueStore.Open(m_folder.File("progress.db"));
        // The tests only see IKeyValueStore and never dispose it, so the store is kept here for
        // Dispose to close.
        m_open.Add(store);
        return store;
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Missing_keys_give_the_default(string kind)
    {
        IKeyValueStore store = Create(kind);

        Assert.False(store.HasKey("coins"));
        Assert.Equal(0, store.GetInt("coins"));
        Assert.Equal(-7, store.GetInt("coins", -7));
        Assert.Equal("", store.GetString("name"));
        Assert.Equal("nobody", store.GetString("name", "nobody"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_key_holds_one_kind_and_reading_the_other_kind_gives_the_default(string kind)
    {
        IKeyValueStore store = Create(kind);

        store.SetString("slot", "12");
        Assert.Equal("12", store.GetString("slot"));
        Assert.Equal(-1, store.GetInt("slot", -1)); // text that looks like a number is still text

        store.SetInt("slot", 12);
        Assert.Equal(12, store.GetInt("slot"));
        Assert.Equal("none", store.GetString("slot", "none"));

        store.SetString("slot", "");
        // Empty text is a stored value, not a missing one: the key exists and the fallback "none"
        // is not used.
        Assert.True(store.HasKey("slot"));
        Assert.Equal("", store.GetString("slot", "none"));
        Assert.Equal(-1, store.GetInt("slot", -1));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Reads_see_unsaved_writes_and_deletes(string kind)
    {
        IKeyValueStore store = Create(kind);
        store.SetInt("level", 3);
        store.Save();

        store.SetInt("level", 4);
        store.SetString("hat", "pirate");
        Assert.Equal(4, store.GetInt("level"));
        Assert.Equal("pirate", store.GetString("hat"));

        store.DeleteKey("level");
        Assert.False(store.HasKey("level"));
        Assert.Equal(99, store.GetInt("level", 99));

        store.DeleteKey("never-there"); // deleting a missing key is harmless
        Assert.False(store.HasKey("never-there"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Integers_keep_their_full_32_bit_range(string kind)
    {
        IKeyValueStore store = Create(kind);
        store.SetInt("min", int.MinValue);
        store.SetInt("max", int.MaxValue);
        store.SetInt("zero", 0);

        // The fallback 5 differs from the three stored values, so a lost entry shows up as 5. For
        // "zero" this matters most, since the built-in default 0 would hide the loss.
        Assert.Equal(int.MinValue, store.GetInt("min", 5));
        Assert.Equal(int.MaxValue, store.GetInt("max", 5));
        Assert.Equal(0, store.GetInt("zero", 5));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Keys_are_case_sensitive(string kind)
    {
        IKeyValueStore store = Create(kind);
        store.SetInt("Coins", 1);
        store.SetInt("coins", 2);

        // Both reads come after both writes; a store that ignored case would answer 2 twice.
        Assert.Equal(1, store.GetInt("Coins"));
        Assert.Equal(2, store.GetInt("coins"));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Null_keys_and_null_text_are_refused(string kind)
    {
        IKeyValueStore store = Create(kind);

        Assert.Throws<ArgumentNullException>(() => store.SetInt(null!, 1));
        Assert.Throws<ArgumentNullException>(() => store.GetString(null!));
        Assert.Throws<ArgumentNullException>(() => store.SetString("name", null!));
        // The refused write must not leave the key behind.
        Assert.False(store.HasKey("name"));
    }
}
