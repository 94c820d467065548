using System.Numerics;
using Crewfall.Characters;
using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Boss;

/// <summary>
/// One swing of the boss as a step routine its boss keeps and starts again for every swing (a fight
/// swings all through its play, whose frames allocate nothing): wind
/// up facing where the impostor stood, strike, and kill it (its blood spreading for a second) unless
/// it got away; after a miss the boss recovers and chases again.
/// </summary>
internal sealed class BossSwing(BossControl boss) : ReusableRoutine
{
    enum Step { Begin, WoundUp, Bleeding, Recovered }

    Step _step;
    ImposterControl _impostor = null!;
    Vector3 _target;
    Tuning _tuning = Tuning.Defaults;
    float _t;

    public BossSwing Restart()
    {
        _step = Step.Begin;
        return this;
    }

    public override bool MoveNext()
    {
        switch (_step)
        {
            case Step.Begin:
            {
                var impostor = ImposterControl.Instance;
                if (impostor == null) return false;
                _impostor = impostor;
                if (boss.m_navmeshAgent != null) boss.m_navmeshAgent.Enabled = false;
                _target = impostor.Transform.Position;
                GameControl.Instance?.LookAtTarget(boss.Transform, _target, 1f);
                boss.m_animator?.Play(BossControl.AttackStates[Rand.Range(1, 3)]);
                _tuning = Tuning.Current;
                boss.m_swingWarning?.Show(_target);
                return Wait(Step.WoundUp, Platform.Wait.Seconds(_tuning.Timings.BossWindUp));
            }
            case Step.WoundUp:
                return Strike();
            case Step.Bleeding:
                return Bleed();
            default:
                boss.m_state = BOSS_STATE.MOVE;
                boss.m_Attack = true;
                return false;
        }
    }

    bool Strike()
    {
        boss.m_swingWarning?.Hide();
        Sound.Play(SoundEffect.BossSwing, boss.Transform.Position);
        boss.PlayEffect(boss.Transform.Position + 2.5f * Vector3.Normalize(boss.Transform.Forward) + new Vector3(0f, 0.2f, 0f));
        BossControl.ShakeCamera();
        if (boss.m_navmeshAgent != null) boss.m_navmeshAgent.Enabled = true;
        if (!(Vector3.Distance(_impostor.Transform.Position, _target) < _tuning.Reaches.BossDodge))
            return Wait(Step.Recovered, Platform.Wait.Seconds(_tuning.Timings.BossRecovery));

        var game = GameControl.Instance;
        if (game != null) game.m_checkPlay = false;
        // The fallen impostor stays where it fell, and there is no one left to tap the marker.
        if (_impostor.m_navmeshAgent.IsOnNavMesh) _impostor.m_navmeshAgent.IsStopped = true;
        boss.m_objectShowKill?.SetActive(false);
        _impostor.m_animator.Play("Death");
        Vector3 at = _impostor.Transform.Position;
        if (boss.m_BloodSpill != null)
        {
            boss.m_BloodSpill.Transform.Position = at;
            boss.m_BloodSpill.SetActive(true);
        }
        Pool.Spawn("EffectAttack", at + new Vector3(0f, 2f, 0f), Quaternion.Identity);
        _t = 1f;
        return Bleed();
    }

    bool Bleed()
    {
        if (_t > 0f)
        {
            if (boss.m_BloodSpill != null) boss.m_BloodSpill.Transform.LocalScale = new Vector3(1f - _t);
            _t -= GameTime.DeltaTime;
            return Wait(Step.Bleeding, null);
        }
        if (boss.m_BloodSpill != null) boss.m_BloodSpill.Transform.LocalScale = Vector3.One;
        Screens.UiManager.Instance?.m_showFailByFind?.SetActive(true);
        return false;
    }

    bool Wait(Step next, object? wait)
    {
        _step = next;
        Current = wait;
        return true;
    }
}
