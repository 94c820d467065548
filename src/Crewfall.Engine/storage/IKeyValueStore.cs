namespace Crewfall.Platform.Storage;

/// <summary>
/// Small persistent settings and progress values, keyed by name.
/// A key holds either a 32-bit integer or a text value at any one time; writing one kind over
/// the other replaces it. Reading a key as the wrong kind gives the default.
/// Reads always see the latest writes, saved or not; <see cref="Save"/> makes every change since
/// the previous save durable in one step.
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    string GetString(string key, string defaultValue = "");

    void SetString(string key, string value);

    bool HasKey(string key);

    void DeleteKey(string key);

    /// <summary>True when some value was set or deleted after the last save.</summary>
    bool HasUnsavedChanges { get; }

    void Save();
}

/// <summary>A store whose entries can be listed: a recording keeps the progress its run began with.</summary>
public interface IListableStore
{
    /// <summary>Every entry, in the order of their keys.</summary>
    List<KeyValuePair<string, StoredValue>> CopyEntries();
}
