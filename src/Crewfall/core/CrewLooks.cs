using Crewfall.Platform;

namespace Crewfall.Core;

/// <summary>
/// The crew's looks come from a seed of the level: each crewmate still draws its hat and colour
/// at random, but from numbers that start over whenever the level is built, so a retried level
/// shows the same crew in the same looks, and a player can learn who walks where.
/// </summary>
public static class CrewLooks
{
    /// <summary>The seed of a level's looks: its kind and its place in the catalogue.</summary>
    public static ulong Seed(LevelMode mode, int levelIndex) =>
        unchecked(0xC0105EEDUL + (ulong)(uint)levelIndex * 0x9E3779B97F4A7C15UL + (ulong)(int)mode * 0xD1B54A32D192ED03UL);
}
