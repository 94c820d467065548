using Crewfall.Platform;

namespace Crewfall.Content.Looks;

/// <summary>
/// Everything a character can wear and the impostor can hold: skin colours, hats, knife and gun
/// variants. Indices are what progress stores, so entries are only ever added at the end.
/// Load the authored set with <see cref="LooksLoader"/>.
/// </summary>
public sealed class Looks
{
    /// <summary>Skin colours 0, 1 and 2 (red, blue, green) are free; the rest are earned.</summary>
    public const int FreeSkinColors = 3;

    /// <summary>Hat 0 is the bare head.</summary>
    public const int NoHat = 0;

    /// <exception cref="ArgumentException">There are not as many skin colour names as colours.</exception>
    public Looks(
        IReadOnlyList<string> skinColorNames,
        IReadOnlyList<Color> skinColors,
        IReadOnlyList<LookVariant> hats,
        IReadOnlyList<LookVariant> knives,
        IReadOnlyList<LookVariant> guns,
        IReadOnlyList<Color>? colourVisionColors = null)
    {
        ArgumentNullException.ThrowIfNull(skinColorNames);
        ArgumentNullException.ThrowIfNull(skinColors);
        if (skinColorNames.Count != skinColors.Count)
        {
            throw new ArgumentException($"{skinColorNames.Count} skin colour names for {skinColors.Count} colours", nameof(skinColorNames));
        }
        if (colourVisionColors != null && colourVisionColors.Count != skinColors.Count)
        {
            throw new ArgumentException($"{colourVisionColors.Count} colour-vision colours for {skinColors.Count} colours", nameof(colourVisionColors));
        }
        SkinColorNames = skinColorNames;
        SkinColors = skinColors;
        ColourVisionColors = colourVisionColors ?? skinColors;
        Hats = hats ?? throw new ArgumentNullException(nameof(hats));
        Knives = knives ?? throw new ArgumentNullException(nameof(knives));
        Guns = guns ?? throw new ArgumentNullException(nameof(guns));
    }

    /// <summary>The name shown for each skin colour, by the same index as <see cref="SkinColors"/>.</summary>
    public IReadOnlyList<string> SkinColorNames { get; }

    public IReadOnlyList<Color> SkinColors { get; }

    /// <summary>
    /// The skin colours worn while the colour-vision help is on, by the same index: chosen to stay
    /// apart for eyes without red, green or blue cones as well as for the rest.
    /// </summary>
    public IReadOnlyList<Color> ColourVisionColors { get; }

    /// <summary>Worn on top of the head; the first is <see cref="NoHat"/>, with no parts.</summary>
    public IReadOnlyList<LookVariant> Hats { get; }

    /// <summary>Held in the right hand, blade along +z.</summary>
    public IReadOnlyList<LookVariant> Knives { get; }

    /// <summary>Held in the right hand, barrel along +z.</summary>
    public IReadOnlyList<LookVariant> Guns { get; }
}

/// <summary>
/// One hat, knife or gun: its name, the picture the shop shows for it, and its model. Part i of
/// <paramref name="Mesh"/> uses material slot i, coloured <paramref name="PartColors"/>[i].
/// </summary>
public sealed record LookVariant(string Name, string Picture, Mesh Mesh, IReadOnlyList<Color> PartColors)
{
    /// <summary>True for a variant with nothing to draw (the bare head).</summary>
    public bool IsEmpty => Mesh.Parts.Count == 0;

    /// <summary>New materials, one per part in slot order, for a renderer of <see cref="Mesh"/> to own.</summary>
    public Material[] MakeMaterials()
    {
        var materials = new Material[PartColors.Count];
        for (int i = 0; i < materials.Length; i++) materials[i] = new Material(PartColors[i], $"{Name} {i}");
        return materials;
    }
}
