using System.Diagnostics;
using Crewfall.Playtest;

namespace Crewfall.Desktop.Playtest;

/// <summary>
/// Plays the games of a playtest on worker processes that share nothing (the game keeps its
/// controllers in static slots, so one process plays one game at a time). Each worker is given
/// its next game as soon as it answers, so the machine stays busy to the end.
/// </summary>
internal sealed class PlaytestPool
{
    readonly Func<ProcessStartInfo> _workerStart;
    readonly int _workers;

    /// <param name="workerStart">How to start a worker process (see <see cref="PlaytestWorker"/>).</param>
    public PlaytestPool(Func<ProcessStartInfo> workerStart, int workers)
    {
        _workerStart = workerStart;
        _workers = Math.Max(1, workers);
    }

    /// <summary>Games that failed, each with its line and the reason.</summary>
    public List<string> Failures { get; } = new();

    /// <summary>Plays every game; <paramref name="done"/> is told the count of games answered so far (from the pool's threads).</summary>
    public List<PlaytestResult> Run(IReadOnlyList<PlaytestJob> jobs, Action<int> done)
    {
        var results = new List<PlaytestResult>(jobs.Count);
        int next = -1, answered = 0;
        var gate = new object();
        var threads = new List<Thread>();
        for (int w = 0; w < Math.Min(_workers, jobs.Count); w++)
        {
            var thread = new Thread(() =>
            {
                var worker = Start();
                while (true)
                {
                    int i = Interlocked.Increment(ref next);
                    if (i >= jobs.Count) break;
                    // A worker that ended (it crashed) is replaced, so one bad game costs one game.
                    if (worker is { Alive: false })
                    {
                        worker.Dispose();
                        worker = Start();
                    }
                    string line = jobs[i].ToLine();
                    string answer = worker == null ? PlaytestWorker.FailureMark + line + " the worker did not start" : worker.Ask(line);
                    lock (gate)
                    {
                        if (answer.StartsWith(PlaytestWorker.ResultMark, StringComparison.Ordinal))
                            results.Add(PlaytestResult.Parse(answer[PlaytestWorker.ResultMark.Length..]));
                        else Failures.Add(answer[PlaytestWorker.FailureMark.Length..]);
                        answered++;
                        done(answered);
                    }
                }
                worker?.Dispose();
            }) { IsBackground = true, Name = "playtest worker " + w };
            threads.Add(thread);
            thread.Start();
        }
        foreach (var t in threads) t.Join();
        return results;
    }

    Worker? Start()
    {
        try
        {
            return new Worker(_workerStart());
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>One worker process, asked one game at a time.</summary>
    sealed class Worker : IDisposable
    {
        readonly Process _process;
        readonly Queue<string> _lastErrors = new();

        public Worker(ProcessStartInfo info)
        {
            info.RedirectStandardInput = true;
            info.RedirectStandardOutput = true;
            info.RedirectStandardError = true;
            info.UseShellExecute = false;
            _process = Process.Start(info) ?? throw new InvalidOperationException("the worker did not start");
            _process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data == null) return;
                lock (_lastErrors)
                {
                    _lastErrors.Enqueue(e.Data);
                    if (_lastErrors.Count > 5) _lastErrors.Dequeue();
                }
            };
            _process.BeginErrorReadLine();
        }

        public bool Alive => !_process.HasExited;

        public string Ask(string job)
        {
            try
            {
                _process.StandardInput.WriteLine(job);
                _process.StandardInput.Flush();
                string? line;
                while ((line = _process.StandardOutput.ReadLine()) != null)
                    if (line.StartsWith(PlaytestWorker.ResultMark, StringComparison.Ordinal) || line.StartsWith(PlaytestWorker.FailureMark, StringComparison.Ordinal))
                        return line;
            }
            catch (IOException) { }
            string why;
            lock (_lastErrors) why = _lastErrors.Count == 0 ? "" : ": " + string.Join(" | ", _lastErrors);
            return PlaytestWorker.FailureMark + job + " the worker ended" + why;
        }

        public void Dispose()
        {
            try
            {
                _process.StandardInput.Close();
                if (!_process.WaitForExit(10_000)) _process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException) { }
            catch (IOException) { }
            _process.Dispose();
        }
    }
}
