using Crewfall.Platform;

namespace Crewfall.Boss;

/// <summary>The timed extra boss fight offered on the start screen. The offer comes with the boss fight.</summary>
public sealed class FightBoss : Behaviour
{
    public static FightBoss? Instance;

    public SceneObject? m_popupShowFight;

    protected internal override void Awake() => Instance = this;

    /// <summary>Called each time the start panel opens.</summary>
    public void StartSetup() { }

    /// <summary>Starts the wait before the next boss fight.</summary>
    public void AddTimeCount() { }
}
