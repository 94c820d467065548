namespace Crewfall.Desktop.Render;

/// <summary>
/// What a painted picture's pixels go through between the canvas and the texture: the edges bled
/// into the see-through pixels around them, and the smaller mipmap levels made, all on the
/// processor. Nothing here touches OpenGL, so several pictures can be finished at once on other
/// cores, and the pixels that go up are those kept in the cache, with no reading back.
/// </summary>
internal static class PaintedPixels
{
    /// <summary>Rings of see-through pixels around the painted ones that take their colour.</summary>
    const int BleedRings = 6;

    /// <summary>Mipmap levels of a picture down to one pixel, as OpenGL counts them.</summary>
    public static int MipmapCount(int width, int height) => 1 + (int)Math.Floor(Math.Log2(Math.Max(width, height)));

    /// <summary>
    /// Every level of a picture (largest first, as <see cref="PictureCache.LevelsLength"/> lays
    /// them out) from its painted RGBA pixels, rows from the top: edges bled, then each level the
    /// mean of four pixels of the one before.
    /// </summary>
    public static byte[] Finish(ReadOnlySpan<byte> pixels, int width, int height) => Levels(pixels, width, height, bleed: true);

    /// <summary>
    /// Every level of a picture from its RGBA pixels, rows from the top, with its edges bled
    /// first when <paramref name="bleed"/> (a font sheet, white throughout, needs no bleeding).
    /// </summary>
    public static byte[] Levels(ReadOnlySpan<byte> pixels, int width, int height, bool bleed)
    {
        int mipmaps = MipmapCount(width, height);
        var levels = new byte[PictureCache.LevelsLength(width, height, mipmaps)];
        pixels[..(width * height * 4)].CopyTo(levels);
        if (bleed) BleedEdges(levels.AsSpan(0, width * height * 4), width, height);
        MakeMipmaps(levels, width, height, mipmaps);
        return levels;
    }

    /// <summary>
    /// Gives see-through pixels the colour of their painted neighbours, ring by ring outwards, so
    /// that smoothing and smaller levels do not mix the edges with the canvas's blank colour. Each
    /// ring takes the mean of the neighbours coloured before it; alpha is left as painted. Only
    /// the pixels next to the last ring are looked at, so a picture costs what its edges cost.
    /// </summary>
    public static void BleedEdges(Span<byte> px, int w, int h)
    {
        int count = w * h;
        // 0: see-through, 1: waiting in the next ring, 2: has its colour.
        var state = new byte[count];
        var ring = new List<int>();
        for (int i = 0; i < count; i++)
            if (px[i * 4 + 3] > 0) state[i] = 2;
        for (int i = 0; i < count; i++)
            if (state[i] == 0 && TouchesColoured(state, i % w, i / w, w, h)) { state[i] = 1; ring.Add(i); }

        var next = new List<int>();
        for (int pass = 0; pass < BleedRings && ring.Count > 0; pass++)
        {
            // Every pixel of the ring is worked out from the colours there were before it.
            foreach (int i in ring)
            {
                int x = i % w, y = i / w, r = 0, g = 0, b = 0, n = 0;
                for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int xx = x + dx, yy = y + dy;
                    if (xx < 0 || yy < 0 || xx >= w || yy >= h) continue;
                    int j = yy * w + xx;
                    if (state[j] != 2) continue;
                    r += px[j * 4]; g += px[j * 4 + 1]; b += px[j * 4 + 2]; n++;
                }
                px[i * 4] = (byte)(r / n); px[i * 4 + 1] = (byte)(g / n); px[i * 4 + 2] = (byte)(b / n);
            }
            foreach (int i in ring) state[i] = 2;
            next.Clear();
            foreach (int i in ring)
            {
                int x = i % w, y = i / w;
                for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int xx = x + dx, yy = y + dy;
                    if (xx < 0 || yy < 0 || xx >= w || yy >= h) continue;
                    int j = yy * w + xx;
                    if (state[j] != 0) continue;
                    state[j] = 1;
                    next.Add(j);
                }
            }
            (ring, next) = (next, ring);
        }
    }

    static bool TouchesColoured(byte[] state, int x, int y, int w, int h)
    {
        for (int dy = -1; dy <= 1; dy++)
        for (int dx = -1; dx <= 1; dx++)
        {
            int xx = x + dx, yy = y + dy;
            if (xx >= 0 && yy >= 0 && xx < w && yy < h && state[yy * w + xx] == 2) return true;
        }
        return false;
    }

    /// <summary>
    /// Fills the levels after the first: each pixel the rounded mean of the 2 × 2 pixels of the
    /// level before (an edge one pixel wide counts its pixel twice; an odd last row or column is
    /// left out, as halving the size leaves it).
    /// </summary>
    static void MakeMipmaps(byte[] levels, int w, int h, int mipmaps)
    {
        int from = 0;
        for (int l = 1; l < mipmaps; l++)
        {
            int w2 = Math.Max(1, w / 2), h2 = Math.Max(1, h / 2);
            int to = from + w * h * 4;
            for (int y = 0; y < h2; y++)
            {
                int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                for (int x = 0; x < w2; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    int a = from + (y0 * w + x0) * 4, b = from + (y0 * w + x1) * 4, c = from + (y1 * w + x0) * 4, d = from + (y1 * w + x1) * 4;
                    int o = to + (y * w2 + x) * 4;
                    for (int k = 0; k < 4; k++) levels[o + k] = (byte)((levels[a + k] + levels[b + k] + levels[c + k] + levels[d + k] + 2) >> 2);
                }
            }
            from = to;
            w = w2;
            h = h2;
        }
    }
}
