using System.Collections;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Characters;

/// <summary>A ghost's entrance and its work.</summary>
public sealed partial class GhostControl
{
    // The wait at each station, given its seconds anew each time: work times are many, and a kept
    // wait for each would fill the game's table of fixed pauses.
    readonly WaitSeconds _workWait = new(0f);

    /// <summary>The entrance: the crewmate's hat and colour, see-through; a dash at the impostor; the tutorial; then the work.</summary>
    public IEnumerator Test()
    {
        yield return Wait.EndOfFrame;
        int idHat = m_crewmate?.m_idHat ?? 0;
        if (m_ChangeSkin != null)
        {
            // One part a frame.
            var changes = m_ChangeSkin.m_meshChanges;
            for (int part = 0; part < changes.Count; part++)
            {
                var materials = FadedHat(changes[part], idHat);
                yield return Wait.EndOfFrame;
                changes[part].m_skinMeshChange.Materials = materials;
            }
            FadeBody();
        }
        LooksPending = false;
        yield return Wait.EndOfFrame;

        var impostor = ImposterControl.Instance;
        if (impostor != null) GameControl.Instance?.LookAtTarget(Transform, impostor.Transform.Position, 10f);
        var ghosts = Tuning.Current.Ghosts;
        for (float toGo = ghosts.DashSeconds; toGo > 0f;)
        {
            float dt = GameTime.DeltaTime;
            toGo -= dt;
            Transform.Position += Transform.Forward * (dt * ghosts.DashSpeed);
            yield return null;
        }
        var popup = UiManager.Instance?.m_popupGhost;
        // Without a popup to close there would be nothing to resume the game: no pause then.
        if (popup != null && PlayerOptions.GetLevelOpen() == ghosts.FromLevel && Prefs.GetInt(CheckGhostKey) == 0)
        {
            Prefs.SetInt(CheckGhostKey, 1);
            Prefs.Save();
            popup.SetActive(true);
            GameTime.TimeScale = 0f;
        }
        yield return Wait.Seconds(ghosts.PauseBeforeWork);
        StartWork();
    }

    /// <summary>
    /// Works the plan from <see cref="m_idTask"/>: float to each station (a frame at a time, straight
    /// through walls), work six times as long, count the point, settle until the frame's end.
    /// </summary>
    public IEnumerator DoTask()
    {
        int i = m_idTask;
        yield return Wait.EndOfFrame;
        for (; ; i++)
        {
            var game = GameControl.Instance;
            if (game == null || i >= m_listWork.Count || !game.m_checkPlay) yield break;
            var tuned = game.m_tuning.Ghosts;
            m_idTask = i;
            var station = m_listWork[i].m_pos.Position;
            // The distance is taken on the floor, where the ghost floats at its own height.
            while (FlatDistance(Transform.Position, station) > 1f)
            {
                // Once play stops the level stands still, ghosts with it.
                if (!game.m_checkPlay) yield break;
                float dt = GameTime.DeltaTime;
                game.LookAtTarget(Transform, station, dt * tuned.TurnRate);
                Transform.Position += Transform.Forward * (dt * tuned.FloatSpeed);
                yield return null;
            }
            _workWait.Seconds = m_listWork[i].m_time * tuned.WorkFactor;
            yield return _workWait;
            if (game.m_checkPlay)
            {
                m_idTask++;
                UiManager.Instance?.TaskComplete(1);
            }
            yield return Wait.EndOfFrame;
        }
    }
}
