/*
 * Coroutine that walks the impostor to a body and sweeps it away over Game.m_cleanTime. OnClean
 * clears m_canAttack before starting it, which keeps steering and further attacks out until the
 * routine sets the flag again, on success or on giving up. StartSweep sets up the broom, progress
 * bar and m_timeClean, which the routine then counts down. ResetImposter and Restore may stop it
 * midway, so they put away the broom and bar themselves.
 */
using System.Collections;
using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Platform.Navigation;

namespace Crewfall.Characters;

/// <summary>The impostor cleaning a body away.</summary>
public sealed partial class ImposterControl
{
    /// <summary>
    /// Runs to the body (giving up when it cannot be reached for a while), turns to it, then sweeps
    /// under the task bar until the cleaning time is used up and the body is gone.
    /// </summary>
    public IEnumerator CleanProcess(CrewmateControl _Crewmate)
    {
        var crewmate = _Crewmate;
        var agent = m_navmeshAgent;
        var tuning = Game.m_tuning;
        crewmate.m_checkActive = false;
        float stuck = 0f;
        while (CalculatePathDistance(crewmate.Transform.Position) > tuning.Reaches.Clean)
        {
            if (CalculatePathDistance(crewmate.Transform.Position) >= PathDistance.Unreachable)
            {
                // Only an unbroken spell without a path counts: 2 s blocked, one frame with a
                // path, then 2 s blocked does not pass the 3 s limit.
                stuck += GameTime.DeltaTime;
                if (stuck > GiveUpAfter)
                {
                    agent.Speed = m_startSpeed;
                    agent.Acceleration = m_startAcceleration;
                    m_animator.SetBool("IsMove", false);
                    // Undoes the clearing above, but only as far as the game currently shows clean
                    // markers.
                    crewmate.m_checkActive = Game.m_showClean;
                    m_canAttack = true;
                    yield break;
                }
            }
            else stuck = 0f;
            agent.Acceleration = tuning.Speeds.DashAcceleration;
            agent.Speed = tuning.Speeds.CleanWalk;
            m_animator.SetBool("IsMove", true);
            agent.IsStopped = false;
            agent.SetDestination(crewmate.Transform.Position);
            yield return null;
        }
        agent.Speed = m_startSpeed;
        agent.Acceleration = m_startAcceleration;
        if (agent.IsOnNavMesh) agent.IsStopped = true;
        agent.Enabled = false;
        Game.LookAtTarget(Transform, crewmate.Transform.Position, 1f);
        yield return Wait.EndOfFrame;
        agent.Enabled = true;
        yield return Wait.EndOfFrame;

        StartSweep(crewmate);
        while (m_timeClean > 0f)
        {
            // The last step can pass zero, so the bar may receive a slightly negative time.
            m_timeClean -= GameTime.DeltaTime;
            m_taskProcess?.DoTask(m_timeClean, Game.m_cleanTime);
            yield return null;
        }
        m_taskProcess?.SceneObject.SetActive(false);
        m_animator.Play("Idle");
        m_state = ASTRONAUT_STATE.IDLE;
        m_Broom.SetActive(false);
        // Hides the object carrying the animator, not the crewmate's own object.
        crewmate.m_animator.SceneObject.SetActive(false);
        m_canAttack = true;
    }

    void StartSweep(CrewmateControl crewmate)
    {
        m_state = ASTRONAUT_STATE.CLEAN;
        m_Broom.SetActive(true);
        Sound.Play(SoundEffect.Broom);
        Tweens.Scale(crewmate.m_BloodSpill.Transform, Vector3.Zero, Game.m_cleanTime);
        m_navmeshAgent.Speed = m_startSpeed;
        Vector3 barAt = Transform.Position + new Vector3(0f, 4f, 0f);
        // The bar is spawned once and kept for later cleans; if spawning yields nothing, the sweep
        // runs without it.
        if (m_taskProcess == null)
        {
            var bar = Pool.Spawn("TaskProcess", barAt, Quaternion.Identity);
            m_taskProcess = bar?.GetComponent<TaskProcess>();
            if (m_taskProcess != null) m_taskProcess.m_crewmateControl = null;
        }
        else
        {
            m_taskProcess.Transform.Position = barAt;
        }
        m_taskProcess?.SceneObject.SetActive(true);
        m_animator.Play("Clean");
        // Time left from an interrupted sweep is carried on; Restore leaves it, ResetImposter
        // zeroes it.
        if (m_timeClean <= 0f) m_timeClean = Game.m_cleanTime;
    }
}
