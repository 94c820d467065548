using System.Collections;
using System.Numerics;
using Crewfall.Characters;
using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Boss;

/// <summary>The boss knocked back by the impostor's knife, and its death.</summary>
public sealed partial class BossControl
{
    /// <summary>
    /// It turns to the impostor, loses a health point and slides its bar down, then chases again;
    /// the last point lost, it dies.
    /// </summary>
    public IEnumerator OnKnockbackProcess()
    {
        m_state = BOSS_STATE.KNOCKBACK;
        m_Attack = false;
        if (m_navmeshAgent != null) m_navmeshAgent.Enabled = false;
        var impostor = ImposterControl.Instance;
        if (impostor != null) GameControl.Instance?.LookAtTarget(Transform, impostor.Transform.Position, 1f);
        yield return Wait.EndOfFrame;

        if (m_navmeshAgent != null) m_navmeshAgent.Enabled = true;
        Sound.Play(SoundEffect.BossHit);
        m_Health--;
        if (m_Health > 0)
        {
            m_animator?.Play("Knockback");
            yield return SlideHealthDown();
            yield return Wait.Seconds(0.5f);
            m_state = BOSS_STATE.MOVE;
            m_Attack = true;
        }
        else
        {
            yield return FallDead();
            m_Attack = true;
        }
        yield return Wait.Seconds(0.5f);
        m_checkShowKill = true;
    }

    /// <summary>The health bar sliding down the point just lost over one second.</summary>
    IEnumerator SlideHealthDown()
    {
        float t = 1f;
        while (t > 0f)
        {
            ShowHealth(t);
            t -= GameTime.DeltaTime;
            yield return null;
        }
        ShowHealth(0f);
    }

    /// <summary>It falls, its blood spreads and its bar empties over a second; half a second on, the level is won.</summary>
    IEnumerator FallDead()
    {
        m_state = BOSS_STATE.DEATH;
        m_isDeath = true;
        m_animator?.Play("Death");
        if (m_BloodSpill != null)
        {
            m_BloodSpill.Transform.Position = Transform.Position;
            m_BloodSpill.SetActive(true);
        }
        float t = 1f;
        while (t > 0f)
        {
            if (m_BloodSpill != null) m_BloodSpill.Transform.LocalScale = new Vector3(1f - t);
            ShowHealth(t);
            t -= GameTime.DeltaTime;
            yield return null;
        }
        if (m_BloodSpill != null) m_BloodSpill.Transform.LocalScale = Vector3.One;
        ShowHealth(0f);
        m_healthbar?.SceneObject.SetActive(false);
        yield return Wait.Seconds(0.5f);
        GameControl.Instance?.CheckComplete();
    }
}
