using System.Numerics;

namespace Crewfall.Desktop.Render;

/// <summary>A rectangle of whole pixels, x from the left and y from the top, the far edges left out.</summary>
internal readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public bool IsEmpty => X0 >= X1 || Y0 >= Y1;
    public int Width => X1 - X0;
    public int Height => Y1 - Y0;

    public PixelRect Within(PixelRect bounds) =>
        new(Math.Max(X0, bounds.X0), Math.Max(Y0, bounds.Y0), Math.Min(X1, bounds.X1), Math.Min(Y1, bounds.Y1));

    public bool Contains(int x, int y) => x >= X0 && x < X1 && y >= Y0 && y < Y1;
}

/// <summary>
/// Cuts the pixels a wide mesh may cover (a room's floor) into rectangles that each list only
/// the lamps whose light may fall there, so the mesh can be drawn once per rectangle, held to it,
/// with fewer lamps to work through at most pixels. Every pixel of the area lies in exactly one
/// rectangle, and each pixel still gets the very same triangles in the same order, so nothing
/// drawn changes; only the lamps that add nothing there are left out. Rectangles next to each
/// other with the same lamps are joined. The lists are kept: a split allocates nothing.
/// </summary>
internal sealed class ScreenSplit
{
    /// <summary>Room for rounding round a box's place on the screen, in pixels.</summary>
    public const int PixelMargin = 2;

    public readonly record struct Piece(PixelRect Area, int Lamps);

    const int MaxLamps = LitShader.MaxPointLights;
    const int MaxEdges = 2 * MaxLamps + 2;

    readonly PixelRect[] _lampAreas = new PixelRect[MaxLamps];
    readonly int[] _lampBits = new int[MaxLamps];
    readonly int[] _xs = new int[MaxEdges], _ys = new int[MaxEdges];
    readonly Piece[] _pieces = new Piece[(MaxEdges - 1) * (MaxEdges - 1)];
    // The pieces that reach the bottom of the last band of rows, left to right, to be grown down.
    readonly int[] _open = new int[MaxEdges], _nowOpen = new int[MaxEdges];
    PixelRect _area;
    int _lamps, _lampsEverywhere;

    /// <summary>Starts a split of <paramref name="area"/>.</summary>
    public void Begin(PixelRect area)
    {
        _area = area;
        _lamps = 0;
        _lampsEverywhere = 0;
    }

    /// <summary>Lamp bit <paramref name="bit"/> may light the pixels of <paramref name="lit"/> (and no others).</summary>
    public void Add(int bit, PixelRect lit)
    {
        lit = lit.Within(_area);
        if (lit.IsEmpty) return;
        if (lit == _area)
        {
            _lampsEverywhere |= bit;
            return;
        }
        if (_lamps == MaxLamps) throw new InvalidOperationException("more lamps than the programs take");
        _lampAreas[_lamps] = lit;
        _lampBits[_lamps] = bit;
        _lamps++;
    }

    /// <summary>The rectangles, which together cover the area once, each with the lamps that may light it.</summary>
    public ReadOnlySpan<Piece> Split()
    {
        if (_area.IsEmpty) return default;
        int nx = Edges(_xs, _area.X0, _area.X1, vertical: false);
        int ny = Edges(_ys, _area.Y0, _area.Y1, vertical: true);
        int count = 0, open = 0;
        for (int j = 0; j + 1 < ny; j++)
        {
            int y0 = _ys[j], y1 = _ys[j + 1];
            int nowOpen = 0, match = 0;
            int i = 0;
            while (i + 1 < nx)
            {
                // A run of cells along the band with the same lamps.
                int lamps = LampsAt(_xs[i], y0);
                int end = i + 1;
                while (end + 1 < nx && LampsAt(_xs[end], y0) == lamps) end++;
                int x0 = _xs[i], x1 = _xs[end];
                // The same run in the band above grows down instead.
                while (match < open && _pieces[_open[match]].Area.X0 < x0) match++;
                int at;
                if (match < open && _pieces[_open[match]].Area is { } above && above.X0 == x0 && above.X1 == x1 && _pieces[_open[match]].Lamps == lamps)
                {
                    at = _open[match];
                    _pieces[at] = new Piece(above with { Y1 = y1 }, lamps);
                }
                else
                {
                    at = count++;
                    _pieces[at] = new Piece(new PixelRect(x0, y0, x1, y1), lamps);
                }
                _nowOpen[nowOpen++] = at;
                i = end;
            }
            Array.Copy(_nowOpen, _open, nowOpen);
            open = nowOpen;
        }
        return _pieces.AsSpan(0, count);
    }

    /// <summary>The lamps over a cell, by its top-left pixel (every lamp covers whole cells).</summary>
    int LampsAt(int x, int y)
    {
        int lamps = _lampsEverywhere;
        for (int k = 0; k < _lamps; k++)
            if (_lampAreas[k].Contains(x, y)) lamps |= _lampBits[k];
        return lamps;
    }

    /// <summary>The area's edges and the lamps' edges within it along one axis, sorted, each once.</summary>
    int Edges(int[] edges, int from, int to, bool vertical)
    {
        int n = 0;
        edges[n++] = from;
        edges[n++] = to;
        for (int k = 0; k < _lamps; k++)
        {
            var a = _lampAreas[k];
            edges[n++] = vertical ? a.Y0 : a.X0;
            edges[n++] = vertical ? a.Y1 : a.X1;
        }
        Array.Sort(edges, 0, n);
        int unique = 1;
        for (int k = 1; k < n; k++)
            if (edges[k] != edges[unique - 1]) edges[unique++] = edges[k];
        return unique;
    }

    /// <summary>
    /// The pixels a box (raylib's space) may cover in a view of <paramref name="width"/> by
    /// <paramref name="height"/> pixels, with <paramref name="viewProjection"/> (row vectors) taking
    /// points to the clip space: the whole view when part of the box lies behind the eye.
    /// </summary>
    public static PixelRect OnScreen(in Matrix4x4 viewProjection, int width, int height, Vector3 min, Vector3 max)
    {
        var all = new PixelRect(0, 0, width, height);
        float left = float.MaxValue, right = float.MinValue, top = float.MaxValue, bottom = float.MinValue;
        for (int c = 0; c < 8; c++)
        {
            var corner = new Vector3((c & 1) == 0 ? min.X : max.X, (c & 2) == 0 ? min.Y : max.Y, (c & 4) == 0 ? min.Z : max.Z);
            Vector4 clip = Vector4.Transform(new Vector4(corner, 1f), viewProjection);
            if (clip.W < 1e-3f) return all;
            float x = (clip.X / clip.W * 0.5f + 0.5f) * width;
            float y = (0.5f - clip.Y / clip.W * 0.5f) * height;
            left = MathF.Min(left, x); right = MathF.Max(right, x);
            top = MathF.Min(top, y); bottom = MathF.Max(bottom, y);
        }
        // Far outside the view, the pixel numbers would not fit: only the part in view counts.
        left = Math.Clamp(left, -1f, width + 1f); right = Math.Clamp(right, -1f, width + 1f);
        top = Math.Clamp(top, -1f, height + 1f); bottom = Math.Clamp(bottom, -1f, height + 1f);
        return new PixelRect((int)MathF.Floor(left) - PixelMargin, (int)MathF.Floor(top) - PixelMargin,
            (int)MathF.Ceiling(right) + PixelMargin, (int)MathF.Ceiling(bottom) + PixelMargin).Within(all);
    }
}
