using System.Numerics;

namespace Crewfall.Content.Map;

/// <summary>
/// A sliding door across a corridor. Its opening is the floor whose <see cref="MapFloor.Gate"/> is the
/// door's name; a <see cref="StationMap"/> links every door to its opening. A door with
/// <see cref="CanOpen"/> false never opens. <see cref="Button"/> is the point beside the door from which
/// the impostor's distance to the door is measured.
/// </summary>
public sealed class MapDoor
{
    private readonly MapFloor? m_opening;

    public MapDoor(string name, bool canOpen, Vector3 button, MapFloor? opening = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (opening is not null && opening.Gate != name)
        {
            throw new ArgumentException($"floor \"{opening.Name}\" is not the opening of door \"{name}\"", nameof(opening));
        }
        Name = name;
        CanOpen = canOpen;
        Button = button;
        m_opening = opening;
    }

    public string Name { get; }

    public bool CanOpen { get; }

    public Vector3 Button { get; }

    /// <summary>True once the door knows its opening (always so for doors of a <see cref="StationMap"/>).</summary>
    public bool HasOpening => m_opening is not null;

    /// <summary>The gate floor the door closes.</summary>
    /// <exception cref="InvalidOperationException">The door was made on its own, outside a map.</exception>
    public MapFloor Opening => m_opening
        ?? throw new InvalidOperationException($"door \"{Name}\" is not part of a station map, so it has no opening");

    /// <summary>The middle of the opening, at floor height.</summary>
    public Vector3 Center => Opening.Center;

    /// <summary>
    /// The axis the leaves slide along, across the corridor: an opening wider along x than along z sits
    /// in a corridor running along z, so its leaves slide along x; otherwise they slide along z.
    /// </summary>
    public MapAxis SlideAxis => Opening.SizeX > Opening.SizeZ ? MapAxis.X : MapAxis.Z;

    /// <summary>Unit vector along <see cref="SlideAxis"/>.</summary>
    public Vector3 SlideDirection => SlideAxis == MapAxis.X ? Vector3.UnitX : Vector3.UnitZ;

    /// <summary>The size of the opening along the slide axis: the corridor's width.</summary>
    public float Width => SlideAxis == MapAxis.X ? Opening.SizeX : Opening.SizeZ;

    /// <summary>The size of the opening along the corridor: how thick the leaves may be.</summary>
    public float Depth => SlideAxis == MapAxis.X ? Opening.SizeZ : Opening.SizeX;

    /// <summary>The same door, closing <paramref name="opening"/>.</summary>
    public MapDoor WithOpening(MapFloor opening) => new(Name, CanOpen, Button, opening);

    public override string ToString() =>
        $"MapDoor {{ Name = {Name}, CanOpen = {CanOpen}, Button = {Button}, Opening = {m_opening?.Name ?? "(none)"} }}";
}
