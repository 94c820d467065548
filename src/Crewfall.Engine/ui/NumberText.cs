using System.Globalization;

namespace Crewfall.Platform;

/// <summary>
/// The decimal text of whole numbers for labels, made once per number and kept, so that a label
/// counting up every frame (coins, the gift bar's percent) makes no garbage once its numbers
/// have been shown. Numbers past what is kept are simply made each time. Main thread only.
/// </summary>
public static class NumberText
{
    const int ChunkSize = 128;
    const int Chunks = 2048;

    static readonly string?[]?[] s_numbers = new string?[Chunks][];
    static readonly string?[] s_percents = new string?[101];

    /// <summary>"1234" for 1234.</summary>
    public static string Of(int value)
    {
        if (value < 0 || value >= ChunkSize * Chunks) return value.ToString(CultureInfo.InvariantCulture);
        var chunk = s_numbers[value / ChunkSize] ??= new string?[ChunkSize];
        return chunk[value % ChunkSize] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>"42%" for 42.</summary>
    public static string Percent(int value)
    {
        if (value < 0 || value > 100) return value.ToString(CultureInfo.InvariantCulture) + "%";
        return s_percents[value] ??= value.ToString(CultureInfo.InvariantCulture) + "%";
    }
}
