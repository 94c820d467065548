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
    // Jobs posted, and jobs the thread has taken up. The thread and whoever waits in
    // WaitStarted both wait on the lock, so it is pulsed for all of them.
    long m_posted;
    long m_started;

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
                m_posted++;
                Monitor.PulseAll(m_lock);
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
            m_posted++;
            Monitor.PulseAll(m_lock);
        }

        done.Wait();
    }

    /// <summary>
    /// Waits until the thread has taken up every job posted before this call: those before the
    /// last have run, and the last is under way (it may still be running: a save waiting for the
    /// disk, say).
    /// </summary>
    public void WaitStarted()
    {
        if (Thread.CurrentThread == m_thread) return;
        lock (m_lock)
        {
            long posted = m_posted;
            while (m_started < posted && !m_finished) Monitor.Wait(m_lock);
        }
    }

    /// <summary>Runs the jobs still queued, then ends the thread.</summary>
    public void Dispose()
    {
        lock (m_lock)
        {
            if (m_stopping) return;
            m_stopping = true;
            Monitor.PulseAll(m_lock);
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
                m_started++;
                Monitor.PulseAll(m_lock);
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
