using System.Numerics;
using Crewfall.Platform.Navigation;

namespace Crewfall.Tests.Platform.Navigation;

/// <summary>
/// A slow, independent answer to "how far is it to walk": the exact shortest route inside a union of
/// rectangles, found by Dijkstra over the rectangles' corners with straight-line visibility. The mesh's
/// routes are checked against it.
/// </summary>
internal sealed class ShortestPathOracle
{
    private const double Tolerance = 1e-4;
    private readonly NavArea[] m_areas;
    private readonly List<(double X, double Z)> m_corners = [];
    private readonly double[,] m_between;
    private readonly List<NavArea> m_near = [];
    private readonly List<double> m_cuts = [];

    public ShortestPathOracle(IEnumerable<NavArea> walkable)
    {
        m_areas = walkable.ToArray();
        foreach (NavArea a in m_areas)
        {
            foreach (var c in new[] { (a.MinX, a.MinZ), (a.MinX, a.MaxZ), (a.MaxX, a.MinZ), (a.MaxX, a.MaxZ) })
            {
                (double X, double Z) corner = (c.Item1, c.Item2);
                if (!m_corners.Contains(corner))
                    m_corners.Add(corner);
            }
        }
        int n = m_corners.Count;
        m_between = new double[n, n];
        for (int i = 0; i < n; i++)
        {
            for (int j = i + 1; j < n; j++)
            {
                double d = Sees(m_corners[i], m_corners[j]) ? Distance(m_corners[i], m_corners[j]) : double.PositiveInfinity;
                m_between[i, j] = m_between[j, i] = d;
            }
        }
    }

    /// <summary>Length of the shortest route from a to b staying inside the rectangles (infinity if none).</summary>
    public double Shortest(Vector3 a, Vector3 b)
    {
        (double X, double Z) start = (a.X, a.Z), end = (b.X, b.Z);
        if (Sees(start, end))
            return Distance(start, end);
        int n = m_corners.Count;
        var best = new double[n];
        var done = new bool[n];
        for (int i = 0; i < n; i++)
            best[i] = Sees(start, m_corners[i]) ? Distance(start, m_corners[i]) : double.PositiveInfinity;
        double answer = double.PositiveInfinity;
        while (true)
        {
            int u = -1;
            for (int i = 0; i < n; i++)
            {
                if (!done[i] && (u < 0 || best[i] < best[u]))
                    u = i;
            }
            if (u < 0 || double.IsPositiveInfinity(best[u]) || best[u] >= answer)
                return answer;
            done[u] = true;
            if (Sees(m_corners[u], end))
                answer = Math.Min(answer, best[u] + Distance(m_corners[u], end));
            for (int v = 0; v < n; v++)
            {
                if (!done[v] && best[u] + m_between[u, v] < best[v])
                    best[v] = best[u] + m_between[u, v];
            }
        }
    }

    /// <summary>Whether the segment a-b lies inside the union of the rectangles.</summary>
    public bool Inside(Vector3 a, Vector3 b) => Sees((a.X, a.Z), (b.X, b.Z));

    private bool Sees((double X, double Z) a, (double X, double Z) b)
    {
        // Only rectangles that reach the segment's bounding box can hold any of it.
        double lowX = Math.Min(a.X, b.X) - Tolerance, highX = Math.Max(a.X, b.X) + Tolerance;
        double lowZ = Math.Min(a.Z, b.Z) - Tolerance, highZ = Math.Max(a.Z, b.Z) + Tolerance;
        m_near.Clear();
        foreach (NavArea r in m_areas)
        {
            if (r.MaxX >= lowX && r.MinX <= highX && r.MaxZ >= lowZ && r.MinZ <= highZ)
                m_near.Add(r);
        }

        // Membership in a rectangle only changes where the segment crosses one of its edge lines, so
        // testing the middle of every piece between such crossings decides the whole segment.
        m_cuts.Clear();
        m_cuts.Add(0.0);
        m_cuts.Add(1.0);
        double dx = b.X - a.X, dz = b.Z - a.Z;
        foreach (NavArea r in m_near)
        {
            if (Math.Abs(dx) > 1e-12)
            {
                AddCut(m_cuts, (r.MinX - a.X) / dx);
                AddCut(m_cuts, (r.MaxX - a.X) / dx);
            }
            if (Math.Abs(dz) > 1e-12)
            {
                AddCut(m_cuts, (r.MinZ - a.Z) / dz);
                AddCut(m_cuts, (r.MaxZ - a.Z) / dz);
            }
        }
        m_cuts.Sort();
        for (int i = 0; i + 1 < m_cuts.Count; i++)
        {
            double t = (m_cuts[i] + m_cuts[i + 1]) * 0.5;
            if (!InAny(a.X + dx * t, a.Z + dz * t))
                return false;
        }
        return InAny(a.X, a.Z) && InAny(b.X, b.Z);
    }

    private static void AddCut(List<double> cuts, double t)
    {
        if (t > 0.0 && t < 1.0)
            cuts.Add(t);
    }

    private bool InAny(double x, double z)
    {
        foreach (NavArea r in m_near)
        {
            if (x >= r.MinX - Tolerance && x <= r.MaxX + Tolerance && z >= r.MinZ - Tolerance && z <= r.MaxZ + Tolerance)
                return true;
        }
        return false;
    }

    private static double Distance((double X, double Z) a, (double X, double Z) b) =>
        Math.Sqrt((a.X - b.X) * (a.X - b.X) + (a.Z - b.Z) * (a.Z - b.Z));
}
