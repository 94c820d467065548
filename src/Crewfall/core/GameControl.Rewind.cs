using System.Collections;
using System.Globalization;
using System.Numerics;
using Crewfall.Characters;
using Crewfall.Platform;
using Crewfall.Screens;

namespace Crewfall.Core;

// The rewind of the last seconds of play: a snapshot of every character on every frame of play,
// a sliding window of them, and on a paid rewind a slider that lays them back onto the scene.
public sealed partial class GameControl
{
    /// <summary>
    /// Runs every frame of play on normal and boss levels: appends a snapshot of the scene and,
    /// once play has lasted longer than the window, drops the oldest. The dropped snapshot is
    /// written over as the new one (see <see cref="SnapshotWindow"/>), so recording makes no garbage.
    /// </summary>
    public void BackUp()
    {
        m_timeRewind += Platform.GameTime.DeltaTime;
        Record(m_saveInfo.Append(slide: m_timeRewind > m_tuning.Rewind.WindowSeconds));
    }

    /// <summary>
    /// Makes room in the window, before play, for the largest level of the catalogue: the
    /// snapshots of a full window with a record for each crewmate, and for as many ghosts.
    /// </summary>
    void ReserveRewind()
    {
        int crew = 0;
        foreach (var level in m_listLevel) crew = Math.Max(crew, level.m_crewmates.Count);
        int frameRate = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60;
        // A few frames more than a full window, for frames a little shorter than their share.
        int snapshots = (int)(m_tuning.Rewind.WindowSeconds * frameRate) + frameRate / 4;
        // Frames of play with game time held (the ghost popup over it) are recorded as well.
        m_saveInfo.Reserve(snapshots, crew, crew, heldSnapshots: 2 * frameRate, widestCrew: m_tuning.SetUp.FreeKillCrewMost);
    }

    void Record(SaveInfo info)
    {
        var impostor = ImposterControl.Instance;
        var ii = info.m_infoImpostor;
        if (impostor != null)
        {
            ii.m_pos = impostor.Transform.Position;
            ii.m_Rot = impostor.Transform.LocalEulerAngles;
            ii.m_timeClean = impostor.m_timeClean;
            ii.m_state = impostor.m_state;
        }

        var ib = info.m_infoBoss;
        if (m_bossControl != null)
        {
            ib.m_boss = m_bossControl;
            ib.m_pos = m_bossControl.Transform.Position;
            ib.m_Rot = m_bossControl.Transform.LocalEulerAngles;
            ib.m_health = m_bossControl.m_Health;
        }
        else
        {
            ib.m_boss = null;
            ib.m_pos = Vector3.Zero;
            ib.m_Rot = Vector3.Zero;
            ib.m_health = 0;
        }

        var crew = info.m_infoCrewmates;
        m_saveInfo.FitCrewmates(crew, m_listCrewmate.Count);
        for (int i = 0; i < crew.Count; i++)
        {
            var c = m_listCrewmate[i];
            var r = crew[i];
            r.m_crewmate = c;
            r.m_pos = c.Transform.Position;
            r.m_Rot = c.Transform.LocalEulerAngles;
            r.m_idTask = c.m_idTask;
            r.m_timetask = c.m_timeTask;
            r.m_checkDeath = c.m_checkDeath;
            r.m_state = c.m_state;
            r.m_checkClean = c.m_animator.SceneObject.ActiveSelf;
        }

        var ghosts = info.m_infoGhost;
        m_saveInfo.FitGhosts(ghosts, m_listGhost.Count);
        for (int i = 0; i < ghosts.Count; i++)
        {
            var ghost = m_listGhost[i];
            var r = ghosts[i];
            r.m_ghost = ghost;
            r.m_pos = ghost.Transform.Position;
            r.m_Rot = ghost.Transform.LocalEulerAngles;
            r.m_idTask = ghost.m_idTask;
        }

        info.m_taskComp = UiManager.Instance?.m_taskComp ?? 0;
        info.m_numCrewmate = m_numCrewmate;
    }

    /// <summary>
    /// After a body is found: no rewind is offered with at most one crewmate dead unless the level
    /// has at least three crewmates, at least six snapshots exist and play has lasted over 10 seconds.
    /// </summary>
    public void CheckShowRewind()
    {
        int dead = 0;
        foreach (var crewmate in m_listCrewmate)
            if (crewmate.m_checkDeath) dead++;
        var rule = m_tuning.Rewind;
        if (m_saveInfo.Count < 6 || m_listCrewmate.Count < rule.OfferWithCrew)
        {
            if (dead < rule.OfferWithDead) m_ShowRewind = false;
        }
        else if (dead < rule.OfferWithDead && m_timeRewind <= rule.OfferAfterSeconds)
        {
            m_ShowRewind = false;
        }
    }

    /// <summary>A paid rewind begins: the slider takes over.</summary>
    public void Restore() => StartRoutine(RewindProcess());

    /// <summary>Stands play still, shows the newest snapshot and lays the slider's choice onto the scene every frame.</summary>
    public IEnumerator RewindProcess()
    {
        m_checkPlay = false;
        // The crew stand still while the player looks for the moment, whatever stopped play.
        foreach (var c in m_listCrewmate)
        {
            c.StopAllRoutines();
            if (c.m_navmeshAgent.Enabled && c.m_navmeshAgent.IsOnNavMesh) c.m_navmeshAgent.IsStopped = true;
        }
        foreach (var ghost in m_listGhost)
            if (ghost.IsActiveAndEnabled) ghost.StopAllRoutines();
        var ui = UiManager.Instance;
        ui?.m_showFailByFind?.SetActive(false);
        ui?.OpenPanel("Play");
        ui?.m_BtnStopRewind?.SceneObject.SetActive(true);
        ui?.m_Slider?.SceneObject.SetActive(true);
        ui?.m_handRewind?.SetActive(true);
        CameraFollower.Instance?.StartFollowMain();
        var impostor = ImposterControl.Instance;
        if (impostor != null)
        {
            impostor.Restore();
            impostor.m_animator.Enabled = true;
            // Up again after a fall to the boss: the recorded state sets its walk.
            impostor.m_animator.Play("Idle");
        }
        int count = m_saveInfo.Count;
        // Nothing was recorded (a failure before the first frame of play): the scene stays as it is.
        if (count > 0) TestRewind(count - 1);
        var slider = ui?.m_Slider;
        if (slider == null) yield break;
        slider.MinValue = 0f;
        slider.MaxValue = Math.Max(count - 1, 0);
        slider.Value = Math.Max(count - 1, 0);
        int remembered = 0;
        while (slider.SceneObject.ActiveSelf)
        {
            if (Pointer.Pressed && ui!.m_handRewind != null && ui.m_handRewind.ActiveSelf) ui.m_handRewind.SetActive(false);
            int i = (int)slider.Value;
            if (i != remembered)
            {
                remembered = i;
                if (i >= 1 && i < count) TestRewind(i);
                // A tick for each moment passed while the slider is dragged.
                if (Pointer.Held) Sound.Play(SoundEffect.RewindScrub);
            }
            yield return null;
        }
    }

    /// <summary>Lays snapshot <paramref name="index"/> onto the scene; an index outside the window does nothing.</summary>
    public void TestRewind(int index)
    {
        if (index < 0 || index >= m_saveInfo.Count) return;
        var s = m_saveInfo[index];
        var ui = UiManager.Instance;

        var impostor = ImposterControl.Instance;
        if (impostor != null)
        {
            var ii = s.m_infoImpostor;
            impostor.Transform.Position = ii.m_pos;
            impostor.Transform.LocalEulerAngles = ii.m_Rot;
            impostor.m_state = ii.m_state;
            impostor.m_timeClean = ii.m_timeClean;
        }

        m_numCrewmate = s.m_numCrewmate;
        if (ui?.m_ShowNumCrewmate != null) ui.m_ShowNumCrewmate.Value = NumberText.Of(m_numCrewmate);

        // Task points earned after the chosen moment are taken back with it.
        if (ui != null && m_levelMode == LevelMode.NORMAL)
        {
            ui.m_taskComp = s.m_taskComp;
            if (ui.m_imgFillTaskComplete != null) ui.m_imgFillTaskComplete.FillAmount = m_maxPoint > 0 ? (float)ui.m_taskComp / m_maxPoint : 1f;
            ui.m_txtShowCompTask?.SetFraction(ui.m_taskComp, m_maxPoint);
        }

        if (impostor != null)
        {
            var bar = impostor.m_taskProcess;
            switch (impostor.m_state)
            {
                case ASTRONAUT_STATE.CLEAN:
                    if (bar != null)
                    {
                        bar.SceneObject.SetActive(true);
                        bar.DoTask(impostor.m_timeClean, m_cleanTime);
                    }
                    break;
                case ASTRONAUT_STATE.MOVE:
                    bar?.SceneObject.SetActive(false);
                    if (!impostor.m_animator.GetBool("IsMove")) impostor.m_animator.SetBool("IsMove", true);
                    break;
                case ASTRONAUT_STATE.IDLE:
                    bar?.SceneObject.SetActive(false);
                    if (impostor.m_animator.GetBool("IsMove")) impostor.m_animator.SetBool("IsMove", false);
                    break;
            }
        }

        foreach (var r in s.m_infoCrewmates)
        {
            var c = r.m_crewmate;
            c.Transform.Position = r.m_pos;
            c.Transform.LocalEulerAngles = r.m_Rot;
            c.m_state = r.m_state;
            c.m_timeTask = r.m_timetask;
            c.m_idTask = r.m_idTask;
            c.m_checkDeath = r.m_checkDeath;
            var bar = c.m_taskProcess;
            if (!r.m_checkDeath)
            {
                c.Restore();
                // Back on its feet but held where the moment shows it until play resumes.
                if (c.m_navmeshAgent.IsOnNavMesh) c.m_navmeshAgent.IsStopped = true;
                c.m_animator.SceneObject.SetActive(true);
                switch (c.m_state)
                {
                    case ASTRONAUT_STATE.IDLE:
                        bar?.SceneObject.SetActive(false);
                        if (c.m_animator.GetBool("IsMove")) c.m_animator.SetBool("IsMove", false);
                        break;
                    case ASTRONAUT_STATE.MOVE:
                        bar?.SceneObject.SetActive(false);
                        if (!c.m_animator.GetBool("IsMove")) c.m_animator.SetBool("IsMove", true);
                        break;
                    case ASTRONAUT_STATE.WORK:
                        if (c.m_animator.GetBool("IsMove")) c.m_animator.SetBool("IsMove", false);
                        if (bar != null && c.m_idTask >= 0 && c.m_idTask < c.m_listWork.Count)
                        {
                            bar.SceneObject.SetActive(true);
                            bar.DoTask(c.m_timeTask, c.m_listWork[c.m_idTask].m_time);
                        }
                        break;
                }
            }
            else
            {
                c.ReDeath();
                bar?.SceneObject.SetActive(false);
                if (r.m_checkClean)
                {
                    c.m_animator.SceneObject.SetActive(true);
                    c.m_animator.Play("DeathIdle");
                }
                else
                {
                    c.m_animator.SceneObject.SetActive(false);
                }
            }
        }

        int dead = 0;
        foreach (var c in m_listCrewmate)
            if (c.m_checkDeath) dead++;
        for (int p = 0; p < m_listGhost.Count; p++)
        {
            var ghost = m_listGhost[p];
            ghost.SceneObject.SetActive(false);
            if (p >= dead) continue;
            foreach (var r in s.m_infoGhost)
            {
                if (r.m_ghost != ghost) continue;
                ghost.Transform.Position = r.m_pos;
                ghost.Transform.LocalEulerAngles = r.m_Rot;
                ghost.m_idTask = r.m_idTask;
                ghost.SceneObject.SetActive(true);
                break;
            }
        }

        var boss = m_bossControl;
        if (boss != null)
        {
            var ib = s.m_infoBoss;
            boss.Transform.Position = ib.m_pos;
            boss.Transform.LocalEulerAngles = ib.m_Rot;
            boss.m_Health = ib.m_health;
            boss.m_healthbar?.DoTask(boss.m_maxHealth - boss.m_Health, boss.m_maxHealth);
            boss.m_BloodSpill?.SetActive(false);
        }
    }

    /// <summary>The player stopped the rewind: play resumes from the snapshot on show, and no rewind is offered again in this level.</summary>
    public void OnStopRewind()
    {
        StopAllRoutines();
        m_numCrewmate = 0;
        int dead = 0;
        foreach (var c in m_listCrewmate)
        {
            if (c.m_checkDeath)
            {
                dead++;
                // A body back on the map can be swept again (a clean under way was undone).
                if (c.m_animator.SceneObject.ActiveSelf) c.m_checkActive = m_showClean;
                continue;
            }
            c.m_animator.SceneObject.SetActive(true);
            c.m_animator.Play("Idle");
            c.m_animator.SetBool("IsMove", false);
            c.DoTask();
            m_numCrewmate++;
        }
        for (int p = m_listGhost.Count - 1; p >= 0; p--)
        {
            var ghost = m_listGhost[p];
            if (p < dead)
            {
                if (ghost.SceneObject.ActiveSelf) ghost.Restore();
            }
            else
            {
                // Its crewmate lives again: the ghost goes back to the pool, hidden.
                m_listGhost.RemoveAt(p);
                if (!ghost.SceneObject.IsDestroyed) Pool.Despawn(ghost.SceneObject);
            }
        }
        // On a boss level the one left to beat is the boss: it counts while it lives.
        if (m_bossControl != null && !m_bossControl.m_isDeath) m_numCrewmate++;
        var ui = UiManager.Instance;
        if (ui?.m_ShowNumCrewmate != null) ui.m_ShowNumCrewmate.Value = NumberText.Of(m_numCrewmate);
        var impostor = ImposterControl.Instance;
        if (impostor != null)
        {
            impostor.m_animator.Enabled = true;
            impostor.m_navmeshAgent.Enabled = true;
            if (impostor.m_state == ASTRONAUT_STATE.CLEAN)
            {
                // The sweep it was making stopped with the rewind: it stands ready, the body still there.
                impostor.m_state = ASTRONAUT_STATE.IDLE;
                impostor.m_timeClean = 0f;
                impostor.m_taskProcess?.SceneObject.SetActive(false);
                impostor.m_animator.Play("Idle");
            }
        }
        if (m_bossControl != null)
        {
            m_bossControl.m_state = BOSS_STATE.MOVE;
            m_bossControl.m_Attack = true;
        }
        m_ShowRewind = false;
        m_checkPlay = true;
    }
}
