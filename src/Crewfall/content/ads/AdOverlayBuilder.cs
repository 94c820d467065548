/*
 * Creates the advert canvas once and hands back an overlay wired to its network. The overlay
 * component comes first, because the builders of the banner, the interstitial and the rewarded
 * video store their widgets in its fields and attach its click methods to their buttons. All three
 * parts start hidden; the overlay's refresh then shows or hides them by what the network reports.
 * Texts and layout are fixed here, while the countdowns, the progress and the video's hint are
 * rewritten during play.
 */
using System.Numerics;
using Crewfall.Content.Screens;
using Crewfall.Platform;
using Crewfall.Platform.Offline;

namespace Crewfall.Content.Ads;

/// <summary>Builds the advert overlay canvas (1080 × 1920 units at its reference size, fitted to the height like the other canvases).</summary>
internal static class AdOverlayBuilder
{
    /// <summary>A panel drawn with square corners (a corner radius this small rounds nothing).</summary>
    const float Square = 0.01f;

    static readonly Color BannerBack = Color.FromBytes(250, 248, 240);
    static readonly Color BannerInk = Color.FromBytes(40, 44, 60);
    static readonly Color AdBadge = Color.FromBytes(255, 196, 40);
    /// <summary>
    /// The fourth byte is the alpha: 246 of 255, about 96%, so the game still running behind shows
    /// only faintly.
    /// </summary>
    static readonly Color Shade = Color.FromBytes(6, 8, 18, 246);
    static readonly Color Card = Color.FromBytes(38, 58, 118);
    static readonly Color VideoScreen = Color.FromBytes(18, 22, 40);
    static readonly Color CloseGrey = Color.FromBytes(120, 126, 150);
    static readonly Color Caption = Color.FromBytes(190, 196, 220);

    /// <summary>
    /// Pass true for driveNetwork only when nothing else advances this network, since the overlay
    /// then adds each frame's real seconds to its time. The advertiser's name is copied into the
    /// labels here, so a later change of the setting does not reach them.
    /// </summary>
    public static AdOverlay Build(LocalAdNetwork network, bool driveNetwork)
    {
        var canvasObj = new SceneObject("AdOverlay") { Tag = "canvas" };
        var canvas = canvasObj.AddComponent<Canvas>();
        canvas.SortOrder = AdOverlay.SortOrder;
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        // Matching the height alone makes the canvas 1920 units high in every window, while its
        // width varies: a 1920 × 1080 window has a scale of 0.5625 and is about 3413 units wide.
        // Hence the corner anchors and the stretched shade below.
        scaler.MatchWidthOrHeight = 1f;
        // An advert is drawn as its network draws it, whatever size the game's own screens are.
        scaler.FollowsInterfaceScale = false;
        var overlay = canvasObj.AddComponent<AdOverlay>();
        overlay.m_Network = network;
        overlay.m_DriveNetwork = driveNetwork;
        overlay.m_Canvas = canvas;
        var t = canvasObj.Transform;

        BuildBanner(overlay, t, network.Settings.Advertiser);
        BuildInterstitial(overlay, t, network.Settings.Advertiser);
        BuildRewardedVideo(overlay, t, network.Settings.Advertiser);
        return overlay;
    }

    /// <summary>The strip at the bottom; the ad controller sizes it to the banner's height.</summary>
    static void BuildBanner(AdOverlay overlay, Transform parent, string advertiser)
    {
        var bar = UiKit.Image("BannerBar", parent, "ui/panel", BannerBack, UiKit.Bottom, Vector2.Zero, new Vector2(1445f, 150f), catchesPointer: true);
        bar.CornerRadius = Square;
        // With the pivot on its lower edge and a position of zero, the strip rests on the window's
        // bottom and grows upwards when its height is set. A centre pivot would leave half of it,
        // 75 of 150 units, out of view.
        bar.Rect.Pivot = new Vector2(0.5f, 0f);
        var button = bar.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(overlay.OnClickBanner);
        // The strip is an advert, not part of a screen: the keys pass it by.
        button.Focusable = false;
        var label = UiKit.Text("BannerLabel", bar.Transform, "Ad · " + advertiser, 44f, UiKit.Center, new Vector2(40f, 0f), new Vector2(900f, 100f), BannerInk, outline: false);
        label.Rect.AnchorMin = new Vector2(0.5f, 0f);
        label.Rect.AnchorMax = new Vector2(0.5f, 1f);
        // Between anchors at the strip's bottom and top, a height of 0 means exactly the strip's
        // height, so the label follows when the strip is resized. The 100 given above would make
        // it 100 units taller than the strip.
        label.Rect.SizeDelta = new Vector2(900f, 0f);
        var badge = UiKit.Image("BannerBadge", bar.Transform, "ui/panel", AdBadge, UiKit.Center, new Vector2(-440f, 0f), new Vector2(90f, 60f));
        badge.CornerRadius = 12f;
        UiKit.Text("BannerBadgeLabel", badge.Transform, "AD", 34f, UiKit.Center, Vector2.Zero, new Vector2(90f, 60f), BannerInk, outline: false);
        overlay.m_BannerBar = bar;
        overlay.m_txtBanner = label;
        bar.SceneObject.SetActive(false);
    }

    static void BuildInterstitial(AdOverlay overlay, Transform parent, string advertiser)
    {
        var panel = UiKit.Panel("Interstitial", parent);
        // The shade goes in before the other widgets, so that they are drawn over it.
        FullShade(panel.Transform);
        UiKit.Text("AdTag", panel.Transform, "Advertisement", 38f, UiKit.TopLeft, new Vector2(220f, -80f), new Vector2(360f, 60f), Caption, outline: false);

        var card = UiKit.Image("Card", panel.Transform, "ui/panel", Card, UiKit.Center, new Vector2(0f, 120f), new Vector2(900f, 1100f));
        card.CornerRadius = 44f;
        var c = card.Transform;
        UiKit.Text("Title", c, advertiser, 66f, UiKit.Center, new Vector2(0f, 430f), new Vector2(860f, 100f), UiKit.Gold);
        UiKit.Image("Picture", c, "ui/chest", Color.White, UiKit.Center, new Vector2(0f, 120f), new Vector2(440f, 440f));
        UiKit.Text("Tagline", c, "Spotless vents. No questions asked.", 46f, UiKit.Center, new Vector2(0f, -190f), new Vector2(860f, 80f));
        UiKit.Text("Small", c, "Free delivery to every deck of the station", 36f, UiKit.Center, new Vector2(0f, -270f), new Vector2(860f, 60f), Caption, outline: false);
        // A press only tells the network of the click; the advert stays up until the network stops
        // showing it.
        var learn = UiKit.Button("BtnLearnMore", c, "LEARN MORE", UiKit.ButtonGreen, UiKit.Center, new Vector2(0f, -420f), new Vector2(560f, 150f), 56f);
        learn.OnClick.AddListener(overlay.OnClickLearnMore);

        var close = UiKit.Button("BtnCloseAd", panel.Transform, "CLOSE", CloseGrey, UiKit.TopRight, new Vector2(-170f, -90f), new Vector2(260f, 110f), 46f);
        close.Role = ButtonRole.Back;
        close.OnClick.AddListener(overlay.OnClickClose);
        // The close button and the hint share one place, and the refresh shows one or the other by
        // whether the advert can be closed yet.
        close.SceneObject.SetActive(false);
        // The number is only a filler: the overlay's last count starts at -1, so its first refresh
        // of an interstitial writes the real one.
        var hint = UiKit.Text("CloseHint", panel.Transform, "Close in 2…", 40f, UiKit.TopRight, new Vector2(-170f, -90f), new Vector2(300f, 80f), Caption, outline: false);

        overlay.m_Interstitial = panel;
        overlay.m_btnCloseInterstitial = close;
        overlay.m_txtCloseHint = hint;
        panel.SetActive(false);
    }

    static void BuildRewardedVideo(AdOverlay overlay, Transform parent, string advertiser)
    {
        var panel = UiKit.Panel("RewardedVideo", parent);
        FullShade(panel.Transform);
        // Centred 330 units in and 580 wide, the tag begins 330 - 290 = 40 units from the left
        // edge, as the interstitial's does with 220 - 180.
        UiKit.Text("AdTag", panel.Transform, "Advertisement · Rewarded video", 38f, UiKit.TopLeft, new Vector2(330f, -80f), new Vector2(580f, 60f), Caption, outline: false);

        var screen = UiKit.Image("VideoScreen", panel.Transform, "ui/panel", VideoScreen, UiKit.Center, new Vector2(0f, 300f), new Vector2(960f, 760f));
        screen.CornerRadius = 30f;
        var s = screen.Transform;
        UiKit.Text("Presents", s, advertiser + " presents", 44f, UiKit.Center, new Vector2(0f, 300f), new Vector2(900f, 70f), Caption, outline: false);
        UiKit.Image("Star", s, "ui/star", UiKit.Gold, UiKit.Center, new Vector2(0f, 30f), new Vector2(360f, 360f));
        UiKit.Text("Product", s, "The Mk II vent scrubber", 58f, UiKit.Center, new Vector2(0f, -250f), new Vector2(900f, 90f), UiKit.Gold);

        UiKit.Image("ProgressBack", panel.Transform, "ui/bar", Color.FromBytes(60, 66, 90), UiKit.Center, new Vector2(0f, -150f), new Vector2(880f, 44f));
        // Lies exactly over the bar's back. The refresh sets its amount to elapsed / duration, so
        // 2 s of 5 s fills 0.4 of the width, and sets it full once the reward is earned.
        var fill = UiKit.Image("ProgressFill", panel.Transform, "ui/bar", UiKit.Gold, UiKit.Center, new Vector2(0f, -150f), new Vector2(880f, 44f));
        fill.Fill = FillMethod.Horizontal;
        fill.FillAmount = 0f;

        var countdown = UiKit.Text("Countdown", panel.Transform, "Reward in 5…", 76f, UiKit.Center, new Vector2(0f, -290f), new Vector2(960f, 110f), Color.White);
        var hint = UiKit.Text("VideoHint", panel.Transform, "Close now and you get no reward", 40f, UiKit.Center, new Vector2(0f, -390f), new Vector2(960f, 70f), Caption, outline: false);

        // Stays visible for the whole video, unlike the interstitial's button; the hint tells the
        // player what closing now would cost.
        var close = UiKit.Button("BtnCloseVideo", panel.Transform, "CLOSE", CloseGrey, UiKit.TopRight, new Vector2(-170f, -90f), new Vector2(260f, 110f), 46f);
        close.Role = ButtonRole.Back;
        close.OnClick.AddListener(overlay.OnClickClose);

        overlay.m_RewardedVideo = panel;
        overlay.m_btnCloseVideo = close;
        overlay.m_txtCountdown = countdown;
        overlay.m_txtVideoHint = hint;
        overlay.m_imgVideoProgress = fill;
        panel.SetActive(false);
    }

    /// <summary>A dark shade over the whole window that takes every press meant for what lies under it.</summary>
    static void FullShade(Transform parent)
    {
        var shade = UiKit.Image("Shade", parent, "ui/shade", Shade, UiKit.Center, Vector2.Zero, new Vector2(1080f, 1920f), catchesPointer: true);
        shade.CornerRadius = Square;
        // Stretching replaces the fixed size, which would leave the sides of a window wider than
        // 9:16 uncovered and open to presses.
        shade.Rect.Stretch();
    }
}
