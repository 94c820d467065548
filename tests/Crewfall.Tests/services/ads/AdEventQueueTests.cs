using Crewfall.Platform.Offline;
using Xunit;

namespace Crewfall.Tests.Services.Ads;

/// <summary>
/// The frame clock's worker may be woken ahead of the frame that makes an event due (it stands by):
/// events still run only inside the advance that makes them due, on the worker, and the advance
/// returns once they have run.
/// </summary>
public sealed class AdEventQueueTests
{
    const double Step = 1.0 / 60.0;

    // A bound on waiting for the worker, not a speed goal: it is idle within microseconds.
    static readonly TimeSpan Limit = TimeSpan.FromSeconds(20);

    [Theory]
    [InlineData(0.0)]
    [InlineData(1e-6)]
    [InlineData(Step * 0.5)]
    [InlineData(Step * 3)]
    [InlineData(Step * 3 + 1e-6)]
    public void AnEventRunsInTheAdvanceThatMakesItDue(double delay)
    {
        using var queue = new AdEventQueue(AdClock.Frames);
        int mainThread = Environment.CurrentManagedThreadId;
        int ranAt = -1, ranOn = 0;
        int advance = 0;
        queue.Schedule(delay, () =>
        {
            ranAt = Volatile.Read(ref advance);
            ranOn = Environment.CurrentManagedThreadId;
        });
        int due = delay <= 0 ? 1 : (int)Math.Ceiling(delay / Step - 1e-9);
        for (advance = 1; advance <= due + 3; advance++)
        {
            // A worker standing by has had its look: had it run the event early, it would show now.
            Assert.True(queue.WaitIdle(Limit));
            Assert.Equal(advance <= due ? -1 : due, Volatile.Read(ref ranAt));
            queue.Advance(Step);
            Assert.Equal(advance < due ? -1 : due, Volatile.Read(ref ranAt));
        }
        Assert.NotEqual(mainThread, ranOn);
    }

    [Fact]
    public void WhatIsScheduledBetweenFramesWaitsForTheNextAdvanceWhileAWorkerStandsBy()
    {
        using var queue = new AdEventQueue(AdClock.Frames);
        int first = 0, second = 0;
        queue.Schedule(Step * 1.5, () => Interlocked.Increment(ref first));
        // The first event comes due within the next step: a worker stands by from here on.
        queue.Advance(Step);
        // Due at once, but only the next advance may run it.
        queue.Schedule(0, () => Interlocked.Increment(ref second));
        Assert.True(queue.WaitIdle(Limit));
        Assert.Equal(0, Volatile.Read(ref first));
        Assert.Equal(0, Volatile.Read(ref second));
        queue.Advance(Step);
        Assert.Equal(1, Volatile.Read(ref first));
        Assert.Equal(1, Volatile.Read(ref second));
    }

    [Fact]
    public void TheWorkerStandingByAfterAnEventRunsTheNextOnesOnlyInTheirOwnAdvances()
    {
        using var queue = new AdEventQueue(AdClock.Frames);
        int advance = 0;
        int a = -1, b = -1, c = -1;
        queue.Schedule(0, () => a = Volatile.Read(ref advance));
        advance = 1;
        queue.Advance(Step);
        Assert.Equal(1, Volatile.Read(ref a));

        // The worker that ran it stays standing by: what the player does next (due in the next
        // frame) and what comes two frames later still wait for their own advances.
        queue.Schedule(0, () => b = Volatile.Read(ref advance));
        queue.Schedule(Step * 2, () => c = Volatile.Read(ref advance));
        for (advance = 2; advance <= 5; advance++)
        {
            Assert.True(queue.WaitIdle(Limit));
            Assert.Equal(advance > 2 ? 2 : -1, Volatile.Read(ref b));
            Assert.Equal(advance > 3 ? 3 : -1, Volatile.Read(ref c));
            queue.Advance(Step);
        }
        Assert.Equal(2, b);
        Assert.Equal(3, c);
    }

    [Fact]
    public void AWorkerStandingByForAFrameThatNeverComesLetsTheQueueBeDisposed()
    {
        var queue = new AdEventQueue(AdClock.Frames);
        int ran = 0;
        queue.Schedule(Step * 1.5, () => Interlocked.Increment(ref ran));
        queue.Advance(Step);
        queue.Dispose();
        Assert.True(queue.WaitIdle(Limit));
        Assert.Equal(0, Volatile.Read(ref ran));
        Assert.Equal(0, queue.Pending);
    }

    [Fact]
    public void OnTheWallClockWaitIdleReturnsOnceWhatCameDueAndWhatThatScheduledForNowHaveRun()
    {
        using var queue = new AdEventQueue(AdClock.Wall);
        int first = 0, second = 0, later = 0;
        queue.Schedule(3600, () => Interlocked.Increment(ref later));
        queue.Schedule(0, () =>
        {
            queue.Schedule(0, () => Interlocked.Increment(ref second));
            Thread.SpinWait(100_000);
            Interlocked.Increment(ref first);
        });
        Assert.True(queue.WaitIdle(Limit));
        Assert.Equal((1, 1), (Volatile.Read(ref first), Volatile.Read(ref second)));
        // What is not due yet is not waited for.
        Assert.Equal(0, Volatile.Read(ref later));
        Assert.Equal(1, queue.Pending);
    }

    [Fact]
    public void WaitIdleIsRefusedOnTheWorkerItWouldWaitFor()
    {
        using var queue = new AdEventQueue(AdClock.Frames);
        Exception? refused = null;
        queue.Schedule(0, () => refused = Record.Exception(() => queue.WaitIdle(Limit)));
        queue.Advance(Step);
        Assert.IsType<InvalidOperationException>(refused);
    }
}
