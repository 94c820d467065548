using System.Diagnostics;
using System.Runtime.CompilerServices;
using Crewfall.Platform;

namespace Crewfall.Platform.Offline;

/// <summary>How the local network's time moves.</summary>
public enum AdClock
{
    /// <summary>Chosen by whoever installs the network: frames for a manual scene clock (headless runs, tests), wall time otherwise.</summary>
    Auto = 0,
    /// <summary>Real seconds: events come due on their own, as a real network's do.</summary>
    Wall = 1,
    /// <summary>The network's time moves only when <see cref="AdEventQueue.Advance"/> is called (once a game frame); repeatable.</summary>
    Frames = 2,
}

/// <summary>
/// One event of the queue: its target is told which event it is and what it is about, so that
/// scheduling one makes no object (the network raises several for every advert shown).
/// </summary>
internal readonly struct AdEvent(IAdEventTarget target, int what, object? subject = null, int number = 0, string? text = null)
{
    public IAdEventTarget Target { get; } = target;
    /// <summary>Which event, in the target's own numbering.</summary>
    public int What { get; } = what;
    public object? Subject { get; } = subject;
    public int Number { get; } = number;
    public string? Text { get; } = text;
}

/// <summary>Raises the events it scheduled on an <see cref="AdEventQueue"/>, on the queue's worker.</summary>
internal interface IAdEventTarget
{
    void Raise(in AdEvent e);
}

/// <summary>
/// The local network's small timer queue. Every event (an action, or an <see cref="AdEvent"/>
/// its target raises) has a due time in the network's seconds; due events run one at a time, in
/// due order (ties in the order they were scheduled), on a thread-pool worker, never on the
/// thread that scheduled them. With a wall clock a timer wakes the worker when the next event
/// comes due. With a frame clock time stands still until <see cref="Advance"/>, which runs
/// everything that came due and waits until it has run (on its processor, without sleeping, for
/// as long as that usually takes), so a frame sees the same events every time. No thread is kept
/// while nothing is due, but for a worker standing by some milliseconds around an event.
/// </summary>
public sealed class AdEventQueue : IDisposable
{
    /// <summary>A bound on waiting for the worker, so a handler that blocks cannot hang the game.</summary>
    static readonly TimeSpan s_drainLimit = TimeSpan.FromSeconds(10);

    [ThreadStatic] static AdEventQueue? t_running;

    readonly object m_gate = new();
    readonly PriorityQueue<AdEvent, (double Due, long Seq)> m_queue = new();
    readonly Stopwatch m_watch = Stopwatch.StartNew();
    readonly Timer? m_timer;
    double m_frameNow;
    long m_seq;
    bool m_draining;
    bool m_disposed;
    int m_workerThread;

    // The log of the game that made the queue: its worker runs on pool threads, which belong to no game.
    readonly GameLog m_log = PlatformLog.Current;

    public AdEventQueue(AdClock clock)
    {
        Clock = clock == AdClock.Frames ? AdClock.Frames : AdClock.Wall;
        if (Clock == AdClock.Wall) m_timer = new Timer(static s => ((AdEventQueue)s!).OnTimer(), this, Timeout.Infinite, Timeout.Infinite);
    }

    public AdClock Clock { get; }

    /// <summary>The network's time in seconds since it was made.</summary>
    public double Now
    {
        get { lock (m_gate) return NowLocked; }
    }

    double NowLocked => Clock == AdClock.Frames ? m_frameNow : m_watch.Elapsed.TotalSeconds;

    /// <summary>How many actions wait (due or not).</summary>
    public int Pending
    {
        get { lock (m_gate) return m_queue.Count; }
    }

    /// <summary>True on the worker while it runs the queue's actions.</summary>
    public bool OnWorker => ReferenceEquals(t_running, this);

    /// <summary>The managed id of the worker thread that last ran an action (0 before any).</summary>
    public int LastWorkerThread => Volatile.Read(ref m_workerThread);

    /// <summary>Runs <paramref name="action"/> on the worker <paramref name="delaySeconds"/> from now. Any thread.</summary>
    public void Schedule(double delaySeconds, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Schedule(delaySeconds, new AdEvent(ActionTarget.Instance, 0, action));
    }

    /// <summary>Raises <paramref name="e"/> on the worker <paramref name="delaySeconds"/> from now. Any thread.</summary>
    internal void Schedule(double delaySeconds, in AdEvent e)
    {
        if (double.IsNaN(delaySeconds) || delaySeconds < 0) delaySeconds = 0;
        lock (m_gate)
        {
            if (m_disposed) return;
            double due = NowLocked + delaySeconds;
            m_queue.Enqueue(e, (due, m_seq++));
            if (Clock == AdClock.Wall)
            {
                KickLocked();
                if (!m_draining) ArmLocked();
            }
            // A frame clock runs it at the next Advance or RunDue; a worker woken now has the rest
            // of this frame to wake (an advert the player opens raises its event in the next frame).
            else if (!OnWorker) StandByLocked(m_lastStep);
        }
    }

    /// <summary>
    /// Frame clock: moves the network's time on by <paramref name="seconds"/>, then runs what came
    /// due on the worker and waits until it has run. Wall clock: only the waiting.
    /// </summary>
    public void Advance(double seconds)
    {
        lock (m_gate)
        {
            if (Clock == AdClock.Frames && seconds > 0 && !double.IsNaN(seconds))
            {
                m_frameNow += seconds;
                m_lastStep = seconds;
                TimeTheStepLocked();
            }
            // A worker already standing by takes what came due; otherwise one is woken for it.
            if (m_standing && !m_draining && !m_disposed && HasDueLocked())
            {
                m_draining = true;
                m_handedToStandby = true;
            }
            else KickLocked();
            if (OnWorker) return;
            if (!m_draining)
            {
                StandByLocked(seconds);
                return;
            }
        }
        SpinWhileDraining();
        lock (m_gate)
        {
            WaitDrainedLocked();
            StandByLocked(seconds);
        }
    }

    /// <summary>Longest the caller stays on its processor waiting for the worker before it sleeps: longer than a busy machine takes to wake a worker.</summary>
    const long SpinMicros = 20_000;

    /// <summary>Longest a worker stands by for the frame that makes an event due.</summary>
    const long StandByMicros = 20_000;

    /// <summary>How long the worker stands by once it has run what came due.</summary>
    const long StandByAfterMicros = 10_000;

    /// <summary>
    /// How far ahead of an event a worker is woken to stand by: a thread-pool worker of a busy
    /// machine takes a few milliseconds to wake, and headless frames come a few dozen
    /// microseconds apart, so one step ahead is too late for them.
    /// </summary>
    const long StandByLeadMicros = 5000;

    /// <summary>Most steps ahead a worker is woken, for frames that come very fast.</summary>
    const int MostLeadSteps = 500;

    long m_lastAdvanceAt;
    /// <summary>The seconds of the last step.</summary>
    double m_lastStep;
    /// <summary>Timestamp ticks between two advances, smoothed.</summary>
    long m_stepTicks;

    /// <summary>Times the caller's steps, to know how many of them ahead a worker must be woken.</summary>
    void TimeTheStepLocked()
    {
        long now = Stopwatch.GetTimestamp();
        if (m_lastAdvanceAt != 0)
        {
            long gap = now - m_lastAdvanceAt;
            m_stepTicks = m_stepTicks == 0 ? gap : m_stepTicks + (gap - m_stepTicks) / 8;
        }
        m_lastAdvanceAt = now;
    }

    /// <summary>How many steps ahead of an event a worker is woken (at least one).</summary>
    int LeadStepsLocked()
    {
        if (m_stepTicks <= 0) return 1;
        long lead = Stopwatch.Frequency * StandByLeadMicros / 1_000_000;
        return (int)Math.Clamp((lead + m_stepTicks - 1) / m_stepTicks, 1, MostLeadSteps);
    }

    /// <summary>A worker is standing by (frame clock).</summary>
    bool m_standing;
    /// <summary>What came due has been left to the worker standing by.</summary>
    bool m_handedToStandby;

    /// <summary>
    /// The worker raises what came due in some tens of microseconds. The caller (the game's main
    /// thread, once a frame) waits for it without leaving its processor: a thread that sleeps
    /// on a busy machine may get its processor back only at the next scheduler tick, milliseconds
    /// later, long after the worker is done.
    /// </summary>
    // Its loop runs thousands of times a wait: compiled at its best from the first call, since
    // swapping in a better version in the middle of a wait is a compile on the waiting thread.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void SpinWhileDraining()
    {
        long until = Stopwatch.GetTimestamp() + Stopwatch.Frequency * SpinMicros / 1_000_000;
        while (Volatile.Read(ref m_draining) && Stopwatch.GetTimestamp() < until) Thread.SpinWait(20);
    }

    /// <summary>
    /// Frame clock: when an event comes due within a few milliseconds of steps like this one, a
    /// worker is woken now and stands by, so that the frame that makes it due finds the worker
    /// running instead of waiting for one to wake (which takes milliseconds on a busy machine).
    /// It runs nothing before that frame's <see cref="Advance"/> hands it what came due, so every
    /// run sees the same events in the same frames.
    /// </summary>
    void StandByLocked(double step)
    {
        if (Clock != AdClock.Frames || m_standing || m_draining || m_disposed || !(step > 0)) return;
        if (!m_queue.TryPeek(out _, out var key) || key.Due > m_frameNow + step * LeadStepsLocked()) return;
        m_standing = true;
        ThreadPool.UnsafeQueueUserWorkItem(m_standByItem ??= new WorkItem(this, standBy: true), preferLocal: false);
    }

    /// <summary>
    /// The worker's job: runs what it is handed and, on a frame clock, stands by a while for the
    /// next hand-off. Events raised by what the player does (an advert opening, closing) are
    /// due at the very next frame, and headless frames come far too fast for a worker to wake
    /// between two of them; the next of an advert's events comes soon after the last.
    /// </summary>
    void Work(bool standBy)
    {
        if (!standBy && !Drain()) return;
        long micros = standBy ? StandByMicros : StandByAfterMicros;
        while (StandBy(micros))
        {
            if (!Drain()) return;
            micros = StandByAfterMicros;
        }
    }

    /// <summary>Stands by until handed what came due (true) or for at most <paramref name="micros"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    bool StandBy(long micros)
    {
        long until = Stopwatch.GetTimestamp() + Stopwatch.Frequency * micros / 1_000_000;
        // Frames that pass without anything coming due leave it standing by; it takes the lock
        // only once handed what came due, or to leave.
        while (!Volatile.Read(ref m_handedToStandby) && !Volatile.Read(ref m_disposed) && Stopwatch.GetTimestamp() < until)
        {
            Thread.SpinWait(20);
            // Only the one worker standing by writes it.
            Volatile.Write(ref m_standByLooks, m_standByLooks + 1);
        }
        lock (m_gate)
        {
            m_standing = false;
            if (!m_handedToStandby) return false;
            m_handedToStandby = false;
            return true;
        }
    }

    /// <summary>Runs on the worker whatever is due now and waits until it has run. Any thread but the worker's.</summary>
    public void RunDue() => Advance(0);

    /// <summary>How many times the worker standing by has looked for what it was handed and found nothing.</summary>
    long m_standByLooks;

    /// <summary>
    /// Waits until the worker is idle: nothing runs, nothing due waits for it (wall clock), and a
    /// worker standing by has looked for work since this call and found none. From then until the
    /// next <see cref="Schedule(double, Action)"/> or <see cref="Advance"/>, nothing more runs, so
    /// whoever waits can tell that nothing ran early. Any thread but the worker's.
    /// </summary>
    /// <returns>False when the worker was still busy after <paramref name="timeout"/>.</returns>
    public bool WaitIdle(TimeSpan timeout)
    {
        if (OnWorker) throw new InvalidOperationException("the ad queue's worker cannot wait for itself to be idle");
        long deadline = Stopwatch.GetTimestamp() + (long)(timeout.TotalSeconds * Stopwatch.Frequency);
        while (true)
        {
            long looks;
            lock (m_gate)
            {
                // The end of every drain pulses the gate; a wall clock's timer starts the drain of what is due.
                while (m_draining || (Clock == AdClock.Wall && !m_disposed && HasDueLocked()))
                {
                    long left = deadline - Stopwatch.GetTimestamp();
                    if (left <= 0) return false;
                    Monitor.Wait(m_gate, TimeSpan.FromSeconds(Math.Min((double)left / Stopwatch.Frequency, 0.05)));
                }
                if (!m_standing) return true;
                looks = Volatile.Read(ref m_standByLooks);
            }
            // Two looks, as the first may have begun before this call. A worker asked to stand by
            // may still be waking: it looks as soon as it runs.
            var spin = default(SpinWait);
            while (Volatile.Read(ref m_standing) && Volatile.Read(ref m_standByLooks) - looks < 2)
            {
                if (Stopwatch.GetTimestamp() > deadline) return false;
                spin.SpinOnce();
            }
            if (Volatile.Read(ref m_standByLooks) - looks >= 2) return true;
            // It stopped standing by: it left, or it was handed something to run. Look again.
        }
    }

    void OnTimer()
    {
        lock (m_gate)
        {
            if (m_disposed) return;
            KickLocked();
            // Woken a little early (timer rounding): set it again.
            if (!m_draining) ArmLocked();
        }
    }

    bool HasDueLocked() => m_queue.TryPeek(out _, out var key) && key.Due <= NowLocked;

    // The worker's two jobs, made once: the frame clock hands work to the worker many times a minute.
    WorkItem? m_drainItem, m_standByItem;

    sealed class WorkItem(AdEventQueue queue, bool standBy) : IThreadPoolWorkItem
    {
        public void Execute()
        {
            queue.Work(standBy);
        }
    }

    /// <summary>Runs the plain actions scheduled with <see cref="Schedule(double, Action)"/>.</summary>
    sealed class ActionTarget : IAdEventTarget
    {
        public static readonly ActionTarget Instance = new();
        public void Raise(in AdEvent e) => ((Action)e.Subject!)();
    }

    void KickLocked()
    {
        if (m_draining || m_disposed || !HasDueLocked()) return;
        m_draining = true;
        ThreadPool.UnsafeQueueUserWorkItem(m_drainItem ??= new WorkItem(this, standBy: false), preferLocal: false);
    }

    void ArmLocked()
    {
        if (m_timer == null || m_disposed) return;
        if (!m_queue.TryPeek(out _, out var key))
        {
            m_timer.Change(Timeout.Infinite, Timeout.Infinite);
            return;
        }
        double ms = Math.Ceiling((key.Due - NowLocked) * 1000.0);
        long wait = ms <= 0 ? 0 : ms >= int.MaxValue ? int.MaxValue - 1 : (long)ms;
        m_timer.Change(wait, Timeout.Infinite);
    }

    /// <summary>Runs what is due; true when it then stays standing by (frame clock).</summary>
    bool Drain()
    {
        t_running = this;
        Volatile.Write(ref m_workerThread, Environment.CurrentManagedThreadId);
        try
        {
            while (true)
            {
                AdEvent next;
                lock (m_gate)
                {
                    if (m_disposed || !HasDueLocked())
                    {
                        m_draining = false;
                        ArmLocked();
                        Monitor.PulseAll(m_gate);
                        if (Clock != AdClock.Frames || m_disposed || m_standing) return false;
                        m_standing = true;
                        return true;
                    }
                    next = m_queue.Dequeue();
                }
                try { next.Target.Raise(in next); }
                catch (Exception e)
                {
                    m_log.Error($"advertising network: an event handler failed: {e.GetType().Name}: {e.Message}");
                }
            }
        }
        finally
        {
            t_running = null;
        }
    }

    void WaitDrainedLocked()
    {
        // The worker itself must not wait for itself; what it schedules runs in the same pass.
        if (OnWorker) return;
        var deadline = DateTime.UtcNow + s_drainLimit;
        while (m_draining)
        {
            var left = deadline - DateTime.UtcNow;
            if (left <= TimeSpan.Zero)
            {
                PlatformLog.Warning("advertising network: an event handler is still running after 10 seconds; the game goes on without waiting for it.");
                return;
            }
            Monitor.Wait(m_gate, left);
        }
    }

    /// <summary>Drops every pending action and waits for the one running, if any. Safe to call more than once.</summary>
    public void Dispose()
    {
        lock (m_gate)
        {
            if (m_disposed) return;
            m_disposed = true;
            m_queue.Clear();
            if (m_handedToStandby)
            {
                // The worker standing by finds nothing due now and only ends the drain.
                m_handedToStandby = false;
                m_standing = false;
                m_draining = false;
                Monitor.PulseAll(m_gate);
            }
            m_timer?.Dispose();
            WaitDrainedLocked();
        }
    }
}
