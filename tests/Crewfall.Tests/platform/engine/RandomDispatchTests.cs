/*
 * Checks two services of the engine: the seeded random generator and the queue that carries work
 * onto the stepping thread. The random tests compare sequences drawn from equal seeds and count
 * what a range yields. The queue tests enqueue actions or a routine, then call Step, which is what
 * runs them. Making a scene also seeds the static Rand, so a test that draws from Rand must make
 * its scene first.
 */
using System.Collections;
using Crewfall.Platform;
using Xunit;
using static Crewfall.Tests.Platform.Engine.EngineFixture;

namespace Crewfall.Tests.Platform.Engine;

public sealed class RandomDispatchTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        var c = new GameRandom(43);
        // ToArray fixes the numbers. A lazy query would draw new ones from a each time it was
        // compared.
        var seqA = Enumerable.Range(0, 100).Select(_ => a.NextUInt()).ToArray();
        Assert.Equal(seqA, Enumerable.Range(0, 100).Select(_ => b.NextUInt()));
        Assert.NotEqual(seqA, Enumerable.Range(0, 100).Select(_ => c.NextUInt()));

        a.Reseed(42);
        Assert.Equal(seqA[0], a.NextUInt());

        // A scene's seed fixes what the game draws.
        NewScene(seed: 9);
        var first = Enumerable.Range(0, 20).Select(_ => Rand.Range(0, 1000)).ToArray();
        NewScene(seed: 9);
        Assert.Equal(first, Enumerable.Range(0, 20).Select(_ => Rand.Range(0, 1000)));
    }

    /// <summary>
    /// Some generators stay at zero for ever when their state is zero. More than 5 different values
    /// in 10 draws rules out a stuck sequence.
    /// </summary>
    [Fact]
    public void Zero_is_a_seed_like_any_other()
    {
        var random = new GameRandom(0);
        var values = Enumerable.Range(0, 10).Select(_ => random.NextUInt()).ToArray();
        Assert.True(values.Distinct().Count() > 5);
    }

    [Theory]
    [InlineData(0, 3)]
    [InlineData(-5, 5)]
    [InlineData(7, 8)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(int.MaxValue - 2, int.MaxValue)]
    public void Whole_number_ranges_stay_inside_and_reach_every_value_of_a_small_range(int min, int maxExclusive)
    {
        var random = new GameRandom(5);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int v = random.Range(min, maxExclusive);
            // maxExclusive - 1 cannot overflow here, since each case has min below maxExclusive.
            Assert.InRange(v, min, maxExclusive - 1);
            seen.Add(v);
        }
        // The widest case spans 4294967295 values, which overflows an int, so the size is worked
        // out as a long and that case skips the count. The small ranges hold 3, 10, 1 and 2
        // values, which 2000 draws must all reach.
        if ((long)maxExclusive - min <= 16) Assert.Equal((int)((long)maxExclusive - min), seen.Count);
    }

    [Fact]
    public void Empty_ranges_give_the_minimum_and_fractions_stay_below_one()
    {
        var random = new GameRandom(5);
        Assert.Equal(4, random.Range(4, 4));
        Assert.Equal(4, random.Range(4, -10));
        double sum = 0;
        for (int i = 0; i < 10000; i++)
        {
            float v = random.Value();
            // 0.99999994 is the largest float below 1, so this bound is the same as "less than
            // one".
            Assert.InRange(v, 0f, 0.99999994f);
            float r = random.Range(2f, 3f);
            // The upper end is let through here, because 2 + 0.99999994 rounds to 3 as a float.
            Assert.InRange(r, 2f, 3f);
            sum += v;
        }
        Assert.InRange(sum / 10000, 0.48, 0.52);
    }

    [Fact]
    public void Work_queued_from_another_thread_runs_on_the_next_step_on_the_stepping_thread()
    {
        var scene = NewScene();
        int stepThread = Environment.CurrentManagedThreadId;
        var ran = new List<string>();
        int actionThread = -1, routineThread = -1;

        IEnumerator Queued()
        {
            routineThread = Environment.CurrentManagedThreadId;
            ran.Add($"routine@{scene.Time.FrameCount}:{scene.Phase}");
            yield return null;
            ran.Add($"routine again@{scene.Time.FrameCount}");
        }

        var worker = new Thread(() =>
        {
            MainThread.Enqueue(() =>
            {
                actionThread = Environment.CurrentManagedThreadId;
                ran.Add($"action@{scene.Time.FrameCount}:{scene.Phase}");
            });
            scene.Dispatcher.Enqueue(Queued);
        });
        worker.Start();
        // Joining first makes sure that both items are queued before the counts are read, and that
        // an item run on the worker by mistake would already show in ran.
        worker.Join();
        Assert.Equal(2, scene.Dispatcher.Pending);
        Assert.Empty(ran);

        scene.Step(0.1f);
        Assert.Equal(new[] { "action@1:Dispatcher", "routine@1:Dispatcher" }, ran);
        Assert.Equal(stepThread, actionThread);
        Assert.Equal(stepThread, routineThread);
        // The routine still has a step to go, but it no longer counts as pending: once started it
        // is resumed like other routines, in frame 2.
        Assert.Equal(0, scene.Dispatcher.Pending);
        scene.Step(0.1f);
        Assert.Equal("routine again@2", ran[^1]);
    }

    [Fact]
    public void A_failing_queued_action_does_not_hold_back_the_rest()
    {
        var scene = NewScene();
        // With rethrowing off, the error goes to the log and the step carries on to the second
        // action.
        scene.RethrowErrors = false;
        var sink = new MemoryLogSink();
        PlatformLog.AddSink(sink);
        try
        {
            bool second = false;
            scene.Dispatcher.Enqueue(() => throw new InvalidOperationException("queued boom"));
            scene.Dispatcher.Enqueue(() => second = true);
            scene.Step(0.1f);
            Assert.True(second);
            Assert.Contains(sink.Lines, l => l.Message.Contains("queued boom"));
        }
        finally
        {
            PlatformLog.RemoveSink(sink);
        }
    }
}
