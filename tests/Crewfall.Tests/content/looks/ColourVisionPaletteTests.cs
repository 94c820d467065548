/*
 * Measures how far apart the two closest colours of the colour-vision palette look to each kind of
 * eyes, and fails when that distance drops below a fixed limit. The palettes come from the shipped
 * data file, loaded once and shared, and the distances from ColourSight. A second test checks the
 * simulation itself on known colours, and a third ties the number of colours to the number of
 * pattern shapes.
 */
using Crewfall.Content.Looks;
using Crewfall.Platform;
using Xunit;
using Xunit.Abstractions;
using Eyes = Crewfall.Tests.Content.Looks.ColourSight.Eyes;
using LookSet = Crewfall.Content.Looks.Looks;

namespace Crewfall.Tests.Content.Looks;

/// <summary>The colour-vision palette, checked with simulated colour-blind eyes.</summary>
public sealed class ColourVisionPaletteTests(ITestOutputHelper output)
{
    /// <summary>
    /// Static and lazy, because xUnit builds a new instance for each case: the file is read once,
    /// on first use.
    /// </summary>
    static readonly Lazy<LookSet> s_looks = new(() =>
        LooksLoader.Load(Path.Combine(AppContext.BaseDirectory, "data", "looks.json"), LooksLoader.DefaultPath));

    static LookSet Looks => s_looks.Value;

    public static TheoryData<Eyes> AllEyes => new(Enum.GetValues<Eyes>());

    /// <summary>The least two crewmate colours must differ by: well above a glance's threshold.</summary>
    const double Apart = 14.0;

    [Theory]
    [MemberData(nameof(AllEyes))]
    public void Every_two_colour_vision_colours_stay_apart_for_these_eyes(Eyes eyes)
    {
        // The usual palette is measured only for the printed line; nothing is asserted on it.
        var (usual, ui, uj) = ColourSight.Closest(Looks.SkinColors, eyes);
        var (safe, si, sj) = ColourSight.Closest(Looks.ColourVisionColors, eyes);
        output.WriteLine($"{eyes}: usual palette {usual:F1} ({Looks.SkinColorNames[ui]} / {Looks.SkinColorNames[uj]}), colour-vision palette {safe:F1} ({Looks.SkinColorNames[si]} / {Looks.SkinColorNames[sj]})");
        // Closest gives the minimum over all pairs, so this one check covers every pair. Its
        // indices also pick the names, so both palettes must keep the same order.
        Assert.True(safe >= Apart, $"{eyes}: {Looks.SkinColorNames[si]} and {Looks.SkinColorNames[sj]} differ by only {safe:F1}");
    }

    [Fact]
    public void The_simulation_confuses_what_those_eyes_confuse()
    {
        Color red = Color.FromBytes(200, 40, 40), green = Color.FromBytes(90, 110, 30), blue = Color.FromBytes(40, 90, 235);
        double D(Color a, Color b, Eyes e) => ColourSight.Difference(ColourSight.Lab(a, e), ColourSight.Lab(b, e));
        // This red and olive green are plain to see apart, and hard to without red or green cones.
        Assert.True(D(red, green, Eyes.Normal) > 30);
        Assert.True(D(red, green, Eyes.Deuteranopia) < 12);
        Assert.True(D(red, green, Eyes.Protanopia) < 12);
        Assert.True(D(red, blue, Eyes.Tritanopia) > 20);
        Assert.Equal(0, D(blue, blue, Eyes.Tritanopia), 6);
    }

    [Fact]
    public void There_is_one_shape_for_every_colour()
    {
        // Adding a colour means adding a shape too, in both places that count them.
        Assert.Equal(Crewfall.Characters.PatternBadge.Shapes, Looks.SkinColors.Count);
        Assert.Equal(Crewfall.Characters.PatternBadge.Shapes, Crewfall.Desktop.Render.Painters.PatternCount);
    }
}
