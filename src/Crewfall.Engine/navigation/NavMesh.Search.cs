using System.Numerics;

namespace Crewfall.Platform.Navigation;

// Path finding. The shortest walk from s to t is the straight line when s sees t; otherwise it first
// bends round a corner u that s sees and last round a corner v that sees t, and between them it is
// the shortest walk between corners, known for the doors as they stand. So a query gathers the few
// corners each end sees and takes the best pair. Everything works in buffers made with the mesh, so
// a query allocates nothing. Routes are found in the x-z plane; their corners carry floor heights.
public sealed partial class NavMesh
{
    private int[] m_gathered = [];      // per corner: the gathering that last took it
    private int m_gatherStamp;
    private int[] m_fromCorners = [];
    private float[] m_fromDistances = [];
    private int[] m_toCorners = [];
    private float[] m_toDistances = [];

    // The route of the last query, and its length along the x-z plane.
    private Vector3[] m_corners = [];
    private int m_cornerCount;
    private float m_routeLength;

    // The target of the last query as put on the floor (before a partial route shortened it).
    private Vector3 m_lastTarget;

    private void InitSearch()
    {
        int n = m_cornerTotal;
        m_gathered = new int[n];
        m_fromCorners = new int[n];
        m_fromDistances = new float[n];
        m_toCorners = new int[n];
        m_toDistances = new float[n];
        m_corners = new Vector3[n + 2];
        m_searcherCorners = new int[n];
        m_searcherDistances = new float[n];
    }

    /// <summary>
    /// Computes the shortest walking route into <paramref name="path"/>. Both endpoints are first put on the
    /// floor: <paramref name="from"/> must be inside an area (a closed door counts: one may walk out of it) or
    /// within <see cref="EndpointRadius"/> of an open one; <paramref name="to"/> must be within
    /// <see cref="EndpointRadius"/> of some area. Both must be within <see cref="EndpointHeight"/> of the
    /// floor height. If closed doors cut the target off, the route is <see cref="NavPathStatus.Partial"/>
    /// and ends at the reachable point nearest to the target.
    /// </summary>
    /// <returns>False (and an <see cref="NavPathStatus.Invalid"/>, empty path) when no route can be made.</returns>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        NavPathStatus status = Solve(from, to, wantPartial: true, wantCorners: true, float.PositiveInfinity);
        if (status == NavPathStatus.Invalid)
        {
            path.Clear();
            return false;
        }
        path.Set(status, new ReadOnlySpan<Vector3>(m_corners, 0, m_cornerCount));
        return true;
    }

    /// <summary>
    /// The walking distance from <paramref name="from"/> to <paramref name="to"/> (the length of the route
    /// <see cref="CalculatePath"/> would give), or <see cref="PathDistance.Unreachable"/> when that route is
    /// not complete. Allocates nothing; uses the mesh's scratch buffers (game thread only).
    /// </summary>
    public float PathLength(Vector3 from, Vector3 to) => PathLength(from, to, float.PositiveInfinity);

    /// <summary>
    /// <see cref="PathLength(Vector3, Vector3)"/>, except that a length of <paramref name="cutoff"/> or more may
    /// come back as any figure of at least <paramref name="cutoff"/>, without the walk being worked out: a reach
    /// rule that only asks "is it nearer than this" passes its reach, and far points cost next to nothing.
    /// </summary>
    public float PathLength(Vector3 from, Vector3 to, float cutoff)
    {
        if (FarApart(from, to, cutoff, out float bound))
            return bound;
        if (Solve(from, to, wantPartial: false, wantCorners: !m_flat, m_flat ? cutoff : float.PositiveInfinity) != NavPathStatus.Complete)
            return PathDistance.Unreachable;
        return m_flat ? m_routeLength : PathDistance.PolylineLength(new ReadOnlySpan<Vector3>(m_corners, 0, m_cornerCount));
    }

    /// <summary>The target of the last query put on the floor (a partial route ends short of it).</summary>
    internal Vector3 LastTarget => m_lastTarget;

    /// <summary>
    /// Finds the route, its length in m_routeLength and, with <paramref name="wantCorners"/>, its corners
    /// in m_corners. With <paramref name="wantPartial"/> false an unreachable target returns Partial at once.
    /// A route whose ends are at least <paramref name="cutoff"/> apart is not worked out: its length is
    /// given as that straight distance.
    /// </summary>
    private NavPathStatus Solve(Vector3 from, Vector3 to, bool wantPartial, bool wantCorners, float cutoff)
    {
        m_cornerCount = 0;
        int startArea = FindStartArea(from, out Vector3 start);
        if (startArea < 0)
            return NavPathStatus.Invalid;
        int endArea = FindEndArea(to, startArea, out Vector3 end, out bool reachable);
        if (endArea < 0)
            return NavPathStatus.Invalid;
        m_lastTarget = end;

        NavPathStatus status = NavPathStatus.Complete;
        if (!reachable)
        {
            if (!wantPartial)
                return NavPathStatus.Partial;
            endArea = NearestReachableArea(startArea, to, out end);
            status = NavPathStatus.Partial;
        }
        if (StraightAtLeast(start, end, cutoff, out m_routeLength))
            return status;
        return Route(startArea, start, endArea, end, wantCorners) ? status : NavPathStatus.Invalid;
    }

    /// <summary>The shortest walk between two floor points, the end reachable from the start.</summary>
    private bool Route(int startArea, Vector3 start, int endArea, Vector3 end, bool wantCorners)
    {
        Vector2 s = new(start.X, start.Z), t = new(end.X, end.Z);
        // One may walk out of a closed door one stands in, but a shortest walk never comes back into it.
        ulong fromGates = m_openGates | m_areaGate[startArea];
        if (endArea == startArea || Sees(s, startArea, t, fromGates))
        {
            m_routeLength = Vector2.Distance(s, t);
            if (wantCorners)
            {
                m_corners[0] = start;
                m_corners[1] = end;
                m_cornerCount = 2;
            }
            return true;
        }

        EnsureDoorState();
        int alsoOpen = m_areaOpen[startArea] ? -1 : startArea;
        int fromCount = GatherCorners(startArea, s, fromGates, alsoOpen, m_fromCorners, m_fromDistances);
        int toCount = GatherCorners(endArea, t, m_openGates, -1, m_toCorners, m_toDistances);
        int n = m_cornerTotal;
        float best = float.PositiveInfinity;
        int bestFrom = -1, bestTo = -1;
        for (int i = 0; i < fromCount; i++)
        {
            int row = m_fromCorners[i] * n;
            float first = m_fromDistances[i];
            for (int j = 0; j < toCount; j++)
            {
                float length = first + m_between[row + m_toCorners[j]] + m_toDistances[j];
                if (length < best)
                {
                    best = length;
                    bestFrom = i;
                    bestTo = j;
                }
            }
        }
        if (bestFrom < 0)
            return false;
        m_routeLength = best;
        if (wantCorners)
            WriteCorners(start, m_fromCorners[bestFrom], m_toCorners[bestTo], end);
        return true;
    }

    private void WriteCorners(Vector3 start, int first, int last, Vector3 end)
    {
        int n = m_cornerTotal;
        int count = 0;
        m_corners[count++] = start;
        for (int c = first; ; c = m_firstStep[c * n + last])
        {
            m_corners[count++] = new Vector3(m_cornerAt[c].X, m_cornerY[c], m_cornerAt[c].Y);
            if (c == last)
                break;
        }
        m_corners[count++] = end;
        m_cornerCount = count;
    }

    /// <summary>
    /// The start's area: one that contains it (open preferred, a closed door otherwise), else the nearest
    /// open area within <see cref="EndpointRadius"/>. -1 when there is none.
    /// </summary>
    private int FindStartArea(Vector3 p, out Vector3 onMesh)
    {
        int open = -1, closedInside = -1;
        float openSquared = float.PositiveInfinity;
        foreach (int i in m_grid.Near(p.X, p.Z))
        {
            ref readonly NavArea area = ref m_areas[i];
            if (MathF.Abs(p.Y - area.Y) > EndpointHeight)
                continue;
            float d = area.HorizontalDistanceSquared(p);
            if (m_areaOpen[i])
            {
                if (d < openSquared)
                {
                    openSquared = d;
                    open = i;
                    if (d <= SamePointSquared)
                        break;
                }
            }
            else if (d <= SamePointSquared && closedInside < 0)
            {
                closedInside = i;
            }
        }

        int chosen = open >= 0 && openSquared <= SamePointSquared ? open
            : closedInside >= 0 ? closedInside
            : open >= 0 && openSquared <= EndpointRadius * EndpointRadius ? open
            : -1;
        onMesh = chosen >= 0 ? m_areas[chosen].ClosestPoint(p) : p;
        return chosen;
    }

    /// <summary>
    /// The target's area: the nearest area of any state within <see cref="EndpointRadius"/>, preferring on a
    /// tie one that can be reached from <paramref name="startArea"/>. -1 when there is none.
    /// </summary>
    private int FindEndArea(Vector3 p, int startArea, out Vector3 onMesh, out bool reachable)
    {
        int best = -1;
        float bestDistance = float.PositiveInfinity;
        reachable = false;
        foreach (int i in m_grid.Near(p.X, p.Z))
        {
            ref readonly NavArea area = ref m_areas[i];
            if (MathF.Abs(p.Y - area.Y) > EndpointHeight)
                continue;
            float squared = area.HorizontalDistanceSquared(p);
            if (squared > EndpointRadius * EndpointRadius)
                continue;
            float d = MathF.Sqrt(squared);
            if (d < bestDistance - DistanceTie)
            {
                best = i;
                bestDistance = d;
                reachable = IsReachable(startArea, i);
            }
            else if (d <= bestDistance + DistanceTie && !reachable && IsReachable(startArea, i))
            {
                best = i;
                bestDistance = MathF.Min(d, bestDistance);
                reachable = true;
            }
        }
        onMesh = best >= 0 ? m_areas[best].ClosestPoint(p) : p;
        return best;
    }

    /// <summary>The reachable area nearest (horizontally) to <paramref name="target"/>, and its nearest point.</summary>
    private int NearestReachableArea(int startArea, Vector3 target, out Vector3 onMesh)
    {
        int best = startArea;
        float bestSquared = m_areas[startArea].HorizontalDistanceSquared(target);
        for (int i = 0; i < m_areas.Length; i++)
        {
            if (i == startArea)
                continue;
            float d = m_areas[i].HorizontalDistanceSquared(target);
            if (d < bestSquared && IsReachable(startArea, i))
            {
                bestSquared = d;
                best = i;
            }
        }
        onMesh = m_areas[best].ClosestPoint(target);
        return best;
    }
}
