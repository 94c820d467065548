using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Content.Screens;

/// <summary>The boss-fight entry's two animations: still while waiting ("Idle"), beating gently once the fight is on ("Noti").</summary>
internal sealed class EntryPulse : Behaviour
{
    public Animator? m_animator;

    protected internal override void Update()
    {
        float scale = 1f;
        if (m_animator != null && m_animator.State == "Noti")
            scale = 1f + 0.07f * MathF.Sin(m_animator.StateTime * MathF.Tau / 0.8f);
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }
}
