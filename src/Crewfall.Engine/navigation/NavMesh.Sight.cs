using System.Numerics;

namespace Crewfall.Platform.Navigation;

// Which corners a point of an area sees. Seen from a corner, the points of an area that it sees
// along one chain of areas are those inside a cone (the directions that pass through every portal
// of the chain), so each area keeps, for every corner it may see, the cones of the chains that reach
// it, worked out once with the map. A query then tests its point against a few cones.
public sealed partial class NavMesh
{
    // How far (as the sine of the angle) a point may stray outside a cone and still count as inside:
    // at the edge of a cone the line of sight grazes a corner, where seeing or not gives the same walk.
    private const float ConeSlack = 1e-5f;

    // Points this close (squared, as x-offset times z-offset) to a corner's walls still count as beside its missing quarter.
    private const float BendSlack = 1e-4f;

    /// <summary>A corner as seen from an area.</summary>
    private struct SightLine
    {
        public int Corner;
        public bool Whole;          // the corner is on the area's edge: every point of the area sees it
        public ulong Gates;         // the doors the line of sight passes through, the area's own included
        public float X, Z;          // the corner
        public float RightX, RightZ; // the cone's bounds, unit directions from the corner: the directions
        public float LeftX, LeftZ;   // that turn anticlockwise from Right, and clockwise from Left
    }

    private SightLine[] m_sight = [];
    private int[] m_sightStart = [];

    private void BuildSight()
    {
        var lists = new List<SightLine>[m_areas.Length];
        for (int i = 0; i < lists.Length; i++)
            lists[i] = [];
        var onChain = new bool[m_areas.Length];
        for (int c = 0; c < m_cornerTotal; c++)
        {
            Vector2 at = m_cornerAt[c];
            for (int x = 0; x < m_areas.Length; x++)
            {
                ref readonly NavArea area = ref m_areas[x];
                if (!area.Contains(at.X, at.Y))
                    continue;
                lists[x].Add(new SightLine { Corner = c, Whole = true, Gates = m_areaGate[x], X = at.X, Z = at.Y });
                onChain[x] = true;
                SeeOnward(c, x, Into(area, at), m_areaGate[x], onChain, lists);
                onChain[x] = false;
            }
        }
        m_sightStart = new int[m_areas.Length + 1];
        for (int i = 0; i < lists.Length; i++)
            m_sightStart[i + 1] = m_sightStart[i] + lists[i].Count;
        m_sight = lists.SelectMany(l => l).ToArray();
    }

    /// <summary>
    /// Follows the line of sight from corner <paramref name="corner"/>, which reaches area <paramref name="area"/>
    /// within <paramref name="cone"/>, through each portal on into the areas beyond.
    /// </summary>
    private void SeeOnward(int corner, int area, Arc cone, ulong gates, bool[] onChain, List<SightLine>[] lists)
    {
        Vector2 at = m_cornerAt[corner];
        for (int k = m_leaveStart[area]; k < m_leaveStart[area + 1]; k++)
        {
            int crossing = m_leave[k];
            int next = m_crossTo[crossing];
            int portal = crossing >> 1;
            if (onChain[next])
                continue;
            Vector2 low = m_portalLow[portal], high = m_portalHigh[portal];
            // A corner on the portal's own line sees through it only along that line.
            if (m_portalAlongZ[portal] ? at.X == low.X : at.Y == low.Y)
                continue;
            if (!cone.Meet(Arc.Between(low - at, high - at), out Arc narrower))
                continue;
            ulong through = gates | m_areaGate[next];
            (double rx, double rz) = (Math.Cos(narrower.Start), Math.Sin(narrower.Start));
            (double lx, double lz) = (Math.Cos(narrower.Start + narrower.Width), Math.Sin(narrower.Start + narrower.Width));
            lists[next].Add(new SightLine
            {
                Corner = corner, Gates = through, X = at.X, Z = at.Y,
                RightX = (float)rx, RightZ = (float)rz, LeftX = (float)lx, LeftZ = (float)lz,
            });
            onChain[next] = true;
            SeeOnward(corner, next, narrower, through, onChain, lists);
            onChain[next] = false;
        }
    }

    /// <summary>The directions from a point on the rectangle's edge that lead into it.</summary>
    private static Arc Into(in NavArea area, Vector2 at)
    {
        bool west = at.X == area.MinX, east = at.X == area.MaxX, south = at.Y == area.MinZ, north = at.Y == area.MaxZ;
        // Angles are measured from +x towards +z.
        if (west && south) return new Arc(0, Math.PI / 2);
        if (east && south) return new Arc(Math.PI / 2, Math.PI / 2);
        if (east && north) return new Arc(Math.PI, Math.PI / 2);
        if (west && north) return new Arc(-Math.PI / 2, Math.PI / 2);
        if (west) return new Arc(-Math.PI / 2, Math.PI);
        if (east) return new Arc(Math.PI / 2, Math.PI);
        if (south) return new Arc(0, Math.PI);
        return new Arc(Math.PI, Math.PI);
    }

    /// <summary>
    /// The corners that a walk from <paramref name="p"/> in <paramref name="area"/> may first bend round
    /// (or a walk to it last bend round): those it sees over floor open or among <paramref name="allowed"/>,
    /// beside their missing quarter. Writes each with its distance; returns how many.
    /// </summary>
    private int GatherCorners(int area, Vector2 p, ulong allowed, int alsoOpen, int[] corners, float[] distances)
    {
        if (++m_gatherStamp == int.MaxValue)
        {
            Array.Clear(m_gathered);
            m_gatherStamp = 1;
        }
        int stamp = m_gatherStamp;
        int count = 0;
        ReadOnlySpan<SightLine> lines = new(m_sight, m_sightStart[area], m_sightStart[area + 1] - m_sightStart[area]);
        foreach (ref readonly SightLine line in lines)
        {
            int c = line.Corner;
            if (m_gathered[c] == stamp || (line.Gates & ~allowed) != 0)
                continue;
            float bend = alsoOpen < 0 ? m_bend[c] : BendOf(c, alsoOpen);
            float rx = p.X - line.X, rz = p.Y - line.Z;
            if (bend == 0f || rx * rz * bend > BendSlack)
                continue;
            float length = MathF.Sqrt(rx * rx + rz * rz);
            if (!line.Whole)
            {
                float slack = -ConeSlack * length;
                if (line.RightX * rz - line.RightZ * rx < slack || rx * line.LeftZ - rz * line.LeftX < slack)
                    continue;
            }
            m_gathered[c] = stamp;
            corners[count] = c;
            distances[count] = length;
            count++;
        }
        return count;
    }

    /// <summary>An arc of directions: from angle <see cref="Start"/> anticlockwise over <see cref="Width"/> (at most half a turn).</summary>
    private readonly record struct Arc(double Start, double Width)
    {
        /// <summary>The directions from a point to a segment (given by its ends as seen from the point).</summary>
        public static Arc Between(Vector2 a, Vector2 b)
        {
            double angleA = Math.Atan2(a.Y, a.X), angleB = Math.Atan2(b.Y, b.X);
            double turn = Wrap(angleB - angleA);
            return turn >= 0 ? new Arc(angleA, turn) : new Arc(angleB, -turn);
        }

        /// <summary>The directions in both arcs; false when they do not overlap.</summary>
        public bool Meet(Arc other, out Arc both)
        {
            double offset = Wrap(other.Start - Start);
            double start, width;
            if (offset >= 0)
            {
                start = Start + offset;
                width = Math.Min(Width - offset, other.Width);
            }
            else
            {
                start = Start;
                width = Math.Min(Width, other.Width + offset);
            }
            both = new Arc(start, width);
            return width > 1e-9;
        }

        private static double Wrap(double angle)
        {
            angle %= 2 * Math.PI;
            if (angle >= Math.PI) angle -= 2 * Math.PI;
            else if (angle < -Math.PI) angle += 2 * Math.PI;
            return angle;
        }
    }
}
