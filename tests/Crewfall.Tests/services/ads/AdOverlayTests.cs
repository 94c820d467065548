/*
 * Checks the advert overlay as a player meets it, and the set-up that joins controller, network
 * and overlay in one scene. Most tests start a rig, wait for an advert to load, ask the controller
 * to show it, and step at least one frame before reading the overlay's widgets. Time moves only
 * with the rig's frames, so countdown texts can be compared exactly. The set-up tests also depend
 * on static instance slots, which are cleared around them because they outlive a scene.
 */
using Crewfall.Hosting;
using System.Numerics;
using Crewfall.Content.Ads;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Platform.Storage;
using Crewfall.Services;
using Crewfall.Platform.Offline;
using Xunit;

namespace Crewfall.Tests.Services.Ads;

/// <summary>What the player sees of the adverts, and the set-up.</summary>
public sealed class AdOverlayTests
{
    [Fact]
    public void TheBannerStripSaysItIsAnAdvertAndIsSizedToTheBanner()
    {
        using var rig = AdsRig.Start();
        var bar = rig.Overlay.m_BannerBar!;
        // The strip exists from the start but stays hidden until a banner has loaded.
        Assert.False(bar.SceneObject.ActiveSelf);
        rig.Until(() => bar.SceneObject.ActiveSelf, 3, "the banner");
        Assert.Same(bar, rig.Controller.m_BannerBar);
        Assert.Same(rig.Overlay.m_Canvas, rig.Controller.m_Canvas);
        Assert.Equal("Ad · Crewfall Station Supplies", rig.Overlay.m_txtBanner!.Value);
        // 75 banner pixels of a 960-pixel window, in a canvas 1920 units high.
        Assert.Equal(new Vector2(1445f, 150f), bar.Rect.SizeDelta);
        // The same height seen from the other side: 1920 units over 960 pixels is 2 units a pixel,
        // so 150 units must come back as 75 pixels, resting on the window's bottom edge.
        var (min, max) = bar.Rect.WorldRect();
        Assert.Equal(0f, min.Y, 3);
        Assert.Equal(75f, max.Y - min.Y, 3);

        // Hiding and showing go through the controller, and the strip is read one frame after each
        // call.
        rig.Controller.HideAdBanner();
        rig.Frames(1);
        Assert.False(bar.SceneObject.ActiveSelf);
        rig.Controller.ShowAdBanner();
        rig.Frames(1);
        Assert.True(bar.SceneObject.ActiveSelf);

        // A tap on it is a tap on an advert.
        var button = bar.SceneObject.GetComponent<Button>()!;
        // The click also proves that the strip is the topmost thing at its centre, since the rig
        // asserts this before it presses.
        rig.Click(button);
        Assert.Contains("LeavingApplication", rig.RaisedBy(GlobalConfig.BANNER_ADS_ID));
    }

    [Fact]
    public void TheInterstitialCoversTheWindowAndItsCloseButtonComesAfterTwoSeconds()
    {
        // With the first-open flag stored, the last show counts as 120 seconds ago, so the pacing
        // does not hold back the unforced show below.
        using var rig = AdsRig.Start(firstOpenBefore: true);
        rig.Until(() => rig.Controller.IsInterstialsLoaded(), 3, "the interstitial");
        rig.Controller.ShowInterstitial();
        rig.Frames(1);
        var panel = rig.Overlay.m_Interstitial!;
        Assert.True(panel.ActiveInHierarchy);
        Assert.False(rig.Overlay.m_btnCloseInterstitial!.SceneObject.ActiveInHierarchy);
        Assert.Equal("Close in 2…", rig.Overlay.m_txtCloseHint!.Value);
        // The shade takes every press: nothing under it can be clicked.
        Assert.Null(rig.Scene.Ui.TopmostAt(new Vector2(270f, 700f)));
        // The overlay's canvas must sort above the popups, or a popup opened along with the advert
        // would lie over it.
        Assert.True(rig.Overlay.m_Canvas!.SortOrder > Crewfall.Content.Screens.PopupBuilder.SortOrder);

        // About 1.1 seconds are gone, so some 0.9 of the 2 remain and the hint reads 1. The
        // network itself refuses to close this early, whatever the overlay shows.
        rig.Seconds(1.1);
        Assert.Equal("Close in 1…", rig.Overlay.m_txtCloseHint.Value);
        Assert.False(rig.Network.Close());
        // Now about 2.1 seconds in, past the 2-second limit: the button takes the place of the
        // hint.
        rig.Seconds(1);
        Assert.True(rig.Overlay.m_btnCloseInterstitial.SceneObject.ActiveInHierarchy);
        Assert.False(rig.Overlay.m_txtCloseHint.SceneObject.ActiveInHierarchy);
        Assert.Equal("CLOSE", rig.Overlay.m_btnCloseInterstitial.SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Value);

        // Kept before the click, because closing makes the controller replace its interstitial
        // with a new one.
        var first = rig.Controller.interstitial;
        rig.Click(rig.Overlay.m_btnCloseInterstitial);
        Assert.False(panel.ActiveInHierarchy);
        Assert.NotSame(first, rig.Controller.interstitial);
        // Other events of the unit are filtered out; what counts is one opening followed by one
        // closing.
        Assert.Equal(["Opening", "Closed"], rig.RaisedBy(GlobalConfig.INTERSTITIAL_ADS_ID).Where(n => n is "Opening" or "Closed"));
    }

    [Fact]
    public void TheVideoCountsDownAndCanBeClosedAtAnyTime()
    {
        using var rig = AdsRig.Start();
        rig.Until(() => rig.Controller.m_RewardVideoLoaded, 3, "the video");
        rig.Controller.ShowRewardVideo(RewardVideoType.GIFT);
        rig.Frames(1);
        Assert.True(rig.Overlay.m_RewardedVideo!.ActiveInHierarchy);
        Assert.True(rig.Overlay.m_btnCloseVideo!.SceneObject.ActiveInHierarchy);
        // Only changes of text are recorded, so the list shows order as well as content: a
        // countdown that jumped back would add an extra entry. Six seconds of frames outlast the
        // 5-second video and reach the final text.
        var seen = new List<string>();
        for (int i = 0; i < 6 * 60; i++)
        {
            string text = rig.Overlay.m_txtCountdown!.Value;
            if (seen.Count == 0 || seen[^1] != text) seen.Add(text);
            rig.Frames(1);
        }
        Assert.Equal(["Reward in 5…", "Reward in 4…", "Reward in 3…", "Reward in 2…", "Reward in 1…", "Reward earned!"], seen);
        Assert.Equal(1f, rig.Overlay.m_imgVideoProgress!.FillAmount);
    }

    [Fact]
    public void InstallIsOncePerSceneAndPutsTheNetworkInTheServices()
    {
        using var rig = AdsRig.Start();
        Assert.Same(rig.Network, rig.Scene.Services.Ads);
        Assert.Same(rig.Controller, AdController.Instance);
        // A second install with other paths must hand back the set already in the scene rather
        // than build another.
        Assert.Same(rig.Ads, AdsSetup.Install(rig.Scene, DataPaths.Under(Path.GetTempPath()), 5));
        Assert.Same(rig.Ads, AdsSetup.Find(rig.Scene));
    }

    [Fact]
    public void The_network_follows_the_frames_under_any_scene_clock_unless_its_settings_ask_for_the_wall_clock()
    {
        string folder = Path.Combine(Path.GetTempPath(), "crewfall-ads-" + Guid.NewGuid().ToString("N"));
        var paths = DataPaths.Under(folder);
        // Answers null for every variable, so settings on the machine running the tests cannot
        // change the clock.
        var none = new AdsOptions { Environment = _ => null };
        try
        {
            InstanceSlots.Clear();
            var manual = new Scene(1, new ManualClock(new DateTime(2026, 1, 1)));
            using (var ads = AdsSetup.Install(manual, paths, 1, none)) Assert.Equal(AdClock.Frames, ads.Network.Clock);
            // A window's frames are stepped by the wall clock; its network goes by those steps.
            var system = new Scene(1, new SystemClock());
            using (var ads = AdsSetup.Install(system, paths, 1, none))
            {
                Assert.Equal(AdClock.Frames, ads.Network.Clock);
                // On the frame clock the overlay has to move the network's time on; on the wall
                // clock, further down, it must not.
                Assert.True(ads.Overlay.m_DriveNetwork);
            }
            var wall = new Scene(1, new SystemClock());
            using (var ads = AdsSetup.Install(wall, paths, 1, new AdsOptions { Environment = name => name == AdNetworkSettings.ClockVariable ? "wall" : null }))
            {
                Assert.Equal(AdClock.Wall, ads.Network.Clock);
                Assert.False(ads.Overlay.m_DriveNetwork);
            }
        }
        finally
        {
            // Runs even when an assertion fails, so later tests do not find this test's instances
            // in the static slots.
            InstanceSlots.Clear();
        }
    }

    [Fact]
    public void TheSlotIsClaimedAgainWhenTheSceneBuildEmptiedIt()
    {
        // No frame has run yet, so the slot is emptied before the controller's first one, and that
        // single frame must be enough to claim it again.
        using var rig = AdsRig.Start(firstFrame: false);
        InstanceSlots.Clear();
        Assert.Null(AdController.Instance);
        rig.Frames(1);
        Assert.Same(rig.Controller, AdController.Instance);
    }
}
