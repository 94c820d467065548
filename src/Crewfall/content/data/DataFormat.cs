using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Crewfall.Content.Data;

/// <summary>How values are written in data-file error messages, so every loader reads the same.</summary>
public static class DataFormat
{
    private const int MaxShownLength = 40;

    public static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Vector(Vector2 v) => $"[{Number(v.X)}, {Number(v.Y)}]";

    public static string Vector(Vector3 v) => $"[{Number(v.X)}, {Number(v.Y)}, {Number(v.Z)}]";

    /// <summary>A name or other text in quotes, shortened when long.</summary>
    public static string Quote(string text) => "\"" + Shorten(text) + "\"";

    /// <summary>A JSON value as it appears in the file (shortened), for the "(got ...)" part of a message.</summary>
    public static string Describe(JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.String:
                return Quote(element.GetString() ?? "");
            case JsonValueKind.Object:
                return "an object";
            case JsonValueKind.Array:
                string raw = element.GetRawText();
                return raw.Length <= MaxShownLength && !raw.Contains('\n')
                    ? raw
                    : $"a list of {element.GetArrayLength()} items";
            case JsonValueKind.Undefined:
                return "nothing";
            default:
                return Shorten(element.GetRawText());
        }
    }

    private static string Shorten(string text) =>
        text.Length <= MaxShownLength ? text : string.Concat(text.AsSpan(0, MaxShownLength - 3), "...");
}
