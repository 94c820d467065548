using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>The chest that follows a won boss fight.</summary>
public sealed class OpenChest : Behaviour
{
    public static OpenChest? Instance;

    protected internal override void Awake() => Instance = this;

    /// <summary>A chest video has paid out.</summary>
    public void OnOpenChestComp() { }
}
