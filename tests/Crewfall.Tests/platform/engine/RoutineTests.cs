/*
 * Checks when routines run, wait, stop and fail, by stepping a scene by hand and comparing a list
 * of entries. Most entries carry the frame number, as in "r@1", so the list shows both the order
 * of events and the frame they fell in. The iterators declared first are shared between tests; the
 * local ones serve a single case. Routines belong to the behaviour that starts them, here mostly
 * _host, and stopping, naming and deactivating all go through that owner.
 */
using System.Collections;
using Crewfall.Platform;
using Xunit;
using static Crewfall.Tests.Platform.Engine.EngineFixture;

namespace Crewfall.Tests.Platform.Engine;

public sealed class RoutineTests
{
    readonly Scene _scene = NewScene();
    readonly List<string> _log = new();
    readonly Host _host;

    /// <summary>
    /// Field initializers run before the constructor body, so the scene already exists when the
    /// host object is made.
    /// </summary>
    public RoutineTests() => _host = new SceneObject("host").AddComponent<Host>();

    string Stamp(string what) => $"{what}@{_scene.Time.FrameCount}";

    /// <summary>
    /// Waits count times and then ends, so a routine started in frame 0 with count 2 logs in frames
    /// 0 and 1 and is done in frame 2.
    /// </summary>
    IEnumerator Frames(string name, int count)
    {
        for (int i = 0; i < count; i++)
        {
            _log.Add(Stamp(name));
            yield return null;
        }
        _log.Add(Stamp(name + " done"));
    }

    /// <summary>
    /// Has no end of its own, so it must be stopped from outside. The finally block runs when the
    /// enumerator is disposed, which lets the tests see that stopping a routine cleans it up and
    /// does not merely drop it.
    /// </summary>
    IEnumerator Forever(string name)
    {
        try
        {
            while (true)
            {
                _log.Add(Stamp(name));
                yield return null;
            }
        }
        finally
        {
            _log.Add(name + " cleaned up");
        }
    }

    [Fact]
    public void A_routine_runs_at_once_to_its_first_wait_then_once_a_frame()
    {
        var routine = _host.StartRoutine(Frames("r", 2));
        Assert.Equal(new[] { "r@0" }, _log);
        Assert.False(routine.IsDone);
        _scene.Steps(3);
        Assert.Equal(new[] { "r@0", "r@1", "r done@2" }, _log);
        Assert.True(routine.IsDone);
        Assert.Equal(0, _scene.Routines.Count);
    }

    /// <summary>
    /// Yields the very same wait object each time, so a wait that kept its progress in itself would
    /// fail on the second round.
    /// </summary>
    IEnumerator Seconds(object wait, int times)
    {
        for (int i = 0; i < times; i++)
        {
            yield return wait;
            _log.Add($"{_scene.Time.Time:0.00}");
        }
    }

    [Fact]
    public void Seconds_waits_count_game_time_and_one_cached_wait_can_be_yielded_again_and_again()
    {
        var cached = new WaitSeconds(0.5f);
        _host.StartRoutine(Seconds(cached, 3));
        // Steps advances 0.25 s a frame. Three frames reach 0.75 s: the first wait ended at 0.50
        // and the second is half done. The ten frames at time scale 0 add nothing, and five more
        // reach 2.00 s, passing 1.00 and 1.50.
        _scene.Steps(3);
        _scene.Time.TimeScale = 0f;
        _scene.Steps(10); // paused: the wait holds
        _scene.Time.TimeScale = 1f;
        _scene.Steps(5);
        Assert.Equal(new[] { "0.50", "1.00", "1.50" }, _log);
    }

    [Fact]
    public void Wait_seconds_helper_waits_the_same_way()
    {
        _host.StartRoutine(Seconds(Wait.Seconds(0.75f), 2));
        _scene.Steps(8);
        Assert.Equal(new[] { "0.75", "1.50" }, _log);
    }

    [Fact]
    public void End_of_frame_waits_resume_at_the_end_of_the_same_frame_once_a_frame()
    {
        IEnumerator EveryEnd()
        {
            while (true)
            {
                yield return Wait.EndOfFrame;
                _log.Add($"{Stamp("end")}:{_scene.Phase}");
            }
        }
        var driver = new SceneObject("driver").AddComponent(new Probe { Log = _log, Label = "d" });
        _scene.Step(0.1f);
        _log.Clear();
        // The routine is started from inside an Update, in frame 2 alone. Its first wait must
        // still end in that same frame, and later ones once a frame, not again and again within
        // one.
        driver.OnUpdate = () =>
        {
            if (_scene.Time.FrameCount == 2) driver.StartRoutine(EveryEnd());
        };
        _scene.Steps(3);
        Assert.Equal(new[] { "d.Update", "end@2:EndOfFrame", "d.Update", "end@3:EndOfFrame", "d.Update", "end@4:EndOfFrame" }, _log);
    }

    [Fact]
    public void Yielding_a_routine_or_an_enumerator_waits_for_it_and_the_inner_one_starts_at_once()
    {
        IEnumerator Outer()
        {
            _log.Add(Stamp("outer"));
            yield return Frames("nested", 2);
            _log.Add(Stamp("after nested"));
            var started = _host.StartRoutine(Frames("started", 1));
            _log.Add(Stamp("started returned"));
            yield return started;
            _log.Add(Stamp("after started"));
        }
        var outer = _host.StartRoutine(Outer());
        Assert.Equal(new[] { "outer@0", "nested@0" }, _log);
        _scene.Steps(8);
        Assert.True(outer.IsDone);

        // Reads the frame number out of the one entry for this name. The "@" in the prefix keeps
        // "started" from also matching "started done" or "started returned", and Single fails if
        // an entry is missing or doubled.
        int Frame(string what) => int.Parse(_log.Single(l => l.StartsWith(what + "@", StringComparison.Ordinal)).Split('@')[1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(Frame("after nested") >= Frame("nested done"));
        Assert.Equal(Frame("after nested"), Frame("started"));
        Assert.Equal(Frame("after nested"), Frame("started returned"));
        Assert.True(Frame("after started") >= Frame("started done"));
        // The two entries stand side by side: the inner routine ran to its first wait inside
        // StartRoutine, before the caller went on.
        Assert.Equal(_log.IndexOf(_log.Single(l => l.StartsWith("started@", StringComparison.Ordinal))) + 1, _log.FindIndex(l => l.StartsWith("started returned", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_nested_routine_that_ends_without_waiting_goes_on_to_the_callers_next_wait_and_no_further()
    {
        IEnumerator Done()
        {
            _log.Add(Stamp("inner"));
            yield break;
        }
        IEnumerator Inner()
        {
            yield return Done();
            _log.Add(Stamp("middle"));
        }
        IEnumerator Outer()
        {
            yield return Inner();
            _log.Add(Stamp("after inner"));
            yield return new WaitSeconds(1f);
            _log.Add(Stamp("after wait"));
        }
        // Done ends without waiting, so control passes through Inner and back into Outer within
        // the same call, up to the one-second wait. The first frame of 0.25 s must add nothing;
        // after four more, 1.25 s have passed and the last entry is there.
        _host.StartRoutine(Outer());
        Assert.Equal(new[] { "inner@0", "middle@0", "after inner@0" }, _log);
        _scene.Steps(1);
        Assert.Equal(3, _log.Count);
        _scene.Steps(4);
        Assert.Equal("after wait", _log[^1].Split('@')[0]);
        Assert.Equal(4, _log.Count);
    }

    [Fact]
    public void Stopping_by_reference_by_name_or_all_at_once()
    {
        var byRef = _host.StartRoutine(Forever("ref"));
        _host.StartRoutine("walk", Forever("walk"));
        _host.StartRoutine("talk", Forever("talk"));
        var other = new SceneObject("other").AddComponent<Host>();
        // A name belongs to its owner: both hosts have a routine called "walk", and stopping it on
        // one leaves the other's running.
        other.StartRoutine("walk", Forever("other walk"));
        _scene.Step(0.1f);
        _log.Clear();

        _host.StopRoutine(byRef);
        Assert.True(byRef.IsDone);
        other.StopRoutine(byRef); // not its routine: nothing happens
        _host.StopRoutine("walk");
        Assert.False(_host.IsRoutineRunning("walk"));
        Assert.True(_host.IsRoutineRunning("talk"));
        Assert.True(other.IsRoutineRunning("walk"));
        _scene.Step(0.1f);
        Assert.Equal(new[] { "ref cleaned up", "walk cleaned up", "talk@2", "other walk@2" }, _log);

        _log.Clear();
        _host.StopAllRoutines();
        _scene.Step(0.1f);
        Assert.Equal(new[] { "talk cleaned up", "other walk@3" }, _log);
    }

    [Fact]
    public void Deactivating_the_object_stops_its_routines_but_disabling_the_behaviour_does_not()
    {
        var parent = new SceneObject("parent");
        var owner = new SceneObject("owner", parent.Transform).AddComponent<Host>();
        var routine = owner.StartRoutine(Forever("r"));
        // The routine keeps running while its behaviour is disabled, which is why "r@1" is logged
        // in the next frame.
        owner.Enabled = false;
        _scene.Step(0.1f);
        Assert.Equal(new[] { "r@0", "r@1" }, _log);

        parent.SetActive(false);
        Assert.True(routine.IsDone);
        parent.SetActive(true);
        owner.Enabled = true;
        // Making the object active again does not bring the stopped routine back, so the list ends
        // with the clean-up entry.
        _scene.Steps(2);
        Assert.Equal(new[] { "r@0", "r@1", "r cleaned up" }, _log);

        parent.SetActive(false);
        // Started on an inactive object, the routine comes back already done and its body does not
        // run even to the first wait, so the count stays at 3.
        var never = owner.StartRoutine(Frames("never", 1));
        Assert.True(never.IsDone);
        Assert.Equal(3, _log.Count);
    }

    [Fact]
    public void A_routine_can_stop_itself_or_its_owners_other_routines_from_inside()
    {
        Routine? self = null;
        IEnumerator StopsItself()
        {
            // This wait is needed: a routine runs at once inside StartRoutine, and self is
            // assigned only after that call returns.
            yield return null;
            // Stopping does not cut off code that is already running. The body goes on to its next
            // yield, so "after stop" is logged, and it is not resumed from there.
            _host.StopRoutine(self);
            _log.Add("after stop");
            yield return null;
            _log.Add("never");
        }
        IEnumerator StopsAll()
        {
            yield return null;
            yield return null;
            _host.StopAllRoutines();
            yield return null;
            _log.Add("never either");
        }
        self = _host.StartRoutine(StopsItself());
        _host.StartRoutine("sibling", Forever("sibling"));
        var all = _host.StartRoutine(StopsAll());
        // In frame 1 StopsItself, started first, logs before the sibling. In frame 2 the sibling
        // logs before StopsAll resumes for the second time and stops it, so its clean-up is the
        // fifth and last entry.
        _scene.Steps(5);
        Assert.True(self.IsDone);
        Assert.True(all.IsDone);
        Assert.Equal(new[] { "sibling@0", "after stop", "sibling@1", "sibling@2", "sibling cleaned up" }, _log);

        IEnumerator DeactivatesOwner()
        {
            yield return null;
            _host.SceneObject.SetActive(false);
            yield return null;
            _log.Add("never again");
        }
        _host.StartRoutine(DeactivatesOwner());
        _scene.Steps(3);
        // The owner went inactive in the middle of the routine, so "never again" is not logged and
        // the count stays at 5.
        Assert.Equal(5, _log.Count);
        Assert.Equal(0, _scene.Routines.Count);
    }

    [Fact]
    public void A_routine_that_throws_ends_and_the_others_go_on()
    {
        IEnumerator Throws()
        {
            yield return null;
            throw new InvalidOperationException("routine boom");
        }
        var sink = new MemoryLogSink();
        PlatformLog.AddSink(sink);
        try
        {
            _scene.RethrowErrors = false;
            var bad = _host.StartRoutine(Throws());
            _host.StartRoutine(Frames("good", 3));
            _scene.Steps(3);
            Assert.True(bad.IsDone);
            Assert.Equal(new[] { "good@0", "good@1", "good@2", "good done@3" }, _log);
            Assert.Contains(sink.Lines, l => l.Message.Contains("routine boom") && l.Message.Contains("host"));

            _scene.RethrowErrors = true;
            _host.StartRoutine(Throws());
            // The error reaches the caller wrapped: the exception thrown by Step carries the
            // routine's own one as its inner exception.
            var e = Assert.Throws<InvalidOperationException>(() => _scene.Step(0.1f));
            Assert.Equal("routine boom", e.InnerException?.Message);
        }
        finally
        {
            PlatformLog.RemoveSink(sink);
        }
    }
}
