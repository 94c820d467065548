using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Characters;

/// <summary>
/// A ghost's entrance as a step routine its ghost keeps and starts again: its crewmate's hat and
/// colour, see-through (one part a frame); a short dash at the impostor; the ghost tutorial on its
/// level; then, after a pause, the work. Written out step by step so a new ghost allocates nothing.
/// </summary>
internal sealed class GhostEntrance(GhostControl ghost) : ReusableRoutine
{
    enum Step { Begin, Fade, PutOn, Faded, Dash, Paused }

    Step _step;
    int _idHat;
    int _part;
    Material[] _materials = Array.Empty<Material>();
    float _toGo;
    TuningGhosts _ghosts = Tuning.Defaults.Ghosts;

    public GhostEntrance Restart()
    {
        _step = Step.Begin;
        return this;
    }

    public override bool MoveNext()
    {
        switch (_step)
        {
            case Step.Begin:
                return Wait(Step.Fade, Platform.Wait.EndOfFrame);
            case Step.Fade:
                _idHat = ghost.m_crewmate?.m_idHat ?? 0;
                if (ghost.m_ChangeSkin == null) return Faded();
                _part = 0;
                return NextPart();
            case Step.PutOn:
                ghost.m_ChangeSkin.m_meshChanges[_part].m_skinMeshChange.Materials = _materials;
                _part++;
                return NextPart();
            case Step.Faded:
                return StartDash();
            case Step.Dash:
                return Dash();
            default:
                ghost.StartWork();
                return false;
        }
    }

    bool NextPart()
    {
        var changes = ghost.m_ChangeSkin.m_meshChanges;
        if (_part >= changes.Count)
        {
            ghost.FadeBody();
            return Faded();
        }
        _materials = GhostControl.FadedHat(changes[_part], _idHat);
        return Wait(Step.PutOn, Platform.Wait.EndOfFrame);
    }

    bool Faded()
    {
        ghost.LooksPending = false;
        return Wait(Step.Faded, Platform.Wait.EndOfFrame);
    }

    bool StartDash()
    {
        var impostor = ImposterControl.Instance;
        if (impostor != null) GameControl.Instance?.LookAtTarget(ghost.Transform, impostor.Transform.Position, 10f);
        _ghosts = Tuning.Current.Ghosts;
        _toGo = _ghosts.DashSeconds;
        return Dash();
    }

    bool Dash()
    {
        if (_toGo > 0f)
        {
            float dt = GameTime.DeltaTime;
            _toGo -= dt;
            ghost.Transform.Position += ghost.Transform.Forward * (dt * _ghosts.DashSpeed);
            return Wait(Step.Dash, null);
        }
        var popup = UiManager.Instance?.m_popupGhost;
        // Without a popup to close there would be nothing to resume the game: no pause then.
        if (popup != null && PlayerOptions.GetLevelOpen() == _ghosts.FromLevel && Prefs.GetInt(GhostControl.CheckGhostKey) == 0)
        {
            Prefs.SetInt(GhostControl.CheckGhostKey, 1);
            Prefs.Save();
            popup.SetActive(true);
            GameTime.TimeScale = 0f;
        }
        return Wait(Step.Paused, Platform.Wait.Seconds(_ghosts.PauseBeforeWork));
    }

    bool Wait(Step next, object? wait)
    {
        _step = next;
        Current = wait;
        return true;
    }
}
