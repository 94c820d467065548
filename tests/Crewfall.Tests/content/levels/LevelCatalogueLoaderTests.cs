/*
 * Checks how levels JSON becomes a LevelCatalogue, using a small fixture in place of the shipped
 * file. One test reads the fixture unedited and pins order, times and default points. The broken
 * cases run it through Edit, which swaps one piece of text, and expect a DataFileException giving
 * the path to the faulty entry, the field and the reason. Station names are handed to the parser
 * as a set, so the tests need no station map.
 */
using Crewfall.Content.Data;
using Crewfall.Content.Levels;
using Xunit;

namespace Crewfall.Tests.Content.Levels;

public sealed class LevelCatalogueLoaderTests
{
    private const string Display = "data/levels.json";

    /// <summary>
    /// Holds exactly the stations the fixture uses. Taking one out makes the unedited fixture fail,
    /// which the last test relies on.
    /// </summary>
    private static readonly HashSet<string> s_stations = new(["A", "B", "C"], StringComparer.Ordinal);

    // Three levels: a plain one with two crewmates, a small one, and one with unusual points.
    // Every broken case below is this with one edit.
    private const string Valid = """
        {
          "levels": [
            { "crewmates": [
              { "work": [ { "station": "A", "time": 3.0, "point": 1 }, { "station": "B", "time": 2.5 } ] },
              { "work": [ { "station": "A", "time": 1 } ] }
            ] },
            { "crewmates": [ { "work": [ { "station": "A", "time": 2 } ] } ] },
            { "crewmates": [
              { "work": [ { "station": "C", "time": 4, "point": 0 }, { "station": "A", "time": 0.25, "point": 3 } ] }
            ] }
          ]
        }
        """;

    /// <summary>
    /// Must equal the second level of the fixture character for character, spaces included, because
    /// the broken cases use it as the text to find. If the two drift apart, Edit fails with
    /// "fixture has no".
    /// </summary>
    private const string SmallLevel = "{ \"crewmates\": [ { \"work\": [ { \"station\": \"A\", \"time\": 2 } ] } ] }";

    [Fact]
    public void Valid_fixture_loads_in_order_with_default_points()
    {
        LevelCatalogue catalogue = LevelCatalogueLoader.Parse(Valid, Display, s_stations);

        Assert.Equal(3, catalogue.Levels.Count);
        LevelData first = catalogue.Levels[0];
        Assert.Equal(2, first.Crewmates.Count);
        // Station B gives no point in the fixture, so the 1 expected here is the default for a
        // missing point.
        Assert.Equal([new WorkData("A", 3f, 1), new WorkData("B", 2.5f, 1)], first.Crewmates[0].Work);
        Assert.Equal([new WorkData("A", 1f, 1)], first.Crewmates[1].Work);
        Assert.Equal([new WorkData("A", 2f, 1)], Assert.Single(catalogue.Levels[1].Crewmates).Work);
        // A written 0 must stay 0 and not be taken for a missing point, which would give 1.
        Assert.Equal([new WorkData("C", 4f, 0), new WorkData("A", 0.25f, 3)], catalogue.Levels[2].Crewmates[0].Work);
        // Points are summed over the work of all crewmates in a level: 1 + 1 + 1 for the first, 1
        // for the second, 0 + 3 for the third.
        Assert.Equal([3, 1, 3], catalogue.Levels.Select(l => l.TotalPoints));
    }

    /// <summary>
    /// Builds the JSON of one level with the given number of identical crewmates. The case with 65
    /// is one more than the 64 allowed.
    /// </summary>
    static string Crew(int count) =>
        "{ \"crewmates\": [ " + string.Join(", ", Enumerable.Repeat("{ \"work\": [ { \"station\": \"B\", \"time\": 2 } ] }", count)) + " ] }";

    public static TheoryData<string, string, string, string?, string?, string> BrokenCases => new()
    {
        // case, text to find in the fixture, its replacement, expected entry, field, message fragment
        { "empty catalogue", Valid, "{ \"levels\": [] }", null, "levels", "must hold at least one level" },
        { "unknown station", "\"station\": \"C\"", "\"station\": \"Cafetria_Trash\"", "levels[2] crewmates[0] work[0]", "station", "no station is named \"Cafetria_Trash\"" },
        { "missing station", "{ \"station\": \"B\", \"time\": 2.5 }", "{ \"time\": 2.5 }", "levels[0] crewmates[0] work[1]", "station", "is missing" },
        { "station that is not text", "\"station\": \"B\"", "\"station\": 2", "levels[0] crewmates[0] work[1]", "station", "must be a string (got 2)" },
        { "time 0", "\"time\": 2.5", "\"time\": 0", "levels[0] crewmates[0] work[1]", "time", "must be more than 0 seconds (got 0)" },
        { "negative time", "\"time\": 2.5", "\"time\": -1", "levels[0] crewmates[0] work[1]", "time", "must be more than 0 seconds (got -1)" },
        { "time beyond a float", "\"time\": 2.5", "\"time\": 1e39", "levels[0] crewmates[0] work[1]", "time", "is too large" },
        { "time as text", "\"time\": 2.5", "\"time\": \"2.5\"", "levels[0] crewmates[0] work[1]", "time", "must be a number (got \"2.5\")" },
        { "missing time", "\"station\": \"B\", \"time\": 2.5", "\"station\": \"B\"", "levels[0] crewmates[0] work[1]", "time", "is missing" },
        { "time longer than a level", "\"time\": 2.5", "\"time\": 1e30", "levels[0] crewmates[0] work[1]", "time", "must be at most 300 seconds (got 1E+30)" },
        { "negative point", "\"point\": 0", "\"point\": -1", "levels[2] crewmates[0] work[0]", "point", "must be from 0 to 1000 (got -1)" },
        { "huge point", "\"point\": 0", "\"point\": 2000000000", "levels[2] crewmates[0] work[0]", "point", "must be from 0 to 1000 (got 2000000000)" },
        { "fractional point", "\"point\": 3", "\"point\": 1.5", "levels[2] crewmates[0] work[1]", "point", "must be a whole number (got 1.5)" },
        { "misspelt field", "\"time\": 4,", "\"tme\": 4,", "levels[2] crewmates[0] work[0]", "tme", "is not a known field" },
        { "crewmates not a list", SmallLevel, "{ \"crewmates\": {} }", "levels[1]", "crewmates", "must be a list (got an object)" },
        { "level not an object", SmallLevel, "7", "levels[1]", null, "must be an object (got 7)" },
        { "level with nobody in it", SmallLevel, "{ \"crewmates\": [] }", "levels[1]", "crewmates", "must list at least one crewmate" },
        { "more crewmates than the pool holds", SmallLevel, Crew(65), "levels[1]", "crewmates", "must list at most 64 crewmates (got 65)" },
        { "crewmate with no work", "{ \"work\": [ { \"station\": \"A\", \"time\": 1 } ] }", "{ \"work\": [] }", "levels[0] crewmates[1]", "work", "must list at least one work step" },
        { "missing plan", "{ \"work\": [ { \"station\": \"A\", \"time\": 1 } ] }", "{ }", "levels[0] crewmates[1]", "work", "is missing" },
        { "not JSON", "\"time\": 2.5 }", "\"time\": 2.5, }", null, null, "not valid JSON at line 4" },
    };

    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void Broken_catalogue_names_entry_and_field(string @case, string find, string replace, string? entry, string? field, string fragment)
    {
        // The "empty catalogue" case passes the whole fixture as the text to find, so there the
        // replacement becomes the entire JSON.
        string json = Edit(Valid, find, replace);

        var error = Assert.Throws<DataFileException>(() => LevelCatalogueLoader.Parse(json, Display, s_stations));

        // Only a fragment is compared, so wording around it can change without touching the table.
        // The case name is printed because the test method is shared by all rows.
        Assert.True(error.Message.Contains(fragment, StringComparison.Ordinal), $"{@case}: got \"{error.Message}\"");
        Assert.Equal(Display, error.File);
        Assert.Equal(entry, error.Entry);
        Assert.Equal(field, error.Field);
    }

    [Fact]
    public void Unknown_station_message_reads_as_one_line()
    {
        string json = Edit(Valid, "\"station\": \"C\"", "\"station\": \"Cafetria_Trash\"");

        var error = Assert.Throws<DataFileException>(() => LevelCatalogueLoader.Parse(json, Display, s_stations));

        // Pins the full layout, which the fragments in the table do not: file, entry path, field
        // in quotes, then the reason.
        Assert.Equal("data/levels.json: levels[2] crewmates[0] work[0], field \"station\": no station is named \"Cafetria_Trash\"", error.Message);
    }

    [Fact]
    public void Station_names_are_the_ones_given()
    {
        // B is left out while the fixture still uses it. The first step at A passes and the
        // second, at B, must fail, which shows that the names come from the argument and not from
        // a list inside the loader.
        var other = new HashSet<string>(["A", "C"], StringComparer.Ordinal);

        var error = Assert.Throws<DataFileException>(() => LevelCatalogueLoader.Parse(Valid, Display, other));

        Assert.Equal("levels[0] crewmates[0] work[1]", error.Entry);
        Assert.Contains("\"B\"", error.Message, StringComparison.Ordinal);
    }

    // Replaces the one place `find` occurs, so a case cannot quietly edit nothing (or two things).
    private static string Edit(string json, string find, string replace)
    {
        // Ordinal search compares exact characters, so the result does not depend on the culture
        // of the machine.
        int at = json.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"fixture has no \"{find}\"");
        // Without this check a case could change the first of two matches and then report an entry
        // path the table does not expect.
        Assert.True(json.IndexOf(find, at + 1, StringComparison.Ordinal) < 0, $"fixture has \"{find}\" more than once");
        return string.Concat(json.AsSpan(0, at), replace, json.AsSpan(at + find.Length));
    }
}
