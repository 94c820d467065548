using System.Globalization;
using System.Text;
using Crewfall.Autoplay;
using Crewfall.Core;

namespace Crewfall.Playtest;

/// <summary>One persona's games on one level.</summary>
public readonly record struct PersonaTally(int Runs, int Wins)
{
    /// <summary>Share of the games won, 0 to 100; null when none was played.</summary>
    public float? WinPercent => Runs == 0 ? null : 100f * Wins / Runs;
}

/// <summary>
/// The games of one level, added up: how many were won, how many lost and why, how long the wins
/// took (the median, and the best 5 % of the games), and what the player did, per game.
/// </summary>
public sealed record PlaytestRow(
    PlaytestLevel Level, int Runs, int Wins, int Found, int Tasks, int Boss, int Timeouts,
    float? MedianWinSeconds, float? Best5WinSeconds, IReadOnlyDictionary<Persona, PersonaTally> ByPersona,
    float KillsPerRun, float CleansPerRun, float DoorUsesPerRun, float CoinsPerWin)
{
    public int Losses => Found + Tasks + Boss + Timeouts;

    public float? WinPercent(Persona persona) => ByPersona.TryGetValue(persona, out var t) ? t.WinPercent : null;

    /// <summary>The commonest way it was lost, or "-" when it never was.</summary>
    public string MainLoss
    {
        get
        {
            var (name, count) = new[] { ("found", Found), ("tasks", Tasks), ("boss", Boss), ("timeout", Timeouts) }.MaxBy(c => c.Item2);
            return count == 0 ? "-" : name;
        }
    }
}

/// <summary>The playtest's results by level, in play order, with the file and the table made of them.</summary>
public sealed class PlaytestReport
{
    /// <summary>Levels 1 to this are a new player's first: the careful player should win nearly all of them, the novice most.</summary>
    public const int FirstLevels = 5;
    public const float FirstLevelsWinPercent = 90f, EveryLevelWinPercent = 40f, MostHarderPoints = 25f;
    /// <summary>The share of the first levels the novice should win.</summary>
    public const float NoviceFirstLevelsWinPercent = 80f;
    /// <summary>The share of the games whose time to win tells how fast the best players win.</summary>
    public const float BestShare = 0.05f;

    PlaytestReport(List<PlaytestRow> rows) => Rows = rows;

    public IReadOnlyList<PlaytestRow> Rows { get; }

    public static PlaytestReport Build(IReadOnlyList<PlaytestLevel> levels, IEnumerable<PlaytestResult> results)
    {
        var byLevel = new Dictionary<PlaytestLevel, List<PlaytestResult>>();
        foreach (var level in levels) byLevel[level] = new List<PlaytestResult>();
        foreach (var r in results)
        {
            var level = new PlaytestLevel(r.Job.Index, r.Job.Mode);
            if (!byLevel.TryGetValue(level, out var list))
                throw new ArgumentException($"a result for {level.Label} ({level.ModeName}), which the playtest does not play", nameof(results));
            list.Add(r);
        }
        var rows = new List<PlaytestRow>(levels.Count);
        foreach (var level in levels) rows.Add(Row(level, byLevel[level]));
        return new PlaytestReport(rows);
    }

    static PlaytestRow Row(PlaytestLevel level, List<PlaytestResult> games)
    {
        int Count(PlaytestOutcome o) => games.Count(g => g.Outcome == o);
        var winTimes = games.Where(g => g.Won).Select(g => g.Seconds).Order().ToList();
        var byPersona = new Dictionary<Persona, PersonaTally>();
        foreach (var p in Personas.All)
        {
            var mine = games.Where(g => g.Job.Persona == p).ToList();
            if (mine.Count > 0) byPersona[p] = new PersonaTally(mine.Count, mine.Count(g => g.Won));
        }
        // The best 5 % of the games: the time by which that many of them had been won.
        int best = Math.Max(1, (int)MathF.Ceiling(BestShare * games.Count));
        float? best5 = winTimes.Count >= best ? winTimes[best - 1] : null;
        float PerRun(Func<PlaytestResult, int> f) => games.Count == 0 ? 0f : (float)games.Sum(f) / games.Count;
        return new PlaytestRow(level, games.Count, Count(PlaytestOutcome.Won), Count(PlaytestOutcome.Found),
            Count(PlaytestOutcome.Tasks), Count(PlaytestOutcome.Boss), Count(PlaytestOutcome.Timeout),
            Median(winTimes), best5, byPersona,
            PerRun(g => g.Kills), PerRun(g => g.Cleans), PerRun(g => g.DoorUses),
            winTimes.Count == 0 ? 0f : (float)games.Where(g => g.Won).Sum(g => g.Coins) / winTimes.Count);
    }

    static float? Median(List<float> sorted)
    {
        if (sorted.Count == 0) return null;
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2f;
    }

    /// <summary>One line a level: counts, times and per-game figures, with each persona's wins.</summary>
    public string ToCsv()
    {
        var sb = new StringBuilder();
        sb.Append("index,mode,level,runs,wins,found,tasks,boss,timeout,median_win_s,best5_win_s");
        foreach (var p in Personas.All) sb.Append(',').Append(Personas.Name(p)).Append("_runs,").Append(Personas.Name(p)).Append("_wins,").Append(Personas.Name(p)).Append("_win_pct");
        sb.Append(",kills_per_run,cleans_per_run,door_uses_per_run,coins_per_win\n");
        foreach (var r in Rows)
        {
            sb.Append(Inv($"{r.Level.Index},{r.Level.ModeName},{r.Level.Label},{r.Runs},{r.Wins},{r.Found},{r.Tasks},{r.Boss},{r.Timeouts},"));
            sb.Append(Seconds(r.MedianWinSeconds)).Append(',').Append(Seconds(r.Best5WinSeconds));
            foreach (var p in Personas.All)
            {
                var t = r.ByPersona.GetValueOrDefault(p);
                sb.Append(Inv($",{t.Runs},{t.Wins},")).Append(t.WinPercent is float w ? Inv($"{w:F0}") : "");
            }
            sb.Append(Inv($",{r.KillsPerRun:F2},{r.CleansPerRun:F2},{r.DoorUsesPerRun:F2},{r.CoinsPerWin:F0}\n"));
        }
        return sb.ToString();
    }

    /// <summary>One line a game, for digging into a level: its level, persona, seed, outcome and figures.</summary>
    public static string GamesCsv(IEnumerable<PlaytestResult> results)
    {
        var sb = new StringBuilder("index,mode,persona,run,seed,outcome,seconds,kills,cleans,door_uses,coins\n");
        foreach (var r in results.OrderBy(r => r.Job.Index).ThenBy(r => r.Job.Mode).ThenBy(r => r.Job.Persona).ThenBy(r => r.Job.Run))
        {
            var level = new PlaytestLevel(r.Job.Index, r.Job.Mode);
            sb.Append(Inv($"{r.Job.Index},{level.ModeName},{Personas.Name(r.Job.Persona)},{r.Job.Run},{r.Job.Seed},{r.Outcome.ToString().ToLowerInvariant()},{r.Seconds:F1},{r.Kills},{r.Cleans},{r.DoorUses},{r.Coins}\n"));
        }
        return sb.ToString();
    }

    /// <summary>The levels the careful player wins least often, hardest first.</summary>
    public List<PlaytestRow> Hardest(int count) => Rows.Where(r => r.Runs > 0)
        .OrderBy(r => r.WinPercent(Persona.Careful) ?? 100f)
        .ThenBy(r => r.WinPercent(Persona.Rushing) ?? 100f)
        .Take(count).ToList();

    /// <summary>The levels the careful player wins least often, hardest first, as a table.</summary>
    public string HardestTable(int count = 10)
    {
        var hardest = Hardest(count);
        var sb = new StringBuilder();
        sb.Append("hardest levels (by the careful player's wins):\n");
        sb.Append(Inv($"  {"level",-20}"));
        foreach (var p in Personas.All) sb.Append(Inv($" {Personas.Name(p),8}"));
        sb.Append(Inv($" {"median",8} {"best 5%",8}  lost most to\n"));
        foreach (var r in hardest)
        {
            sb.Append(Inv($"  {r.Level.Label,-20}"));
            foreach (var p in Personas.All) sb.Append(Inv($" {Percent(r.WinPercent(p)),8}"));
            sb.Append(' ');
            sb.Append(Inv($"{SecondsText(r.MedianWinSeconds),8} {SecondsText(r.Best5WinSeconds),8}  {r.MainLoss}\n"));
        }
        return sb.ToString();
    }

    /// <summary>
    /// Where the curve misses what it is tuned for: the first levels won by the careful player at
    /// least 90 % of the time and by the novice at least 80 %, every level won by the careful player
    /// at least 40 %, no normal level more than 25 points harder than the normal level before it for
    /// any persona, and no timeouts. Empty when every target is met.
    /// </summary>
    public List<string> MissedTargets()
    {
        var missed = new List<string>();
        var previous = new Dictionary<Persona, (float Percent, PlaytestRow Row)>();
        foreach (var r in Rows)
        {
            if (r.Timeouts > 0) missed.Add(Inv($"{r.Level.Label}: {r.Timeouts} timeout(s)"));
            bool first = !r.Level.IsBonus && r.Level.Index < FirstLevels;
            if (r.WinPercent(Persona.Careful) is float careful)
            {
                if (first && careful < FirstLevelsWinPercent)
                    missed.Add(Inv($"{r.Level.Label}: careful wins {careful:F0} %, under {FirstLevelsWinPercent:F0} %"));
                else if (careful < EveryLevelWinPercent)
                    missed.Add(Inv($"{r.Level.Label}: careful wins {careful:F0} %, under {EveryLevelWinPercent:F0} %"));
            }
            if (first && r.WinPercent(Persona.Novice) is float novice && novice < NoviceFirstLevelsWinPercent)
                missed.Add(Inv($"{r.Level.Label}: novice wins {novice:F0} %, under {NoviceFirstLevelsWinPercent:F0} %"));
            if (r.Level.IsBonus) continue;
            foreach (var p in Personas.All)
            {
                if (r.WinPercent(p) is not float now) continue;
                if (previous.TryGetValue(p, out var before) && before.Percent - now > MostHarderPoints)
                    missed.Add(Inv($"{r.Level.Label}: {before.Percent - now:F0} points harder than {before.Row.Level.Label} for the {Personas.Name(p)} player"));
                previous[p] = (now, r);
            }
        }
        return missed;
    }

    static string Percent(float? p) => p is float v ? Inv($"{v:F0} %") : "-";
    static string Seconds(float? s) => s is float v ? Inv($"{v:F1}") : "";
    static string SecondsText(float? s) => s is float v ? Inv($"{v:F1} s") : "-";
    static string Inv(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);
}
