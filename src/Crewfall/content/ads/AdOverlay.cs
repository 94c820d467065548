using System.Globalization;
using Crewfall.Platform;
using Crewfall.Platform.Offline;

namespace Crewfall.Content.Ads;

/// <summary>
/// What the player sees of the local advertising network, on a canvas above every other: the
/// banner strip at the bottom while a banner is on the screen, the full-window interstitial with
/// its close button once it can be closed, and the full-window rewarded video with its countdown
/// and a close button at any time. It reads the network each frame and draws what it finds; its
/// buttons tell the network what the player did. With the network on a frame clock it also moves
/// the network's time on, once a frame, by the frame's real seconds (the game behind the overlay
/// is not paused: it keeps its own time).
/// </summary>
public sealed class AdOverlay : Behaviour
{
    /// <summary>Above the screens (the popups are at 40).</summary>
    public const int SortOrder = 90;

    public LocalAdNetwork? m_Network;

    /// <summary>Moves the network's time on each frame (frame clock).</summary>
    public bool m_DriveNetwork;

    public Canvas? m_Canvas;
    public Image? m_BannerBar;
    public Text? m_txtBanner;

    public SceneObject? m_Interstitial;
    public Button? m_btnCloseInterstitial;
    public Text? m_txtCloseHint;

    public SceneObject? m_RewardedVideo;
    public Button? m_btnCloseVideo;
    public Text? m_txtCountdown;
    public Text? m_txtVideoHint;
    public Image? m_imgVideoProgress;

    /// <summary>The advert on the screen as last drawn.</summary>
    public AdShowing? Shown { get; private set; }

    protected internal override void Update()
    {
        var network = m_Network;
        if (network == null) return;
        if (m_DriveNetwork) network.Advance(GameTime.UnscaledDeltaTime);
        Refresh();
    }

    /// <summary>Draws what the network shows now.</summary>
    public void Refresh()
    {
        var network = m_Network;
        if (network == null) return;

        SetActive(m_BannerBar?.SceneObject, network.BannerVisible);

        // A value, not an object: reading it every frame makes no garbage.
        AdShowing? shown = network.Showing;
        if (shown.HasValue != Shown.HasValue) Sound.Play(shown.HasValue ? SoundEffect.AdOpen : SoundEffect.AdClose);
        Shown = shown;
        var showing = shown.GetValueOrDefault();
        bool interstitial = shown.HasValue && showing.Kind == AdKind.Interstitial;
        bool video = shown.HasValue && showing.Kind == AdKind.RewardedVideo;
        SetActive(m_Interstitial, interstitial);
        SetActive(m_RewardedVideo, video);

        if (interstitial)
        {
            bool canClose = showing.CanClose;
            SetActive(m_btnCloseInterstitial?.SceneObject, canClose);
            SetActive(m_txtCloseHint?.SceneObject, !canClose);
            if (m_txtCloseHint != null && !canClose) Count(m_txtCloseHint, "Close in ", WholeSecondsLeft(showing.SecondsToClose), ref m_closeCount);
        }
        if (video)
        {
            if (m_txtCountdown != null)
                m_txtCountdown.Value = showing.Earned ? "Reward earned!" : Count("Reward in ", WholeSecondsLeft(showing.SecondsLeft), ref m_rewardCount, m_txtCountdown.Value);
            if (m_txtVideoHint != null)
                m_txtVideoHint.Value = showing.Earned ? "You can close the video now" : "Close now and you get no reward";
            if (m_imgVideoProgress != null)
                m_imgVideoProgress.FillAmount = showing.Earned || showing.Duration <= 0 ? 1f : (float)Math.Clamp(showing.Elapsed / showing.Duration, 0, 1);
        }
    }

    int m_closeCount = -1;
    int m_rewardCount = -1;

    /// <summary>"{prefix}{n}…", made anew only when the number changes.</summary>
    static string Count(string prefix, int n, ref int last, string current)
    {
        if (n == last && current.StartsWith(prefix, StringComparison.Ordinal)) return current;
        last = n;
        return string.Create(CultureInfo.InvariantCulture, $"{prefix}{n}…");
    }

    /// <summary>As the other <see cref="Count"/>, written into the label's own characters: the close hint counts down through every interstitial.</summary>
    static void Count(Text label, string prefix, int n, ref int last)
    {
        if (n == last && label.Characters.StartsWith(prefix, StringComparison.Ordinal)) return;
        last = n;
        label.SetAfter(prefix, n, "…");
    }

    /// <summary>A count that shows 1 until the very end, never 0 while time is left.</summary>
    static int WholeSecondsLeft(double seconds) => Math.Max(1, (int)Math.Ceiling(seconds - 1e-9));

    // ----- the buttons -----

    public void OnClickClose()
    {
        m_Network?.Close();
        Refresh();
    }

    public void OnClickLearnMore() => m_Network?.ClickShowing();

    public void OnClickBanner() => m_Network?.ClickBanner();

    static void SetActive(SceneObject? obj, bool active)
    {
        if (obj != null && obj.ActiveSelf != active) obj.SetActive(active);
    }
}
