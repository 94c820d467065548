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
    /// A character's body (material slot 0, the skin colour): a bean about 2 m tall with its legs.
    /// The round top reaches down into a straight skirt whose clean round hem runs at hip height,
    /// so the legs (<see cref="Leg"/>, parts of their own, so that they can step) show below it.
    /// </summary>
    public static Mesh CharacterBody { get; } = new("CharacterBody",
        new MeshPart(MeshShape.Capsule, new Vector3(0f, 1.25f, 0f), new Vector3(1.1f, 1.6f, 1.1f)),
        new MeshPart(MeshShape.Cylinder, new Vector3(0f, HemHeight + 0.275f, 0f), new Vector3(1.1f, 0.55f, 1.1f)));

    /// <summary>Where the body's hem runs, and the legs hang from.</summary>
    public const float HemHeight = 0.45f;

    /// <summary>The hips' spread: each leg's pivot stands this far to the side of the middle.</summary>
    public const float LegSpread = 0.26f;

    /// <summary>
    /// One leg, hanging from its pivot at the hem (slot 0, the skin colour): a short round stump
    /// whose foot rests on the floor, reaching a little forward.
    /// </summary>
    public static Mesh Leg { get; } = new("Leg",
        new MeshPart(MeshShape.Capsule, new Vector3(0f, 0.29f - HemHeight - 0.01f, 0.03f), new Vector3(0.4f, 0.58f, 0.44f)));

    /// <summary>
    /// What is left of a struck crewmate, drawn in place of the body while it lies dead (on its
    /// back, so local +z faces up): the skirt with both legs (slot 0, the skin colour), the
    /// raw cut where the top was (slots 1 and 3), and a bone standing out of it, raised off the
    /// floor so that it shows from above whichever way the body fell (slot 2).
    /// </summary>
    public static Mesh Corpse { get; } = new("Corpse",
        new MeshPart(MeshShape.Cylinder, new Vector3(0f, HemHeight + 0.3f, 0f), new Vector3(1.1f, 0.6f, 1.1f)),
        new MeshPart(MeshShape.Capsule, new Vector3(-LegSpread, 0.28f, 0.03f), new Vector3(0.4f, 0.58f, 0.44f)),
        new MeshPart(MeshShape.Capsule, new Vector3(LegSpread, 0.28f, 0.03f), new Vector3(0.4f, 0.58f, 0.44f)),
        // The torn rim, a little ragged, then the flesh inside it.
        new MeshPart(MeshShape.Cylinder, new Vector3(0f, 1.06f, 0f), new Vector3(1.04f, 0.04f, 1.04f), default, 1),
        new MeshPart(MeshShape.Cone, new Vector3(0.36f, 1.1f, 0.2f), new Vector3(0.2f, 0.16f, 0.2f)),
        new MeshPart(MeshShape.Cone, new Vector3(-0.38f, 1.1f, 0.12f), new Vector3(0.22f, 0.18f, 0.22f)),
        new MeshPart(MeshShape.Cone, new Vector3(-0.06f, 1.1f, -0.4f), new Vector3(0.2f, 0.15f, 0.2f)),
        new MeshPart(MeshShape.Cylinder, new Vector3(0f, 1.09f, 0f), new Vector3(0.66f, 0.03f, 0.66f), default, 3),
        // The bone, tilted towards the belly (up, as the body lies), with its knobbed end.
        new MeshPart(MeshShape.Cylinder, new Vector3(0.06f, 1.3f, 0.22f), new Vector3(0.19f, 0.62f, 0.19f), new Vector3(50f, 0f, 0f), 2),
        new MeshPart(MeshShape.Sphere, new Vector3(-0.04f, 1.5f, 0.47f), new Vector3(0.26f, 0.26f, 0.26f), default, 2),
        new MeshPart(MeshShape.Sphere, new Vector3(0.16f, 1.5f, 0.47f), new Vector3(0.26f, 0.26f, 0.26f), default, 2));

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
