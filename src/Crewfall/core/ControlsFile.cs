/*
 * Turns the player's controls into a small JSON file and back. Load reads the bytes and hands them
 * to Parse, which walks the tokens once, sets each input it finds, fills the gaps from the
 * defaults and lets ControlBindings judge the finished set. A refusal from Parse and a caught
 * exception meet at the same warning in Load, so the caller gets bindings either way. Save takes
 * the other direction through Encode, whose choice of what to omit and what to write as null
 * relies on how Parse treats the two.
 */
using System.Text;
using System.Text.Json;
using Crewfall.Platform;

namespace Crewfall.Core;

/// <summary>
/// The player's keys and pad buttons, kept in the config folder as controls.json, a file a person
/// can read and edit:
/// <code>
/// { "keys": { "up": "W", "strike": "Space", ... }, "pad": { "strike": "A", "mute": null, ... } }
/// </code>
/// An action the file leaves out keeps its usual input. A file that cannot be read, or whose
/// inputs cannot be used as they stand (an unknown name, an input given twice), is left as it
/// is, with one warning in the log, and the usual controls are played with.
/// </summary>
public static class ControlsFile
{
    public const string FileName = "controls.json";

    public static string PathIn(string configDir) => Path.Combine(configDir, FileName);

    public static ControlBindings Load(string configDir)
    {
        string path = PathIn(configDir);
        // A missing file is the normal case before the first save, so it gives the defaults
        // without a warning.
        if (!File.Exists(path)) return ControlBindings.Defaults();
        string? problem;
        try
        {
            var read = Parse(File.ReadAllBytes(path), out problem);
            if (read != null) return read;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // The message may span several lines; joining them keeps the warning on one.
            problem = e.Message.ReplaceLineEndings(" ");
        }
        PlatformLog.Warning($"The controls file '{path}' was not used ({problem}); the usual keys and buttons are used.");
        return ControlBindings.Defaults();
    }

    /// <summary>The bindings a file holds, or null with the reason.</summary>
    internal static ControlBindings? Parse(ReadOnlySpan<byte> json, out string? problem)
    {
        // Utf8JsonReader does not accept a UTF-8 byte order mark, which some text editors put
        // first, so it is cut off here.
        if (json.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) json = json[3..];
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        var given = new ControlBindings();
        // These flags tell an action the file left out from one set to nothing: a pad button given
        // as null is stored as None and must not get its default back. Both arrays are indexed by
        // the action's numeric value, so those values must stay below Actions.Length.
        var keysGiven = new bool[ControlBindings.Actions.Length];
        var padGiven = new bool[ControlBindings.Actions.Length];
        problem = null;
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return Fail("the file does not hold an object", out problem);
        while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
        {
            string section = reader.GetString()!;
            if (section is not ("keys" or "pad")) return Fail($"'{section}' is neither \"keys\" nor \"pad\"", out problem);
            if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject) return Fail($"\"{section}\" is not an object", out problem);
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                string name = reader.GetString()!;
                if (!TryAction(name, out var action)) return Fail($"'{name}' is not an action", out problem);
                // The result needs no check: a property name with no value after it makes the
                // reader throw JsonException, which Load catches.
                reader.Read();
                string? value = reader.TokenType switch
                {
                    JsonTokenType.String => reader.GetString(),
                    JsonTokenType.Null => null,
                    _ => throw new JsonException($"the {section} of '{name}' is not a name"),
                };
                if (section == "keys")
                {
                    // Enum.TryParse also accepts digits, so "65" would pass as a key; the
                    // int.TryParse test refuses it. Null is refused too, as only pad buttons can
                    // be left empty.
                    if (value == null || !Enum.TryParse(value, ignoreCase: true, out Key key) || int.TryParse(value, out _))
                        return Fail($"'{value}' is not a key", out problem);
                    given.Set(action, key);
                    keysGiven[(int)action] = true;
                }
                else
                {
                    var button = PadButtons.None;
                    if (value != null && (!Enum.TryParse(value, ignoreCase: true, out button) || int.TryParse(value, out _)))
                        return Fail($"'{value}' is not a pad button", out problem);
                    given.Set(action, button);
                    padGiven[(int)action] = true;
                }
            }
            if (reader.TokenType != JsonTokenType.EndObject) return Fail($"\"{section}\" is not closed", out problem);
        }
        // The closing brace must be the last token, so one more Read has to return false.
        if (reader.TokenType != JsonTokenType.EndObject || reader.Read()) return Fail("the object is not closed where the file ends", out problem);

        var defaults = ControlBindings.Defaults();
        foreach (var action in ControlBindings.Actions)
        {
            if (!keysGiven[(int)action]) given.Set(action, defaults.KeyOf(action));
            if (!padGiven[(int)action]) given.Set(action, defaults.PadOf(action));
        }
        // Checked only after the defaults are in, so the verdict covers the whole set that would
        // be played with, not just the file's part.
        problem = given.Problem();
        return problem == null ? given : null;
    }

    static ControlBindings? Fail(string why, out string? problem)
    {
        problem = why;
        return null;
    }

    static bool TryAction(string name, out ControlAction action)
    {
        foreach (var a in ControlBindings.Actions)
        {
            // Comparing names, rather than parsing the enum, keeps numbers from matching an
            // action.
            if (!string.Equals(a.ToString(), name, StringComparison.OrdinalIgnoreCase)) continue;
            action = a;
            return true;
        }
        action = default;
        return false;
    }

    /// <summary>Writes the file whole or not at all (a new file moved over the old one); a failure is logged and play goes on.</summary>
    public static void Save(string configDir, ControlBindings bindings)
    {
        string path = PathIn(configDir);
        // Being in the same folder, the new file can replace the old by a rename. A leftover from
        // a failed save is overwritten by the next one.
        string temp = path + ".new";
        try
        {
            File.WriteAllBytes(temp, Encode(bindings));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"could not keep the controls in '{path}': {e.Message}");
        }
    }

    internal static byte[] Encode(ControlBindings bindings)
    {
        using var buffer = new MemoryStream();
        // The writer has its own buffer: it must be disposed before the newline is added and the
        // bytes are taken, or the JSON would be missing or out of order.
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("keys");
            // An action without a key is left out, so loading gives it the default key.
            foreach (var action in ControlBindings.Actions)
                if (bindings.KeyOf(action) is Key key) w.WriteString(Lower(action), key.ToString());
            w.WriteEndObject();
            w.WriteStartObject("pad");
            foreach (var action in ControlBindings.Actions)
            {
                if (!ControlBindings.PadCanChange(action)) continue;
                var button = bindings.PadOf(action);
                // Written as null, not left out, because Parse would fill a missing action with
                // its default button.
                if (button == PadButtons.None) w.WriteNull(Lower(action));
                else w.WriteString(Lower(action), button.ToString());
            }
            w.WriteEndObject();
            w.WriteEndObject();
        }
        buffer.Write("\n"u8);
        return buffer.ToArray();
    }

    static string Lower(ControlAction action) => action.ToString().ToLowerInvariant();
}
