using System.Collections;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>The skeletal animations of screen elements (the gift box, the chest).</summary>
public static class SkeletonAnim
{
    /// <summary>Restarts a screen element's skeletal animation: back to the setup pose, then the animation from the next end of frame.</summary>
    public static IEnumerator Restart(SkeletonGraphic? anim, string nameAnim, bool isloop)
    {
        if (anim == null) yield break;
        anim.ClearTrack(0);
        anim.SetToSetupPose();
        yield return Wait.EndOfFrame;
        anim.SetAnimation(0, nameAnim, isloop);
        anim.Enabled = true;
    }
}
