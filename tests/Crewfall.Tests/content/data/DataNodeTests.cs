/*
 * Checks how JSON text is read into typed values and how mistakes in it are reported.
 * DataFile.Parse (or Load, from disk) gives a root DataNode; its Required, Optional and As calls
 * step down to the values, and each node knows the path that led to it. A value that does not fit
 * raises a DataFileException, whose Entry, Field and Reason are joined with the file name into one
 * message. Most tests compare that wording exactly, so a change of phrase in the readers shows up
 * here.
 */
using System.Numerics;
using Crewfall.Content.Data;
using Xunit;

namespace Crewfall.Tests.Content.Data;

public sealed class DataNodeTests
{
    /// <summary>
    /// Only a label for messages: Parse is given the text itself, and the disk test loads from a
    /// temporary path while still expecting this name.
    /// </summary>
    private const string Display = "data/levels.json";

    /// <summary>
    /// The parts run file, entry, field, reason. A comma joins entry and field when both are known,
    /// and an unknown part leaves no stray punctuation behind.
    /// </summary>
    [Theory]
    [InlineData(null, null, "data/levels.json: file not found")]
    [InlineData(null, "levels", "data/levels.json: field \"levels\": file not found")]
    [InlineData("levels[2] \"Intro\"", null, "data/levels.json: levels[2] \"Intro\": file not found")]
    [InlineData("levels[2] \"Intro\"", "time", "data/levels.json: levels[2] \"Intro\", field \"time\": file not found")]
    public void Message_names_whichever_of_entry_and_field_are_known(string? entry, string? field, string message)
    {
        Assert.Equal(message, new DataFileException(Display, entry, field, "file not found").Message);
    }

    [Fact]
    public void Nested_entries_are_labelled_by_their_path()
    {
        DataNode root = DataFile.Parse("""{ "levels": [ { "name": "Intro", "waves": [ { "count": 3 }, { "count": 2.5 } ] } ] }""", Display);
        // Reading the entry by name adds "Intro" to its label, so errors further down carry it
        // too. The wave has no name and is labelled by its index alone.
        DataNode level = root.RequiredArray("levels")[0].AsNamedEntry(out string name, "name", "waves");
        DataNode wave = level.RequiredArray("waves")[1].AsObject();

        var error = Assert.Throws<DataFileException>(() => wave.RequiredInt("count"));

        Assert.Equal("Intro", name);
        Assert.Equal("levels[0] \"Intro\".waves[1]", error.Entry);
        Assert.Equal("count", error.Field);
        Assert.Equal("must be a whole number (got 2.5)", error.Reason);
    }

    [Fact]
    public void Optional_fields_fall_back_when_missing_or_null_but_not_when_mistyped()
    {
        // One field for each outcome: null counts as missing, a good value is read, and a number
        // where a string belongs is an error and not a reason to fall back.
        DataNode root = DataFile.Parse("""{ "speed": null, "size": [1, 2], "tint": 5 }""", Display);

        Assert.Equal(7f, root.OptionalNumber("speed", 7f));
        Assert.Equal(7f, root.OptionalNumber("absent", 7f));
        Assert.Equal(new Vector2(1, 2), root.OptionalVector2("size", Vector2.Zero));
        Assert.Empty(root.OptionalArray("absent"));
        var error = Assert.Throws<DataFileException>(() => root.OptionalString("tint"));
        Assert.Equal("data/levels.json: field \"tint\": must be a string (got 5)", error.Message);
    }

    /// <summary>
    /// Short values are echoed as written, an object is only named as one, and a long list is given
    /// by its count. 1e39 is a valid JSON number but lies beyond the largest float, about 3.4e38,
    /// hence its own reason.
    /// </summary>
    public static TheoryData<string, string, string> BadValues => new()
    {
        // JSON value of "v", how it is read, expected reason
        { "null", "string", "must be a string (got null)" },
        { "\"fast\"", "number", "must be a number (got \"fast\")" },
        { "1e39", "number", "is too large (got 1e39)" },
        { "[1, \"2\"]", "vector2", "must be a list of 2 numbers [x, z] (got [1, \"2\"])" },
        { "[1, 2]", "vector3", "must be a list of 3 numbers [x, y, z] (got [1, 2])" },
        { "[1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15]", "vector3", "must be a list of 3 numbers [x, y, z] (got a list of 15 items)" },
        { "{}", "list", "must be a list (got an object)" },
        { "1", "bool", "must be true or false (got 1)" },
        { "[]", "object", "must be an object (got [])" },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void Value_of_the_wrong_shape_is_reported_with_what_was_found(string value, string readAs, string reason)
    {
        // The value is pasted in as raw JSON, so a string case must bring its own quotes. Parsing
        // happens outside Assert.Throws, so only the read itself can supply the expected error.
        DataNode node = DataFile.Parse($$"""{ "v": {{value}} }""", Display).Get("v");
        // A misspelt kind throws here, before the assertion, so a bad row fails and cannot pass
        // unnoticed.
        Action read = readAs switch
        {
            "string" => () => node.AsString(),
            "number" => () => node.AsNumber(),
            "vector2" => () => node.AsVector2(),
            "vector3" => () => node.AsVector3(),
            "list" => () => node.AsArray(),
            "bool" => () => node.AsBool(),
            "object" => () => node.AsObject(),
            _ => throw new ArgumentOutOfRangeException(nameof(readAs)),
        };

        var error = Assert.Throws<DataFileException>(read);

        Assert.Equal($"data/levels.json: field \"v\": {reason}", error.Message);
    }

    [Theory]
    [InlineData("""{ "name": "A", "nmae": "B" }""", "nmae", "is not a known field (expected one of: name, time)")]
    [InlineData("""{ "name": "A", "time": 1, "time": 2 }""", "time", "is given more than once")]
    public void Unknown_and_repeated_fields_are_caught(string json, string field, string reason)
    {
        // Parse and the field check run inside the same call, so the test holds whichever of them
        // notices a repeated field.
        var error = Assert.Throws<DataFileException>(() => DataFile.Parse(json, Display).RejectUnknownFields("name", "time"));

        Assert.Equal(field, error.Field);
        Assert.Equal(reason, error.Reason);
    }

    [Theory]
    [InlineData("", "data/levels.json: not valid JSON at line 1, column 1: ")]
    [InlineData("{ \"a\": 1 }\n{", "data/levels.json: not valid JSON at line 2, column 1: ")]
    [InlineData("{ \"a\": 1, }", "data/levels.json: not valid JSON at line 1, column 11: ")]
    [InlineData("[1, 2]", "data/levels.json: must hold a JSON object at the top level (got [1, 2])")]
    public void Text_that_is_not_a_json_object_is_refused(string json, string messageStart)
    {
        var error = Assert.Throws<DataFileException>(() => DataFile.Parse(json, Display));

        Assert.StartsWith(messageStart, error.Message, StringComparison.Ordinal);
        // The JSON library ends its own messages with a LineNumber that counts from 0, which would
        // contradict the place given at the start.
        Assert.DoesNotContain("LineNumber", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The place is the first character that does not fit: "not" parts from "null" at its second
    /// letter, and "tru" meets a line break at column 11 where the "e" should be. No JSON value
    /// starts with "h", so that case is worded differently.
    /// </summary>
    [Theory]
    [InlineData("not json\nsecond line\nthird line", "data/levels.json: not valid JSON at line 1, column 2: the text there is an invalid JSON literal")]
    [InlineData("{ \"a\": tru\ne }", "data/levels.json: not valid JSON at line 1, column 11: the text there is an invalid JSON literal")]
    [InlineData("hello", "data/levels.json: not valid JSON at line 1, column 1: 'h' is an invalid start of a value")]
    public void Text_that_is_not_json_is_told_by_its_place_in_one_line_without_quoting_the_file(string json, string messageStart)
    {
        var error = Assert.Throws<DataFileException>(() => DataFile.Parse(json, Display));

        // Passing the message along makes a failure print the whole text.
        Assert.True(error.Message.StartsWith(messageStart, StringComparison.Ordinal), error.Message);
        Assert.DoesNotContain('\n', error.Message);
        Assert.DoesNotContain("second line", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_folder_or_an_oversized_file_in_place_of_a_data_file_is_refused_by_name()
    {
        string dir = Path.Combine(Path.GetTempPath(), "crewfall-data-" + Guid.NewGuid().ToString("N"));
        // This makes a folder that bears the data file's name, and its parent along with it, which
        // the write below relies on.
        Directory.CreateDirectory(Path.Combine(dir, "levels.json"));
        string big = Path.Combine(dir, "looks.json");
        // The text around the padding is 10 + 3 = 13 characters, so the file is 1048576 + 13 =
        // 1048589 bytes, the figure expected below. Changing the wrapper changes that number.
        File.WriteAllText(big, "{ \"pad\": \"" + new string('x', (int)DataFile.MaxFileBytes) + "\" }");
        try
        {
            Assert.Equal("data/levels.json: is a folder, not a file",
                Assert.Throws<DataFileException>(() => DataFile.Load(Path.Combine(dir, "levels.json"), Display)).Message);
            Assert.Equal("data/looks.json: is larger than 1 MB (1048589 bytes), so it was not read",
                Assert.Throws<DataFileException>(() => DataFile.Load(big, "data/looks.json")).Message);
        }
        finally
        {
            // The folder is not empty, so the delete has to be recursive; in the finally block it
            // also runs when an assertion fails.
            Directory.Delete(dir, true);
        }
    }
}
