using System.Collections.ObjectModel;
using System.Numerics;

namespace Crewfall.Platform.Navigation;

/// <summary>
/// The station's walkable floor: axis-aligned rectangles (<see cref="NavArea"/>) joined where their
/// edges touch. A door opening is a gate area; while its gate is closed nobody walks through it.
/// </summary>
/// <remarks>
/// Queries reuse scratch buffers held by the mesh, so path finding allocates nothing after
/// construction. Because of those buffers a mesh must only be used from one thread at a time
/// (the game thread); give a worker its own mesh if it ever needs one.
/// </remarks>
public sealed partial class NavMesh
{
    /// <summary>How far (horizontally) a path endpoint may be from the floor and still count as on it.</summary>
    public const float EndpointRadius = 1.0f;

    /// <summary>How far above or below the floor a path endpoint may be and still count as on it.</summary>
    public const float EndpointHeight = 2.0f;

    /// <summary>Edges closer than this are treated as touching; overlaps thinner than this are ignored.</summary>
    internal const float EdgeTolerance = 1e-3f;

    // Two points closer than this (squared, metres) count as the same point of the floor.
    private const float SamePointSquared = 1e-8f;

    // Two distances closer than this count as a tie when choosing the area an endpoint belongs to.
    private const float DistanceTie = 1e-4f;

    private readonly NavArea[] m_areas;
    private readonly ReadOnlyCollection<NavArea> m_areaList;

    // Gates: a name per gate, each gate's state, each area's gate (-1 for none) and whether it is walkable now.
    private readonly Dictionary<string, int> m_gateIndex;
    private readonly string[] m_gateNames;
    private readonly ReadOnlyCollection<string> m_gateList;
    private readonly bool[] m_gateOpen;
    private readonly int[] m_areaGate;
    private readonly bool[] m_areaOpen;

    // Portals are the shared edge segments; each one can be crossed both ways. Crossing c goes through
    // portal c / 2, from area m_crossFrom[c] into m_crossTo[c]; left and right are the portal's ends
    // as seen by someone walking through it.
    private readonly int m_portalCount;
    private readonly Vector2[] m_portalLow;
    private readonly Vector2[] m_portalHigh;
    private readonly bool[] m_portalAlongZ;
    private readonly float[] m_portalY;
    private readonly int[] m_crossFrom;
    private readonly int[] m_crossTo;
    private readonly Vector2[] m_crossLeft;
    private readonly Vector2[] m_crossRight;

    // Crossings that leave each area: m_leave[m_leaveStart[a] .. m_leaveStart[a + 1]).
    private readonly int[] m_leaveStart;
    private readonly int[] m_leave;

    // Search graph: after crossing c the walker may take any crossing out of the area it entered,
    // except straight back: m_next[m_nextStart[c] .. m_nextStart[c + 1]).
    private readonly int[] m_nextStart;
    private readonly int[] m_next;

    // Connected parts of the open floor, rebuilt lazily after a gate changes.
    private readonly int[] m_component;
    private readonly int[] m_componentStack;
    private bool m_componentsDirty = true;

    public NavMesh(IReadOnlyList<NavArea> areas)
    {
        ArgumentNullException.ThrowIfNull(areas);
        int count = areas.Count;
        m_areas = new NavArea[count];
        for (int i = 0; i < count; i++)
        {
            NavArea area = areas[i];
            Validate(area, nameof(areas));
            m_areas[i] = area;
        }
        m_areaList = Array.AsReadOnly(m_areas);

        for (int i = 0; i < count; i++)
        {
            for (int j = i + 1; j < count; j++)
            {
                if (Overlap(m_areas[i], m_areas[j]))
                    throw new ArgumentException(
                        $"Navigation areas '{m_areas[i].Name}' and '{m_areas[j].Name}' overlap.", nameof(areas));
            }
        }

        m_gateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var gateNames = new List<string>();
        m_areaGate = new int[count];
        for (int i = 0; i < count; i++)
        {
            string? gate = m_areas[i].Gate;
            if (gate is null)
            {
                m_areaGate[i] = -1;
                continue;
            }
            if (!m_gateIndex.TryGetValue(gate, out int g))
            {
                g = gateNames.Count;
                m_gateIndex.Add(gate, g);
                gateNames.Add(gate);
            }
            m_areaGate[i] = g;
        }
        m_gateNames = gateNames.ToArray();
        m_gateList = Array.AsReadOnly(m_gateNames);
        m_gateOpen = new bool[m_gateNames.Length];
        Array.Fill(m_gateOpen, true);
        m_areaOpen = new bool[count];
        Array.Fill(m_areaOpen, true);

        // Portals between every pair of areas whose edges touch along a segment.
        var portals = new List<(int A, int B, Vector2 Low, Vector2 High, bool AlongZ)>();
        for (int i = 0; i < count; i++)
        {
            for (int j = i + 1; j < count; j++)
            {
                if (TryPortal(m_areas[i], m_areas[j], out Vector2 low, out Vector2 high, out bool alongZ))
                    portals.Add((i, j, low, high, alongZ));
            }
        }

        m_portalCount = portals.Count;
        int crossings = 2 * m_portalCount;
        m_portalLow = new Vector2[m_portalCount];
        m_portalHigh = new Vector2[m_portalCount];
        m_portalAlongZ = new bool[m_portalCount];
        m_portalY = new float[m_portalCount];
        m_crossFrom = new int[crossings];
        m_crossTo = new int[crossings];
        m_crossLeft = new Vector2[crossings];
        m_crossRight = new Vector2[crossings];
        for (int p = 0; p < m_portalCount; p++)
        {
            var (a, b, low, high, alongZ) = portals[p];
            m_portalLow[p] = low;
            m_portalHigh[p] = high;
            m_portalAlongZ[p] = alongZ;
            m_portalY[p] = (m_areas[a].Y + m_areas[b].Y) * 0.5f;
            // Which way a walker from a into b faces: along +x or -x for a portal running along z, else along z.
            bool aIsLow = alongZ
                ? m_areas[a].MinX < m_areas[b].MinX
                : m_areas[a].MinZ < m_areas[b].MinZ;
            SetCrossing(2 * p, a, b, low, high, alongZ, aIsLow);
            SetCrossing(2 * p + 1, b, a, low, high, alongZ, !aIsLow);
        }

        m_leaveStart = new int[count + 1];
        for (int c = 0; c < crossings; c++)
            m_leaveStart[m_crossFrom[c] + 1]++;
        for (int a = 0; a < count; a++)
            m_leaveStart[a + 1] += m_leaveStart[a];
        m_leave = new int[crossings];
        var fill = new int[count];
        for (int c = 0; c < crossings; c++)
        {
            int a = m_crossFrom[c];
            m_leave[m_leaveStart[a] + fill[a]++] = c;
        }

        m_nextStart = new int[crossings + 1];
        var next = new List<int>();
        for (int c = 0; c < crossings; c++)
        {
            m_nextStart[c] = next.Count;
            int entered = m_crossTo[c];
            for (int k = m_leaveStart[entered]; k < m_leaveStart[entered + 1]; k++)
            {
                int d = m_leave[k];
                if ((d >> 1) == (c >> 1))
                    continue;
                next.Add(d);
            }
        }
        m_nextStart[crossings] = next.Count;
        m_next = next.ToArray();

        m_component = new int[count];
        m_componentStack = new int[count];

        InitSearch();
    }

    /// <summary>The areas the mesh was built from, in the order given.</summary>
    public IReadOnlyList<NavArea> Areas => m_areaList;

    /// <summary>Every gate name that appears on an area.</summary>
    public IReadOnlyList<string> Gates => m_gateList;

    /// <summary>Number of portals (touching edge segments) found between areas.</summary>
    public int PortalCount => m_portalCount;

    public bool HasGate(string gate)
    {
        ArgumentNullException.ThrowIfNull(gate);
        return m_gateIndex.ContainsKey(gate);
    }

    /// <summary>Opens or closes a door. Every area carrying that gate name follows.</summary>
    /// <exception cref="ArgumentException">No area carries <paramref name="gate"/>.</exception>
    public void SetGateOpen(string gate, bool open)
    {
        int g = GateIndex(gate);
        if (m_gateOpen[g] == open)
            return;
        m_gateOpen[g] = open;
        for (int i = 0; i < m_areas.Length; i++)
        {
            if (m_areaGate[i] == g)
                m_areaOpen[i] = open;
        }
        m_componentsDirty = true;
    }

    /// <exception cref="ArgumentException">No area carries <paramref name="gate"/>.</exception>
    public bool IsGateOpen(string gate) => m_gateOpen[GateIndex(gate)];

    /// <summary>
    /// The nearest point (by horizontal distance) of any open area, if it is within
    /// <paramref name="maxDistance"/>. Height is not considered; the point is at the area's floor height.
    /// </summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 onMesh)
    {
        int best = NearestOpenArea(p, out float bestSquared);
        if (best < 0 || !(bestSquared <= maxDistance * maxDistance) || maxDistance < 0f)
        {
            onMesh = p;
            return false;
        }
        onMesh = m_areas[best].ClosestPoint(p);
        return true;
    }

    /// <summary>
    /// True when <paramref name="p"/> is within <paramref name="tolerance"/> (horizontally) of an open
    /// area and no more than <see cref="EndpointHeight"/> above or below its floor.
    /// </summary>
    public bool IsOnMesh(Vector3 p, float tolerance = 0.05f)
    {
        float limit = tolerance > 0f ? tolerance * tolerance : 0f;
        for (int i = 0; i < m_areas.Length; i++)
        {
            if (m_areaOpen[i] && MathF.Abs(p.Y - m_areas[i].Y) <= EndpointHeight
                && m_areas[i].HorizontalDistanceSquared(p) <= limit)
                return true;
        }
        return false;
    }

    internal ref readonly NavArea GetArea(int area) => ref m_areas[area];

    /// <summary>
    /// The area <paramref name="p"/> stands in (any gate state), preferring <paramref name="preferred"/>
    /// and then open areas; -1 when it is further than <paramref name="tolerance"/> from every area.
    /// </summary>
    internal int FindArea(Vector3 p, int preferred, float tolerance)
    {
        float limit = tolerance * tolerance;
        if (preferred >= 0 && m_areas[preferred].HorizontalDistanceSquared(p) <= limit)
            return preferred;
        int closed = -1;
        for (int i = 0; i < m_areas.Length; i++)
        {
            if (m_areas[i].HorizontalDistanceSquared(p) > limit)
                continue;
            if (m_areaOpen[i])
                return i;
            if (closed < 0)
                closed = i;
        }
        return closed;
    }

    /// <summary>
    /// Keeps <paramref name="p"/> on the floor a walker may use: any open area plus <paramref name="extraArea"/>
    /// (the area it already stands in, which may be a door that closed under it). Returns the area it ends in.
    /// </summary>
    internal int ConfineToWalkable(ref Vector3 p, int extraArea)
    {
        int best = -1;
        float bestSquared = float.PositiveInfinity;
        for (int i = 0; i < m_areas.Length; i++)
        {
            if (!m_areaOpen[i] && i != extraArea)
                continue;
            float d = m_areas[i].HorizontalDistanceSquared(p);
            if (d < bestSquared)
            {
                bestSquared = d;
                best = i;
                if (d == 0f)
                    break;
            }
        }
        if (best >= 0 && bestSquared > 0f)
            p = m_areas[best].ClosestPoint(p);
        return best;
    }

    private int GateIndex(string gate)
    {
        ArgumentNullException.ThrowIfNull(gate);
        if (!m_gateIndex.TryGetValue(gate, out int g))
            throw new ArgumentException($"No navigation area carries the gate '{gate}'.", nameof(gate));
        return g;
    }

    private int NearestOpenArea(Vector3 p, out float distanceSquared)
    {
        int best = -1;
        distanceSquared = float.PositiveInfinity;
        for (int i = 0; i < m_areas.Length; i++)
        {
            if (!m_areaOpen[i])
                continue;
            float d = m_areas[i].HorizontalDistanceSquared(p);
            if (d < distanceSquared)
            {
                distanceSquared = d;
                best = i;
            }
        }
        return best;
    }

    private void SetCrossing(int c, int from, int to, Vector2 low, Vector2 high, bool alongZ, bool fromIsLow)
    {
        m_crossFrom[c] = from;
        m_crossTo[c] = to;
        // Left is the side with a positive cross product against the walking direction in (x, z):
        // walking +x the +z end is on the left, walking +z the -x end is.
        bool lowIsLeft = alongZ ? !fromIsLow : fromIsLow;
        m_crossLeft[c] = lowIsLeft ? low : high;
        m_crossRight[c] = lowIsLeft ? high : low;
    }

    private static void Validate(in NavArea area, string paramName)
    {
        if (string.IsNullOrEmpty(area.Name))
            throw new ArgumentException("A navigation area needs a name.", paramName);
        if (!float.IsFinite(area.MinX) || !float.IsFinite(area.MinZ) || !float.IsFinite(area.MaxX)
            || !float.IsFinite(area.MaxZ) || !float.IsFinite(area.Y))
            throw new ArgumentException($"Navigation area '{area.Name}' has a coordinate that is not a finite number.", paramName);
        if (area.MaxX - area.MinX <= EdgeTolerance || area.MaxZ - area.MinZ <= EdgeTolerance)
            throw new ArgumentException($"Navigation area '{area.Name}' has no floor (its max must exceed its min on both x and z).", paramName);
        if (area.Gate is not null && area.Gate.Length == 0)
            throw new ArgumentException($"Navigation area '{area.Name}' has an empty gate name.", paramName);
    }

    private static bool Overlap(in NavArea a, in NavArea b) =>
        MathF.Min(a.MaxX, b.MaxX) - MathF.Max(a.MinX, b.MinX) > EdgeTolerance
        && MathF.Min(a.MaxZ, b.MaxZ) - MathF.Max(a.MinZ, b.MinZ) > EdgeTolerance;

    /// <summary>
    /// The segment two areas share, if they touch along one of positive length. <paramref name="alongZ"/>
    /// tells whether it runs along z (the areas sit side by side in x).
    /// </summary>
    private static bool TryPortal(in NavArea a, in NavArea b, out Vector2 low, out Vector2 high, out bool alongZ)
    {
        float zLow = MathF.Max(a.MinZ, b.MinZ), zHigh = MathF.Min(a.MaxZ, b.MaxZ);
        float xLow = MathF.Max(a.MinX, b.MinX), xHigh = MathF.Min(a.MaxX, b.MaxX);
        float x = float.NaN, z = float.NaN;
        if (MathF.Abs(a.MaxX - b.MinX) <= EdgeTolerance)
            x = (a.MaxX + b.MinX) * 0.5f;
        else if (MathF.Abs(b.MaxX - a.MinX) <= EdgeTolerance)
            x = (b.MaxX + a.MinX) * 0.5f;
        if (!float.IsNaN(x) && zHigh - zLow > EdgeTolerance)
        {
            low = new Vector2(x, zLow);
            high = new Vector2(x, zHigh);
            alongZ = true;
            return true;
        }
        if (MathF.Abs(a.MaxZ - b.MinZ) <= EdgeTolerance)
            z = (a.MaxZ + b.MinZ) * 0.5f;
        else if (MathF.Abs(b.MaxZ - a.MinZ) <= EdgeTolerance)
            z = (b.MaxZ + a.MinZ) * 0.5f;
        if (!float.IsNaN(z) && xHigh - xLow > EdgeTolerance)
        {
            low = new Vector2(xLow, z);
            high = new Vector2(xHigh, z);
            alongZ = false;
            return true;
        }
        low = high = default;
        alongZ = false;
        return false;
    }

    private void EnsureComponents()
    {
        if (!m_componentsDirty)
            return;
        Array.Fill(m_component, -1);
        int next = 0;
        for (int seed = 0; seed < m_areas.Length; seed++)
        {
            if (!m_areaOpen[seed] || m_component[seed] >= 0)
                continue;
            int top = 0;
            m_componentStack[top++] = seed;
            m_component[seed] = next;
            while (top > 0)
            {
                int a = m_componentStack[--top];
                for (int k = m_leaveStart[a]; k < m_leaveStart[a + 1]; k++)
                {
                    int b = m_crossTo[m_leave[k]];
                    if (m_areaOpen[b] && m_component[b] < 0)
                    {
                        m_component[b] = next;
                        m_componentStack[top++] = b;
                    }
                }
            }
            next++;
        }
        m_componentsDirty = false;
    }

    /// <summary>
    /// Whether a walk starting in <paramref name="startArea"/> can end in <paramref name="area"/>.
    /// The start area itself always can, even when it is a closed door: one may step out of it.
    /// </summary>
    private bool IsReachable(int startArea, int area)
    {
        if (area == startArea)
            return true;
        if (!m_areaOpen[area])
            return false;
        EnsureComponents();
        int target = m_component[area];
        if (m_areaOpen[startArea])
            return m_component[startArea] == target;
        for (int k = m_leaveStart[startArea]; k < m_leaveStart[startArea + 1]; k++)
        {
            int b = m_crossTo[m_leave[k]];
            if (m_areaOpen[b] && m_component[b] == target)
                return true;
        }
        return false;
    }
}
