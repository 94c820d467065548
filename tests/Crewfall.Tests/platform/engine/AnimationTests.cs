/*
 * Runs animators and skeleton graphics through a scene frame by frame and checks their state,
 * time, triggers, bools and end-of-state events. Tests usually build an animator with Make, give
 * it orders such as Play or SetTrigger, then advance the scene with Step or Steps and read the
 * result. Steps uses 0.25 s frames unless told otherwise, so expected times are multiples of that,
 * scaled by Speed. xUnit makes a new instance of the class for each test, so the scene and its
 * frame count start afresh.
 */
using Crewfall.Platform;
using Xunit;
using static Crewfall.Tests.Platform.Engine.EngineFixture;

namespace Crewfall.Tests.Platform.Engine;

public sealed class AnimationTests
{
    readonly Scene _scene = NewScene();

    /// <summary>
    /// Walk keeps the default looping, while Die and Hit are one-shots. Die names no next state and
    /// so holds at its end, whereas Hit goes back to Idle. The lengths are picked against 0.25 s
    /// frames: Die ends on its fourth frame and Hit on its second.
    /// </summary>
    static AnimationControllerDefinition Crewmate() =>
        new AnimationControllerDefinition("Idle")
            .State("Idle")
            .State("Walk", length: 0.8f)
            .State("Die", length: 1f, loop: false)
            .State("Hit", length: 0.5f, loop: false, next: "Idle")
            .Trigger("Kill", "Die")
            .Trigger("Hurt", "Hit");

    /// <summary>
    /// The build scope closes as the method returns, so the animator has already woken with its
    /// definition when the caller gets it, and State can be read without a step.
    /// </summary>
    Animator Make(AnimationControllerDefinition? definition = null)
    {
        using (_scene.Building())
            return new SceneObject("crewmate").AddComponent(new Animator { Definition = definition ?? Crewmate() });
    }

    [Fact]
    public void Play_switches_state_and_time_runs_with_speed_while_enabled()
    {
        var animator = Make();
        Assert.Equal("Idle", animator.State);
        animator.Play("Walk");
        _scene.Steps(2);
        Assert.Equal("Walk", animator.State);
        Assert.Equal(0.5f, animator.StateTime, 5);
        // Two frames of 0.25 s give 0.5 s, and 0.5 / 0.8 = 0.625 of Walk.
        Assert.Equal(0.625f, animator.NormalizedTime, 5);

        animator.Speed = 2f;
        _scene.Step(0.25f);
        // At double speed the frame adds 0.5 s, so StateTime runs on to 1 s, past the 0.8 s
        // length. Only NormalizedTime wraps: 1 / 0.8 = 1.25, which reads as 0.25.
        Assert.Equal(1f, animator.StateTime, 5);
        Assert.Equal(0.25f, animator.NormalizedTime, 5); // looping states wrap

        animator.Enabled = false;
        _scene.Steps(3);
        Assert.Equal(1f, animator.StateTime, 5);
        // The two switches are tested apart: first a disabled component on an active object, then
        // an enabled component on an inactive one. Either is enough to stop the clock.
        animator.SceneObject.SetActive(false);
        animator.Enabled = true;
        _scene.Steps(3);
        Assert.Equal(1f, animator.StateTime, 5);

        animator.SceneObject.SetActive(true);
        // Walk is already the current state, so this shows that Play restarts a state instead of
        // ignoring the repeated request.
        animator.Play("Walk");
        Assert.Equal(0f, animator.StateTime);
    }

    [Fact]
    public void Triggers_jump_to_their_state_and_wait_while_the_animator_is_off()
    {
        var animator = Make();
        animator.SetTrigger("Kill");
        // No step has run since SetTrigger: an animator that is on takes the jump at once.
        Assert.Equal("Die", animator.State);

        animator.Play("Idle");
        animator.Enabled = false;
        animator.SetTrigger("Hurt");
        Assert.Equal("Idle", animator.State);
        Assert.True(animator.IsTriggerSet("Hurt"));
        animator.Enabled = true;
        // One 0.25 s frame is enough to use up the waiting trigger but too short to finish the 0.5
        // s Hit state, so Hit can still be seen.
        _scene.Step(0.25f);
        Assert.Equal("Hit", animator.State);
        Assert.False(animator.IsTriggerSet("Hurt"));

        animator.SetTrigger("Unknown"); // no state for it: it stays set
        _scene.Step(0.25f);
        Assert.True(animator.IsTriggerSet("Unknown"));
        animator.ResetTrigger("Unknown");
        Assert.False(animator.IsTriggerSet("Unknown"));

        animator.SetBool("Running", true);
        Assert.True(animator.GetBool("Running"));
        Assert.False(animator.GetBool("Never set"));
        animator.SetBool("Running", false);
        Assert.False(animator.GetBool("Running"));
    }

    [Fact]
    public void A_state_that_does_not_loop_reports_its_end_once_and_holds_or_moves_on()
    {
        var animator = Make();
        var finished = new List<string>();
        // Recording the frame number along with the state shows both when the end was reported and
        // that it was not repeated on later frames.
        animator.StateFinished += (_, state) => finished.Add($"{state}@{_scene.Time.FrameCount}");

        animator.SetTrigger("Kill");
        _scene.Steps(8); // 2 s in a 1 s state
        // The 1 s state ends on frame 4 of 0.25 s. Frames 5 to 8 add no entry, and StateTime stays
        // at the length.
        Assert.Equal(new[] { "Die@4" }, finished);
        Assert.Equal("Die", animator.State);
        Assert.Equal(1f, animator.StateTime, 5);
        Assert.Equal(1f, animator.NormalizedTime, 5);

        animator.SetTrigger("Hurt");
        _scene.Steps(4);
        // Hurt is set after frame 8 and Hit lasts two frames, hence 10. Its next state then takes
        // over.
        Assert.Equal(new[] { "Die@4", "Hit@10" }, finished);
        Assert.Equal("Idle", animator.State);

        animator.SetTrigger("Kill"); // playing the state again reports its end again
        _scene.Steps(4);
        Assert.Equal(new[] { "Die@4", "Hit@10", "Die@16" }, finished);
    }

    [Fact]
    public void An_animator_given_its_definition_after_it_woke_starts_in_the_default_state()
    {
        // With no build scope open the component wakes inside AddComponent, before it has a
        // definition, so assigning one later has to choose the default state itself.
        var animator = new SceneObject("late").AddComponent<Animator>();
        animator.Definition = new AnimationControllerDefinition("Sit").State("Sit").State("Stand");
        Assert.Equal("Sit", animator.State);
        animator.Play("Stand");
        animator.Definition = new AnimationControllerDefinition("Sit").State("Sit").State("Stand");
        Assert.Equal("Stand", animator.State); // a state already chosen is kept
    }

    [Fact]
    public void An_object_removed_by_a_finish_handler_does_not_hold_back_the_other_engine_parts()
    {
        // The dying animator is made before the other one, so its object goes away in the middle
        // of the engine's pass with another animator still to advance. The scene rethrows errors,
        // so an exception there would fail the test too.
        var dying = Make();
        var other = Make();
        other.Play("Walk");
        dying.StateFinished += (a, _) => a.SceneObject.Destroy();
        dying.Play("Die");
        _scene.Steps(4);
        Assert.True(dying.SceneObject.IsDestroyed);
        // Four frames must all have counted, including the one in which the removal happened: 4 x
        // 0.25 = 1 s.
        Assert.Equal(1f, other.StateTime, 5);
        _scene.Step(0.25f);
        Assert.Equal(1.25f, other.StateTime, 5);
    }

    [Fact]
    public void The_skeleton_stand_in_keeps_one_animation_per_track()
    {
        SkeletonGraphic skeleton;
        using (_scene.Building()) skeleton = new SceneObject("chest").AddComponent<SkeletonGraphic>();
        skeleton.SetAnimation(0, "open", loop: false);
        skeleton.SetAnimation(1, "sparkle", loop: true);
        _scene.Steps(2);
        Assert.Equal("open", skeleton.CurrentAnimation);
        // CurrentAnimation, Loop and Time speak for track 0: the looping animation on track 1 does
        // not change them.
        Assert.False(skeleton.Loop);
        Assert.Equal(0.5f, skeleton.Time, 5);
        Assert.Equal("sparkle", skeleton.AnimationOn(1));

        skeleton.ClearTrack(0);
        skeleton.SetToSetupPose();
        Assert.Null(skeleton.CurrentAnimation);
        Assert.Equal(0f, skeleton.Time);
        Assert.Equal(1, skeleton.SetupPoseCount);
        Assert.Equal("sparkle", skeleton.AnimationOn(1));

        skeleton.SetAnimation(0, "idle", loop: true);
        skeleton.Enabled = false;
        _scene.Step(0.25f);
        Assert.Equal(0f, skeleton.Time);
        skeleton.Enabled = true;
        _scene.Step(0.25f);
        Assert.Equal(0.25f, skeleton.Time, 5);
        Assert.True(skeleton.Loop);

        skeleton.SetAnimation(9, "nowhere", loop: true); // tracks past the last are ignored
        skeleton.ClearTrack(-1);
        Assert.Null(skeleton.AnimationOn(9));
    }

    [Fact]
    public void Bools_are_found_by_their_text_however_many_there_are_and_cleared_when_shown_again()
    {
        var animator = Make();
        string[] names = ["IsMove", "IsWork", "IsScared", "IsHolding", "IsLit", "IsSeen"];
        for (int i = 0; i < names.Length; i++) animator.SetBool(names[i], i % 2 == 0);
        // The same names made afresh, as text read from a file would be.
        for (int i = 0; i < names.Length; i++) Assert.Equal(i % 2 == 0, animator.GetBool(new string(names[i].AsSpan())));
        // IsWork has an odd index and was stored as false. Writing through a fresh copy of its
        // text must change that same entry, not add a second one.
        animator.SetBool(new string("IsWork".AsSpan()), true);
        Assert.True(animator.GetBool("IsWork"));
        Assert.False(animator.GetBool("IsUnknown"));
        Assert.Throws<ArgumentNullException>(() => animator.GetBool(null!));

        // Switching the object off and on resets every bool to false, so callers must set them
        // again after showing an object.
        animator.SceneObject.SetActive(false);
        animator.SceneObject.SetActive(true);
        foreach (var name in names) Assert.False(animator.GetBool(name));
        animator.SetBool("IsLit", true);
        Assert.True(animator.GetBool("IsLit"));
    }

    [Fact]
    public void A_state_defined_again_while_it_plays_ends_by_its_new_length()
    {
        var definition = Crewmate();
        var animator = Make(definition);
        animator.Play("Hit");
        _scene.Step(0.25f);
        // The definition is changed in place while Hit is playing. By the old 0.5 s length the
        // next frame would end it; by the new one, 0.75 s after three frames is 0.75 / 2 = 0.375.
        definition.State("Hit", length: 2f, loop: false, next: "Idle");
        _scene.Steps(2);
        Assert.Equal("Hit", animator.State);
        Assert.Equal(0.375f, animator.NormalizedTime, 5);

        // Another definition with the same state names: its lengths count from then on.
        animator.Definition = new AnimationControllerDefinition("Idle").State("Idle").State("Hit", length: 0.5f, loop: false, next: "Idle");
        // The time already played carries over to the new definition: this frame brings it to 1 s,
        // past the 0.5 s length, so Hit moves on to Idle.
        _scene.Step(0.25f);
        Assert.Equal("Idle", animator.State);
    }
}
