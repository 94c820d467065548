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
        Vector3 d = b - a;
        float t0 = 0f, t1 = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float lo = axis == 0 ? min.X : axis == 1 ? min.Y : min.Z;
            float hi = axis == 0 ? max.X : axis == 1 ? max.Y : max.Z;
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < lo || o > hi) return false;
                continue;
            }
            float near = (lo - o) / v, far = (hi - o) / v;
            if (near > far) (near, far) = (far, near);
            t0 = MathF.Max(t0, near);
            t1 = MathF.Min(t1, far);
            if (t0 > t1) return false;
        }
        return true;
    }
}
