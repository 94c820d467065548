using Crewfall.Autoplay;
using Crewfall.Core;

namespace Crewfall.Playtest;

/// <summary>A level of the playtest: a catalogue level, or the bonus level the cycle plays after it.</summary>
public readonly record struct PlaytestLevel(int Index, LevelMode Mode)
{
    public bool IsBonus => Mode != LevelMode.NORMAL;

    /// <summary>The mode's word, as the command line spells it.</summary>
    public string ModeName => ModeNames[(int)Mode];

    static readonly string[] ModeNames = ["normal", "free-kill", "dark", "boss"];

    /// <summary>What a player calls it: the level number shown, or the bonus level played after it.</summary>
    public string Label => Mode switch
    {
        LevelMode.NORMAL => $"level {Index + 1}",
        LevelMode.BONUS_3 => $"boss after {Index + 1}",
        LevelMode.BONUS_2 => $"dark after {Index + 1}",
        _ => $"free kill after {Index + 1}",
    };
}

/// <summary>Which games a playtest plays.</summary>
public static class PlaytestPlan
{
    /// <summary>Every level of a catalogue in play order: each normal level, and after it the bonus level the cycle plays there.</summary>
    public static List<PlaytestLevel> Levels(int catalogueLength)
    {
        var levels = new List<PlaytestLevel>(catalogueLength + catalogueLength / 5);
        for (int i = 0; i < catalogueLength; i++)
        {
            levels.Add(new PlaytestLevel(i, LevelMode.NORMAL));
            var after = GameControl.ModeAfterNormal(i + 1);
            if (after != LevelMode.NORMAL) levels.Add(new PlaytestLevel(i, after));
        }
        return levels;
    }

    /// <summary>
    /// Each level played <paramref name="runs"/> times by each persona, each game with a seed of its own;
    /// the later, longer levels first so that the last games to finish are short ones.
    /// </summary>
    public static List<PlaytestJob> Jobs(IReadOnlyList<PlaytestLevel> levels, int runs)
    {
        var jobs = new List<PlaytestJob>(levels.Count * runs * Personas.All.Length);
        for (int l = levels.Count - 1; l >= 0; l--)
            for (int run = 0; run < runs; run++)
                foreach (var persona in Personas.All)
                    jobs.Add(new PlaytestJob(levels[l].Index, levels[l].Mode, persona, run, Seed(levels[l], persona, run)));
        return jobs;
    }

    /// <summary>A seed of its own for every game, the same in every playtest.</summary>
    static ulong Seed(PlaytestLevel level, Persona persona, int run) =>
        1UL + (ulong)level.Index * 1_000_003UL + (ulong)level.Mode * 7_919UL + (ulong)persona * 104_729UL + (ulong)run * 15_485_863UL;
}
