using System.Diagnostics;

namespace Crewfall.Desktop;

/// <summary>
/// Keeps the window's frames on a steady beat of the target rate: each frame is due one period
/// after the one before it, so a frame that ran late is made up by a shorter wait after the
/// next one rather than lost for good. A frame more than a whole period behind starts the beat
/// again from now, so that a stall (a window dragged, a busy machine) is not followed by a
/// burst of frames with no wait at all.
/// </summary>
internal sealed class FramePacer
{
    readonly long _ticksPerSecond;
    long _due;
    bool _started;

    public FramePacer(long ticksPerSecond = 0) => _ticksPerSecond = ticksPerSecond > 0 ? ticksPerSecond : Stopwatch.Frequency;

    /// <summary>
    /// A frame has ended at <paramref name="now"/> (a timestamp); returns the seconds to wait
    /// before the next one begins, at <paramref name="framesPerSecond"/>. The next frame is due
    /// one period after this one was.
    /// </summary>
    public double FrameEnded(long now, int framesPerSecond)
    {
        long period = _ticksPerSecond / Math.Max(1, framesPerSecond);
        // The first frame starts the beat.
        if (!_started)
        {
            _started = true;
            _due = now;
            return 0;
        }
        _due += period;
        if (now < _due) return (_due - now) / (double)_ticksPerSecond;
        if (now - _due > period) _due = now;
        return 0;
    }
}
