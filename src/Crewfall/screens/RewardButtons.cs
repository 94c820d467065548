using System.Collections;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>The video buttons of a screen, kept in step with whether a rewarded video can be shown.</summary>
public static class RewardButtons
{
    /// <summary>
    /// Checks the buttons at once against the advertising network, then once a second against the
    /// ad controller's cached flag, for as long as the screen's object is active.
    /// </summary>
    public static IEnumerator Refresh(Behaviour screen, Button? first, Button? second = null)
    {
        var ui = UiManager.Instance;
        if (ui == null) yield break;
        if (first != null) ui.CheckRewardButton(first);
        if (second != null) ui.CheckRewardButton(second);
        while (screen.SceneObject.ActiveInHierarchy)
        {
            yield return Wait.Seconds(1f);
            if (!screen.SceneObject.ActiveInHierarchy) yield break;
            if (first != null) ui.CheckRewardButtonOptimize(first);
            if (second != null) ui.CheckRewardButtonOptimize(second);
        }
    }
}
