/*
 * Checks that the camera's conversions between world and screen agree with each other, and that
 * raycasts find the right collider at the right distance. MakeCamera and Put place objects in the
 * current scene, which NewScene sets up for each test. The picking test joins the two halves: it
 * projects a collider's position to the screen, turns that pixel back into a ray and casts it. No
 * test here steps the scene, so moves, turns, scales and switches must count in the very next
 * query.
 */
using System.Numerics;
using Crewfall.Platform;
using Xunit;
using static Crewfall.Tests.Platform.Engine.EngineFixture;

namespace Crewfall.Tests.Platform.Engine;

public sealed class CameraPhysicsTests
{
    readonly Scene _scene = NewScene();

    Camera MakeCamera(Vector3 position, Vector3 euler, bool orthographic = false)
    {
        var obj = new SceneObject("camera");
        obj.Transform.Position = position;
        obj.Transform.EulerAngles = euler;
        return obj.AddComponent(new Camera { FieldOfView = 50f, Orthographic = orthographic, OrthographicSize = 6f });
    }

    /// <summary>
    /// Radius matters to spheres; box tests set Size or rely on its default. The layer is the
    /// string that the raycasts filter by.
    /// </summary>
    Collider Put(string layer, Vector3 position, ColliderShape shape = ColliderShape.Sphere, float radius = 0.5f)
    {
        var obj = new SceneObject(layer + position) { Layer = layer };
        obj.Transform.Position = position;
        return obj.AddComponent(new Collider { Shape = shape, Radius = radius });
    }

    /// <summary>
    /// The first value chooses an orthographic camera, then come position and Euler angles in
    /// degrees. The rows cover an unturned camera, a pitched one, turns about several axes and a
    /// view straight down.
    /// </summary>
    public static TheoryData<bool, Vector3, Vector3> Placements => new()
    {
        { false, new Vector3(0f, 0f, 0f), new Vector3(0f, 0f, 0f) },
        { false, new Vector3(0f, 12f, -6f), new Vector3(60f, 0f, 0f) },
        { false, new Vector3(3f, 5f, 2f), new Vector3(35f, 210f, 10f) },
        { true, new Vector3(0f, 20f, 0f), new Vector3(90f, 0f, 0f) },
        { true, new Vector3(-2f, 4f, 1f), new Vector3(20f, 45f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_projected_world_point_cast_back_lies_on_the_ray(bool orthographic, Vector3 position, Vector3 euler)
    {
        var camera = MakeCamera(position, euler, orthographic);
        var forward = camera.Transform.Forward;
        var right = camera.Transform.Right;
        var up = camera.Transform.Up;
        // The fixed seed gives the same 50 points on each run. They lie 2 to 22 units ahead of the
        // camera and up to 2 units to either side, along the camera's own axes.
        var random = new Random(3);
        for (int i = 0; i < 50; i++)
        {
            Vector3 world = position + forward * (2f + random.NextSingle() * 20f)
                + right * (random.NextSingle() * 4f - 2f) + up * (random.NextSingle() * 4f - 2f);
            Vector3 screen = camera.WorldToScreenPoint(world);
            // Screen Z is the depth along the view direction, not the straight-line distance to
            // the camera, which would be greater for points off the centre.
            Assert.Equal(Vector3.Dot(world - position, forward), screen.Z, 3);

            Ray ray = camera.ScreenPointToRay(new Vector2(screen.X, screen.Y));
            // The projection below is right only for a direction of unit length, so that is
            // checked first.
            Assert.Equal(1f, ray.Direction.Length(), 4);
            Vector3 along = world - ray.Origin;
            // Taking away the part of the offset that runs along the ray leaves the part square to
            // it, whose length is the point's distance from the line.
            Vector3 off = along - ray.Direction * Vector3.Dot(along, ray.Direction);
            Assert.True(off.Length() < 1e-3f, $"{world} is {off.Length()} m off the ray");
            // The distance to the line would also be zero for a point behind the origin, so the
            // sign of the dot product is checked as well.
            Assert.True(Vector3.Dot(along, ray.Direction) > 0f);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Screen_points_are_pixels_from_the_bottom_left_with_x_to_the_right(bool orthographic)
    {
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero, orthographic);
        Vector3 centre = camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        // An unturned camera looks along +Z, so a point on that axis lands in the middle of the
        // 540 x 960 window.
        Near(new Vector2(270f, 480f), new Vector2(centre.X, centre.Y), 1e-2f);
        Vector3 rightUp = camera.WorldToScreenPoint(new Vector3(1f, 1f, 10f));
        Assert.True(rightUp.X > 270f && rightUp.Y > 480f);

        // A ray through the bottom-left corner goes down and to the left.
        Ray corner = camera.ScreenPointToRay(Vector2.Zero);
        // This holds for both projections: a perspective ray spreads away from the axis, while an
        // orthographic one starts off to the side and runs parallel to it.
        Vector3 p = corner.Origin + corner.Direction * 10f;
        Assert.True(p.X < 0f && p.Y < 0f && p.Z > 0f);
        Assert.Equal(0.5625f, p.X / p.Y, 3); // the window's 540 x 960 shape
    }

    [Fact]
    public void A_tap_on_the_screen_picks_the_nearest_collider_of_the_layer()
    {
        // The camera looks down at 45 degrees along the line y = -z. All three colliders have
        // their centres on that line, so one ray passes through them all and the choice depends on
        // layer, distance and switches.
        _scene.MainCamera = MakeCamera(new Vector3(0f, 10f, -10f), new Vector3(45f, 0f, 0f));
        var near = Put("Crewmate", new Vector3(0f, 2f, -2f));
        var far = Put("Crewmate", new Vector3(0f, 0f, 0f), radius: 1f);
        var wall = Put("Wall", new Vector3(0f, 4f, -4f));
        Vector3 screen = Camera.Main!.WorldToScreenPoint(far.Transform.Position);
        Ray ray = Camera.Main.ScreenPointToRay(new Vector2(screen.X, screen.Y));

        Assert.True(Physics.Raycast(ray, "Crewmate", out var hit));
        Assert.Same(near, hit.Collider);
        Assert.Same(near.SceneObject, hit.SceneObject);
        Near(ray.Origin + ray.Direction * hit.Distance, hit.Point);
        // The hit point is on the surface, one radius of 0.5 from the centre.
        Assert.Equal(0.5f, Vector3.Distance(hit.Point, near.Transform.Position), 3);
        // The wall is nearer to the camera than both crewmates, yet it did not block the cast
        // above, because other layers are left out.
        Assert.True(_scene.Raycast(ray, "Wall", out hit));
        Assert.Same(wall, hit.Collider);

        near.Enabled = false;
        Assert.True(Physics.Raycast(ray, "Crewmate", out hit));
        Assert.Same(far, hit.Collider);
        far.SceneObject.SetActive(false);
        Assert.False(Physics.Raycast(ray, "Crewmate", out _));
        near.Enabled = true;
        // The near sphere is back on, but its surface is about 10.8 from the camera (11.3 to the
        // centre less 0.5), beyond the limit of 5.
        Assert.False(Physics.Raycast(ray, "Crewmate", out _, maxDistance: 5f));
        Assert.False(Physics.Raycast(ray, "Door", out _));
    }

    [Fact]
    public void Boxes_turn_and_scale_with_their_object()
    {
        var box = Put("Door", new Vector3(0f, 0f, 5f), ColliderShape.Box);
        box.Size = new Vector3(4f, 2f, 0.2f);
        var ray = new Ray(new Vector3(1.5f, 0f, 0f), Vector3.UnitZ);
        Assert.True(Physics.Raycast(ray, "Door", out var hit));
        // The box is 0.2 deep around z = 5, so its front face is at 4.9. The ray at x = 1.5 is
        // within the half-width of 2.
        Assert.Equal(4.9f, hit.Distance, 3);

        box.Transform.Rotation = Rotations.Euler(0f, 90f, 0f); // now 0.2 wide, 4 deep
        Assert.False(Physics.Raycast(ray, "Door", out _));
        Assert.True(Physics.Raycast(new Ray(new Vector3(0f, 0f, 0f), Vector3.UnitZ), "Door", out hit));
        // After the turn the 4-unit side lies along z, so the front face is at 5 - 2 = 3.
        Assert.Equal(3f, hit.Distance, 3);

        box.Transform.LocalScale = new Vector3(0.5f, 1f, 1f); // its width, now along z, halves
        Assert.True(Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), "Door", out hit));
        // Scale applies along the box's own axes before the turn: the 4-unit side becomes 2, and
        // the face moves to 5 - 1 = 4.
        Assert.Equal(4f, hit.Distance, 3);

        // A ray that starts inside a box hits at distance 0 instead of reporting the far side.
        var inside = new Ray(new Vector3(0f, 0f, 5f), Vector3.UnitX);
        Assert.True(Physics.Raycast(inside, "Door", out hit));
        Assert.Equal(0f, hit.Distance);
    }

    [Fact]
    public void A_ray_whose_direction_is_not_unit_length_still_hits_where_the_shape_is()
    {
        var sphere = Put("Crewmate", new Vector3(0f, 0f, 5f));
        var box = Put("Door", new Vector3(0f, 0f, 10f), ColliderShape.Box);
        var ray = new Ray(Vector3.Zero, new Vector3(0f, 0f, 3f));
        Assert.True(Physics.Raycast(ray, "Crewmate", out var hit));
        Assert.Same(sphere, hit.Collider);
        Near(new Vector3(0f, 0f, 4.5f), hit.Point);
        // Distance is in world units, not in multiples of the direction, which would give 4.5 / 3
        // = 1.5.
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.True(Physics.Raycast(ray, "Door", out hit));
        Assert.Same(box, hit.Collider);
        Near(new Vector3(0f, 0f, 9.5f), hit.Point);
        // The limit is in world units too: the face at 9.5 is out of reach, though it is only
        // about 3.2 direction lengths away.
        Assert.False(Physics.Raycast(ray, "Door", out _, maxDistance: 9f));
    }
}
