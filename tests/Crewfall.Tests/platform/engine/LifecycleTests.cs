/*
 * Pins down when a behaviour gets its Awake, OnEnable, Start, Update and OnDisable calls, and in
 * what order. Each test builds objects in a scene, steps it by hand and compares one shared list
 * of "label.Call" entries that the probes write. The list is exact, so an extra or missing call
 * fails a test as surely as a wrong order. Tests about later frames take a first step and clear
 * the list, which gets the Awake, OnEnable and Start entries out of the way. The test runner makes
 * a new instance for each test, so scene and list start fresh.
 */
using Crewfall.Platform;
using Xunit;
using static Crewfall.Tests.Platform.Engine.EngineFixture;

namespace Crewfall.Tests.Platform.Engine;

public sealed class LifecycleTests
{
    /// <summary>
    /// The tests make objects without naming a scene, yet this one steps them, so it has to exist
    /// before the first SceneObject is made.
    /// </summary>
    readonly Scene _scene = NewScene();
    readonly List<string> _log = new();

    /// <summary>
    /// Probes of one test share the list, so it also shows the order between behaviours. Enabled is
    /// set before AddComponent, so a probe asked for as disabled is already off when it is added
    /// and gets no OnEnable.
    /// </summary>
    Probe Add(SceneObject obj, string label, bool enabled = true) =>
        obj.AddComponent(new Probe { Log = _log, Label = label, Enabled = enabled });

    [Fact]
    public void Outside_a_build_a_behaviour_wakes_and_enables_as_it_is_added_and_starts_on_the_next_step()
    {
        var obj = new SceneObject("a");
        var probe = Add(obj, "a");
        Assert.Equal(new[] { "a.Awake", "a.OnEnable" }, _log);

        _scene.Step(0.1f);
        _scene.Step(0.1f);
        Assert.Equal(new[] { "a.Awake", "a.OnEnable", "a.Start", "a.Update", "a.Update" }, _log);
        Assert.True(probe.IsActiveAndEnabled);
    }

    [Fact]
    public void A_build_scope_wakes_everything_first_then_enables_everything()
    {
        Probe? first = null;
        SceneObject? seenByFirst = null;
        using (_scene.Building())
        {
            var a = new SceneObject("a");
            first = Add(a, "a");
            // Object b is made after this probe is added. The lookup finds it because Awake is
            // held back until the outer scope closes; an Awake run inside AddComponent would leave
            // seenByFirst null.
            first.OnAwake = () => seenByFirst = a.Transform.Find("b")?.SceneObject;
            var b = new SceneObject("b", a.Transform);
            Add(b, "b");
            using (_scene.Building()) Add(new SceneObject("c"), "c");
            Assert.Empty(_log); // the inner scope closing wakes nothing yet
        }
        Assert.Equal(new[] { "a.Awake", "b.Awake", "c.Awake", "a.OnEnable", "b.OnEnable", "c.OnEnable" }, _log);
        Assert.NotNull(seenByFirst); // wake calls see what was built after them in the scope
    }

    [Fact]
    public void A_behaviour_built_on_an_inactive_object_waits_until_the_object_is_first_active()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child", parent.Transform);
        var probe = Add(child, "c");
        _scene.Steps(2);
        probe.Enabled = false;
        probe.Enabled = true; // toggled while asleep: no calls
        Assert.Empty(_log);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, _log);
        // Switched off and on before its first frame, the probe gets another OnDisable and
        // OnEnable but no second Awake, and its Start still waits for the step.
        parent.SetActive(false);
        parent.SetActive(true);
        _scene.Step(0.1f);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.OnDisable", "c.OnEnable", "c.Start", "c.Update" }, _log);
        Assert.Equal(1, probe.Updates);
    }

    [Fact]
    public void Update_runs_only_while_active_and_enabled_and_start_runs_once()
    {
        var parent = new SceneObject("parent");
        var obj = new SceneObject("obj", parent.Transform);
        var probe = Add(obj, "p");
        _scene.Step(0.1f);

        // The probe is switched off in two ways, first by its own flag and then through its
        // parent. Both give the same OnDisable and OnEnable pair, the two steps in between add no
        // Update, and Start does not come again.
        probe.Enabled = false;
        _scene.Steps(2);
        probe.Enabled = true;
        _scene.Step(0.1f);
        parent.SetActive(false);
        Assert.False(probe.IsActiveAndEnabled);
        _scene.Steps(2);
        parent.SetActive(true);
        _scene.Step(0.1f);

        Assert.Equal(new[]
        {
            "p.Awake", "p.OnEnable", "p.Start", "p.Update",
            "p.OnDisable", "p.OnEnable", "p.Update",
            "p.OnDisable", "p.OnEnable", "p.Update",
        }, _log);
    }

    [Fact]
    public void A_behaviour_disabled_before_its_first_frame_starts_on_the_step_after_it_is_enabled()
    {
        // Awake depends on the object being active, not on the behaviour being enabled, so this
        // probe wakes at once but gets neither OnEnable nor Start.
        var probe = Add(new SceneObject("p"), "p", enabled: false);
        _scene.Steps(2);
        Assert.Equal(new[] { "p.Awake" }, _log);

        probe.Enabled = true;
        probe.Enabled = false;
        _scene.Step(0.1f); // enabled and disabled again between frames: still no first frame
        probe.Enabled = true;
        _scene.Step(0.1f);
        Assert.Equal(new[] { "p.Awake", "p.OnEnable", "p.OnDisable", "p.OnEnable", "p.Start", "p.Update" }, _log);
    }

    [Fact]
    public void Behaviours_made_during_a_frame_start_on_the_next_frame()
    {
        Probe? late = null;
        var maker = Add(new SceneObject("maker"), "m");
        // The ??= makes the second behaviour in the first frame alone; without it each Update
        // would add another. It wakes and enables inside the running frame, but has no Start or
        // Update there.
        maker.OnUpdate = () => late ??= Add(new SceneObject("late"), "late");
        _scene.Step(0.1f);
        Assert.Equal(new[] { "m.Awake", "m.OnEnable", "m.Start", "m.Update", "late.Awake", "late.OnEnable" }, _log);
        _log.Clear();
        // Starts come before updates: late.Start is logged ahead of m.Update, though the maker is
        // the older behaviour.
        _scene.Step(0.1f);
        Assert.Equal(new[] { "late.Start", "m.Update", "late.Update" }, _log);
    }

    [Fact]
    public void Updates_run_in_the_order_behaviours_were_made()
    {
        var root = new SceneObject("root");
        var second = new SceneObject("second");
        // The object "second" gets probes 1 and 3, with probe 2 on another object between them.
        // The order therefore follows the adding of the behaviours, not the objects they sit on or
        // when those were made.
        Add(second, "1");
        var first = new SceneObject("first", root.Transform);
        Add(first, "2");
        Add(second, "3");
        Add(root, "4");
        second.Transform.SetParent(first.Transform); // the hierarchy does not change the order
        _scene.Step(0.1f);
        _log.Clear();
        _scene.Steps(2);
        Assert.Equal(new[] { "1.Update", "2.Update", "3.Update", "4.Update", "1.Update", "2.Update", "3.Update", "4.Update" }, _log);
    }

    /// <summary>
    /// OnDisable is logged inside the killer's Update, at the moment of the Destroy call. With
    /// killer 0 and victim 1, the log goes from 0.Update to 1.OnDisable and on to 2.Update: the
    /// victim loses its turn and its neighbour keeps its own. With killer 1 and victim 0, the
    /// victim has already had its turn, so all four updates appear.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "0.Update 0.OnDisable 1.Update 2.Update 3.Update")] // the first destroys itself
    [InlineData(1, 0, "0.Update 1.Update 0.OnDisable 2.Update 3.Update")] // the second destroys the first
    [InlineData(0, 1, "0.Update 1.OnDisable 2.Update 3.Update")]          // the first destroys the second
    [InlineData(3, 3, "0.Update 1.Update 2.Update 3.Update 3.OnDisable")] // the last destroys itself
    public void Destroying_objects_during_updates_skips_no_other_behaviour(int killer, int victim, string expected)
    {
        var objects = new SceneObject[4];
        var probes = new Probe[4];
        for (int i = 0; i < 4; i++)
        {
            objects[i] = new SceneObject("o" + i);
            probes[i] = Add(objects[i], i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        _scene.Step(0.1f);
        _log.Clear();
        probes[killer].OnUpdate = () => objects[victim].Destroy();
        _scene.Step(0.1f);

        Assert.Equal(expected.Split(' '), _log);
        Assert.True(objects[victim].IsDestroyed);
        Assert.DoesNotContain(objects[victim], _scene.Objects);

        // A further frame shows that the victim is gone for good and that the other three still
        // update once each, in their old order.
        _log.Clear();
        _scene.Step(0.1f);
        Assert.Equal(Enumerable.Range(0, 4).Where(i => i != victim).Select(i => i + ".Update"), _log);
    }

    [Fact]
    public void Destroy_takes_the_children_along()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent.Transform);
        Add(child, "c");
        parent.Destroy();
        Assert.True(child.IsDestroyed);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable", "c.OnDisable" }, _log);
        Assert.Null(_scene.Find("child"));
        // Three calls are logged by now. A step that still reached the destroyed child would add a
        // Start or an Update and raise the count.
        _scene.Step(0.1f);
        Assert.Equal(3, _log.Count);
    }

    [Fact]
    public void An_effect_played_when_its_object_woke_is_not_replayed_by_a_later_build()
    {
        var obj = new SceneObject("sparks");
        obj.SetActive(false);
        var effect = obj.AddComponent(new ParticleEffect { Duration = 0.5f });
        Assert.False(effect.IsPlaying);
        obj.SetActive(true);
        Assert.True(effect.IsPlaying);
        _scene.Steps(3); // 0.75 s: the burst is over
        Assert.False(effect.IsPlaying);

        // Closing a build scope wakes and enables what was built in it. The finished effect
        // belongs to an older object, so the scope must leave it alone; a pass over the whole
        // scene would start the burst again.
        using (_scene.Building()) new SceneObject("unrelated").AddComponent<Host>();
        Assert.False(effect.IsPlaying);
    }

    [Fact]
    public void Errors_in_game_code_are_logged_and_the_frame_goes_on_unless_asked_to_rethrow()
    {
        var sink = new MemoryLogSink();
        PlatformLog.AddSink(sink);
        try
        {
            var bad = Add(new SceneObject("bad"), "bad");
            bad.OnUpdate = () => throw new InvalidOperationException("boom");
            var good = Add(new SceneObject("good"), "good");
            // With rethrowing off, the error from "bad" is logged with the object's name, and
            // "good", which was added later and so runs after it, still gets its update.
            _scene.RethrowErrors = false;
            _scene.Step(0.1f);
            Assert.Equal(1, good.Updates);
            Assert.Contains(sink.Lines, l => l.Message.Contains("boom") && l.Message.Contains("bad"));

            _scene.RethrowErrors = true;
            Assert.Throws<InvalidOperationException>(() => _scene.Step(0.1f));
        }
        finally
        {
            // The sink was added through the static PlatformLog, not to something owned by this
            // test, so it is taken off even when an assertion fails.
            PlatformLog.RemoveSink(sink);
        }
    }
}
