using System.Numerics;
using System.Text.Json;
using Crewfall.Content.Data;
using Crewfall.Platform;

namespace Crewfall.Content.Looks;

/// <summary>
/// Reads and checks the looks (data/looks.json). Anything wrong stops the game with one
/// <see cref="DataFileException"/> naming the entry and field at fault.
/// </summary>
/// <remarks>
/// Shape:
/// <code>
/// {
///   "skinColors": [ { "name": "Red", "color": [r, g, b], "colourVision": [r, g, b]? } ],
///   "hats":   [ { "name": "Top Hat", "picture": "hat/1", "parts": [ part, ... ] } ],
///   "knives": [ ...as hats ],
///   "guns":   [ ...as hats ]
/// }
/// part: { "shape": "box", "offset": [x, y, z], "size": [x, y, z], "euler": [x, y, z]?, "color": [r, g, b] or [r, g, b, a] }
/// </code>
/// "colourVision" is the colour worn instead while the colour-vision help is on (the same colour
/// when left out). Colour values are whole numbers 0 to 255. Shapes are box, sphere, capsule, cylinder, cone, plane
/// and torus; offsets and sizes are in metres (a plane may have no height), euler in degrees.
/// Hat offsets are from the top of the head; knife and gun offsets are from the right hand, pointing
/// along +z. The first hat is the bare head and has no parts; every other variant has at least one
/// part and must differ from the others of its kind. Names are unique within each list, and so are pictures.
/// </remarks>
public static class LooksLoader
{
    /// <summary>Where the looks sit under the game's folder, and how messages name them.</summary>
    public const string DefaultPath = "data/looks.json";

    public const int MinSkinColors = 12;
    public const int MinHats = 10;
    public const int MinKnives = 4;
    public const int MinGuns = 4;

    /// <summary>The most a part may reach from its anchor, or measure across: anything larger is a slip of units.</summary>
    public const float MaxExtent = 2f;

    /// <summary>The largest turn of a part about any axis, in degrees, either way.</summary>
    public const float MaxAngle = 360f;

    private static readonly string[] s_shapeNames = ["box", "sphere", "capsule", "cylinder", "cone", "plane", "torus"];

    private static readonly MeshShape[] s_shapes =
        [MeshShape.Box, MeshShape.Sphere, MeshShape.Capsule, MeshShape.Cylinder, MeshShape.Cone, MeshShape.Plane, MeshShape.Torus];

    /// <exception cref="DataFileException">The file is missing, not JSON, or not valid looks.</exception>
    public static Looks Load(string path, string displayPath) => Read(DataFile.Load(path, displayPath));

    /// <exception cref="DataFileException">The text is not JSON or not valid looks.</exception>
    public static Looks Parse(string json, string displayPath) => Read(DataFile.Parse(json, displayPath));

    private readonly record struct Entry<T>(DataNode Node, T Value);

    private static Looks Read(DataNode root)
    {
        try
        {
            root.RejectUnknownFields("skinColors", "hats", "knives", "guns");

            List<Entry<(string Name, Color Color, Color ColourVision)>> skins = ReadList(root, "skinColors", MinSkinColors, "skin colours", ReadSkin);
            CheckUnique(skins, s => s.Name, "name", "repeats the name of");
            CheckUnique(skins, s => s.Color, "color", "repeats the colour of");
            CheckUnique(skins, s => s.ColourVision, "colourVision", "repeats the colour-vision colour of");

            List<Entry<LookVariant>> hats = ReadVariants(root, "hats", MinHats, "Hat");
            if (!hats[0].Value.IsEmpty)
            {
                throw hats[0].Node.ErrorAt("parts", $"must be empty: the first hat is the bare head (got {hats[0].Value.Mesh.Parts.Count} parts)");
            }
            List<Entry<LookVariant>> knives = ReadVariants(root, "knives", MinKnives, "Knife");
            List<Entry<LookVariant>> guns = ReadVariants(root, "guns", MinGuns, "Gun");

            return new Looks(
                skins.Select(s => s.Value.Name).ToList(),
                skins.Select(s => s.Value.Color).ToList(),
                hats.Select(h => h.Value).ToList(),
                knives.Select(k => k.Value).ToList(),
                guns.Select(g => g.Value).ToList(),
                skins.Select(s => s.Value.ColourVision).ToList());
        }
        catch (DataFileException e) when (e.Entry is { } entry && entry.Contains(".parts[", StringComparison.Ordinal))
        {
            // A part reads "hats[3] "Top Hat" parts[1]", not "hats[3] "Top Hat".parts[1]".
            int at = entry.LastIndexOf(".parts[", StringComparison.Ordinal);
            throw new DataFileException(e.File, string.Concat(entry.AsSpan(0, at), " ", entry.AsSpan(at + 1)), e.Field, e.Reason, e);
        }
    }

    private static List<Entry<T>> ReadList<T>(DataNode root, string field, int minimum, string what, Func<DataNode, Entry<T>> read)
    {
        DataNode list = root.Get(field);
        List<Entry<T>> entries = list.AsArray().Select(read).ToList();
        if (entries.Count < minimum) throw list.Error($"must list at least {minimum} {what} (got {entries.Count})");
        return entries;
    }

    private static Entry<(string, Color, Color)> ReadSkin(DataNode item)
    {
        DataNode skin = item.AsNamedEntry(out string name, "name", "color", "colourVision");
        Color own = ReadSkinColor(skin.Get("color"));
        Color colourVision = skin.Has("colourVision") ? ReadSkinColor(skin.Get("colourVision")) : own;
        return new Entry<(string, Color, Color)>(skin, (name, own, colourVision));
    }

    private static Color ReadSkinColor(DataNode color)
    {
        if (color.Kind == JsonValueKind.Array && color.Element.GetArrayLength() != 3)
        {
            throw color.Error($"must be a colour [r, g, b]: skins have no alpha (got {DataFormat.Describe(color.Element)})");
        }
        return ReadColor(color);
    }

    private static List<Entry<LookVariant>> ReadVariants(DataNode root, string field, int minimum, string kind)
    {
        string what = field == "knives" ? "knife variants" : field == "guns" ? "gun variants" : field;
        List<Entry<LookVariant>> variants = ReadList(root, field, minimum, what, item => ReadVariant(item, kind));
        CheckUnique(variants, v => v.Name, "name", "repeats the name of");
        CheckUnique(variants, v => v.Picture, "picture", "repeats the picture of");
        for (int j = 0; j < variants.Count; j++)
        {
            LookVariant b = variants[j].Value;
            if (j > 0 && b.IsEmpty) throw variants[j].Node.ErrorAt("parts", "must hold at least one part");
            for (int i = 0; i < j; i++)
            {
                LookVariant a = variants[i].Value;
                if (a.Mesh.Parts.SequenceEqual(b.Mesh.Parts) && a.PartColors.SequenceEqual(b.PartColors))
                {
                    throw variants[j].Node.Error($"looks the same as {variants[i].Node.Entry}: its parts and colours must differ");
                }
            }
        }
        return variants;
    }

    private static Entry<LookVariant> ReadVariant(DataNode item, string kind)
    {
        DataNode variant = item.AsNamedEntry(out string name, "name", "picture", "parts");
        string picture = variant.RequiredString("picture");
        IReadOnlyList<DataNode> partNodes = variant.RequiredArray("parts");
        var parts = new MeshPart[partNodes.Count];
        var colors = new Color[partNodes.Count];
        for (int i = 0; i < parts.Length; i++)
        {
            (parts[i], colors[i]) = ReadPart(partNodes[i], slot: i);
        }
        var mesh = new Mesh($"{kind} {name}", parts);
        return new Entry<LookVariant>(variant, new LookVariant(name, picture, mesh, colors));
    }

    private static (MeshPart, Color) ReadPart(DataNode item, int slot)
    {
        DataNode part = item.AsObject();
        part.RejectUnknownFields("shape", "offset", "size", "euler", "color");
        DataNode shapeNode = part.Get("shape");
        string shapeName = shapeNode.AsString();
        int shapeIndex = Array.IndexOf(s_shapeNames, shapeName);
        if (shapeIndex < 0)
        {
            throw shapeNode.Error($"must be one of {string.Join(", ", s_shapeNames)} (got {DataFormat.Quote(shapeName)})");
        }
        MeshShape shape = s_shapes[shapeIndex];

        Vector3 offset = part.RequiredVector3("offset");
        if (MathF.Max(MathF.Abs(offset.X), MathF.Max(MathF.Abs(offset.Y), MathF.Abs(offset.Z))) > MaxExtent)
        {
            throw part.ErrorAt("offset", $"must be within {DataFormat.Number(MaxExtent)} m of the anchor on every axis (got {DataFormat.Vector(offset)})");
        }
        Vector3 size = part.RequiredVector3("size");
        bool flat = shape == MeshShape.Plane;
        if (!(size.X > 0f && size.Z > 0f && (flat ? size.Y >= 0f : size.Y > 0f)))
        {
            string rule = flat ? "x and z more than 0, y 0 or more" : "every value more than 0";
            throw part.ErrorAt("size", $"must have {rule} (got {DataFormat.Vector(size)})");
        }
        if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) > MaxExtent)
        {
            throw part.ErrorAt("size", $"must be at most {DataFormat.Number(MaxExtent)} m on every axis (got {DataFormat.Vector(size)})");
        }
        Vector3 euler = part.OptionalVector3("euler", Vector3.Zero);
        if (MathF.Max(MathF.Abs(euler.X), MathF.Max(MathF.Abs(euler.Y), MathF.Abs(euler.Z))) > MaxAngle)
        {
            throw part.ErrorAt("euler", $"must hold angles from -{DataFormat.Number(MaxAngle)} to {DataFormat.Number(MaxAngle)} degrees (got {DataFormat.Vector(euler)})");
        }
        Color color = ReadColor(part.Get("color"));
        return (new MeshPart(shape, offset, size, euler, slot), color);
    }

    // [r, g, b] or [r, g, b, a], whole numbers 0..255.
    private static Color ReadColor(DataNode node)
    {
        int count = node.Kind == JsonValueKind.Array ? node.Element.GetArrayLength() : 0;
        if (count is not (3 or 4))
        {
            throw node.Error($"must be a colour [r, g, b] or [r, g, b, a] (got {DataFormat.Describe(node.Element)})");
        }
        Span<byte> rgba = [255, 255, 255, 255];
        int i = 0;
        foreach (JsonElement value in node.Element.EnumerateArray())
        {
            if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out int channel) || channel is < 0 or > 255)
            {
                // The bad value itself, whatever the list looks like in the file.
                throw node.Error($"must hold whole numbers from 0 to 255 ({"rgba"[i]} is {DataFormat.Describe(value)})");
            }
            rgba[i++] = (byte)channel;
        }
        return Color.FromBytes(rgba[0], rgba[1], rgba[2], rgba[3]);
    }

    private static void CheckUnique<T, TKey>(List<Entry<T>> entries, Func<T, TKey> keyOf, string field, string reason)
        where TKey : notnull
    {
        var first = new Dictionary<TKey, DataNode>();
        foreach (Entry<T> entry in entries)
        {
            TKey key = keyOf(entry.Value);
            if (first.TryGetValue(key, out DataNode? earlier)) throw entry.Node.ErrorAt(field, $"{reason} {earlier.Entry}");
            first.Add(key, entry.Node);
        }
    }
}
