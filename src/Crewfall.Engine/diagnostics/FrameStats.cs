using System.Diagnostics;
using System.Globalization;

namespace Crewfall.Platform.Diagnostics;

/// <summary>
/// Timing and memory figures of a run, frame by frame: how long the logic of each frame took
/// (everything before the drawing), how long the drawing took, the bytes the main thread
/// allocated and the collections the runtime made. The first <see cref="WarmUpFrames"/> frames
/// (start-up, the first level, the code warming up) are left out of the summary. Recording a
/// frame allocates nothing: logic times go into a histogram of whole microseconds.
/// </summary>
public sealed class FrameStats
{
    /// <summary>Frames left out of the summary at the start of a run.</summary>
    public const int DefaultWarmUpFrames = 600;
    /// <summary>Logic times at or above this many microseconds share the histogram's last bucket (the maximum is kept exactly).</summary>
    const int HistogramMicros = 100_000;
    /// <summary>Frames in the rolling figures shown live.</summary>
    const int RecentFrames = 60;

    readonly int[] _histogram = new int[HistogramMicros + 1];
    readonly long[] _recentLogic = new long[RecentFrames];
    readonly long[] _recentDraw = new long[RecentFrames];
    readonly long[] _recentEnd = new long[RecentFrames];
    readonly long[] _recentBytes = new long[RecentFrames];

    long _frameStart, _logicEnd, _drawStart;
    long _measuredFrames;
    long _maxLogicTicks;
    long _drawTicks;
    long _startBytes, _startTimestamp, _lastEnd, _lastBytes;
    int _startGc0, _startGc1, _startGc2;
    TimeSpan _startCpu;
    long _frames;

    public FrameStats(int warmUpFrames = DefaultWarmUpFrames)
    {
        WarmUpFrames = Math.Max(0, warmUpFrames);
        if (WarmUpFrames == 0) MarkStart(Stopwatch.GetTimestamp(), GC.GetAllocatedBytesForCurrentThread());
    }

    public int WarmUpFrames { get; }
    /// <summary>Every frame recorded, the warm-up included.</summary>
    public long Frames => _frames;
    /// <summary>Frames after the warm-up.</summary>
    public long MeasuredFrames => _measuredFrames;

    /// <summary>A frame begins: its logic starts now.</summary>
    public void BeginFrame()
    {
        _frameStart = Stopwatch.GetTimestamp();
        _logicEnd = _frameStart;
        _drawStart = _frameStart;
    }

    /// <summary>The frame's logic is done; the drawing (if any) starts now.</summary>
    public void EndLogic()
    {
        _logicEnd = Stopwatch.GetTimestamp();
        _drawStart = _logicEnd;
    }

    /// <summary>The frame is done (drawn and shown, before any wait for the next one).</summary>
    public void EndFrame()
    {
        long end = Stopwatch.GetTimestamp();
        Record(_logicEnd - _frameStart, end - _drawStart, end, GC.GetAllocatedBytesForCurrentThread());
    }

    /// <summary>Adds one frame: its logic and drawing in timestamp ticks, when it ended, and the thread's allocated bytes by then.</summary>
    internal void Record(long logic, long draw, long end, long allocatedBytes)
    {
        int slot = (int)(_frames % RecentFrames);
        _recentLogic[slot] = logic;
        _recentDraw[slot] = draw;
        _recentEnd[slot] = end;
        _recentBytes[slot] = allocatedBytes;
        if (_frames >= WarmUpFrames)
        {
            _measuredFrames++;
            long micros = logic * 1_000_000 / Stopwatch.Frequency;
            _histogram[Math.Min(micros, HistogramMicros)]++;
            if (logic > _maxLogicTicks) _maxLogicTicks = logic;
            _drawTicks += draw;
            _lastEnd = end;
            _lastBytes = allocatedBytes;
        }
        _frames++;
        if (_frames == WarmUpFrames) MarkStart(end, allocatedBytes);
    }

    /// <summary>The measured part of the run starts where the last warm-up frame ended.</summary>
    void MarkStart(long timestamp, long allocatedBytes)
    {
        _startTimestamp = timestamp;
        _startBytes = allocatedBytes;
        _startGc0 = GC.CollectionCount(0);
        _startGc1 = GC.CollectionCount(1);
        _startGc2 = GC.CollectionCount(2);
        _startCpu = Environment.CpuUsage.TotalTime;
    }

    /// <summary>Seconds since the current frame began.</summary>
    public double CurrentFrameSeconds => (Stopwatch.GetTimestamp() - _frameStart) / (double)Stopwatch.Frequency;

    // ----- live figures (the overlay) -----

    int RecentCount => (int)Math.Min(_frames, RecentFrames);
    int Newest => (int)((_frames - 1) % RecentFrames);

    /// <summary>Frames per second over the last second or so of frames.</summary>
    public double RecentFps
    {
        get
        {
            int n = RecentCount;
            if (n < 2) return 0;
            int oldest = (int)((_frames - n) % RecentFrames);
            long span = _recentEnd[Newest] - _recentEnd[oldest];
            return span <= 0 ? 0 : (n - 1) * (double)Stopwatch.Frequency / span;
        }
    }

    /// <summary>Mean milliseconds of logic over the recent frames.</summary>
    public double RecentLogicMs => MeanMs(_recentLogic);

    /// <summary>Mean milliseconds of drawing over the recent frames.</summary>
    public double RecentDrawMs => MeanMs(_recentDraw);

    /// <summary>Bytes the main thread allocated per frame over the recent frames.</summary>
    public long RecentBytesPerFrame
    {
        get
        {
            int n = RecentCount;
            if (n < 2) return 0;
            int oldest = (int)((_frames - n) % RecentFrames);
            return (_recentBytes[Newest] - _recentBytes[oldest]) / (n - 1);
        }
    }

    double MeanMs(long[] ticks)
    {
        int n = RecentCount;
        if (n == 0) return 0;
        long sum = 0;
        for (int i = 0; i < n; i++) sum += ticks[i];
        return sum * 1000.0 / Stopwatch.Frequency / n;
    }

    // ----- the summary -----

    /// <summary>The logic time below which the given share of the measured frames fall, in whole microseconds.</summary>
    public long LogicPercentileMicros(double share)
    {
        if (_measuredFrames == 0) return 0;
        long rank = Math.Max(1, (long)Math.Ceiling(share * _measuredFrames));
        long seen = 0;
        for (int us = 0; us < _histogram.Length; us++)
        {
            seen += _histogram[us];
            if (seen >= rank) return us >= HistogramMicros ? MaxLogicMicros : us;
        }
        return MaxLogicMicros;
    }

    /// <summary>Mean milliseconds of drawing over the measured frames.</summary>
    public double MeanDrawMs => _measuredFrames == 0 ? 0 : _drawTicks * 1000.0 / Stopwatch.Frequency / _measuredFrames;

    /// <summary>
    /// Milliseconds of processor time the whole process (every thread, software OpenGL's
    /// included) used per measured frame, up to now: unlike the frame rate, this hardly
    /// changes with how busy the machine is.
    /// </summary>
    public double ProcessCpuMsPerFrame => _measuredFrames == 0 ? 0 : (Environment.CpuUsage.TotalTime - _startCpu).TotalMilliseconds / _measuredFrames;

    public long MaxLogicMicros => _maxLogicTicks * 1_000_000 / Stopwatch.Frequency;

    /// <summary>Bytes the main thread allocated per measured frame, from the end of the warm-up to the last frame.</summary>
    public long AllocatedBytesPerFrame => _measuredFrames == 0 ? 0 : (_lastBytes - _startBytes) / _measuredFrames;

    /// <summary>Collections of a generation since the end of the warm-up (a collection of an older generation counts for the younger ones too).</summary>
    public int Collections(int generation)
    {
        if (_measuredFrames == 0) return 0;
        int start = generation switch { 0 => _startGc0, 1 => _startGc1, _ => _startGc2 };
        return GC.CollectionCount(generation) - start;
    }

    /// <summary>Measured frames per second of real time.</summary>
    public double MeasuredFps =>
        _measuredFrames < 2 || _lastEnd <= _startTimestamp ? 0 : _measuredFrames * (double)Stopwatch.Frequency / (_lastEnd - _startTimestamp);

    /// <summary>
    /// The one-line summary printed at exit. <paramref name="window"/> says whether frames were
    /// shown on screen; a headless run's frames are not paced, so its fps is 0. Parts that other
    /// corners of the game add (the sounds played, say) follow after a comma.
    /// </summary>
    public string Summary(bool window, params string[] extra)
    {
        var inv = CultureInfo.InvariantCulture;
        string line = string.Format(inv,
            "stats: frames {0}, logic median {1} µs, p99 {2} µs, max {3} µs, allocated {4} bytes/frame, gc0 {5}, gc1 {6}, gc2 {7}, fps {8}",
            _measuredFrames, LogicPercentileMicros(0.5), LogicPercentileMicros(0.99), MaxLogicMicros, AllocatedBytesPerFrame,
            Collections(0), Collections(1), Collections(2), window ? MeasuredFps.ToString("0.0", inv) : "0");
        foreach (var e in extra) line += ", " + e;
        return line;
    }
}
