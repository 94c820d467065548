using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>The weapon upgrade screen.</summary>
public sealed class WeaponUI : Behaviour
{
    public static WeaponUI? Instance;

    protected internal override void Awake() => Instance = this;

    /// <summary>A knife-upgrade video has paid out.</summary>
    public void OnClickAdsKnifeComp() { }

    /// <summary>A gun-upgrade video has paid out.</summary>
    public void OnClickAdsGunComp() { }
}
