using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Crewfall.Platform.Diagnostics;

/// <summary>
/// A developer's list of the frames whose logic took longer than a bound, each with the time its
/// phases took (see <see cref="FramePhase"/>), to find what makes a frame slow. The scene marks
/// where each phase begins (<see cref="Scene.PhaseClock"/>); marking allocates nothing, and only
/// a slow frame's line is made into text.
/// </summary>
public sealed class SlowFrames
{
    readonly long[] _phaseAt = new long[PhaseCount];
    readonly long _boundTicks;
    readonly TextWriter _output;
    readonly int _warmUpFrames;
    long _frameStart;
    long _frame;

    const int PhaseCount = (int)FramePhase.EndOfFrame + 1;

    /// <param name="boundMicros">Frames whose logic takes longer than this are listed.</param>
    /// <param name="warmUpFrames">Frames at the start left out, as the stats line leaves them out.</param>
    public SlowFrames(int boundMicros, TextWriter output, int warmUpFrames = FrameStats.DefaultWarmUpFrames)
    {
        _boundTicks = Math.Max(0, boundMicros) * Stopwatch.Frequency / 1_000_000;
        _output = output;
        _warmUpFrames = warmUpFrames;
    }

    /// <summary>A frame's logic begins now.</summary>
    public void BeginFrame()
    {
        Array.Clear(_phaseAt);
        _frameStart = Stopwatch.GetTimestamp();
    }

    /// <summary>The scene enters a phase of its frame.</summary>
    internal void Mark(FramePhase phase) => _phaseAt[(int)phase] = Stopwatch.GetTimestamp();

    /// <summary>The frame's logic is done: a slow frame is written out, one line.</summary>
    public void EndLogic()
    {
        long end = Stopwatch.GetTimestamp();
        long frame = _frame++;
        if (frame < _warmUpFrames || end - _frameStart <= _boundTicks) return;
        _output.WriteLine(Describe(frame, end));
    }

    string Describe(long frame, long end)
    {
        var line = new StringBuilder(200);
        var inv = CultureInfo.InvariantCulture;
        line.Append(inv, $"slow frame {frame}: logic {Micros(end - _frameStart)} µs (");
        // Idle is marked when the scene's step ends; the phases before it in their order.
        long last = _frameStart;
        line.Append("before the step ");
        for (int p = (int)FramePhase.Pointer; p < PhaseCount; p++)
        {
            if (_phaseAt[p] == 0) continue;
            line.Append(inv, $"{Micros(_phaseAt[p] - last)}, {Name((FramePhase)p)} ");
            last = _phaseAt[p];
        }
        long stepEnd = _phaseAt[(int)FramePhase.Idle];
        if (stepEnd >= last && stepEnd != 0)
        {
            line.Append(inv, $"{Micros(stepEnd - last)}, after the step {Micros(end - stepEnd)})");
        }
        else line.Append(inv, $"{Micros(end - last)})");
        return line.ToString();
    }

    static string Name(FramePhase phase) => phase switch
    {
        FramePhase.FirstFrame => "first-frame",
        FramePhase.EndOfFrame => "end-of-frame",
        _ => phase.ToString().ToLowerInvariant(),
    };

    static long Micros(long ticks) => ticks * 1_000_000 / Stopwatch.Frequency;
}
