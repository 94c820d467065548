/*
 * Works out the screen's height-to-width ratio and, past 1.8, widens the field of view and shifts
 * or scales the listed objects relative to their current transforms, so a second run would add to
 * the first.
 */
using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Characters;

/// <summary>Fits the camera and a few interface and scene objects to tall screens, once, when it wakes.</summary>
public sealed class CameraScaler : Behaviour
{
    public CanvasScaler? m_Canvas;
    public List<SceneObject> m_TopBar = new();
    public List<SceneObject> m_BotBar = new();
    public List<SceneObject> m_ScaleObjects = new();
    public List<SceneObject> m_UpObjects = new();
    public List<SceneObject> m_DownObjects = new();

    protected internal override void Awake()
    {
        var camera = SceneObject.GetComponent<Camera>();
        // Without a camera even the canvas stays untouched; the width check guards the division
        // below.
        if (camera == null || Screen.Width <= 0) return;
        float r = (float)Screen.Height / Screen.Width;
        if (r <= 1.8f)
        {
            if (m_Canvas != null) m_Canvas.MatchWidthOrHeight = 1f;
            return;
        }
        // Growth relative to 16:9: 1080 by 2160 gives r = 2, k = 1.125 and a field of view near
        // 68.
        float k = r / 1.7777778f;
        camera.FieldOfView = k * 65f * 0.93f;
        if (m_Canvas != null) m_Canvas.MatchWidthOrHeight = 0f;
        if (r >= 2.05f)
        {
            foreach (var o in m_TopBar) AddLocalY(o, -100f);
            foreach (var o in m_BotBar) AddLocalY(o, 100f);
            foreach (var o in m_ScaleObjects) o.Transform.LocalScale *= k;
        }
        else
        {
            foreach (var o in m_ScaleObjects) o.Transform.LocalScale *= k;
            foreach (var o in m_UpObjects) AddLocalY(o, camera.OrthographicSize - 9.6f);
        }
        float f = camera.FieldOfView;
        // Reached by both tall branches; f already contains k, so the drop shrinks with k squared,
        // about -1.35 at k = 1.125.
        foreach (var o in m_DownObjects) AddLocalY(o, -65f / (k * 0.63f * f));
    }

    static void AddLocalY(SceneObject o, float dy)
    {
        var p = o.Transform.LocalPosition;
        o.Transform.LocalPosition = new Vector3(p.X, p.Y + dy, p.Z);
    }
}
