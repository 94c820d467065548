using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Characters;

/// <summary>
/// Tells the drawing when the player's character is hidden behind a wall, so its see-through
/// shape is drawn only then: the line from the camera to its body is tested against the walls.
/// </summary>
public sealed class BehindWalls : Component, IEngineTick
{
    /// <summary>The walls as boxes (min and max corners, world space); filled when the station is built.</summary>
    public readonly List<(Vector3 Min, Vector3 Max)> m_walls = new();
    /// <summary>The renderers that show through.</summary>
    public readonly List<MeshRenderer> m_renderers = new();

    /// <summary>Heights on the body the camera must see (feet to head).</summary>
    static readonly float[] Heights = [0.3f, 1.1f, 1.9f];

    public bool Hidden { get; private set; }

    void IEngineTick.EngineTick(float deltaTime)
    {
        var cam = SceneObject.Scene.MainCamera;
        if (cam == null) return;
        Vector3 eye = cam.Transform.Position, at = Transform.Position;
        bool hidden = false;
        for (int h = 0; h < Heights.Length && !hidden; h++)
        {
            Vector3 p = at + new Vector3(0f, Heights[h], 0f);
            for (int i = 0; i < m_walls.Count && !hidden; i++)
                hidden = SegmentHits(eye, p, m_walls[i].Min, m_walls[i].Max);
        }
        if (hidden == Hidden) return;
        Hidden = hidden;
        for (int i = 0; i < m_renderers.Count; i++) m_renderers[i].ShowThrough = hidden;
    }

    /// <summary>Whether the segment from a to b passes through the box.</summary>
    public static bool SegmentHits(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        float t0 = 0f, t1 = 1f;
        return BoxClip.Clip(a, b - a, min, max, ref t0, ref t1);
    }
}
