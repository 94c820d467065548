/*
 * Feeds the looks loader a small valid JSON text and many damaged copies of it, checking what
 * loads and how each refusal reads. The good tests parse the text as it stands; the broken cases
 * pass through Edit, which swaps one unique piece of text, and the short lists are cut on the
 * parsed JSON tree. Both kinds of refusal must be a DataFileException that points at the place at
 * fault. The cases search the fixture by exact text, so a change to its spacing, numbers or names
 * can break cases far below it.
 */
using System.Numerics;
using Crewfall.Content.Data;
using Crewfall.Content.Looks;
using Crewfall.Platform;
using Xunit;
using LookSet = Crewfall.Content.Looks.Looks;

namespace Crewfall.Tests.Content.Looks;

public sealed class LooksLoaderTests
{
    /// <summary>
    /// Passed to Parse beside the text as the file's name. The text itself is always given in
    /// memory, and errors must carry this name back.
    /// </summary>
    private const string Display = "data/looks.json";

    // Just enough of everything; every broken case below is this with one edit.
    private const string Valid = """
        {
          "skinColors": [
            { "name": "Red", "color": [255, 0, 0] }, { "name": "Blue", "color": [0, 0, 255] }, { "name": "Green", "color": [0, 255, 0] },
            { "name": "C3", "color": [3, 3, 3] }, { "name": "C4", "color": [4, 4, 4] }, { "name": "C5", "color": [5, 5, 5] },
            { "name": "C6", "color": [6, 6, 6] }, { "name": "C7", "color": [7, 7, 7] }, { "name": "C8", "color": [8, 8, 8] },
            { "name": "C9", "color": [9, 9, 9] }, { "name": "C10", "color": [10, 10, 10] }, { "name": "C11", "color": [11, 11, 11] }
          ],
          "hats": [
            { "name": "None", "picture": "hat/0", "parts": [] },
            { "name": "Cap", "picture": "hat/1", "parts": [
              { "shape": "sphere", "offset": [0, 0.1, 0], "size": [0.9, 0.4, 0.9], "color": [10, 20, 30] },
              { "shape": "box", "offset": [0, 0, 0.5], "size": [0.5, 0.05, 0.3], "euler": [10, 0, 0], "color": [40, 50, 60, 128] } ] },
            { "name": "H2", "picture": "hat/2", "parts": [ { "shape": "cone", "offset": [0, 0.3, 0], "size": [0.5, 0.6, 0.5], "color": [2, 100, 100] } ] },
            { "name": "H3", "picture": "hat/3", "parts": [ { "shape": "cone", "offset": [0, 0.3, 0], "size": [0.5, 0.6, 0.5], "color": [3, 100, 100] } ] },
            { "name": "H4", "picture": "hat/4", "parts": [ { "shape": "torus", "offset": [0, 0.4, 0], "size": [0.7, 0.1, 0.7], "color": [4, 100, 100] } ] },
            { "name": "H5", "picture": "hat/5", "parts": [ { "shape": "cylinder", "offset": [0, 0.2, 0], "size": [0.6, 0.4, 0.6], "color": [5, 100, 100] } ] },
            { "name": "H6", "picture": "hat/6", "parts": [ { "shape": "capsule", "offset": [0, 0.2, 0], "size": [0.6, 0.4, 0.6], "color": [6, 100, 100] } ] },
            { "name": "H7", "picture": "hat/7", "parts": [ { "shape": "box", "offset": [0, 0.2, 0], "size": [0.6, 0.4, 0.6], "color": [7, 100, 100] } ] },
            { "name": "H8", "picture": "hat/8", "parts": [ { "shape": "sphere", "offset": [0, 0.2, 0], "size": [0.6, 0.4, 0.6], "color": [8, 100, 100] } ] },
            { "name": "H9", "picture": "hat/9", "parts": [ { "shape": "box", "offset": [0, 0.1, 0], "size": [0.6, 0.2, 0.6], "color": [9, 100, 100] } ] }
          ],
          "knives": [
            { "name": "K0", "picture": "knife/0", "parts": [ { "shape": "plane", "offset": [0, 0, 0.3], "size": [0.1, 0, 0.6], "color": [0, 150, 150] } ] },
            { "name": "K1", "picture": "knife/1", "parts": [ { "shape": "box", "offset": [0, 0, 0.3], "size": [0.02, 0.1, 0.6], "color": [1, 150, 150] } ] },
            { "name": "K2", "picture": "knife/2", "parts": [ { "shape": "box", "offset": [0, 0, 0.3], "size": [0.02, 0.1, 0.6], "color": [2, 150, 150] } ] },
            { "name": "K3", "picture": "knife/3", "parts": [ { "shape": "box", "offset": [0, 0, 0.3], "size": [0.02, 0.1, 0.6], "color": [3, 150, 150] } ] }
          ],
          "guns": [
            { "name": "G0", "picture": "gun/0", "parts": [ { "shape": "cylinder", "offset": [0, 0, 0.3], "size": [0.05, 0.6, 0.05], "euler": [90, 0, 0], "color": [0, 200, 200] } ] },
            { "name": "G1", "picture": "gun/1", "parts": [ { "shape": "cylinder", "offset": [0, 0, 0.3], "size": [0.05, 0.6, 0.05], "euler": [90, 0, 0], "color": [1, 200, 200] } ] },
            { "name": "G2", "picture": "gun/2", "parts": [ { "shape": "cylinder", "offset": [0, 0, 0.3], "size": [0.05, 0.6, 0.05], "euler": [90, 0, 0], "color": [2, 200, 200] } ] },
            { "name": "G3", "picture": "gun/3", "parts": [ { "shape": "cylinder", "offset": [0, 0, 0.3], "size": [0.05, 0.6, 0.05], "euler": [90, 0, 0], "color": [3, 200, 200] } ] }
          ]
        }
        """;

    /// <summary>
    /// The fixture holds exactly the least each list may have (12 skins, 10 hats, 4 knives, 4
    /// guns), so this also proves that the limits themselves are accepted; ShortLists tests one
    /// below each.
    /// </summary>
    [Fact]
    public void Valid_fixture_loads_parts_in_slot_order_with_their_colours()
    {
        LookSet looks = LooksLoader.Parse(Valid, Display);

        Assert.Equal(12, looks.SkinColors.Count);
        Assert.Equal(["Red", "Blue", "Green"], looks.SkinColorNames.Take(3));
        // Bytes are scaled to the range 0 to 1, so [0, 0, 255] becomes (0, 0, 1). Index 1 is the
        // second entry of the file, so order is kept.
        Assert.Equal(new Color(0f, 0f, 1f), looks.SkinColors[1]);
        Assert.Equal([10, 4, 4], new[] { looks.Hats.Count, looks.Knives.Count, looks.Guns.Count });

        // An empty parts list is allowed for the first hat alone, the bare head, and it still
        // counts among the ten.
        Assert.True(looks.Hats[0].IsEmpty);
        LookVariant cap = looks.Hats[1];
        Assert.Equal(("Cap", "hat/1"), (cap.Name, cap.Picture));
        // Each part's last argument is its material slot, which is its place in the parts list: 0
        // for the sphere, 1 for the box. The sphere has no "euler" in the JSON, so its rotation
        // must come out as zero, while the box keeps its 10 degrees about x.
        Assert.Equal(
            [
                new MeshPart(MeshShape.Sphere, new Vector3(0, 0.1f, 0), new Vector3(0.9f, 0.4f, 0.9f), Vector3.Zero, 0),
                new MeshPart(MeshShape.Box, new Vector3(0, 0, 0.5f), new Vector3(0.5f, 0.05f, 0.3f), new Vector3(10, 0, 0), 1),
            ],
            cap.Mesh.Parts);
        // Colours are stored apart from the mesh and found by slot. The fourth value of the box's
        // colour, 128, must survive as alpha; the sphere gives three values and so leaves alpha at
        // its default.
        Assert.Equal([Color.FromBytes(10, 20, 30), Color.FromBytes(40, 50, 60, 128)], cap.PartColors);
        // This knife has the size [0.1, 0, 0.6]: a plane may have no height, though a zero on any
        // axis of a box is refused below.
        Assert.Equal(MeshShape.Plane, looks.Knives[0].Mesh.Parts[0].Shape);
    }

    /// <summary>
    /// Materials can be changed after they are made, so each call must hand out new ones. Otherwise
    /// recolouring one wearer's hat would recolour the others that share the variant.
    /// </summary>
    [Fact]
    public void Made_materials_are_fresh_and_one_per_part()
    {
        LookVariant cap = LooksLoader.Parse(Valid, Display).Hats[1];

        Material[] first = cap.MakeMaterials(), second = cap.MakeMaterials();

        Assert.Equal(cap.PartColors, first.Select(m => m.Color));
        // The slot indexes both arrays, so a material order that differs from PartColors would
        // paint parts with each other's colours.
        Assert.All(cap.Mesh.Parts, part => Assert.Equal(cap.PartColors[part.MaterialSlot], first[part.MaterialSlot].Color));
        // The array made before this change shows that two calls share no material; the call made
        // after it shows that the change did not reach the variant's own colours.
        first[0].Color = Color.White;
        Assert.Equal(Color.FromBytes(10, 20, 30), second[0].Color);
        Assert.Equal(Color.FromBytes(10, 20, 30), cap.MakeMaterials()[0].Color);
        // No parts gives an empty array, not null, so callers can loop over it without a special
        // case.
        Assert.Empty(LooksLoader.Parse(Valid, Display).Hats[0].MakeMaterials());
    }

    /// <summary>
    /// A null entry means the fault belongs to no single entry, and a null field that no single
    /// field is to blame. Search texts are stretched until they are unique: "sphere" occurs in two
    /// hats, so the first case includes the offset as well. In "same look twice", H3 gets H2's
    /// colour and then differs only in name and picture, which is not enough. The "misspelt list"
    /// case looks for a bare line feed, so this source must be saved with LF line ends, as a raw
    /// string keeps the file's own.
    /// </summary>
    public static TheoryData<string, string, string, string?, string?, string> BrokenCases => new()
    {
        // case, text to find in the fixture, its replacement, expected entry, field, message fragment
        { "unknown shape", "\"shape\": \"sphere\", \"offset\": [0, 0.1, 0]", "\"shape\": \"cube\", \"offset\": [0, 0.1, 0]", "hats[1] \"Cap\" parts[0]", "shape", "must be one of box, sphere, capsule, cylinder, cone, plane, torus (got \"cube\")" },
        { "colour above 255", "[40, 50, 60, 128]", "[40, 50, 60, 256]", "hats[1] \"Cap\" parts[1]", "color", "must hold whole numbers from 0 to 255 (a is 256)" },
        { "colour written over several lines", "[10, 20, 30]", "[\n 10,\n 20,\n 300\n]", "hats[1] \"Cap\" parts[0]", "color", "must hold whole numbers from 0 to 255 (b is 300)" },
        { "negative colour", "[10, 20, 30]", "[-1, 20, 30]", "hats[1] \"Cap\" parts[0]", "color", "must hold whole numbers from 0 to 255 (r is -1)" },
        { "fractional colour", "[10, 20, 30]", "[0.5, 20, 30]", "hats[1] \"Cap\" parts[0]", "color", "must hold whole numbers from 0 to 255 (r is 0.5)" },
        { "colour of two values", "[10, 20, 30]", "[10, 20]", "hats[1] \"Cap\" parts[0]", "color", "must be a colour [r, g, b] or [r, g, b, a] (got [10, 20])" },
        { "colour as text", "[10, 20, 30]", "\"red\"", "hats[1] \"Cap\" parts[0]", "color", "must be a colour" },
        { "skin with alpha", "[3, 3, 3]", "[3, 3, 3, 9]", "skinColors[3] \"C3\"", "color", "skins have no alpha" },
        { "skin colour out of range", "[3, 3, 3]", "[3, 300, 3]", "skinColors[3] \"C3\"", "color", "must hold whole numbers from 0 to 255" },
        { "repeated skin name", "\"name\": \"C4\"", "\"name\": \"C3\"", "skinColors[4] \"C3\"", "name", "repeats the name of skinColors[3] \"C3\"" },
        { "repeated skin colour", "[4, 4, 4]", "[3, 3, 3]", "skinColors[4] \"C4\"", "color", "repeats the colour of skinColors[3] \"C3\"" },
        { "repeated hat name", "\"name\": \"H5\"", "\"name\": \"Cap\"", "hats[5] \"Cap\"", "name", "repeats the name of hats[1] \"Cap\"" },
        { "repeated picture", "\"picture\": \"gun/2\"", "\"picture\": \"gun/1\"", "guns[2] \"G2\"", "picture", "repeats the picture of guns[1] \"G1\"" },
        { "missing picture", "\"picture\": \"knife/1\", ", "", "knives[1] \"K1\"", "picture", "is missing" },
        { "first hat with parts", "\"parts\": [] }", "\"parts\": [ { \"shape\": \"box\", \"offset\": [0, 0, 0], \"size\": [1, 1, 1], \"color\": [1, 1, 1] } ] }", "hats[0] \"None\"", "parts", "must be empty: the first hat is the bare head" },
        { "empty hat after the first", "\"hat/2\", \"parts\": [ { \"shape\": \"cone\", \"offset\": [0, 0.3, 0], \"size\": [0.5, 0.6, 0.5], \"color\": [2, 100, 100] } ]", "\"hat/2\", \"parts\": []", "hats[2] \"H2\"", "parts", "must hold at least one part" },
        { "same look twice", "[3, 100, 100]", "[2, 100, 100]", "hats[3] \"H3\"", null, "looks the same as hats[2] \"H2\": its parts and colours must differ" },
        { "zero size", "\"size\": [0.6, 0.2, 0.6]", "\"size\": [0.6, 0, 0.6]", "hats[9] \"H9\" parts[0]", "size", "must have every value more than 0 (got [0.6, 0, 0.6])" },
        { "plane without width", "\"size\": [0.1, 0, 0.6]", "\"size\": [0, 0, 0.6]", "knives[0] \"K0\" parts[0]", "size", "must have x and z more than 0, y 0 or more" },
        { "size in centimetres", "\"size\": [0.6, 0.2, 0.6]", "\"size\": [60, 20, 60]", "hats[9] \"H9\" parts[0]", "size", "must be at most 2 m on every axis (got [60, 20, 60])" },
        { "offset far from the anchor", "\"offset\": [0, 0.1, 0], \"size\": [0.6, 0.2, 0.6]", "\"offset\": [0, 10, 0], \"size\": [0.6, 0.2, 0.6]", "hats[9] \"H9\" parts[0]", "offset", "must be within 2 m of the anchor" },
        { "euler of two values", "\"euler\": [10, 0, 0]", "\"euler\": [10, 0]", "hats[1] \"Cap\" parts[1]", "euler", "must be a list of 3 numbers [x, y, z] (got [10, 0])" },
        { "euler past a turn", "\"euler\": [10, 0, 0]", "\"euler\": [1e30, 0, 0]", "hats[1] \"Cap\" parts[1]", "euler", "must hold angles from -360 to 360 degrees (got [1E+30, 0, 0])" },
        { "misspelt part field", "\"euler\": [10, 0, 0]", "\"angles\": [10, 0, 0]", "hats[1] \"Cap\" parts[1]", "angles", "is not a known field" },
        { "parts not a list", "\"parts\": [] }", "\"parts\": {} }", "hats[0] \"None\"", "parts", "must be a list (got an object)" },
        { "misspelt list", ",\n  \"guns\": [", ",\n  \"pistols\": [", null, "pistols", "is not a known field" },
        { "not JSON", "\"color\": [4, 4, 4] }", "\"color\": [4, 4, 4], }", null, null, "not valid JSON at line 4" },
    };

    /// <summary>
    /// Each case makes one edit to a valid text, so the refusal can only come from that edit.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void Broken_looks_name_entry_and_field(string @case, string find, string replace, string? entry, string? field, string fragment)
    {
        string json = Edit(Valid, find, replace);

        var error = Assert.Throws<DataFileException>(() => LooksLoader.Parse(json, Display));

        // Only a fragment has to match, so the rest of a message may be reworded freely. The case
        // name is put in the failure text because the edits alone are hard to recognise.
        Assert.True(error.Message.Contains(fragment, StringComparison.Ordinal), $"{@case}: got \"{error.Message}\"");
        Assert.Equal(Display, error.File);
        // The entry is built from the text after the edit: renaming C4 to C3 is reported as
        // skinColors[4] "C3", the later of the two, while the message names the earlier one.
        Assert.Equal(entry, error.Entry);
        Assert.Equal(field, error.Field);
    }

    /// <summary>
    /// Each list is cut to one below its minimum, the nearest count that must fail.
    /// </summary>
    public static TheoryData<string, int, string> ShortLists => new()
    {
        // list, how many to keep, message fragment
        { "skinColors", 11, "must list at least 12 skin colours (got 11)" },
        { "hats", 9, "must list at least 10 hats (got 9)" },
        { "knives", 3, "must list at least 4 knife variants (got 3)" },
        { "guns", 3, "must list at least 4 gun variants (got 3)" },
        // The weapon screen cycles through the pictures by level: an empty list is refused up front.
        { "knives", 0, "must list at least 4 knife variants (got 0)" },
    };

    [Theory]
    [MemberData(nameof(ShortLists))]
    public void Too_short_list_is_refused(string list, int keep, string fragment)
    {
        // Whole entries are dropped from the tree, since Edit would need each one's full text.
        // They go from the end, so the bare head stays at hats[0] and the remaining entries stay
        // valid: with keep at 9, only H9 is lost and the count is the sole fault.
        var root = System.Text.Json.Nodes.JsonNode.Parse(Valid)!.AsObject();
        var items = root[list]!.AsArray();
        while (items.Count > keep) items.RemoveAt(items.Count - 1);

        var error = Assert.Throws<DataFileException>(() => LooksLoader.Parse(root.ToJsonString(), Display));

        // The whole message is compared here. It names the file and the list but no entry, because
        // no single entry is at fault.
        Assert.Equal($"data/looks.json: field \"{list}\": {fragment}", error.Message);
    }

    // Replaces the one place `find` occurs, so a case cannot quietly edit nothing (or two things).
    private static string Edit(string json, string find, string replace)
    {
        // The comparison is ordinal, so it matches exact characters whatever the culture of the
        // machine.
        int at = json.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"fixture has no \"{find}\"");
        // The second search starts one character after the first hit, not after its end, so an
        // overlapping repeat is caught too.
        Assert.True(json.IndexOf(find, at + 1, StringComparison.Ordinal) < 0, $"fixture has \"{find}\" more than once");
        // Joins the text before the hit, the replacement and the text after it. An empty
        // replacement simply deletes, as the "missing picture" case does.
        return string.Concat(json.AsSpan(0, at), replace, json.AsSpan(at + find.Length));
    }
}
