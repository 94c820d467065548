/*
 * Checks that cached world positions, rotations and scales follow each change made above them in a
 * chain of transforms. Chain builds three nested objects from a set of local values. A test reads
 * the world values so that they are cached, alters a link, and compares the outcome with a second
 * chain built from the altered locals. Both sides go through the same arithmetic, so SameBits
 * allows no tolerance and a stale value shows as a difference.
 */
using System.Numerics;
using Crewfall.Platform;
using Xunit;
using static Crewfall.Tests.Platform.Engine.EngineFixture;

namespace Crewfall.Tests.Platform.Engine;

/// <summary>
/// World values are kept between reads: after any change up the chain they must be, to the bit,
/// what a chain built afresh in the new state gives.
/// </summary>
public sealed class TransformCacheTests
{
    /// <summary>
    /// Scene objects join the scene made last, so one has to exist before a test builds its chain.
    /// </summary>
    public TransformCacheTests() => NewScene();

    // The locals of a three-deep chain of scene objects, and of a three-deep chain of screen elements.
    sealed class Locals
    {
        public Vector3[] Position = [new(1f, 2f, 3f), new(0.5f, 0f, -2f), new(0f, 1.5f, 0.25f)];
        public Quaternion[] Rotation = [Rotations.Euler(0f, 30f, 0f), Rotations.Euler(10f, 0f, 5f), Rotations.Euler(0f, -45f, 20f)];
        public Vector3[] Scale = [new(2f), new(1f, 0.5f, 1f), new(1.5f)];
        public Vector2[] Anchored = [new(270f, 480f), new(-40f, 60f), new(12f, -8f)];
        public Vector2[] Size = [new(540f, 960f), new(200f, 120f), new(50f, 50f)];
        public Vector2[] AnchorMin = [Vector2.Zero, new(0.2f, 0.5f), new(0.5f, 0.5f)];
        public Vector2[] Pivot = [new(0.5f, 0.5f), new(0f, 1f), new(0.5f, 0f)];
    }

    /// <summary>
    /// A screen chain takes its place from the anchors, pivot, size and anchored position, and
    /// ignores Position. Rotation and scale are set alike for both kinds.
    /// </summary>
    static Transform[] Chain(Locals l, bool screen)
    {
        var chain = new Transform[3];
        for (int i = 0; i < 3; i++)
        {
            var obj = new SceneObject("t" + i, i > 0 ? chain[i - 1] : null);
            if (screen)
            {
                var rect = obj.AddComponent<RectTransform>();
                rect.AnchorMin = l.AnchorMin[i];
                // AnchorMax is not kept in Locals but derived here, a tenth to the right of
                // AnchorMin. Code that moves AnchorMin on a built chain must keep the same gap, or
                // the fresh chain will have other anchors.
                rect.AnchorMax = l.AnchorMin[i] + new Vector2(0.1f, 0f);
                rect.Pivot = l.Pivot[i];
                rect.SizeDelta = l.Size[i];
                rect.AnchoredPosition = l.Anchored[i];
            }
            else obj.Transform.LocalPosition = l.Position[i];
            obj.Transform.LocalRotation = l.Rotation[i];
            obj.Transform.LocalScale = l.Scale[i];
            chain[i] = obj.Transform;
        }
        return chain;
    }

    /// <summary>
    /// The fresh transform goes first and the kept one second, since the failure messages name them
    /// in that order.
    /// </summary>
    static void SameBits(Transform expected, Transform actual)
    {
        Assert.True(Bits.Same(expected.Position, actual.Position), $"position {actual.Position}, built afresh {expected.Position}");
        Assert.True(Bits.Same(expected.Rotation, actual.Rotation), $"rotation {actual.Rotation}, built afresh {expected.Rotation}");
        Assert.True(Bits.Same(expected.LossyScale, actual.LossyScale), $"scale {actual.LossyScale}, built afresh {expected.LossyScale}");
    }

    /// <summary>
    /// The flag chooses screen elements. Changes of size, anchors or pivot come only with true,
    /// because the other chain has no rect to alter.
    /// </summary>
    public static TheoryData<string, bool> Changes() => new()
    {
        { "root moved", false }, { "middle moved", false }, { "root turned", false }, { "middle turned", false },
        { "root scaled", false }, { "leaf moved", false }, { "middle turned in world space", false },
        { "root moved", true }, { "root resized", true }, { "middle anchored", true }, { "middle pivot", true },
        { "middle anchors", true }, { "root scaled", true },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_change_up_the_chain_shows_in_the_kept_world_values(string change, bool screen)
    {
        var l = new Locals();
        // The chain must exist and be read before the change: values first worked out afterwards
        // would be right even if the change had failed to clear the cache.
        var kept = Chain(l, screen);
        // Read everything once, so that every world value is kept.
        foreach (var t in kept) { _ = t.Position; _ = t.Rotation; _ = t.LossyScale; }

        // A case makes the same change twice, in the locals and on the kept chain. A new name in
        // Changes needs a case here that does both.
        switch (change)
        {
            case "root moved":
                if (screen) { l.Anchored[0] += new Vector2(7f, -3f); kept[0].Rect!.AnchoredPosition = l.Anchored[0]; }
                else { l.Position[0] += new Vector3(7f, 0f, -3f); kept[0].LocalPosition = l.Position[0]; }
                break;
            case "middle moved": l.Position[1] = new Vector3(-1f, 4f, 2f); kept[1].LocalPosition = l.Position[1]; break;
            case "leaf moved": l.Position[2] = new Vector3(3f, 3f, 3f); kept[2].LocalPosition = l.Position[2]; break;
            case "root turned": l.Rotation[0] = Rotations.Euler(0f, 75f, 0f); kept[0].LocalRotation = l.Rotation[0]; break;
            // The kept side is set through Euler angles and the record through Rotations.Euler, so
            // the two ways must also agree to the bit.
            case "middle turned": l.Rotation[1] = Rotations.Euler(-20f, 10f, 0f); kept[1].LocalEulerAngles = new Vector3(-20f, 10f, 0f); break;
            case "middle turned in world space":
                kept[1].Rotate(Vector3.UnitY, 33f, worldSpace: true);
                // The new local rotation is read back from the kept chain. This case therefore
                // checks the world values that follow from the turn, not the turn itself.
                l.Rotation[1] = kept[1].LocalRotation;
                break;
            case "root scaled": l.Scale[0] = new Vector3(3f, 1f, 0.5f); kept[0].LocalScale = l.Scale[0]; break;
            case "root resized": l.Size[0] = new Vector2(600f, 900f); kept[0].Rect!.SizeDelta = l.Size[0]; break;
            case "middle anchored": l.Anchored[1] = new Vector2(5f, 5f); kept[1].Rect!.AnchoredPosition = l.Anchored[1]; break;
            case "middle pivot": l.Pivot[1] = new Vector2(1f, 0.25f); kept[1].Rect!.Pivot = l.Pivot[1]; break;
            case "middle anchors": l.AnchorMin[1] = new Vector2(0.6f, 0.1f); kept[1].Rect!.AnchorMin = l.AnchorMin[1]; kept[1].Rect!.AnchorMax = l.AnchorMin[1] + new Vector2(0.1f, 0f); break;
        }

        var fresh = Chain(l, screen);
        // All three links are compared, so a change in the middle must reach the leaf and leave
        // the root as it was.
        for (int i = 0; i < 3; i++) SameBits(fresh[i], kept[i]);
    }

    [Fact]
    public void A_child_given_a_new_parent_follows_the_new_chain_and_no_longer_the_old()
    {
        var l = new Locals();
        var first = Chain(l, screen: false);
        var other = new SceneObject("other");
        other.Transform.LocalPosition = new Vector3(-5f, 0f, 5f);
        other.Transform.LocalRotation = Rotations.Euler(0f, 90f, 0f);
        Vector3 before = first[2].Position;

        first[2].SetParent(other.Transform, worldPositionStays: true);
        // Keeping the world position means working out a new local one, which brings rounding, so
        // a small distance is allowed here.
        Assert.True(Vector3.Distance(before, first[2].Position) < 1e-4f);
        first[0].LocalPosition += new Vector3(10f, 0f, 0f);
        // The old root has moved by 10, far beyond the tolerance, so a leaf still tied to it would
        // fail.
        Assert.True(Vector3.Distance(before, first[2].Position) < 1e-4f);

        Vector3 local = first[2].LocalPosition;
        other.Transform.LocalPosition += new Vector3(0f, 0f, 1f);
        var check = new SceneObject("check", other.Transform).Transform;
        // The check object gets the leaf's own local values under the same parent, so its world
        // values must match exactly after the parent's move.
        check.LocalPosition = local;
        check.LocalRotation = first[2].LocalRotation;
        check.LocalScale = first[2].LocalScale;
        SameBits(check, first[2]);
    }

    [Fact]
    public void A_chain_that_reaches_into_another_scene_is_worked_out_afresh()
    {
        var l = new Locals();
        var here = Chain(l, screen: false);
        // From here on new objects belong to this second scene, while the chain in here stays with
        // the first.
        var elsewhere = NewScene();
        var foreign = new SceneObject("foreign").Transform;
        foreign.LocalPosition = new Vector3(1f, 1f, 1f);
        // Local values are left as they are, so the chain still matches Locals and can be compared
        // with a fresh one under an equal parent.
        here[0].SetParent(foreign, worldPositionStays: false);
        // Reads the leaf once so that a value may be kept from before the foreign parent moves.
        _ = here[2].Position;
        // Changes counted in the other scene start from lower numbers than this one's.
        foreign.LocalPosition = new Vector3(2f, 2f, 2f);
        var check = new SceneObject("check").Transform;
        check.LocalPosition = new Vector3(2f, 2f, 2f);
        var fresh = Chain(l, screen: false);
        fresh[0].SetParent(check, worldPositionStays: false);
        // With the parent moved from (1, 1, 1) to (2, 2, 2), the leaf must show the new place
        // although the change was made in the other scene.
        SameBits(fresh[2], here[2]);
        GC.KeepAlive(elsewhere);
    }
}
