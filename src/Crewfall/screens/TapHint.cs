using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>
/// The first level's hand over a crewmate: it stands beside the kill marker, below and to the
/// right of it as the camera sees it (or below and to the left, when told the right is taken),
/// and taps towards it without ever covering it. A player on the gamepad sees the button that
/// strikes instead of the hand.
/// </summary>
public sealed class TapHint : Component, IEngineTick
{
    /// <summary>The marker the hand points at.</summary>
    public Transform? m_marker;
    /// <summary>Half the marker's width in metres: the fingertip stays outside it.</summary>
    public float m_markerRadius = 0.7f;
    /// <summary>The hand picture's size in metres.</summary>
    public float m_size = 1.5f;
    /// <summary>Whether the hand stands below and to the left of the marker instead of to the right.</summary>
    public bool m_left;

    /// <summary>One tap, down and back up, in seconds.</summary>
    public const float Period = 1.1f;

    // The painted hand's fingertip, from the picture's centre in picture widths (right, up).
    static readonly Vector2 Fingertip = new(-0.03f, 0.44f);
    // Where the fingertip rests, from the marker's centre in marker radii (right, up) and how far a tap reaches in.
    static readonly Vector2 Rest = Vector2.Normalize(new Vector2(1f, -0.75f)) * 1.6f;
    const float TapDepth = 0.25f;

    float _clock;
    SpriteRenderer? _renderer;
    Sprite? _hand;

    void IEngineTick.EngineTick(float deltaTime)
    {
        ShowDevice();
        var cam = SceneObject.Scene.MainCamera;
        if (m_marker == null || cam == null) return;
        _clock = (_clock + deltaTime) % Period;
        // Quick down, slower up.
        float phase = _clock / Period;
        float press = phase < 0.3f ? phase / 0.3f : MathF.Max(0f, 1f - (phase - 0.3f) / 0.5f);
        press = press * press * (3f - 2f * press);
        Transform.Position = At(m_marker.Position, cam, m_left, press);
    }

    /// <summary>Where the hand's picture stands beside a marker on one side, at a share of its tap (0: at rest).</summary>
    public Vector3 At(Vector3 marker, Camera cam, bool left, float press = 0f)
    {
        Vector2 rest = left ? new Vector2(-Rest.X, Rest.Y) : Rest;
        Vector2 tip = rest * (1f - TapDepth * press) * m_markerRadius;
        Vector2 centre = tip - Fingertip * m_size;
        var c = cam.Transform;
        return marker + c.Right * centre.X + c.Up * centre.Y;
    }

    void ShowDevice()
    {
        _renderer ??= SceneObject.GetComponent<SpriteRenderer>();
        if (_renderer == null) return;
        _hand ??= _renderer.Sprite;
        var shown = PadPictures.Strike(SceneObject.Scene) ?? _hand;
        if (_renderer.Sprite != shown) _renderer.Sprite = shown;
    }

    /// <summary>Where the fingertip comes closest to the marker's centre, in marker radii (for checks).</summary>
    public static float ClosestReach => Rest.Length() * (1f - TapDepth);
}
