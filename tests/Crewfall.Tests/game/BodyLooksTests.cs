/*
 * Checks which renderers show a crewmate alive, walking, dead and built again. Each test starts a
 * level of two crewmates and reads the first one's body, legs or remains. Deaths are staged by
 * setting m_checkDeath and calling OnDeath, then running frames before looking. CreateLevel
 * rebuilds the crew, so the crewmate and its parts are looked up again after it.
 */
using System.Numerics;
using Crewfall.Platform;
using Xunit;

namespace Crewfall.Tests.Game;

public class BodyLooksTests
{
    [Fact]
    public void A_struck_crewmate_lies_as_what_is_left_of_it_in_its_colour_until_it_is_reused()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 2));
        game.Play();
        var victim = game.Game.m_listCrewmate[0];
        var body = victim.m_changeSkin.m_SkinMeshChangeColor[0];
        // The remains hang under the body's own object as its first child, so this lookup depends
        // on the order of the children.
        var corpse = body.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!;
        Assert.True(body.Enabled);
        Assert.False(corpse.Enabled);

        victim.m_checkDeath = true;
        victim.OnDeath();
        game.Frames(2);
        Assert.False(body.Enabled);
        Assert.True(corpse.Enabled);
        // Same asks for the one material instance, not an equal colour, so a colour set on the
        // body's material shows on the remains too.
        Assert.Same(body.Material, corpse.Materials[0]);

        // Built again (back from the pool with a fresh colour): whole again, and the colour follows.
        game.Game.CreateLevel();
        game.Frames(1);
        var again = game.Game.m_listCrewmate[0];
        var againBody = again.m_changeSkin.m_SkinMeshChangeColor[0];
        Assert.True(againBody.Enabled);
        Assert.False(againBody.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Enabled);
        // The expected colour is looked up through the new m_idColor, as the crewmate may have
        // drawn another colour this time.
        Assert.Equal(game.Game.m_listColorSkin[again.m_idColor], againBody.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!.Materials[0].Color);
    }

    /// <summary>A leg's swing forward about the hips, in degrees (its foot's way along the body's front).</summary>
    static float Swing(Transform leg) => MathF.Atan2(Vector3.Transform(-Vector3.UnitY, leg.LocalRotation).Z, 1f) * 180f / MathF.PI;

    /// <summary>
    /// Finds the legs by name under the "Rig" child of the animator's transform; renaming any of
    /// the three breaks the tests that use them.
    /// </summary>
    static (MeshRenderer Left, MeshRenderer Right) LegsOf(Crewfall.Characters.CrewmateControl c)
    {
        var rig = c.m_animator.Transform.Find("Rig")!;
        return (rig.Find("LeftLeg")!.SceneObject.GetComponent<MeshRenderer>()!, rig.Find("RightLeg")!.SceneObject.GetComponent<MeshRenderer>()!);
    }

    [Fact]
    public void A_walking_crewmate_steps_one_leg_then_the_other_and_stands_on_both_when_still()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 2));
        game.Play();
        var walker = game.Game.m_listCrewmate[0];
        var (left, right) = LegsOf(walker);
        // In the skin colour, whatever colour the body is given.
        Assert.Same(walker.m_changeSkin.m_SkinMeshChangeColor[0].Material, left.Material);
        Assert.Same(walker.m_changeSkin.m_SkinMeshChangeColor[0].Material, right.Material);

        // The furthest forward swing of each leg is kept over 60 frames, since a single frame may
        // catch the legs passing each other near zero.
        float leftAhead = 0f, rightAhead = 0f;
        for (int i = 0; i < 60; i++)
        {
            game.Frames(1);
            Assert.True(walker.m_animator.GetBool("IsMove"));
            float l = Swing(left.Transform), r = Swing(right.Transform);
            // The legs mirror each other in every frame, to two decimals: with the left at 20
            // degrees the right must be at -20.
            Assert.Equal(-l, r, 2);
            leftAhead = MathF.Max(leftAhead, l);
            rightAhead = MathF.Max(rightAhead, r);
        }
        Assert.True(leftAhead > 15f && rightAhead > 15f, $"each leg steps out in turn ({leftAhead:F0}, {rightAhead:F0} degrees)");

        // Stopped where it stands.
        walker.StopAllRoutines();
        // The routines are stopped first and the state is then set to IDLE by hand; two frames let
        // the pose settle before both swings must read zero.
        walker.m_state = Crewfall.Core.ASTRONAUT_STATE.IDLE;
        game.Frames(2);
        Assert.Equal(0f, Swing(left.Transform), 3);
        Assert.Equal(0f, Swing(right.Transform), 3);
    }

    [Fact]
    public void The_dead_lie_with_their_legs_on_what_is_left_and_stand_on_their_own_again_when_reused()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 2));
        game.Play();
        var victim = game.Game.m_listCrewmate[0];
        var (left, right) = LegsOf(victim);
        victim.m_checkDeath = true;
        victim.OnDeath();
        game.Frames(2);
        Assert.False(left.Enabled);
        Assert.False(right.Enabled);
        // What is left of it has legs, a cut and a bone of its own.
        var corpse = victim.m_changeSkin.m_SkinMeshChangeColor[0].SceneObject.Transform.GetChild(0).SceneObject.GetComponent<MeshRenderer>()!;
        // The mesh needs a part that draws with slot 2, or the bone colour checked on the next
        // line would be set on a material that nothing uses.
        Assert.Contains(corpse.SharedMesh!.Parts, p => p.MaterialSlot == 2);
        Assert.Equal(Crewfall.Content.World.Shapes.Bone, corpse.Materials[2].Color);

        game.Game.CreateLevel();
        game.Frames(1);
        // The legs are taken from the rebuilt crew list, not from the renderers found before the
        // death.
        var (againLeft, againRight) = LegsOf(game.Game.m_listCrewmate[0]);
        Assert.True(againLeft.Enabled && againRight.Enabled);
    }
}
