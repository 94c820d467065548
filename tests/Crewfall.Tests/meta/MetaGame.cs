using Crewfall.Autoplay;
using Crewfall.Boss;
using Crewfall.Platform;
using Crewfall.Platform.Storage;
using Crewfall.Screens;
using Crewfall.Services;
using Crewfall.Tests.Game;
using Xunit;

namespace Crewfall.Tests.Meta;

/// <summary>Runs of the real game set up for the boss-fight offer, the chest and the shops, and the moves a player makes there.</summary>
internal static class MetaGame
{
    /// <summary>The ad network never fills a request: no video is ever ready.</summary>
    public const string NoVideos = "{ \"fill\": 0 }";

    /// <summary>A short catalogue, at a stored level index, with some stored progress.</summary>
    public static GameFixture StartAt(int level, Action<IKeyValueStore>? more = null, string? adsJson = null) =>
        GameFixture.Start(LevelCycleTests.Catalogue(12), s =>
        {
            s.SetInt("CurrentLevel", level);
            s.SetInt("LevelOpen", level + 1);
            more?.Invoke(s);
        }, adsJson: adsJson);

    public static FightBoss Offer(this GameFixture game) => game.Ui.m_fightBoss!;

    public static DateTime Now(this GameFixture game) => game.Host.Clock.Now;

    /// <summary>The stored moment of the next fight, as text in the store.</summary>
    public static string Moment(DateTime at) => ClockText.ToText(at);

    /// <summary>Taps the entry and the FIGHT button of its popup: the boss level is built; play is not started.</summary>
    public static void OpenFight(this GameFixture game)
    {
        var offer = game.Offer();
        Assert.Equal(FightBoss.FightNow, offer.m_textShowTime!.Value);
        game.TapButton(offer.m_btnOpenPopup!);
        Assert.True(offer.m_popupShowFight!.ActiveSelf);
        game.TapButton(offer.m_btnFight!);
    }

    /// <summary>Steps until a rewarded video is ready to show.</summary>
    public static void UntilVideoReady(this GameFixture game, float limit = 10f)
    {
        for (float t = 0f; t < limit && !(AdController.Instance?.IsRewardVideoLoaded() ?? false); t += 1f / 60f) game.Frames(1);
        Assert.True(AdController.Instance!.IsRewardVideoLoaded(), "no video got ready");
    }

    /// <summary>Watches the video on the screen to its end, waits for its reward to be paid, and closes it.</summary>
    public static void WatchVideoThrough(this GameFixture game, float limit = 12f)
    {
        var close = game.WatchVideoToReward(limit);
        game.Host.Tap(close);
        game.Frames(2);
    }

    /// <summary>Watches the video on the screen until its reward has been paid, and leaves it on the screen; where its close button is.</summary>
    public static System.Numerics.Vector2 WatchVideoToReward(this GameFixture game, float limit = 12f)
    {
        var view = new ScreenView();
        for (float t = 0f; t < limit; t += 1f / 60f)
        {
            game.Frames(1);
            view.Refresh(game.Scene);
            var close = view.FindButton("CLOSE");
            if (close != null && view.HasText("Reward earned"))
            {
                // The reward reaches the screen two frames after the network reports it.
                game.Frames(5);
                return close.Value.Screen;
            }
        }
        throw new Xunit.Sdk.XunitException("no video was watched to its reward");
    }

    /// <summary>Whether any advert (interstitial or video) is on the screen.</summary>
    public static bool AdvertShown(this GameFixture game)
    {
        var view = new ScreenView();
        view.Refresh(game.Scene);
        return view.FindButton("CLOSE") != null || view.HasText("Advertisement");
    }
}
