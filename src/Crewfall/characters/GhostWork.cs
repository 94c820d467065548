using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Characters;

/// <summary>
/// A ghost's work as a step routine its ghost keeps and starts again: from the step it is on, float
/// to each station (a frame at a time, straight through walls), work six times as long, count the
/// point, settle until the frame's end. Written out step by step so a start or a rewind allocates nothing.
/// </summary>
internal sealed class GhostWork(GhostControl ghost) : ReusableRoutine
{
    enum Step { Begin, Next, Floating, Worked, Counted }

    // The wait at each station, given its seconds anew each time.
    readonly WaitSeconds _workWait = new(0f);
    Step _step;
    int _i;
    GameControl _game = null!;
    Vector3 _station;

    public GhostWork Restart()
    {
        _step = Step.Begin;
        return this;
    }

    public override bool MoveNext()
    {
        switch (_step)
        {
            case Step.Begin:
                _i = ghost.m_idTask;
                return Wait(Step.Next, Platform.Wait.EndOfFrame);
            case Step.Next:
                return NextStation();
            case Step.Floating:
                return Float();
            case Step.Worked:
                if (_game.m_checkPlay)
                {
                    ghost.m_idTask++;
                    UiManager.Instance?.TaskComplete(1);
                }
                return Wait(Step.Counted, Platform.Wait.EndOfFrame);
            default:
                _i++;
                return NextStation();
        }
    }

    bool NextStation()
    {
        var game = GameControl.Instance;
        if (game == null || _i >= ghost.m_listWork.Count || !game.m_checkPlay) return false;
        _game = game;
        ghost.m_idTask = _i;
        _station = ghost.m_listWork[_i].m_pos.Position;
        return Float();
    }

    bool Float()
    {
        // The distance is taken on the floor, where the ghost floats at its own height.
        if (GhostControl.FlatDistance(ghost.Transform.Position, _station) > 1f)
        {
            // Once play stops the level stands still, ghosts with it.
            if (!_game.m_checkPlay) return false;
            float dt = GameTime.DeltaTime;
            var tuned = _game.m_tuning.Ghosts;
            _game.LookAtTarget(ghost.Transform, _station, dt * tuned.TurnRate);
            ghost.Transform.Position += ghost.Transform.Forward * (dt * tuned.FloatSpeed);
            return Wait(Step.Floating, null);
        }
        _workWait.Seconds = ghost.m_listWork[_i].m_time * _game.m_tuning.Ghosts.WorkFactor;
        return Wait(Step.Worked, _workWait);
    }

    bool Wait(Step next, object? wait)
    {
        _step = next;
        Current = wait;
        return true;
    }
}
