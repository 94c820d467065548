/*
 * Checks how a scene object's transform turns local placement into world placement and back, using
 * hand-computed poses. The constructor makes a new scene before a test body runs, and the tests
 * then build objects straight into it, several of them under the posed parent from TurnedParent.
 * Expected vectors go through the fixture's tolerant comparisons because rotations leave rounding
 * error, while parent links and repeated angle reads are compared exactly.
 */
using System.Numerics;
using Crewfall.Platform;
using Xunit;
using static Crewfall.Tests.Platform.Engine.EngineFixture;

namespace Crewfall.Tests.Platform.Engine;

public sealed class TransformTests
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, theory rows included, so no
    /// objects carry over between cases. The scene itself is not kept, because these tests never
    /// step time.
    /// </summary>
    public TransformTests() => NewScene();

    /// <summary>
    /// Offset, quarter turn and scale are all non-trivial, so a conversion that skips one of them
    /// gives a wrong number. The scale is uniform, which keeps a turned child's world scale free of
    /// shear.
    /// </summary>
    static SceneObject TurnedParent()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(1f, 2f, 3f);
        parent.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
        parent.Transform.LocalScale = new Vector3(2f);
        return parent;
    }

    [Fact]
    public void World_values_come_through_the_parent_chain()
    {
        var parent = TurnedParent();
        var child = new SceneObject("child", parent.Transform);
        // Local (1, 0, 0) is scaled to (2, 0, 0), turned to (0, 0, -2), then shifted by (1, 2, 3)
        // to give (1, 2, 1). The two quarter turns add up to the 180 degrees read below.
        child.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
        child.Transform.LocalRotation = Rotations.Euler(0f, 90f, 0f);
        child.Transform.LocalScale = new Vector3(1f, 3f, 1f);

        // The parent's +x (scaled by 2) points to world -z after its quarter turn.
        Near(new Vector3(1f, 2f, 1f), child.Transform.Position);
        Near(-Vector3.UnitZ, child.Transform.Forward);
        Near(new Vector3(2f, 6f, 2f), child.Transform.LossyScale);
        Assert.Equal(180f, child.Transform.EulerAngles.Y, 2);
        Assert.Equal(90f, child.Transform.LocalEulerAngles.Y, 2);

        // Writing a world position has to run the chain backwards: the offset from the parent is
        // (0, 2, 0), and dividing by its scale of 2 leaves local (0, 1, 0).
        child.Transform.Position = new Vector3(1f, 4f, 3f);
        Near(new Vector3(0f, 1f, 0f), child.Transform.LocalPosition);
        child.Transform.Rotation = Quaternion.Identity;
        // Cancelling the parent's 90 degrees takes a local turn of -90, which is read back as 270.
        Near(new Vector3(0f, 270f, 0f), child.Transform.LocalEulerAngles, 1e-2f);

        var grandchild = new SceneObject("grandchild", child.Transform);
        grandchild.Transform.LocalPosition = new Vector3(0f, 0f, 1f);
        // A child's local position and TransformPoint must agree. Here both give (1, 4, 5), since
        // the child now has no world turn and a world scale of 2 along z.
        Near(child.Transform.TransformPoint(new Vector3(0f, 0f, 1f)), grandchild.Transform.Position);
        Near(new Vector3(0f, 0f, 1f), child.Transform.InverseTransformPoint(grandchild.Transform.Position));
    }

    [Fact]
    public void SetParent_keeps_the_world_placement_unless_told_not_to()
    {
        var parent = TurnedParent();
        var obj = new SceneObject("obj");
        obj.Transform.Position = new Vector3(5f, 0f, -2f);
        obj.Transform.Rotation = Rotations.Euler(10f, 20f, 30f);
        obj.Transform.LocalScale = new Vector3(4f);
        // Taken while the object has no parent, so these values are both its local and its world
        // placement. The last block relies on that when it compares them with local values.
        var (pos, rot, scale) = (obj.Transform.Position, obj.Transform.Rotation, obj.Transform.LossyScale);

        obj.Transform.SetParent(parent.Transform);
        Assert.Same(parent.Transform, obj.Transform.Parent);
        Assert.Contains(obj.Transform, parent.Transform.Children);
        Near(pos, obj.Transform.Position);
        SameRotation(rot, obj.Transform.Rotation);
        Near(scale, obj.Transform.LossyScale);
        // World scale 4 under a parent scaled by 2 needs a local scale of 2.
        Near(new Vector3(2f), obj.Transform.LocalScale);

        obj.Transform.SetParent(null);
        Near(pos, obj.Transform.Position);
        SameRotation(rot, obj.Transform.Rotation);
        Assert.Empty(parent.Transform.Children);

        // Without the world placement being kept, the local numbers carry over untouched and the
        // object lands elsewhere in the world.
        obj.Transform.SetParent(parent.Transform, worldPositionStays: false);
        Near(pos, obj.Transform.LocalPosition);
        SameRotation(rot, obj.Transform.LocalRotation);
        Near(new Vector3(4f), obj.Transform.LocalScale);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_ancestor()
    {
        var a = new SceneObject("a");
        var b = new SceneObject("b", a.Transform);
        var c = new SceneObject("c", b.Transform);
        // Covers an indirect loop, a to c by way of b, and then the direct one. The two checks
        // after them show that a refused call leaves the existing links as they were.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(c.Transform));
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(a.Transform));
        Assert.Same(b.Transform, c.Transform.Parent);
        Assert.Null(a.Transform.Parent);
    }

    [Fact]
    public void RotateAround_moves_and_turns_about_a_world_point()
    {
        var obj = new SceneObject("obj");
        obj.Transform.Position = new Vector3(3f, 1f, 2f);
        // The offset from the pivot is (1, 1, 0). Turning about Y carries it to (0, 1, -1), so the
        // height of 1 survives and the result is (2, 1, 1).
        obj.Transform.RotateAround(new Vector3(2f, 0f, 2f), Vector3.UnitY, 90f);
        // One metre along +x from the pivot goes to one metre along -z; forward turns to +x.
        Near(new Vector3(2f, 1f, 1f), obj.Transform.Position);
        Near(Vector3.UnitX, obj.Transform.Forward);
    }

    [Fact]
    public void Rotate_turns_about_its_own_axes_or_the_world_axes()
    {
        var self = new SceneObject("self");
        self.Transform.Rotation = Rotations.Euler(90f, 0f, 0f); // forward down, up along +z
        self.Transform.Rotate(Vector3.UnitY, 90f);
        // About its own up (+z in the world) forward swings to its right, +x.
        Near(Vector3.UnitX, self.Transform.Forward);
        Near(Vector3.UnitZ, self.Transform.Up);

        var world = new SceneObject("world");
        world.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        world.Transform.Rotate(Vector3.UnitY, 90f, worldSpace: true);
        // About the world's up the downward forward stays down and its up swings to +x.
        Near(-Vector3.UnitY, world.Transform.Forward);
        Near(Vector3.UnitX, world.Transform.Up);

        // Under a turned parent, a world turn still turns about the world's axes.
        var parent = TurnedParent();
        var child = new SceneObject("child", parent.Transform);
        // Sets the world rotation, so the parent's quarter turn is cancelled and forward starts at
        // world +z.
        child.Transform.Rotation = Quaternion.Identity;
        child.Transform.Rotate(Vector3.UnitY, 90f, worldSpace: true);
        Near(Vector3.UnitX, child.Transform.Forward);
        // Without worldSpace the axis is the child's own x, which the previous turn has moved to
        // world -z. That is why forward drops from +x to straight down.
        child.Transform.Rotate(Vector3.UnitX, 90f);
        Near(-Vector3.UnitY, child.Transform.Forward);
    }

    [Fact]
    public void LookAt_points_forward_at_the_target()
    {
        var obj = new SceneObject("obj");
        obj.Transform.Position = new Vector3(1f, 0f, 1f);
        // The offset to the target is (3, 4, 0) with length 5, hence a forward of (0.6, 0.8, 0).
        obj.Transform.LookAt(new Vector3(4f, 4f, 1f));
        Near(new Vector3(0.6f, 0.8f, 0f), obj.Transform.Forward);
    }

    /// <summary>
    /// Rows are x, y, z, w. They include zeros of both signs, half and quarter turns, and a last
    /// row whose squares sum to 0.95, so it is not of unit length.
    /// </summary>
    public static TheoryData<float, float, float, float> Rotations_to_read() => new()
    {
        { 0f, 0f, 0f, 1f },
        { -0f, -0f, -0f, 1f },
        { 0f, 1f, 0f, 0f },
        { -0f, 1f, -0f, -0f },
        { 0f, 0.70710677f, 0f, 0.70710677f },
        { 0.5f, 0.5f, -0.5f, 0.5f },
        { 0.70710677f, 0f, 0f, 0.70710677f },
        { 0.1f, -0.2f, 0.3f, 0.9f },
    };

    [Theory]
    [MemberData(nameof(Rotations_to_read))]
    public void Local_angles_read_again_are_those_of_the_rotation_now_even_after_a_turn(float x, float y, float z, float w)
    {
        var t = new SceneObject("turned").Transform;
        var q = new Quaternion(x, y, z, w);
        t.LocalRotation = q;
        Vector3 first = t.LocalEulerAngles;
        // The expected angles come from the stored rotation rather than from q, so the check holds
        // whether or not the setter adjusts what it is given.
        Assert.Equal(Rotations.ToEuler(t.LocalRotation), first);
        Assert.Equal(first, t.LocalEulerAngles);

        // Angles left over from an earlier rotation would show up here, after the turn below, or
        // when q is put back.
        t.LocalEulerAngles = new Vector3(10f, 20f, 30f);
        Assert.Equal(Rotations.ToEuler(t.LocalRotation), t.LocalEulerAngles);
        t.Rotate(Vector3.UnitY, 45f);
        Assert.Equal(Rotations.ToEuler(t.LocalRotation), t.LocalEulerAngles);
        t.LocalRotation = q;
        Assert.Equal(first, t.LocalEulerAngles);
    }
}
