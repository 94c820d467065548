using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Characters;

/// <summary>
/// Tells the drawing when the player's character is hidden behind a wall or a shut door, so its
/// see-through shape is drawn only then: the line from the camera to its body is tested against
/// the walls and against the door leaves where they stand now.
/// </summary>
public sealed class BehindWalls : Component, IEngineTick
{
    /// <summary>The walls as boxes (min and max corners, world space); filled when the station is built.</summary>
    public readonly List<(Vector3 Min, Vector3 Max)> m_walls = new();
    /// <summary>The door leaves: they slide, so their boxes are taken from where they are each frame.</summary>
    public readonly List<MeshRenderer> m_leaves = new();
    /// <summary>The renderers that show through.</summary>
    public readonly List<MeshRenderer> m_renderers = new();

    /// <summary>Heights on the body the camera must see (feet to head).</summary>
    static readonly float[] Heights = [0.3f, 1.1f, 1.9f];

    public bool Hidden { get; private set; }

    // Each leaf's box, worked out again only once the leaf has slid (it stands still nearly always).
    (Vector3 Min, Vector3 Max)[] _leafBoxes = [];
    Vector3[] _leafAt = [];

    void IEngineTick.EngineTick(float deltaTime)
    {
        var cam = SceneObject.Scene.MainCamera;
        if (cam == null) return;
        Vector3 eye = cam.Transform.Position, at = Transform.Position;
        UpdateLeafBoxes();
        bool hidden = false;
        for (int h = 0; h < Heights.Length && !hidden; h++)
        {
            Vector3 p = at + new Vector3(0f, Heights[h], 0f);
            for (int i = 0; i < m_walls.Count && !hidden; i++)
                hidden = SegmentHits(eye, p, m_walls[i].Min, m_walls[i].Max);
            for (int i = 0; i < _leafBoxes.Length && !hidden; i++)
                hidden = SegmentHits(eye, p, _leafBoxes[i].Min, _leafBoxes[i].Max);
        }
        if (hidden == Hidden) return;
        Hidden = hidden;
        for (int i = 0; i < m_renderers.Count; i++) m_renderers[i].ShowThrough = hidden;
    }

    void UpdateLeafBoxes()
    {
        if (_leafBoxes.Length != m_leaves.Count)
        {
            _leafBoxes = new (Vector3, Vector3)[m_leaves.Count];
            _leafAt = new Vector3[m_leaves.Count];
            for (int i = 0; i < _leafAt.Length; i++) _leafAt[i] = new Vector3(float.NaN);
        }
        for (int i = 0; i < m_leaves.Count; i++)
        {
            var leaf = m_leaves[i];
            Vector3 here = leaf.Transform.Position;
            if (Bits.Same(here, _leafAt[i])) continue;
            _leafAt[i] = here;
            _leafBoxes[i] = WorldBox(leaf);
        }
    }

    /// <summary>The world box round every part of a renderer's mesh, where the renderer stands now.</summary>
    public static (Vector3 Min, Vector3 Max) WorldBox(MeshRenderer renderer)
    {
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        var mesh = renderer.SharedMesh;
        if (mesh == null) return (Vector3.Zero, Vector3.Zero);
        Matrix4x4 world = renderer.Transform.LocalToWorld;
        var parts = mesh.Parts;
        for (int i = 0; i < parts.Count; i++)
        {
            var part = parts[i];
            Matrix4x4 m = Matrix4x4.CreateScale(part.Size) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(part.Euler)) * Matrix4x4.CreateTranslation(part.Offset) * world;
            for (int c = 0; c < 8; c++)
            {
                var corner = Vector3.Transform(new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f), m);
                min = Vector3.Min(min, corner);
                max = Vector3.Max(max, corner);
            }
        }
        return (min, max);
    }

    /// <summary>Whether the segment from a to b passes through the box.</summary>
    public static bool SegmentHits(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        float t0 = 0f, t1 = 1f;
        return BoxClip.Clip(a, b - a, min, max, ref t0, ref t1);
    }
}
