using System.Numerics;

namespace Crewfall.Platform;

public readonly record struct Ray(Vector3 Origin, Vector3 Direction);

/// <summary>
/// A camera looking along its transform's forward. Field of view is vertical, in degrees.
/// Screen points are pixels from the bottom-left corner, y up; a camera looking along +z shows
/// +x on the right.
/// </summary>
public sealed class Camera : Component
{
    public float FieldOfView { get; set; } = 60f;
    public bool Orthographic { get; set; }
    /// <summary>Half the view's height in metres, for an orthographic camera.</summary>
    public float OrthographicSize { get; set; } = 9.6f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 500f;
    public Color Background { get; set; } = new(0.05f, 0.06f, 0.1f);
    /// <summary>
    /// A small shift of the picture only (a hit's camera shake, in metres along the camera's own
    /// axes): the drawing looks from here, while rays and projections keep to the transform, so a
    /// tap lands where it was aimed.
    /// </summary>
    public Vector3 ViewOffset { get; set; }

    public static Camera? Main => Scene.Current.MainCamera;

    float Aspect(int width, int height) => height <= 0 ? 1f : (float)width / height;

    // Every indicator projects through the camera every frame: the tangent of the half view is kept for its angle.
    float _tanOf, _tan;
    bool _tanKnown;

    float HalfViewTangent()
    {
        float fov = FieldOfView;
        if (!_tanKnown || !Bits.Same(fov, _tanOf))
        {
            _tan = MathF.Tan(fov * 0.5f * Rotations.Deg2Rad);
            _tanOf = fov;
            _tanKnown = true;
        }
        return _tan;
    }

    /// <summary>Screen point (x, y in pixels) and depth in metres along the view direction.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var screen = SceneObject.Scene.Screen;
        return WorldToScreenPoint(world, screen.Width, screen.Height);
    }

    public Vector3 WorldToScreenPoint(Vector3 world, int width, int height)
    {
        var t = Transform;
        Vector3 d = world - t.Position;
        Quaternion inv = Quaternion.Inverse(t.Rotation);
        Vector3 v = Vector3.Transform(d, inv);
        float halfH, halfW;
        if (Orthographic)
        {
            halfH = OrthographicSize;
            halfW = halfH * Aspect(width, height);
            return new Vector3(width * 0.5f * (1f + v.X / halfW), height * 0.5f * (1f + v.Y / halfH), v.Z);
        }
        float z = MathF.Abs(v.Z) < 1e-6f ? 1e-6f : v.Z;
        halfH = HalfViewTangent() * z;
        halfW = halfH * Aspect(width, height);
        return new Vector3(width * 0.5f * (1f + v.X / halfW), height * 0.5f * (1f + v.Y / halfH), v.Z);
    }

    /// <summary>The ray from the camera through a screen point.</summary>
    public Ray ScreenPointToRay(Vector2 screenPoint)
    {
        var screen = SceneObject.Scene.Screen;
        return ScreenPointToRay(screenPoint, screen.Width, screen.Height);
    }

    public Ray ScreenPointToRay(Vector2 screenPoint, int width, int height)
    {
        var t = Transform;
        float nx = width <= 0 ? 0f : screenPoint.X / width * 2f - 1f;
        float ny = height <= 0 ? 0f : screenPoint.Y / height * 2f - 1f;
        Quaternion rot = t.Rotation;
        if (Orthographic)
        {
            float halfH = OrthographicSize, halfW = halfH * Aspect(width, height);
            Vector3 origin = t.Position + Vector3.Transform(new Vector3(nx * halfW, ny * halfH, 0f), rot);
            return new Ray(origin, t.Forward);
        }
        float tanH = HalfViewTangent();
        Vector3 local = new(nx * tanH * Aspect(width, height), ny * tanH, 1f);
        return new Ray(t.Position, Vector3.Normalize(Vector3.Transform(local, rot)));
    }
}
