using Crewfall.Platform.Services;

namespace Crewfall.Platform;

/// <summary>The key-value store of the current run, as the game reads and writes it.</summary>
public static class Prefs
{
    static GameServices Services => Scene.Current.Services;
    static Storage.IKeyValueStore Store => Services.Store;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>
    /// Makes every change durable now, or when the open save group ends. A save that cannot be
    /// written does not throw: play goes on, the player is told once, and the next save tries again.
    /// </summary>
    public static void Save() => Services.Saves.Save(Store);

    /// <summary>True while a save group is open.</summary>
    public static bool IsGrouping => Services.Saves.IsGrouping;

    /// <summary>
    /// Opens a save group: the changes of one game event (a won level with its coins and its next
    /// level, a purchase with what it buys) reach the disk together in one save when the outermost
    /// group is disposed, so a crash keeps either all of them or none. Groups nest.
    /// </summary>
    public static SaveGroup Group()
    {
        var services = Services;
        services.Saves.Open();
        return new SaveGroup(services);
    }

    /// <summary>Ends its save group when disposed; use it with <c>using</c>. Dispose it once.</summary>
    public readonly struct SaveGroup : IDisposable
    {
        // The run the group was opened in, so that it ends there whichever scene is current.
        readonly GameServices? m_services;

        internal SaveGroup(GameServices services) => m_services = services;

        public void Dispose() => m_services?.Saves.Close(m_services.Store);
    }
}
