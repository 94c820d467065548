using System.Numerics;
using System.Runtime.CompilerServices;
using Crewfall.Content.Map;
using Crewfall.Platform;
using Crewfall.Platform.Navigation;

namespace Crewfall.Autoplay;

/// <summary>
/// Finds a way across the station the way a player reads the map on the screen: over the drawn
/// floors, through the doors that stand open. It keeps in mind which doors stood open when the
/// level began: only the player moves a door during a level, so one that is shut now was shut by it.
/// </summary>
public sealed class RoutePlanner
{
    readonly NavMesh _mesh;
    readonly NavPath _path = new();
    readonly MapDoor[] _doors;
    readonly HashSet<string> _openAtStart = new(StringComparer.Ordinal);
    readonly List<MapDoor> _closedByMe = new();
    bool _startNoted;

    public RoutePlanner(StationMap map)
    {
        var areas = new List<NavArea>(map.Floors.Count);
        foreach (var f in map.Floors) areas.Add(new NavArea(f.Name, f.MinX, f.MinZ, f.MaxX, f.MaxZ, 0f, f.Gate));
        _mesh = new NavMesh(areas);
        _doors = map.Doors.ToArray();
        NoteRooms(map);
        // Room for every room at once: noting one found empty during play makes no garbage.
        _emptyUntil.EnsureCapacity(_rooms.Count);
    }

    /// <summary>Doors that stood open when the level began and are shut now.</summary>
    public IReadOnlyList<MapDoor> ClosedByMe => _closedByMe;

    /// <summary>A new level is on the start screen: the doors as they stand at the next look are its doors.</summary>
    public void NoteLevelStart()
    {
        _startNoted = false;
        _emptyUntil.Clear();
    }

    /// <summary>Marks each door open or shut as its leaves look.</summary>
    /// <remarks>Looks over every object each frame: compiled at its best from the first call (see <see cref="ScreenView.Refresh"/>).</remarks>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SeeDoors(Scene scene)
    {
        var objects = scene.ObjectList;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (obj.Tag != "door-leaf" || obj.Name != "Left") continue;
            var door = obj.Transform.Parent?.SceneObject;
            if (door == null || !_mesh.HasGate(door.Name)) continue;
            _mesh.SetGateOpen(door.Name, MathF.Abs(obj.Transform.LocalPosition.X) > 2.5f);
        }
        if (!_startNoted)
        {
            _startNoted = true;
            _openAtStart.Clear();
            foreach (var d in _doors)
                if (_mesh.HasGate(d.Name) && _mesh.IsGateOpen(d.Name)) _openAtStart.Add(d.Name);
        }
        _closedByMe.Clear();
        foreach (var d in _doors)
            if (_openAtStart.Contains(d.Name) && !_mesh.IsGateOpen(d.Name)) _closedByMe.Add(d);
    }

    /// <summary>The walking distance as it would be with the doors it shut open again.</summary>
    public float DistanceWithMyDoorsOpen(Vector3 from, Vector3 to)
    {
        foreach (var d in _closedByMe) _mesh.SetGateOpen(d.Name, true);
        float distance = _mesh.PathLength(from, to);
        foreach (var d in _closedByMe) _mesh.SetGateOpen(d.Name, false);
        return distance;
    }

    /// <summary>The door it shut whose button is the shortest walk away.</summary>
    public MapDoor? NearestClosedByMe(Vector3 from)
    {
        MapDoor? best = null;
        float bestDistance = 999f;
        foreach (var d in _closedByMe)
        {
            float distance = _mesh.PathLength(from, d.Button);
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = d;
            }
        }
        return best;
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

    readonly List<MapFloor> _rooms = new();

    public void NoteRooms(StationMap map)
    {
        var centres = new List<Vector3>();
        foreach (var f in map.Floors)
        {
            if (f.IsGate || f.Name.StartsWith("Corridor", StringComparison.Ordinal)) continue;
            centres.Add(f.Center);
            _rooms.Add(f);
        }
        RoomCentres = centres;
    }

    readonly Dictionary<string, double> _emptyUntil = new(StringComparer.Ordinal);

    /// <summary>Notes that the room with this middle was looked in and no one was there, until a time (seconds).</summary>
    public void NoteEmpty(Vector3 centre, double until)
    {
        foreach (var r in _rooms)
            if (Vector3.Distance(r.Center, centre) < 0.5f) _emptyUntil[r.Name] = until;
    }

    bool IsEmpty(MapFloor room, double time) => _emptyUntil.TryGetValue(room.Name, out double until) && time < until;

    /// <summary>
    /// The middle of the room a person would look in for someone seen in the direction of a point:
    /// of the rooms other than the one it stands in and those it found empty a moment ago, the one
    /// closest to that direction, nearer ones first.
    /// </summary>
    public Vector3 RoomTowards(Vector3 from, Vector3 towards, double time)
    {
        // Every room looked in lately and found empty: look again, in the same order.
        bool allEmpty = true;
        foreach (var r in _rooms) allEmpty &= r.Contains(from) || IsEmpty(r, time);
        var dir = towards - from;
        dir.Y = 0f;
        if (dir.LengthSquared() < 1e-6f) return towards;
        dir = Vector3.Normalize(dir);
        Vector3 best = towards;
        float bestScore = float.MaxValue;
        foreach (var r in _rooms)
        {
            if (r.Contains(from) || (!allEmpty && IsEmpty(r, time))) continue;
            var to = r.Center - from;
            to.Y = 0f;
            float length = to.Length();
            if (length < 1e-3f) continue;
            float angle = MathF.Acos(Math.Clamp(Vector3.Dot(to / length, dir), -1f, 1f));
            // A quarter turn off counts as much as 40 m further.
            float score = angle * 25f + length * 0.3f;
            if (score < bestScore)
            {
                bestScore = score;
                best = r.Center;
            }
        }
        return best;
    }

    /// <summary>A point inside a room, well clear of its walls (not in a corridor or a doorway).</summary>
    public bool InRoomAwayFromWalls(Vector3 p, float clearance)
    {
        foreach (var r in _rooms)
            if (p.X >= r.MinX + clearance && p.X <= r.MaxX - clearance && p.Z >= r.MinZ + clearance && p.Z <= r.MaxZ - clearance) return true;
        return false;
    }
}
