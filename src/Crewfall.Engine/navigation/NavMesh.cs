using System.Collections.ObjectModel;
using System.Numerics;

namespace Crewfall.Platform.Navigation;

/// <summary>
/// The station's walkable floor: axis-aligned rectangles (<see cref="NavArea"/>) joined where their
/// edges touch. A door opening is a gate area; while its gate is closed nobody walks through it.
/// Routes are the true shortest walks over the open floor (any angle), found over the floor's inner
/// corners; see NavMesh.Search.cs.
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

    /// <summary>The most gates (door names) one mesh can tell apart.</summary>
    public const int MaxGates = 64;

    // Two points closer than this (squared, metres) count as the same point of the floor.
    private const float SamePointSquared = 1e-8f;

    // Two distances closer than this count as a tie when choosing the area an endpoint belongs to.
    private const float DistanceTie = 1e-4f;

    // The areas as given, and the same areas with edges that touch within EdgeTolerance moved onto
    // exactly the same line: every computation works on the second set, so touching means touching.
    private readonly NavArea[] m_given;
    private readonly NavArea[] m_areas;
    private readonly ReadOnlyCollection<NavArea> m_areaList;
    private readonly AreaGrid m_grid;
    private readonly bool m_flat;

    // Gates: a name per gate, which are open (one bit per gate), and each area's gate bit (0 for none).
    private readonly Dictionary<string, int> m_gateIndex;
    private readonly string[] m_gateNames;
    private readonly ReadOnlyCollection<string> m_gateList;
    private readonly ulong[] m_areaGate;
    private readonly bool[] m_areaOpen;
    private ulong m_openGates;

    // Counts the changes of the doors; anything worked out for one state of the doors keeps the count it was made at.
    private int m_doorState;
    private int m_doorStateReady = -1;

    // Portals are the shared edge segments; each one can be crossed both ways. Crossing c goes through
    // portal c / 2, from area m_crossFrom[c] into m_crossTo[c].
    private readonly int m_portalCount;
    private readonly Vector2[] m_portalLow;
    private readonly Vector2[] m_portalHigh;
    private readonly bool[] m_portalAlongZ;
    private readonly int[] m_crossFrom;
    private readonly int[] m_crossTo;

    // Crossings that leave each area: m_leave[m_leaveStart[a] .. m_leaveStart[a + 1]).
    private readonly int[] m_leaveStart;
    private readonly int[] m_leave;

    // Connected parts of the open floor, rebuilt lazily after a gate changes.
    private readonly int[] m_component;
    private readonly int[] m_componentStack;
    private bool m_componentsDirty = true;

    public NavMesh(IReadOnlyList<NavArea> areas)
    {
        ArgumentNullException.ThrowIfNull(areas);
        int count = areas.Count;
        m_given = new NavArea[count];
        for (int i = 0; i < count; i++)
        {
            NavArea area = areas[i];
            Validate(area, nameof(areas));
            m_given[i] = area;
        }
        m_areaList = Array.AsReadOnly(m_given);

        for (int i = 0; i < count; i++)
        {
            for (int j = i + 1; j < count; j++)
            {
                if (Overlap(m_given[i], m_given[j]))
                    throw new ArgumentException(
                        $"Navigation areas '{m_given[i].Name}' and '{m_given[j].Name}' overlap.", nameof(areas));
            }
        }
        m_areas = SnapEdges(m_given);
        m_flat = m_areas.All(a => a.Y == m_areas[0].Y);

        m_gateIndex = new Dictionary<string, int>(StringComparer.Ordinal);
        var gateNames = new List<string>();
        m_areaGate = new ulong[count];
        for (int i = 0; i < count; i++)
        {
            string? gate = m_areas[i].Gate;
            if (gate is null)
                continue;
            if (!m_gateIndex.TryGetValue(gate, out int g))
            {
                g = gateNames.Count;
                if (g == MaxGates)
                    throw new ArgumentException($"A navigation mesh tells at most {MaxGates} gates apart; '{gate}' is one too many.", nameof(areas));
                m_gateIndex.Add(gate, g);
                gateNames.Add(gate);
            }
            m_areaGate[i] = 1UL << g;
        }
        m_gateNames = gateNames.ToArray();
        m_gateList = Array.AsReadOnly(m_gateNames);
        m_openGates = m_gateNames.Length == MaxGates ? ulong.MaxValue : (1UL << m_gateNames.Length) - 1;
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
        m_crossFrom = new int[crossings];
        m_crossTo = new int[crossings];
        for (int p = 0; p < m_portalCount; p++)
        {
            var (a, b, low, high, alongZ) = portals[p];
            m_portalLow[p] = low;
            m_portalHigh[p] = high;
            m_portalAlongZ[p] = alongZ;
            m_crossFrom[2 * p] = a;
            m_crossTo[2 * p] = b;
            m_crossFrom[2 * p + 1] = b;
            m_crossTo[2 * p + 1] = a;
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

        m_component = new int[count];
        m_componentStack = new int[count];
        m_grid = new AreaGrid(m_areas, EndpointRadius);

        BuildCorners();
        BuildSight();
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
        ulong bit = 1UL << g;
        if (((m_openGates & bit) != 0) == open)
            return;
        m_openGates = open ? m_openGates | bit : m_openGates & ~bit;
        for (int i = 0; i < m_areas.Length; i++)
        {
            if (m_areaGate[i] == bit)
                m_areaOpen[i] = open;
        }
        m_componentsDirty = true;
        m_doorState++;
    }

    /// <exception cref="ArgumentException">No area carries <paramref name="gate"/>.</exception>
    public bool IsGateOpen(string gate) => (m_openGates & (1UL << GateIndex(gate))) != 0;

    /// <summary>Changes whenever a door opens or closes; equal counts mean the same doors.</summary>
    internal int DoorState => m_doorState;

    /// <summary>
    /// The nearest point (by horizontal distance) of any open area, if it is within
    /// <paramref name="maxDistance"/>. Height is not considered; the point is at the area's floor height.
    /// </summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 onMesh)
    {
        int best = NearestOpenArea(p, maxDistance, out float bestSquared);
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
        ReadOnlySpan<int> near = tolerance <= m_grid.Reach ? m_grid.Near(p.X, p.Z) : m_grid.All;
        foreach (int i in near)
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
        ReadOnlySpan<int> near = tolerance <= m_grid.Reach ? m_grid.Near(p.X, p.Z) : m_grid.All;
        foreach (int i in near)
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
        // The areas near the point hold the nearest one whenever it is within the grid's reach.
        int best = NearestWalkable(p, extraArea, m_grid.Near(p.X, p.Z), out float bestSquared);
        if (best < 0 || bestSquared > m_grid.Reach * m_grid.Reach)
            best = NearestWalkable(p, extraArea, m_grid.All, out bestSquared);
        if (best >= 0 && bestSquared > 0f)
            p = m_areas[best].ClosestPoint(p);
        return best;
    }

    private int NearestWalkable(Vector3 p, int extraArea, ReadOnlySpan<int> areas, out float bestSquared)
    {
        int best = -1;
        bestSquared = float.PositiveInfinity;
        foreach (int i in areas)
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
        return best;
    }

    private int GateIndex(string gate)
    {
        ArgumentNullException.ThrowIfNull(gate);
        if (!m_gateIndex.TryGetValue(gate, out int g))
            throw new ArgumentException($"No navigation area carries the gate '{gate}'.", nameof(gate));
        return g;
    }

    private int NearestOpenArea(Vector3 p, float maxDistance, out float distanceSquared)
    {
        int best = -1;
        distanceSquared = float.PositiveInfinity;
        ReadOnlySpan<int> near = maxDistance <= m_grid.Reach ? m_grid.Near(p.X, p.Z) : m_grid.All;
        foreach (int i in near)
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
    /// Copies of the areas in which every x and every z that lie within <see cref="EdgeTolerance"/> of one
    /// another are made the same number, so that edges which touch lie on one line and corners that
    /// meet are one point.
    /// </summary>
    private static NavArea[] SnapEdges(NavArea[] areas)
    {
        Func<float, float> snapX = Snapper(areas.SelectMany(a => new[] { a.MinX, a.MaxX }));
        Func<float, float> snapZ = Snapper(areas.SelectMany(a => new[] { a.MinZ, a.MaxZ }));
        NavArea[] snapped = areas.Select(a => a with { MinX = snapX(a.MinX), MaxX = snapX(a.MaxX), MinZ = snapZ(a.MinZ), MaxZ = snapZ(a.MaxZ) }).ToArray();
        foreach (NavArea a in snapped)
        {
            if (a.MaxX <= a.MinX || a.MaxZ <= a.MinZ)
                throw new ArgumentException($"Navigation area '{a.Name}' is too thin to tell its edges from its neighbours'.", nameof(areas));
        }
        return snapped;
    }

    /// <summary>Maps each value to the first of its run of values that follow one another within the tolerance.</summary>
    private static Func<float, float> Snapper(IEnumerable<float> values)
    {
        float[] sorted = values.Distinct().Order().ToArray();
        var to = new Dictionary<float, float>();
        for (int i = 0; i < sorted.Length; i++)
            to[sorted[i]] = i > 0 && sorted[i] - sorted[i - 1] <= EdgeTolerance ? to[sorted[i - 1]] : sorted[i];
        return v => to[v];
    }

    /// <summary>
    /// The segment two areas share, if they touch along one of positive length. <paramref name="alongZ"/>
    /// tells whether it runs along z (the areas sit side by side in x).
    /// </summary>
    private static bool TryPortal(in NavArea a, in NavArea b, out Vector2 low, out Vector2 high, out bool alongZ)
    {
        float zLow = MathF.Max(a.MinZ, b.MinZ), zHigh = MathF.Min(a.MaxZ, b.MaxZ);
        float xLow = MathF.Max(a.MinX, b.MinX), xHigh = MathF.Min(a.MaxX, b.MaxX);
        float x = float.NaN, z = float.NaN;
        if (a.MaxX == b.MinX)
            x = a.MaxX;
        else if (b.MaxX == a.MinX)
            x = b.MaxX;
        if (!float.IsNaN(x) && zHigh - zLow > EdgeTolerance)
        {
            low = new Vector2(x, zLow);
            high = new Vector2(x, zHigh);
            alongZ = true;
            return true;
        }
        if (a.MaxZ == b.MinZ)
            z = a.MaxZ;
        else if (b.MaxZ == a.MinZ)
            z = b.MaxZ;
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
