using System.Collections;
using System.Globalization;
using System.Numerics;
using Crewfall.Characters;
using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>
/// The task failure: the crew has finished its work. The impostor stands sweating in the middle of
/// a ring of the surviving crewmates and the ghosts, who cheer while it sulks; only a retry is
/// offered. The object's own position is the stage the ring is laid out from.
/// </summary>
public sealed class ShowFailByTask : Behaviour
{
    public Text? m_textShowEject;
    public Text? m_textShowTask;

    /// <summary>The impostor's spot, from the stage: 3 m ahead.</summary>
    static readonly Vector3 SpotOffset = new(0f, 0f, 3f);
    const float RingRadius = 4f;
    static readonly Vector3 EmoteScale = new(2f);

    Vector3 Spot => Transform.Position + SpotOffset;

    protected internal override void OnEnable() => ShowFail();

    /// <summary>Stops play, opens the fail panel and stands everyone in the ring, all in this frame.</summary>
    public void ShowFail()
    {
        var ui = UiManager.Instance;
        var game = GameControl.Instance;
        ui?.m_groupRewind?.SetActive(false);
        ui?.m_BtnRetry?.SceneObject.SetActive(true);
        if (game != null) game.m_checkPlay = false;
        ui?.OpenPanel("Fail");
        m_textShowEject?.SceneObject.SetActive(false);
        m_textShowTask?.SceneObject.SetActive(true);

        var impostor = ImposterControl.Instance;
        Vector3 spot = Spot;
        if (impostor != null)
        {
            impostor.m_navmeshAgent.Enabled = false;
            impostor.Transform.Position = spot;
            impostor.m_animator.Play("Lose");
            impostor.m_effectSweating.SetActive(true);
            game?.LookAtTarget(impostor.Transform, Transform.Position - Vector3.UnitZ, 1f);
        }

        if (game != null)
        {
            var crew = game.m_listCrewmate;
            var ghosts = game.m_listGhost;
            int n = crew.Count;
            int ghost = 0;
            for (int j = 0; j < n; j++)
            {
                float angle = 360f / (n + 1) * (j + 1);
                var crewmate = crew[j];
                if (!crewmate.m_checkDeath)
                {
                    // The crew has won: nobody works on.
                    crewmate.StopAllRoutines();
                    crewmate.m_taskProcess?.SceneObject.SetActive(false);
                    crewmate.m_navmeshAgent.Enabled = false;
                    crewmate.Transform.Position = GetCrewmateStartPos(angle, RingRadius);
                    crewmate.m_animator.Play("Work");
                    game.LookAtTarget(crewmate.Transform, spot, 1f);
                    crewmate.m_objectShowKill.SetActive(false);
                    crewmate.m_objShowClean.SetActive(false);
                    crewmate.m_handTut.SetActive(false);
                }
                else if (ghost < ghosts.Count)
                {
                    var g = ghosts[ghost];
                    if (g.SceneObject.ActiveSelf)
                    {
                        g.StopAllRoutines();
                        g.Transform.Position = GetCrewmateStartPos(angle, RingRadius);
                        game.LookAtTarget(g.Transform, spot, 1f);
                        ghost++;
                    }
                }
            }
        }
        StartRoutine(ShowEmoji());
    }

    /// <summary>The point at an angle (degrees, from world back, turning about up) and a distance around the impostor's spot.</summary>
    public Vector3 GetCrewmateStartPos(float _rotation, float _projection)
    {
        Vector3 back = Vector3.Transform(-Vector3.UnitZ, Rotations.AngleAxis(_rotation, Vector3.UnitY));
        return back * _projection + Spot;
    }

    /// <summary>Every 2 seconds: a sad bubble over the impostor, happy ones over the crew and the ghosts.</summary>
    public IEnumerator ShowEmoji()
    {
        var wait = new WaitSeconds(2f);
        while (SceneObject.ActiveInHierarchy)
        {
            var game = GameControl.Instance;
            var impostor = ImposterControl.Instance;
            if (impostor != null)
                Emote(EmoteNames.Sad[Rand.Range(0, 2)], impostor.m_center.Position + new Vector3(0f, 2.5f, 0f));
            if (game != null)
            {
                foreach (var crewmate in game.m_listCrewmate)
                    if (!crewmate.m_checkDeath) Emote(Happy(), crewmate.Transform.Position + new Vector3(0f, 4f, 0f));
                foreach (var ghost in game.m_listGhost)
                    if (ghost.SceneObject.ActiveSelf) Emote(Happy(), ghost.Transform.Position + new Vector3(0f, 4f, 0f));
            }
            yield return wait;
        }
    }

    static string Happy() => EmoteNames.Happy[Rand.Range(0, 5)];

    static void Emote(string name, Vector3 at)
    {
        var emote = Pool.Spawn(name, at, Quaternion.Identity);
        if (emote != null) emote.Transform.LocalScale = EmoteScale;
    }
}
