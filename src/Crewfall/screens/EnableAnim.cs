/*
 * Starts a routine on each enable that resets the skeleton, plays the animation after the frame
 * ends and finally deactivates the object; disabling turns the graphic off, so the next showing
 * begins without it until the routine turns it on.
 */
using System.Collections;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>Plays a skeletal animation on a screen element each time it is shown, then hides the element.</summary>
public sealed class EnableAnim : Behaviour
{
    /// <summary>
    /// Seconds, fixed whatever the animation's length, so a looping one is cut off here.
    /// </summary>
    const float ShowTime = 5.5f;

    public SkeletonGraphic? m_skeletonGraphic;
    public string m_anim_name = "";
    public bool m_isLoop = true;

    protected internal override void OnEnable()
    {
        m_skeletonGraphic ??= SceneObject.GetComponent<SkeletonGraphic>();
        StartRoutine(Play());
    }

    protected internal override void OnDisable()
    {
        if (m_skeletonGraphic != null) m_skeletonGraphic.Enabled = false;
    }

    IEnumerator Play()
    {
        var skeleton = m_skeletonGraphic;
        if (skeleton != null)
        {
            skeleton.ClearTrack(0);
            skeleton.SetToSetupPose();
        }
        yield return Wait.EndOfFrame;
        if (skeleton != null)
        {
            skeleton.SetAnimation(0, m_anim_name, m_isLoop);
            skeleton.Enabled = true;
        }
        // Reached without a skeleton too, so the element still hides itself.
        yield return Wait.Seconds(ShowTime);
        SceneObject.SetActive(false);
    }
}
