using System.CommandLine;
using System.CommandLine.Help;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Globalization;
using LibraryParse = System.CommandLine.ParseResult;

namespace Crewfall.Desktop;

/// <summary>What the player asked for on the command line.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>The size came from the command line, so the window's kept size is not used.</summary>
    public bool SizeGiven { get; init; }
    /// <summary>Folder that takes every file the game writes; null for the usual per-user folders.</summary>
    public string? DataDir { get; init; }
    /// <summary>Folder the game's authored data files are read from; null for the data folder beside the program.</summary>
    public string? Content { get; init; }
    public ulong Seed { get; init; } = 1;
    /// <summary>Quit after this many frames; null runs until the player quits.</summary>
    public int? Frames { get; init; }
    /// <summary>PNG file that receives the last frame before quitting.</summary>
    public string? Screenshot { get; init; }
    public bool Headless { get; init; }
    /// <summary>Draws the renderer's own test scene instead of the game (for checking the drawing).</summary>
    public bool DevScene { get; init; }
    /// <summary>The built-in player drives the pointer.</summary>
    public bool Autoplay { get; init; }
    /// <summary>The built-in player also watches rewarded videos.</summary>
    public bool AutoplayVideos { get; init; }
    /// <summary>Print the last analytics events and exit.</summary>
    public bool Events { get; init; }
    /// <summary>Play every level this many times with each persona and report (see <see cref="Playtest.PlaytestCommand"/>).</summary>
    public int? Playtest { get; init; }
    /// <summary>Folder for the playtest's report; null for the working folder.</summary>
    public string? Report { get; init; }
    /// <summary>Print one line of timing and memory figures at exit.</summary>
    public bool Stats { get; init; }
    /// <summary>With <see cref="Playtest"/>: every game's replay is played back and checked.</summary>
    public bool CheckReplays { get; init; }
    /// <summary>A recorded level to play back (in the window, or checked with <see cref="Headless"/>).</summary>
    public string? Replay { get; init; }
    /// <summary>The window steps fixed 1/60 s frames, whatever the real time (two runs show the same pictures).</summary>
    public bool FixedStep { get; init; }
    /// <summary>List each frame whose logic takes longer than this many microseconds, phase by phase; null lists none.</summary>
    public int? SlowFrames { get; init; }
    /// <summary>Developer short cuts into a moment of play (see <see cref="DevOptions"/>).</summary>
    public DevOptions Dev { get; init; } = new();
    /// <summary>Write the game's sounds as WAV files into this folder and exit.</summary>
    public string? WriteSounds { get; init; }
    /// <summary>Open the window, save the window's icon as this PNG file and exit.</summary>
    public string? WriteIcon { get; init; }
    /// <summary>Paint every picture before the first frame rather than those it shows (so that the state folder keeps them all).</summary>
    public bool PaintAll { get; init; }
}

/// <summary>What parsing the command line came to: options to run with, or text to print and an exit code.</summary>
public sealed record ParseResult
{
    public DesktopOptions? Options { get; init; }
    /// <summary>Exit at once with this code (help, version, usage error); null to run.</summary>
    public int? ExitCode { get; init; }
    /// <summary>Text for standard output (help, version).</summary>
    public string? Output { get; init; }
    /// <summary>One line for standard error (usage error).</summary>
    public string? Error { get; init; }

    public bool ShouldRun => ExitCode is null && Options is not null;
}

/// <summary>
/// Reads the command line with System.CommandLine, so help, value syntax (--width 720,
/// --width=720, --width:720) and the suggestion for a mistyped option follow the usual .NET
/// form. Each option is one row of <see cref="Table"/>: its name, the value it takes (if any), a
/// line of help, and how it changes the options. A new option is a new row; rules that tie two
/// options together are in <see cref="CheckTogether"/>. Every mistake ends in one line and exit
/// code 2.
/// </summary>
public static class CommandLine
{
    public const string Version = Crewfall.Hosting.GameVersion.Text;
    public const int UsageExitCode = 2;
    const int HelpWidth = 100;

    static readonly Row[] Table =
    [
        Value("--width", "N", $"window width in pixels (default {DesktopOptions.DefaultWidth})",
            (n, v) => Int(n, v, 100, 8192), (o, v) => o with { Width = v, SizeGiven = true }),
        Value("--height", "N", $"window height in pixels (default {DesktopOptions.DefaultHeight})",
            (n, v) => Int(n, v, 100, 8192), (o, v) => o with { Height = v, SizeGiven = true }),
        Value("--data-dir", "DIR", "keep every file the game writes (progress, settings, log) under DIR",
            Text, (o, v) => o with { DataDir = v }),
        Value("--content", "DIR", "read the game's data files from DIR (default: the data folder beside the program)",
            Text, (o, v) => o with { Content = v }),
        Value("--seed", "N", "seed of the game's random numbers (default 1)",
            ULong, (o, v) => o with { Seed = v }),
        Value("--frames", "N", "quit by itself after N frames",
            (n, v) => Int(n, v, 1, int.MaxValue), (o, v) => o with { Frames = v }),
        Value("--screenshot", "FILE", "save the last frame as a PNG file before quitting",
            Png, (o, v) => o with { Screenshot = v }),
        Flag("--headless", "run without a window, fixed 1/60 s frames as fast as possible",
            o => o with { Headless = true }),
        Flag("--autoplay", "a built-in player plays as a person would; prints its results at exit",
            o => o with { Autoplay = true }),
        Flag("--autoplay-videos", "with --autoplay: the built-in player also watches rewarded videos",
            o => o with { Autoplay = true, AutoplayVideos = true }),
        Flag("--stats", "print one line of frame figures at exit: logic times, bytes allocated per frame, collections, fps",
            o => o with { Stats = true }),
        Flag("--events", "print the last analytics events, one a line, oldest first, and exit",
            o => o with { Events = true }),
        Value("--playtest", "RUNS", "headless: play every level RUNS times per persona, on all cores, and report",
            (n, v) => Int(n, v, 1, 100_000), (o, v) => o with { Playtest = v }),
        Value("--report", "DIR", "with --playtest: write playtest.csv and playtest.png into DIR (default: here)",
            Text, (o, v) => o with { Report = v }),
        Value("--replay", "FILE", "play a recorded level back (a .cfreplay file); with --headless, check that it comes to its recorded end",
            Text, (o, v) => o with { Replay = v }),
        Flag("--dev-scene", "draw the renderer's test scene instead of the game",
            o => o with { DevScene = true }, developer: true),
        Value("--dev-mode", "MODE", "build a level of this kind and start play: normal, free-kill, dark, boss or fight (the boss fight the start screen offers, won into the chest)",
            Mode, (o, v) => o with { Dev = o.Dev with { Mode = v } }, developer: true),
        Value("--dev-level", "N", "build catalogue level N (counting from 0) and start play",
            (n, v) => Int(n, v, 0, 100_000), (o, v) => o with { Dev = o.Dev with { Level = v } }, developer: true),
        Value("--dev-kill", "K", "a second into play, strike down the K crewmates nearest the impostor",
            (n, v) => Int(n, v, 1, 1000), (o, v) => o with { Dev = o.Dev with { Kill = v } }, developer: true),
        Value("--dev-popup", "NAME", "show a popup of the play screen over the start panel: waiting or message",
            Popup, (o, v) => o with { Dev = o.Dev with { Popup = v } }, developer: true),
        Value("--dev-slow-frames", "MICROS", "print each frame whose logic takes longer than MICROS microseconds, with the time of each of its phases",
            (n, v) => Int(n, v, 0, 10_000_000), (o, v) => o with { SlowFrames = v }, developer: true),
        Flag("--dev-fixed-step", "the window steps fixed 1/60 s frames, so that two runs show the same pictures",
            o => o with { FixedStep = true }, developer: true),
        Flag("--dev-no-play", "with --dev-mode or --dev-level: stay on the start panel",
            o => o with { Dev = o.Dev with { NoPlay = true } }, developer: true),
        Value("--dev-at", "X,Z", "when play starts, put the impostor at this spot of the map (metres)",
            Spot, (o, v) => o with { Dev = o.Dev with { At = v } }, developer: true),
        Value("--dev-zoom", "K", "the camera follows the impostor K times nearer than in play, to look at the characters",
            (n, v) => Int(n, v, 1, 20), (o, v) => o with { Dev = o.Dev with { Zoom = v } }, developer: true),
        Flag("--dev-win", "a second into play, the impostor strikes every crewmate (in a boss fight, the boss) down, one after another, and wins",
            o => o with { Dev = o.Dev with { Win = true } }, developer: true),
        Flag("--dev-check-replays", "with --playtest: play every game's replay back and count those that come to their recorded end",
            o => o with { CheckReplays = true }, developer: true),
        Value("--dev-write-sounds", "DIR", "write every sound of the game as a WAV file into DIR, and exit",
            Text, (o, v) => o with { WriteSounds = v }, developer: true),
        Value("--dev-write-icon", "FILE", "open the window, save its icon as a PNG file, and exit",
            Png, (o, v) => o with { WriteIcon = v }, developer: true),
        Flag("--dev-paint-all", "paint every picture before the first frame, so that the state folder keeps them all (the publish ships them)",
            o => o with { PaintAll = true }, developer: true),
    ];

    /// <summary>Rules between options, checked once each option has been read on its own.</summary>
    static string? CheckTogether(DesktopOptions o)
    {
        if (o.CheckReplays && o.Playtest is null)
            return "--dev-check-replays checks the replays of a playtest's games, so it needs --playtest";
        if (o.Report is not null && o.Playtest is null)
            return "--report names the folder of a playtest's report, so it needs --playtest";
        if (o.Playtest is not null && (o.Autoplay || o.DevScene || o.Dev.Any || o.Screenshot is not null || o.Frames is not null || o.Events || o.Stats || o.FixedStep))
            return "--playtest plays every level itself, headless, so it cannot be used with --autoplay, --frames, --screenshot, --events, --stats or the --dev- options";
        if (o.Headless && o.Screenshot is not null)
            return "--screenshot needs a window, so it cannot be used with --headless";
        if (o.Replay is not null && (o.Playtest is not null || o.Autoplay || o.DevScene || o.Dev.Any || o.Events || o.Frames is not null || o.FixedStep || o.Seed != 1))
            return "--replay plays a recorded level as it was played, so it cannot be used with --playtest, --autoplay, --events, --frames, --seed or the --dev- options";
        if (o.Autoplay && (o.DevScene || o.Dev.Any))
            return "--autoplay plays the game itself, so it cannot be used with the --dev- options";
        if (o.DevScene && o.Dev.Any)
            return "--dev-scene draws no game, so it cannot be used with the other --dev- options";
        if (o.Dev.NoPlay && (o.Dev.Kill > 0 || o.Dev.Win || o.Dev.At is not null))
            return $"{(o.Dev.Kill > 0 ? "--dev-kill" : o.Dev.Win ? "--dev-win" : "--dev-at")} needs play, so it cannot be used with --dev-no-play";
        return null;
    }

    static readonly HelpOption HelpFlag = new();
    static readonly VersionOption VersionFlag = new();
    static readonly RootCommand Root = BuildRoot();
    // Response files (@file) are not a thing a game's players expect; an argument is what it says.
    static readonly ParserConfiguration Parsing = new() { ResponseFileTokenReplacer = null };

    // The same names with none hidden, so that a mistyped developer option is corrected too.
    static readonly RootCommand SpellingRoot = BuildSpellingRoot();

    static RootCommand BuildSpellingRoot()
    {
        var root = new RootCommand();
        foreach (var row in Table) root.Options.Add(new Option<bool>(row.Name) { Arity = ArgumentArity.Zero });
        return root;
    }

    static RootCommand BuildRoot()
    {
        var root = new RootCommand($"Crewfall {Version} - steer the impostor, strike every crewmate, leave no body behind.")
        {
            HelpName = "crewfall",
        };
        // Help and version go after the game's options, so that help lists them last.
        root.Options.Clear();
        foreach (var row in Table) root.Options.Add(row.Option);
        root.Options.Add(HelpFlag);
        root.Options.Add(VersionFlag);
        return root;
    }

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        LibraryParse parsed = Root.Parse(args, Parsing);
        // Help wins over whatever else is on the line, mistakes included, also where another
        // option would take it as its value ("--width --help").
        if (parsed.Action is HelpAction || args.Any(IsHelpName)) return new ParseResult { ExitCode = 0, Output = HelpText() };

        string? error = FirstMistake(args, parsed);
        if (error is null && Given(parsed, VersionFlag) is not null)
            return new ParseResult { ExitCode = 0, Output = $"crewfall {Version}\n" };

        DesktopOptions? options = null;
        if (error is null)
        {
            options = new DesktopOptions();
            foreach (var row in Table) options = row.ApplyIfGiven(options, parsed);
            error = CheckTogether(options);
        }
        if (error is not null)
            return new ParseResult { ExitCode = UsageExitCode, Error = $"crewfall: {error} (try --help)" };
        return new ParseResult { Options = options };
    }

    /// <summary>The first thing wrong with the line, in our words; null when nothing is.</summary>
    static string? FirstMistake(IReadOnlyList<string> args, LibraryParse parsed)
    {
        // "--headless=yes": the library reads the value as a stray argument; say what happened.
        foreach (string arg in args)
        {
            int eq = arg.IndexOf('=', StringComparison.Ordinal);
            if (eq > 2 && Array.Find(Table, r => r.Name == arg[..eq]) is { TakesValue: false } flag)
                return $"option '{flag.Name}' takes no value";
        }

        foreach (var row in Table)
        {
            if (Given(parsed, row.Option) is not { } given) continue;
            if (given.IdentifierTokenCount > 1) return $"option '{row.Name}' is given more than once";
            // "--width --height 900": the library takes "--height" as the width.
            if (row.TakesValue && (given.Tokens.Count == 0 || IsOptionName(given.Tokens[0].Value)))
                return $"option '{row.Name}' needs a value ({row.ValueName})";
        }

        if (parsed.UnmatchedTokens.Count > 0)
        {
            string token = parsed.UnmatchedTokens[0];
            if (!token.StartsWith('-')) return $"unexpected argument '{token}'";
            string name = token.Split('=', ':')[0];
            return $"unknown option '{name}'" + Suggestion(name);
        }

        if (parsed.Errors.Count == 0) return null;
        // Our value readers already speak in our words; the library's own sentences are made to fit the line.
        string message = parsed.Errors[0].Message.TrimEnd('.');
        return message.Length > 0 && char.IsUpper(message[0]) && !message.StartsWith("--", StringComparison.Ordinal)
            ? char.ToLowerInvariant(message[0]) + message[1..]
            : message;
    }

    /// <summary>The option as written on the line; flags have an implicit result even when absent.</summary>
    static OptionResult? Given(LibraryParse parsed, Option option) =>
        parsed.GetResult(option) is { Implicit: false } given ? given : null;

    /// <summary>"; did you mean '--width'?" for a mistyped option, from the library's typo correction.</summary>
    static string Suggestion(string name)
    {
        LibraryParse probe = SpellingRoot.Parse([name], Parsing);
        if (probe.Action is not ParseErrorAction action) return "";
        action.ShowHelp = false;
        action.ShowTypoCorrections = true;
        var output = new StringWriter();
        probe.Invoke(new InvocationConfiguration { Output = output, Error = TextWriter.Null });
        var names = output.ToString().Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries)
            .Where(IsOptionName)
            .Select(n => $"'{n}'")
            .ToList();
        return names.Count == 0 ? "" : $"; did you mean {string.Join(" or ", names)}?";
    }

    static bool IsHelpName(string word) => HelpFlag.Name == word || HelpFlag.Aliases.Contains(word);

    /// <summary>A word the line would read as an option rather than as a value.</summary>
    static bool IsOptionName(string word) =>
        Array.Exists(Table, r => r.Name == word) || HelpFlag.Name == word || HelpFlag.Aliases.Contains(word) || VersionFlag.Name == word;

    /// <summary>
    /// The help text: the library's own layout for the players' options, then the developer
    /// options (hidden from that list) under their own heading, the controls and the exit codes.
    /// </summary>
    public static string HelpText()
    {
        var text = new StringWriter { NewLine = "\n" };
        LibraryParse help = Root.Parse(["--help"], Parsing);
        if (help.Action is HelpAction action) action.MaxWidth = HelpWidth;
        help.Invoke(new InvocationConfiguration { Output = text });

        text.WriteLine("Developer options (for checking the drawing):");
        var developer = Table.Where(r => r.Developer).Select(r => (Left: r.Label, r.Help)).ToList();
        // The same first column as the library's list above.
        int width = Table.Max(r => r.Label.Length) + 2;
        foreach (var (left, line) in developer) text.WriteLine("  " + left.PadRight(width) + line);
        text.WriteLine();
        text.WriteLine("Controls:");
        text.WriteLine("  drag anywhere (or W A S D, the arrow keys) to steer; tap the marker over a crewmate");
        text.WriteLine("  (or Space, for the nearest) to strike it, the marker over a body to clean it away;");
        text.WriteLine("  Enter presses the screen's main button, P pauses, Esc closes what is open (and on the");
        text.WriteLine("  start screen asks before quitting), M mutes, F11 full screen, F12 saves a screenshot,");
        text.WriteLine("  F9 saves the replay of the last level. Watching a replay: Space pauses, Right steps a");
        text.WriteLine("  frame, Up and Down change the speed (0.25x to 8x), Home goes back to the level's start,");
        text.WriteLine("  and a click on the timeline jumps there.");
        text.WriteLine();
        text.WriteLine("Exit codes:");
        text.WriteLine("  0 done, 1 the game could not start (or a replay checked with --headless went another way), 2 bad command line.");
        return text.ToString();
    }

    // ---- rows ----

    sealed class UsageError(string message) : Exception(message);

    /// <summary>One option of the table.</summary>
    abstract class Row(string name, string? valueName, string help, bool developer)
    {
        public string Name { get; } = name;
        public string Help { get; } = help;
        /// <summary>How help shows the option: "--width <N>", as the library writes it.</summary>
        public string Label => ValueName is null ? Name : $"{Name} <{ValueName}>";
        public string? ValueName { get; } = valueName;
        public bool TakesValue => ValueName is not null;
        public bool Developer { get; } = developer;
        public abstract Option Option { get; }
        public abstract DesktopOptions ApplyIfGiven(DesktopOptions options, LibraryParse parsed);
    }

    static FlagRow Flag(string name, string help, Func<DesktopOptions, DesktopOptions> apply, bool developer = false) =>
        new FlagRow(name, help, apply, developer);

    static ValueRow<T> Value<T>(string name, string valueName, string help, Func<string, string, T> read,
        Func<DesktopOptions, T, DesktopOptions> apply, bool developer = false) =>
        new ValueRow<T>(name, valueName, help, read, apply, developer);

    sealed class FlagRow(string name, string help, Func<DesktopOptions, DesktopOptions> apply, bool developer)
        : Row(name, null, help, developer)
    {
        readonly Option<bool> _option = new(name) { Description = help, Arity = ArgumentArity.Zero, Hidden = developer };
        public override Option Option => _option;
        public override DesktopOptions ApplyIfGiven(DesktopOptions options, LibraryParse parsed) =>
            Given(parsed, _option) is null ? options : apply(options);
    }

    sealed class ValueRow<T> : Row
    {
        readonly Option<T> _option;
        readonly Func<DesktopOptions, T, DesktopOptions> _apply;

        public ValueRow(string name, string valueName, string help, Func<string, string, T> read,
            Func<DesktopOptions, T, DesktopOptions> apply, bool developer) : base(name, valueName, help, developer)
        {
            _apply = apply;
            _option = new Option<T>(name)
            {
                Description = help,
                HelpName = valueName,
                Hidden = developer,
                CustomParser = result => Read(result, read),
            };
        }

        public override Option Option => _option;

        public override DesktopOptions ApplyIfGiven(DesktopOptions options, LibraryParse parsed) =>
            Given(parsed, _option) is null ? options : _apply(options, parsed.GetValue(_option)!);

        T? Read(ArgumentResult result, Func<string, string, T> read)
        {
            if (result.Tokens.Count == 0) return default;
            string value = result.Tokens[0].Value;
            // Reported as a missing value; reading it as a number would only confuse.
            if (IsOptionName(value)) return default;
            try
            {
                return read(Name, value);
            }
            catch (UsageError e)
            {
                result.AddError(e.Message);
                return default;
            }
        }
    }

    // ---- value readers: each throws a UsageError that names the option ----

    static int Int(string name, string value, int min, int max)
    {
        // Read wider than the option's range, so that a number too large is told as one.
        if (!System.Numerics.BigInteger.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n))
            throw new UsageError($"option '{name}' needs a whole number, got '{value}'");
        if (n < min || n > max)
            throw new UsageError(max == int.MaxValue
                ? n < min
                    ? $"option '{name}' must be at least {min}, got {n}"
                    : $"option '{name}' must be at most {max}, the largest value allowed, got {n}"
                : $"option '{name}' must be between {min} and {max}, got {n}");
        return (int)n;
    }

    static System.Numerics.Vector2 Spot(string name, string value)
    {
        var parts = value.Split(',');
        if (parts.Length == 2
            && float.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out float x)
            && float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out float z)
            && float.IsFinite(x) && float.IsFinite(z))
            return new System.Numerics.Vector2(x, z);
        throw new UsageError($"option '{name}' needs two numbers X,Z, got '{value}'");
    }

    static DevMode Mode(string name, string value) =>
        DevOptions.ParseMode(value) ?? throw new UsageError($"option '{name}' needs normal, free-kill, dark, boss or fight, got '{value}'");

    static Crewfall.Core.PopupName Popup(string name, string value) => value switch
    {
        "waiting" => Crewfall.Core.PopupName.PopupWaiting,
        "message" => Crewfall.Core.PopupName.PopupMessage,
        _ => throw new UsageError($"option '{name}' needs waiting or message, got '{value}'"),
    };

    static ulong ULong(string name, string value)
    {
        if (!ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out ulong n))
            throw new UsageError($"option '{name}' needs a whole number from 0 to {ulong.MaxValue}, got '{value}'");
        return n;
    }

    static string Text(string name, string value)
    {
        if (string.IsNullOrWhiteSpace(value)) throw new UsageError($"option '{name}' needs a non-empty value");
        return value;
    }

    static string Png(string name, string value)
    {
        string path = Text(name, value);
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new UsageError($"option '{name}' needs a file name ending in .png, got '{path}'");
        if (path.EndsWith('/') || path.EndsWith('\\') || Directory.Exists(path))
            throw new UsageError($"option '{name}' needs a file, and '{path}' is a folder");
        return path;
    }
}
