namespace Crewfall.Platform.Services;

/// <summary>An empty request for an advert.</summary>
public sealed record AdRequest;

public enum AdSize
{
    Banner = 0,
}

public enum AdPosition
{
    Bottom = 0,
    Top = 1,
}

public sealed class AdFailedEventArgs(string message) : EventArgs
{
    public string Message { get; } = message;
}

public sealed class AdRewardEventArgs(string type, double amount) : EventArgs
{
    public string Type { get; } = type;
    public double Amount { get; } = amount;
}

/// <summary>
/// The advertising network. Like a real one, it reports its events on its own threads:
/// handlers must move to the main thread before they touch the game.
/// </summary>
public interface IAdvertisingSdk
{
    /// <summary>Starts the network; <paramref name="completed"/> is called when it is ready (any thread).</summary>
    void Initialize(Action completed);

    /// <summary>Runs the action on the main thread at the network's next update.</summary>
    void RunOnNextUpdate(Action action);

    IBannerAd CreateBanner(string unitId, AdSize size, AdPosition position);
    IInterstitialAd CreateInterstitial(string unitId);
    IRewardedVideoAd CreateRewardedVideo(string unitId);
}

public interface IBannerAd
{
    event EventHandler<AdFailedEventArgs>? FailedToLoad;
    event EventHandler? Loaded;
    event EventHandler? LeavingApplication;

    void Load(AdRequest request);
    /// <summary>The banner's height in screen pixels.</summary>
    float HeightInPixels { get; }
    void Show();
    void Hide();
    void Destroy();
}

public interface IInterstitialAd
{
    event EventHandler<AdFailedEventArgs>? FailedToLoad;
    event EventHandler? Closed;
    event EventHandler? Loaded;
    event EventHandler? Opening;
    event EventHandler? LeavingApplication;

    void Load(AdRequest request);
    bool IsLoaded();
    void Show();
    void Destroy();
}

public interface IRewardedVideoAd
{
    event EventHandler? Loaded;
    event EventHandler<AdFailedEventArgs>? FailedToLoad;
    event EventHandler? Opening;
    event EventHandler<AdFailedEventArgs>? FailedToShow;
    /// <summary>Exactly once for a video watched to its reward; never for one closed early.</summary>
    event EventHandler<AdRewardEventArgs>? EarnedReward;
    /// <summary>After every shown video.</summary>
    event EventHandler? Closed;

    void Load(AdRequest request);
    bool IsLoaded();
    void Show();
}
