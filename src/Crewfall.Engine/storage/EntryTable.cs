namespace Crewfall.Platform.Storage;

/// <summary>One stored value: either a 32-bit integer or a text.</summary>
public readonly struct StoredValue : IEquatable<StoredValue>
{
    private StoredValue(int intValue, string? text)
    {
        Int = intValue;
        Text = text;
    }

    public int Int { get; }

    /// <summary>The text, or null when this is an integer entry.</summary>
    public string? Text { get; }

    public bool IsInt => Text is null;

    public static StoredValue FromInt(int value) => new(value, null);

    public static StoredValue FromText(string value) => new(0, value ?? throw new ArgumentNullException(nameof(value)));

    /// <summary>The value as the store's tests and tools see it: a boxed int or a string.</summary>
    public object ToObject() => IsInt ? Int : Text!;

    public bool Equals(StoredValue other) => Int == other.Int && string.Equals(Text, other.Text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is StoredValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Int, Text);

    public static bool operator ==(StoredValue left, StoredValue right) => left.Equals(right);

    public static bool operator !=(StoredValue left, StoredValue right) => !left.Equals(right);
}

/// <summary>
/// The in-memory side shared by every store: current entries plus the set of keys changed
/// since the last save. Not thread-safe; the stores lock around it.
/// </summary>
internal sealed class EntryTable
{
    private readonly Dictionary<string, StoredValue> m_entries = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_unsaved = new(StringComparer.Ordinal);

    public int Count => m_entries.Count;

    public bool HasUnsavedChanges => m_unsaved.Count > 0;

    public IEnumerable<KeyValuePair<string, StoredValue>> Entries => m_entries;

    /// <summary>Every entry, in the order of their keys (ordinal), the same on every run.</summary>
    public List<KeyValuePair<string, StoredValue>> Sorted()
    {
        var list = new List<KeyValuePair<string, StoredValue>>(m_entries);
        list.Sort(static (a, b) => string.CompareOrdinal(a.Key, b.Key));
        return list;
    }

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return m_entries.TryGetValue(key, out StoredValue value) && value.IsInt ? value.Int : defaultValue;
    }

    public string GetString(string key, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return m_entries.TryGetValue(key, out StoredValue value) && !value.IsInt ? value.Text! : defaultValue;
    }

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return m_entries.ContainsKey(key);
    }

    /// <summary>Puts a value loaded from disk; it counts as saved.</summary>
    public void Load(string key, StoredValue value) => m_entries[key] = value;

    public void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        // Setters are called every frame by some screens; writing the same value again must not
        // turn into a database write at the next save.
        if (m_entries.TryGetValue(key, out StoredValue current) && current == value)
        {
            return;
        }

        m_entries[key] = value;
        m_unsaved.Add(key);
    }

    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (m_entries.Remove(key))
        {
            m_unsaved.Add(key);
        }
    }

    /// <summary>Every key changed since the last save with its new value, or null for a deleted key.</summary>
    public List<KeyValuePair<string, StoredValue?>> UnsavedChanges()
    {
        var changes = new List<KeyValuePair<string, StoredValue?>>(m_unsaved.Count);
        AddUnsavedChanges(changes);
        return changes;
    }

    /// <summary>As <see cref="UnsavedChanges"/>, added to a list the caller keeps.</summary>
    public void AddUnsavedChanges(List<KeyValuePair<string, StoredValue?>> changes)
    {
        foreach (string key in m_unsaved)
        {
            StoredValue? value = m_entries.TryGetValue(key, out StoredValue v) ? v : null;
            changes.Add(new KeyValuePair<string, StoredValue?>(key, value));
        }
    }

    public void MarkAllSaved() => m_unsaved.Clear();

    /// <summary>Puts the keys of changes that did not reach the disk back among the unsaved (their current values are what the next save writes).</summary>
    public void MarkUnsaved(List<KeyValuePair<string, StoredValue?>> changes)
    {
        foreach (var change in changes) m_unsaved.Add(change.Key);
    }
}
