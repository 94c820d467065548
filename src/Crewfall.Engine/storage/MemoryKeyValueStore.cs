namespace Crewfall.Platform.Storage;

/// <summary>
/// A store that lives only in memory, for tests. It follows the same rules as the database store,
/// and keeps a copy of what the last <see cref="Save"/> wrote so a test can tell a saved value
/// from one that a crash would lose.
/// </summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly object m_lock = new();
    private readonly EntryTable m_table = new();
    private Dictionary<string, object> m_saved = new(StringComparer.Ordinal);
    private int m_saveCount;

    /// <summary>How many times <see cref="Save"/> has been called.</summary>
    public int SaveCount
    {
        get
        {
            lock (m_lock)
            {
                return m_saveCount;
            }
        }
    }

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
    /// The entries as of the last save (empty before the first one): each value is a boxed
    /// <see cref="int"/> or a <see cref="string"/>. Later changes do not show here until saved.
    /// </summary>
    public IReadOnlyDictionary<string, object> SavedEntries
    {
        get
        {
            lock (m_lock)
            {
                return m_saved;
            }
        }
    }

    /// <summary>
    /// A new store holding only what was saved, as the game would find it after a crash and restart.
    /// </summary>
    public MemoryKeyValueStore Reopened()
    {
        var copy = new MemoryKeyValueStore();
        lock (m_lock)
        {
            foreach (KeyValuePair<string, object> entry in m_saved)
            {
                StoredValue value = entry.Value is int i ? StoredValue.FromInt(i) : StoredValue.FromText((string)entry.Value);
                copy.m_table.Load(entry.Key, value);
            }

            copy.m_saved = new Dictionary<string, object>(m_saved, StringComparer.Ordinal);
        }

        return copy;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (m_lock)
        {
            return m_table.GetInt(key, defaultValue);
        }
    }

    public void SetInt(string key, int value)
    {
        lock (m_lock)
        {
            m_table.Set(key, StoredValue.FromInt(value));
        }
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (m_lock)
        {
            return m_table.GetString(key, defaultValue);
        }
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (m_lock)
        {
            m_table.Set(key, StoredValue.FromText(value));
        }
    }

    public bool HasKey(string key)
    {
        lock (m_lock)
        {
            return m_table.HasKey(key);
        }
    }

    public void DeleteKey(string key)
    {
        lock (m_lock)
        {
            m_table.Delete(key);
        }
    }

    public void Save()
    {
        lock (m_lock)
        {
            var snapshot = new Dictionary<string, object>(m_table.Count, StringComparer.Ordinal);
            foreach (KeyValuePair<string, StoredValue> entry in m_table.Entries)
            {
                snapshot.Add(entry.Key, entry.Value.ToObject());
            }

            // A fresh dictionary each time, so a snapshot a test is holding never changes under it.
            m_saved = snapshot;
            m_table.MarkAllSaved();
            m_saveCount++;
        }
    }
}
