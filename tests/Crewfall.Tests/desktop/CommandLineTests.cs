/*
 * Checks how command lines become options, errors, help or version text, and where the program
 * prints each. Accepted lines go through Run and are compared as whole option sets; refused lines
 * must give exit code 2 and one line of error. The help tests look at the layout of the text as
 * well as its content, and the last test runs the program's entry method with captured output.
 * Message texts and the version number are written out here, so changing either means changing
 * these tests.
 */
using Crewfall.Desktop;
using Xunit;

namespace Crewfall.Tests.Desktop;

public sealed class CommandLineTests
{
    /// <summary>
    /// Parses a line that must be accepted. The parser's own error is used as the failure text, so
    /// a wrongly refused line shows its reason.
    /// </summary>
    static DesktopOptions Run(params string[] args)
    {
        var result = CommandLine.Parse(args);
        Assert.True(result.ShouldRun, result.Error);
        Assert.Null(result.Error);
        return result.Options!;
    }

    /// <summary>
    /// These defaults are also what the expected values in GoodLines rest on, since those name only
    /// what differs.
    /// </summary>
    [Fact]
    public void NoArgumentsGiveAPortraitWindowAndTheUsualFolders()
    {
        var o = Run();
        Assert.Equal((540, 960), (o.Width, o.Height));
        Assert.Null(o.DataDir);
        Assert.Equal(1UL, o.Seed);
        Assert.Null(o.Frames);
        Assert.Null(o.Screenshot);
        Assert.False(o.Headless);
        Assert.False(o.DevScene);
        Assert.False(o.Autoplay);
        Assert.False(o.Events);
        // Any must be false when no developer option is given.
        Assert.False(o.Dev.Any);
    }

    /// <summary>
    /// A value may follow after a space, "=" or ":". Giving either width or height sets SizeGiven,
    /// and the other side keeps its default, so "--width 720" still has height 960.
    /// "--autoplay-videos" switches on Autoplay as well. The seed takes the full unsigned 64-bit
    /// range, with both ends tested.
    /// </summary>
    public static TheoryData<string[], DesktopOptions> GoodLines => new()
    {
        { ["--width", "720"], new DesktopOptions { Width = 720, SizeGiven = true } },
        { ["--width=720", "--height=1280"], new DesktopOptions { Width = 720, Height = 1280, SizeGiven = true } },
        { ["--width:720"], new DesktopOptions { Width = 720, SizeGiven = true } },
        { ["--autoplay-videos"], new DesktopOptions { Autoplay = true, AutoplayVideos = true } },
        { ["--events", "--data-dir", "d"], new DesktopOptions { Events = true, DataDir = "d" } },
        { ["--height", "100"], new DesktopOptions { Height = 100, SizeGiven = true } },
        { ["--data-dir", "some dir/with space"], new DesktopOptions { DataDir = "some dir/with space" } },
        { ["--content", "mods/data"], new DesktopOptions { Content = "mods/data" } },
        { ["--seed", "0"], new DesktopOptions { Seed = 0 } },
        { ["--seed", "18446744073709551615"], new DesktopOptions { Seed = ulong.MaxValue } },
        { ["--frames", "90"], new DesktopOptions { Frames = 90 } },
        { ["--screenshot", "out/Shot.PNG", "--frames", "1"], new DesktopOptions { Screenshot = "out/Shot.PNG", Frames = 1 } },
        { ["--headless", "--frames", "30"], new DesktopOptions { Headless = true, Frames = 30 } },
        { ["--stats"], new DesktopOptions { Stats = true } },
        { ["--dev-scene"], new DesktopOptions { DevScene = true } },
        { ["--dev-mode", "dark"], new DesktopOptions { Dev = new DevOptions { Mode = DevMode.Dark } } },
        { ["--dev-mode", "boss"], new DesktopOptions { Dev = new DevOptions { Mode = DevMode.Boss } } },
        { ["--dev-mode", "fight", "--dev-win"], new DesktopOptions { Dev = new DevOptions { Mode = DevMode.Fight, Win = true } } },
        { ["--dev-mode=free-kill", "--dev-level", "3", "--dev-kill=2"], new DesktopOptions { Dev = new DevOptions { Mode = DevMode.FreeKill, Level = 3, Kill = 2 } } },
        { ["--dev-level", "0", "--dev-no-play"], new DesktopOptions { Dev = new DevOptions { Level = 0, NoPlay = true } } },
        { ["--headless", "--dev-mode", "normal", "--frames", "5"], new DesktopOptions { Headless = true, Frames = 5, Dev = new DevOptions { Mode = DevMode.Normal } } },
        // A value may itself start with one dash.
        { ["--data-dir", "-odd-name"], new DesktopOptions { DataDir = "-odd-name" } },
        { ["--playtest", "10"], new DesktopOptions { Playtest = 10 } },
        { ["--playtest=3", "--report", "out/report"], new DesktopOptions { Playtest = 3, Report = "out/report" } },
    };

    /// <summary>
    /// The whole option set is compared, so an option that also changes some other setting fails
    /// too.
    /// </summary>
    [Theory]
    [MemberData(nameof(GoodLines))]
    public void EachOptionSetsItsValue(string[] args, DesktopOptions expected) => Assert.Equal(expected, Run(args));

    /// <summary>
    /// The second text is a fragment of the message. "--height -960" takes -960 as its value and
    /// fails on range, while "--width --height" finds no value, because two dashes begin a new
    /// option. 99999999999 does not fit an int, yet must be answered with the allowed range, not as
    /// something other than a number. An empty value and a bare "--data-dir=" get different
    /// messages. Mode names are case-sensitive, so "Dark" is refused. The last groups hold options
    /// that are fine alone but clash or need a partner.
    /// </summary>
    public static TheoryData<string[], string> BadLines => new()
    {
        { ["--bogus"], "unknown option '--bogus' (try --help)" },
        // A near miss is answered with the option meant.
        { ["--widht", "720"], "unknown option '--widht'; did you mean '--width'?" },
        { ["--heedless"], "unknown option '--heedless'; did you mean '--headless'?" },
        { ["--dev-kil", "3"], "did you mean '--dev-kill'?" },
        { ["--bogus=3"], "unknown option '--bogus'" },
        { ["-x"], "unknown option '-x'" },
        { ["stray"], "unexpected argument 'stray'" },
        { ["--width"], "option '--width' needs a value (N)" },
        { ["--width", "--height", "900"], "option '--width' needs a value (N)" },
        { ["--width", "abc"], "option '--width' needs a whole number, got 'abc'" },
        { ["--width", "12.5"], "needs a whole number" },
        { ["--width", "99"], "must be between 100 and 8192, got 99" },
        { ["--height", "-960"], "must be between 100 and 8192, got -960" },
        { ["--height", "99999999999"], "must be between 100 and 8192, got 99999999999" },
        { ["--frames", "99999999999"], "option '--frames' must be at most 2147483647, the largest value allowed, got 99999999999" },
        { ["--content", ""], "option '--content' needs a non-empty value" },
        { ["--frames", "0"], "option '--frames' must be at least 1, got 0" },
        { ["--seed", "-1"], "option '--seed' needs a whole number from 0" },
        { ["--seed", "18446744073709551616"], "option '--seed' needs a whole number from 0" },
        { ["--data-dir", ""], "option '--data-dir' needs a non-empty value" },
        { ["--data-dir="], "option '--data-dir' needs a value (DIR)" },
        { ["--screenshot", "shot.jpg"], "needs a file name ending in .png" },
        { ["--headless=yes"], "option '--headless' takes no value" },
        { ["--width", "600", "--width=700"], "option '--width' is given more than once" },
        { ["--headless", "--headless"], "option '--headless' is given more than once" },
        { ["--version", "--width", "720"], "--version" },
        { ["--headless", "--screenshot", "a.png"], "--screenshot needs a window, so it cannot be used with --headless" },
        { ["--dev-mode", "Dark"], "option '--dev-mode' needs normal, free-kill, dark, boss or fight, got 'Dark'" },
        { ["--dev-mode"], "option '--dev-mode' needs a value (MODE)" },
        { ["--dev-level", "-1"], "option '--dev-level' must be between 0 and" },
        { ["--dev-kill", "0"], "option '--dev-kill' must be between 1 and 1000, got 0" },
        { ["--dev-scene", "--dev-mode", "dark"], "--dev-scene draws no game" },
        { ["--dev-no-play", "--dev-kill", "1"], "--dev-kill needs play" },
        { ["--playtest", "0"], "option '--playtest' must be between 1 and 100000, got 0" },
        { ["--playtest"], "option '--playtest' needs a value (RUNS)" },
        { ["--report", "out"], "--report names the folder of a playtest's report, so it needs --playtest" },
        { ["--playtest", "2", "--autoplay"], "--playtest plays every level itself" },
        { ["--playtest", "2", "--frames", "100"], "--playtest plays every level itself" },
        { ["--playtest", "2", "--dev-level", "3"], "--playtest plays every level itself" },
    };

    /// <summary>
    /// Every refusal has the same form, whichever rule was broken.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadLines))]
    public void BadLinesAreUsageErrorsWithOneClearLine(string[] args, string message)
    {
        var result = CommandLine.Parse(args);
        Assert.False(result.ShouldRun);
        Assert.Equal(2, result.ExitCode);
        // A usage error fills Error alone; Output is kept for help and version text.
        Assert.Null(result.Output);
        Assert.NotNull(result.Error);
        Assert.Contains(message, result.Error, StringComparison.Ordinal);
        Assert.StartsWith("crewfall: ", result.Error, StringComparison.Ordinal);
        // The error carries no line end of its own. The program adds it when printing, as the test
        // of Program.Run shows.
        Assert.DoesNotContain('\n', result.Error);
    }

    /// <summary>
    /// The folder's name ends in .png, so it gets past the check on the ending and reaches the one
    /// for folders. The new Guid keeps runs at the same time from sharing a folder.
    /// </summary>
    [Fact]
    public void ScreenshotMustNotNameAFolder()
    {
        string folder = Path.Combine(Path.GetTempPath(), "crewfall-shot-" + Guid.NewGuid().ToString("N") + ".png");
        Directory.CreateDirectory(folder);
        try
        {
            var result = CommandLine.Parse(["--screenshot", folder]);
            Assert.Equal(2, result.ExitCode);
            Assert.Contains("is a folder", result.Error, StringComparison.Ordinal);
        }
        finally
        {
            // Runs even when an assertion fails. This form of Delete refuses a folder with
            // something in it, so it would also fail if parsing had written there.
            Directory.Delete(folder);
        }
    }

    /// <summary>
    /// The three spellings must behave alike in every position tried.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("-?")]
    public void HelpListsEveryOptionAndExitsZero(string flag)
    {
        // Help wins wherever it stands, over mistakes too, even where another option wants a value.
        foreach (var args in new[] { new[] { flag }, new[] { "--width", "720", flag }, new[] { "--width", "abc", flag },
                     new[] { "--bogus", flag }, new[] { flag, "stray" }, new[] { "--width", flag }, new[] { "--frames", "0", flag, "--headless" } })
        {
            // In "--width --help" the flag must not be swallowed as the width's value, and in
            // "--frames 0 --help" the bad number must not be reported first.
            var result = CommandLine.Parse(args);
            Assert.Equal(0, result.ExitCode);
            Assert.Null(result.Error);
            // The output is the full help text and nothing more, so no trace of the mistakes on
            // the line may be added.
            Assert.Equal(CommandLine.HelpText(), result.Output);
        }
        string help = CommandLine.HelpText();
        // Line ends are a plain "\n" on every platform.
        Assert.StartsWith("Description:\n  Crewfall 0.1.0", help, StringComparison.Ordinal);
        Assert.Contains("Usage:\n  crewfall [options]\n", help, StringComparison.Ordinal);
        // The line break and two spaces in front demand that each option starts its own help line;
        // a mention inside another option's description does not count.
        foreach (var option in new[] { "--width <N>", "--height <N>", "--data-dir <DIR>", "--content <DIR>", "--seed <N>", "--frames <N>", "--screenshot <FILE>", "--headless", "--autoplay", "--events", "-?, -h, --help", "--version" })
            Assert.Contains("\n  " + option, help, StringComparison.Ordinal);
    }

    [Fact]
    public void DeveloperOptionsAreListedApartUnderTheirOwnHeading()
    {
        string help = CommandLine.HelpText();
        // IndexOf gives -1 for a missing heading, which the next check turns into a clear failure
        // before the position is used.
        int heading = help.IndexOf("Developer options", StringComparison.Ordinal);
        Assert.True(heading > 0, "help has a developer heading");
        foreach (var option in new[] { "--dev-scene", "--dev-mode <MODE>", "--dev-level <N>", "--dev-kill <K>", "--dev-popup <NAME>", "--dev-no-play" })
        {
            Assert.True(help.IndexOf(option, StringComparison.Ordinal) > heading, $"{option} belongs under the developer heading");
            // First and last position are equal only when the text occurs once, so a developer
            // option cannot be listed among the player's options as well.
            Assert.Equal(help.IndexOf(option, StringComparison.Ordinal), help.LastIndexOf(option, StringComparison.Ordinal));
        }
        // The first occurrence is what counts, so the developer section may still mention these
        // options.
        foreach (var option in new[] { "--width <N>", "--data-dir <DIR>", "--headless", "--help" })
            Assert.True(help.IndexOf(option, StringComparison.Ordinal) < heading, $"{option} is a player's option");
    }

    [Fact]
    public void VersionPrintsTheVersionLine()
    {
        var result = CommandLine.Parse(["--version"]);
        Assert.Equal(0, result.ExitCode);
        // Unlike an error, this text ends with its own line break, and the program must not print
        // a second one.
        Assert.Equal("crewfall 0.1.0\n", result.Output);
    }

    /// <summary>
    /// One case for each stream: the text must appear on the right one and the other must stay
    /// empty.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--bogus" }, 2, "", "crewfall: unknown option '--bogus' (try --help)\n")]
    [InlineData(new[] { "--version" }, 0, "crewfall 0.1.0\n", "")]
    public void ProgramPrintsWhereItShouldAndReturnsTheCode(string[] args, int code, string stdout, string stderr)
    {
        // A StringWriter otherwise uses the platform's line end, which on Windows is "\r\n" and
        // would not match the expected text.
        var output = new StringWriter { NewLine = "\n" };
        var errors = new StringWriter { NewLine = "\n" };
        Assert.Equal(code, Program.Run(args, output, errors));
        Assert.Equal(stdout, output.ToString());
        Assert.Equal(stderr, errors.ToString());
    }
}
