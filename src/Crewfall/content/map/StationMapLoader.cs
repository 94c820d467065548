/*
 * Turns station JSON into a linked StationMap, stopping at the first rule it breaks. Load and
 * Parse both end in Read, which works in two passes: the Read* helpers check each entry alone,
 * then the Check* helpers compare entries across lists. Each value travels with its JSON node, so
 * a check that runs late can still name the entry at fault. The order of checks matters, because
 * later ones rely on a non-empty floor list, unique names and the door-to-opening table that
 * CheckGates returns. The class keeps no state between calls.
 */
using System.Numerics;
using Crewfall.Content.Data;
using Crewfall.Platform.Navigation;

namespace Crewfall.Content.Map;

/// <summary>
/// Reads and checks the station map (data/station.json). Anything wrong stops the game with one
/// <see cref="DataFileException"/> naming the entry and field at fault.
/// </summary>
/// <remarks>
/// Shape:
/// <code>
/// {
///   "camera":   { "position": [x, y, z], "rotation": [x, y, z], "fieldOfView": deg },
///   "floors":   [ { "name": "Hall", "min": [x, z], "max": [x, z], "gate": "DoorName"? } ],
///   "doors":    [ { "name": "DoorName", "canOpen": true?, "button": [x, y, z] } ],
///   "stations": [ { "name": "Hall_Calibrate", "position": [x, y, z], "facing": deg } ],
///   "darkStations": [ "Hall_Calibrate", ... ]
/// }
/// </code>
/// canOpen defaults to true. Floors lie within <see cref="MaxCoordinate"/> m of the origin; stations and
/// door buttons stand on a walkway, at most <see cref="MaxHeight"/> m above or below it; the camera
/// starts above the station, within <see cref="CameraMargin"/> m of its floors; facings and camera
/// angles are degrees from -360 to 360.
/// </remarks>
public static class StationMapLoader
{
    /// <summary>Where the map sits under the game's folder, and how messages name it.</summary>
    public const string DefaultPath = "data/station.json";

    /// <summary>The most a door's button may stand from the middle of its opening.</summary>
    public const float MaxButtonDistance = 3f;

    /// <summary>
    /// Counts distinct names, since CheckDarkStations rejects a repeated name before it looks at
    /// the total.
    /// </summary>
    public const int MinDarkStations = 6;

    /// <summary>The farthest a floor corner may lie from the origin on either axis, in metres.</summary>
    public const float MaxCoordinate = 1000f;

    /// <summary>The most a station or a door button may stand above or below the floor.</summary>
    public const float MaxHeight = 10f;

    /// <summary>How far beyond the floors (and how high) the camera may start.</summary>
    public const float CameraMargin = 100f;

    /// <summary>The largest facing or camera angle, either way.</summary>
    public const float MaxAngle = 360f;

    /// <exception cref="DataFileException">The file is missing, not JSON, or not a valid map.</exception>
    public static StationMap Load(string path, string displayPath) => Read(DataFile.Load(path, displayPath));

    /// <exception cref="DataFileException">The text is not JSON or not a valid map.</exception>
    public static StationMap Parse(string json, string displayPath) => Read(DataFile.Parse(json, displayPath));

    /// <summary>
    /// Pairs a parsed value with the node it came from. The plain map types carry no file position,
    /// so without the node the cross-list checks could not say which entry is wrong.
    /// </summary>
    private readonly record struct Entry<T>(DataNode Node, T Value);

    /// <summary>
    /// Everything is parsed before anything is compared, so a malformed station is reported ahead
    /// of, say, two overlapping floors.
    /// </summary>
    private static StationMap Read(DataNode root)
    {
        root.RejectUnknownFields("camera", "floors", "doors", "stations", "darkStations");

        MapCamera camera = ReadCamera(root.RequiredObject("camera"));

        DataNode floorsNode = root.Get("floors");
        // ToList runs the reader here, once per floor. Left lazy, the errors would surface at some
        // later enumeration and each check would parse the floors again.
        List<Entry<MapFloor>> floors = floorsNode.AsArray().Select(ReadFloor).ToList();
        // Later steps depend on this: CheckCameraOverFloors takes Min and Max over the floors,
        // which throw on an empty list, and CheckReachable starts from floor 0.
        if (floors.Count == 0) throw floorsNode.Error("must list at least one floor");
        List<Entry<MapDoor>> doors = root.RequiredArray("doors").Select(ReadDoor).ToList();
        if (doors.Count > NavMesh.MaxGates)
            throw root.Get("doors").Error($"must list at most {NavMesh.MaxGates} doors, as many as the walking can tell apart (got {doors.Count})");
        List<Entry<MapStation>> stations = root.RequiredArray("stations").Select(ReadStation).ToList();
        DataNode darkNode = root.Get("darkStations");
        List<Entry<string>> dark = darkNode.AsArray().Select(item => new Entry<string>(item, item.AsString())).ToList();

        // The camera's position has to wait until the floors are read, because its allowed range
        // is measured from them. The node is fetched again only to give the error its place.
        CheckCameraOverFloors(root.RequiredObject("camera"), camera, floors);
        CheckUniqueNames(floors, f => f.Name);
        CheckUniqueNames(doors, d => d.Name);
        CheckUniqueNames(stations, s => s.Name);
        CheckNoOverlaps(floors);
        // Must come after the unique-name checks and before CheckButtons, which looks up each
        // door's opening without testing that it exists. The same table links the doors below.
        Dictionary<string, Entry<MapFloor>> openings = CheckGates(floors, doors);
        CheckReachable(floors);
        CheckButtons(floors, doors, openings);
        CheckStations(floors, stations);
        CheckDarkStations(darkNode, dark, stations);

        // ReadDoor makes doors with no opening, so each is linked here. The StationMap constructor
        // tests names and gates again but throws ArgumentException, with no file position; the
        // checks above catch those cases first.
        return new StationMap(
            floors.Select(f => f.Value),
            doors.Select(d => d.Value.WithOpening(openings[d.Value.Name].Value)),
            stations.Select(s => s.Value),
            dark.Select(d => d.Value),
            camera);
    }

    /// <summary>
    /// Checks the angles and field of view, which need nothing else from the file. The position is
    /// only read here.
    /// </summary>
    private static MapCamera ReadCamera(DataNode camera)
    {
        camera.RejectUnknownFields("position", "rotation", "fieldOfView");
        Vector3 position = camera.RequiredVector3("position");
        Vector3 rotation = camera.RequiredVector3("rotation");
        // Compares the largest angle by size, ignoring sign: (10, -400, 0) gives 400, which is
        // over 360 and is refused, while exactly 360 or -360 passes.
        if (MathF.Max(MathF.Abs(rotation.X), MathF.Max(MathF.Abs(rotation.Y), MathF.Abs(rotation.Z))) > MaxAngle)
        {
            throw camera.ErrorAt("rotation", $"must hold angles from -{DataFormat.Number(MaxAngle)} to {DataFormat.Number(MaxAngle)} degrees (got {DataFormat.Vector(rotation)})");
        }
        float fieldOfView = camera.RequiredNumber("fieldOfView");
        // Both ends are excluded, as a perspective view has no meaning at 0 or 180 degrees.
        if (!(fieldOfView > 0f && fieldOfView < 180f))
        {
            throw camera.ErrorAt("fieldOfView", $"must be more than 0 and less than 180 degrees (got {DataFormat.Number(fieldOfView)})");
        }
        return new MapCamera(position, rotation, fieldOfView);
    }

    /// <summary>
    /// Corners are [x, z] pairs held in a Vector2, so Y here means world z, not height.
    /// </summary>
    private static Entry<MapFloor> ReadFloor(DataNode item)
    {
        DataNode floor = item.AsNamedEntry(out string name, "name", "min", "max", "gate");
        Vector2 min = floor.RequiredVector2("min");
        Vector2 max = floor.RequiredVector2("max");
        string? gate = floor.OptionalString("gate");
        // Each corner is tested under its own field name so the error points at "min" or "max",
        // whichever is too far out.
        foreach ((string field, Vector2 corner) in new[] { ("min", min), ("max", max) })
        {
            if (MathF.Abs(corner.X) > MaxCoordinate || MathF.Abs(corner.Y) > MaxCoordinate)
            {
                throw floor.ErrorAt(field, $"must lie within {DataFormat.Number(MaxCoordinate)} m of the origin (got {DataFormat.Vector(corner)})");
            }
        }
        // Strict on both axes, so a floor always has some area: min (0, 0) with max (4, 0) fails
        // because 0 is not greater than 0. Swapped corners fail too and are reported rather than
        // reordered.
        if (!(max.X > min.X && max.Y > min.Y))
        {
            throw floor.ErrorAt("max", $"must be greater than \"min\" (got {DataFormat.Vector(max)}, min is {DataFormat.Vector(min)})");
        }
        return new Entry<MapFloor>(floor, new MapFloor(name, min.X, min.Y, max.X, max.Y, gate));
    }

    /// <summary>
    /// The door is made without an opening, so its Opening and Center would throw until Read links
    /// it. Use the openings table before then.
    /// </summary>
    private static Entry<MapDoor> ReadDoor(DataNode item)
    {
        DataNode door = item.AsNamedEntry(out string name, "name", "canOpen", "button");
        bool canOpen = door.OptionalBool("canOpen", true);
        Vector3 button = door.RequiredVector3("button");
        CheckHeight(door, "button", button);
        return new Entry<MapDoor>(door, new MapDoor(name, canOpen, button));
    }

    private static Entry<MapStation> ReadStation(DataNode item)
    {
        DataNode station = item.AsNamedEntry(out string name, "name", "position", "facing");
        Vector3 position = station.RequiredVector3("position");
        CheckHeight(station, "position", position);
        float facing = station.RequiredNumber("facing");
        if (MathF.Abs(facing) > MaxAngle)
        {
            throw station.ErrorAt("facing", $"must be from -{DataFormat.Number(MaxAngle)} to {DataFormat.Number(MaxAngle)} degrees (got {DataFormat.Number(facing)})");
        }
        return new Entry<MapStation>(station, new MapStation(name, position, facing));
    }

    /// <summary>
    /// The only limit on a button's or station's y, since the walkway test looks at x and z alone.
    /// Floors lie at y = 0, so the height is simply the size of y, with 10 and -10 both allowed.
    /// </summary>
    private static void CheckHeight(DataNode entry, string field, Vector3 point)
    {
        if (MathF.Abs(point.Y) > MaxHeight)
        {
            throw entry.ErrorAt(field, $"must stand within {DataFormat.Number(MaxHeight)} m of the floor's height (got {DataFormat.Vector(point)})");
        }
    }

    /// <summary>
    /// Uses one box around all the floors, gates included, so the camera may start over a gap
    /// between rooms. Floors spanning x -20..30 allow camera x from -120 to 130; y runs from 0 to
    /// 100, ends included.
    /// </summary>
    private static void CheckCameraOverFloors(DataNode node, MapCamera camera, List<Entry<MapFloor>> floors)
    {
        float minX = floors.Min(f => f.Value.MinX) - CameraMargin, maxX = floors.Max(f => f.Value.MaxX) + CameraMargin;
        float minZ = floors.Min(f => f.Value.MinZ) - CameraMargin, maxZ = floors.Max(f => f.Value.MaxZ) + CameraMargin;
        Vector3 p = camera.Position;
        if (p.X < minX || p.X > maxX || p.Z < minZ || p.Z > maxZ || p.Y < 0f || p.Y > CameraMargin)
        {
            throw node.ErrorAt("position",
                $"must be above the station, within {DataFormat.Number(CameraMargin)} m of its floors " +
                $"(x {DataFormat.Number(minX)}..{DataFormat.Number(maxX)}, y 0..{DataFormat.Number(CameraMargin)}, z {DataFormat.Number(minZ)}..{DataFormat.Number(maxZ)}; got {DataFormat.Vector(p)})");
        }
    }

    /// <summary>
    /// Names are compared ordinally, as in StationMap's own dictionaries, so "Hall" and "hall" are
    /// different names. The later entry gets the blame and the message points back to the first.
    /// </summary>
    private static void CheckUniqueNames<T>(List<Entry<T>> entries, Func<T, string> nameOf)
    {
        var first = new Dictionary<string, DataNode>(StringComparer.Ordinal);
        foreach (Entry<T> entry in entries)
        {
            string name = nameOf(entry.Value);
            if (first.TryGetValue(name, out DataNode? earlier))
            {
                throw entry.Node.ErrorAt("name", $"repeats the name of {earlier.Entry}");
            }
            first.Add(name, entry.Node);
        }
    }

    /// <summary>
    /// Tests each pair once and blames the later floor. Overlaps ignores anything up to
    /// MapFloor.Tolerance, so neighbours that merely touch pass: x 0..4 beside x 4..6 share a width
    /// of 0.
    /// </summary>
    private static void CheckNoOverlaps(List<Entry<MapFloor>> floors)
    {
        for (int j = 1; j < floors.Count; j++)
        {
            MapFloor b = floors[j].Value;
            for (int i = 0; i < j; i++)
            {
                MapFloor a = floors[i].Value;
                if (!a.Overlaps(b)) continue;
                // The shared strip runs from the larger minimum to the smaller maximum: x 0..4 and
                // x 3..8 both cover 3..4.
                string x = $"{DataFormat.Number(MathF.Max(a.MinX, b.MinX))}..{DataFormat.Number(MathF.Min(a.MaxX, b.MaxX))}";
                string z = $"{DataFormat.Number(MathF.Max(a.MinZ, b.MinZ))}..{DataFormat.Number(MathF.Min(a.MaxZ, b.MaxZ))}";
                throw floors[j].Node.Error($"overlaps {floors[i].Node.Entry} (both cover x {x}, z {z})");
            }
        }
    }

    // Every gate names a door and every door has exactly one gate; returns each door's opening.
    private static Dictionary<string, Entry<MapFloor>> CheckGates(List<Entry<MapFloor>> floors, List<Entry<MapDoor>> doors)
    {
        // A set hides repeated door names, so two doors of one name would seem to share an
        // opening; CheckUniqueNames must already have ruled that out.
        var doorNames = doors.Select(d => d.Value.Name).ToHashSet(StringComparer.Ordinal);
        var openings = new Dictionary<string, Entry<MapFloor>>(StringComparer.Ordinal);
        foreach (Entry<MapFloor> floor in floors)
        {
            if (floor.Value.Gate is not { } gate) continue;
            if (!doorNames.Contains(gate))
            {
                throw floor.Node.ErrorAt("gate", $"no door is named {DataFormat.Quote(gate)}");
            }
            if (openings.TryGetValue(gate, out Entry<MapFloor> earlier))
            {
                throw floor.Node.ErrorAt("gate", $"door {DataFormat.Quote(gate)} already has its opening at {earlier.Node.Entry}");
            }
            openings.Add(gate, floor);
        }
        // The loop above proves that each gate has a door; this one proves the reverse, which
        // makes the lookups by door name in CheckButtons and Read succeed.
        foreach (Entry<MapDoor> door in doors)
        {
            if (!openings.ContainsKey(door.Value.Name))
            {
                throw door.Node.Error($"has no opening: no floor has \"gate\": {DataFormat.Quote(door.Value.Name)}");
            }
        }
        return openings;
    }

    // With every door open, each floor can be walked to from the first one.
    private static void CheckReachable(List<Entry<MapFloor>> floors)
    {
        // A breadth-first walk over floors that share an edge. Gates are floors too and canOpen is
        // not consulted, so a door that never opens still joins its two sides. Rooms at x 0..4 and
        // 5..9 are joined by a gate at 4..5 with the same z range.
        var reached = new bool[floors.Count];
        var queue = new Queue<int>();
        reached[0] = true;
        queue.Enqueue(0);
        while (queue.Count > 0)
        {
            MapFloor here = floors[queue.Dequeue()].Value;
            for (int k = 0; k < floors.Count; k++)
            {
                if (reached[k] || !here.SharesEdgeWith(floors[k].Value)) continue;
                // Marked when queued, not when taken out, so a floor bordering several others
                // enters the queue only once.
                reached[k] = true;
                queue.Enqueue(k);
            }
        }
        // IndexOf gives -1 when no floor is left unreached; otherwise the first one in file order
        // is reported.
        int lost = Array.IndexOf(reached, false);
        if (lost >= 0)
        {
            throw floors[lost].Node.Error(
                $"cannot be reached from {floors[0].Node.Entry}: it is not joined to it by floors sharing an edge");
        }
    }

    /// <summary>
    /// Needs the table from CheckGates, with an entry for each door.
    /// </summary>
    private static void CheckButtons(List<Entry<MapFloor>> floors, List<Entry<MapDoor>> doors, Dictionary<string, Entry<MapFloor>> openings)
    {
        foreach (Entry<MapDoor> door in doors)
        {
            Vector3 button = door.Value.Button;
            if (!OnWalkway(floors, button))
            {
                throw door.Node.ErrorAt("button", $"must lie on a floor that is not a door opening (got {DataFormat.Vector(button)})");
            }
            Vector3 center = openings[door.Value.Name].Value.Center;
            // Measured flat, in x and z, so a button's height does not count towards the limit. A
            // button 1.8 m and 2.4 m off along the two axes is 3 m away and passes.
            float distance = Vector2.Distance(new Vector2(button.X, button.Z), new Vector2(center.X, center.Z));
            // The small tolerance keeps float rounding from refusing a button placed exactly at
            // the limit.
            if (distance > MaxButtonDistance + MapFloor.Tolerance)
            {
                throw door.Node.ErrorAt("button",
                    $"must be within {DataFormat.Number(MaxButtonDistance)} m of the middle of the door's opening " +
                    $"{DataFormat.Vector(center)} (got {DataFormat.Vector(button)}, {distance.ToString("0.##", System.Globalization.CultureInfo.InvariantCulture)} m away)");
            }
        }
    }

    private static void CheckStations(List<Entry<MapFloor>> floors, List<Entry<MapStation>> stations)
    {
        foreach (Entry<MapStation> station in stations)
        {
            if (!OnWalkway(floors, station.Value.Position))
            {
                throw station.Node.ErrorAt("position",
                    $"must lie on a floor that is not a door opening (got {DataFormat.Vector(station.Value.Position)})");
            }
        }
    }

    /// <summary>
    /// Unknown and repeated names are reported before a short list, so by the time the count is
    /// tested each entry is a different, real station.
    /// </summary>
    private static void CheckDarkStations(DataNode list, List<Entry<string>> dark, List<Entry<MapStation>> stations)
    {
        var known = stations.Select(s => s.Value.Name).ToHashSet(StringComparer.Ordinal);
        var first = new Dictionary<string, DataNode>(StringComparer.Ordinal);
        foreach (Entry<string> entry in dark)
        {
            if (!known.Contains(entry.Value))
            {
                throw entry.Node.Error($"no station is named {DataFormat.Quote(entry.Value)}");
            }
            if (first.TryGetValue(entry.Value, out DataNode? earlier))
            {
                throw entry.Node.Error($"repeats {DataFormat.Quote(entry.Value)}, already listed at {earlier.Entry}");
            }
            first.Add(entry.Value, entry.Node);
        }
        if (dark.Count < MinDarkStations)
        {
            throw list.Error($"must list at least {MinDarkStations} stations (got {dark.Count})");
        }
    }

    /// <summary>
    /// Edges count as inside, so a point on the line between a room and a gate passes because the
    /// room contains it. A point strictly inside an opening fails, as floors do not overlap.
    /// </summary>
    private static bool OnWalkway(List<Entry<MapFloor>> floors, Vector3 p) =>
        floors.Any(f => !f.Value.IsGate && f.Value.Contains(p));
}
