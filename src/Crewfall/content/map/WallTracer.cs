using System.Numerics;

namespace Crewfall.Content.Map;

/// <summary>
/// Finds the outline of a set of touching rectangles. Each rectangle's four edges are cut back by
/// every other rectangle whose interior they run through; what is left of all edges on the same
/// line, facing the same way, is merged. A wall box then stands on the outer side of each piece.
/// </summary>
internal static class WallTracer
{
    private const float Tolerance = MapFloor.Tolerance;

    // How far past a piece's end we look to tell an outer corner from an inner one.
    private const float Probe = 0.01f;

    private readonly record struct Rect(float MinX, float MinZ, float MaxX, float MaxZ)
    {
        public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;
    }

    // A line the outline runs along: along x at z = Line, or along z at x = Line. Side is +1 when the
    // outside (where the wall goes) is towards +z / +x, -1 when it is towards -z / -x.
    private readonly record struct LineKey(MapAxis Along, long Line, int Side);

    public static IReadOnlyList<WallSegment> Trace(IReadOnlyList<MapFloor> floors, float margin, float thickness, float height)
    {
        var rects = new Rect[floors.Count];
        for (int i = 0; i < rects.Length; i++)
        {
            MapFloor f = floors[i];
            rects[i] = new Rect(f.MinX - margin, f.MinZ - margin, f.MaxX + margin, f.MaxZ + margin);
        }

        var lines = new Dictionary<LineKey, (float Line, List<(float From, float To)> Pieces)>();
        for (int i = 0; i < rects.Length; i++)
        {
            Rect r = rects[i];
            AddEdge(MapAxis.X, r.MinZ, -1, r.MinX, r.MaxX);
            AddEdge(MapAxis.X, r.MaxZ, +1, r.MinX, r.MaxX);
            AddEdge(MapAxis.Z, r.MinX, -1, r.MinZ, r.MaxZ);
            AddEdge(MapAxis.Z, r.MaxX, +1, r.MinZ, r.MaxZ);

            void AddEdge(MapAxis along, float line, int side, float from, float to)
            {
                var pieces = new List<(float From, float To)> { (from, to) };
                for (int j = 0; j < rects.Length && pieces.Count > 0; j++)
                {
                    if (j == i) continue;
                    Rect o = rects[j];
                    (float acrossMin, float acrossMax, float alongMin, float alongMax) = along == MapAxis.X
                        ? (o.MinZ, o.MaxZ, o.MinX, o.MaxX)
                        : (o.MinX, o.MaxX, o.MinZ, o.MaxZ);
                    if (line > acrossMin + Tolerance && line < acrossMax - Tolerance) Subtract(pieces, alongMin, alongMax);
                }
                if (pieces.Count == 0) return;

                var key = new LineKey(along, (long)MathF.Round(line / Tolerance), side);
                if (!lines.TryGetValue(key, out var entry))
                {
                    entry = (line, new List<(float, float)>());
                    lines.Add(key, entry);
                }
                entry.Pieces.AddRange(pieces);
            }
        }

        var walls = new List<WallSegment>();
        foreach (var (key, (line, pieces)) in lines.OrderBy(p => p.Key.Along).ThenBy(p => p.Value.Line).ThenBy(p => p.Key.Side))
        {
            foreach ((float from, float to) in Merge(pieces))
            {
                float start = from, end = to;
                float outside = line + key.Side * Probe;
                // Walls along x reach over the outer corners so no notch is left there; the walls
                // along z stop at the corner, so corner columns are not drawn twice.
                if (key.Along == MapAxis.X)
                {
                    if (!InsideAny(rects, from - Probe, outside)) start -= thickness;
                    if (!InsideAny(rects, to + Probe, outside)) end += thickness;
                }

                float near = line, far = line + key.Side * thickness;
                float lo = MathF.Min(near, far), hi = MathF.Max(near, far);
                walls.Add(key.Along == MapAxis.X
                    ? new WallSegment(MapAxis.X, new Vector3(start, 0f, lo), new Vector3(end, height, hi))
                    : new WallSegment(MapAxis.Z, new Vector3(lo, 0f, start), new Vector3(hi, height, end)));
            }
        }
        return walls;
    }

    // Removes the open interval (lo, hi) from every piece.
    private static void Subtract(List<(float From, float To)> pieces, float lo, float hi)
    {
        for (int k = pieces.Count - 1; k >= 0; k--)
        {
            (float from, float to) = pieces[k];
            if (hi <= from + Tolerance || lo >= to - Tolerance) continue;
            pieces.RemoveAt(k);
            if (hi < to - Tolerance) pieces.Insert(k, (hi, to));
            if (lo > from + Tolerance) pieces.Insert(k, (from, lo));
        }
    }

    private static List<(float From, float To)> Merge(List<(float From, float To)> pieces)
    {
        pieces.Sort((a, b) => a.From.CompareTo(b.From));
        var merged = new List<(float From, float To)>();
        foreach ((float from, float to) in pieces)
        {
            if (merged.Count > 0 && from <= merged[^1].To + Tolerance)
            {
                merged[^1] = (merged[^1].From, MathF.Max(merged[^1].To, to));
            }
            else
            {
                merged.Add((from, to));
            }
        }
        return merged;
    }

    private static bool InsideAny(Rect[] rects, float along, float across)
    {
        foreach (Rect r in rects)
        {
            // 'along' runs along x here (only walls along x are extended), 'across' is z.
            if (r.Contains(along, across)) return true;
        }
        return false;
    }
}
