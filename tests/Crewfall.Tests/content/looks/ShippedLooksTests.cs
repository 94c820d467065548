/*
 * Checks the shipped data/looks.json for what the loader's own rules leave open: how colours, hats
 * and held items look in the game. The file is loaded once, on first use, and shared by the tests.
 * The names and pictures of variants are tested per kind through Of, and the tests of size and
 * reach measure a box that Bounds builds from the parts of a variant.
 */
using System.Numerics;
using Crewfall.Content.Looks;
using Crewfall.Platform;
using Xunit;
using LookSet = Crewfall.Content.Looks.Looks;

namespace Crewfall.Tests.Content.Looks;

public sealed class ShippedLooksTests
{
    private static readonly Lazy<LookSet> s_looks = new(() =>
        LooksLoader.Load(Path.Combine(AppContext.BaseDirectory, "data", "looks.json"), LooksLoader.DefaultPath));

    private static LookSet Looks => s_looks.Value;

    /// <summary>
    /// These words pick the list in Of and are also the first half of the expected picture names.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "hat", "knife", "gun" };

    /// <summary>
    /// Every word other than "hat" and "knife" gives the guns, so a new kind needs its own arm here
    /// as well as an entry in Kinds.
    /// </summary>
    private static IReadOnlyList<LookVariant> Of(string kind) => kind switch
    {
        "hat" => Looks.Hats,
        "knife" => Looks.Knives,
        _ => Looks.Guns,
    };

    [Fact]
    public void Shipped_looks_have_enough_of_everything()
    {
        Assert.True(Looks.SkinColors.Count >= 12, $"only {Looks.SkinColors.Count} skin colours");
        Assert.True(Looks.Hats.Count >= 10, $"only {Looks.Hats.Count} hats");
        Assert.True(Looks.Knives.Count >= 4, $"only {Looks.Knives.Count} knives");
        Assert.True(Looks.Guns.Count >= 4, $"only {Looks.Guns.Count} guns");
        Assert.Equal(Looks.SkinColors.Count, Looks.SkinColorNames.Distinct().Count());
        Assert.True(Looks.Hats[LookSet.NoHat].IsEmpty, "hat 0 is not the bare head");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_variant_has_its_own_name_picture_and_look(string kind)
    {
        IReadOnlyList<LookVariant> variants = Of(kind);

        Assert.Equal(variants.Count, variants.Select(v => v.Name).Distinct().Count());
        // Pictures must follow the list order from 0, so the third knife has "knife/2". An entry
        // put in the middle shifts the picture names of all entries after it.
        Assert.Equal(Enumerable.Range(0, variants.Count).Select(i => $"{kind}/{i}"), variants.Select(v => v.Picture));
        for (int j = 0; j < variants.Count; j++)
        {
            LookVariant b = variants[j];
            // Only hat 0, the bare head, may have nothing to draw.
            if (kind != "hat" || j != 0) Assert.False(b.IsEmpty, $"{kind} {j} \"{b.Name}\" has nothing to draw");
            Assert.Equal(b.Mesh.Parts.Count, b.PartColors.Count);
            // Compares with earlier variants only, so each pair is checked once and no variant is
            // compared with itself.
            for (int i = 0; i < j; i++)
            {
                LookVariant a = variants[i];
                // Parts are compared in list order and without their material slots. A difference
                // in parts or in colours alone is enough to make two variants distinct.
                bool sameParts = a.Mesh.Parts.Select(p => (p.Shape, p.Offset, p.Size, p.Euler)).SequenceEqual(b.Mesh.Parts.Select(p => (p.Shape, p.Offset, p.Size, p.Euler)));
                Assert.False(sameParts && a.PartColors.SequenceEqual(b.PartColors), $"{kind} \"{b.Name}\" looks just like \"{a.Name}\"");
            }
        }
    }

    [Fact]
    public void Skin_colours_are_bright_and_easy_to_tell_apart_with_red_blue_green_free()
    {
        IReadOnlyList<Color> skins = Looks.SkinColors;
        // The first three skins have fixed places, and in each the named channel must be strictly
        // the largest.
        Assert.True(skins[0].R > skins[0].G && skins[0].R > skins[0].B, "skin 0 is not red");
        Assert.True(skins[1].B > skins[1].R && skins[1].B > skins[1].G, "skin 1 is not blue");
        Assert.True(skins[2].G > skins[2].R && skins[2].G > skins[2].B, "skin 2 is not green");
        for (int j = 0; j < skins.Count; j++)
        {
            Color b = skins[j];
            // Brightness is the largest channel alone, so a pure blue passes. 0.6 is about 153 on
            // the 0 to 255 scale.
            Assert.True(MathF.Max(b.R, MathF.Max(b.G, b.B)) >= 0.6f, $"{Looks.SkinColorNames[j]} is too dark");
            for (int i = 0; i < j; i++)
            {
                Color a = skins[i];
                // Straight-line distance between the two colours with channels from 0 to 1, alpha
                // left out. [255, 0, 0] and [255, 50, 0] are only about 0.20 apart and would fail.
                float apart = new Vector3(a.R - b.R, a.G - b.G, a.B - b.B).Length();
                Assert.True(apart >= 0.25f, $"{Looks.SkinColorNames[i]} and {Looks.SkinColorNames[j]} are only {apart:0.00} apart");
            }
        }
    }

    [Fact]
    public void Hats_sit_on_the_head()
    {
        // Skips the bare head: without parts, Bounds would return its start values and the checks
        // below would mean nothing.
        foreach (LookVariant hat in Looks.Hats.Skip(1))
        {
            // A dome may hug the crown a little below the top of the head; nothing floats above it.
            Assert.All(hat.Mesh.Parts, p => Assert.InRange(p.Offset.Y, -0.05f, 0.7f));
            (Vector3 min, Vector3 max) = Bounds(hat);
            // The offsets checked above are only the middles of parts; this limit also covers
            // their size and rotation.
            Assert.True(min.Y >= -0.3f && max.Y <= 0.8f, $"{hat.Name} reaches from y {min.Y:0.00} to {max.Y:0.00}");
            Assert.True(max.X - min.X <= 1.4f && max.Z - min.Z <= 1.4f, $"{hat.Name} is {max.X - min.X:0.00} x {max.Z - min.Z:0.00} m across");
        }
    }

    [Theory]
    [InlineData("knife")]
    [InlineData("gun")]
    public void Held_items_point_forward_from_the_hand(string kind)
    {
        foreach (LookVariant item in Of(kind))
        {
            (Vector3 min, Vector3 max) = Bounds(item);
            float length = max.Z - min.Z;
            Assert.True(length is >= 0.5f and <= 0.95f, $"{item.Name} is {length:0.00} m long");
            // Forward is +Z and the hand is at 0. An item that reaches 0.6 m ahead may reach at
            // most 0.2 m behind.
            Assert.True(max.Z >= 3 * -min.Z, $"{item.Name} reaches {max.Z:0.00} m ahead of the hand and {-min.Z:0.00} m behind");
            Assert.True(max.X - min.X <= 0.3f && max.Y - min.Y <= 0.4f, $"{item.Name} is too bulky to hold");
        }
    }

    // The box around every part as drawn: each part fills the unit cube, scaled by Size, turned by Euler, moved by Offset.
    private static (Vector3 Min, Vector3 Max) Bounds(LookVariant variant)
    {
        // The start values are the wrong way round on purpose, so the first corner replaces both.
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (MeshPart part in variant.Mesh.Parts)
        {
            Quaternion turn = Rotations.Euler(part.Euler);
            for (int corner = 0; corner < 8; corner++)
            {
                // The three low bits of corner choose the side on x, y and z. Corner 5 is binary
                // 101 and gives (0.5, -0.5, 0.5), which is then scaled by the part's size.
                var local = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f) * part.Size;
                // The corner is turned about the part's own middle before it is moved; the other
                // order would swing the offset round as well.
                Vector3 p = Vector3.Transform(local, turn) + part.Offset;
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
        }
        return (min, max);
    }
}
