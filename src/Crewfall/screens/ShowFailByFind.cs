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
public sealed partial class ShowFailByFind : Behaviour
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
    // The pause after each letter typed, given its seconds anew each time (the frame's own length).
    readonly WaitSeconds _letterWait = new(0f);

    protected internal override void Awake() => m_posImpostor = Transform.Position + ImpostorOffset;

    protected internal override void OnEnable()
    {
        m_textShowTask?.SceneObject.SetActive(false);
        StartRoutine(ShowFail());
        StartRoutine(CheckShowReward());
    }

    /// <summary>Keeps the continue-by-video button in step with whether a video can be shown.</summary>
    public IEnumerator CheckShowReward()
    {
        var button = UiManager.Instance?.m_BtnContinue;
        // No button to keep in step: nothing to do.
        return button == null ? Enumerable.Empty<object>().GetEnumerator() : RewardButtons.Refresh(this, button);
    }
}
