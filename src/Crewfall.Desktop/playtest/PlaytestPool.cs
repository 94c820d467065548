using System.Runtime.InteropServices;
using Crewfall.Playtest;

namespace Crewfall.Desktop.Playtest;

/// <summary>
/// Plays the games of a playtest on threads of this process, each game with a save folder of its
/// thread's own (every game keeps its own state, so games on two threads never meet). Each thread
/// takes the next game as soon as it is done with one, so the machine stays busy to the end.
/// </summary>
internal sealed class PlaytestPool
{
    readonly PlaytestSettings _settings;
    readonly int _threads;

    /// <param name="settings">How the games are played; each thread gets a work folder of its own.</param>
    public PlaytestPool(PlaytestSettings settings, int threads)
    {
        _settings = settings;
        _threads = Math.Max(1, threads);
    }

    /// <summary>Games that failed (an error in the game's code), each with its line and the reason.</summary>
    public List<string> Failures { get; } = new();

    /// <summary>
    /// Plays every game; <paramref name="done"/> is told the count of games played so far (from
    /// the pool's threads). The results come in the order of the jobs, whichever thread played them.
    /// </summary>
    public List<PlaytestResult> Run(IReadOnlyList<PlaytestJob> jobs, Action<int> done)
    {
        var results = new PlaytestResult?[jobs.Count];
        var failures = new string?[jobs.Count];
        int next = -1, answered = 0;
        var gate = new object();
        var folders = new List<string>();

        // Stopped from the terminal or killed: leave no save behind.
        void DeleteAll()
        {
            lock (folders) foreach (var f in folders) TryDelete(f);
        }
        using var interrupted = PosixSignalRegistration.Create(PosixSignal.SIGINT, _ => DeleteAll());
        using var terminated = PosixSignalRegistration.Create(PosixSignal.SIGTERM, _ => DeleteAll());

        void Play()
        {
            string folder = NewWorkFolder();
            lock (folders) folders.Add(folder);
            var settings = _settings with { WorkFolder = folder };
            try
            {
                Directory.CreateDirectory(folder);
                for (int i; (i = Interlocked.Increment(ref next)) < jobs.Count;)
                {
                    try
                    {
                        var result = PlaytestGame.Play(jobs[i], settings, out var replay);
                        results[i] = PlaytestReplays.Attach(result, replay, settings);
                    }
                    catch (Exception e) { failures[i] = jobs[i].ToLine() + " " + $"{e.GetType().Name}: {e.Message}".ReplaceLineEndings(" "); }
                    lock (gate) done(++answered);
                }
            }
            finally
            {
                TryDelete(folder);
            }
        }

        var threads = new List<Thread>();
        for (int t = 0; t < Math.Min(_threads, jobs.Count); t++)
        {
            // Each game's frames run on its thread; a game is deep in routines and searches, so the
            // thread gets the stack a program's main thread has.
            var thread = new Thread(Play, maxStackSize: 8 * 1024 * 1024) { IsBackground = true, Name = "playtest " + t };
            threads.Add(thread);
            thread.Start();
        }
        foreach (var t in threads) t.Join();

        Failures.AddRange(failures.OfType<string>());
        return results.OfType<PlaytestResult>().ToList();
    }

    /// <summary>A folder of its own for a thread's saves, in memory where the system offers it.</summary>
    internal static string NewWorkFolder()
    {
        string root = Directory.Exists("/dev/shm") ? "/dev/shm" : Path.GetTempPath();
        return Path.Combine(root, $"crewfall-playtest-{Environment.ProcessId}-{Guid.NewGuid():N}");
    }

    static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
