namespace Crewfall.Platform.Navigation;

/// <summary>
/// Square cells over the floor, each listing the areas that come within <see cref="Reach"/> of it, so
/// that finding the areas near a point looks at two or three areas instead of all of them. The lists
/// keep the areas' order, so a walk over them breaks ties the way a walk over every area would.
/// </summary>
internal sealed class AreaGrid
{
    // The station is about 60 m across; cells of a couple of metres keep each list to a few areas.
    private const float PreferredCell = 2f;
    private const int MaxCellsAcross = 256;

    private readonly float m_minX, m_minZ, m_cell;
    private readonly int m_columns, m_rows;
    private readonly int[] m_cellStart;
    private readonly int[] m_cellAreas;
    private readonly int[] m_all;

    public AreaGrid(NavArea[] areas, float reach)
    {
        Reach = reach;
        m_all = Enumerable.Range(0, areas.Length).ToArray();
        if (areas.Length == 0)
        {
            m_cellStart = [0, 0];
            m_cellAreas = [];
            m_columns = m_rows = 1;
            m_cell = 1f;
            return;
        }
        m_minX = areas.Min(a => a.MinX) - reach;
        m_minZ = areas.Min(a => a.MinZ) - reach;
        float width = areas.Max(a => a.MaxX) + reach - m_minX;
        float depth = areas.Max(a => a.MaxZ) + reach - m_minZ;
        m_cell = MathF.Max(PreferredCell, MathF.Max(width, depth) / MaxCellsAcross);
        m_columns = Math.Max(1, (int)MathF.Ceiling(width / m_cell));
        m_rows = Math.Max(1, (int)MathF.Ceiling(depth / m_cell));

        var lists = new List<int>[m_columns * m_rows];
        for (int i = 0; i < lists.Length; i++)
            lists[i] = [];
        for (int a = 0; a < areas.Length; a++)
        {
            // Every cell that the area grown by the reach touches, edges included.
            int x0 = Column(areas[a].MinX - reach), x1 = Column(areas[a].MaxX + reach);
            int z0 = Row(areas[a].MinZ - reach), z1 = Row(areas[a].MaxZ + reach);
            for (int z = z0; z <= z1; z++)
            {
                for (int x = x0; x <= x1; x++)
                    lists[z * m_columns + x].Add(a);
            }
        }
        m_cellStart = new int[lists.Length + 1];
        for (int i = 0; i < lists.Length; i++)
            m_cellStart[i + 1] = m_cellStart[i] + lists[i].Count;
        m_cellAreas = lists.SelectMany(l => l).ToArray();
    }

    /// <summary>An area further than this from a point may be missing from the point's list.</summary>
    public float Reach { get; }

    /// <summary>Every area, in order.</summary>
    public ReadOnlySpan<int> All => m_all;

    /// <summary>The areas that may lie within <see cref="Reach"/> of (x, z), in order; none off the grid.</summary>
    public ReadOnlySpan<int> Near(float x, float z)
    {
        float fx = (x - m_minX) / m_cell, fz = (z - m_minZ) / m_cell;
        // Written so that NaN also lands off the grid.
        if (!(fx >= 0f && fx <= m_columns && fz >= 0f && fz <= m_rows))
            return [];
        int cell = Math.Min((int)fz, m_rows - 1) * m_columns + Math.Min((int)fx, m_columns - 1);
        return new ReadOnlySpan<int>(m_cellAreas, m_cellStart[cell], m_cellStart[cell + 1] - m_cellStart[cell]);
    }

    private int Column(float x) => Math.Clamp((int)((x - m_minX) / m_cell), 0, m_columns - 1);

    private int Row(float z) => Math.Clamp((int)((z - m_minZ) / m_cell), 0, m_rows - 1);
}
