/*
 * Checks how tuning JSON becomes a Tuning: the shipped file must equal the built-in defaults,
 * missing keys must fall back to them, and bad values must raise a DataFileException that names
 * file, section and key. The broken cases are made by editing one spot of the shipped file, so
 * they depend on its exact text and numbers. Most tests parse strings in memory; the last one
 * writes a temporary data folder to check which file GameData.Load picks up.
 */
using System.Reflection;
using System.Text.Json;
using Crewfall.Content;
using Crewfall.Content.Balance;
using Crewfall.Content.Data;
using Crewfall.Core;
using Xunit;

namespace Crewfall.Tests.Content.Balance;

public sealed class TuningLoaderTests
{
    /// <summary>
    /// Parse reads no file when given JSON text, so this is only the name that errors must carry in
    /// their File property and message.
    /// </summary>
    private const string Display = "data/tuning.json";
    /// <summary>
    /// Passed to each load as the upper bound for darkCrewMost. The broken case that sets 7 expects
    /// the message to quote this 6, so the two must change together.
    /// </summary>
    private const int DarkStations = 6;

    private static string ShippedPath => Path.Combine(GameData.DefaultDirectory, TuningLoader.FileName);

    private static string Shipped => File.ReadAllText(ShippedPath);

    [Fact]
    public void The_shipped_file_holds_every_number_at_the_game_s_own_value()
    {
        // Equality compares the values of the whole tuning, so changing a number in the shipped
        // file or in the defaults alone fails here.
        Assert.Equal(Tuning.Defaults, TuningLoader.Load(ShippedPath, Display, DarkStations));

        // Every number is written out (none left to its default), section by section.
        using var file = JsonDocument.Parse(Shipped);
        // Asking for instance properties leaves out the static Defaults, so what remains is the
        // sections.
        var sections = typeof(Tuning).GetProperties(BindingFlags.Public | BindingFlags.Instance);
        Assert.Equal(sections.Length, file.RootElement.EnumerateObject().Count());
        foreach (var section in sections)
        {
            // JSON keys are the property names with the first letter lowered, so BossOffer is
            // looked up as "bossOffer".
            string name = char.ToLowerInvariant(section.Name[0]) + section.Name[1..];
            Assert.True(file.RootElement.TryGetProperty(name, out var keys), $"no section \"{name}\"");
            // Only the counts are compared here. A key with an unknown name would already have
            // failed the load at the top of the test.
            int numbers = section.PropertyType.GetProperties(BindingFlags.Public | BindingFlags.Instance).Count(p => p.Name != "EqualityContract");
            Assert.True(numbers == keys.EnumerateObject().Count(), $"section \"{name}\" holds {keys.EnumerateObject().Count()} numbers, the game has {numbers}");
        }
    }

    [Fact]
    public void What_is_left_out_keeps_the_game_s_own_value()
    {
        Assert.Equal(Tuning.Defaults, TuningLoader.Parse("{}", Display, DarkStations));

        // An empty section such as "ghosts" must behave like an absent one, and a section with one
        // key must keep its other numbers.
        var tuned = TuningLoader.Parse("""{ "prices": { "skinColor": 120 }, "reaches": { "killMarker": 12.5 }, "ghosts": {} }""", Display, DarkStations);

        // The expected value is a copy of the defaults with just two numbers changed, so a
        // fallback lost anywhere else in the tuning also fails.
        Assert.Equal(Tuning.Defaults with
        {
            Prices = Tuning.Defaults.Prices with { SkinColor = 120 },
            Reaches = Tuning.Defaults.Reaches with { KillMarker = 12.5f },
        }, tuned);
    }

    /// <summary>
    /// Find texts must match the shipped file exactly and occur in it once, so changing one of
    /// those numbers there means updating its case here. Entry is null when the fault lies at the
    /// top level, as with an unknown section, and field is null too when the text is not JSON at
    /// all. Some limits come from a neighbouring key: mostMinutes of 4 fails only because
    /// firstMinutes is 5.
    /// </summary>
    public static TheoryData<string, string, string, string?, string?, string> BrokenCases => new()
    {
        // case, text to find in the shipped file, its replacement, expected entry, field, message fragment
        { "negative price", "\"skinColor\": 500", "\"skinColor\": -5", "prices", "skinColor", "must be a whole number from 0 to 1000000 (got -5)" },
        { "price with a fraction", "\"weaponStep\": 500", "\"weaponStep\": 12.5", "prices", "weaponStep", "must be a whole number (got 12.5)" },
        { "price as text", "\"chestCoins\": 500", "\"chestCoins\": \"500\"", "prices", "chestCoins", "must be a whole number (got \"500\")" },
        { "reach of nothing", "\"killMarker\": 10", "\"killMarker\": 0", "reaches", "killMarker", "must be a number from 0.5 to 100 (got 0)" },
        { "no wind-up", "\"bossWindUp\": 1.75", "\"bossWindUp\": 0", "timings", "bossWindUp", "must be a number from 0.2 to 10 (got 0)" },
        { "a tap of an hour", "\"seconds\": 0.25", "\"seconds\": 3600", "tap", "seconds", "must be a number from 0.05 to 2 (got 3600)" },
        { "number beyond a float", "\"clean\": 3,", "\"clean\": 1e39,", "timings", "clean", "is too large" },
        { "misspelt key", "\"skinColor\": 500", "\"skinColour\": 500", "prices", "skinColour", "is not a known field (expected one of: skinColor, weaponFirst" },
        { "unknown section", "\"prices\": {", "\"price\": {", null, "price", "is not a known field" },
        { "section not an object", "\"failScreen\": {\n    \"skipRewindPause\": 0.5\n  }", "\"failScreen\": 0.5", null, "failScreen", "must be an object (got 0.5)" },
        { "fewer at most than at least", "\"freeKillCrewMost\": 15", "\"freeKillCrewMost\": 9", "setUp", "freeKillCrewMost", "must be at least freeKillCrewFewest (10) (got 9)" },
        { "more in the dark than its stations", "\"darkCrewMost\": 6", "\"darkCrewMost\": 7", "setUp", "darkCrewMost", "must be at most 6, the stations of the level in the dark" },
        { "longest wait shorter than the first", "\"mostMinutes\": 10", "\"mostMinutes\": 4", "bossOffer", "mostMinutes", "must be at least firstMinutes (5) (got 4)" },
        { "not JSON", "\"reloadSeconds\": 5", "\"reloadSeconds\": 5,", null, null, "not valid JSON at line" },
    };

    [Theory]
    [MemberData(nameof(BrokenCases))]
    public void A_bad_number_is_named_by_file_section_and_key(string @case, string find, string replace, string? entry, string? field, string fragment)
    {
        // Line endings are made "\n" first because the failScreen case spans several lines and
        // would not be found in a file checked out with "\r\n".
        string json = Edit(Shipped.ReplaceLineEndings("\n"), find, replace);

        var error = Assert.Throws<DataFileException>(() => TuningLoader.Parse(json, Display, DarkStations));

        // The message is checked first so that a failure prints the case name and the text
        // received.
        Assert.True(error.Message.Contains(fragment, StringComparison.Ordinal), $"{@case}: got \"{error.Message}\"");
        Assert.Equal(Display, error.File);
        Assert.Equal(entry, error.Entry);
        Assert.Equal(field, error.Field);
    }

    [Fact]
    public void A_bad_price_reads_as_one_line()
    {
        var error = Assert.Throws<DataFileException>(() => TuningLoader.Parse("""{ "prices": { "skinColor": -5 } }""", Display, DarkStations));

        // The whole text is compared to pin its layout: file, section, field, then the reason with
        // the value received.
        Assert.Equal("data/tuning.json: prices, field \"skinColor\": must be a whole number from 0 to 1000000 (got -5)", error.Message);
    }

    [Fact]
    public void A_crowd_made_bigger_than_the_shipped_most_says_the_most_was_left_out()
    {
        // Only the fewest is given, and 20 is above the default most of 15. The error falls on
        // freeKillCrewMost, a key that is not in the JSON, so the message says it was left out and
        // shows the default used.
        var error = Assert.Throws<DataFileException>(() => TuningLoader.Parse("""{ "setUp": { "freeKillCrewFewest": 20 } }""", Display, DarkStations));

        Assert.Equal("data/tuning.json: setUp, field \"freeKillCrewMost\": must be at least freeKillCrewFewest (20) (left out, so 15)", error.Message);
    }

    [Fact]
    public void Edited_data_without_a_tuning_file_play_with_the_installed_one_and_a_bad_one_is_named_by_its_path()
    {
        // A fresh GUID in the name keeps runs at the same time from sharing a folder.
        string folder = Path.Combine(Path.GetTempPath(), "crewfall-tuning-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // The tuning file is deliberately not copied, so the first load finds the other data
            // but has to fall back for its tuning.
            foreach (var name in new[] { "station.json", "levels.json", "looks.json" })
                File.Copy(Path.Combine(GameData.DefaultDirectory, name), Path.Combine(folder, name));
            Assert.Equal(Tuning.Defaults, GameData.Load(folder).Tuning);

            string tuning = Path.Combine(folder, TuningLoader.FileName);
            File.WriteAllText(tuning, """{ "prices": { "skinColor": 120 } }""");
            // The same folder is loaded again after the write, so the new number shows only if the
            // file is read afresh on this call.
            Assert.Equal(120, GameData.Load(folder).Tuning.Prices.SkinColor);

            File.WriteAllText(tuning, """{ "rewards": { "giftBarPoints": 0 } }""");
            var error = Assert.Throws<DataFileException>(() => GameData.Load(folder));
            // Here the error carries the full path of the edited file, which tells the reader
            // which of the two tuning files is at fault.
            Assert.Equal($"{tuning}: rewards, field \"giftBarPoints\": must be a whole number from 1 to 10000 (got 0)", error.Message);
        }
        finally
        {
            // Runs after a failed assertion too, so no folder is left behind. It must be recursive
            // because the folder holds the copied files.
            Directory.Delete(folder, recursive: true);
        }
    }

    // Replaces the one place `find` occurs, so a case cannot quietly edit nothing (or two things).
    private static string Edit(string json, string find, string replace)
    {
        int at = json.IndexOf(find, StringComparison.Ordinal);
        Assert.True(at >= 0, $"the shipped file has no \"{find}\"");
        // The second search starts one character after the first hit, so overlapping matches count
        // as well.
        Assert.True(json.IndexOf(find, at + 1, StringComparison.Ordinal) < 0, $"the shipped file has \"{find}\" more than once");
        return string.Concat(json.AsSpan(0, at), replace, json.AsSpan(at + find.Length));
    }
}
