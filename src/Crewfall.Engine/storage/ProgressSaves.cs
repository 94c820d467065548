using System.Collections.Concurrent;

namespace Crewfall.Platform.Storage;

/// <summary>
/// How the saves of one run reach the store. Saves asked for inside a save group wait for the
/// outermost group to end and then go as one (see <see cref="Prefs.Group"/>). A save that fails
/// never stops play: the changes stay in memory, the log and the screen are told once, and the
/// next save tries again with everything still pending. Main thread only, but for
/// <see cref="Written"/>: where the store writes its saves on the disk writer, how each went
/// comes back through it and is told here on the main thread.
/// </summary>
public sealed class ProgressSaves
{
    int m_depth;
    bool m_held;
    string? m_problem;
    string? m_notice;
    readonly ConcurrentQueue<StorageException?> m_written = new();
    readonly ConcurrentQueue<(string Problem, string Notice)> m_told = new();

    /// <summary>Where the player's terminal is told the same as the screen (standard error), if anywhere.</summary>
    public Action<string>? Terminal { get; set; }

    /// <summary>
    /// Tells the screen, the terminal and the log, once, of a file the run cannot write besides the
    /// progress (the log, the lock): a full disk is then told before any save fails on it. Any thread.
    /// </summary>
    public void Tell(string problem, string notice) => m_told.Enqueue((problem, notice));

    /// <summary>True while a save group is open.</summary>
    public bool IsGrouping => m_depth > 0;

    /// <summary>True from a failed save until a save succeeds.</summary>
    public bool IsFailing
    {
        get
        {
            TakeWritten();
            return m_problem != null;
        }
    }

    /// <summary>The store's saves are written on the disk writer; their outcomes come through <see cref="Written"/>.</summary>
    public bool WrittenInBackground { get; set; }

    /// <summary>A save the disk writer wrote: null when it reached the disk, else why not. Any thread.</summary>
    public void Written(StorageException? failure) => m_written.Enqueue(failure);

    /// <summary>The line for the screen about a failure not shown yet; null when there is none. Taking it clears it.</summary>
    public string? TakeNotice()
    {
        TakeWritten();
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
        string line = $"{problem} Play goes on; progress is kept in memory and saving is tried again at every save.";
        PlatformLog.Error(line);
        Terminal?.Invoke(line);
    }

    void Commit(IKeyValueStore store)
    {
        TakeWritten();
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

        // A save handed to the disk writer is told of when it has been written.
        if (writes && !WrittenInBackground) Succeeded();
    }

    void Succeeded()
    {
        if (m_problem == null) return;
        m_problem = null;
        m_notice = null;
        PlatformLog.Info("Progress is being saved again.");
    }

    /// <summary>The outcomes of the saves the disk writer has written since last asked, in order.</summary>
    void TakeWritten()
    {
        while (m_told.TryDequeue(out var told))
        {
            m_notice ??= told.Notice;
            PlatformLog.Error(told.Problem);
            Terminal?.Invoke(told.Problem);
        }
        while (m_written.TryDequeue(out var failure))
        {
            if (failure is null) Succeeded();
            else Report(failure.Message, failure.Notice ?? "Progress cannot be saved");
        }
    }
}
