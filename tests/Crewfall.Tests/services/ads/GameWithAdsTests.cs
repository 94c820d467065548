using Crewfall.Autoplay;
using Crewfall.Hosting;
using Crewfall.Content.Ads;
using Crewfall.Core;
using Crewfall.Services;
using Crewfall.Platform.Offline;
using Crewfall.Tests.Game;
using Xunit;
using Xunit.Abstractions;

namespace Crewfall.Tests.Services.Ads;

/// <summary>The real game, headless, with the adverts installed in its scene and the built-in player at the controls.</summary>
public sealed class GameWithAdsTests(ITestOutputHelper output)
{
    static InstalledAds Install(GameFixture game, AdNetworkSettings? settings = null) =>
        // When the host installs the adverts itself, this hands back the host's set.
        AdsSetup.Install(game.Scene, game.Host.Game.Paths, 7, new AdsOptions { Settings = settings ?? AdsRig.Quick() });

    [Fact]
    public void ThePlayerWatchesVideosAndClosesAdvertsAsItPlays()
    {
        using var game = GameFixture.Start();
        var ads = Install(game);
        var player = game.Host.StartAutoplay(watchVideos: true);
        int videos = 0, interstitials = 0;
        int lastShow = 0;
        for (int frame = 0; frame < 60 * 60 * 6 && (player.Won < 6 || videos < 2); frame++)
        {
            game.Frames(1);
            if (ads.Network.Showing is { } showing && showing.Id != lastShow)
            {
                lastShow = showing.Id;
                if (showing.Kind == AdKind.RewardedVideo) videos++;
                else interstitials++;
            }
        }
        output.WriteLine($"{player.Summary}; videos {videos}, interstitials {interstitials}");
        Assert.True(player.Won >= 3, player.Summary);
        Assert.True(videos >= 1, $"no video was watched ({player.Summary})");
        // Every advert shown is closed by the player through its close button (it goes on playing
        // meanwhile, and leaving a shop may bring the next one).
        for (int f = 0; f < 60 * 10 && ads.Network.Showing != null; f++) game.Frames(1);
        Assert.Null(ads.Network.Showing);
        Assert.Same(ads.Controller, AdController.Instance);
        Assert.Contains(ads.Network.Raised, e => e.Name == "EarnedReward");
        Assert.Contains(ads.Controller.currentRewardType, new[] { RewardVideoType.TRIPLE_GOLD, RewardVideoType.GIFT });
    }

    [Fact]
    public void OnALaterLaunchInterstitialsComeBetweenLevelsAndThePlayerClosesThem()
    {
        using var game = GameFixture.Start(prepare: store => store.SetInt(AdController.KeyFirstOpen, 1));
        var ads = Install(game);
        var player = game.Host.StartAutoplay(watchVideos: false);
        int interstitials = 0, lastShow = 0;
        for (int frame = 0; frame < 60 * 60 * 6 && (player.Won < 4 || interstitials < 2); frame++)
        {
            game.Frames(1);
            if (ads.Network.Showing is { } showing && showing.Id != lastShow)
            {
                lastShow = showing.Id;
                Assert.Equal(AdKind.Interstitial, showing.Kind);
                interstitials++;
            }
        }
        output.WriteLine($"{player.Summary}; interstitials {interstitials}");
        Assert.True(interstitials >= 2, $"{interstitials} interstitials ({player.Summary})");
        Assert.True(player.Won >= 3, player.Summary);
        // The player closes every interstitial once it may be closed (it may have just met another).
        for (int f = 0; f < 60 * 10 && ads.Network.Showing != null; f++) game.Frames(1);
        Assert.Null(ads.Network.Showing);
        Assert.Equal(0, ads.Network.Raised.Count(e => e.Name == "EarnedReward"));
    }
}
