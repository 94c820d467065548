using System.Numerics;

namespace Crewfall.Platform.Navigation;

/// <summary>
/// Pulls a route taut through a chain of portals: the shortest polyline from the first point to the
/// last that passes through every portal in order. Works in the x-z plane (vector X = x, Y = z).
/// </summary>
internal static class Funnel
{
    /// <summary>
    /// <paramref name="left"/>[i] / <paramref name="right"/>[i] are portal i's ends as seen walking through it;
    /// entry 0 is the start and the last entry the end (both ends equal there). <paramref name="height"/>
    /// gives each entry's floor height. Writes the corners (start and end included) and returns their number.
    /// </summary>
    internal static int Pull(ReadOnlySpan<Vector2> left, ReadOnlySpan<Vector2> right, ReadOnlySpan<float> height, Span<Vector3> corners)
    {
        int n = left.Length;
        int count = 0;
        Vector2 apex = left[0];
        corners[count++] = new Vector3(apex.X, height[0], apex.Y);
        if (n < 2)
            return count;

        Vector2 funnelLeft = apex, funnelRight = apex;
        int leftIndex = 0, rightIndex = 0;

        for (int i = 1; i < n; i++)
        {
            Vector2 l = left[i], r = right[i];
            // Right edge: does r narrow the funnel, and does it cross over the left edge?
            if (Side(funnelRight - apex, r - apex) >= 0)
            {
                if (Side(funnelLeft - apex, r - apex) <= 0)
                {
                    funnelRight = r;
                    rightIndex = i;
                }
                else
                {
                    // The left edge's end is a corner of the route; start a new funnel there.
                    apex = funnelLeft;
                    corners[count++] = new Vector3(apex.X, height[leftIndex], apex.Y);
                    funnelRight = apex;
                    rightIndex = leftIndex;
                    i = leftIndex;
                    continue;
                }
            }

            // Left edge, the mirror image.
            if (Side(funnelLeft - apex, l - apex) <= 0)
            {
                if (Side(funnelRight - apex, l - apex) >= 0)
                {
                    funnelLeft = l;
                    leftIndex = i;
                }
                else
                {
                    apex = funnelRight;
                    corners[count++] = new Vector3(apex.X, height[rightIndex], apex.Y);
                    funnelLeft = apex;
                    leftIndex = rightIndex;
                    i = rightIndex;
                    continue;
                }
            }
        }

        Vector2 end = left[n - 1];
        corners[count++] = new Vector3(end.X, height[n - 1], end.Y);
        return Tidy(corners[..count]);
    }

    /// <summary>
    /// +1 when b points to the left of a, -1 to the right, 0 when they are (nearly) parallel or either
    /// is (nearly) zero. The tolerance is relative, so it behaves the same on small and large maps.
    /// </summary>
    internal static int Side(Vector2 a, Vector2 b)
    {
        float cross = a.X * b.Y - a.Y * b.X;
        float tolerance = 1e-6f * (a.LengthSquared() + b.LengthSquared());
        return cross > tolerance ? 1 : cross < -tolerance ? -1 : 0;
    }

    /// <summary>
    /// Drops inner corners that repeat the previous one or lie on the straight line through their
    /// neighbours (the length stays the same, the route just has fewer corners). Start and end stay.
    /// </summary>
    private static int Tidy(Span<Vector3> corners)
    {
        int count = 1;
        for (int i = 1; i < corners.Length - 1; i++)
        {
            Vector3 previous = corners[count - 1], here = corners[i], next = corners[i + 1];
            Vector2 a = new(here.X - previous.X, here.Z - previous.Z);
            Vector2 b = new(next.X - here.X, next.Z - here.Z);
            if (a.LengthSquared() <= 1e-10f)
                continue;
            if (Side(a, b) == 0 && Vector2.Dot(a, b) >= 0f)
                continue;
            corners[count++] = here;
        }
        corners[count++] = corners[^1];
        return count;
    }
}
