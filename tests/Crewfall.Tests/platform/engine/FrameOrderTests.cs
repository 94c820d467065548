/*
 * Pins down the order of the parts of Scene.Step and the clock it keeps. The first test arranges
 * one event for each part, runs a single step and compares the log, where Note adds the phase the
 * scene was in at that moment. The others step by chosen times and read the scene's time, then the
 * static GameTime, which follows whichever scene is current.
 */
using System.Collections;
using System.Numerics;
using Crewfall.Platform;
using Xunit;
using static Crewfall.Tests.Platform.Engine.EngineFixture;

namespace Crewfall.Tests.Platform.Engine;

public sealed class FrameOrderTests
{
    readonly Scene _scene = NewScene();
    readonly List<string> _log = new();

    void Note(string what) => _log.Add($"{what}@{_scene.Phase}");

    sealed class Clicker : Behaviour
    {
        public Action? WhenStarted, WhenUpdated;
        protected internal override void Start() => WhenStarted?.Invoke();
        protected internal override void Update() => WhenUpdated?.Invoke();
    }

    [Fact]
    public void A_step_runs_its_parts_in_the_promised_order()
    {
        // A button in the middle of the screen, clicked by a press and release before the frame.
        var canvas = new SceneObject("canvas").AddComponent<Canvas>();
        var buttonObj = new SceneObject("button", canvas.Transform);
        buttonObj.AddComponent<Image>();
        var button = buttonObj.AddComponent<Button>();
        button.OnClick.AddListener(() => Note(_scene.Pointer.Released ? "click(released)" : "click"));

        var runner = new SceneObject("runner").AddComponent<Clicker>();
        _scene.Step(0.1f); // runner's first frame is out of the way

        IEnumerator NextFrame()
        {
            yield return null;
            Note("routine");
        }
        IEnumerator EndOfFrame()
        {
            yield return Wait.EndOfFrame;
            Note("end of frame");
        }
        runner.StartRoutine(NextFrame());
        var fresh = new SceneObject("fresh").AddComponent<Clicker>();
        fresh.WhenStarted = () =>
        {
            Note("start");
            // Started in the first-frame part, the routine reaches its wait early enough to resume
            // at the end of this same step.
            runner.StartRoutine(EndOfFrame());
        };
        // Set only after the runner's first step, which therefore logged nothing.
        runner.WhenUpdated = () => Note("update");
        // The state lasts 0.05 seconds, as does the tween below, so both end within the one step
        // of 0.1.
        var animator = new SceneObject("anim").AddComponent(new Animator
        {
            Definition = new AnimationControllerDefinition("Once").State("Once", length: 0.05f, loop: false),
        });
        animator.StateFinished += (_, _) => Note("animator");
        Tweens.Move(new SceneObject("moved").Transform, Vector3.One, 0.05f).OnComplete(() => Note("tween"));
        _scene.Dispatcher.Enqueue(() => Note("dispatcher"));
        // Press and release both come before the step, so the click is handled in its pointer part
        // with Released true.
        _scene.Pointer.DevicePress(new Vector2(270f, 480f));
        _scene.Pointer.DeviceRelease(new Vector2(270f, 480f));

        _scene.Step(0.1f);

        Assert.Equal(new[]
        {
            "click(released)@Pointer",
            "start@FirstFrame",
            "update@Update",
            "routine@Routines",
            "animator@Engine",
            "tween@Tweens",
            "dispatcher@Dispatcher",
            "end of frame@EndOfFrame",
        }, _log);
        Assert.Equal(FramePhase.Idle, _scene.Phase);
    }

    [Fact]
    public void Frame_time_scales_real_time_and_counts_frames()
    {
        var time = _scene.Time;
        _scene.Step(0.5f);
        time.TimeScale = 0.5f;
        _scene.Step(0.25f);
        Assert.Equal(2, time.FrameCount);
        // The scale was 1 for the first step and 0.5 for the second: game time is 0.5 + 0.25 × 0.5
        // = 0.625, real time 0.5 + 0.25 = 0.75.
        Assert.Equal(0.125f, time.DeltaTime);
        Assert.Equal(0.25f, time.UnscaledDeltaTime);
        Assert.Equal(0.625f, time.Time);
        Assert.Equal(0.75f, time.RealTime);

        time.TimeScale = -3f;
        Assert.Equal(0f, time.TimeScale);
        _scene.Step(0.25f);
        // A negative step still counts as a frame, but of zero length; the zero scale holds game
        // time at 0.625 through both steps.
        _scene.Step(-1f);
        Assert.Equal(0.625f, time.Time);
        Assert.Equal(0f, time.UnscaledDeltaTime);
        Assert.Equal(4, time.FrameCount);
    }

    [Fact]
    public void The_static_game_time_reads_the_current_scene()
    {
        _scene.Step(0.5f);
        // Making a scene makes it current, so GameTime reads and sets this one while _scene keeps
        // its scale of 1.
        var other = NewScene();
        other.Step(0.25f);
        other.Step(0.25f);
        Assert.Equal(2, GameTime.FrameCount);
        Assert.Equal(0.5f, GameTime.Time);
        GameTime.TimeScale = 2f;
        Assert.Equal(2f, other.Time.TimeScale);
        Assert.Equal(1f, _scene.Time.TimeScale);

        _scene.Step(0.25f); // stepping a scene makes it current
        Assert.Same(_scene, Scene.Current);
        Assert.Equal(0.75f, GameTime.Time);
        Assert.Equal(0.25f, GameTime.DeltaTime);
    }
}
