using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>The skin and hat shop.</summary>
public sealed class SkinControl : Behaviour
{
    public static SkinControl? Instance;

    protected internal override void Awake() => Instance = this;

    /// <summary>A free-coins video has paid out.</summary>
    public void OnGetCoinComp() { }
}
