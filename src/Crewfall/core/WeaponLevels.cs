namespace Crewfall.Core;

/// <summary>
/// The rules of the knife and gun upgrade levels, in one place for the weapon screen, the start
/// screen's badge and the impostor's looks. Stored levels are read through <see cref="Level"/>,
/// so a value the game never writes (a negative one) counts as the first level.
/// </summary>
public static class WeaponLevels
{
    /// <summary>What level 0 costs (500 as shipped).</summary>
    static int FirstPrice => Tuning.Current.Prices.WeaponFirst;

    /// <summary>What each further level adds (500 as shipped).</summary>
    static int PriceStep => Tuning.Current.Prices.WeaponStep;

    /// <summary>
    /// The top level: the last whose price a whole number still holds. A weapon there has no
    /// further upgrade, so no price is shown and nothing is taken.
    /// </summary>
    public static int MaxLevel => PriceStep <= 0 ? int.MaxValue - 1 : (int)Math.Min(int.MaxValue - 1L, (int.MaxValue - (long)FirstPrice) / PriceStep);

    /// <summary>A stored upgrade level as the game uses it: 0 to the top level.</summary>
    public static int Level(int stored) => Math.Clamp(stored, 0, MaxLevel);

    /// <summary>Whether a weapon at this level can still be upgraded.</summary>
    public static bool CanUpgrade(int level) => Level(level) < MaxLevel;

    /// <summary>The price of the next upgrade: level × step + first (level × 500 + 500 as shipped; below the top level, where there is none).</summary>
    public static int Price(int level) => (int)Math.Min(int.MaxValue, (long)Level(level) * PriceStep + FirstPrice);

    /// <summary>The level after an upgrade; it stops at the top level.</summary>
    public static int Next(int level) => Math.Min(Level(level) + 1, MaxLevel);

    /// <summary>The shown level number, one more than the stored level.</summary>
    public static long Shown(int level) => (long)Level(level) + 1;

    /// <summary>The look of a level: the variants repeat as the level grows. 0 when there are none.</summary>
    public static int Variant(int level, int variants) => variants > 0 ? Level(level) % variants : 0;

    /// <summary>Whether a coin total buys the next upgrade of a weapon at this level (never at the top level).</summary>
    public static bool CanBuy(int coins, int level) => CanUpgrade(level) && coins >= Price(level);
}
