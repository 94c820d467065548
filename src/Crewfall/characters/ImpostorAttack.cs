using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Characters;

/// <summary>
/// The impostor's attack on a crewmate as a step routine its impostor keeps and starts again for
/// every kill: the crewmate is doomed and held, the blow is struck (<see cref="ImpostorStrike"/>);
/// a target that got away lives on, a reached one dies, leaves its ghost and may end the level.
/// </summary>
internal sealed class ImpostorAttack(ImposterControl impostor) : ReusableRoutine
{
    CrewmateControl _crewmate = null!;
    ImpostorStrike? _strike;

    public ImpostorAttack On(CrewmateControl crewmate)
    {
        _crewmate = crewmate;
        _strike = null;
        return this;
    }

    static GameControl Game => GameControl.Instance!;

    public override bool MoveNext()
    {
        if (_strike == null) return Begin();
        Finish(_strike.Struck);
        return false;
    }

    bool Begin()
    {
        CameraFollower.Instance?.FrameAlso(_crewmate.Transform);
        _crewmate.m_checkDeath = true;
        if (_crewmate.m_navmeshAgent.IsOnNavMesh) _crewmate.m_navmeshAgent.IsStopped = true;
        var reaches = Game.m_tuning.Reaches;
        float knifeReach = _crewmate.m_state == ASTRONAUT_STATE.MOVE ? reaches.StrikeNear : reaches.StrikeFar;
        _strike = impostor.Strike(_crewmate.Transform, knifeReach, null);
        Current = _strike;
        return true;
    }

    void Finish(bool reached)
    {
        var agent = impostor.m_navmeshAgent;
        agent.Speed = impostor.m_startSpeed;
        agent.Acceleration = impostor.m_startAcceleration;
        CameraFollower.Instance?.FrameAlso(null);
        if (!reached)
        {
            // The target got away (a door closed between them): it lives on.
            impostor.m_animator.SetBool("IsMove", false);
            if (agent.IsOnNavMesh) agent.IsStopped = true;
            _crewmate.OnAttackAbandoned();
            impostor.m_canAttack = true;
            return;
        }
        Pool.Spawn("EffectAttack", _crewmate.Transform.Position + new Vector3(0f, 2f, 0f), Quaternion.Identity);
        _crewmate.OnDeath();
        _crewmate.OnSpawnGhost();
        HitFeedback.Struck(_crewmate.SceneObject);
        impostor.m_canAttack = true;
        Game.m_numCrewmate--;
        UiManager.Instance?.m_ShowNumCrewmate?.SetNumber(Game.m_numCrewmate);
        Game.CheckComplete();
    }
}

/// <summary>
/// The impostor's blow at the boss as a step routine its impostor keeps and starts again for every
/// blow: at the frame's end it strikes (<see cref="ImpostorStrike"/>); a blow that landed shows its hit.
/// </summary>
internal sealed class ImpostorBossAttack(ImposterControl impostor) : ReusableRoutine
{
    enum Step { Begin, Striking, Struck }

    Step _step;
    Boss.BossControl _boss = null!;
    ImpostorStrike _strike = null!;

    public ImpostorBossAttack On(Boss.BossControl boss)
    {
        _boss = boss;
        _step = Step.Begin;
        return this;
    }

    public override bool MoveNext()
    {
        switch (_step)
        {
            case Step.Begin:
                _step = Step.Striking;
                Current = Wait.EndOfFrame;
                return true;
            case Step.Striking:
                CameraFollower.Instance?.FrameAlso(_boss.Transform);
                _strike = impostor.Strike(_boss.Transform, Tuning.Current.Reaches.StrikeFar, _boss);
                _step = Step.Struck;
                Current = _strike;
                return true;
            default:
                bool reached = _strike.Struck;
                CameraFollower.Instance?.FrameAlso(null);
                var agent = impostor.m_navmeshAgent;
                agent.Speed = impostor.m_startSpeed;
                agent.Acceleration = impostor.m_startAcceleration;
                if (reached)
                {
                    Pool.Spawn("EffectAttack", _boss.Transform.Position + new Vector3(0f, 2f, 0f), Quaternion.Identity);
                    HitFeedback.Struck(_boss.SceneObject);
                }
                impostor.m_canAttack = true;
                return false;
        }
    }
}
