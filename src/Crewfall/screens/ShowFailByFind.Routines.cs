using System.Collections;
using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Screens;

public sealed partial class ShowFailByFind
{
    /// <summary>
    /// Freezes the impostor's pose over two frame ends, opens the fail panel, and sets the impostor
    /// drifting and tumbling for as long as the screen is up.
    /// </summary>
    public IEnumerator ShowFail()
    {
        var impostor = Characters.ImposterControl.Instance;
        if (impostor == null) yield break;
        impostor.m_Broom.SetActive(false);
        impostor.m_navmeshAgent.Enabled = false;
        yield return Wait.EndOfFrame;
        impostor.m_animator.Play("Idle");
        yield return Wait.EndOfFrame;
        impostor.m_animator.Enabled = false;
        UiManager.Instance?.OpenPanel("Fail");
        var body = impostor.Transform;
        body.Position = m_posImpostor;
        Tweens.MoveLocalX(body, Transform.Position.X - 1.25f, DriftTime).SetEase(Ease.OutSine);
        StartRoutine(Effecttext());
        while (SceneObject.ActiveInHierarchy)
        {
            body.RotateAround(impostor.m_center.Position, SpinAxis, SpinSpeed * GameTime.DeltaTime);
            yield return null;
        }
    }

    /// <summary>Types "The Imposter has been ejected" letter by letter, then, with a rewind on offer, shows the way to decline it a moment later.</summary>
    public IEnumerator Effecttext()
    {
        var ui = UiManager.Instance;
        bool rewind = GameControl.Instance?.m_ShowRewind ?? false;
        m_textShowEject?.SceneObject.SetActive(true);
        if (ui != null)
        {
            if (rewind)
            {
                ui.m_groupRewind?.SetActive(true);
                ui.m_BtnSkipRewind?.SceneObject.SetActive(false);
                ui.m_BtnRetry?.SceneObject.SetActive(false);
            }
            else
            {
                ui.m_groupRewind?.SetActive(false);
                ui.m_BtnRetry?.SceneObject.SetActive(true);
            }
        }
        string line = m_content ?? "";
        for (int shown = 1; shown <= line.Length; shown++)
        {
            m_textShowEject?.SetStart(line, shown);
            _letterWait.Seconds = 5f * GameTime.DeltaTime;
            yield return _letterWait;
        }
        if (!rewind) yield break;
        yield return Wait.Seconds(Tuning.Current.FailScreen.SkipRewindPause);
        ui?.m_BtnSkipRewind?.SceneObject.SetActive(true);
    }
}
