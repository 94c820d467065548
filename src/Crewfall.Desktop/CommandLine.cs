using System.Globalization;
using System.Text;

namespace Crewfall.Desktop;

/// <summary>What the player asked for on the command line.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    public int Width { get; init; } = DefaultWidth;
    public int Height { get; init; } = DefaultHeight;
    /// <summary>Folder that takes every file the game writes; null for the usual per-user folders.</summary>
    public string? DataDir { get; init; }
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
    /// <summary>Developer short cuts into a moment of play (see <see cref="DevOptions"/>).</summary>
    public DevOptions Dev { get; init; } = new();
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
/// Reads the command line. Each option is one row of <see cref="Table"/>: its name, the value it
/// takes (if any), a line of help, and how it changes the options. A new option is a new row.
/// Values may follow as the next argument or after '=' (--width=720).
/// </summary>
public static class CommandLine
{
    public const string Version = "0.1.0";
    public const int UsageExitCode = 2;

    delegate DesktopOptions Apply(DesktopOptions options, string? value, string name);

    /// <summary>One option; developer options are listed under their own heading.</summary>
    sealed record OptionDef(string Name, string? ValueName, string Help, Apply Apply, bool Hidden = false, bool Developer = false);

    static readonly OptionDef[] Table =
    [
        new("--width", "N", $"window width in pixels (default {DesktopOptions.DefaultWidth})",
            (o, v, n) => o with { Width = Int(n, v, 100, 8192) }),
        new("--height", "N", $"window height in pixels (default {DesktopOptions.DefaultHeight})",
            (o, v, n) => o with { Height = Int(n, v, 100, 8192) }),
        new("--data-dir", "DIR", "keep every file the game writes (progress, settings, log, screenshots) under DIR",
            (o, v, n) => o with { DataDir = Text(n, v) }),
        new("--seed", "N", "seed of the game's random numbers (default 1)",
            (o, v, n) => o with { Seed = ULong(n, v) }),
        new("--frames", "N", "quit by itself after N frames",
            (o, v, n) => o with { Frames = Int(n, v, 1, int.MaxValue) }),
        new("--screenshot", "FILE", "save the last frame as a PNG file before quitting",
            (o, v, n) => o with { Screenshot = Png(n, v) }),
        new("--headless", null, "run without a window, fixed 1/60 s frames as fast as possible",
            (o, _, _) => o with { Headless = true }),
        new("--autoplay", null, "a built-in player plays, with the pointer, as a person would; prints its results at exit",
            (o, _, _) => o with { Autoplay = true }),
        new("--autoplay-videos", null, "with --autoplay: the built-in player also watches rewarded videos",
            (o, _, _) => o with { Autoplay = true, AutoplayVideos = true }),
        new("--playtest", "RUNS", "headless: play every level RUNS times with each persona, on all cores, and report",
            (o, v, n) => o with { Playtest = Int(n, v, 1, 100_000) }),
        new("--report", "DIR", "with --playtest: write playtest.csv and playtest.png into DIR (default: the working folder)",
            (o, v, n) => o with { Report = Text(n, v) }),
        new("--events", null, "print the last analytics events, one a line, oldest first, and exit",
            (o, _, _) => o with { Events = true }),
        new("--dev-scene", null, "draw the renderer's test scene instead of the game",
            (o, _, _) => o with { DevScene = true }, Developer: true),
        new("--dev-mode", "MODE", "build a level of this kind and start play: normal, free-kill, dark or boss",
            (o, v, n) => o with { Dev = o.Dev with { Mode = Mode(n, v) } }, Developer: true),
        new("--dev-level", "N", "build catalogue level N (counting from 0) and start play",
            (o, v, n) => o with { Dev = o.Dev with { Level = Int(n, v, 0, 100_000) } }, Developer: true),
        new("--dev-kill", "K", "a second into play, strike down the K crewmates nearest the impostor (every marker shows)",
            (o, v, n) => o with { Dev = o.Dev with { Kill = Int(n, v, 1, 1000) } }, Developer: true),
        new("--dev-popup", "NAME", "show a popup of the play screen over the start panel: waiting or message",
            (o, v, n) => o with { Dev = o.Dev with { Popup = Popup(n, v) } }, Developer: true),
        new("--dev-no-play", null, "with --dev-mode or --dev-level: stay on the start panel",
            (o, _, _) => o with { Dev = o.Dev with { NoPlay = true } }, Developer: true),
    ];

    sealed class UsageError(string message) : Exception(message);

    public static ParseResult Parse(IReadOnlyList<string> args)
    {
        var options = new DesktopOptions();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        try
        {
            for (int i = 0; i < args.Count; i++)
            {
                string arg = args[i];
                if (arg is "--help" or "-h") return new ParseResult { ExitCode = 0, Output = Usage() };
                if (arg == "--version") return new ParseResult { ExitCode = 0, Output = $"crewfall {Version}\n" };

                string name = arg;
                string? inlineValue = null;
                int eq = arg.IndexOf('=', StringComparison.Ordinal);
                if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
                {
                    name = arg[..eq];
                    inlineValue = arg[(eq + 1)..];
                }

                OptionDef? def = Array.Find(Table, d => d.Name == name);
                if (def is null)
                {
                    throw new UsageError(arg.StartsWith('-')
                        ? $"unknown option '{name}'"
                        : $"unexpected argument '{arg}'");
                }
                if (!seen.Add(def.Name)) throw new UsageError($"option '{def.Name}' is given more than once");

                string? value = null;
                if (def.ValueName is not null)
                {
                    if (inlineValue is not null) value = inlineValue;
                    else if (i + 1 < args.Count && !IsOptionName(args[i + 1])) value = args[++i];
                    else throw new UsageError($"option '{def.Name}' needs a value ({def.ValueName})");
                }
                else if (inlineValue is not null)
                {
                    throw new UsageError($"option '{def.Name}' takes no value");
                }
                options = def.Apply(options, value, def.Name);
            }

            if (options.Report is not null && options.Playtest is null)
                throw new UsageError("--report names the folder of a playtest's report, so it needs --playtest");
            if (options.Playtest is not null && (options.Autoplay || options.DevScene || options.Dev.Any || options.Screenshot is not null || options.Frames is not null))
                throw new UsageError("--playtest plays every level itself, headless, so it cannot be used with --autoplay, --frames, --screenshot or the --dev- options");
            if (options.Headless && options.Screenshot is not null)
                throw new UsageError("--screenshot needs a window, so it cannot be used with --headless");
            if (options.Autoplay && (options.DevScene || options.Dev.Any))
                throw new UsageError("--autoplay plays the game itself, so it cannot be used with the --dev- options");
            if (options.DevScene && options.Dev.Any)
                throw new UsageError("--dev-scene draws no game, so it cannot be used with the other --dev- options");
            if (options.Dev.NoPlay && options.Dev.Kill > 0)
                throw new UsageError("--dev-kill needs play, so it cannot be used with --dev-no-play");
        }
        catch (UsageError e)
        {
            return new ParseResult
            {
                ExitCode = UsageExitCode,
                Error = $"crewfall: {e.Message} (try --help)",
            };
        }
        return new ParseResult { Options = options };
    }

    public static string Usage()
    {
        var sb = new StringBuilder();
        sb.Append("Crewfall ").Append(Version).Append(" - steer the impostor, strike every crewmate, leave no body behind.\n\n");
        sb.Append("usage: crewfall [options]\n\noptions:\n");
        var rows = new List<(string Left, string Help)>();
        var devRows = new List<(string Left, string Help)>();
        foreach (var d in Table)
        {
            if (d.Hidden) continue;
            (d.Developer ? devRows : rows).Add((d.ValueName is null ? d.Name : $"{d.Name} {d.ValueName}", d.Help));
        }
        rows.Add(("--help", "show this text and exit"));
        rows.Add(("--version", "show the version and exit"));
        int width = rows.Concat(devRows).Max(r => r.Left.Length) + 2;
        foreach (var (left, help) in rows) sb.Append("  ").Append(left.PadRight(width)).Append(help).Append('\n');
        sb.Append("\ndeveloper options (for checking the drawing):\n");
        foreach (var (left, help) in devRows) sb.Append("  ").Append(left.PadRight(width)).Append(help).Append('\n');
        sb.Append("\ncontrols: drag anywhere to steer, tap the marker over a crewmate to strike,\n")
          .Append("tap the marker over a body to clean it away; F12 saves a screenshot, Esc quits.\n")
          .Append("\nexit codes: 0 done, 1 the game could not start, 2 bad command line.\n");
        return sb.ToString();
    }

    static bool IsOptionName(string arg) => arg.StartsWith("--", StringComparison.Ordinal) && arg.Length > 2;

    static int Int(string name, string? value, int min, int max)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n))
            throw new UsageError($"option '{name}' needs a whole number, got '{value}'");
        if (n < min || n > max)
            throw new UsageError(max == int.MaxValue
                ? $"option '{name}' must be at least {min}, got {n}"
                : $"option '{name}' must be between {min} and {max}, got {n}");
        return n;
    }

    static DevMode Mode(string name, string? value) =>
        DevOptions.ParseMode(value) ?? throw new UsageError($"option '{name}' needs normal, free-kill, dark or boss, got '{value}'");

    static Crewfall.Core.PopupName Popup(string name, string? value) => value switch
    {
        "waiting" => Crewfall.Core.PopupName.PopupWaiting,
        "message" => Crewfall.Core.PopupName.PopupMessage,
        _ => throw new UsageError($"option '{name}' needs waiting or message, got '{value}'"),
    };

    static ulong ULong(string name, string? value)
    {
        if (!ulong.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out ulong n))
            throw new UsageError($"option '{name}' needs a whole number from 0 to {ulong.MaxValue}, got '{value}'");
        return n;
    }

    static string Text(string name, string? value)
    {
        if (string.IsNullOrWhiteSpace(value)) throw new UsageError($"option '{name}' needs a non-empty value");
        return value;
    }

    static string Png(string name, string? value)
    {
        string path = Text(name, value);
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
            throw new UsageError($"option '{name}' needs a file name ending in .png, got '{path}'");
        if (path.EndsWith('/') || path.EndsWith('\\') || Directory.Exists(path))
            throw new UsageError($"option '{name}' needs a file, and '{path}' is a folder");
        return path;
    }
}
