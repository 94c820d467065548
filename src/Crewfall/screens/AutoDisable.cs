using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>Takes a temporary object (an effect, an emote) away after a while, or at once on the start screen.</summary>
public sealed class AutoDisable : Behaviour
{
    public bool m_isDespawn = true;
    public float _time = 2f;

    // Made with the copy (pools build theirs at start), not at its first use in play.
    readonly Countdown _countdown;

    public AutoDisable() => _countdown = new Countdown(this);

    protected internal override void OnEnable()
    {
        if (_time <= 0f) return;
        // Effects and emotes come and go all through play (a boss's every swing, a crewmate's every
        // emote), whose frames allocate nothing: the countdown is kept and started again.
        // Enabled again while its countdown still runs (disabled, not deactivated), it runs a second one beside it.
        StartRoutine(_countdown.IsRunning ? new Countdown(this).For(_time) : _countdown.For(_time));
    }

    /// <summary>Counts the time down each frame; then the object goes back to the pool (or off).</summary>
    sealed class Countdown(AutoDisable owner) : ReusableRoutine
    {
        float _t;

        public Countdown For(float t)
        {
            _t = t;
            return this;
        }

        public override bool MoveNext()
        {
            if (_t > 0f)
            {
                _t -= GameTime.DeltaTime;
                var start = UiManager.Instance?.m_panelStart;
                if (!(start != null && start.ActiveInHierarchy))
                {
                    Current = null;
                    return true;
                }
            }
            if (owner.m_isDespawn) Pool.Despawn(owner.SceneObject);
            else owner.SceneObject.SetActive(false);
            return false;
        }
    }
}
