using System.Collections;
using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>The level-complete screen: coins, the gift bar, the gift, and the move to the next level.</summary>
public sealed class CompleteControl : Behaviour
{
    public static CompleteControl? Instance;

    protected internal override void Awake() => Instance = this;

    /// <summary>A gift video has paid out.</summary>
    public void OnClickGetGiftComp() { }

    /// <summary>A triple-coins video has paid out.</summary>
    public IEnumerator AdsClick(float _time)
    {
        yield break;
    }

    public void OnClickAds_X3Comp() => StartRoutine(AdsClick(1f));

    /// <summary>Flies the level's coins from a world point to the coin total.</summary>
    public IEnumerator CollectCoin(Vector3 _pos)
    {
        yield break;
    }
}
