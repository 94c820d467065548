namespace Crewfall.Platform.Storage;

/// <summary>
/// How the saves of one run reach the store. Saves asked for inside a save group wait for the
/// outermost group to end and then go as one (see <see cref="Prefs.Group"/>). A save that fails
/// never stops play: the changes stay in memory, the log and the screen are told once, and the
/// next save tries again with everything still pending. Main thread only.
/// </summary>
public sealed class ProgressSaves
{
    int m_depth;
    bool m_held;
    string? m_problem;
    string? m_notice;

    /// <summary>True while a save group is open.</summary>
    public bool IsGrouping => m_depth > 0;

    /// <summary>True from a failed save until a save succeeds.</summary>
    public bool IsFailing => m_problem != null;

    /// <summary>The line for the screen about a failure not shown yet; null when there is none. Taking it clears it.</summary>
    public string? TakeNotice()
    {
        string? notice = m_notice;
        m_notice = null;
        return notice;
    }

    /// <summary>Saves now, or when the open group ends.</summary>
    public void Save(IKeyValueStore store)
    {
        if (m_depth > 0)
        {
            m_held = true;
            return;
        }

        Commit(store);
    }

    internal void Open() => m_depth++;

    internal void Close(IKeyValueStore store)
    {
        if (m_depth == 0) return;
        m_depth--;
        if (m_depth == 0 && m_held)
        {
            m_held = false;
            Commit(store);
        }
    }

    /// <summary>
    /// The save at the end of a run. While a group is still open its event is unfinished (the
    /// player quit on the level-complete screen), and saving now would keep half of it: nothing is
    /// saved then, and the next run starts from the last whole save.
    /// </summary>
    public void SaveAtExit(IKeyValueStore store)
    {
        if (m_depth > 0)
        {
            PlatformLog.Info("The run ended in the middle of a game event; its changes were not saved, so the next run starts from the last save.");
            return;
        }

        Commit(store);
    }

    /// <summary>Tells the log and the screen that saving cannot work, as a failed save would (a read-only file found at start).</summary>
    public void Report(string problem, string notice)
    {
        if (m_problem != null) return;
        m_problem = problem;
        m_notice = notice;
        PlatformLog.Error($"{problem} Play goes on; progress is kept in memory and saving is tried again at every save.");
    }

    void Commit(IKeyValueStore store)
    {
        // A save with nothing to write proves nothing about the disk.
        bool writes = store.HasUnsavedChanges;
        try
        {
            store.Save();
        }
        catch (StorageException e)
        {
            Report(e.Message, e.Notice ?? "Progress cannot be saved");
            return;
        }

        if (writes && m_problem != null)
        {
            m_problem = null;
            m_notice = null;
            PlatformLog.Info("Progress is being saved again.");
        }
    }
}
