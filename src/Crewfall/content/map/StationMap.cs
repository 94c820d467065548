using System.Numerics;

namespace Crewfall.Content.Map;

/// <summary>
/// The station: walkable floors (rooms, corridors and door openings), sliding doors, task stations,
/// the stations that are dark when the lights go out, and the starting camera. Immutable.
/// Load the authored one with <see cref="StationMapLoader"/>, which checks it first.
/// </summary>
public sealed class StationMap
{
    /// <summary>How far outside the floors the walls stand: the room a character's body needs around its centre.</summary>
    public const float WallMargin = 0.5f;

    public const float WallHeight = 2.5f;

    public const float DefaultWallThickness = 0.5f;

    private readonly MapFloor[] m_floors;
    private readonly MapDoor[] m_doors;
    private readonly MapStation[] m_stations;
    private readonly string[] m_darkStations;
    private readonly Dictionary<string, MapFloor> m_floorsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MapDoor> m_doorsByName = new(StringComparer.Ordinal);
    private readonly Dictionary<string, MapStation> m_stationsByName = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_darkSet = new(StringComparer.Ordinal);

    /// <summary>
    /// Builds a map. Each door is linked to its opening (the floor whose gate is its name), so
    /// <see cref="Doors"/> holds linked copies of the doors given.
    /// </summary>
    /// <exception cref="ArgumentException">
    /// Names repeat, a door has no opening or more than one, a gate names no door, or a dark
    /// station is not a station. (The loader reports all of these, and more, with file positions.)
    /// </exception>
    public StationMap(
        IEnumerable<MapFloor> floors,
        IEnumerable<MapDoor> doors,
        IEnumerable<MapStation> stations,
        IEnumerable<string> darkStations,
        MapCamera camera)
    {
        ArgumentNullException.ThrowIfNull(camera);
        m_floors = floors.ToArray();
        m_stations = stations.ToArray();
        m_darkStations = darkStations.ToArray();
        Camera = camera;

        foreach (MapFloor floor in m_floors)
        {
            if (!m_floorsByName.TryAdd(floor.Name, floor)) throw new ArgumentException($"two floors are named \"{floor.Name}\"", nameof(floors));
        }

        MapDoor[] given = doors.ToArray();
        m_doors = new MapDoor[given.Length];
        for (int i = 0; i < given.Length; i++)
        {
            MapDoor door = given[i];
            MapFloor[] openings = m_floors.Where(f => f.Gate == door.Name).ToArray();
            if (openings.Length != 1)
            {
                throw new ArgumentException($"door \"{door.Name}\" has {openings.Length} openings; it needs exactly one", nameof(doors));
            }
            m_doors[i] = door.HasOpening && door.Opening == openings[0] ? door : door.WithOpening(openings[0]);
            if (!m_doorsByName.TryAdd(door.Name, m_doors[i])) throw new ArgumentException($"two doors are named \"{door.Name}\"", nameof(doors));
        }
        foreach (MapFloor floor in m_floors)
        {
            if (floor.Gate is { } gate && !m_doorsByName.ContainsKey(gate))
            {
                throw new ArgumentException($"floor \"{floor.Name}\" is the opening of door \"{gate}\", which does not exist", nameof(floors));
            }
        }

        foreach (MapStation station in m_stations)
        {
            if (!m_stationsByName.TryAdd(station.Name, station)) throw new ArgumentException($"two stations are named \"{station.Name}\"", nameof(stations));
        }
        foreach (string name in m_darkStations)
        {
            if (!m_stationsByName.ContainsKey(name)) throw new ArgumentException($"dark station \"{name}\" is not a station", nameof(darkStations));
            if (!m_darkSet.Add(name)) throw new ArgumentException($"dark station \"{name}\" is listed twice", nameof(darkStations));
        }
    }

    /// <summary>All floors in file order; the first is where the station starts.</summary>
    public IReadOnlyList<MapFloor> Floors => m_floors;

    /// <summary>All doors, each linked to its opening.</summary>
    public IReadOnlyList<MapDoor> Doors => m_doors;

    public IReadOnlyList<MapStation> Stations => m_stations;

    /// <summary>Names of the stations that go dark with the lights, in file order.</summary>
    public IReadOnlyList<string> DarkStations => m_darkStations;

    public MapCamera Camera { get; }

    /// <exception cref="KeyNotFoundException">No station has that name.</exception>
    public MapStation FindStation(string name) =>
        m_stationsByName.TryGetValue(name, out MapStation? station) ? station : throw new KeyNotFoundException($"no station is named \"{name}\"");

    public bool TryFindStation(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out MapStation? station) =>
        m_stationsByName.TryGetValue(name, out station);

    /// <exception cref="KeyNotFoundException">No door has that name.</exception>
    public MapDoor FindDoor(string name) =>
        m_doorsByName.TryGetValue(name, out MapDoor? door) ? door : throw new KeyNotFoundException($"no door is named \"{name}\"");

    public bool TryFindDoor(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out MapDoor? door) =>
        m_doorsByName.TryGetValue(name, out door);

    /// <exception cref="KeyNotFoundException">No floor has that name.</exception>
    public MapFloor FindFloor(string name) =>
        m_floorsByName.TryGetValue(name, out MapFloor? floor) ? floor : throw new KeyNotFoundException($"no floor is named \"{name}\"");

    public bool TryFindFloor(string name, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out MapFloor? floor) =>
        m_floorsByName.TryGetValue(name, out floor);

    public bool IsDarkStation(string name) => m_darkSet.Contains(name);

    /// <summary>
    /// The first floor (in file order) under (x, z), edges included, or null when the point is off
    /// the floors. With <paramref name="includeGates"/> false, door openings do not count.
    /// </summary>
    public MapFloor? FloorAt(float x, float z, bool includeGates = true)
    {
        foreach (MapFloor floor in m_floors)
        {
            if ((includeGates || !floor.IsGate) && floor.Contains(x, z)) return floor;
        }
        return null;
    }

    /// <inheritdoc cref="FloorAt(float, float, bool)"/>
    public MapFloor? FloorAt(Vector3 p, bool includeGates = true) => FloorAt(p.X, p.Z, includeGates);

    /// <summary>
    /// The walls to draw: the outline of all floors taken together, each floor grown by
    /// <see cref="WallMargin"/>, as axis-aligned boxes <paramref name="thickness"/> thick whose inner
    /// face lies on that outline, <see cref="WallHeight"/> tall. Door openings are floors, so
    /// corridors stay open through doors (the leaves are drawn separately). Outer corners are filled.
    /// Computed on every call; callers keep the result.
    /// </summary>
    public IReadOnlyList<WallSegment> WallSegments(float thickness = DefaultWallThickness)
    {
        if (!(thickness > 0f) || !float.IsFinite(thickness)) throw new ArgumentOutOfRangeException(nameof(thickness), thickness, "must be positive");
        return WallTracer.Trace(m_floors, WallMargin, thickness, WallHeight);
    }
}
