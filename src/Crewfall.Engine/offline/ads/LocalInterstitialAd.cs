using Crewfall.Platform.Services;

namespace Crewfall.Platform.Offline;

/// <summary>
/// An interstitial of the local network: a full-window advert the player closes once it has
/// been up for <see cref="AdNetworkSettings.InterstitialCloseSeconds"/>. Showing one that is not
/// loaded does nothing (as with real networks, it has no failed-to-show report); every shown one
/// reports opening and, when closed, closed.
/// </summary>
public sealed class LocalInterstitialAd : LocalAd, IInterstitialAd
{
    internal LocalInterstitialAd(LocalAdNetwork network, string unitId) : base(network, AdKind.Interstitial, unitId) { }

    public event EventHandler<AdFailedEventArgs>? FailedToLoad;
    public event EventHandler? Closed;
    public event EventHandler? Loaded;
    public event EventHandler? Opening;
    public event EventHandler? LeavingApplication;

    public void Show() => Network.ShowFullScreen(this);
    public void Destroy() => Network.DestroyAd(this);

    internal override void RaiseLoaded() => Loaded?.Invoke(this, EventArgs.Empty);
    internal override void RaiseFailedToLoad(string message) => FailedToLoad?.Invoke(this, new AdFailedEventArgs(message));
    internal void RaiseOpening() => Opening?.Invoke(this, EventArgs.Empty);
    internal void RaiseClosed() => Closed?.Invoke(this, EventArgs.Empty);
    internal void RaiseLeavingApplication() => LeavingApplication?.Invoke(this, EventArgs.Empty);
}
