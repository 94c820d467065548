/*
 * Feeds FrameStats made-up frames with known times and byte counts, and checks the figures and
 * summary text it derives from them. Time and allocated bytes are passed to Record as running
 * totals, while the logic time belongs to the single frame.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using Crewfall.Platform.Diagnostics;
using Xunit;

namespace Crewfall.Tests.Platform.Diagnostics;

public sealed class FrameStatsTests
{
    static long Micros(double us) => (long)(us * Stopwatch.Frequency / 1_000_000);

    [Fact]
    public void SummaryLeavesOutTheWarmUpAndReadsTheMeasuredFrames()
    {
        var stats = new FrameStats(warmUpFrames: 3);
        long t = 0, bytes = 1000;
        // Slow, allocating warm-up frames must not show.
        for (int i = 0; i < 3; i++)
        {
            t += Micros(16_667);
            bytes += 50_000;
            stats.Record(Micros(9_000), 0, t, bytes);
        }
        // Then 200 frames with logic of 1..200 µs (shuffled), 64 bytes each, 1/60 s apart.
        for (int i = 0; i < 200; i++)
        {
            t += Micros(1_000_000 / 60.0);
            bytes += 64;
            // 37 shares no factor with 200, so i * 37 % 200 takes each value from 0 to 199 once.
            // The extra half microsecond keeps the truncation to ticks from dropping a frame to
            // the number below: i = 1 gives 38.5, read as 38.
            stats.Record(Micros((i * 37 % 200) + 1 + 0.5), Micros(500), t, bytes);
        }

        Assert.Equal(203, stats.Frames);
        Assert.Equal(200, stats.MeasuredFrames);
        // With one frame at each of 1 to 200 µs, the median is the 100th and the 99th percentile
        // the 198th.
        Assert.Equal(100, stats.LogicPercentileMicros(0.5));
        Assert.Equal(198, stats.LogicPercentileMicros(0.99));
        Assert.Equal(200, stats.MaxLogicMicros);
        Assert.Equal(64, stats.AllocatedBytesPerFrame);
        Assert.Equal(60.0, stats.MeasuredFps, 1);

        string window = stats.Summary(window: true);
        // Collections happen when the runtime decides, so their counts may be any number.
        Assert.Matches(@"^stats: frames 200, logic median 100 µs, p99 198 µs, max 200 µs, allocated 64 bytes/frame, gc0 \d+, gc1 \d+, gc2 \d+, fps 60\.0$", window);
        Assert.EndsWith(", fps 0", stats.Summary(window: false), StringComparison.Ordinal);
        Assert.EndsWith(", fps 60.0, sounds 4", stats.Summary(window: true, "sounds 4"), StringComparison.Ordinal);
    }

    [Fact]
    public void ALogicFrameLongerThanTheHistogramStillCountsAsTheMaximum()
    {
        var stats = new FrameStats(warmUpFrames: 0);
        stats.Record(Micros(20), 0, 1, 0);
        stats.Record(Micros(250_000), 0, 2, 0);
        Assert.Equal(250_000, stats.MaxLogicMicros);
        // Of two frames the 99th percentile is the longer, which must report its real length and
        // not the histogram's end.
        Assert.Equal(250_000, stats.LogicPercentileMicros(0.99));
        Assert.Equal(20, stats.LogicPercentileMicros(0.5));
    }

    [Fact]
    public void NothingMeasuredGivesZeroes()
    {
        var stats = new FrameStats();
        // The default warm-up swallows this one frame, leaving nothing to divide by.
        stats.Record(Micros(50), 0, 1, 0);
        Assert.Matches(new Regex("^stats: frames 0, logic median 0 µs, p99 0 µs, max 0 µs, allocated 0 bytes/frame, gc0 0, gc1 0, gc2 0, fps 0\\.0$"), stats.Summary(window: true));
    }
}
