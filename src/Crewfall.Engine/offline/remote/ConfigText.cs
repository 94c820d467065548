using System.Globalization;

namespace Crewfall.Platform.Offline;

/// <summary>How a configuration value is written as the text the service hands back, the same on every culture.</summary>
public static class ConfigText
{
    public static string? Of(object? value) => value switch
    {
        null => null,
        string s => s,
        bool b => b ? "true" : "false",
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString(),
    };
}
