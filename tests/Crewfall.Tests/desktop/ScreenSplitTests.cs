/*
 * Checks ScreenSplit against plain pixel-by-pixel and point-by-point counting. The split tests all
 * go through the same order of calls: Begin with the area, Add for each lamp's bit and lit
 * rectangle, then Split for the pieces, each with an area and a mask of lamp bits. The projection
 * tests call the static OnScreen with one fixed camera, and compare its rectangle with the pixels
 * worked out here from random points of the box.
 */
using System.Numerics;
using Crewfall.Desktop.Render;
using Xunit;

namespace Crewfall.Tests.Desktop;

/// <summary>
/// A mesh drawn once per rectangle must still reach every pixel once, with every lamp that may
/// light that pixel: a pixel missed or drawn twice, or a lamp lost, changes the picture. And a
/// box's place on the screen must hold every pixel any of its points falls in.
/// </summary>
public sealed class ScreenSplitTests
{
    static readonly PixelRect Area = new(10, 20, 530, 500);

    /// <summary>
    /// Worked out on each access, so it may stand above Layouts: a field initialiser here would run
    /// first and find Layouts still null.
    /// </summary>
    public static TheoryData<string> Cases => new(Layouts.Keys);

    /// <summary>
    /// Each lamp in a layout has its own power of two, so that a set of lamps is the sum of their
    /// bits. The keys are the test cases' names, and "a small area" is also matched by its text in
    /// the test below.
    /// </summary>
    static readonly Dictionary<string, (int Bit, PixelRect Lit)[]> Layouts = new()
    {
        ["no lamp of its own"] = [],
        ["one lamp in the middle"] = [(1, new(200, 200, 320, 300))],
        ["a lamp over all of it"] = [(2, new(0, 0, 900, 900))],
        ["lamps over the edges"] = [(1, new(0, 0, 60, 600)), (4, new(400, 380, 700, 700)), (8, new(250, 0, 260, 600))],
        ["overlapping lamps"] = [(1, new(40, 60, 300, 320)), (2, new(240, 200, 480, 460)), (4, new(300, 30, 330, 490))],
        ["a lamp outside"] = [(1, new(600, 600, 700, 700)), (2, new(30, 30, 31, 31))],
        ["lamps sharing edges"] = [(1, new(10, 20, 270, 500)), (2, new(270, 20, 530, 500)), (4, new(10, 20, 530, 260))],
        ["a small area"] = [(1, new(10, 20, 40, 40))],
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_pixel_is_drawn_once_with_every_lamp_over_it(string layout)
    {
        var lamps = Layouts[layout];
        // This layout gets an area of 90 by 70 pixels instead of 520 by 480, with its lamp in one
        // corner.
        var area = layout == "a small area" ? new PixelRect(10, 20, 100, 90) : Area;
        var split = new ScreenSplit();
        split.Begin(area);
        foreach (var (bit, lit) in lamps) split.Add(bit, lit);
        var pieces = split.Split().ToArray();
        // The scan goes two pixels past each side, so a piece that spills over the area's edge is
        // caught too.
        for (int y = area.Y0 - 2; y < area.Y1 + 2; y++)
        for (int x = area.X0 - 2; x < area.X1 + 2; x++)
        {
            var holding = pieces.Where(p => p.Area.Contains(x, y)).ToArray();
            if (!area.Contains(x, y))
            {
                Assert.Empty(holding);
                continue;
            }
            // Fails on a gap (no piece) as well as on an overlap (two or more).
            var piece = Assert.Single(holding);
            // In "overlapping lamps", pixel (250, 250) lies under lamps 1 and 2, so the mask is 3;
            // pixel (310, 250) lies under 2 and 4, so it is 6.
            int over = lamps.Where(l => l.Lit.Contains(x, y)).Aggregate(0, (bits, l) => bits | l.Bit);
            // Extra lamps pass here, because a lamp may reach only part of a piece; the loop below
            // limits them.
            Assert.True((piece.Lamps & over) == over, $"pixel ({x}, {y}) lost lamps {over & ~piece.Lamps}");
        }
        // A piece lists only lamps that may light some of it.
        foreach (var piece in pieces)
        {
            int near = lamps.Where(l => !l.Lit.Within(piece.Area).IsEmpty).Aggregate(0, (bits, l) => bits | l.Bit);
            Assert.Equal(0, piece.Lamps & ~near);
        }
    }

    [Fact]
    public void Pieces_with_the_same_lamps_come_together()
    {
        var split = new ScreenSplit();
        split.Begin(Area);
        split.Add(1, new PixelRect(10, 20, 140, 140));
        split.Add(2, new PixelRect(400, 380, 530, 500));
        var order = split.Split().ToArray().Select(p => p.Lamps).ToArray();
        // Ascending masks put equal ones side by side, which is what the test is after.
        Assert.Equal(order.OrderBy(l => l), order);
        // The two lamps don't overlap, so the masks are 0, 1 and 2, and never 3.
        Assert.True(order.Distinct().Count() == 3, "the lamps should leave pixels with none, with one and with the other");
    }

    [Fact]
    public void A_split_of_nothing_has_no_pieces()
    {
        var split = new ScreenSplit();
        // Zero pixels wide (5 to 5), although the lamp added next covers part of that column.
        split.Begin(new PixelRect(5, 5, 5, 50));
        split.Add(1, new PixelRect(0, 0, 10, 10));
        Assert.Equal(0, split.Split().Length);
    }

    // A camera 12 m up and 9 m back, looking at the origin, in a 540 by 960 view.
    const int Width = 540, Height = 960;
    /// <summary>
    /// View comes before projection because System.Numerics multiplies row vectors from the left.
    /// </summary>
    static readonly Matrix4x4 ViewProjection =
        Matrix4x4.CreateLookAt(new Vector3(0f, 12f, -9f), Vector3.Zero, Vector3.UnitY)
        * Matrix4x4.CreatePerspectiveFieldOfView(50f * MathF.PI / 180f, Width / (float)Height, 0.3f, 200f);

    /// <summary>
    /// The last box lies so far to the side that its points miss the view; it only has to get
    /// through OnScreen without failing.
    /// </summary>
    [Theory]
    [InlineData(-1f, -0.2f, -1f, 1f, 0f, 1f)]
    [InlineData(-20f, -0.2f, -3f, 20f, 0.02f, 30f)]
    [InlineData(3f, 0f, 2f, 4f, 2.5f, 3f)]
    [InlineData(30f, 0f, 0f, 40f, 1f, 10f)]
    public void A_box_on_the_screen_holds_the_pixel_of_each_of_its_points(float x0, float y0, float z0, float x1, float y1, float z1)
    {
        Vector3 min = new(x0, y0, z0), max = new(x1, y1, z1);
        var rect = ScreenSplit.OnScreen(ViewProjection, Width, Height, min, max);
        // A fixed seed gives the same points on each run, so a failure can be repeated.
        var random = new Random(17);
        for (int k = 0; k < 20_000; k++)
        {
            Vector3 p = min + (max - min) * new Vector3(random.NextSingle(), random.NextSingle(), random.NextSingle());
            Vector4 clip = Vector4.Transform(new Vector4(p, 1f), ViewProjection);
            // Clip space runs from -1 to 1, and is scaled here to 0 to Width. The row below is
            // flipped, since clip Y points up and rows count down; the origin lands at about (270,
            // 480).
            int px = (int)MathF.Floor((clip.X / clip.W * 0.5f + 0.5f) * Width);
            int py = (int)MathF.Floor((0.5f - clip.Y / clip.W * 0.5f) * Height);
            if (px < 0 || py < 0 || px >= Width || py >= Height) continue;
            Assert.True(rect.Contains(px, py), $"{p} falls in pixel ({px}, {py}), outside {rect}");
        }
    }

    [Fact]
    public void A_box_reaching_behind_the_eye_may_cover_the_whole_view()
    {
        // The box surrounds the eye at (0, 12, -9), so some of its corners lie behind it, where
        // dividing by W gives no usable place. The whole view is the answer that can't miss a
        // pixel.
        var rect = ScreenSplit.OnScreen(ViewProjection, Width, Height, new Vector3(-1f, 11f, -10f), new Vector3(1f, 13f, -8f));
        Assert.Equal(new PixelRect(0, 0, Width, Height), rect);
    }
}
