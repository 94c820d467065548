using System.Numerics;
using Crewfall.Characters;
using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Boss;

/// <summary>
/// The boss knocked back by the impostor's knife, as a step routine its boss keeps and starts again
/// for every blow: it turns to the impostor, loses a health point and slides its bar down, then
/// chases again; the last point lost, it dies. The slide and the death run as nested routines, kept too.
/// </summary>
internal sealed class BossKnockback(BossControl boss) : ReusableRoutine
{
    enum Step { Begin, Turned, Slid, Chasing, Died, Recovered }

    readonly BossHealthSlide _slide = new(boss);
    readonly BossDeath _death = new(boss);
    Step _step;

    public BossKnockback Restart()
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
                boss.m_state = BOSS_STATE.KNOCKBACK;
                boss.m_Attack = false;
                if (boss.m_navmeshAgent != null) boss.m_navmeshAgent.Enabled = false;
                var impostor = ImposterControl.Instance;
                if (impostor != null) GameControl.Instance?.LookAtTarget(boss.Transform, impostor.Transform.Position, 1f);
                return Wait(Step.Turned, Platform.Wait.EndOfFrame);
            }
            case Step.Turned:
                if (boss.m_navmeshAgent != null) boss.m_navmeshAgent.Enabled = true;
                Sound.Play(SoundEffect.BossHit);
                boss.m_Health--;
                if (boss.m_Health > 0)
                {
                    boss.m_animator?.Play("Knockback");
                    return Wait(Step.Slid, Nested(_slide));
                }
                return Wait(Step.Died, Nested(_death));
            case Step.Slid:
                return Wait(Step.Chasing, Platform.Wait.Seconds(0.5f));
            case Step.Chasing:
                boss.m_state = BOSS_STATE.MOVE;
                boss.m_Attack = true;
                return Wait(Step.Recovered, Platform.Wait.Seconds(0.5f));
            case Step.Died:
                boss.m_Attack = true;
                return Wait(Step.Recovered, Platform.Wait.Seconds(0.5f));
            default:
                boss.m_checkShowKill = true;
                return false;
        }
    }

    /// <summary>The kept nested routine, or a new one should the kept one still run.</summary>
    BossHealthSlide Nested(BossHealthSlide slide) => (slide.IsRunning ? new BossHealthSlide(boss) : slide).Restart();

    BossDeath Nested(BossDeath death) => (death.IsRunning ? new BossDeath(boss) : death).Restart();

    bool Wait(Step next, object? wait)
    {
        _step = next;
        Current = wait;
        return true;
    }
}

/// <summary>The health bar sliding down the point just lost over one second.</summary>
internal sealed class BossHealthSlide(BossControl boss) : ReusableRoutine
{
    float _t;
    bool _started;

    public BossHealthSlide Restart()
    {
        _started = false;
        return this;
    }

    public override bool MoveNext()
    {
        if (!_started)
        {
            _started = true;
            _t = 1f;
        }
        if (_t > 0f)
        {
            boss.ShowHealth(_t);
            _t -= GameTime.DeltaTime;
            Current = null;
            return true;
        }
        boss.ShowHealth(0f);
        return false;
    }
}

/// <summary>The boss's death: it falls, its blood spreads and its bar empties over a second; half a second on, the level is won.</summary>
internal sealed class BossDeath(BossControl boss) : ReusableRoutine
{
    enum Step { Begin, Falling, Fallen }

    Step _step;
    float _t;

    public BossDeath Restart()
    {
        _step = Step.Begin;
        return this;
    }

    public override bool MoveNext()
    {
        switch (_step)
        {
            case Step.Begin:
                boss.m_state = BOSS_STATE.DEATH;
                boss.m_isDeath = true;
                boss.m_animator?.Play("Death");
                if (boss.m_BloodSpill != null)
                {
                    boss.m_BloodSpill.Transform.Position = boss.Transform.Position;
                    boss.m_BloodSpill.SetActive(true);
                }
                _t = 1f;
                return Fall();
            case Step.Falling:
                return Fall();
            default:
                GameControl.Instance?.CheckComplete();
                return false;
        }
    }

    bool Fall()
    {
        if (_t > 0f)
        {
            if (boss.m_BloodSpill != null) boss.m_BloodSpill.Transform.LocalScale = new Vector3(1f - _t);
            boss.ShowHealth(_t);
            _t -= GameTime.DeltaTime;
            _step = Step.Falling;
            Current = null;
            return true;
        }
        if (boss.m_BloodSpill != null) boss.m_BloodSpill.Transform.LocalScale = Vector3.One;
        boss.ShowHealth(0f);
        boss.m_healthbar?.SceneObject.SetActive(false);
        _step = Step.Fallen;
        Current = Platform.Wait.Seconds(0.5f);
        return true;
    }
}
