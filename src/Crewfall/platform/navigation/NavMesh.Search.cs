using System.Numerics;

namespace Crewfall.Platform.Navigation;

// Path finding: A* over the portal crossings, then the corner pass of Funnel.Pull on the best chains found.
// Everything here works in the preallocated buffers below, so a query allocates nothing.
public sealed partial class NavMesh
{
    // Search nodes are the crossings 0 .. 2 * portals - 1.
    private const int MaxCandidates = 4;
    private const float CandidateSlack = 0.15f;   // a candidate may be estimated this much longer than the first...
    private const float CandidateMargin = 0.5f;   // ...plus this many metres
    private int[] m_candidates = [];
    private Vector2[] m_pass = [];      // per portal: where this query's walk is assumed to cross it
    private float[] m_cost = [];        // best walk found so far from the start to the node
    private float[] m_estimate = [];    // cost + straight distance from the node to the target
    private int[] m_parent = [];
    private int[] m_stamp = [];         // search that last touched the node; older values mean "untouched"
    private int[] m_heapSlot = [];      // node's place in m_heap, -1 when not queued, Closed when done
    private int[] m_heap = [];
    private int m_heapCount;
    private int m_searchStamp;

    // Corner pass input (start, each crossed portal, end) and output.
    private int[] m_chain = [];
    private Vector2[] m_funnelLeft = [];
    private Vector2[] m_funnelRight = [];
    private float[] m_funnelY = [];
    private Vector3[] m_corners = [];
    private Vector3[] m_trial = [];     // corners of the candidate being tried
    private int m_cornerCount;

    // The target of the last query as put on the floor (before a partial route shortened it).
    private Vector3 m_lastTarget;

    private const int Closed = -2;

    private void InitSearch()
    {
        int nodes = 2 * m_portalCount;
        m_candidates = new int[MaxCandidates];
        m_pass = new Vector2[m_portalCount];
        m_cost = new float[nodes];
        m_estimate = new float[nodes];
        m_parent = new int[nodes];
        m_stamp = new int[nodes];
        m_heapSlot = new int[nodes];
        m_heap = new int[nodes];
        // A route takes each crossing at most once: at most one corner per crossing plus start and end.
        int points = 2 * m_portalCount + 2;
        m_chain = new int[points];
        m_funnelLeft = new Vector2[points];
        m_funnelRight = new Vector2[points];
        m_funnelY = new float[points];
        m_corners = new Vector3[points];
        m_trial = new Vector3[points];
    }

    /// <summary>
    /// Computes a walking route into <paramref name="path"/>. Both endpoints are first put on the floor:
    /// <paramref name="from"/> must be inside an area (a closed door counts: one may walk out of it) or
    /// within <see cref="EndpointRadius"/> of an open one; <paramref name="to"/> must be within
    /// <see cref="EndpointRadius"/> of some area. Both must be within <see cref="EndpointHeight"/> of the
    /// floor height. If closed doors cut the target off, the route is <see cref="NavPathStatus.Partial"/>
    /// and ends at the reachable point nearest to the target.
    /// </summary>
    /// <returns>False (and an <see cref="NavPathStatus.Invalid"/>, empty path) when no route can be made.</returns>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        NavPathStatus status = Solve(from, to, wantPartial: true);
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
    public float PathLength(Vector3 from, Vector3 to)
    {
        if (Solve(from, to, wantPartial: false) != NavPathStatus.Complete)
            return PathDistance.Unreachable;
        return PathDistance.PolylineLength(new ReadOnlySpan<Vector3>(m_corners, 0, m_cornerCount));
    }

    /// <summary>The target of the last query put on the floor (a partial route ends short of it).</summary>
    internal Vector3 LastTarget => m_lastTarget;

    /// <summary>
    /// Fills m_corners with the route. With <paramref name="wantPartial"/> false an unreachable target
    /// returns Partial at once without building the shortened route.
    /// </summary>
    private NavPathStatus Solve(Vector3 from, Vector3 to, bool wantPartial)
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

        if (endArea == startArea)
        {
            // Areas are convex: walk straight.
            m_corners[0] = start;
            m_corners[1] = end;
            m_cornerCount = 2;
            return status;
        }

        int candidates = FindCandidates(startArea, new Vector2(start.X, start.Z), endArea, new Vector2(end.X, end.Z));
        if (candidates == 0)
            return NavPathStatus.Invalid;

        // Pull each candidate chain taut and keep the shortest walk.
        float best = float.PositiveInfinity;
        for (int k = 0; k < candidates; k++)
        {
            int count = PullChain(start, end, BuildChain(m_candidates[k]), m_trial);
            float length = PathDistance.PolylineLength(new ReadOnlySpan<Vector3>(m_trial, 0, count));
            if (length < best)
            {
                best = length;
                (m_trial, m_corners) = (m_corners, m_trial);
                m_cornerCount = count;
            }
        }
        return status;
    }

    /// <summary>Runs the corner pass over the crossings in m_chain, writing the corners to <paramref name="corners"/>.</summary>
    private int PullChain(Vector3 start, Vector3 end, int chainLength, Vector3[] corners)
    {
        int n = chainLength + 2;
        m_funnelLeft[0] = m_funnelRight[0] = new Vector2(start.X, start.Z);
        m_funnelY[0] = start.Y;
        for (int i = 0; i < chainLength; i++)
        {
            int c = m_chain[i];
            m_funnelLeft[i + 1] = m_crossLeft[c];
            m_funnelRight[i + 1] = m_crossRight[c];
            m_funnelY[i + 1] = m_portalY[c >> 1];
        }
        m_funnelLeft[n - 1] = m_funnelRight[n - 1] = new Vector2(end.X, end.Z);
        m_funnelY[n - 1] = end.Y;

        int count = Funnel.Pull(
            new ReadOnlySpan<Vector2>(m_funnelLeft, 0, n),
            new ReadOnlySpan<Vector2>(m_funnelRight, 0, n),
            new ReadOnlySpan<float>(m_funnelY, 0, n),
            corners);
        // The ends keep the exact points (the pass works in x-z only).
        corners[0] = start;
        corners[count - 1] = end;
        return count;
    }

    /// <summary>
    /// The start's area: one that contains it (open preferred, a closed door otherwise), else the nearest
    /// open area within <see cref="EndpointRadius"/>. -1 when there is none.
    /// </summary>
    private int FindStartArea(Vector3 p, out Vector3 onMesh)
    {
        int open = -1, closedInside = -1;
        float openSquared = float.PositiveInfinity;
        for (int i = 0; i < m_areas.Length; i++)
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
        for (int i = 0; i < m_areas.Length; i++)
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

    /// <summary>
    /// A* from the start point over portal crossings towards the end area. Each crossing is placed at its
    /// pass point (see <see cref="SetPassPoints"/>); costs are straight walks between those points and the
    /// estimate is the straight line to the end, so closed nodes are final. Every crossing into the end area
    /// that comes off the queue is a candidate (its best chain ends there); the search goes on until the
    /// queue's best estimate is clearly worse than the first candidate, because near-equal routes round a
    /// loop are told apart only once each is pulled taut. Returns the number of candidates in m_candidates.
    /// </summary>
    private int FindCandidates(int startArea, Vector2 start, int endArea, Vector2 end)
    {
        if (++m_searchStamp == int.MaxValue)
        {
            Array.Clear(m_stamp);
            m_searchStamp = 1;
        }
        m_heapCount = 0;
        SetPassPoints(start, end);

        for (int k = m_leaveStart[startArea]; k < m_leaveStart[startArea + 1]; k++)
        {
            int c = m_leave[k];
            if (m_areaOpen[m_crossTo[c]])
                Relax(c, Vector2.Distance(start, m_pass[c >> 1]), -1, end);
        }

        int found = 0;
        float limit = float.PositiveInfinity;
        while (m_heapCount > 0 && m_estimate[m_heap[0]] <= limit)
        {
            int node = PopMin();
            float cost = m_cost[node];
            Vector2 here = m_pass[node >> 1];
            if (m_crossTo[node] == endArea)
            {
                // Its estimate is this chain's whole estimated walk: the straight line on to the end is all that is left.
                if (found == 0)
                    limit = m_estimate[node] * (1f + CandidateSlack) + CandidateMargin;
                m_candidates[found++] = node;
                if (found == m_candidates.Length)
                    break;
                // Leaving the end area again and coming back is never shorter; do not expand.
                continue;
            }
            for (int k = m_nextStart[node]; k < m_nextStart[node + 1]; k++)
            {
                int next = m_next[k];
                if (m_areaOpen[m_crossTo[next]])
                    Relax(next, cost + Vector2.Distance(here, m_pass[next >> 1]), node, end);
            }
        }
        return found;
    }

    /// <summary>
    /// Picks for every portal the point the walk is assumed to cross it at: where the straight line from
    /// start to end crosses the portal's line, clamped to the portal (or, if the line does not reach it, the
    /// portal point level with the nearer end). A shortest walk that cannot go straight bends round the
    /// portal ends nearest that line, so this judges a way round far better than portal midpoints do.
    /// </summary>
    private void SetPassPoints(Vector2 start, Vector2 end)
    {
        for (int p = 0; p < m_portalCount; p++)
        {
            Vector2 low = m_portalLow[p], high = m_portalHigh[p];
            if (m_portalAlongZ[p])
                m_pass[p] = new Vector2(low.X, Math.Clamp(Level(start.X, start.Y, end.X, end.Y, low.X), low.Y, high.Y));
            else
                m_pass[p] = new Vector2(Math.Clamp(Level(start.Y, start.X, end.Y, end.X, low.Y), low.X, high.X), low.Y);
        }
    }

    /// <summary>
    /// The second coordinate of the line from (a0, a1) to (b0, b1) where its first coordinate is c, or the
    /// nearer end's when the line does not get there.
    /// </summary>
    private static float Level(float a0, float a1, float b0, float b1, float c)
    {
        float span = b0 - a0;
        if ((c - a0) * (c - b0) <= 0f && MathF.Abs(span) > 1e-6f)
            return a1 + (b1 - a1) * ((c - a0) / span);
        return MathF.Abs(c - a0) <= MathF.Abs(c - b0) ? a1 : b1;
    }

    private void Relax(int node, float cost, int parent, Vector2 end)
    {
        if (m_stamp[node] != m_searchStamp)
        {
            m_stamp[node] = m_searchStamp;
            m_heapSlot[node] = -1;
            m_cost[node] = float.PositiveInfinity;
        }
        else if (m_heapSlot[node] == Closed || cost >= m_cost[node])
        {
            return;
        }
        m_cost[node] = cost;
        m_parent[node] = parent;
        m_estimate[node] = cost + Vector2.Distance(m_pass[node >> 1], end);
        int slot = m_heapSlot[node];
        if (slot < 0)
        {
            slot = m_heapCount++;
            m_heap[slot] = node;
            m_heapSlot[node] = slot;
        }
        SiftUp(slot);
    }

    private int PopMin()
    {
        int top = m_heap[0];
        m_heapSlot[top] = Closed;
        int last = m_heap[--m_heapCount];
        if (m_heapCount > 0)
        {
            m_heap[0] = last;
            m_heapSlot[last] = 0;
            SiftDown(0);
        }
        return top;
    }

    private void SiftUp(int slot)
    {
        int node = m_heap[slot];
        float key = m_estimate[node];
        while (slot > 0)
        {
            int up = (slot - 1) >> 1;
            int other = m_heap[up];
            if (m_estimate[other] <= key)
                break;
            m_heap[slot] = other;
            m_heapSlot[other] = slot;
            slot = up;
        }
        m_heap[slot] = node;
        m_heapSlot[node] = slot;
    }

    private void SiftDown(int slot)
    {
        int node = m_heap[slot];
        float key = m_estimate[node];
        while (true)
        {
            int child = 2 * slot + 1;
            if (child >= m_heapCount)
                break;
            if (child + 1 < m_heapCount && m_estimate[m_heap[child + 1]] < m_estimate[m_heap[child]])
                child++;
            int other = m_heap[child];
            if (m_estimate[other] >= key)
                break;
            m_heap[slot] = other;
            m_heapSlot[other] = slot;
            slot = child;
        }
        m_heap[slot] = node;
        m_heapSlot[node] = slot;
    }

    /// <summary>Writes the crossings from the start up to <paramref name="last"/> to m_chain, in walking order.</summary>
    private int BuildChain(int last)
    {
        int length = 0;
        for (int node = last; node >= 0; node = m_parent[node])
            m_chain[length++] = node;
        Array.Reverse(m_chain, 0, length);
        return length;
    }
}
