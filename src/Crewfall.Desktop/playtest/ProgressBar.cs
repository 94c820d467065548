/*
 * Show takes the count of games done and, under one lock, decides whether output is due, by time
 * or by tenths, before writing what Line builds from that count and the running clock.
 */
using System.Diagnostics;
using System.Globalization;

namespace Crewfall.Desktop.Playtest;

/// <summary>
/// A progress bar on the terminal, redrawn in place; written to a file or a pipe it prints a
/// line at every tenth of the way instead.
/// </summary>
internal sealed class ProgressBar(TextWriter output, int total, bool interactive)
{
    const int Width = 30;
    readonly Stopwatch _clock = Stopwatch.StartNew();
    readonly object _gate = new();
    int _lastTenth = -1;
    /// <summary>
    /// Far enough back that the first Show draws even at 0 ms.
    /// </summary>
    long _lastDrawMs = -1000;

    public TimeSpan Elapsed => _clock.Elapsed;

    public void Show(int done)
    {
        lock (_gate)
        {
            if (interactive)
            {
                long now = _clock.ElapsedMilliseconds;
                // The final count skips the 100 ms limit, so the bar ends full.
                if (done < total && now - _lastDrawMs < 100) return;
                _lastDrawMs = now;
                output.Write("\r" + Line(done));
                if (done >= total) output.WriteLine();
            }
            else
            {
                // Rounds down: of 40 games, 7 done gives 1 and 8 gives 2. Zero games count as
                // complete, avoiding a division by zero.
                int tenth = total == 0 ? 10 : done * 10 / total;
                if (tenth == _lastTenth) return;
                _lastTenth = tenth;
                output.WriteLine(Line(done));
            }
            output.Flush();
        }
    }

    string Line(int done)
    {
        int filled = total == 0 ? Width : done * Width / total;
        var elapsed = _clock.Elapsed;
        // Scales the average pace so far: 10 of 40 done in 60 s leaves 60 × 30 / 10 = 180 s, shown
        // as 3:00.
        string left = done == 0 || done >= total ? "" : "  ~" + Clock(elapsed * ((double)(total - done) / done)) + " left";
        return string.Create(CultureInfo.InvariantCulture,
            $"playtest [{new string('#', filled)}{new string('.', Width - filled)}] {done}/{total} games  {Clock(elapsed)}{left}   ");
    }

    /// <summary>
    /// Minutes run past 59 instead of becoming hours: 75 min 5 s gives 75:05.
    /// </summary>
    static string Clock(TimeSpan t) => string.Create(CultureInfo.InvariantCulture, $"{(int)t.TotalMinutes}:{t.Seconds:00}");
}
