using System.Numerics;
using System.Runtime.CompilerServices;

namespace Crewfall.Platform.Navigation;

// The inner corners of the floor and the shortest walks between them. A shortest walk over a floor
// made of rectangles is a line that bends only at inner corners (where three of the four quarters
// around a point are floor), so the corners, the lines of sight between them and the doors each
// line passes through are worked out once with the map; the walks between corners are worked out
// again only when a door opens or closes.
public sealed partial class NavMesh
{
    // How far from a corner, along both axes, the quarters around it are probed for floor.
    private const float QuarterProbe = 4 * EdgeTolerance;

    // Rectangles are grown by this much when a line is tested against them, so that a line along an
    // edge, or through a point where areas meet, counts as on the floor despite rounding.
    private const float SightSlack = 1e-5f;

    // Along a line of sight a + t (b - a), steps of t below this do not count as getting further.
    private const float SightStep = 1e-6f;

    private int m_cornerTotal;
    private Vector2[] m_cornerAt = [];
    private float[] m_cornerY = [];

    // Four per corner: the area that covers each quarter around it, or -1. Quarter q lies towards +x
    // when (q & 1) != 0 and towards +z when (q & 2) != 0.
    private int[] m_cornerQuarter = [];

    // Lines of sight between corners i < j: the door sets that each way of seeing passes through,
    // m_pairGates[m_pairStart[i * n + j] .. m_pairStart[i * n + j + 1]); none means no sight at all.
    private int[] m_pairStart = [];
    private ulong[] m_pairGates = [];

    // For the doors as they stand: how each corner bends a walk (see BendOf), the shortest walk between
    // every two corners and the first corner after i on the walk from i to j.
    private float[] m_bend = [];
    private float[] m_between = [];
    private int[] m_firstStep = [];

    private void BuildCorners()
    {
        var points = new List<Vector2>();
        var seen = new HashSet<Vector2>();
        foreach (NavArea a in m_areas)
        {
            foreach (Vector2 p in (ReadOnlySpan<Vector2>)[new(a.MinX, a.MinZ), new(a.MaxX, a.MinZ), new(a.MinX, a.MaxZ), new(a.MaxX, a.MaxZ)])
            {
                if (seen.Add(p))
                    points.Add(p);
            }
        }

        var corners = new List<Vector2>();
        var quarters = new List<int>();
        var heights = new List<float>();
        Span<int> cover = stackalloc int[4];
        foreach (Vector2 p in points)
        {
            int fixedFloor = 0, doorFloor = 0;
            float height = 0f;
            for (int q = 0; q < 4; q++)
            {
                cover[q] = AreaAt(p.X + ((q & 1) != 0 ? QuarterProbe : -QuarterProbe), p.Y + ((q & 2) != 0 ? QuarterProbe : -QuarterProbe));
                if (cover[q] < 0)
                    continue;
                if (m_areaGate[cover[q]] == 0)
                    fixedFloor++;
                else
                    doorFloor++;
                height += m_areas[cover[q]].Y;
            }
            // An inner corner for some state of the doors: exactly three quarters can be floor at once.
            if (fixedFloor > 3 || fixedFloor + doorFloor < 3)
                continue;
            corners.Add(p);
            heights.Add(height / (fixedFloor + doorFloor));
            for (int q = 0; q < 4; q++)
                quarters.Add(cover[q]);
        }

        int n = corners.Count;
        m_cornerTotal = n;
        m_cornerAt = corners.ToArray();
        m_cornerY = heights.ToArray();
        m_cornerQuarter = quarters.ToArray();

        m_pairStart = new int[n * n + 1];
        var gates = new List<ulong>();
        var ways = new List<ulong>();
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                m_pairStart[i * n + j] = gates.Count;
                if (j <= i)
                    continue;
                ways.Clear();
                WaysOfSight(m_cornerAt[i], m_cornerAt[j], ways);
                gates.AddRange(ways);
            }
        }
        m_pairStart[n * n] = gates.Count;
        m_pairGates = gates.ToArray();

        m_bend = new float[n];
        m_between = new float[n * n];
        m_firstStep = new int[n * n];
    }

    /// <summary>The first area whose floor holds the point, or -1.</summary>
    private int AreaAt(float x, float z)
    {
        for (int i = 0; i < m_areas.Length; i++)
        {
            if (m_areas[i].Contains(x, z))
                return i;
        }
        return -1;
    }

    /// <summary>
    /// Every way the straight line from <paramref name="a"/> to <paramref name="b"/> stays on the floor,
    /// as the set of door gates each passes through, keeping only the smallest sets.
    /// </summary>
    private void WaysOfSight(Vector2 a, Vector2 b, List<ulong> ways)
    {
        Vector2 d = b - a;
        for (int x = 0; x < m_areas.Length; x++)
        {
            if (Clip(m_areas[x], a, d, out float tIn, out float tOut) && tIn <= SightStep && tOut > SightStep)
                FollowSight(x, tOut, m_areaGate[x], a, d, ways);
        }
    }

    private void FollowSight(int area, float reached, ulong gates, Vector2 a, Vector2 d, List<ulong> ways)
    {
        if (reached >= 1f - SightStep)
        {
            for (int k = 0; k < ways.Count; k++)
            {
                if ((ways[k] & gates) == ways[k])
                    return; // a way through fewer doors is known
            }
            ways.RemoveAll(w => (w & gates) == gates);
            ways.Add(gates);
            return;
        }
        for (int k = m_leaveStart[area]; k < m_leaveStart[area + 1]; k++)
        {
            int next = m_crossTo[m_leave[k]];
            if (Clip(m_areas[next], a, d, out float tIn, out float tOut) && tIn <= reached + SightStep && tOut > reached + SightStep)
                FollowSight(next, tOut, gates | m_areaGate[next], a, d, ways);
        }
    }

    /// <summary>
    /// The part [<paramref name="tIn"/>, <paramref name="tOut"/>] of the segment a + t d, t in [0, 1], that lies
    /// in the rectangle grown by <see cref="SightSlack"/>; false when none does.
    /// </summary>
    private static bool Clip(in NavArea r, Vector2 a, Vector2 d, out float tIn, out float tOut)
    {
        tIn = 0f;
        tOut = 1f;
        return Slab(r.MinX, r.MaxX, a.X, d.X, ref tIn, ref tOut) && Slab(r.MinZ, r.MaxZ, a.Y, d.Y, ref tIn, ref tOut) && tIn <= tOut;
    }

    /// <summary>Narrows [tIn, tOut] to where start + t step lies between min and max (grown by the slack).</summary>
    private static bool Slab(float min, float max, float start, float step, ref float tIn, ref float tOut)
    {
        if (step == 0f)
            return start >= min - SightSlack && start <= max + SightSlack;
        float inverse = 1f / step;
        float t0 = (min - SightSlack - start) * inverse, t1 = (max + SightSlack - start) * inverse;
        if (t0 > t1)
            (t0, t1) = (t1, t0);
        tIn = MathF.Max(tIn, t0);
        tOut = MathF.Min(tOut, t1);
        return true;
    }

    /// <summary>
    /// Whether the straight line from <paramref name="a"/> (in <paramref name="fromArea"/>) to <paramref name="b"/>
    /// stays on floor that is open, or whose gate is among <paramref name="allowed"/>.
    /// </summary>
    private bool Sees(Vector2 a, int fromArea, Vector2 b, ulong allowed)
    {
        Vector2 d = b - a;
        if (!Clip(m_areas[fromArea], a, d, out _, out float reached))
            return false;
        int area = fromArea;
        while (reached < 1f - SightStep)
        {
            // Of the open neighbours the line runs on into, the one it stays in longest.
            int best = -1;
            float furthest = reached + SightStep;
            for (int k = m_leaveStart[area]; k < m_leaveStart[area + 1]; k++)
            {
                int next = m_crossTo[m_leave[k]];
                if ((m_areaGate[next] & ~allowed) != 0)
                    continue;
                if (Clip(m_areas[next], a, d, out float tIn, out float tOut) && tIn <= reached + SightStep && tOut > furthest)
                {
                    best = next;
                    furthest = tOut;
                }
            }
            if (best < 0)
                return false;
            area = best;
            reached = furthest;
        }
        return true;
    }

    /// <summary>Brings the corners' bends and the walks between them up to date with the doors.</summary>
    // Runs only when a door has changed, so the runtime would otherwise swap in its optimised
    // loops part-way through a run, on the frame of a door change (a 2 ms frame).
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void EnsureDoorState()
    {
        if (m_doorStateReady == m_doorState)
            return;
        int n = m_cornerTotal;
        for (int i = 0; i < n; i++)
            m_bend[i] = BendOf(i, -1);

        // Straight walks where the corners see each other through open doors...
        for (int i = 0; i < n; i++)
        {
            m_between[i * n + i] = 0f;
            m_firstStep[i * n + i] = i;
            for (int j = i + 1; j < n; j++)
            {
                float length = float.PositiveInfinity;
                for (int k = m_pairStart[i * n + j]; k < m_pairStart[i * n + j + 1]; k++)
                {
                    if ((m_pairGates[k] & ~m_openGates) == 0)
                    {
                        length = Vector2.Distance(m_cornerAt[i], m_cornerAt[j]);
                        break;
                    }
                }
                m_between[i * n + j] = m_between[j * n + i] = length;
                m_firstStep[i * n + j] = j;
                m_firstStep[j * n + i] = i;
            }
        }
        // ...then every walk made shortest by going round through the other corners.
        for (int k = 0; k < n; k++)
        {
            for (int i = 0; i < n; i++)
            {
                float toK = m_between[i * n + k];
                if (float.IsPositiveInfinity(toK) || i == k)
                    continue;
                int row = i * n, rowK = k * n;
                for (int j = 0; j < n; j++)
                {
                    float through = toK + m_between[rowK + j];
                    if (through < m_between[row + j])
                    {
                        m_between[row + j] = through;
                        m_firstStep[row + j] = m_firstStep[row + k];
                    }
                }
            }
        }
        m_doorStateReady = m_doorState;
    }

    /// <summary>
    /// 0 when corner <paramref name="corner"/> is not an inner corner with the doors as they stand (and
    /// <paramref name="alsoOpen"/> taken as open); otherwise the sign of sx * sz for its one missing
    /// quarter (sx, sz). A shortest walk can only bend round the corner coming from, or going on to, a
    /// point p with (p.x - x) (p.z - z) sx sz not above 0: the two quarters beside the missing one.
    /// </summary>
    private float BendOf(int corner, int alsoOpen)
    {
        int floor = 0, missing = -1;
        for (int q = 0; q < 4; q++)
        {
            int area = m_cornerQuarter[4 * corner + q];
            if (area >= 0 && (m_areaOpen[area] || area == alsoOpen))
                floor++;
            else
                missing = q;
        }
        if (floor != 3)
            return 0f;
        return ((missing & 1) != 0) == ((missing & 2) != 0) ? 1f : -1f;
    }
}
