using Crewfall.Desktop;
using Xunit;

namespace Crewfall.Tests.Desktop;

public sealed class FramePacerTests
{
    // Milliseconds as ticks, 60 frames a second: a period of 16 ms (integer ticks).
    const long PerSecond = 960;

    /// <summary>Frame lengths in ticks one after another, and the wait expected after each, in ticks.</summary>
    [Theory]
    // The first frame starts the beat; the ones after it are due a period apart.
    [InlineData(new long[] { 10, 10, 10 }, new long[] { 0, 6, 6 })]          // quick frames: the rest of each period
    [InlineData(new long[] { 10, 20, 10 }, new long[] { 0, 0, 2 })]          // a late frame is made up after the next one
    [InlineData(new long[] { 10, 40, 10, 10 }, new long[] { 0, 0, 6, 6 })]   // more than a period behind: the beat starts again
    [InlineData(new long[] { 16, 16, 16 }, new long[] { 0, 0, 0 })]          // exactly a period: no wait, no drift
    public void Waits_keep_the_beat(long[] frames, long[] waits)
    {
        var pacer = new FramePacer(PerSecond);
        long now = 1000;
        for (int i = 0; i < frames.Length; i++)
        {
            now += frames[i];
            double wait = pacer.FrameEnded(now, 60);
            Assert.Equal(waits[i], Math.Round(wait * PerSecond));
            now += (long)Math.Round(wait * PerSecond);
        }
    }
}
