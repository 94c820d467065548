using System.Numerics;

namespace Crewfall.Platform;

/// <summary>Where a line passes through an axis-aligned box.</summary>
public static class BoxClip
{
    /// <summary>
    /// Narrows the stretch [t0, t1] of the line origin + t · direction to the part inside the box;
    /// false when none of that stretch is inside.
    /// </summary>
    public static bool Clip(Vector3 origin, Vector3 direction, Vector3 min, Vector3 max, ref float t0, ref float t1)
    {
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? origin.X : axis == 1 ? origin.Y : origin.Z;
            float d = axis == 0 ? direction.X : axis == 1 ? direction.Y : direction.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(d) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float near = (lo - o) / d, far = (hi - o) / d;
            if (near > far) (near, far) = (far, near);
            t0 = MathF.Max(t0, near);
            t1 = MathF.Min(t1, far);
            if (t0 > t1) return false;
        }
        return true;
    }
}
