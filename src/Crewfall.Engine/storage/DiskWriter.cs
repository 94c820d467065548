namespace Crewfall.Platform.Storage;

/// <summary>
/// One thread that does the game's disk writes off the main thread, one job at a time, in the
/// order they were posted: batches of analytics events and checkpoints of the databases. A job
/// that throws is logged and the next one runs. Posting never waits for the disk.
/// </summary>
public sealed class DiskWriter : IDisposable
{
    readonly object m_lock = new();
    readonly Queue<Action> m_jobs = new();
    readonly Thread m_thread;
    bool m_stopping;
    bool m_finished;

    public DiskWriter(string name = "Crewfall disk writer")
    {
        m_thread = new Thread(Run) { IsBackground = true, Name = name };
        m_thread.Start();
    }

    /// <summary>Queues a job behind the ones already posted. Once the writer has ended, the job runs at once on the caller's thread.</summary>
    public void Post(Action job)
    {
        ArgumentNullException.ThrowIfNull(job);
        lock (m_lock)
        {
            if (!m_finished)
            {
                m_jobs.Enqueue(job);
                Monitor.Pulse(m_lock);
                return;
            }
        }

        RunSafely(job);
    }

    /// <summary>Waits until every job posted before this call has run.</summary>
    public void Flush()
    {
        if (Thread.CurrentThread == m_thread) return;
        using var done = new ManualResetEventSlim();
        lock (m_lock)
        {
            if (m_finished) return;
            m_jobs.Enqueue(done.Set);
            Monitor.Pulse(m_lock);
        }

        done.Wait();
    }

    /// <summary>Runs the jobs still queued, then ends the thread.</summary>
    public void Dispose()
    {
        lock (m_lock)
        {
            if (m_stopping) return;
            m_stopping = true;
            Monitor.Pulse(m_lock);
        }

        if (Thread.CurrentThread != m_thread) m_thread.Join();
    }

    void Run()
    {
        while (true)
        {
            Action job;
            lock (m_lock)
            {
                while (m_jobs.Count == 0 && !m_stopping) Monitor.Wait(m_lock);
                if (m_jobs.Count == 0)
                {
                    m_finished = true;
                    return;
                }

                job = m_jobs.Dequeue();
            }

            RunSafely(job);
        }
    }

    static void RunSafely(Action job)
    {
        try
        {
            job();
        }
        catch (Exception e)
        {
            PlatformLog.Error($"A disk write failed: {e.GetType().Name}: {e.Message}");
        }
    }
}
