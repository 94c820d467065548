using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>
/// While the impostor stands on the shops' display base, what it holds is held up to the viewer
/// at a size that reads: the hand comes out in front of the body, turned so that a knife's blade or
/// a gun's side faces the camera rather than its point, and the knife and the gun show larger. Off
/// the base, the hand is as in play.
/// </summary>
public sealed class HandShowcase : Behaviour
{
    /// <summary>Authored: the hand that carries the props, and the props shown larger (the knife and the gun).</summary>
    public Transform? m_hand;
    public List<Transform> m_props = new();

    /// <summary>How much larger the held things show on the base.</summary>
    public const float Enlarge = 2.2f;
    /// <summary>Where the hand is held on the base (in the rig, the character facing the viewer).</summary>
    static readonly Vector3 HeldAt = new(0.95f, 1.05f, 0.75f);
    /// <summary>Raised to point up and out, then turned a quarter round so the prop's flat side faces the viewer.</summary>
    static readonly Vector3 HeldTurn = new(-55f, 90f, 0f);

    Vector3 _restPosition;
    Quaternion _restRotation;
    bool _shown;

    protected internal override void Awake()
    {
        if (m_hand == null) return;
        _restPosition = m_hand.LocalPosition;
        _restRotation = m_hand.LocalRotation;
    }

    protected internal override void Update()
    {
        var stage = UiManager.Instance?.m_base;
        bool staged = stage != null && stage.ActiveInHierarchy;
        if (staged == _shown || m_hand == null) return;
        _shown = staged;
        if (staged)
        {
            m_hand.LocalPosition = HeldAt;
            m_hand.LocalRotation = Rotations.Euler(HeldTurn);
            foreach (var prop in m_props) prop.LocalScale = new Vector3(Enlarge);
        }
        else
        {
            m_hand.LocalPosition = _restPosition;
            m_hand.LocalRotation = _restRotation;
            foreach (var prop in m_props) prop.LocalScale = Vector3.One;
        }
    }
}
