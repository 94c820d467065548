using System.Collections;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>Takes a temporary object (an effect, an emote) away after a while, or at once on the start screen.</summary>
public sealed class AutoDisable : Behaviour
{
    public bool m_isDespawn = true;
    public float _time = 2f;

    protected internal override void OnEnable()
    {
        // Enabled again while its countdown still runs (disabled, not deactivated), it runs a second one beside it.
        if (_time > 0f) StartRoutine(Countdown(_time));
    }

    /// <summary>Counts the time down each frame, at once on the start screen; then the object goes back to the pool (or off).</summary>
    IEnumerator Countdown(float t)
    {
        while (t > 0f)
        {
            t -= GameTime.DeltaTime;
            var start = UiManager.Instance?.m_panelStart;
            if (start != null && start.ActiveInHierarchy) break;
            yield return null;
        }
        if (m_isDespawn) Pool.Despawn(SceneObject);
        else SceneObject.SetActive(false);
    }
}
