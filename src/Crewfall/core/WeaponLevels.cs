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

    /// <summary>A stored upgrade level as the game uses it: never below 0.</summary>
    public static int Level(int stored) => Math.Max(0, stored);

    /// <summary>
    /// The price of the next upgrade: level × step + first (level × 500 + 500 as shipped). Levels high
    /// enough to overflow a whole number cost the most a whole number holds, which no coin total can pay.
    /// </summary>
    public static int Price(int level)
    {
        long price = (long)Level(level) * PriceStep + FirstPrice;
        return price >= int.MaxValue ? int.MaxValue : (int)price;
    }

    /// <summary>The level after an upgrade; it stops at the largest whole number instead of wrapping.</summary>
    public static int Next(int level) => Level(level) == int.MaxValue ? int.MaxValue : Level(level) + 1;

    /// <summary>The shown level number, one more than the stored level (written without overflow).</summary>
    public static long Shown(int level) => (long)Level(level) + 1;

    /// <summary>The look of a level: the variants repeat as the level grows. 0 when there are none.</summary>
    public static int Variant(int level, int variants) => variants > 0 ? Level(level) % variants : 0;

    /// <summary>Whether a coin total buys the next upgrade of a weapon at this level.</summary>
    public static bool CanBuy(int coins, int level) => coins >= Price(level);
}
