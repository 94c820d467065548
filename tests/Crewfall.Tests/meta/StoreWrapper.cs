using Crewfall.Platform.Storage;

namespace Crewfall.Tests.Meta;

/// <summary>A store that passes everything on to another; tests override <see cref="Save"/> to watch or break saving.</summary>
internal class StoreWrapper(IKeyValueStore inner) : IKeyValueStore
{
    public int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => inner.SetInt(key, value);
    public string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
    public void SetString(string key, string value) => inner.SetString(key, value);
    public bool HasKey(string key) => inner.HasKey(key);
    public void DeleteKey(string key) => inner.DeleteKey(key);
    public bool HasUnsavedChanges => inner.HasUnsavedChanges;
    public virtual void Save() => inner.Save();
}
