using System.Numerics;

namespace Crewfall.Platform.Navigation;

// Walking distances to a point that stays put (see NavDistanceField), and the early answer for walks
// that are certainly longer than a caller cares about.
public sealed partial class NavMesh
{
    // The last start of a query to a fixed point, and the corners it sees.
    private Vector3 m_searcherAt;
    private int m_searcherArea = -1;
    private int m_searcherDoors = -1;
    private int m_searcherCount;
    private int[] m_searcherCorners = [];
    private float[] m_searcherDistances = [];

    internal int CornerTotal => m_cornerTotal;

    /// <summary><see cref="NavDistanceField.PathLength"/> for ends that are not certainly too far apart.</summary>
    internal float PathLengthTo(NavDistanceField field, Vector3 from, Vector3 to, float cutoff)
    {
        if (field.Mesh != this)
            throw new ArgumentException("The field belongs to another mesh.", nameof(field));
        if (!m_flat)
            return PathLength(from, to);

        int startArea = FindStartArea(from, out Vector3 start);
        if (startArea < 0)
            return PathDistance.Unreachable;
        int endArea = FindEndArea(to, startArea, out Vector3 end, out bool reachable);
        if (endArea < 0 || !reachable)
            return PathDistance.Unreachable;
        if (StraightAtLeast(start, end, cutoff, out float straight))
            return straight;
        Vector2 s = new(start.X, start.Z), t = new(end.X, end.Z);
        ulong fromGates = m_openGates | m_areaGate[startArea];
        if (endArea == startArea || Sees(s, startArea, t, fromGates))
            return straight;

        EnsureDoorState();
        if (field.DoorState != m_doorState || field.EndArea != endArea || field.End != end)
            Fill(field, endArea, end);
        GatherSearcher(startArea, start, fromGates);
        float best = float.PositiveInfinity;
        for (int i = 0; i < m_searcherCount; i++)
            best = MathF.Min(best, m_searcherDistances[i] + field.ToCorner[m_searcherCorners[i]]);
        return float.IsPositiveInfinity(best) ? PathDistance.Unreachable : best;
    }

    /// <summary>
    /// The corners seen from a start, kept for the next query from the same point: one who searches asks
    /// for several fixed points in a row.
    /// </summary>
    private void GatherSearcher(int startArea, Vector3 start, ulong fromGates)
    {
        if (start == m_searcherAt && startArea == m_searcherArea && m_searcherDoors == m_doorState)
            return;
        int alsoOpen = m_areaOpen[startArea] ? -1 : startArea;
        m_searcherCount = GatherCorners(startArea, new Vector2(start.X, start.Z), fromGates, alsoOpen, m_searcherCorners, m_searcherDistances);
        m_searcherAt = start;
        m_searcherArea = startArea;
        m_searcherDoors = m_doorState;
    }

    /// <summary>The shortest walk from every corner to the field's point: over the corners that see the point last.</summary>
    private void Fill(NavDistanceField field, int endArea, Vector3 end)
    {
        int toCount = GatherCorners(endArea, new Vector2(end.X, end.Z), m_openGates, -1, m_toCorners, m_toDistances);
        int n = m_cornerTotal;
        for (int c = 0; c < n; c++)
        {
            float best = float.PositiveInfinity;
            int row = c * n;
            for (int j = 0; j < toCount; j++)
                best = MathF.Min(best, m_between[row + m_toCorners[j]] + m_toDistances[j]);
            field.ToCorner[c] = best;
        }
        field.End = end;
        field.EndArea = endArea;
        field.DoorState = m_doorState;
    }

    /// <summary>
    /// True when the ends, already on the floor, are at least <paramref name="cutoff"/> apart, and the cutoff
    /// is not above <see cref="PathDistance.Unreachable"/>: no walk between them is shorter than that.
    /// </summary>
    private bool StraightAtLeast(Vector3 start, Vector3 end, float cutoff, out float straight)
    {
        straight = Vector2.Distance(new Vector2(start.X, start.Z), new Vector2(end.X, end.Z));
        return m_flat && cutoff <= PathDistance.Unreachable && straight >= cutoff;
    }

    /// <summary>
    /// True when the walk is certainly at least <paramref name="cutoff"/> long, going by the straight distance
    /// between the two points less the most that putting each on the floor can bring them together. Never
    /// for a cutoff above <see cref="PathDistance.Unreachable"/>, which a walk that cannot be made measures.
    /// </summary>
    internal static bool FarApart(Vector3 from, Vector3 to, float cutoff, out float bound)
    {
        float dx = to.X - from.X, dz = to.Z - from.Z;
        bound = MathF.Sqrt(dx * dx + dz * dz) - 2f * EndpointRadius;
        return cutoff <= PathDistance.Unreachable && bound >= cutoff;
    }
}
