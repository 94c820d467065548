using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Content.World;

/// <summary>
/// Gathers the pieces of one unchanging thing (a room's floor, its props, the walls) into one
/// static mesh, one material per colour, so the drawing can bake it into a single buffer.
/// Positions are given in world space and kept relative to <see cref="Origin"/>, where the
/// object that carries the mesh stands.
/// </summary>
public sealed class Dresser(Vector3 origin)
{
    readonly List<MeshPart> _parts = new();
    readonly List<Material> _materials = new();
    readonly Dictionary<(Color, bool), int> _slots = new();

    public int PartCount => _parts.Count;
    public Vector3 Origin => origin;

    int Slot(Color color, bool glow)
    {
        if (_slots.TryGetValue((color, glow), out int slot)) return slot;
        slot = _materials.Count;
        _materials.Add(new Material(color) { Unlit = glow });
        _slots[(color, glow)] = slot;
        return slot;
    }

    public Dresser Add(MeshShape shape, Vector3 centre, Vector3 size, Color color, Vector3 euler = default, bool glow = false)
    {
        _parts.Add(new MeshPart(shape, centre - origin, size, euler, Slot(color, glow)));
        return this;
    }

    public Dresser Box(Vector3 centre, Vector3 size, Color color, float yaw = 0f, bool glow = false) =>
        Add(MeshShape.Box, centre, size, color, new Vector3(0f, yaw, 0f), glow);

    /// <summary>A box standing on the floor: <paramref name="at"/> is the middle of its foot.</summary>
    public Dresser Block(Vector3 at, Vector3 size, Color color, float yaw = 0f, bool glow = false) =>
        Box(at + new Vector3(0f, size.Y * 0.5f, 0f), size, color, yaw, glow);

    /// <summary>An upright cylinder standing on <paramref name="at"/> (its foot's centre).</summary>
    public Dresser Drum(Vector3 at, float diameter, float height, Color color, bool glow = false) =>
        Add(MeshShape.Cylinder, at + new Vector3(0f, height * 0.5f, 0f), new Vector3(diameter, height, diameter), color, default, glow);

    public Dresser Ball(Vector3 centre, float diameter, Color color, bool glow = false) =>
        Add(MeshShape.Sphere, centre, new Vector3(diameter), color, default, glow);

    /// <summary>A flat patch lying on the floor, a hair above it (paint, tiles, rugs).</summary>
    public Dresser Patch(float x, float z, float sizeX, float sizeZ, Color color, float lift = 0f, bool glow = false, float yaw = 0f) =>
        Box(new Vector3(x, 0.002f + lift, z), new Vector3(sizeX, 0.012f, sizeZ), color, yaw, glow);

    /// <summary>A flat disc lying on the floor.</summary>
    public Dresser Disc(float x, float z, float diameter, Color color, float lift = 0f, bool glow = false) =>
        Add(MeshShape.Cylinder, new Vector3(x, 0.002f + lift, z), new Vector3(diameter, 0.012f, diameter), color, default, glow);

    /// <summary>The mesh and its materials; the mesh is marked static.</summary>
    public (Mesh Mesh, Material[] Materials) Build(string name) =>
        (new Mesh(name, _parts.ToArray()) { Static = true }, _materials.Select(m => m.Copy()).ToArray());

    /// <summary>Puts what has been gathered on a new object standing at the origin (nothing when empty).</summary>
    public SceneObject? Place(string name, Transform parent, string tag)
    {
        if (_parts.Count == 0) return null;
        var obj = new SceneObject(name, parent) { Tag = tag };
        obj.Transform.Position = origin;
        var (mesh, materials) = Build(name);
        Shapes.AddMesh(obj, mesh, materials);
        return obj;
    }
}
