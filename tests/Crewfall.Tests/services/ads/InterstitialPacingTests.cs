/*
 * Checks when the controller lets an interstitial through, by moving a manual clock frame by frame
 * and asking for a show at chosen distances from the last paced one. The gap needed is 45 seconds,
 * or 30 once the current level reaches 4. A show is judged by what the network is showing, by the
 * count of logged events and by the waiting popup. An advert has to be loaded before each request
 * meant to test the pacing, since a request without one is skipped as well and would hide the
 * reason.
 */
using Crewfall.Core;
using Crewfall.Services;
using Crewfall.Platform.Offline;
using Xunit;

namespace Crewfall.Tests.Services.Ads;

/// <summary>The paced interstitial with the default remote values 45, 30 and 4.</summary>
public sealed class InterstitialPacingTests
{
    /// <summary>
    /// The rig's default settings load in about half a second, so the 5-second limit is reached
    /// only when loading fails.
    /// </summary>
    static void WaitLoaded(AdsRig rig) => rig.Until(() => rig.Controller.IsInterstialsLoaded(), 5, "the interstitial to load");

    /// <summary>Runs frames until the wall clock is <paramref name="seconds"/> past the last paced show.</summary>
    static void RunUntilSinceLastShow(AdsRig rig, double seconds) => rig.Until(() => rig.SinceLastShow >= seconds, seconds + 1, $"{seconds} s since the last show");

    [Fact]
    public void FirstLaunchWritesTheFlagAndCountsFromTheStart()
    {
        using var rig = AdsRig.Start();
        Assert.Equal(1, rig.Store.GetInt(AdController.KeyFirstOpen));
        // Start has already run one frame, and the clock moves before the scene steps. Equality
        // here therefore means the time was taken during that first frame, not at installation.
        Assert.Equal(rig.Clock.Now, rig.Controller.lastTimeShow);
    }

    [Fact]
    public void FirstLaunchSkipsAt44SecondsAndShowsAt46()
    {
        using var rig = AdsRig.Start();
        WaitLoaded(rig);

        RunUntilSinceLastShow(rig, 44);
        // Frames are a sixtieth of a second, so the wait overshoots 44 only slightly. The range
        // makes sure the request really falls below 45.
        Assert.InRange(rig.SinceLastShow, 44, 44.1);
        rig.Controller.ShowInterstitial();
        rig.Frames(1);
        Assert.Null(rig.Network.Showing);
        Assert.Equal(0, rig.Events.Count("show_interstitial"));
        Assert.False(rig.WaitingShown);

        RunUntilSinceLastShow(rig, 46);
        // The clock stands still between frames, so the show must store exactly this instant as
        // the new last show.
        var before = rig.Clock.Now;
        rig.Controller.ShowInterstitial();
        Assert.Equal(AdKind.Interstitial, rig.Network.Showing?.Kind);
        Assert.Equal(1, rig.Events.Count("show_interstitial"));
        Assert.Equal(before, rig.Controller.lastTimeShow);
        Assert.True(rig.WaitingShown);
        // The network shows the advert within the call itself, but the overlay's panel is read
        // only after a frame.
        rig.Frames(1);
        Assert.True(rig.Overlay.m_Interstitial!.ActiveSelf);
    }

    [Fact]
    public void LaterLaunchShowsAtOnce()
    {
        using var rig = AdsRig.Start(firstOpenBefore: true);
        Assert.Equal(rig.Clock.Now.AddSeconds(-120), rig.Controller.lastTimeShow);
        WaitLoaded(rig);
        // The stored flag puts the last show 120 seconds back, and this bound shows that loading
        // added less than 5. The request passes because of that head start, not because of a long
        // wait.
        Assert.True(rig.SinceLastShow < 125);

        rig.Controller.ShowInterstitial();
        Assert.Equal(AdKind.Interstitial, rig.Network.Showing?.Kind);
        Assert.Equal(1, rig.Events.Count("show_interstitial"));
    }

    [Fact]
    public void TierTwoLevelNeedsThirtySecondsInsteadOfFortyFive()
    {
        using var rig = AdsRig.Start(level: 3);
        WaitLoaded(rig);
        // 35 seconds lies between the two minimums: too early at level 3, which needs 45, and
        // enough at level 4, which needs 30.
        RunUntilSinceLastShow(rig, 35);

        rig.Controller.ShowInterstitial();
        Assert.Null(rig.Network.Showing);

        // Only the level changes and no frame runs in between. The second request can pass only if
        // the skipped one left the last show where it was.
        GameControl.Instance!.m_currentLevel = 4;
        rig.Controller.ShowInterstitial();
        Assert.Equal(AdKind.Interstitial, rig.Network.Showing?.Kind);
        Assert.Equal(1, rig.Events.Count("show_interstitial"));
    }

    [Fact]
    public void TenSecondsAfterAShowTheNextIsSkippedAtAnyLevel()
    {
        using var rig = AdsRig.Start(firstOpenBefore: true, level: 4);
        WaitLoaded(rig);
        rig.Controller.ShowInterstitial();
        Assert.Equal(1, rig.Events.Count("show_interstitial"));

        // The player closes it when the close button comes; a new one is requested and loads.
        rig.Until(() => rig.Overlay.m_btnCloseInterstitial!.SceneObject.ActiveInHierarchy, 3, "the close button");
        var first = rig.Controller.interstitial;
        rig.Click(rig.Overlay.m_btnCloseInterstitial!);
        // Both conditions are needed: the reference must have changed, and the new advert must be
        // loaded, or the skips below could come from a missing advert instead of the pacing.
        rig.Until(() => rig.Controller.interstitial != first && rig.Controller.IsInterstialsLoaded(), 3, "a new interstitial");

        RunUntilSinceLastShow(rig, 10);
        rig.Controller.ShowInterstitial();
        Assert.Null(rig.Network.Showing);
        // Level 0 raises the minimum from 30 to 45 seconds, and 10 falls short of both.
        GameControl.Instance!.m_currentLevel = 0;
        rig.Controller.ShowInterstitial();
        Assert.Null(rig.Network.Showing);
        Assert.Equal(1, rig.Events.Count("show_interstitial"));

        // From the tier-two level on, 30 seconds are enough.
        GameControl.Instance.m_currentLevel = 4;
        // The gap still counts from the first show, as the two skipped requests did not restart
        // it. The extra tenth keeps the test off the exact boundary.
        RunUntilSinceLastShow(rig, 30.1);
        rig.Controller.ShowInterstitial();
        Assert.Equal(2, rig.Events.Count("show_interstitial"));
    }

    [Fact]
    public void AClockSetBackAfterAShowHoldsTheNextUntilTheMinimumHasPassedAgain()
    {
        using var rig = AdsRig.Start(firstOpenBefore: true);
        WaitLoaded(rig);
        rig.Controller.ShowInterstitial();
        rig.Seconds(2.1);
        rig.Click(rig.Overlay.m_btnCloseInterstitial!);
        rig.Until(() => rig.Controller.IsInterstialsLoaded(), 3, "a new interstitial");

        // An hour back makes the time since the last show -3600 seconds, which is below the
        // minimum, so the request is skipped. The clock is set directly and no frame runs before
        // the request.
        rig.Clock.Now = rig.Controller.lastTimeShow.AddHours(-1);
        Assert.True(rig.SinceLastShow < 0);
        rig.Controller.ShowInterstitial();
        Assert.Null(rig.Network.Showing);
        // The level is 0 here, so 46 seconds is just past the 45 needed.
        rig.Clock.Now = rig.Controller.lastTimeShow.AddSeconds(46);
        rig.Controller.ShowInterstitial();
        Assert.Equal(2, rig.Events.Count("show_interstitial"));
    }

    [Fact]
    public void NotLoadedIsSkippedSilently()
    {
        // The flag puts the last show far enough back for the pacing to agree, which leaves the
        // missing advert as the only reason to skip.
        using var rig = AdsRig.Start(AdsRig.Quick(fill: 0), firstOpenBefore: true);
        rig.Seconds(2);
        rig.Controller.ShowInterstitial();
        Assert.Null(rig.Network.Showing);
        Assert.Equal(0, rig.Events.Count("show_interstitial"));
        Assert.False(rig.WaitingShown);
    }

    [Fact]
    public void TheWaitingPopupGoesAfterThreeSecondsOrWhenTheAdvertCloses()
    {
        using var rig = AdsRig.Start(firstOpenBefore: true);
        WaitLoaded(rig);
        rig.Controller.ShowInterstitial();
        // Nobody closes the advert here, though its button comes after 2 seconds. The popup is
        // still there at 2.9 seconds and gone at 3.1, so it ends by its own time while the advert
        // stays open.
        rig.Seconds(2.9);
        Assert.True(rig.WaitingShown);
        rig.Seconds(0.2);
        Assert.False(rig.WaitingShown);

        // Forced: no pacing, no move of the last show, the popup hidden by the close.
        rig.Until(() => rig.Overlay.m_btnCloseInterstitial!.SceneObject.ActiveInHierarchy, 3, "the close button");
        rig.Click(rig.Overlay.m_btnCloseInterstitial!);
        rig.Until(() => rig.Controller.IsInterstialsLoaded(), 3, "a new interstitial");
        // Only a few seconds have passed since the paced show, so an ordinary request would be
        // skipped. The forced one passes, is logged under the same event name and leaves this time
        // unchanged.
        var last = rig.Controller.lastTimeShow;
        rig.Controller.ForceShowInterstitial();
        Assert.Equal(2, rig.Events.Count("show_interstitial"));
        Assert.Equal(last, rig.Controller.lastTimeShow);
        Assert.True(rig.WaitingShown);
        // Long enough for the close button, yet short of the popup's 3 seconds, so it must be the
        // closing that hides the popup.
        rig.Seconds(2.1);
        rig.Click(rig.Overlay.m_btnCloseInterstitial!);
        Assert.False(rig.WaitingShown);
    }
}
