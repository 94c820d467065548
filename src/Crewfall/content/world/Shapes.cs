using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Content.World;

/// <summary>Builders for the low-poly pieces of the station and its people.</summary>
public static class Shapes
{
    public static MeshRenderer AddMesh(SceneObject obj, Mesh mesh, params Material[] materials)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.SharedMesh = mesh;
        renderer.Materials = materials;
        return renderer;
    }

    public static SceneObject Box(string name, Transform? parent, Vector3 localPosition, Vector3 size, Color color, string tag = "")
    {
        var obj = new SceneObject(name, parent) { Tag = tag };
        obj.Transform.LocalPosition = localPosition;
        AddMesh(obj, new Mesh(name, new MeshPart(MeshShape.Box, Vector3.Zero, size)), new Material(color, name));
        return obj;
    }

    /// <summary>
    /// A character model: a capsule body (material slot 0, the skin colour), a visor (slot 1) and a
    /// backpack (slot 0). About 2 m tall, standing on its origin.
    /// </summary>
    public static Mesh CharacterBody { get; } = new("CharacterBody",
        new MeshPart(MeshShape.Capsule, new Vector3(0f, 1.05f, 0f), new Vector3(1.1f, 2.0f, 1.1f)),
        new MeshPart(MeshShape.Capsule, new Vector3(-0.3f, 0.3f, 0f), new Vector3(0.42f, 0.6f, 0.42f)),
        new MeshPart(MeshShape.Capsule, new Vector3(0.3f, 0.3f, 0f), new Vector3(0.42f, 0.6f, 0.42f)));

    /// <summary>
    /// What is left of a struck crewmate: the lower body and legs (slot 0, the skin colour), the
    /// cut (slot 1) and a bone sticking out of it (slot 2). Drawn in place of the body while it
    /// lies dead.
    /// </summary>
    public static Mesh Corpse { get; } = new("Corpse",
        new MeshPart(MeshShape.Cylinder, new Vector3(0f, 0.7f, 0f), new Vector3(1.1f, 0.9f, 1.1f)),
        new MeshPart(MeshShape.Capsule, new Vector3(-0.3f, 0.3f, 0f), new Vector3(0.42f, 0.6f, 0.42f)),
        new MeshPart(MeshShape.Capsule, new Vector3(0.3f, 0.3f, 0f), new Vector3(0.42f, 0.6f, 0.42f)),
        new MeshPart(MeshShape.Cylinder, new Vector3(0f, 1.16f, 0f), new Vector3(1.0f, 0.04f, 1.0f), default, 1),
        new MeshPart(MeshShape.Cylinder, new Vector3(0f, 1.19f, 0f), new Vector3(0.62f, 0.03f, 0.62f), default, 1),
        new MeshPart(MeshShape.Cylinder, new Vector3(0.05f, 1.42f, 0f), new Vector3(0.16f, 0.5f, 0.16f), default, 2),
        new MeshPart(MeshShape.Sphere, new Vector3(-0.04f, 1.68f, 0f), new Vector3(0.2f, 0.2f, 0.2f), default, 2),
        new MeshPart(MeshShape.Sphere, new Vector3(0.14f, 1.68f, 0f), new Vector3(0.2f, 0.2f, 0.2f), default, 2));

    public static readonly Color Cut = Color.FromBytes(150, 14, 26);
    public static readonly Color InnerCut = Color.FromBytes(200, 40, 50);
    public static readonly Color Bone = Color.FromBytes(246, 242, 230);

    public static Mesh Visor { get; } = new("Visor",
        new MeshPart(MeshShape.Capsule, Vector3.Zero, new Vector3(0.42f, 0.8f, 0.35f), new Vector3(0f, 0f, 90f)));

    public static Mesh Backpack { get; } = new("Backpack",
        new MeshPart(MeshShape.Box, Vector3.Zero, new Vector3(0.8f, 0.95f, 0.4f)));

    public static Mesh ConsoleMesh { get; } = new("Console",
        new MeshPart(MeshShape.Box, new Vector3(0f, 0.55f, 0f), new Vector3(1.4f, 1.1f, 0.7f)),
        new MeshPart(MeshShape.Box, new Vector3(0f, 1.2f, 0.05f), new Vector3(1.2f, 0.5f, 0.12f), new Vector3(-25f, 0f, 0f), 1));
}
