namespace Crewfall.Platform;

/// <summary>The key-value store of the current run, as the game reads and writes it.</summary>
public static class Prefs
{
    static Storage.IKeyValueStore Store => Scene.Current.Services.Store;

    // Saves asked for while a group is open wait for the outermost group to end; only the game's
    // main thread touches these.
    static int s_groupDepth;
    static bool s_saveHeld;

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Makes every change durable now, or when the open save group ends.</summary>
    public static void Save()
    {
        if (s_groupDepth > 0)
        {
            s_saveHeld = true;
            return;
        }

        Store.Save();
    }

    /// <summary>True while a save group is open.</summary>
    public static bool IsGrouping => s_groupDepth > 0;

    /// <summary>
    /// Opens a save group: the changes of one game event (a won level with its coins and its next
    /// level, a purchase with what it buys) reach the disk together in one save when the outermost
    /// group is disposed, so a crash keeps either all of them or none. Groups nest.
    /// </summary>
    public static SaveGroup Group()
    {
        s_groupDepth++;
        return new SaveGroup(true);
    }

    static void EndGroup()
    {
        if (s_groupDepth == 0)
        {
            return;
        }

        s_groupDepth--;
        if (s_groupDepth == 0 && s_saveHeld)
        {
            s_saveHeld = false;
            Store.Save();
        }
    }

    /// <summary>Ends its save group when disposed; use it with <c>using</c>.</summary>
    public readonly struct SaveGroup : IDisposable
    {
        readonly bool m_open;

        internal SaveGroup(bool open) => m_open = open;

        public void Dispose()
        {
            if (m_open)
            {
                EndGroup();
            }
        }
    }
}
