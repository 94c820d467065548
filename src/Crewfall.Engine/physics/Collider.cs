/*
 * Tests rays against sphere and box shapes placed by their object's transform. Physics.Raycast
 * hands a query to the current scene, while Collider.Intersect does the geometry for one shape and
 * reports the distance along the ray. A distance of 0 comes with a miss too, so the returned bool
 * must be checked first.
 */
using System.Numerics;

namespace Crewfall.Platform;

public readonly record struct RaycastHit(Collider Collider, float Distance, Vector3 Point)
{
    public SceneObject SceneObject => Collider.SceneObject;
}

public enum ColliderShape
{
    Sphere = 0,
    Box = 1,
}

/// <summary>
/// A shape that rays can hit, on its object's named layer. A sphere's radius grows with the
/// largest scale; a box is oriented with its object.
/// </summary>
public sealed class Collider : Component
{
    /// <summary>
    /// Intersect does not read this, so it answers for a disabled collider too.
    /// </summary>
    public bool Enabled { get; set; } = true;
    public ColliderShape Shape { get; set; } = ColliderShape.Sphere;
    public Vector3 Center { get; set; }
    public float Radius { get; set; } = 0.5f;
    public Vector3 Size { get; set; } = Vector3.One;

    public bool Intersect(Ray ray, out float distance)
    {
        distance = 0f;
        var t = Transform;
        Vector3 scale = t.LossyScale;
        if (Shape == ColliderShape.Sphere)
        {
            Vector3 c = t.TransformPoint(Center);
            float r = Radius * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
            Vector3 oc = ray.Origin - c;
            // The quadratic leaves out its leading term, which holds only for a ray direction of
            // unit length. From 5 units off a centred sphere of radius 0.5, b = -5 and cc = 24.75,
            // so disc = 0.25 and the hit is at 4.5.
            float b = Vector3.Dot(oc, ray.Direction);
            float cc = Vector3.Dot(oc, oc) - r * r;
            float disc = b * b - cc;
            if (disc < 0f) return false;
            float s = MathF.Sqrt(disc);
            float t0 = -b - s, t1 = -b + s;
            if (t1 < 0f) return false;
            // A negative t0 here means the ray starts inside the sphere, which counts as a hit at
            // 0.
            distance = t0 >= 0f ? t0 : 0f;
            return true;
        }
        // Box: intersect in the collider's own frame.
        Quaternion inv = Quaternion.Inverse(t.Rotation);
        Vector3 o = Vector3.Transform(ray.Origin - t.Position, inv);
        Vector3 d = Vector3.Transform(ray.Direction, inv);
        // Scaling the box instead of the ray keeps distances in world units. Absolute scales keep
        // min below max on a mirrored object, while the centre below keeps the sign and moves to
        // the mirrored side.
        Vector3 half = Size * 0.5f * new Vector3(MathF.Abs(scale.X), MathF.Abs(scale.Y), MathF.Abs(scale.Z));
        Vector3 centre = Center * scale;
        Vector3 min = centre - half, max = centre + half;
        float tmin = 0f, tmax = float.MaxValue;
        if (!BoxClip.Clip(o, d, min, max, ref tmin, ref tmax)) return false;
        distance = tmin;
        return true;
    }
}

/// <summary>Rays against the colliders of the current scene.</summary>
public static class Physics
{
    public static bool Raycast(Ray ray, string layer, out RaycastHit hit, float maxDistance = 1000f) =>
        Scene.Current.Raycast(ray, layer, out hit, maxDistance);
}
