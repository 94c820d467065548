using Crewfall.Platform.Services;

namespace Crewfall.Platform.Offline;

/// <summary>
/// A banner of the local network. Once loaded it is on the screen (at its position) unless
/// hidden; destroying it takes it away for good. A tap on it reports leaving the application.
/// </summary>
public sealed class LocalBannerAd : LocalAd, IBannerAd
{
    internal LocalBannerAd(LocalAdNetwork network, string unitId, AdSize size, AdPosition position, float heightInPixels)
        : base(network, AdKind.Banner, unitId)
    {
        Size = size;
        Position = position;
        HeightInPixels = heightInPixels;
    }

    public event EventHandler<AdFailedEventArgs>? FailedToLoad;
    public event EventHandler? Loaded;
    public event EventHandler? LeavingApplication;

    public AdSize Size { get; }
    public AdPosition Position { get; }

    /// <summary>The standard banner's 50 density-independent pixels at the screen's density.</summary>
    public float HeightInPixels { get; }

    // Under the network's lock.
    internal bool HiddenLocked;

    public bool IsHidden
    {
        get { lock (Network.Gate) return HiddenLocked; }
    }

    public void Show() => Network.SetBannerHidden(this, false);
    public void Hide() => Network.SetBannerHidden(this, true);
    public void Destroy() => Network.DestroyAd(this);

    internal override void RaiseLoaded() => Loaded?.Invoke(this, EventArgs.Empty);
    internal override void RaiseFailedToLoad(string message) => FailedToLoad?.Invoke(this, new AdFailedEventArgs(message));
    internal void RaiseLeavingApplication() => LeavingApplication?.Invoke(this, EventArgs.Empty);
}
