using System.Globalization;
using System.Text.Json;
using Crewfall.Platform;
using Crewfall.Platform.Storage;

namespace Crewfall.Platform.Offline;

/// <summary>
/// How the local advertising network behaves. Read from <see cref="FileName"/> in the config
/// folder, then from environment variables, which win:
/// <code>
/// { "fill": 0.9, "fail": 0.05, "loadSeconds": 1.5, "videoSeconds": 5,
///   "interstitialCloseSeconds": 2, "initSeconds": 0.25, "clock": "auto", "seed": 42 }
/// </code>
/// A load fails with a network error with probability <see cref="Fail"/>, and otherwise finds no
/// advert with probability 1 − <see cref="Fill"/>.
/// </summary>
public sealed record AdNetworkSettings
{
    public const string FileName = "ads.json";

    public const string FillVariable = "CREWFALL_ADS_FILL";
    public const string FailVariable = "CREWFALL_ADS_FAIL";
    public const string LoadSecondsVariable = "CREWFALL_ADS_LOAD_SECONDS";
    public const string VideoSecondsVariable = "CREWFALL_ADS_VIDEO_SECONDS";
    public const string InterstitialSecondsVariable = "CREWFALL_ADS_INTERSTITIAL_SECONDS";
    public const string InitSecondsVariable = "CREWFALL_ADS_INIT_SECONDS";
    public const string ClockVariable = "CREWFALL_ADS_CLOCK";
    public const string SeedVariable = "CREWFALL_ADS_SEED";

    /// <summary>Files past this size are refused rather than read.</summary>
    public const long MaxFileBytes = 64 * 1024;

    /// <summary>Upper bound of every duration setting, in seconds.</summary>
    public const double MaxSeconds = 3600;

    static readonly JsonDocumentOptions s_json = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>Chance (0..1) that a load finds an advert to show.</summary>
    public double Fill { get; init; } = 1.0;

    /// <summary>Chance (0..1) that a load fails with a network error before asking for an advert.</summary>
    public double Fail { get; init; }

    /// <summary>How long a load takes before it reports, in the network's seconds.</summary>
    public double LoadSeconds { get; init; } = 1.5;

    /// <summary>How long the network takes to start.</summary>
    public double InitSeconds { get; init; } = 0.25;

    /// <summary>How long a rewarded video plays before it has earned its reward.</summary>
    public double VideoSeconds { get; init; } = 5;

    /// <summary>How long an interstitial stays before it can be closed.</summary>
    public double InterstitialCloseSeconds { get; init; } = 2;

    public AdClock Clock { get; init; } = AdClock.Auto;

    /// <summary>Seed of the network's random source; the run's seed is used when not given.</summary>
    public ulong? Seed { get; init; }

    /// <summary>Who the adverts are for.</summary>
    public string Advertiser { get; init; } = "Crewfall Station Supplies";

    /// <summary>The settings as the file and the environment give them, problems reported in the platform log (one line for the file, one for the environment).</summary>
    public static AdNetworkSettings Read(string configDir, Func<string, string?>? getEnvironmentVariable = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(configDir);
        var settings = FromFile(Path.Combine(configDir, FileName));
        return settings.WithEnvironment(getEnvironmentVariable ?? Environment.GetEnvironmentVariable);
    }

    /// <summary>The file's settings over the defaults. A missing file gives the defaults quietly; a broken one gives them with one warning.</summary>
    public static AdNetworkSettings FromFile(string path)
    {
        var defaults = new AdNetworkSettings();
        string text;
        try
        {
            if (FileKinds.Of(path) == FileKind.Missing) return defaults;
            text = BoundedFile.ReadAllText(path, MaxFileBytes);
        }
        catch (FileRefusedException e)
        {
            PlatformLog.Warning($"The ads settings file '{path}' {e.Reason}; the default ad settings are used.");
            return defaults;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Security.SecurityException)
        {
            PlatformLog.Warning($"The ads settings file '{path}' could not be read ({e.Message}); the default ad settings are used.");
            return defaults;
        }
        var result = FromJson(text, out var problems, out bool broken);
        if (broken)
            PlatformLog.Warning($"The ads settings file '{path}' is not valid ({problems[0]}); the default ad settings are used.");
        else if (problems.Count > 0)
            PlatformLog.Warning($"The ads settings file '{path}' has values that cannot be used ({string.Join("; ", problems)}); their defaults are used.");
        return result;
    }

    /// <summary>
    /// Settings from the text of a settings file. <paramref name="broken"/> is true when the text
    /// as a whole cannot be used (then the defaults come back); otherwise each unusable value keeps
    /// its default and is named in <paramref name="problems"/>.
    /// </summary>
    public static AdNetworkSettings FromJson(string text, out List<string> problems, out bool broken)
    {
        problems = new List<string>();
        broken = false;
        var s = new AdNetworkSettings();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, s_json);
        }
        catch (JsonException e)
        {
            broken = true;
            problems.Add(OneLine(e.Message));
            return s;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                broken = true;
                problems.Add("it must hold one JSON object");
                return s;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string key = p.Name;
                var v = p.Value;
                switch (key.ToLowerInvariant())
                {
                    case "fill":
                        if (Chance(v, out double fill)) s = s with { Fill = fill };
                        else problems.Add($"\"{key}\" must be a number from 0 to 1");
                        break;
                    case "fail":
                        if (Chance(v, out double fail)) s = s with { Fail = fail };
                        else problems.Add($"\"{key}\" must be a number from 0 to 1");
                        break;
                    case "loadseconds":
                        if (Duration(v, out double load)) s = s with { LoadSeconds = load };
                        else problems.Add(DurationProblem(key));
                        break;
                    case "initseconds":
                        if (Duration(v, out double init)) s = s with { InitSeconds = init };
                        else problems.Add(DurationProblem(key));
                        break;
                    case "videoseconds":
                        if (Duration(v, out double video)) s = s with { VideoSeconds = video };
                        else problems.Add(DurationProblem(key));
                        break;
                    case "interstitialcloseseconds":
                        if (Duration(v, out double close)) s = s with { InterstitialCloseSeconds = close };
                        else problems.Add(DurationProblem(key));
                        break;
                    case "clock":
                        if (v.ValueKind == JsonValueKind.String && TryParseClock(v.GetString(), out var clock)) s = s with { Clock = clock };
                        else problems.Add($"\"{key}\" must be \"auto\", \"wall\" or \"frames\"");
                        break;
                    case "seed":
                        if (v.ValueKind == JsonValueKind.Number && v.TryGetUInt64(out ulong seed)) s = s with { Seed = seed };
                        else problems.Add($"\"{key}\" must be a whole number of 0 or more");
                        break;
                    case "advertiser":
                        string? name = v.ValueKind == JsonValueKind.String ? v.GetString()?.Trim() : null;
                        if (!string.IsNullOrEmpty(name) && name.Length <= 60) s = s with { Advertiser = name };
                        else problems.Add($"\"{key}\" must be a name of 1 to 60 characters");
                        break;
                    default:
                        problems.Add($"\"{key}\" is not an ad setting");
                        break;
                }
            }
        }
        return s;
    }

    /// <summary>These settings with the environment's values over them; unusable values are named in one warning.</summary>
    public AdNetworkSettings WithEnvironment(Func<string, string?> getEnvironmentVariable)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);
        var s = this;
        var problems = new List<string>();

        string? Get(string name)
        {
            string? value = getEnvironmentVariable(name)?.Trim();
            return string.IsNullOrEmpty(value) ? null : value;
        }

        void Number(string name, bool chance, Func<AdNetworkSettings, double, AdNetworkSettings> apply)
        {
            string? text = Get(name);
            if (text == null) return;
            if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)
                && (chance ? d is >= 0 and <= 1 : d is >= 0 and <= MaxSeconds))
                s = apply(s, d);
            else
                problems.Add($"{name}='{text}' ({(chance ? "a number from 0 to 1" : $"seconds from 0 to {MaxSeconds}")})");
        }

        Number(FillVariable, true, (x, d) => x with { Fill = d });
        Number(FailVariable, true, (x, d) => x with { Fail = d });
        Number(LoadSecondsVariable, false, (x, d) => x with { LoadSeconds = d });
        Number(VideoSecondsVariable, false, (x, d) => x with { VideoSeconds = d });
        Number(InterstitialSecondsVariable, false, (x, d) => x with { InterstitialCloseSeconds = d });
        Number(InitSecondsVariable, false, (x, d) => x with { InitSeconds = d });

        string? clockText = Get(ClockVariable);
        if (clockText != null)
        {
            if (TryParseClock(clockText, out var clock)) s = s with { Clock = clock };
            else problems.Add($"{ClockVariable}='{clockText}' (auto, wall or frames)");
        }
        string? seedText = Get(SeedVariable);
        if (seedText != null)
        {
            if (ulong.TryParse(seedText, NumberStyles.None, CultureInfo.InvariantCulture, out ulong seed)) s = s with { Seed = seed };
            else problems.Add($"{SeedVariable}='{seedText}' (a whole number of 0 or more)");
        }

        if (problems.Count > 0)
            PlatformLog.Warning($"Ad settings from the environment that cannot be used were ignored: {string.Join(", ", problems)}.");
        return s;
    }

    public static bool TryParseClock(string? text, out AdClock clock)
    {
        clock = AdClock.Auto;
        switch (text?.Trim().ToLowerInvariant())
        {
            case "auto": clock = AdClock.Auto; return true;
            case "wall": clock = AdClock.Wall; return true;
            case "frames": clock = AdClock.Frames; return true;
            default: return false;
        }
    }

    /// <summary>One line for the log.</summary>
    public string Describe() => string.Create(CultureInfo.InvariantCulture,
        $"fill {Fill}, fail {Fail}, load {LoadSeconds} s, video {VideoSeconds} s, interstitial closes after {InterstitialCloseSeconds} s, clock {Clock.ToString().ToLowerInvariant()}");

    static bool Chance(JsonElement v, out double d) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out d) && d is >= 0 and <= 1 || No(out d);

    static bool Duration(JsonElement v, out double d) =>
        v.ValueKind == JsonValueKind.Number && v.TryGetDouble(out d) && d is >= 0 and <= MaxSeconds || No(out d);

    static bool No(out double d)
    {
        d = 0;
        return false;
    }

    static string DurationProblem(string key) => $"\"{key}\" must be seconds from 0 to {MaxSeconds.ToString(CultureInfo.InvariantCulture)}";

    static string OneLine(string text) => text.Replace('\r', ' ').Replace('\n', ' ');
}
