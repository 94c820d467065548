/*
 * Turns a StationMap into the objects of the station and returns references to the main ones.
 * Build is the entry: it sets the scene's nav mesh, dresses the rooms, merges the walls into
 * patches, makes doors and consoles, then adds camera and light. It calls BuildDoor once per map
 * door for the leaves, wall pockets, nav gate and button. No state is kept between calls, so a
 * second Build makes a second set of objects and replaces the scene's nav mesh and main camera.
 */
using System.Numerics;
using Crewfall.Content.Map;
using Crewfall.Platform;
using Crewfall.Characters;
using Crewfall.Platform.Navigation;

namespace Crewfall.Content.World;

/// <summary>The objects of the station built from the map: floors, walls, doors, consoles, camera and light.</summary>
public sealed class StationObjects
{
    /// <summary>
    /// Walls, doors and stations hang under it; the camera and the light are made without a parent,
    /// so removing Root does not take them along.
    /// </summary>
    public required SceneObject Root { get; init; }
    public required Camera Camera { get; init; }
    public required Light MainLight { get; init; }
    /// <summary>
    /// In the order of map.Doors, so an index here matches the same index there.
    /// </summary>
    public required IReadOnlyList<DoorObjects> Doors { get; init; }
    /// <summary>
    /// Keyed by station name, case-sensitive. The value is the station's point on the map; its
    /// console is a child of that point.
    /// </summary>
    public required IReadOnlyDictionary<string, Transform> Stations { get; init; }
}

/// <summary>One sliding door: its two leaves, the point its button is measured from and the button itself.</summary>
public sealed class DoorObjects
{
    public required MapDoor Map { get; init; }
    public required SceneObject Root { get; init; }
    /// <summary>
    /// Lies on the door's local +x side, RightLeaf on -x.
    /// </summary>
    public required SceneObject LeftLeaf { get; init; }
    public required SceneObject RightLeaf { get; init; }
    public required SceneObject ButtonPoint { get; init; }
    public required SceneObject Button { get; init; }
    public required DoorButtonLook Look { get; init; }
}

public static class StationBuilder
{
    const float LeafThickness = 0.3f;
    /// <summary>The side of a square patch of walls drawn together, in metres.</summary>
    const float WallPatch = 16f;
    const float LeafHeight = 2.5f;

    /// <summary>
    /// Reads only the floor rectangles: walls and doors play no part, and each floor's Gate is
    /// passed on as it stands.
    /// </summary>
    public static NavMesh BuildNavMesh(StationMap map)
    {
        var areas = new List<NavArea>(map.Floors.Count);
        foreach (var f in map.Floors) areas.Add(new NavArea(f.Name, f.MinX, f.MinZ, f.MaxX, f.MaxZ, 0f, f.Gate));
        return new NavMesh(areas);
    }

    public static StationObjects Build(Scene scene, StationMap map)
    {
        scene.NavMesh = BuildNavMesh(map);
        var root = new SceneObject("Station");

        RoomLooks.Dress(root.Transform, map);

        // The walls as a few static meshes, one per patch of the station (so the drawing can
        // leave out the patches out of view), each wall with a lighter cap along its top.
        var walls = new SceneObject("Walls", root.Transform);
        // Sorted by key, so the patches are placed in the same order however the map lists its
        // walls.
        var patches = new SortedDictionary<(int, int), Dresser>();
        foreach (var w in map.WallSegments())
        {
            // Floor, not a bare cast, keeps patches even across zero: a centre at x = -3 gives -1
            // and a patch origin at -8, the middle of -16 to 0, where a cast would give 0. Only
            // the wall's centre counts, so a long wall can reach beyond its patch.
            var key = ((int)MathF.Floor(w.Center.X / WallPatch), (int)MathF.Floor(w.Center.Z / WallPatch));
            if (!patches.TryGetValue(key, out var patch))
                patches[key] = patch = new Dresser(new Vector3((key.Item1 + 0.5f) * WallPatch, 0f, (key.Item2 + 0.5f) * WallPatch));
            patch.Box(w.Center, w.Size, Palette.Wall);
            // The cap sinks 0.005 into the wall and rises 0.045 above it, overhanging each side by
            // 0.01, so no faces coincide and flicker.
            patch.Box(w.Center + new Vector3(0f, w.Size.Y * 0.5f + 0.02f, 0f), new Vector3(w.Size.X + 0.02f, 0.05f, w.Size.Z + 0.02f), Palette.WallTop);
        }
        foreach (var ((x, z), patch) in patches) patch.Place($"Walls_{x}_{z}", walls.Transform, "wall");

        var doorRoot = new SceneObject("Doors", root.Transform);
        var doors = new List<DoorObjects>();
        foreach (var d in map.Doors) doors.Add(BuildDoor(doorRoot.Transform, d));

        var stationRoot = new SceneObject("Stations", root.Transform);
        var stations = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var s in map.Stations)
        {
            var point = new SceneObject(s.Name, stationRoot.Transform) { Tag = "station" };
            point.Transform.Position = s.Position;
            point.Transform.Rotation = Rotations.Euler(0f, s.Facing, 0f);
            var console = new SceneObject(s.Name + "_Console", point.Transform) { Tag = "console" };
            // Stands 1.3 ahead of the point along its facing, then turns half round to face back
            // towards it.
            console.Transform.LocalPosition = new Vector3(0f, 0f, 1.3f);
            console.Transform.LocalRotation = Rotations.Euler(0f, 180f, 0f);
            Shapes.AddMesh(console, Shapes.ConsoleMesh, new Material(Palette.Console), new Material(Palette.ConsoleScreen) { Unlit = true });
            // With a repeated name the last station wins here, while the earlier one's objects
            // stay in the scene.
            stations[s.Name] = point.Transform;
        }

        var camObj = new SceneObject("Main Camera");
        camObj.Transform.Position = map.Camera.Position;
        camObj.Transform.LocalEulerAngles = map.Camera.Rotation;
        var camera = camObj.AddComponent<Camera>();
        camera.FieldOfView = map.Camera.FieldOfView;
        camera.Background = Palette.Background;
        scene.MainCamera = camera;

        var lightObj = new SceneObject("Directional Light");
        lightObj.Transform.LocalEulerAngles = new Vector3(55f, -35f, 0f);
        var light = lightObj.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Intensity = 1f;

        return new StationObjects { Root = root, Camera = camera, MainLight = light, Doors = doors, Stations = stations };
    }

    static DoorObjects BuildDoor(Transform parent, MapDoor d)
    {
        var root = new SceneObject(d.Name, parent) { Tag = "door" };
        root.Transform.Position = d.Center;
        // The leaves slide along the door's own x.
        if (d.SlideAxis == MapAxis.Z) root.Transform.Rotation = Rotations.Euler(0f, -90f, 0f);
        // Half the opening plus one wall margin, which is the length of each leaf.
        float half = (d.Width + 2 * StationMap.WallMargin) * 0.5f;
        Color leafColor = d.CanOpen ? Palette.DoorLeaf : Palette.DoorLocked;

        SceneObject Leaf(string name, float side)
        {
            var leaf = new SceneObject(name, root.Transform) { Tag = "door-leaf" };
            // The boxes are shifted inside the mesh, so a shut leaf's local position is zero and
            // it spans from the door's centre to half. The stripe is 0.04 thicker, showing 0.02
            // proud of both faces.
            Shapes.AddMesh(leaf, new Mesh(name,
                    new MeshPart(MeshShape.Box, new Vector3(side * half * 0.5f, LeafHeight * 0.5f, 0f), new Vector3(half, LeafHeight, LeafThickness)),
                    new MeshPart(MeshShape.Box, new Vector3(side * half * 0.5f, LeafHeight * 0.55f, 0f), new Vector3(half * 0.9f, 0.18f, LeafThickness + 0.04f), default, 1)),
                new Material(leafColor), new Material(Palette.DoorStripe));
            return leaf;
        }

        var left = Leaf("Left", 1f);
        var right = Leaf("Right", -1f);
        // Wall pockets either side of the opening take the leaves in when the door stands open.
        const float pocketLength = 3.4f;
        foreach (float side in new[] { 1f, -1f })
        {
            // Each pocket runs from half - 0.1 to half + 3.3, so a leaf moved outwards by its own
            // length fits inside only while half is at most 3.3.
            float centre = side * (half + pocketLength * 0.5f - 0.1f);
            Shapes.Box("Pocket", root.Transform, new Vector3(centre, LeafHeight * 0.52f, 0f),
                new Vector3(pocketLength, LeafHeight * 1.04f, LeafThickness * 2.2f), Palette.Wall, "wall");
        }
        var gate = root.AddComponent<NavGate>();
        gate.Gate = d.Name;
        // The gate is given the left leaf alone, so the two leaves need to move together for it to
        // stand for the whole door.
        gate.Leaf = left.Transform;

        var buttonPoint = new SceneObject(d.Name + "_ButtonPoint", root.Transform);
        // Set as a world position, after the root has been placed and turned; moving the root
        // later would carry the button along.
        buttonPoint.Transform.Position = d.Button;
        var button = new SceneObject(d.Name + "_Button", buttonPoint.Transform) { Layer = "Door", Tag = "door-button" };
        button.Transform.LocalPosition = new Vector3(0f, 2.6f, 0f);
        var sprite = button.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(DoorButtonLook.ShutPicture);
        sprite.Size = new Vector2(1.4f, 1.4f);
        var collider = button.AddComponent<Collider>();
        collider.Radius = 0.9f;
        // Stepped aside of the markers and bars it would cover.
        button.AddComponent<FanOffset>();
        var look = button.AddComponent<DoorButtonLook>();
        look.m_picture = sprite;
        // Starts hidden; whoever holds DoorObjects has to activate it.
        button.SetActive(false);
        return new DoorObjects { Map = d, Root = root, LeftLeaf = left, RightLeaf = right, ButtonPoint = buttonPoint, Button = button, Look = look };
    }
}
