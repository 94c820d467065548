using System.Globalization;
using Crewfall.Autoplay;
using Crewfall.Core;

namespace Crewfall.Playtest;

/// <summary>One game of a playtest: a level of the catalogue in a mode, played by one persona with one seed.</summary>
public sealed record PlaytestJob(int Index, LevelMode Mode, Persona Persona, int Run, ulong Seed)
{
    /// <summary>The game's name in files: "level-12-careful-run-3", "boss-after-10-rushing-run-0".</summary>
    public string FileStem => string.Create(CultureInfo.InvariantCulture,
        $"{new PlaytestLevel(Index, Mode).Label.Replace(' ', '-')}-{Personas.Name(Persona)}-run-{Run}");

    /// <summary>The job as one line of text, for a worker process.</summary>
    public string ToLine() => string.Create(CultureInfo.InvariantCulture, $"{Index} {(int)Mode} {(int)Persona} {Run} {Seed}");

    public static PlaytestJob Parse(string line)
    {
        var f = Fields(line, 5);
        return new PlaytestJob(Int(f[0]), (LevelMode)Int(f[1]), (Persona)Int(f[2]), Int(f[3]),
            ulong.Parse(f[4], NumberStyles.None, CultureInfo.InvariantCulture));
    }

    internal static string[] Fields(string line, int count)
    {
        var f = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (f.Length != count) throw new FormatException($"expected {count} fields, got '{line}'");
        return f;
    }

    internal static int Int(string s) => int.Parse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
}

/// <summary>How a game of a playtest ended.</summary>
public enum PlaytestOutcome
{
    Won = 0,
    /// <summary>A crewmate found a body.</summary>
    Found = 1,
    /// <summary>The crew finished its work.</summary>
    Tasks = 2,
    /// <summary>The boss's swing landed.</summary>
    Boss = 3,
    /// <summary>Neither won nor lost within the time limit: a defect of the level or of the player.</summary>
    Timeout = 4,
}

/// <summary>Whether a game's replay was played back, and how that went.</summary>
public enum ReplayCheck
{
    NotChecked = 0,
    Same = 1,
    Differs = 2,
}

/// <summary>
/// What one game came to: its outcome, the seconds of play until it was decided, and what the
/// player did on the way. Coins are those the level paid (0 for a lost level). The game's replay
/// is <paramref name="ReplayBytes"/> long for <paramref name="ReplaySeconds"/> of the level, and
/// may have been played back (<paramref name="Replayed"/>).
/// </summary>
public sealed record PlaytestResult(PlaytestJob Job, PlaytestOutcome Outcome, float Seconds, int Kills, int Cleans, int DoorUses, int Coins,
    int ReplayBytes = 0, float ReplaySeconds = 0f, ReplayCheck Replayed = ReplayCheck.NotChecked)
{
    public bool Won => Outcome == PlaytestOutcome.Won;

    public string ToLine() => string.Create(CultureInfo.InvariantCulture,
        $"{Job.ToLine()} {(int)Outcome} {Seconds:R} {Kills} {Cleans} {DoorUses} {Coins} {ReplayBytes} {ReplaySeconds:R} {(int)Replayed}");

    public static PlaytestResult Parse(string line)
    {
        var f = PlaytestJob.Fields(line, 14);
        var job = PlaytestJob.Parse(string.Join(' ', f, 0, 5));
        return new PlaytestResult(job, (PlaytestOutcome)PlaytestJob.Int(f[5]),
            float.Parse(f[6], NumberStyles.Float, CultureInfo.InvariantCulture),
            PlaytestJob.Int(f[7]), PlaytestJob.Int(f[8]), PlaytestJob.Int(f[9]), PlaytestJob.Int(f[10]),
            PlaytestJob.Int(f[11]), float.Parse(f[12], NumberStyles.Float, CultureInfo.InvariantCulture), (ReplayCheck)PlaytestJob.Int(f[13]));
    }
}
