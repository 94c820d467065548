using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Characters;

/// <summary>
/// A crewmate's work plan as a step routine, written out step by step so that its crewmate keeps
/// one and starts it again: walk to each station in turn (a frame at a time), settle until the
/// frame's end, work the step's seconds under the task bar (a frame at a time), report the task
/// and settle until the frame's end again.
/// </summary>
internal sealed class WorkPlan(CrewmateControl crewmate) : ReusableRoutine
{
    enum Step { Begin, Walking, Arrived, Working, Reported }

    Step _step;
    int _i;
    Work _work = null!;

    public WorkPlan Restart()
    {
        _step = Step.Begin;
        return this;
    }

    public override bool MoveNext() => _step switch
    {
        Step.Begin => NextStep(crewmate.m_idTask),
        Step.Walking => Walk(),
        Step.Arrived => StartWork(),
        Step.Working => Work(),
        _ => NextStep(_i + 1),
    };

    bool NextStep(int i)
    {
        _i = i;
        if (_i >= crewmate.m_listWork.Count) return false;
        crewmate.m_state = ASTRONAUT_STATE.MOVE;
        crewmate.m_idTask = _i;
        _work = crewmate.m_listWork[_i];
        return Walk();
    }

    bool Walk()
    {
        // The station's place is worked out once a frame (it sits in the station's hierarchy).
        Vector3 station = _work.m_pos.Position;
        if (!(Vector3.Distance(crewmate.Transform.Position, station) > 1f)) return Wait(Step.Arrived, Platform.Wait.EndOfFrame);
        var agent = crewmate.m_navmeshAgent;
        if (agent.IsOnNavMesh)
        {
            agent.IsStopped = false;
            agent.SetDestination(station);
        }
        return Wait(Step.Walking, null);
    }

    bool StartWork()
    {
        crewmate.m_state = ASTRONAUT_STATE.WORK;
        crewmate.m_navmeshAgent.IsStopped = true;
        Vector3 barAt = crewmate.Transform.Position + new Vector3(0f, 4f, 0f);
        if (crewmate.m_taskProcess == null)
        {
            var bar = Pool.Spawn("TaskProcess", barAt, Rotations.Euler(45f, 0f, 0f));
            crewmate.m_taskProcess = bar?.GetComponent<TaskProcess>();
        }
        if (crewmate.m_taskProcess != null)
        {
            crewmate.m_taskProcess.Transform.Position = barAt;
            crewmate.m_taskProcess.m_crewmateControl = crewmate;
            crewmate.m_taskProcess.SceneObject.SetActive(true);
        }
        if (crewmate.m_timeTask <= 0f) crewmate.m_timeTask = _work.m_time;
        return Work();
    }

    bool Work()
    {
        if (crewmate.m_timeTask > 0f)
        {
            crewmate.m_timeTask -= GameTime.DeltaTime;
            crewmate.m_taskProcess?.DoTask(crewmate.m_timeTask, _work.m_time);
            return Wait(Step.Working, null);
        }
        crewmate.m_taskProcess?.SceneObject.SetActive(false);
        UiManager.Instance?.TaskComplete(1);
        crewmate.m_idTask++;
        return Wait(Step.Reported, Platform.Wait.EndOfFrame);
    }

    bool Wait(Step next, object? wait)
    {
        _step = next;
        Current = wait;
        return true;
    }
}
