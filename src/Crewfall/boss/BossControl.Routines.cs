using System.Collections;
using System.Numerics;
using Crewfall.Characters;
using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Boss;

/// <summary>The boss's step routines: its drop onto the map, its swings, its knockback and its death.</summary>
public sealed partial class BossControl
{
    /// <summary>Drops from above onto the map, shakes the camera and starts the chase.</summary>
    public IEnumerator StartGame()
    {
        m_healthbar?.SceneObject.SetActive(false);
        m_objectShowKill?.SetActive(false);
        if (m_animator != null)
        {
            var model = m_animator.SceneObject;
            model.SetActive(true);
            model.Transform.LocalPosition = new Vector3(0f, 3f, 0f);
            Tweens.MoveLocalY(model.Transform, 0f, 0.5f);
        }
        yield return Wait.Seconds(0.5f);
        Sound.Play(SoundEffect.BossLand, Transform.Position);
        PlayEffect(Transform.Position + new Vector3(0f, 0.2f, 0f));
        m_healthbar?.SceneObject.SetActive(true);
        m_objectShowKill?.SetActive(true);
        ShakeCamera();
        m_checkActive = true;
        m_state = BOSS_STATE.MOVE;
    }

    BossSwing? _swing;

    /// <summary>
    /// One swing (see <see cref="BossSwing"/>): kept and started again for every swing, since a
    /// fight swings all through its play, whose frames allocate nothing.
    /// </summary>
    public IEnumerator OnAttack()
    {
        _swing ??= new BossSwing(this);
        return (_swing.IsRunning ? new BossSwing(this) : _swing).Restart();
    }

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
