/*
 * Checks the finishing of painted pictures, held as four bytes a pixel with alpha last: the
 * bleeding of colour into see-through pixels and the chain of ever smaller levels. BleedEdges is
 * compared byte for byte with a plain, slow bleeding kept here as the reference, on blobs drawn
 * from fixed seeds. The levels are checked by their count, their total length and a few pixels
 * worked out by hand.
 */
using Crewfall.Desktop.Render;
using Xunit;

namespace Crewfall.Tests.Desktop;

public sealed class PaintedPixelsTests
{
    /// <summary>
    /// The bleeding as it was first written: six passes over every pixel, each giving a see-through
    /// pixel beside a coloured one the mean of the neighbours coloured before the pass.
    /// </summary>
    static void BleedEveryPixel(byte[] px, int w, int h)
    {
        // Any alpha above 0 counts as coloured; these marks, not the alpha, decide which pixels
        // are read during a pass.
        var filled = new bool[w * h];
        for (int i = 0; i < w * h; i++) filled[i] = px[i * 4 + 3] > 0;
        var next = new bool[w * h];
        for (int pass = 0; pass < 6; pass++)
        {
            // Each pass reads the old marks and sets new ones, so a pixel coloured in this pass
            // feeds its neighbours only from the next. The result thus does not depend on the
            // order of the scan, and colour travels one pixel a pass, six in all.
            Array.Copy(filled, next, filled.Length);
            for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * w + x;
                if (filled[i]) continue;
                int r = 0, g = 0, b = 0, n = 0;
                for (int dy = -1; dy <= 1; dy++)
                for (int dx = -1; dx <= 1; dx++)
                {
                    int xx = x + dx, yy = y + dy;
                    if (xx < 0 || yy < 0 || xx >= w || yy >= h) continue;
                    int j = yy * w + xx;
                    if (!filled[j]) continue;
                    r += px[j * 4]; g += px[j * 4 + 1]; b += px[j * 4 + 2]; n++;
                }
                if (n == 0) continue;
                // The division drops the remainder, so reds of 10 and 11 give 21 / 2 = 10. Alpha
                // is left alone, which keeps the pixel see-through.
                px[i * 4] = (byte)(r / n); px[i * 4 + 1] = (byte)(g / n); px[i * 4 + 2] = (byte)(b / n);
                next[i] = true;
            }
            (filled, next) = (next, filled);
        }
    }

    /// <summary>A canvas with a few painted blobs of random colours (some touching the edges) on blank.</summary>
    static byte[] Blobs(int w, int h, int seed)
    {
        var random = new Random(seed);
        var px = new byte[w * h * 4];
        for (int blob = 0; blob < 5; blob++)
        {
            int cx = random.Next(w), cy = random.Next(h), r = random.Next(2, 12);
            for (int y = Math.Max(0, cy - r); y < Math.Min(h, cy + r); y++)
            for (int x = Math.Max(0, cx - r); x < Math.Min(w, cx + r); x++)
            {
                if ((x - cx) * (x - cx) + (y - cy) * (y - cy) > r * r) continue;
                int i = (y * w + x) * 4;
                // Alpha starts at 1, so a painted pixel is never taken for a blank one.
                px[i] = (byte)random.Next(256); px[i + 1] = (byte)random.Next(256); px[i + 2] = (byte)random.Next(256); px[i + 3] = (byte)random.Next(1, 256);
            }
        }
        return px;
    }

    [Theory]
    [InlineData(64, 64, 1)]
    [InlineData(97, 23, 2)]
    [InlineData(40, 1, 3)]
    [InlineData(128, 128, 4)]
    public void EdgesBleedExactlyAsAPassOverEveryPixelBledThem(int w, int h, int seed)
    {
        var expected = Blobs(w, h, seed);
        // Both bleedings write into the array they are given, so each needs its own copy of the
        // same canvas.
        var actual = (byte[])expected.Clone();
        BleedEveryPixel(expected, w, h);
        PaintedPixels.BleedEdges(actual, w, h);
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void ABlankCanvasStaysBlankAndABleedLeavesAlphaAsPainted()
    {
        var blank = new byte[16 * 16 * 4];
        var levels = PaintedPixels.Finish(blank, 16, 16);
        Assert.All(levels, b => Assert.Equal(0, b));

        var px = Blobs(32, 32, 7);
        // Copied out before the bleed, which changes the array in place.
        var alpha = Enumerable.Range(0, 32 * 32).Select(i => px[i * 4 + 3]).ToArray();
        PaintedPixels.BleedEdges(px, 32, 32);
        Assert.Equal(alpha, Enumerable.Range(0, 32 * 32).Select(i => px[i * 4 + 3]).ToArray());
    }

    [Theory]
    // Square, long and thin (the height runs out first), and odd sizes (a last row is left out).
    [InlineData(256, 256, 9)]
    [InlineData(512, 104, 10)]
    [InlineData(1024, 205, 11)]
    [InlineData(480, 72, 9)]
    public void EveryLevelDownToOnePixelIsTheMeanOfFourOfTheLevelBefore(int w, int h, int mipmaps)
    {
        // The longer side sets the count: 480 halves through 240, 120, 60, 30, 15, 7 and 3 to 1,
        // which makes 9 levels.
        Assert.Equal(mipmaps, PaintedPixels.MipmapCount(w, h));
        var px = new byte[w * h * 4];
        var random = new Random(w + h);
        random.NextBytes(px);
        // Without the bleed the first level must equal the input, even where the random alpha is
        // 0.
        var levels = PaintedPixels.Levels(px, w, h, bleed: false);
        Assert.Equal(PictureCache.LevelsLength(w, h, mipmaps), levels.Length);
        Assert.Equal(px, levels[..px.Length]);

        // Level 1, pixel (x, y) against the four of level 0 it stands for.
        int w1 = w / 2, at = w * h * 4;
        // The first pixel, the last and one inside. With a height of 205 the last row of level 1
        // is 101, made from rows 202 and 203, so row 204 is not used.
        foreach (var (x, y) in new[] { (0, 0), (w1 - 1, h / 2 - 1), (w1 / 3, h / 5) })
        for (int k = 0; k < 4; k++)
        {
            int sum = px[((2 * y) * w + 2 * x) * 4 + k] + px[((2 * y) * w + 2 * x + 1) * 4 + k] + px[((2 * y + 1) * w + 2 * x) * 4 + k] + px[((2 * y + 1) * w + 2 * x + 1) * 4 + k];
            // Adding 2 rounds to the nearest, halves upwards: a sum of 9 gives 2, a sum of 10
            // gives 3.
            Assert.Equal((sum + 2) / 4, levels[at + (y * w1 + x) * 4 + k]);
        }
    }
}
