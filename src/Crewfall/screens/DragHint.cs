using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>
/// The hand that shows how to steer when play starts: it presses, a faint joystick appears under
/// the finger, the hand drags the knob up and a little aside, lifts and starts again. A player on
/// the gamepad sees the stick in place of the hand.
/// </summary>
public sealed class DragHint : Component, IEngineTick
{
    public Image? m_hand;
    public Image? m_ring;
    public Image? m_knob;
    /// <summary>The drag, in canvas units from the press point.</summary>
    public Vector2 m_drag = new(90f, 210f);

    /// <summary>One gesture, in seconds: press, drag, hold, lift, pause.</summary>
    public const float Period = 2f;

    // The painted hand's fingertip, from the picture's centre in picture widths (right, up).
    static readonly Vector2 Fingertip = new(-0.03f, 0.44f);

    Vector2 _home;
    bool _homeKnown;
    float _clock;
    Sprite? _handPicture;

    void IEngineTick.EngineTick(float deltaTime)
    {
        if (m_hand == null) return;
        _handPicture ??= m_hand.Sprite;
        var stick = PadPictures.Steer(SceneObject.Scene);
        var picture = stick ?? _handPicture;
        if (m_hand.Sprite != picture) m_hand.Sprite = picture;
        var rect = m_hand.Rect;
        if (!_homeKnown)
        {
            _home = rect.AnchoredPosition;
            _homeKnown = true;
        }
        _clock = (_clock + deltaTime) % Period;
        float t = _clock;
        // 0..0.3 press, 0.3..1.1 drag, 1.1..1.4 hold, 1.4..1.7 lift and fade, 1.7..2 fade in at home.
        float press = Smooth(t / 0.3f) * (1f - Smooth((t - 1.4f) / 0.3f));
        float along = Smooth((t - 0.3f) / 0.8f) * (t < 1.7f ? 1f : 0f);
        float alpha = t < 1.4f ? 1f : t < 1.7f ? 1f - (t - 1.4f) / 0.3f : (t - 1.7f) / 0.3f;
        Vector2 offset = m_drag * along;
        rect.AnchoredPosition = _home + offset;
        float scale = 1f - 0.12f * press;
        m_hand.Transform.LocalScale = new Vector3(scale, scale, 1f);
        m_hand.Color = m_hand.Color.WithAlpha(alpha);

        Vector2 size = rect.SizeDelta;
        Vector2 tip = _home + Fingertip * size;
        if (m_ring != null)
        {
            m_ring.Rect.AnchoredPosition = tip;
            m_ring.Color = m_ring.Color.WithAlpha(0.45f * press * alpha);
        }
        if (m_knob != null)
        {
            // The knob keeps to the ring, as the real one does.
            float reach = m_ring != null ? m_ring.Rect.SizeDelta.X * 0.5f : 150f;
            Vector2 knobAt = offset.Length() > reach ? Vector2.Normalize(offset) * reach : offset;
            m_knob.Rect.AnchoredPosition = tip + knobAt;
            m_knob.Color = m_knob.Color.WithAlpha(stick != null ? 0f : 0.7f * press * alpha);
            // On the pad the stick itself is the knob: it leans the way the hand would drag.
            if (stick != null)
            {
                rect.AnchoredPosition = tip + knobAt * 0.6f;
                m_hand.Transform.LocalScale = Vector3.One;
            }
        }
    }

    static float Smooth(float x)
    {
        x = Math.Clamp(x, 0f, 1f);
        return x * x * (3f - 2f * x);
    }
}
