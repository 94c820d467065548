using System.Numerics;
using System.Text.Json;

namespace Crewfall.Content.Data;

/// <summary>
/// One value of a data file together with where it sits, so that anything wrong with it can be
/// reported as <c>file: entry, field "name": reason</c>. A node is either a field of an entry
/// (<see cref="Field"/> set) or an entry itself: the top-level object, a list item such as
/// <c>floors[3]</c>, or a nested object such as <c>camera</c>.
/// <para>
/// Typical use: <c>var floor = item.AsNamedEntry(out string name, "name", "min", "max");</c>, then
/// <c>floor.RequiredVector2("min")</c>. The Required* readers fail on a missing field, the Optional*
/// readers treat a missing field or a JSON null as "not given"; both fail on a value of the wrong type.
/// </para>
/// </summary>
public sealed class DataNode
{
    private DataNode(string file, string? entry, string? field, JsonElement element)
    {
        File = file;
        Entry = entry;
        Field = field;
        Element = element;
    }

    /// <summary>The top-level object of <paramref name="file"/>.</summary>
    public static DataNode Root(string file, JsonElement element) => new(file, null, null, element);

    /// <summary>The file as shown in messages.</summary>
    public string File { get; }

    /// <summary>The entry this value is, or belongs to; null at the top level.</summary>
    public string? Entry { get; }

    /// <summary>The field of <see cref="Entry"/> holding this value; null when the node is an entry itself.</summary>
    public string? Field { get; }

    public JsonElement Element { get; }

    public JsonValueKind Kind => Element.ValueKind;

    /// <summary>The label entries inside this value get: <c>camera</c>, <c>floors[3] "Hall"</c>, <c>waves[0].spawns</c>.</summary>
    public string? Path => Field is null ? Entry : Entry is null ? Field : $"{Entry}.{Field}";

    // ----- errors -----

    /// <summary>An error about this value.</summary>
    public DataFileException Error(string reason) => new(File, Entry, Field, reason);

    /// <summary>An error about field <paramref name="field"/> of this object, present or not.</summary>
    public DataFileException ErrorAt(string field, string reason) => new(File, Path, field, reason);

    // ----- objects -----

    /// <summary>True when this object has <paramref name="field"/> with a value other than null.</summary>
    public bool Has(string field)
    {
        RequireObject();
        return Element.TryGetProperty(field, out JsonElement value) && value.ValueKind != JsonValueKind.Null;
    }

    /// <summary>The value of a required field (which may still be a JSON null).</summary>
    public DataNode Get(string field)
    {
        RequireObject();
        if (!Element.TryGetProperty(field, out JsonElement value)) throw ErrorAt(field, "is missing");
        return new DataNode(File, Path, field, value);
    }

    /// <summary>The value of an optional field, or null when it is missing or a JSON null.</summary>
    public DataNode? Find(string field)
    {
        RequireObject();
        return Element.TryGetProperty(field, out JsonElement value) && value.ValueKind != JsonValueKind.Null
            ? new DataNode(File, Path, field, value)
            : null;
    }

    /// <summary>The same entry, labelled with its name from now on: <c>floors[3]</c> becomes <c>floors[3] "Hall"</c>.</summary>
    public DataNode Named(string name)
    {
        string label = DataFormat.Quote(name);
        return new DataNode(File, Path is null ? label : $"{Path} {label}", null, Element);
    }

    /// <summary>Fails on a field not in <paramref name="known"/> (usually a typo) or a field given twice.</summary>
    public void RejectUnknownFields(params string[] known)
    {
        RequireObject();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (JsonProperty property in Element.EnumerateObject())
        {
            if (Array.IndexOf(known, property.Name) < 0)
            {
                string expected = known.Length == 0 ? "no fields are expected here" : "expected one of: " + string.Join(", ", known);
                throw ErrorAt(property.Name, $"is not a known field ({expected})");
            }
            if (!seen.Add(property.Name)) throw ErrorAt(property.Name, "is given more than once");
        }
    }

    /// <summary>
    /// This list item as an object with a required non-empty string field <paramref name="nameField"/>,
    /// labelled with that name, after checking that it has no fields besides the name and
    /// <paramref name="otherFields"/>. Unknown fields are reported before a missing name.
    /// </summary>
    public DataNode AsNamedEntry(out string name, string nameField, params string[] otherFields)
    {
        DataNode entry = AsObject();
        if (entry.Has(nameField)) entry = entry.Named(entry.RequiredString(nameField));
        entry.RejectUnknownFields([nameField, .. otherFields]);
        name = entry.RequiredString(nameField);
        return entry;
    }

    // ----- conversions -----

    public DataNode AsObject()
    {
        RequireObject();
        return Field is null ? this : new DataNode(File, Path, null, Element);
    }

    /// <summary>The items of this list, labelled <c>path[i]</c>.</summary>
    public IReadOnlyList<DataNode> AsArray()
    {
        if (Kind != JsonValueKind.Array) throw Error($"must be a list (got {DataFormat.Describe(Element)})");
        var items = new List<DataNode>(Element.GetArrayLength());
        int i = 0;
        foreach (JsonElement item in Element.EnumerateArray())
        {
            items.Add(new DataNode(File, $"{Path}[{i}]", null, item));
            i++;
        }
        return items;
    }

    public string AsString(bool allowEmpty = false)
    {
        if (Kind != JsonValueKind.String) throw Error($"must be a string (got {DataFormat.Describe(Element)})");
        string text = Element.GetString()!;
        if (!allowEmpty && string.IsNullOrWhiteSpace(text)) throw Error("must not be empty");
        return text;
    }

    public float AsNumber()
    {
        if (Kind != JsonValueKind.Number) throw Error($"must be a number (got {DataFormat.Describe(Element)})");
        if (!Element.TryGetDouble(out double value) || !float.IsFinite((float)value))
        {
            throw Error($"is too large (got {DataFormat.Describe(Element)})");
        }
        return (float)value;
    }

    public int AsInt()
    {
        if (Kind != JsonValueKind.Number) throw Error($"must be a whole number (got {DataFormat.Describe(Element)})");
        if (!Element.TryGetInt32(out int value)) throw Error($"must be a whole number (got {DataFormat.Describe(Element)})");
        return value;
    }

    public bool AsBool() => Kind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Error($"must be true or false (got {DataFormat.Describe(Element)})"),
    };

    /// <summary>A list of exactly two numbers, e.g. <c>[x, z]</c>.</summary>
    public Vector2 AsVector2()
    {
        Span<float> n = stackalloc float[2];
        ReadNumbers(n);
        return new Vector2(n[0], n[1]);
    }

    /// <summary>A list of exactly three numbers, <c>[x, y, z]</c>.</summary>
    public Vector3 AsVector3()
    {
        Span<float> n = stackalloc float[3];
        ReadNumbers(n);
        return new Vector3(n[0], n[1], n[2]);
    }

    // ----- field readers -----

    public string RequiredString(string field, bool allowEmpty = false) => Get(field).AsString(allowEmpty);

    public string? OptionalString(string field, string? fallback = null, bool allowEmpty = false) =>
        Find(field) is { } node ? node.AsString(allowEmpty) : fallback;

    public float RequiredNumber(string field) => Get(field).AsNumber();

    public float OptionalNumber(string field, float fallback) => Find(field) is { } node ? node.AsNumber() : fallback;

    public int RequiredInt(string field) => Get(field).AsInt();

    public int OptionalInt(string field, int fallback) => Find(field) is { } node ? node.AsInt() : fallback;

    public bool RequiredBool(string field) => Get(field).AsBool();

    public bool OptionalBool(string field, bool fallback) => Find(field) is { } node ? node.AsBool() : fallback;

    public Vector2 RequiredVector2(string field) => Get(field).AsVector2();

    public Vector2 OptionalVector2(string field, Vector2 fallback) => Find(field) is { } node ? node.AsVector2() : fallback;

    public Vector3 RequiredVector3(string field) => Get(field).AsVector3();

    public Vector3 OptionalVector3(string field, Vector3 fallback) => Find(field) is { } node ? node.AsVector3() : fallback;

    public DataNode RequiredObject(string field) => Get(field).AsObject();

    public DataNode? OptionalObject(string field) => Find(field)?.AsObject();

    public IReadOnlyList<DataNode> RequiredArray(string field) => Get(field).AsArray();

    /// <summary>The items of an optional list; empty when the field is missing or null.</summary>
    public IReadOnlyList<DataNode> OptionalArray(string field) => Find(field)?.AsArray() ?? [];

    private void RequireObject()
    {
        if (Kind != JsonValueKind.Object) throw Error($"must be an object (got {DataFormat.Describe(Element)})");
    }

    private void ReadNumbers(Span<float> into)
    {
        string shape = into.Length == 2 ? "[x, z]" : "[x, y, z]";
        if (Kind != JsonValueKind.Array || Element.GetArrayLength() != into.Length)
        {
            throw Error($"must be a list of {into.Length} numbers {shape} (got {DataFormat.Describe(Element)})");
        }
        int i = 0;
        foreach (JsonElement item in Element.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetDouble(out double value) || !float.IsFinite((float)value))
            {
                throw Error($"must be a list of {into.Length} numbers {shape} (got {DataFormat.Describe(Element)})");
            }
            into[i++] = (float)value;
        }
    }
}
