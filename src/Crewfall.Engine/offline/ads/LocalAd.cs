namespace Crewfall.Platform.Offline;

/// <summary>The three kinds of advert.</summary>
public enum AdKind
{
    Banner = 0,
    Interstitial = 1,
    RewardedVideo = 2,
}

/// <summary>Where an advert object is in its life.</summary>
public enum AdState
{
    /// <summary>Made, or its last load failed: nothing to show.</summary>
    NotLoaded = 0,
    Loading = 1,
    Loaded = 2,
    /// <summary>On the screen now (interstitial and rewarded video).</summary>
    Showing = 3,
    /// <summary>Shown and closed: a full-screen advert is shown once; load it again for another.</summary>
    Used = 4,
    Destroyed = 5,
}

/// <summary>
/// What the three advert objects of the local network share: a unit identifier, a state kept
/// under the network's lock, and the load, which the network runs. Events are raised by the
/// network on its worker.
/// </summary>
public abstract class LocalAd
{
    private protected LocalAd(LocalAdNetwork network, AdKind kind, string unitId)
    {
        Network = network;
        Kind = kind;
        UnitId = unitId ?? "";
    }

    internal LocalAdNetwork Network { get; }
    public AdKind Kind { get; }
    public string UnitId { get; }

    // Under the network's lock.
    internal AdState StateLocked;
    internal int LoadGeneration;

    public AdState State
    {
        get { lock (Network.Gate) return StateLocked; }
    }

    public void Load(Platform.Services.AdRequest request) => Network.StartLoad(this);

    public bool IsLoaded() => State == AdState.Loaded;

    // Raised on the network's worker only.
    internal abstract void RaiseLoaded();
    internal abstract void RaiseFailedToLoad(string message);

    public override string ToString() => $"{Kind} '{UnitId}'";
}
