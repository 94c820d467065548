using System.Numerics;

namespace Crewfall.Platform;

/// <summary>
/// One running movement of a transform. Made through <see cref="Tweens"/>; recycled when it
/// ends, so keep a reference only while <see cref="IsActive"/> holds.
/// </summary>
public sealed class Tween
{
    internal enum Kind { Position, LocalX, LocalY, Scale, Path, LocalPosition }

    internal Kind What;
    internal Transform Target = null!;
    internal Vector3 From, To;
    internal Vector3[] Points = new Vector3[8];
    internal int PointCount;
    internal float Duration, Elapsed;
    internal Ease Curve;
    internal Action? Completed;
    internal int Generation;

    public bool IsActive { get; internal set; }

    public Tween SetEase(Ease ease)
    {
        Curve = ease;
        return this;
    }

    public Tween OnComplete(Action callback)
    {
        Completed = callback;
        return this;
    }

    /// <summary>Stops the tween where it is; its completion callback does not run.</summary>
    public void Kill() => IsActive = false;

    internal void Apply(float t)
    {
        float e = Easing.Evaluate(Curve, t);
        switch (What)
        {
            case Kind.Position:
                Target.Position = Vector3.Lerp(From, To, e);
                break;
            case Kind.LocalPosition:
                Target.LocalPosition = Vector3.Lerp(From, To, e);
                break;
            case Kind.LocalX:
                Target.SetLocalX(From.X + (To.X - From.X) * e);
                break;
            case Kind.LocalY:
                Target.SetLocalY(From.Y + (To.Y - From.Y) * e);
                break;
            case Kind.Scale:
                Target.LocalScale = Vector3.Lerp(From, To, e);
                break;
            case Kind.Path:
                Target.Position = Spline.CatmullRom(Points.AsSpan(0, PointCount), e);
                break;
        }
    }
}

/// <summary>Points along a Catmull-Rom spline whose first and last points are end controls.</summary>
public static class Spline
{
    /// <summary>
    /// The curve passes through points 1 .. n-2; points 0 and n-1 shape its ends. t runs 0..1 over
    /// the whole curve, evenly per segment.
    /// </summary>
    public static Vector3 CatmullRom(ReadOnlySpan<Vector3> p, float t)
    {
        if (p.Length == 0) return Vector3.Zero;
        if (p.Length < 4) return p.Length == 1 ? p[0] : Vector3.Lerp(p[0], p[^1], Math.Clamp(t, 0f, 1f));
        int segments = p.Length - 3;
        float scaled = Math.Clamp(t, 0f, 1f) * segments;
        int i = Math.Min((int)scaled, segments - 1);
        float u = scaled - i;
        Vector3 p0 = p[i], p1 = p[i + 1], p2 = p[i + 2], p3 = p[i + 3];
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2f * p1 + (p2 - p0) * u + (2f * p0 - 5f * p1 + 4f * p2 - p3) * u2 + (3f * p1 - p0 - 3f * p2 + p3) * u3);
    }
}
