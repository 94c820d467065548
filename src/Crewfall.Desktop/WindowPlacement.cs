using System.Text.Json;
using System.Text.Json.Serialization;
using Crewfall.Platform;
using Crewfall.Platform.Storage;

namespace Crewfall.Desktop;

/// <summary>
/// Where the window was and how big, kept in the config folder as window.json so that the next
/// start (and the way back from full screen) puts it there again. A file that cannot be read or
/// holds values that cannot be used is left alone, with one warning in the log; the window then
/// opens at its usual size and place.
/// </summary>
internal sealed record WindowPlacement(
    [property: JsonPropertyName("x")] int X,
    [property: JsonPropertyName("y")] int Y,
    [property: JsonPropertyName("width")] int Width,
    [property: JsonPropertyName("height")] int Height,
    [property: JsonPropertyName("fullscreen")] bool Fullscreen)
{
    public const string FileName = "window.json";
    const int MinSize = 100, MaxSize = 8192, MaxOffset = 100_000;
    /// <summary>The file holds a few numbers; anything much larger is not one the game wrote.</summary>
    const long MaxFileBytes = 64 * 1024;

    public static string PathIn(string configDir) => Path.Combine(configDir, FileName);

    public static WindowPlacement? Load(string configDir)
    {
        string path = PathIn(configDir);
        if (FileKinds.Of(path) == FileKind.Missing) return null;
        try
        {
            var placement = Parse(BoundedFile.ReadAllBytes(path, MaxFileBytes));
            string? problem = placement is null ? "it is empty" : placement.Problem();
            if (problem is null) return placement;
            PlatformLog.Warning($"The window settings file '{path}' was not used ({problem}); the window opens at its usual size and place.");
        }
        catch (FileRefusedException e)
        {
            PlatformLog.Warning($"The window settings file '{path}' was not used (it {e.Reason}); the window opens at its usual size and place.");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            PlatformLog.Warning($"The window settings file '{path}' could not be read ({OneLine(e.Message)}); the window opens at its usual size and place.");
        }
        return null;
    }

    /// <summary>
    /// The placement a file holds (null for a bare null), read token by token: the start waits
    /// for this file before the window opens, and the general serializer takes tens of
    /// milliseconds to get going. A member of another name or kind is an error, as a missing
    /// one is a zero.
    /// </summary>
    static WindowPlacement? Parse(ReadOnlySpan<byte> json)
    {
        // A file saved by an editor may start with the UTF-8 byte order mark.
        if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        var reader = new Utf8JsonReader(json);
        if (!reader.Read()) throw new JsonException("the file holds no value");
        if (reader.TokenType == JsonTokenType.Null) return reader.Read() ? throw new JsonException("more follows the null") : null;
        if (reader.TokenType != JsonTokenType.StartObject) throw new JsonException($"the file holds a {reader.TokenType}, not an object");
        int x = 0, y = 0, width = 0, height = 0;
        bool fullscreen = false;
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string name = reader.GetString()!;
            reader.Read();
            switch (name)
            {
                case "x": x = reader.GetInt32(); break;
                case "y": y = reader.GetInt32(); break;
                case "width": width = reader.GetInt32(); break;
                case "height": height = reader.GetInt32(); break;
                case "fullscreen": fullscreen = reader.GetBoolean(); break;
                default: throw new JsonException($"'{name}' is not one of the window's settings");
            }
        }
        if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) throw new JsonException("the object is not closed where the file ends");
        return new WindowPlacement(x, y, width, height, fullscreen);
    }

    string? Problem()
    {
        if (Width is < MinSize or > MaxSize || Height is < MinSize or > MaxSize)
            return $"the size {Width}x{Height} is not between {MinSize} and {MaxSize}";
        if (Math.Abs(X) > MaxOffset || Math.Abs(Y) > MaxOffset) return $"the place {X},{Y} is far off any screen";
        return null;
    }

    /// <summary>Writes the file whole or not at all (a new file moved over the old one).</summary>
    public void Save(string configDir)
    {
        string path = PathIn(configDir);
        string temp = path + ".new";
        try
        {
            File.WriteAllText(temp, JsonSerializer.Serialize(this, WindowPlacementJson.Default.WindowPlacement) + "\n");
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"could not keep the window's size and place in '{path}': {e.Message}");
        }
    }

    static string OneLine(string text) => text.ReplaceLineEndings(" ");
}

/// <summary>The writer of window.json, made when the game is built.</summary>
[JsonSourceGenerationOptions(WriteIndented = true, UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow, AllowTrailingCommas = false)]
[JsonSerializable(typeof(WindowPlacement))]
internal sealed partial class WindowPlacementJson : JsonSerializerContext;
