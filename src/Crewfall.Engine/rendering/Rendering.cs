using System.Numerics;

namespace Crewfall.Platform;

/// <summary>The primitive shapes the drawing knows.</summary>
public enum MeshShape
{
    Box = 0,
    Sphere = 1,
    Capsule = 2,
    Cylinder = 3,
    Cone = 4,
    Plane = 5,
    Torus = 6,
}

/// <summary>One primitive of a mesh, in the mesh's own space, drawn with one material slot.</summary>
public readonly record struct MeshPart(MeshShape Shape, Vector3 Offset, Vector3 Size, Vector3 Euler = default, int MaterialSlot = 0);

/// <summary>A mesh: a named set of primitives. Variants of a hat or a knife are different meshes.</summary>
public sealed class Mesh
{
    public Mesh(string name, params MeshPart[] parts)
    {
        Name = name;
        Parts = parts;
    }

    public string Name { get; }
    public IReadOnlyList<MeshPart> Parts { get; }
    /// <summary>
    /// Never changes, nor do the colours of the renderers that draw it (a room's floor and props):
    /// the drawing may bake it with its colours into one buffer the first time it is drawn.
    /// </summary>
    public bool Static { get; init; }
    public override string ToString() => Name;
}

/// <summary>A material: a colour (alpha included) under the property "_Color", and how it is lit.</summary>
public sealed class Material
{
    public Material(Color color, string name = "Material")
    {
        Color = color;
        Name = name;
    }

    public string Name { get; set; }
    public Color Color { get; set; }
    /// <summary>Glows without light (markers, screens of the consoles).</summary>
    public bool Unlit { get; set; }

    public void SetColor(string property, Color color)
    {
        if (property == "_Color") Color = color;
    }

    public Color GetColor(string property) => property == "_Color" ? Color : Color.White;

    public Material Copy() => new(Color, Name) { Unlit = Unlit };
}

/// <summary>Draws a mesh with one material per slot.</summary>
public sealed class MeshRenderer : Component
{
    public bool Enabled { get; set; } = true;
    public Mesh? SharedMesh { get; set; }
    public Material[] Materials { get; set; } = Array.Empty<Material>();

    /// <summary>The renderer's first material (its own instance).</summary>
    public Material? Material => Materials.Length > 0 ? Materials[0] : null;

    /// <summary>How far the drawing is washed towards glowing white (0 to 1): a hit's flash. The materials keep their colours.</summary>
    public float Flash { get; set; }

    /// <summary>Drawn with a dark rim (the player's character).</summary>
    public bool Outlined { get; set; }

    /// <summary>
    /// Hidden behind something just now: drawn also as a flat see-through shape of
    /// <see cref="SilhouetteColor"/>, which shows where it is hidden.
    /// </summary>
    public bool ShowThrough { get; set; }
    public Color SilhouetteColor { get; set; } = Color.White;
}

/// <summary>A picture, drawn by name.</summary>
public sealed class Sprite
{
    public Sprite(string name) => Name = name;
    public string Name { get; }
    public override string ToString() => Name;
}

/// <summary>A flat picture in the world; billboards always face the camera.</summary>
public sealed class SpriteRenderer : Component
{
    public bool Enabled { get; set; } = true;
    public Sprite? Sprite { get; set; }
    public Color Color { get; set; } = Color.White;
    public Vector2 Size { get; set; } = Vector2.One;
    public bool Billboard { get; set; } = true;
    /// <summary>Adds its light to what is behind it instead of covering it (glows).</summary>
    public bool Additive { get; set; }
}

public enum LightKind
{
    Directional = 0,
    Point = 1,
}

public sealed class Light : Component
{
    public bool Enabled { get; set; } = true;
    public LightKind Kind { get; set; } = LightKind.Directional;
    public Color Color { get; set; } = Color.White;
    public float Intensity { get; set; } = 1f;
    public float Range { get; set; } = 10f;
}

/// <summary>A burst of particles the drawing shows for <see cref="Duration"/> seconds after it plays.</summary>
public sealed class ParticleEffect : Component, IEngineTick
{
    public string Kind { get; set; } = "sparks";
    public float Duration { get; set; } = 0.6f;
    public Color Color { get; set; } = Color.White;
    public bool PlayOnEnable { get; set; } = true;
    public bool IsPlaying { get; private set; }
    public float Time { get; private set; }

    public void Play()
    {
        IsPlaying = true;
        Time = 0f;
    }

    public void Stop() => IsPlaying = false;

    internal override void OnHierarchyActiveChanged(bool active)
    {
        if (active && PlayOnEnable) Play();
        if (!active) IsPlaying = false;
    }

    void IEngineTick.EngineTick(float deltaTime)
    {
        if (!IsPlaying) return;
        Time += deltaTime;
        if (Time >= Duration) IsPlaying = false;
    }
}
