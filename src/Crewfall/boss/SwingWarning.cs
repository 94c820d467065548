using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Boss;

/// <summary>
/// The boss's swing marked on the floor for the whole of its wind-up: a red ring round the spot
/// the swing is aimed at, as wide as the step that escapes it, filling from the middle until the
/// blow falls. An impostor still inside the ring when it is full is struck; one that has left it
/// is missed. It goes as soon as the swing is over or cut short (a knife blow knocks the boss back).
/// </summary>
public sealed class SwingWarning : Behaviour
{
    /// <summary>Authored: the ring's edge and the fill that grows inside it, pictures lying on the floor.</summary>
    public SpriteRenderer? m_ring, m_fill;
    /// <summary>Authored: the boss whose swing this marks.</summary>
    public BossControl? m_boss;

    /// <summary>Just above the floor, under the characters' feet and over the floor's own markings.</summary>
    public const float FloorHeight = 0.05f;
    /// <summary>The fill's see-through-ness as the wind-up begins and just before the blow.</summary>
    const float FillAlphaFrom = 0.3f, FillAlphaTo = 0.7f;
    /// <summary>The ring beats faster and faster as the blow nears: beats over the whole wind-up.</summary>
    const float Beats = 7f;

    static readonly Quaternion Flat = Rotations.Euler(90f, 0f, 0f);

    double _started;
    Vector3 _at;

    public bool Shown => SceneObject.ActiveSelf;

    /// <summary>How far the wind-up has gone, 0 to 1.</summary>
    public float Progress { get; private set; }

    /// <summary>Marks a swing aimed at <paramref name="target"/>, starting now.</summary>
    public void Show(Vector3 target)
    {
        _at = new Vector3(target.X, FloorHeight, target.Z);
        _started = GameTime.Time;
        Progress = 0f;
        if (m_ring != null) m_ring.Size = new Vector2(2f * Tuning.Current.Reaches.BossDodge);
        Place();
        SceneObject.SetActive(true);
    }

    public void Hide()
    {
        if (SceneObject.ActiveSelf) SceneObject.SetActive(false);
    }

    protected internal override void Update()
    {
        // A swing ends at its blow, or when it is cut short (the boss is no longer swinging).
        if (m_boss == null || m_boss.m_state != BOSS_STATE.ATTACK || m_boss.m_isDeath)
        {
            Hide();
            return;
        }
        Progress = (float)Math.Clamp((GameTime.Time - _started) / Tuning.Current.Timings.BossWindUp, 0.0, 1.0);
        if (Progress >= 1f)
        {
            Hide();
            return;
        }
        Place();
    }

    /// <summary>Keeps the marks flat on the floor at the aimed spot, however the boss turns, the fill grown as far as the wind-up.</summary>
    void Place()
    {
        Transform.Position = _at;
        Transform.Rotation = Flat;
        if (m_ring != null)
        {
            // Quickening: the phase grows with the square of the wind-up gone.
            float beat = 0.5f + 0.5f * MathF.Cos(MathF.Tau * Beats * Progress * Progress);
            var r = m_ring.Color;
            m_ring.Color = new Color(r.R, r.G, r.B, 0.65f + 0.35f * beat);
        }
        if (m_fill == null) return;
        m_fill.Transform.LocalScale = new Vector3(Progress, Progress, 1f);
        var c = m_fill.Color;
        m_fill.Color = new Color(c.R, c.G, c.B, FillAlphaFrom + (FillAlphaTo - FillAlphaFrom) * Progress);
    }
}
