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
/// Cuts the pixels a wide mesh may cover (a room's floor) into a few rectangles that each list
/// only the lamps whose light may fall there, so the mesh can be drawn once per rectangle, held
/// to it, with fewer lamps to work through at most pixels. Every pixel of the area lies in
/// exactly one rectangle, and each pixel still gets the very same triangles in the same order, so
/// nothing drawn changes; only lamps that add nothing there are left out. Each draw costs the
/// thread that feeds software OpenGL about as much as a lamp over a sizeable patch of pixels, so
/// the cuts are few: a grid of at most <see cref="MaxColumns"/> by <see cref="MaxRows"/> tiles
/// of at least <see cref="MinTile"/> pixels a side, each with every lamp that may light any of
/// it, and neighbours with the same lamps joined. The lists are kept: a split allocates nothing.
/// </summary>
internal sealed class ScreenSplit
{
    /// <summary>Room for rounding round a box's place on the screen, in pixels.</summary>
    public const int PixelMargin = 2;
    public const int MaxColumns = 4, MaxRows = 4, MinTile = 120;

    public readonly record struct Piece(PixelRect Area, int Lamps);

    const int MaxLamps = LitShader.MaxPointLights;

    readonly PixelRect[] _lampAreas = new PixelRect[MaxLamps];
    readonly int[] _lampBits = new int[MaxLamps];
    readonly int[] _xs = new int[MaxColumns + 1], _ys = new int[MaxRows + 1];
    readonly Piece[] _pieces = new Piece[MaxColumns * MaxRows];
    // The pieces that reach the bottom of the last row of tiles, left to right, to be grown down.
    readonly int[] _open = new int[MaxColumns], _nowOpen = new int[MaxColumns];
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

    /// <summary>
    /// The rectangles, which together cover the area once, each with the lamps that may light
    /// it; those with the same lamps come one after another (a draw need not change its lamps).
    /// </summary>
    public ReadOnlySpan<Piece> Split()
    {
        if (_area.IsEmpty) return default;
        int columns = Math.Clamp(_area.Width / MinTile, 1, MaxColumns), rows = Math.Clamp(_area.Height / MinTile, 1, MaxRows);
        for (int i = 0; i <= columns; i++) _xs[i] = _area.X0 + _area.Width * i / columns;
        for (int j = 0; j <= rows; j++) _ys[j] = _area.Y0 + _area.Height * j / rows;
        int count = 0, open = 0;
        for (int j = 0; j < rows; j++)
        {
            int y0 = _ys[j], y1 = _ys[j + 1];
            int nowOpen = 0, match = 0;
            int i = 0;
            while (i < columns)
            {
                // A run of tiles along the row with the same lamps.
                int lamps = LampsOver(_xs[i], y0, _xs[i + 1], y1);
                int end = i + 1;
                while (end < columns && LampsOver(_xs[end], y0, _xs[end + 1], y1) == lamps) end++;
                int x0 = _xs[i], x1 = _xs[end];
                // The same run in the row above grows down instead.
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
        // Pieces with the same lamps side by side (a few: sorted in place).
        for (int a = 1; a < count; a++)
        {
            var piece = _pieces[a];
            int b = a - 1;
            while (b >= 0 && _pieces[b].Lamps > piece.Lamps) { _pieces[b + 1] = _pieces[b]; b--; }
            _pieces[b + 1] = piece;
        }
        return _pieces.AsSpan(0, count);
    }

    /// <summary>The lamps that may light any pixel of a tile.</summary>
    int LampsOver(int x0, int y0, int x1, int y1)
    {
        var tile = new PixelRect(x0, y0, x1, y1);
        int lamps = _lampsEverywhere;
        for (int k = 0; k < _lamps; k++)
            if (!_lampAreas[k].Within(tile).IsEmpty) lamps |= _lampBits[k];
        return lamps;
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
