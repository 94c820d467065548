/*
 * Drives the skin shop through its buttons: trying on, buying and wearing colours, wearing hats,
 * earning coins from a video, and leaving. Open enters the shop from the start screen, and the
 * small helpers read a button's state from its child objects. Most checks compare three things
 * that can drift apart: what the impostor wears, the live game fields, and what is stored. A
 * locked colour changes only the first of these until it is bought. The store wrapper at the end
 * lets a test prove that a tap caused no save.
 */
using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Platform.Storage;
using Crewfall.Screens;
using Crewfall.Tests.Game;
using Xunit;

namespace Crewfall.Tests.Meta;

public class SkinShopTests
{
    /// <summary>
    /// Needs the start screen to be showing, since it taps that screen's button. The extra frame
    /// lets the shop settle before its state is read.
    /// </summary>
    static SkinControl Open(GameFixture game)
    {
        game.TapButton(game.Ui.m_BtnOpenSkin!);
        game.Frames(1);
        return SkinControl.Instance!;
    }

    /// <summary>
    /// These helpers find the parts by child position: a colour button has its lock at 1 and its
    /// mark at 2, a hat button its mark at 0 and its picture at 1. Reordering those children breaks
    /// the helpers without a compile error.
    /// </summary>
    static bool Locked(Button colour) => colour.Transform.GetChild(1).SceneObject.ActiveSelf;
    static bool ColourMarked(Button colour) => colour.Transform.GetChild(2).SceneObject.ActiveSelf;
    static bool HatMarked(Button hat) => hat.Transform.GetChild(0).SceneObject.ActiveSelf;
    static Image HatPicture(Button hat) => hat.Transform.GetChild(1).SceneObject.GetComponent<Image>()!;

    /// <summary>
    /// Reads the colour off the impostor's material, so it shows what the player sees, including a
    /// colour only tried on.
    /// </summary>
    static Color BodyColour(GameFixture game) => game.Impostor.m_changeSkin.m_SkinMeshChangeColor[0].Material!.Color;

    [Fact]
    public void A_fresh_install_owns_the_first_three_colours_and_a_locked_one_offers_the_buy_button_only()
    {
        using var game = GameFixture.Start();
        var shop = Open(game);
        var colours = shop.m_listBtnChooseSkin;
        Assert.Equal(game.Game.m_listColorSkin.Count, colours.Count);
        // The fourth button, index 3, is the first locked one.
        Assert.Equal(new[] { false, false, false, true }, colours.Take(4).Select(Locked));
        Assert.True(ColourMarked(colours[0]));
        Assert.Equal(game.Game.m_listColorSkin[3], colours[3].Image!.Color);

        game.TapButton(colours[2]);
        Assert.Equal(2, PlayerOptions.GetIdSkin());
        Assert.Equal(game.Game.m_listColorSkin[2], BodyColour(game));
        Assert.False(shop.m_btnBuyColor!.SceneObject.ActiveSelf);

        // A locked colour is tried on: the impostor shows it, named, with its price on BUY; nothing is stored.
        game.TapButton(colours[3]);
        Assert.True(ColourMarked(colours[3]));
        Assert.False(ColourMarked(colours[2]));
        Assert.True(shop.m_btnBuyColor.SceneObject.ActiveSelf);
        var words = new List<Text>();
        shop.m_btnBuyColor.SceneObject.GetComponentsInChildren(words);
        Assert.Contains(words, t => t.Value == "500");
        Assert.Equal(game.Game.m_listColorSkin[3], BodyColour(game));
        Assert.Equal("Trying on Yellow", shop.m_txtTryOn!.Value);
        Assert.True(shop.m_txtTryOn.SceneObject.ActiveInHierarchy);
        // Both the stored and the live choice stay at 2 while colour 3 is on the impostor; that
        // difference is what marks a try-on.
        Assert.Equal(2, PlayerOptions.GetIdSkin());
        Assert.Equal(2, game.Game.m_idSkin);

        // Tapping the colour worn takes the try-on off.
        game.TapButton(colours[2]);
        Assert.Equal(game.Game.m_listColorSkin[2], BodyColour(game));
        Assert.False(shop.m_txtTryOn.SceneObject.ActiveInHierarchy);

        // Leaving with a colour tried on puts the worn one back, and coming back the mark is on it.
        game.TapButton(colours[3]);
        game.TapButton(shop.m_btnBack!);
        Assert.Equal(game.Game.m_listColorSkin[2], BodyColour(game));
        // The second visit must clear the mark, the buy button and the try-on text left by the
        // first.
        Open(game);
        Assert.True(ColourMarked(colours[2]));
        Assert.False(ColourMarked(colours[3]));
        Assert.False(shop.m_btnBuyColor.SceneObject.ActiveSelf);
        Assert.False(shop.m_txtTryOn.SceneObject.ActiveInHierarchy);
    }

    /// <summary>
    /// The rows sit around the price: exactly 500 is enough and leaves 0, 1234 leaves 734, and 499
    /// is one short, so the coins, the lock and the worn colour stay unchanged.
    /// </summary>
    [Theory]
    [InlineData(500, true, 0)]
    [InlineData(1234, true, 734)]
    [InlineData(499, false, 499)]
    public void Buying_a_colour_costs_500_and_wears_it(int coins, bool bought, int left)
    {
        using var game = GameFixture.Start(prepare: s => s.SetInt("Coin", coins));
        var shop = Open(game);
        // Colour 5 is locked on a fresh install, so this tap only tries it on and brings up the
        // buy button for the next one.
        game.TapButton(shop.m_listBtnChooseSkin[5]);
        game.TapButton(shop.m_btnBuyColor!);
        Assert.Equal(left, game.Game.m_totalCoin);
        Assert.Equal(left, PlayerOptions.GetCoin());
        // The label must follow the purchase too; the invariant culture keeps the expected digits
        // the same on every machine.
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), game.Ui.m_TotalCoin!.Value);
        Assert.Equal(bought, PlayerOptions.GetColorCanUse(5) != 0);
        Assert.Equal(bought ? 5 : 0, PlayerOptions.GetIdSkin());
        Assert.Equal(bought ? 5 : 0, game.Game.m_idSkin);
        Assert.Equal(!bought, Locked(shop.m_listBtnChooseSkin[5]));
        Assert.Equal(!bought, shop.m_btnBuyColor!.SceneObject.ActiveSelf);
        // Bought and worn, or only tried on until the shop is left.
        Assert.Equal(game.Game.m_listColorSkin[5], BodyColour(game));
        game.TapButton(shop.m_btnBack!);
        Assert.Equal(game.Game.m_listColorSkin[bought ? 5 : 0], BodyColour(game));
    }

    [Fact]
    public void Hats_not_won_are_dark_silhouettes_that_do_nothing_and_a_won_hat_is_worn()
    {
        using var game = GameFixture.Start(prepare: s => s.SetInt("Hat4", 1));
        var shop = Open(game);
        var hats = shop.m_listBtnChooseHat;
        Assert.Equal(new Color(1f, 1f, 1f, 1f), HatPicture(hats[0]).Color);
        Assert.Equal(new Color(1f, 1f, 1f, 1f), HatPicture(hats[4]).Color);
        // Half-transparent black over the hat's own sprite, which the next check confirms, gives
        // the silhouette.
        Assert.Equal(new Color(0f, 0f, 0f, 0.5f), HatPicture(hats[3]).Color);
        Assert.Same(game.Game.m_listSpHat[3], HatPicture(hats[3]).Sprite);
        Assert.True(HatMarked(hats[0]));

        var hatRenderer = game.Impostor.m_changeSkin.m_meshChanges[0].m_skinMeshChange;
        // The mesh worn with hat 0, kept so that the tap on a hat not won can be shown to leave
        // the very same mesh in place.
        var bare = hatRenderer.SharedMesh;
        game.TapButton(hats[3]);
        Assert.Same(bare, hatRenderer.SharedMesh);
        Assert.Equal(0, PlayerOptions.GetIdHat());
        Assert.True(HatMarked(hats[0]));
        Assert.False(HatMarked(hats[3]));

        game.TapButton(hats[4]);
        Assert.Equal(4, PlayerOptions.GetIdHat());
        Assert.Equal(4, game.Game.m_idHat);
        // The mesh list is indexed by hat number, so hat 4 must bring up entry 4.
        Assert.Same(game.Impostor.m_changeSkin.m_meshChanges[0].m_meshs[4], hatRenderer.SharedMesh);
        Assert.True(HatMarked(hats[4]));
        Assert.False(HatMarked(hats[0]));
    }

    [Fact]
    public void Tapping_the_worn_hat_or_colour_stores_nothing()
    {
        using var game = GameFixture.Start();
        var shop = Open(game);
        var store = (SqliteKeyValueStore)game.Host.Game.Store;
        // The store has to be clean beforehand, or the last check could not tell an old change
        // from one made by the taps.
        Assert.False(store.HasUnsavedChanges);
        int saves = 0;
        // Put in place only after the shop is open, so saves made while starting and opening are
        // not counted.
        game.Scene.Services.Store = new CountingStore(store, () => saves++);
        game.TapButton(shop.m_listBtnChooseHat[0]);
        game.TapButton(shop.m_listBtnChooseSkin[0]);
        Assert.Equal(0, saves);
        // Catches a value written but not saved, which the count of saves alone would miss.
        Assert.False(store.HasUnsavedChanges);
    }

    [Fact]
    public void The_impostor_stands_on_the_base_facing_the_viewer_and_goes_back_to_its_place_on_leaving()
    {
        using var game = GameFixture.Start();
        Open(game);
        var baseObject = game.Ui.m_base!;
        Assert.True(baseObject.ActiveSelf);
        Assert.Equal(baseObject.Transform.Position, game.Impostor.Transform.Position);
        // A dot product above 0.999 allows under three degrees away from straight along negative
        // Z.
        Assert.True(Vector3.Dot(game.Impostor.Transform.Forward, -Vector3.UnitZ) > 0.999f);
        Assert.True(game.Impostor.m_hand.ActiveSelf);
        Assert.True(game.Impostor.m_knife.ActiveSelf);
        // The camera looks at the impostor's front, which sits in the top part of the screen.
        var camera = game.Scene.MainCamera!;
        // The two directions must be nearly opposite; the looser limit of -0.8 leaves room for a
        // tilted camera.
        Assert.True(Vector3.Dot(camera.Transform.Forward, game.Impostor.Transform.Forward) < -0.8f);
        var feet = game.ScreenOf(game.Impostor.Transform.Position);
        Assert.InRange(feet.Y, game.Scene.Screen.Height * 0.55f, game.Scene.Screen.Height * 0.85f);

        game.TapButton(SkinControl.Instance!.m_btnBack!);
        Assert.False(baseObject.ActiveSelf);
        // Its place outside the shop is the origin.
        Assert.Equal(Vector3.Zero, game.Impostor.Transform.Position);
        Assert.True(game.Ui.m_panelStart!.ActiveSelf);
    }

    [Fact]
    public void The_free_coins_video_pays_500_and_without_a_video_the_button_is_dimmed()
    {
        using (var game = GameFixture.Start(prepare: s => s.SetInt("Coin", 40)))
        {
            var shop = Open(game);
            game.UntilVideoReady();
            game.Seconds(1.1f);
            Assert.True(shop.m_btnAdGetCoin!.Interactable);
            game.TapButton(shop.m_btnAdGetCoin);
            game.WatchVideoThrough();
            // 40 coins plus 500, checked in the running game and then in the store.
            Assert.Equal(540, game.Game.m_totalCoin);
            Assert.Equal(540, PlayerOptions.GetCoin());
        }
        using (var game = GameFixture.Start(adsJson: MetaGame.NoVideos))
        {
            var shop = Open(game);
            game.Seconds(1.1f);
            Assert.False(shop.m_btnAdGetCoin!.Interactable);
            // Called directly to show that the handler itself refuses without a video, not just
            // the dimmed button.
            shop.OnClickAdGetCoin();
            game.Frames(2);
            Assert.False(PlayScene.Instance.IsOpen(PopupName.PopupWaiting));
        }
    }

    [Theory]
    // The very first run: no interstitial until its minimum time has passed.
    [InlineData(false, false)]
    // A later run counts the last one as two minutes ago.
    [InlineData(true, true)]
    public void Leaving_shows_an_interstitial_only_when_the_pacing_allows(bool laterRun, bool shown)
    {
        // The stored key is what makes this count as a later run; without it the game behaves as
        // on its first start.
        using var game = GameFixture.Start(prepare: s => { if (laterRun) s.SetInt("key_first_open", 1); });
        // Three seconds of play are too few for the first run's minimum time, while a later run is
        // already past its pause.
        game.Seconds(3f);
        var shop = Open(game);
        game.TapButton(shop.m_btnBack!);
        game.Frames(3);
        Assert.Equal(shown, game.AdvertShown());
    }
}

/// <summary>A store that counts its saves and passes everything on.</summary>
internal sealed class CountingStore(IKeyValueStore inner, Action saved) : StoreWrapper(inner)
{
    public override void Save()
    {
        // Reported before the save is passed on, so an attempt counts even if the inner store
        // throws.
        saved();
        base.Save();
    }
}
