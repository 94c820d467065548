/*
 * Plays rewarded videos through the game's AdController on top of the local network and checks
 * what the player sees and what is paid. A test starts an AdsRig, waits for a video, asks for it
 * with ShowRewardVideo, then moves on by frames or seconds and clicks the overlay's close button.
 * The network raises its reports on its own thread and the controller acts on them in later
 * frames, so the tests step frames between a report and its effect. Payment is read from the
 * logged "reward_video" events, whose value comes from the controller's currentRewardType.
 */
using Crewfall.Core;
using Crewfall.Platform.Services;
using Crewfall.Services;
using Crewfall.Platform.Offline;
using Xunit;

namespace Crewfall.Tests.Services.Ads;

/// <summary>Rewarded videos: closing early, watching to the end, waiting for one, the dispatch table.</summary>
public sealed class RewardedVideoTests
{
    /// <summary>
    /// Waits for both sides: the network's own state changes first, and the controller's flag
    /// follows only when the main thread has run the report.
    /// </summary>
    static void WaitLoaded(AdsRig rig) =>
        rig.Until(() => rig.Controller.IsRewardVideoLoaded() && rig.Controller.m_RewardVideoLoaded, 5, "the rewarded video to load");

    /// <summary>
    /// Closing with 3 s left on the countdown must take down the video and the popup and drop the
    /// reward. The later 6 s outlast both those 3 s and the next video's load, so a late payment
    /// would be caught and the replacement is ready at the end.
    /// </summary>
    [Fact]
    public void ClosedEarlyPaysNothingAndANewVideoIsRequested()
    {
        using var rig = AdsRig.Start();
        WaitLoaded(rig);
        var first = rig.Controller.rewardBasedVideo;

        rig.Controller.ShowRewardVideo(RewardVideoType.ADD_GOLD);
        Assert.True(rig.WaitingShown);
        rig.Frames(1);
        Assert.True(rig.Overlay.m_RewardedVideo!.ActiveSelf);
        Assert.Equal("Reward in 5…", rig.Overlay.m_txtCountdown!.Value);
        rig.Seconds(2);
        Assert.Equal("Reward in 3…", rig.Overlay.m_txtCountdown.Value);

        rig.Click(rig.Overlay.m_btnCloseVideo!);
        Assert.False(rig.Overlay.m_RewardedVideo.ActiveSelf);
        Assert.False(rig.WaitingShown);
        // A video object serves one show; closing it makes the controller request a fresh one, not
        // loaded yet.
        Assert.NotSame(first, rig.Controller.rewardBasedVideo);
        Assert.False(rig.Controller.m_RewardVideoLoaded);

        // Well past the video's length: nothing was earned, nothing paid.
        rig.Seconds(6);
        Assert.Equal(0, rig.Events.Count("reward_video"));
        Assert.DoesNotContain("EarnedReward", rig.RaisedBy(GlobalConfig.REWARD_ADS_ID));
        Assert.Contains("Closed", rig.RaisedBy(GlobalConfig.REWARD_ADS_ID));
        Assert.True(rig.Controller.m_RewardVideoLoaded);
        Assert.True(rig.Controller.IsRewardVideoLoaded());
    }

    /// <summary>
    /// If the report is raised during frame N, nothing is paid in N or N + 1, and the event is
    /// logged in N + 2 on the main thread. Closing afterwards must not pay again.
    /// </summary>
    [Fact]
    public void WatchedToTheEndPaysOnceTwoFramesAfterTheReport()
    {
        using var rig = AdsRig.Start();
        WaitLoaded(rig);
        var video = rig.Controller.rewardBasedVideo!;
        // A frame of -1 means no report yet. The handler writes from the network's thread, so the
        // wait below reads the field with Volatile.
        int reportFrame = -1, reportThread = 0, reports = 0;
        // The network's thread: the main thread is held in the frame while the report is raised.
        video.EarnedReward += (_, _) =>
        {
            // Stored ahead of the thread and the count.
            reportFrame = rig.Scene.Time.FrameCount;
            reportThread = Environment.CurrentManagedThreadId;
            Interlocked.Increment(ref reports);
        };

        rig.Controller.ShowRewardVideo(RewardVideoType.ADD_GOLD);
        rig.Until(() => Volatile.Read(ref reportFrame) >= 0, 6, "the earned-reward report");
        Assert.NotEqual(rig.MainThreadId, reportThread);
        Assert.Equal(rig.FrameCount, reportFrame);
        Assert.Equal(0, rig.Events.Count("reward_video"));

        rig.Frames(1);
        Assert.Equal(0, rig.Events.Count("reward_video"));
        rig.Frames(1);
        var paid = Assert.Single(rig.Events.Events, e => e.Name == "reward_video");
        Assert.Equal(("reward_type", "add_gold"), (paid.Parameter, paid.Value));
        Assert.Equal(reportFrame + 2, paid.Frame);
        Assert.Equal(rig.MainThreadId, paid.Thread);

        // The video says so and waits for the player to close it.
        Assert.Equal("Reward earned!", rig.Overlay.m_txtCountdown!.Value);
        rig.Click(rig.Overlay.m_btnCloseVideo!);
        rig.Seconds(3);
        Assert.Equal(1, reports);
        Assert.Equal(1, rig.Events.Count("reward_video"));
        var raised = rig.RaisedBy(GlobalConfig.REWARD_ADS_ID);
        Assert.Equal(1, raised.Count(n => n == "EarnedReward"));
        Assert.True(raised.IndexOf("EarnedReward") < raised.IndexOf("Closed"));
        Assert.Equal(RewardVideoType.ADD_GOLD, rig.Controller.currentRewardType);
    }

    /// <summary>
    /// A second request during a show is dropped, not queued. It must also leave currentRewardType
    /// alone, because the reward is chosen from that field at payment: overwritten with GIFT, the
    /// triple-gold video would pay the wrong reward.
    /// </summary>
    [Fact]
    public void VideosAskedForAgainWhileOneShowsAreNotShownAndTheOneShownPaysOnceForItsOwnReward()
    {
        using var rig = AdsRig.Start();
        WaitLoaded(rig);
        rig.Controller.ShowRewardVideo(RewardVideoType.TRIPLE_GOLD);
        rig.Frames(1);
        Assert.NotNull(rig.Network.Showing);
        // Asked for again, back to back: the same kind, and another.
        rig.Controller.ShowRewardVideo(RewardVideoType.TRIPLE_GOLD);
        rig.Controller.ShowRewardVideo(RewardVideoType.GIFT);
        Assert.Equal(RewardVideoType.TRIPLE_GOLD, rig.Controller.currentRewardType);

        // Passes the 5 s at which the video earns, before it is closed.
        rig.Seconds(6);
        rig.Click(rig.Overlay.m_btnCloseVideo!);
        // Long past the ten checks a waiting request would make, and past the next video's load.
        rig.Seconds(15);
        Assert.Null(rig.Network.Showing);
        var paid = Assert.Single(rig.Events.Events, e => e.Name == "reward_video");
        Assert.Equal("triple_gold", paid.Value);
        Assert.Single(rig.RaisedBy(GlobalConfig.REWARD_ADS_ID), n => n == "EarnedReward");

        // Once it is closed, the next video can be had.
        rig.Controller.ShowRewardVideo(RewardVideoType.GIFT);
        rig.Frames(1);
        Assert.NotNull(rig.Network.Showing);
    }

    /// <summary>
    /// The show sets the time scale to 0, so game time stands still while the popup and the video
    /// must go on in real time. The popup is gone after 3.2 s, and at 6.2 s the 5 s video has paid
    /// although game time has not moved. Code that waited on game time here would hang until the
    /// video closed.
    /// </summary>
    [Fact]
    public void A_video_holds_game_time_until_it_is_closed_and_the_waiting_popup_still_goes_after_three_real_seconds()
    {
        using var rig = AdsRig.Start();
        WaitLoaded(rig);
        rig.Controller.ShowRewardVideo(RewardVideoType.ADD_GOLD);
        rig.Frames(1);
        double held = rig.Scene.Time.Time;
        Assert.Equal(0f, rig.Scene.Time.TimeScale);
        rig.Seconds(3.2);
        Assert.False(rig.WaitingShown);
        rig.Seconds(3);
        Assert.Equal(1, rig.Events.Count("reward_video"));
        Assert.Equal(held, rig.Scene.Time.Time);

        rig.Click(rig.Overlay.m_btnCloseVideo!);
        rig.Frames(2);
        Assert.Equal(1f, rig.Scene.Time.TimeScale);
        Assert.True(rig.Scene.Time.Time > held);
    }

    /// <summary>
    /// A load of 1000 s never ends within the test. The request keeps the popup up at 9.9 s and
    /// gives up by 10.2 s, swapping it for the message without showing anything.
    /// </summary>
    [Fact]
    public void BossChestWithNothingLoadingWaitsTenSecondsThenShowsTheMessage()
    {
        using var rig = AdsRig.Start(AdsRig.Quick(loadSeconds: 1000));
        rig.Until(() => rig.Controller.rewardBasedVideo != null, 2, "the first video request");
        Assert.False(rig.Controller.IsRewardVideoLoaded());

        rig.Controller.ShowRewardVideo(RewardVideoType.BOSS_CHEST);
        // Set when the request is accepted, before there is a video to show.
        Assert.Equal(RewardVideoType.BOSS_CHEST, rig.Controller.currentRewardType);
        Assert.True(rig.WaitingShown);
        rig.Seconds(9.9);
        Assert.True(rig.WaitingShown);
        Assert.False(rig.MessageShown);
        rig.Seconds(0.3);
        Assert.False(rig.WaitingShown);
        Assert.True(rig.MessageShown);
        Assert.Null(rig.Network.Showing);
    }

    /// <summary>
    /// The load takes 3 s, well inside the ten-second wait, so the waiting request itself shows the
    /// video without being asked again. The popup then goes within about 3 s of the show.
    /// </summary>
    [Fact]
    public void AVideoThatArrivesWhileWaitingIsShown()
    {
        using var rig = AdsRig.Start(AdsRig.Quick(loadSeconds: 3));
        rig.Until(() => rig.Controller.rewardBasedVideo != null, 2, "the first video request");
        rig.Controller.ShowRewardVideo(RewardVideoType.BOSS_CHEST);
        rig.Until(() => rig.Network.Showing != null, 5, "the video");
        Assert.Equal(AdKind.RewardedVideo, rig.Network.Showing!.Value.Kind);
        Assert.False(rig.MessageShown);
        rig.Seconds(3.1);
        Assert.False(rig.WaitingShown);
    }

    /// <summary>
    /// Before the first frame the controller has no video object, so there is nothing to wait for.
    /// The request ends at once and leaves the reward type at NONE, unlike the case where a video
    /// is still loading.
    /// </summary>
    [Fact]
    public void AskedForBeforeAnyVideoObjectShowsTheMessageAtOnce()
    {
        using var rig = AdsRig.Start(firstFrame: false);
        rig.Controller.ShowRewardVideo(RewardVideoType.GIFT);
        Assert.True(rig.MessageShown);
        Assert.False(rig.WaitingShown);
        Assert.Equal(RewardVideoType.NONE, rig.Controller.currentRewardType);
    }

    /// <summary>
    /// Calls Reward directly, with no video and no reward screen present. Each type must still log
    /// exactly one event, for example GIFT as "gift", and Reward must not reset the type.
    /// </summary>
    [Theory]
    [InlineData(RewardVideoType.UPGRADE_KNIFE, "upgrade_knife")]
    [InlineData(RewardVideoType.UPGRADE_GUN, "upgrade_gun")]
    [InlineData(RewardVideoType.GIFT, "gift")]
    [InlineData(RewardVideoType.TRIPLE_GOLD, "triple_gold")]
    [InlineData(RewardVideoType.ADD_GOLD, "add_gold")]
    [InlineData(RewardVideoType.TIME_REWIND, "time_rewind")]
    [InlineData(RewardVideoType.BOSS_CHEST, "boss_chest")]
    public void TheDispatchLogsTheRewardTypeAndSkipsAScreenThatIsNotThere(RewardVideoType type, string value)
    {
        using var rig = AdsRig.Start();
        rig.Controller.currentRewardType = type;
        rig.Controller.Reward();
        var e = Assert.Single(rig.Events.Events);
        Assert.Equal(("reward_video", "reward_type", value), (e.Name, e.Parameter, e.Value));
        Assert.Equal(type, rig.Controller.currentRewardType);
    }

    /// <summary>
    /// C# lets an enum hold an undefined number such as 42, so the dispatch has to pass over it
    /// without logging or throwing.
    /// </summary>
    [Theory]
    [InlineData(RewardVideoType.NONE)]
    [InlineData((RewardVideoType)42)]
    public void NoneOrAnUnknownTypePaysNothing(RewardVideoType type)
    {
        using var rig = AdsRig.Start();
        rig.Controller.currentRewardType = type;
        rig.Controller.Reward();
        Assert.Empty(rig.Events.Events);
    }

    /// <summary>
    /// The popup goes up with the request, before the refusal is known, so the failure report has
    /// to take it down. The refusal leaves the interstitial showing and does not use up the video,
    /// which stays loaded.
    /// </summary>
    [Fact]
    public void AVideoThatFailsToShowHidesTheWaitingPopup()
    {
        using var rig = AdsRig.Start();
        WaitLoaded(rig);
        var video = (LocalRewardedVideoAd)rig.Controller.rewardBasedVideo!;
        // An interstitial already on the screen: the network refuses the video.
        rig.Controller.ForceShowInterstitial2();
        rig.Controller.ShowRewardVideo(RewardVideoType.GIFT);
        Assert.True(rig.WaitingShown);
        rig.Frames(2);
        Assert.Contains("FailedToShow", rig.RaisedBy(GlobalConfig.REWARD_ADS_ID));
        Assert.False(rig.WaitingShown);
        Assert.Equal(AdKind.Interstitial, rig.Network.Showing!.Value.Kind);
        Assert.Equal(AdState.Loaded, video.State);
    }
}
