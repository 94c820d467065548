/*
 * Supplies the tools the remote-config and analytics tests share: a recorder for platform log
 * lines, a bounded wait that can step a scene, and a scripted service whose fetch ends on command.
 * A typical test waits for a log line, calls CompleteOnOwnThread, then waits for the line that
 * follows. Log lines and fetched values are touched by several threads, so both are kept under a
 * lock.
 */
using Crewfall.Platform;
using Crewfall.Platform.Services;
using Xunit;

namespace Crewfall.Tests.Services.Remote;

/// <summary>Platform log lines of one test, with the thread each was written on.</summary>
internal sealed class LogCapture : ILogSink, IDisposable
{
    /// <summary>
    /// The list is also its own lock.
    /// </summary>
    readonly List<(LogLevel Level, string Message, int Thread)> m_lines = [];

    /// <summary>
    /// PlatformLog is shared by the whole process, so lines from other running code are captured
    /// too, until Dispose removes the sink.
    /// </summary>
    public LogCapture() => PlatformLog.AddSink(this);

    public void Write(LogLevel level, string message)
    {
        lock (m_lines) m_lines.Add((level, message, Environment.CurrentManagedThreadId));
    }

    public IReadOnlyList<(LogLevel Level, string Message, int Thread)> Lines
    {
        // Returns a copy made under the lock, so a caller can go through it while other threads
        // keep writing.
        get { lock (m_lines) return m_lines.ToArray(); }
    }

    public IReadOnlyList<string> Messages => Lines.Select(l => l.Message).ToArray();

    public bool Has(string message) => Lines.Any(l => l.Message == message);

    public (LogLevel Level, string Message, int Thread) Single(string message)
    {
        var found = Lines.Where(l => l.Message == message).ToArray();
        // Does the work of Assert.Single but prints all captured messages on failure, which shows
        // what happened instead.
        Assert.True(found.Length == 1, $"expected one line \"{message}\", got {found.Length}:\n{string.Join("\n", Messages)}");
        return found[0];
    }

    public void Dispose() => PlatformLog.RemoveSink(this);
}

internal static class Wait
{
    // A bound on waiting for another thread, not a speed goal: a healthy run takes milliseconds.
    static readonly TimeSpan s_limit = TimeSpan.FromSeconds(20);

    /// <summary>Steps <paramref name="scene"/> (if given) a frame at a time until <paramref name="condition"/> holds.</summary>
    public static void Until(Func<bool> condition, Scene? scene, string what)
    {
        var deadline = DateTime.UtcNow + s_limit;
        // The condition is tested before the first step, so no frame runs if it already holds.
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) Assert.Fail($"gave up waiting for {what}");
            // Without a scene no frame runs, which lets a test show that something happens with no
            // help from the main loop.
            scene?.Step(1f / 60f);
            Thread.Sleep(2);
        }
    }
}

/// <summary>A remote-configuration service whose fetch ends when and how the test says, on a thread of the test's choosing.</summary>
internal sealed class ScriptedRemoteConfig : IRemoteConfigService, IDependencyChecker
{
    readonly object m_lock = new();
    /// <summary>
    /// Continuations do not run inside SetResult on the completing thread. There is one source per
    /// instance, so a fetch can be ended once; ending it again would throw.
    /// </summary>
    TaskCompletionSource m_fetch = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public DependencyStatus Status { get; set; } = DependencyStatus.Available;
    public IReadOnlyDictionary<string, object>? Defaults { get; private set; }
    /// <summary>
    /// Starts as true so that a test can see the manager switch it off.
    /// </summary>
    public ConfigSettings Settings { get; set; } = new(IsDeveloperMode: true);
    public ConfigInfo Info { get; set; } = new(LastFetchStatus.Pending, FetchFailureReason.Invalid, default, default);
    public List<TimeSpan> Fetches { get; } = [];
    public int Activations { get; private set; }
    public int ActivationThread { get; private set; }
    public Dictionary<string, string> Values { get; } = [];

    /// <summary>
    /// Answers from the thread pool, so the caller has to bring the result back to the main thread
    /// itself.
    /// </summary>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() => Task.Run(() => Status);

    public void SetDefaults(IReadOnlyDictionary<string, object> defaults) => Defaults = defaults;

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (m_lock)
        {
            Fetches.Add(cacheExpiration);
            return m_fetch.Task;
        }
    }

    /// <summary>Ends the fetch as successful with these values, from a new thread.</summary>
    public Thread CompleteOnOwnThread(DateTime fetchTime, params (string Key, string Value)[] values)
    {
        var thread = new Thread(() =>
        {
            lock (m_lock)
            {
                // Values and Info are in place before SetResult, so whoever awaits the fetch sees
                // both.
                foreach (var (key, value) in values) m_pending[key] = value;
                Info = new ConfigInfo(LastFetchStatus.Success, FetchFailureReason.Invalid, fetchTime, default);
            }
            m_fetch.SetResult();
        }) { IsBackground = true, Name = "remote-config-fetch" };
        thread.Start();
        return thread;
    }

    /// <summary>
    /// Values fetched but not yet activated; GetValue does not look here.
    /// </summary>
    readonly Dictionary<string, string> m_pending = [];

    /// <summary>
    /// Returns true even with nothing pending, unlike LocalRemoteConfigService, and notes the
    /// calling thread for tests that check it.
    /// </summary>
    public bool ActivateFetched()
    {
        lock (m_lock)
        {
            Activations++;
            ActivationThread = Environment.CurrentManagedThreadId;
            foreach (var (key, value) in m_pending) Values[key] = value;
            m_pending.Clear();
            return true;
        }
    }

    /// <summary>
    /// An activated value wins over a default, and a default is turned into culture-independent
    /// text, so 45 becomes "45". A key with neither gives a value holding null.
    /// </summary>
    public ConfigValue GetValue(string key)
    {
        lock (m_lock)
        {
            if (Values.TryGetValue(key, out var v)) return new ConfigValue(v);
            if (Defaults != null && Defaults.TryGetValue(key, out var d)) return new ConfigValue(Convert.ToString(d, System.Globalization.CultureInfo.InvariantCulture));
            return new ConfigValue(null);
        }
    }
}
