/*
 * Checks routines that are kept as objects and started again, instead of being made anew as
 * iterators are. Counter and Ticker each have a method that resets their state and returns the
 * object, so the reset and the start fit in one call. StartRoutine runs the first MoveNext at once
 * and scene steps run the rest. The tests read turn order and frame numbers from _log, and compare
 * the thread's allocated bytes before and after for the allocation rules.
 */
using Crewfall.Platform;
using Xunit;
using static Crewfall.Tests.Platform.Engine.EngineFixture;

namespace Crewfall.Tests.Platform.Engine;

public sealed class ReusableRoutineTests
{
    readonly Scene _scene = NewScene();
    readonly List<string> _log = new();
    readonly Host _host;

    /// <summary>
    /// Field initialisers run before the constructor body, so the scene already exists when the
    /// host object is made.
    /// </summary>
    public ReusableRoutineTests() => _host = new SceneObject("host").AddComponent<Host>();

    /// <summary>Counts a number of frames, logging each step with its frame.</summary>
    sealed class Counter(string name, List<string> log, Scene scene) : ReusableRoutine
    {
        int _left;

        public Counter For(int frames)
        {
            _left = frames;
            return this;
        }

        /// <summary>
        /// Logs once more than the count given to For: with For(1) the first call logs and takes
        /// _left from 1 to 0, the second logs and returns false. A null Current means waiting one
        /// frame.
        /// </summary>
        public override bool MoveNext()
        {
            log.Add($"{name}@{scene.Time.FrameCount}");
            if (_left-- <= 0) return false;
            Current = null;
            return true;
        }
    }

    System.Collections.IEnumerator Frames(string name, int count)
    {
        for (int i = 0; i < count; i++)
        {
            _log.Add($"{name}@{_scene.Time.FrameCount}");
            yield return null;
        }
        _log.Add($"{name}@{_scene.Time.FrameCount}");
    }

    [Fact]
    public void A_kept_routine_started_again_runs_as_a_fresh_one_and_takes_its_turn_at_the_end()
    {
        var kept = new Counter("kept", _log, _scene);
        _host.StartRoutine(kept.For(1));
        _scene.Steps(1);
        // The kept one ended in frame 1; started again in frame 2 it comes after "other", started before it.
        _host.StartRoutine(Frames("other", 2));
        _host.StartRoutine(kept.For(2));
        _scene.Steps(3);
        // Both starts happen after step 1 and before step 2, so their first entries carry frame 1.
        // Kept then runs after other in frames 2 and 3, having lost its earlier place.
        Assert.Equal(new[] { "kept@0", "kept@1", "other@1", "kept@1", "other@2", "kept@2", "other@3", "kept@3" }, _log);
        Assert.Equal(0, _scene.Routines.Count);
    }

    [Fact]
    public void A_kept_routine_stopped_and_started_again_in_one_frame_runs_once_a_frame_after_those_started_before()
    {
        var kept = new Counter("kept", _log, _scene);
        var first = _host.StartRoutine(kept.For(5));
        _host.StartRoutine(Frames("other", 1));
        _host.StopRoutine(first);
        _host.StartRoutine(kept.For(1));
        _scene.Steps(2);
        // One kept entry in frame 1 shows that the stopped run has left no second turn behind.
        // Kept comes after other because its new start was later.
        Assert.Equal(new[] { "kept@0", "other@0", "kept@0", "other@1", "kept@1" }, _log);
    }

    [Fact]
    public void Starting_a_kept_routine_that_still_runs_is_refused()
    {
        var kept = new Counter("kept", _log, _scene);
        _host.StartRoutine(kept.For(5));
        // The refusal comes from StartRoutine. For(5) is evaluated before it and has already reset
        // the count of the running routine.
        Assert.Throws<InvalidOperationException>(() => _host.StartRoutine(kept.For(5)));
    }

    [Fact]
    public void A_kept_routine_waited_for_from_an_iterator_runs_nested_and_the_caller_goes_on_when_it_ends()
    {
        var kept = new Counter("kept", _log, _scene);
        System.Collections.IEnumerator Caller()
        {
            yield return kept.For(1);
            _log.Add($"caller@{_scene.Time.FrameCount}");
        }
        _host.StartRoutine(Caller());
        _scene.Steps(2);
        Assert.Equal(new[] { "kept@0", "kept@1", "caller@1" }, _log);
    }

    /// <summary>Waits one frame, then one frame's end.</summary>
    sealed class Ticker : ReusableRoutine
    {
        int _step;

        public Ticker Again()
        {
            _step = 0;
            return this;
        }

        /// <summary>
        /// The calls give null, then the end of the frame, then false: _step goes 0, 1, 2 and only
        /// the third call fails the test below 2.
        /// </summary>
        public override bool MoveNext()
        {
            Current = _step == 0 ? null : Wait.EndOfFrame;
            return _step++ < 2;
        }
    }

    [Fact]
    public void Starting_a_kept_routine_again_allocates_nothing()
    {
        var ticker = new Ticker();
        // These rounds let one-time costs, such as lists growing to size, happen before the
        // measurement.
        for (int i = 0; i < 3; i++)
        {
            _host.StartRoutine(ticker.Again());
            _scene.Steps(3);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            _host.StartRoutine(ticker.Again());
            _scene.Steps(1);
            // Ends whatever is still running, since starting a running routine again would throw.
            _host.StopAllRoutines();
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(0, _scene.Routines.Count);
    }

    [Fact]
    public void The_first_start_of_a_kept_routine_allocates_nothing_and_a_second_behaviour_gets_its_own_run()
    {
        var warm = new Ticker();
        _host.StartRoutine(warm.Again());
        _scene.Steps(3);

        // The object is made before the first reading, so the zero covers its first start but not
        // its construction. The warm ticker has already paid the costs shared by all starts.
        var ticker = new Ticker();
        Assert.False(ticker.IsRunning);
        long before = GC.GetAllocatedBytesForCurrentThread();
        var first = _host.StartRoutine(ticker.Again());
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Same(_host, first.Owner);
        Assert.True(ticker.IsRunning);
        _scene.Steps(3);
        Assert.True(first.IsDone);

        // Started next by another behaviour, it runs as that one's routine.
        var other = new SceneObject("other").AddComponent<Host>();
        var second = other.StartRoutine(ticker.Again());
        Assert.Same(other, second.Owner);
        Assert.Equal(1, _scene.Routines.CountOwnedBy(other));
        Assert.Equal(0, _scene.Routines.CountOwnedBy(_host));
        _scene.Steps(3);
        Assert.Equal(0, _scene.Routines.Count);
    }
}
