using System.Globalization;
using Crewfall.Platform;

namespace Crewfall.Core;

/// <summary>
/// Stored numbers as the game can use them. The store may hold anything (a file edited by hand,
/// another build's save, a damaged disk): a number outside the range the game works with, or a
/// text where a number belongs, is brought into the range, written back and saved, with one line
/// in the log, so it is mended once and not met again.
/// </summary>
public static class StoredNumbers
{
    /// <summary>
    /// The stored number under <paramref name="key"/>, within <paramref name="min"/>..<paramref name="max"/>;
    /// <paramref name="absent"/> when nothing is stored (that is left as it is).
    /// </summary>
    public static int Read(string key, int min, int max, int absent = 0)
    {
        if (!Prefs.HasKey(key)) return absent;
        const string notText = "\0";
        string text = Prefs.GetString(key, notText);
        if (text != notText) return Repair(key, $"the text '{text}'", Math.Clamp(absent, min, max));
        int value = Prefs.GetInt(key);
        if (value >= min && value <= max) return value;
        return Repair(key, value.ToString(CultureInfo.InvariantCulture), Math.Clamp(value, min, max));
    }

    /// <summary>Writes <paramref name="value"/> over what was stored under <paramref name="key"/>, saves, and says so once in the log.</summary>
    public static int Repair(string key, string was, int value)
    {
        PlatformLog.Warning($"The stored \"{key}\" was {was}, which the game cannot use; it is now {value.ToString(CultureInfo.InvariantCulture)}.");
        Prefs.SetInt(key, value);
        Prefs.Save();
        return value;
    }

    /// <summary><paramref name="value"/> + <paramref name="add"/>, stopping at the ends of a whole number instead of wrapping round.</summary>
    public static int Add(int value, int add) => (int)Math.Clamp((long)value + add, int.MinValue, int.MaxValue);
}
