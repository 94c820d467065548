/*
 * Cleans one body a step at a time, resuming on each MoveNext call from the step saved in _step.
 * Of has to run before each start, since it sets the body and rewinds to Begin. Run repeats until
 * the impostor is within reach or gives up; two end-of-frame waits then lead to StartSweep, and
 * Sweep repeats until the time is spent. Both endings return false and set m_canAttack, while the
 * time left and the task bar live on the impostor and outlast a run.
 */
using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Characters;

/// <summary>
/// The impostor cleaning a body, as a step routine its impostor keeps and starts again for every
/// body: run to it (giving up when it cannot be reached for a while), turn to it, then sweep under
/// the task bar until the cleaning time is used up and the body is gone.
/// </summary>
internal sealed class ImpostorClean(ImposterControl impostor) : ReusableRoutine
{
    enum Step { Begin, Running, Turned, Settled, Sweeping }

    Step _step;
    CrewmateControl _crewmate = null!;
    /// <summary>
    /// Seconds in a row without a path to the body; a call that finds a path but is still out of
    /// reach sets it back to zero.
    /// </summary>
    float _stuck;

    public ImpostorClean Of(CrewmateControl crewmate)
    {
        _crewmate = crewmate;
        _step = Step.Begin;
        return this;
    }

    static GameControl Game => GameControl.Instance!;

    public override bool MoveNext()
    {
        switch (_step)
        {
            case Step.Begin:
                _crewmate.m_checkActive = false;
                _stuck = 0f;
                return Run();
            case Step.Running:
                return Run();
            case Step.Turned:
                // Run switched the agent off before the turn, so it has to come back on here,
                // ahead of the sweep.
                impostor.m_navmeshAgent.Enabled = true;
                return Wait(Step.Settled, Platform.Wait.EndOfFrame);
            case Step.Settled:
                StartSweep();
                return Sweep();
            default:
                return Sweep();
        }
    }

    bool Run()
    {
        var agent = impostor.m_navmeshAgent;
        var tuning = Game.m_tuning;
        if (impostor.CalculatePathDistance(_crewmate.Transform.Position) > tuning.Reaches.Clean)
        {
            if (impostor.CalculatePathDistance(_crewmate.Transform.Position) >= Platform.Navigation.PathDistance.Unreachable)
            {
                _stuck += GameTime.DeltaTime;
                if (_stuck > ImposterControl.GiveUpAfter)
                {
                    agent.Speed = impostor.m_startSpeed;
                    agent.Acceleration = impostor.m_startAcceleration;
                    impostor.m_animator.SetBool("IsMove", false);
                    // Begin cleared this flag, so giving up must put it back from m_showClean; a
                    // finished clean leaves it cleared.
                    _crewmate.m_checkActive = Game.m_showClean;
                    impostor.m_canAttack = true;
                    return false;
                }
            }
            else _stuck = 0f;
            agent.Acceleration = tuning.Speeds.DashAcceleration;
            agent.Speed = tuning.Speeds.CleanWalk;
            impostor.m_animator.SetBool("IsMove", true);
            agent.IsStopped = false;
            agent.SetDestination(_crewmate.Transform.Position);
            return Wait(Step.Running, null);
        }
        agent.Speed = impostor.m_startSpeed;
        agent.Acceleration = impostor.m_startAcceleration;
        // The stop comes before the agent is disabled, and only while it stands on the mesh.
        if (agent.IsOnNavMesh) agent.IsStopped = true;
        agent.Enabled = false;
        Game.LookAtTarget(impostor.Transform, _crewmate.Transform.Position, 1f);
        return Wait(Step.Turned, Platform.Wait.EndOfFrame);
    }

    void StartSweep()
    {
        impostor.m_state = ASTRONAUT_STATE.CLEAN;
        impostor.m_Broom.SetActive(true);
        Sound.Play(SoundEffect.Broom);
        Tweens.Scale(_crewmate.m_BloodSpill.Transform, Vector3.Zero, Game.m_cleanTime);
        impostor.m_navmeshAgent.Speed = impostor.m_startSpeed;
        Vector3 barAt = impostor.Transform.Position + new Vector3(0f, 4f, 0f);
        // The bar is spawned once and afterwards only moved. A failed spawn leaves it null, and
        // the sweep then runs without a bar.
        if (impostor.m_taskProcess == null)
        {
            var bar = Pool.Spawn("TaskProcess", barAt, Quaternion.Identity);
            impostor.m_taskProcess = bar?.GetComponent<TaskProcess>();
            if (impostor.m_taskProcess != null) impostor.m_taskProcess.m_crewmateControl = null;
        }
        else
        {
            impostor.m_taskProcess.Transform.Position = barAt;
        }
        impostor.m_taskProcess?.SceneObject.SetActive(true);
        impostor.m_animator.Play("Clean");
        // Time left above zero is kept, so only a spent timer is refilled.
        if (impostor.m_timeClean <= 0f) impostor.m_timeClean = Game.m_cleanTime;
    }

    bool Sweep()
    {
        // The timer may pass zero: 0.01 left minus a 0.02 frame gives -0.01, which still waits
        // once more, and the next call finishes.
        if (impostor.m_timeClean > 0f)
        {
            impostor.m_timeClean -= GameTime.DeltaTime;
            impostor.m_taskProcess?.DoTask(impostor.m_timeClean, Game.m_cleanTime);
            return Wait(Step.Sweeping, null);
        }
        impostor.m_taskProcess?.SceneObject.SetActive(false);
        impostor.m_animator.Play("Idle");
        impostor.m_state = ASTRONAUT_STATE.IDLE;
        impostor.m_Broom.SetActive(false);
        _crewmate.m_animator.SceneObject.SetActive(false);
        impostor.m_canAttack = true;
        return false;
    }

    bool Wait(Step next, object? wait)
    {
        _step = next;
        Current = wait;
        return true;
    }
}
