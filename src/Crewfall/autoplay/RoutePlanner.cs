using System.Numerics;
using Crewfall.Content.Map;
using Crewfall.Platform;
using Crewfall.Platform.Navigation;

namespace Crewfall.Autoplay;

/// <summary>
/// Finds a way across the station the way a player reads the map on the screen: over the drawn
/// floors, through the doors that stand open.
/// </summary>
public sealed class RoutePlanner
{
    readonly NavMesh _mesh;
    readonly NavPath _path = new();

    public RoutePlanner(StationMap map)
    {
        var areas = new List<NavArea>(map.Floors.Count);
        foreach (var f in map.Floors) areas.Add(new NavArea(f.Name, f.MinX, f.MinZ, f.MaxX, f.MaxZ, 0f, f.Gate));
        _mesh = new NavMesh(areas);
        NoteRooms(map);
    }

    /// <summary>Marks each door open or shut as its leaves look.</summary>
    public void SeeDoors(Scene scene)
    {
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.Tag != "door-leaf" || obj.Name != "Left") continue;
            var door = obj.Transform.Parent?.SceneObject;
            if (door == null || !_mesh.HasGate(door.Name)) continue;
            _mesh.SetGateOpen(door.Name, MathF.Abs(obj.Transform.LocalPosition.X) > 2.5f);
        }
    }

    /// <summary>The next point to head for on the way from one floor point to another.</summary>
    public Vector3 NextWaypoint(Vector3 from, Vector3 to)
    {
        if (!_mesh.CalculatePath(from, to, _path) || _path.CornerCount < 2) return to;
        var corners = _path.Corners;
        for (int i = 1; i < corners.Length; i++)
            if (Vector3.Distance(from, corners[i]) > 0.6f) return corners[i];
        return to;
    }

    public float Distance(Vector3 from, Vector3 to) => _mesh.PathLength(from, to);

    /// <summary>The walkable point nearest to a point of the floor (a point seen past a wall lands inside the room).</summary>
    public Vector3 OnFloor(Vector3 p) => _mesh.SamplePosition(p, 60f, out var q) ? q : p;

    /// <summary>The middles of the rooms, to look round when no one is in sight.</summary>
    public IReadOnlyList<Vector3> RoomCentres { get; private set; } = Array.Empty<Vector3>();

    public void NoteRooms(StationMap map)
    {
        var centres = new List<Vector3>();
        foreach (var f in map.Floors)
            if (!f.IsGate && !f.Name.StartsWith("Corridor", StringComparison.Ordinal)) centres.Add(f.Center);
        RoomCentres = centres;
    }
}
