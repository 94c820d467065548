/*
 * Feeds JSON text to StationMapLoader.Parse and checks the linked map that comes back or the
 * DataFileException it throws. The Valid text is a small station that loads as it stands, and each
 * case in the table breaks it with a single edit made by Edit. Separate tests pin the exact
 * wording of messages, the position given for text that is not JSON, and Load with a missing and
 * an existing file.
 */
using Crewfall.Content.Data;
using Crewfall.Content.Map;
using Xunit;

namespace Crewfall.Tests.Content.Map;

public sealed class StationMapLoaderTests
{
    private const string Display = "data/station.json";

    // A room, a corridor, a door and a far room; every broken case below is this with one edit.
    private const string Valid = """
        {
          "camera": { "position": [0, 20, -10], "rotation": [60, 0, 0], "fieldOfView": 60 },
          "floors": [
            { "name": "Room", "min": [-5, -5], "max": [5, 5] },
            { "name": "Corridor", "min": [-1, 5], "max": [1, 8] },
            { "name": "Gate", "min": [-1, 8], "max": [1, 9], "gate": "Door" },
            { "name": "Far", "min": [-3, 9], "max": [3, 13] }
          ],
          "doors": [ { "name": "Door", "canOpen": true, "button": [0.5, 0, 7] } ],
          "stations": [
            { "name": "A", "position": [-4, 0, -4], "facing": 180 },
            { "name": "B", "position": [4, 0, -4], "facing": 180 },
            { "name": "C", "position": [-4, 0, 4], "facing": 0 },
            { "name": "D", "position": [4, 0, 4], "facing": 0 },
            { "name": "E", "position": [0, 0, -4], "facing": 180 },
            { "name": "F", "position": [5, 0, 0], "facing": 90 },
            { "name": "G", "position": [2, 0, 11], "facing": 90 }
          ],
          "darkStations": [ "A", "B", "C", "D", "E", "F" ]
        }
        """;

    /// <summary>
    /// Checks that the parts of the map refer to each other after loading, not only that the values
    /// were read.
    /// </summary>
    [Fact]
    public void Valid_fixture_loads_with_the_door_linked_to_its_opening()
    {
        // Station F stands at x 5, exactly on the edge of Room, so a successful load also shows
        // that a floor includes its edge.
        StationMap map = StationMapLoader.Parse(Valid, Display);

        Assert.Equal(["Room", "Corridor", "Gate", "Far"], map.Floors.Select(f => f.Name));
        MapDoor door = Assert.Single(map.Doors);
        // Must be the same object and not an equal one: the door shares its opening with the list
        // of floors.
        Assert.Same(map.FindFloor("Gate"), door.Opening);
        // The numbers are min x, min z, max x, max z, taken from "min": [-3, 9] and "max": [3,
        // 13]. The floor here is a new object, so the comparison goes by value.
        Assert.Equal(new MapFloor("Far", -3, 9, 3, 13), map.FindFloor("Far"));
        Assert.Equal(new System.Numerics.Vector3(2, 0, 11), map.FindStation("G").Position);
        Assert.Equal(60f, map.Camera.FieldOfView);
        Assert.True(map.IsDarkStation("F"));
        // G is the one station that the fixture leaves out of "darkStations"; without it, a map
        // that calls every station dark would pass.
        Assert.False(map.IsDarkStation("G"));
    }

    /// <summary>
    /// Removes the field from the fixture's only door, which must then load as one that can open.
    /// </summary>
    [Fact]
    public void Can_open_defaults_to_true()
    {
        StationMap map = StationMapLoader.Parse(Edit(Valid, "\"canOpen\": true, ", ""), Display);
        Assert.True(map.FindDoor("Door").CanOpen);
    }

    /// <summary>
    /// Each row makes one edit to Valid, and its search text must occur there exactly once. A null
    /// entry means a top-level field is at fault, and a null field means the whole entry is. Some
    /// numbers follow from the fixture: the floors span x -5..5 and z -5..13, so 100 m around them
    /// gives the camera x -105..105 and z -105..113. Far moved to z 8.5 overlaps Gate, which covers
    /// z 8..9, while Far starting at [1, 9] meets Gate only in a corner, and that does not join
    /// them. The last row adds 64 doors to the existing one.
    /// </summary>
    public static TheoryData<string, string, string, string?, string?, string> BrokenCases => new()
    {
        // case, text to find in the fixture, its replacement, expected entry, field, message fragment
        { "missing field", "\"min\": [-5, -5], \"max\": [5, 5] }", "\"min\": [-5, -5] }", "floors[0] \"Room\"", "max", "is missing" },
        { "missing name", "{ \"name\": \"Corridor\", ", "{ ", "floors[1]", "name", "is missing" },
        { "missing top-level object", "\"camera\": { \"position\": [0, 20, -10], \"rotation\": [60, 0, 0], \"fieldOfView\": 60 },", "", null, "camera", "is missing" },
        { "wrong type", "\"canOpen\": true", "\"canOpen\": \"yes\"", "doors[0] \"Door\"", "canOpen", "must be true or false (got \"yes\")" },
        { "vector too short", "\"button\": [0.5, 0, 7]", "\"button\": [0.5, 7]", "doors[0] \"Door\"", "button", "must be a list of 3 numbers [x, y, z] (got [0.5, 7])" },
        { "number as text", "\"fieldOfView\": 60", "\"fieldOfView\": \"60\"", "camera", "fieldOfView", "must be a number (got \"60\")" },
        { "misspelt field", "\"canOpen\": true", "\"canopen\": true", "doors[0] \"Door\"", "canopen", "is not a known field" },
        { "empty name", "\"name\": \"E\"", "\"name\": \" \"", "stations[4]", "name", "must not be empty" },
        { "min equals max", "\"min\": [-1, 5], \"max\": [1, 8]", "\"min\": [1, 5], \"max\": [1, 8]", "floors[1] \"Corridor\"", "max", "must be greater than \"min\" (got [1, 8], min is [1, 5])" },
        { "min above max", "\"min\": [-3, 9], \"max\": [3, 13]", "\"min\": [-3, 14], \"max\": [3, 13]", "floors[3] \"Far\"", "max", "must be greater than \"min\" (got [3, 13], min is [-3, 14])" },
        { "repeated name", "\"name\": \"B\"", "\"name\": \"A\"", "stations[1] \"A\"", "name", "repeats the name of stations[0] \"A\"" },
        { "overlapping floors", "\"min\": [-3, 9], \"max\": [3, 13]", "\"min\": [-3, 8.5], \"max\": [3, 13]", "floors[3] \"Far\"", null, "overlaps floors[2] \"Gate\" (both cover x -1..1, z 8.5..9)" },
        { "unreachable floor", "\"min\": [-3, 9], \"max\": [3, 13]", "\"min\": [-3, 9.5], \"max\": [3, 13]", "floors[3] \"Far\"", null, "cannot be reached from floors[0] \"Room\"" },
        { "floor touching only at a corner", "\"min\": [-3, 9], \"max\": [3, 13]", "\"min\": [1, 9], \"max\": [3, 13]", "floors[3] \"Far\"", null, "cannot be reached from floors[0] \"Room\"" },
        { "gate naming no door", "\"gate\": \"Door\"", "\"gate\": \"Dor\"", "floors[2] \"Gate\"", "gate", "no door is named \"Dor\"" },
        { "door without gate", ", \"gate\": \"Door\"", "", "doors[0] \"Door\"", null, "has no opening" },
        { "door with two gates", "\"name\": \"Far\",", "\"name\": \"Far\", \"gate\": \"Door\",", "floors[3] \"Far\"", "gate", "door \"Door\" already has its opening at floors[2] \"Gate\"" },
        { "button too far from the door", "\"button\": [0.5, 0, 7]", "\"button\": [0.5, 0, 3]", "doors[0] \"Door\"", "button", "must be within 3 m of the middle of the door's opening [0, 0, 8.5]" },
        { "button in the opening", "\"button\": [0.5, 0, 7]", "\"button\": [0.5, 0, 8.5]", "doors[0] \"Door\"", "button", "must lie on a floor that is not a door opening" },
        { "station off the floor", "\"position\": [-4, 0, -4]", "\"position\": [-6, 0, -4]", "stations[0] \"A\"", "position", "must lie on a floor that is not a door opening (got [-6, 0, -4])" },
        { "station in a door opening", "\"position\": [2, 0, 11]", "\"position\": [0, 0, 8.5]", "stations[6] \"G\"", "position", "must lie on a floor that is not a door opening" },
        { "unknown dark station", "\"E\", \"F\" ]", "\"E\", \"Z\" ]", "darkStations[5]", null, "no station is named \"Z\"" },
        { "repeated dark station", "\"E\", \"F\" ]", "\"E\", \"A\" ]", "darkStations[5]", null, "repeats \"A\", already listed at darkStations[0]" },
        { "fewer than 6 dark stations", "\"E\", \"F\" ]", "\"E\" ]", null, "darkStations", "must list at least 6 stations (got 5)" },
        { "field of view of 180", "\"fieldOfView\": 60", "\"fieldOfView\": 180", "camera", "fieldOfView", "must be more than 0 and less than 180 degrees (got 180)" },
        { "field of view of 0", "\"fieldOfView\": 60", "\"fieldOfView\": 0", "camera", "fieldOfView", "(got 0)" },
        { "facing past a full turn", "\"position\": [2, 0, 11], \"facing\": 90", "\"position\": [2, 0, 11], \"facing\": 1e30", "stations[6] \"G\"", "facing", "must be from -360 to 360 degrees (got 1E+30)" },
        { "facing beyond a float", "\"position\": [2, 0, 11], \"facing\": 90", "\"position\": [2, 0, 11], \"facing\": 1e309", "stations[6] \"G\"", "facing", "is too large" },
        { "station far above the floor", "\"position\": [2, 0, 11]", "\"position\": [2, 1e20, 11]", "stations[6] \"G\"", "position", "must stand within 10 m of the floor's height (got [2, 1E+20, 11])" },
        { "button below the floor", "\"button\": [0.5, 0, 7]", "\"button\": [0.5, -50, 7]", "doors[0] \"Door\"", "button", "must stand within 10 m of the floor's height" },
        { "floor beyond the map", "\"min\": [-3, 9], \"max\": [3, 13]", "\"min\": [-3, 9], \"max\": [3, 1e7]", "floors[3] \"Far\"", "max", "must lie within 1000 m of the origin (got [3, 10000000])" },
        { "camera far from the station", "\"position\": [0, 20, -10]", "\"position\": [0, 20, -1e6]", "camera", "position", "must be above the station, within 100 m of its floors (x -105..105, y 0..100, z -105..113; got [0, 20, -1000000])" },
        { "camera under the floor", "\"position\": [0, 20, -10]", "\"position\": [0, -20, -10]", "camera", "position", "must be above the station" },
        { "camera turned past a full turn", "\"rotation\": [60, 0, 0]", "\"rotation\": [600, 0, 0]", "camera", "rotation", "must hold angles from -360 to 360 degrees (got [600, 0, 0])" },
        { "more doors than the walking tells apart", "\"doors\": [ ", "\"doors\": [ " + string.Concat(Enumerable.Range(0, 64).Select(i => $"{{ \"name\": \"Extra{i}\", \"button\": [0, 0, 0] }}, ")),
            null, "doors", "must list at most 64 doors, as many as the walking can tell apart (got 65)" },
    };

    /// <summary>
    /// Checks the message in two ways: the fragment may stand anywhere in it, while the beginning
    /// has to match the file, entry and field exactly.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void Broken_map_names_entry_and_field(string @case, string find, string replace, string? entry, string? field, string fragment)
    {
        string json = Edit(Valid, find, replace);

        // Exactly this type is wanted, so a parsing or lookup exception that escapes the loader
        // fails the case.
        var error = Assert.Throws<DataFileException>(() => StationMapLoader.Parse(json, Display));

        // The name of the case goes into the failure text, since the row's edit alone is hard to
        // recognise.
        Assert.True(error.Message.Contains(fragment, StringComparison.Ordinal), $"{@case}: got \"{error.Message}\"");
        Assert.Equal(Display, error.File);
        Assert.Equal(entry, error.Entry);
        Assert.Equal(field, error.Field);
        // Builds the start of the message that belongs to this mix of entry and field. An error in
        // both reads: floors[1] "Corridor", field "max": and a fault in a top-level field leaves
        // the entry out. The arm with two nulls has to come first, because the second arm would
        // match it too.
        string where = (entry, field) switch
        {
            (null, null) => "",
            (null, _) => $"field \"{field}\": ",
            (_, null) => $"{entry}: ",
            _ => $"{entry}, field \"{field}\": ",
        };
        Assert.StartsWith($"{Display}: {where}", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Compares a whole message, so a line break or a change in how the numbers are written shows
    /// up here.
    /// </summary>
    [Fact]
    public void Bad_value_message_reads_as_one_line()
    {
        // Only x is the wrong way round, 6 against 5, while z runs properly from 1 to 2. One bad
        // axis is enough, and the message quotes both corners in full.
        string json = Edit(Valid, "\"min\": [-1, 5], \"max\": [1, 8]", "\"min\": [6, 1], \"max\": [5, 2]");

        var error = Assert.Throws<DataFileException>(() => StationMapLoader.Parse(json, Display));

        Assert.Equal("data/station.json: floors[1] \"Corridor\", field \"max\": must be greater than \"min\" (got [5, 2], min is [6, 1])", error.Message);
    }

    [Fact]
    public void Text_that_is_not_json_gives_line_and_column()
    {
        // The second comma on the third line is the mistake. After four spaces, the brace, the
        // name and "Hall", the first comma stands in column 22 and the second in column 23,
        // counting from 1.
        const string json = "{\n  \"floors\": [\n    { \"name\": \"Hall\" ,, }\n  ]\n}\n";

        var error = Assert.Throws<DataFileException>(() => StationMapLoader.Parse(json, Display));

        // The text after the position is left open, since the reason is not pinned here.
        Assert.StartsWith("data/station.json: not valid JSON at line 3, column 23: ", error.Message, StringComparison.Ordinal);
        // System.Text.Json ends its own messages with a LineNumber that counts from 0. Passing
        // that on would put a second, different line number beside the one above.
        Assert.DoesNotContain("LineNumber", error.Message, StringComparison.Ordinal);
        Assert.Null(error.Entry);
    }

    [Fact]
    public void Missing_file_is_reported_by_its_display_path()
    {
        // The folder with the random name does not exist either. .NET reports a missing folder
        // with another exception than a missing file, and both have to end in the same message.
        string path = Path.Combine(Path.GetTempPath(), "crewfall-" + Guid.NewGuid().ToString("N"), "station.json");

        var error = Assert.Throws<DataFileException>(() => StationMapLoader.Load(path, Display));

        // The full match also shows that the real path on disk stays out of the message and only
        // the display path is used.
        Assert.Equal("data/station.json: file not found", error.Message);
    }

    /// <summary>
    /// The one test here that loads a map from a real file; the content is the valid fixture, so a
    /// failure points to the reading and not to the data.
    /// </summary>
    [Fact]
    public void Map_file_is_read_from_disk()
    {
        // A random name keeps test runs at the same time from writing to each other's file.
        string path = Path.Combine(Path.GetTempPath(), "crewfall-" + Guid.NewGuid().ToString("N") + ".json");
        File.WriteAllText(path, Valid);
        try
        {
            // Checked inside the try, so the finally block removes the file even when the load or
            // this check fails.
            Assert.Equal(4, StationMapLoader.Load(path, Display).Floors.Count);
        }
        finally
        {
            File.Delete(path);
        }
    }

    // Replaces the one place `find` occurs, so a case cannot quietly edit nothing (or two things).
    private static string Edit(string json, string find, string replace)
    {
        int at = json.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"fixture has no \"{find}\"");
        // Searching again from the next character also finds a repeat that overlaps the first hit.
        // A row that fails here needs a longer search text with more of its surroundings.
        Assert.True(json.IndexOf(find, at + 1, StringComparison.Ordinal) < 0, $"fixture has \"{find}\" more than once");
        // The text around the hit is kept as it is, so an empty replacement simply cuts the hit
        // out, as the row for the missing camera does.
        return string.Concat(json.AsSpan(0, at), replace, json.AsSpan(at + find.Length));
    }
}
