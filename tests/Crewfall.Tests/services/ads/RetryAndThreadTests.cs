using Crewfall.Core;
using Crewfall.Services;
using Crewfall.Platform.Offline;
using Xunit;

namespace Crewfall.Tests.Services.Ads;

/// <summary>Failed loads retry every 5 seconds; the network's events reach the game only through the main thread.</summary>
public sealed class RetryAndThreadTests
{
    [Fact]
    public void FailedLoadsRetryEveryFiveSeconds()
    {
        using var rig = AdsRig.Start(AdsRig.Quick(fill: 0, loadSeconds: 1));
        rig.Until(() => rig.Network.LoadsStartedOf(AdKind.RewardedVideo) == 1, 1, "the first load");
        var firstLoad = rig.Scene.Time.Time;
        // Loads at 0 (+ start-up), fails at 1, asks again at 6, fails at 7, asks again at 12.
        rig.Seconds(5.9);
        Assert.Equal(1, rig.Network.LoadsStartedOf(AdKind.RewardedVideo));
        Assert.True(rig.Controller.IsRoutineRunning(AdController.ReloadRewardVideoName));
        rig.Seconds(0.2);
        Assert.Equal(2, rig.Network.LoadsStartedOf(AdKind.RewardedVideo));
        rig.Seconds(6);
        Assert.Equal(3, rig.Network.LoadsStartedOf(AdKind.RewardedVideo));
        Assert.InRange(rig.Scene.Time.Time - firstLoad, 12, 12.5);
        // Every kind retries on its own.
        Assert.Equal(3, rig.Network.LoadsStartedOf(AdKind.Interstitial));
        Assert.Equal(3, rig.Network.LoadsStartedOf(AdKind.Banner));
        Assert.False(rig.Controller.m_RewardVideoLoaded);
    }

    [Fact]
    public void ALoadFailureWhileAReloadIsPendingRestartsTheWait()
    {
        using var rig = AdsRig.Start(AdsRig.Quick(fill: 0, loadSeconds: 1));
        rig.Until(() => rig.Network.LoadsStartedOf(AdKind.RewardedVideo) == 1, 1, "the first load");
        double t0 = rig.Scene.Time.Time;
        // The first load fails at 1 s: its reload is due at 6 s.
        rig.Seconds(1.5);
        Assert.True(rig.Controller.IsRoutineRunning(AdController.ReloadRewardVideoName));

        // Another request of the same kind at 3 s fails at 4 s, while that reload waits.
        rig.Seconds(1.5);
        rig.Controller.RequestRewardVideo();
        rig.Frames(1);
        Assert.Equal(2, rig.Network.LoadsStartedOf(AdKind.RewardedVideo));

        // At 7 s the old reload would have asked again: it was stopped, and the new wait runs to 9 s.
        rig.Until(() => rig.Scene.Time.Time - t0 >= 7, 5, "7 s");
        Assert.Equal(2, rig.Network.LoadsStartedOf(AdKind.RewardedVideo));
        Assert.True(rig.Controller.IsRoutineRunning(AdController.ReloadRewardVideoName));
        rig.Until(() => rig.Scene.Time.Time - t0 >= 8.9, 3, "8.9 s");
        Assert.Equal(2, rig.Network.LoadsStartedOf(AdKind.RewardedVideo));
        rig.Until(() => rig.Scene.Time.Time - t0 >= 9.3, 3, "9.3 s");
        Assert.Equal(3, rig.Network.LoadsStartedOf(AdKind.RewardedVideo));
    }

    [Fact]
    public void ALoadedReportTouchesNothingUntilTheMainThreadRunsIt()
    {
        using var rig = AdsRig.Start(AdsRig.Quick(loadSeconds: 1));
        rig.Until(() => rig.Controller.rewardBasedVideo != null, 1, "the video request");
        int pending = rig.Scene.Dispatcher.Pending;

        // Between frames: the network's time moves and its reports are raised on its worker.
        rig.Network.Advance(1.5);
        var loaded = rig.Network.Raised.Where(e => e.Name == "Loaded").ToList();
        Assert.Equal(3, loaded.Count);
        Assert.All(loaded, e => Assert.NotEqual(rig.MainThreadId, e.ThreadId));
        Assert.True(rig.Controller.IsRewardVideoLoaded()); // the network's own state
        Assert.False(rig.Controller.m_RewardVideoLoaded);  // the game's: untouched
        Assert.True(rig.Scene.Dispatcher.Pending > pending);

        rig.Frames(1);
        Assert.True(rig.Controller.m_RewardVideoLoaded);
    }

    [Fact]
    public void AFailureReportStartsTheReloadOnlyOnTheMainThread()
    {
        using var rig = AdsRig.Start(AdsRig.Quick(fill: 0, loadSeconds: 1));
        rig.Until(() => rig.Controller.rewardBasedVideo != null, 1, "the video request");
        rig.Network.Advance(1.5);
        Assert.Equal(3, rig.Network.Raised.Count(e => e.Name == "FailedToLoad" && e.ThreadId != rig.MainThreadId));
        Assert.False(rig.Controller.IsRoutineRunning(AdController.ReloadRewardVideoName));
        Assert.False(rig.Controller.IsRoutineRunning(AdController.ReloadIntertitialName));
        Assert.False(rig.Controller.IsRoutineRunning(AdController.ReloadBannerName));

        rig.Frames(1);
        Assert.True(rig.Controller.IsRoutineRunning(AdController.ReloadRewardVideoName));
        Assert.True(rig.Controller.IsRoutineRunning(AdController.ReloadIntertitialName));
        Assert.True(rig.Controller.IsRoutineRunning(AdController.ReloadBannerName));
    }

    [Fact]
    public void CloseAndRewardReportsWaitForTheMainThread()
    {
        using var rig = AdsRig.Start();
        rig.Until(() => rig.Controller.m_RewardVideoLoaded, 3, "the video");
        var video = rig.Controller.rewardBasedVideo;
        rig.Controller.ShowRewardVideo(RewardVideoType.GIFT);
        rig.Frames(1);

        Assert.True(rig.Network.WatchToEnd());
        rig.Network.RunDue();
        Assert.Contains("EarnedReward", rig.RaisedBy(GlobalConfig.REWARD_ADS_ID));
        Assert.True(rig.Network.Close());
        rig.Network.RunDue();
        Assert.Contains("Closed", rig.RaisedBy(GlobalConfig.REWARD_ADS_ID));
        Assert.All(rig.Network.Raised, e => Assert.NotEqual(rig.MainThreadId, e.ThreadId));

        // Raised, not yet run: the popup is up, the old video is still the controller's, nothing is paid.
        Assert.True(rig.WaitingShown);
        Assert.Same(video, rig.Controller.rewardBasedVideo);
        Assert.Equal(0, rig.Events.Count("reward_video"));

        rig.Frames(1);
        Assert.False(rig.WaitingShown);
        Assert.NotSame(video, rig.Controller.rewardBasedVideo);
        Assert.Equal(0, rig.Events.Count("reward_video"));
        rig.Frames(2);
        Assert.Equal(1, rig.Events.Count("reward_video"));
        Assert.All(rig.Events.Events, e => Assert.Equal(rig.MainThreadId, e.Thread));
    }

    [Fact]
    public void StartUpRequestsComeThroughTheNetworksNextUpdate()
    {
        using var rig = AdsRig.Start(firstFrame: false);
        rig.Frames(1);
        Assert.False(rig.Network.IsInitialized);
        rig.Until(() => rig.Network.IsInitialized, 1, "the network's start");
        var init = rig.Network.Raised.Single(e => e.Name == "Initialized");
        Assert.NotEqual(rig.MainThreadId, init.ThreadId);
        // Requested in the frame the network started, in the order interstitial, banner, video.
        Assert.NotNull(rig.Controller.interstitial);
        Assert.NotNull(rig.Controller.bannerView);
        Assert.NotNull(rig.Controller.rewardBasedVideo);
    }
}
