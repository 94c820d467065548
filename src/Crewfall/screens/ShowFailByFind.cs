using System.Collections;
using System.Numerics;
using Crewfall.Characters;
using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>
/// The found failure: the impostor drifts away through space, slowly tumbling, while "The Imposter
/// has been ejected" is typed out; then the rewind is offered (when the rule allows) or a retry.
/// The object's own position is the stage the impostor is placed from.
/// </summary>
public sealed class ShowFailByFind : Behaviour
{
    public Text? m_textShowEject;
    public Text? m_textShowTask;
    public Vector3 m_posImpostor;
    public string m_content = "The Imposter has been ejected";

    /// <summary>Where the impostor appears, from the stage: 6 m to the left and 7 m ahead.</summary>
    static readonly Vector3 ImpostorOffset = new(-6f, 0f, 7f);
    static readonly Vector3 SpinAxis = new(-1f, -1f, -1f);
    const float SpinSpeed = 30f;
    const float DriftTime = 3.5f;
    // The pause after each letter typed, given its seconds anew each time.
    readonly WaitSeconds _letterWait = new(0f);

    protected internal override void Awake() => m_posImpostor = Transform.Position + ImpostorOffset;

    protected internal override void OnEnable()
    {
        m_textShowTask?.SceneObject.SetActive(false);
        StartRoutine(ShowFail());
        StartRoutine(CheckShowReward());
    }

    /// <summary>Freezes the impostor's pose, opens the fail panel and sets it drifting and spinning.</summary>
    public IEnumerator ShowFail()
    {
        var impostor = ImposterControl.Instance;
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

    /// <summary>Types the line letter by letter; with a rewind on offer, the way to decline it comes last.</summary>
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
        int shown = 0;
        while (shown < line.Length)
        {
            shown++;
            m_textShowEject?.SetStart(line, shown);
            _letterWait.Seconds = 5f * GameTime.DeltaTime;
            yield return _letterWait;
        }
        if (!rewind) yield break;
        yield return Wait.Seconds(0.5f);
        ui?.m_BtnSkipRewind?.SceneObject.SetActive(true);
    }

    /// <summary>Keeps the rewind button in step with whether a video can be shown.</summary>
    RewardButtons? _rewardWatch;

    /// <summary>Keeps the continue-by-video button in step with whether a video can be shown.</summary>
    public IEnumerator CheckShowReward()
    {
        var button = UiManager.Instance?.m_BtnContinue;
        // No button to keep in step: nothing to do.
        if (button == null) return Enumerable.Empty<object>().GetEnumerator();
        return RewardButtons.Kept(ref _rewardWatch).Of(this, button);
    }
}
