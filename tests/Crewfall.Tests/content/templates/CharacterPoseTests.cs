/*
 * Steps a scene frame by frame and compares the rotation the pose gives a rig with an expected
 * one, bit for bit. Each character is a model with an animator and a pose component, and a child
 * rig that the pose turns. Two characters are run side by side so that one can check the other.
 */
using System.Numerics;
using Crewfall.Content.Templates;
using Crewfall.Platform;
using Xunit;

namespace Crewfall.Tests.Content.Templates;

/// <summary>A character's rig is posed from its controller every frame, however the pose is kept between frames.</summary>
public sealed class CharacterPoseTests
{
    /// <summary>
    /// xUnit makes a new instance for each case, so no character lives on into the next.
    /// </summary>
    readonly Scene _scene = new(1, new ManualClock(new DateTime(2024, 1, 1))) { RethrowErrors = true };

    (Animator Animator, Transform Rig, CharacterPose Pose) Character()
    {
        var model = new SceneObject("Model");
        var animator = model.AddComponent<Animator>();
        animator.Definition = CharacterParts.CharacterAnimations();
        var rig = new SceneObject("Rig", model.Transform).Transform;
        var pose = model.AddComponent<CharacterPose>();
        pose.Animator = animator;
        pose.Rig = rig;
        return (animator, rig, pose);
    }

    /// <summary>
    /// NaN for z marks a state with no fixed angle to compare; it is checked against the twin
    /// alone.
    /// </summary>
    [Theory]
    [InlineData("DeathIdle", -90f, 0f, 0f)]
    [InlineData("Idle", 0f, 0f, 0f)]
    [InlineData("Lose", -8f, 0f, float.NaN)]
    public void A_rig_turned_by_hand_is_posed_again_and_a_state_named_afresh_poses_as_its_name(string state, float x, float y, float z)
    {
        var (animator, rig, _) = Character();
        var (twin, twinRig, _) = Character();
        // The same state, once as the written name and once as text made at run time.
        animator.Play(state);
        // Equal text in a separate object, so matching states by reference would fail here.
        twin.Play(new string(state.AsSpan()));
        _scene.Step(1f / 60f);
        Assert.True(Bits.Same(rig.LocalRotation, twinRig.LocalRotation));
        if (!float.IsNaN(z)) Assert.True(Bits.Same(Quaternion.Normalize(Rotations.Euler(x, y, z)), rig.LocalRotation));
        var posed = rig.LocalRotation;

        // The state has not changed, so a pose that skips unchanged states would leave the rig at
        // 45 degrees.
        rig.LocalRotation = Rotations.Euler(0f, 45f, 0f);
        _scene.Step(1f / 60f);
        if (!float.IsNaN(z)) Assert.True(Bits.Same(posed, rig.LocalRotation));
        else Assert.True(Bits.Same(twinRig.LocalRotation, rig.LocalRotation));
    }

    [Fact]
    public void Characters_walking_together_sway_alike_and_each_follows_the_clock()
    {
        var a = Character();
        var b = Character();
        a.Animator.SetBool("IsMove", true);
        b.Animator.SetBool("IsMove", true);
        var seen = new HashSet<Quaternion>();
        for (int i = 0; i < 5; i++)
        {
            _scene.Step(1f / 60f);
            Assert.True(Bits.Same(a.Rig.LocalRotation, b.Rig.LocalRotation));
            float clock = _scene.Time.LooksClock;
            // A steady lean of 6 degrees with a sway of up to 7: at clock 0.1, 7 * sin(1.1) is
            // about 6.2 degrees.
            var expected = Quaternion.Normalize(Rotations.Euler(6f, 0f, 7f * MathF.Sin(clock * 11f)));
            Assert.True(Bits.Same(expected, a.Rig.LocalRotation), $"frame {i}");
            seen.Add(a.Rig.LocalRotation);
        }
        // A stopped clock would pass the comparisons above, but not give five different rotations.
        Assert.Equal(5, seen.Count);
    }
}
