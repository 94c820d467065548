/*
 * Plays the weapon shop through a running game and checks what it shows, takes and stores.
 * StartWith seeds the key-value store before the game starts, Open taps through to the shop, and
 * the shop tests then read its labels, buttons and bars beside the coins and levels in
 * PlayerOptions. Several go on to the impostor and compare the mesh it wears with the variants, to
 * prove that a purchase or stored level reaches play. The last ones cover bad stored values, an
 * empty picture list, colours and hats, and the weapon's size on screen.
 */
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Platform.Storage;
using Crewfall.Screens;
using Crewfall.Tests.Game;
using Xunit;

namespace Crewfall.Tests.Meta;

/// <summary>
/// Stored levels count from 0: the label shows the level plus one, the price is 500 + 500 × level,
/// and the look is the level modulo the number of looks. Gun level 1, for instance, costs 1000 and
/// shows LOOK 2/5, while level 5 is back at LOOK 1/5. IdWeapon holds 0 for the knife and 1 for the
/// gun.
/// </summary>
public class WeaponShopTests
{
    /// <summary>The top weapon level with the shipped prices (500 and 500 a level): the last whose price a whole number holds.</summary>
    const int TopLevel = 4294966;

    static WeaponUI Open(GameFixture game)
    {
        game.TapButton(game.Ui.m_BtnOpenWeapon!);
        game.Frames(1);
        return WeaponUI.Instance!;
    }

    /// <summary>
    /// The four values are written even when they are zero. The more callback runs last, so it can
    /// add keys or overwrite these four.
    /// </summary>
    static GameFixture StartWith(int coins = 0, int knife = 0, int gun = 0, int weapon = 0, Action<IKeyValueStore>? more = null, string? adsJson = null) =>
        GameFixture.Start(LevelCycleTests.Catalogue(3, crewmates: 3), prepare: s =>
        {
            s.SetInt("Coin", coins);
            s.SetInt("IdKnife", knife);
            s.SetInt("IdGun", gun);
            s.SetInt("IdWeapon", weapon);
            more?.Invoke(s);
        }, adsJson: adsJson);

    /// <summary>
    /// Slot 1 of m_meshChanges is the knife and slot 2 the gun. This pair reads the mesh worn now
    /// and the Variant pair the meshes it can be, so Assert.Same tells by reference which look is
    /// on.
    /// </summary>
    static Mesh? KnifeModel(GameFixture game) => game.Impostor.m_changeSkin.m_meshChanges[1].m_skinMeshChange.SharedMesh;
    static Mesh? GunModel(GameFixture game) => game.Impostor.m_changeSkin.m_meshChanges[2].m_skinMeshChange.SharedMesh;
    static Mesh KnifeVariant(GameFixture game, int i) => game.Impostor.m_changeSkin.m_meshChanges[1].m_meshs[i];
    static Mesh GunVariant(GameFixture game, int i) => game.Impostor.m_changeSkin.m_meshChanges[2].m_meshs[i];

    static bool Over(Image frame, Image picture) => (frame.Transform.Position - picture.Transform.Position).Length() < 0.5f;

    [Fact]
    public void A_fresh_install_shows_level_1_and_500_for_both_with_the_knife_chosen()
    {
        using var game = StartWith();
        var shop = Open(game);
        Assert.Equal("Level 1", shop.m_textLevelKnife!.Value);
        Assert.Equal("Level 1", shop.m_textLevelGun!.Value);
        Assert.Equal("500", shop.m_textShowCoinKnife!.Value);
        Assert.Equal("500", shop.m_textShowCoinGun!.Value);
        Assert.True(Over(shop.m_imageSellect!, shop.m_imgKnife!));
        Assert.True(game.Impostor.m_knife.ActiveSelf);
        Assert.False(game.Impostor.m_gun.ActiveSelf);
        Assert.Equal(0, PlayerOptions.GetIdWeapon());
        // Each bar shows how far through its weapon's looks the level has come: the first of five.
        Assert.Equal(1f / 5f, shop.m_imgFillKnife!.FillAmount, 4);
        Assert.Equal("LOOK 1/5", shop.m_textLookKnife!.Value);
        Assert.Equal("LOOK 1/5", shop.m_textLookGun!.Value);
        // No coins: the upgrades are offered for a video.
        Assert.False(shop.m_btnUpgradeKnife!.SceneObject.ActiveSelf);
        Assert.True(shop.m_AdsKnife!.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "Level 1", "500")]
    [InlineData(3, "Level 4", "2000")]
    [InlineData(6, "Level 7", "3500")]
    public void With_three_pictures_knife_levels_0_3_and_6_look_the_same_while_label_and_price_grow(int level, string label, string price)
    {
        // (Their bars, counting the looks, start over with them: each shows the first of three.)
        using var game = StartWith(knife: level);
        var shop = Open(game);
        // Cutting the list to three changes the divisor: levels 0, 3 and 6 all leave remainder 0.
        // Init has to run again because the shop had already worked out its look from the full
        // list of five.
        shop.m_listSpKnife = shop.m_listSpKnife.Take(3).ToList();
        shop.Init();
        shop.OnClickChooseKnife(1);
        Assert.Equal(0, shop.m_idKnife);
        Assert.Same(shop.m_listSpKnife[0], shop.m_imgKnife!.Sprite);
        // The mesh list is not cut, so level 3 wearing variant 0 shows that the shop picks the
        // mesh by the picture index m_idKnife, not by the level over all variants.
        Assert.Same(KnifeVariant(game, 0), KnifeModel(game));
        Assert.Equal(label, shop.m_textLevelKnife!.Value);
        Assert.Equal(price, shop.m_textShowCoinKnife!.Value);
        Assert.Equal("LOOK 1/3", shop.m_textLookKnife!.Value);
        Assert.Equal(1f / 3f, shop.m_imgFillKnife!.FillAmount, 4);
    }

    [Theory]
    [InlineData(1, "LOOK 2/5", 2f / 5f)]
    [InlineData(4, "LOOK 5/5", 1f)]
    [InlineData(5, "LOOK 1/5", 1f / 5f)]
    public void A_weapons_bar_counts_its_looks_and_starts_over_when_they_come_round_again(int gunLevel, string words, float fill)
    {
        using var game = StartWith(gun: gunLevel);
        var shop = Open(game);
        Assert.Equal(words, shop.m_textLookGun!.Value);
        Assert.Equal(fill, shop.m_imgFillGun!.FillAmount, 4);
    }

    [Theory]
    [InlineData(1000, 1, true, 0)]
    [InlineData(1500, 1, true, 500)]
    [InlineData(999, 1, false, 999)]
    public void With_the_price_in_coins_the_coin_button_buys_the_level(int coins, int gunLevel, bool paid, int left)
    {
        // At gun level 1 the price is 1000: 1000 coins leave 0, 1500 leave 500, and 999 are one
        // short. NoVideos keeps a video from rescuing the short case, so its tap must leave coins
        // and level alone.
        using var game = StartWith(coins: coins, gun: gunLevel, adsJson: MetaGame.NoVideos);
        var shop = Open(game);
        Assert.Equal(paid, shop.m_btnUpgradeGun!.SceneObject.ActiveSelf);
        Assert.Equal(!paid, shop.m_AdsGun!.SceneObject.ActiveSelf);
        game.TapButton(paid ? shop.m_btnUpgradeGun : shop.m_AdsGun);
        game.Frames(2);
        Assert.Equal(left, game.Game.m_totalCoin);
        Assert.Equal(left, PlayerOptions.GetCoin());
        Assert.Equal(paid ? gunLevel + 1 : gunLevel, PlayerOptions.GetIdGun());
        if (!paid)
        {
            // No video can be had: the button is dimmed and a press started no wait.
            game.Seconds(1.1f);
            Assert.False(shop.m_AdsGun.Interactable);
            Assert.False(PlayScene.Instance.IsOpen(PopupName.PopupWaiting));
        }
    }

    [Fact]
    public void An_upgrade_bought_or_watched_for_chooses_its_weapon_and_the_next_level_plays_with_it()
    {
        // 700 coins cover the gun's first upgrade at 500 but not the knife's at 1500 (500 + 2 ×
        // 500), which leaves the knife to be upgraded for a video.
        using var game = StartWith(coins: 700, knife: 2);
        var shop = Open(game);
        Assert.Equal(0, PlayerOptions.GetIdWeapon());

        // Bought: the gun, with its second look.
        game.TapButton(shop.m_btnUpgradeGun!);
        Assert.Equal(1, PlayerOptions.GetIdGun());
        Assert.Equal(1, PlayerOptions.GetIdWeapon());
        Assert.True(Over(shop.m_imageSellect!, shop.m_imgGun!));
        Assert.True(game.Impostor.m_gun.ActiveSelf);
        Assert.False(game.Impostor.m_knife.ActiveSelf);
        Assert.Equal("UpGradeGun", game.Impostor.m_animator.State);
        Assert.Equal(200, game.Game.m_totalCoin);

        // Leaving: the next level is played with the gun and its look.
        game.TapButton(shop.m_btnClose!);
        Assert.Equal(WEAPON.GUN, game.Impostor.m_weapon);
        Assert.Same(GunVariant(game, 1), GunModel(game));
        Assert.Same(KnifeVariant(game, 2), KnifeModel(game));

        // Watched for: the knife, chosen again.
        Open(game);
        game.UntilVideoReady();
        game.Seconds(1.1f);
        // With 200 coins left the knife can only be had for a video. The shop variable still holds
        // the WeaponUI of the first opening, so this relies on the same instance serving again.
        Assert.True(shop.m_AdsKnife!.SceneObject.ActiveSelf);
        game.TapButton(shop.m_AdsKnife);
        game.WatchVideoThrough();
        Assert.Equal(3, PlayerOptions.GetIdKnife());
        Assert.Equal(0, PlayerOptions.GetIdWeapon());
        Assert.Equal("Level 4", shop.m_textLevelKnife!.Value);
        game.TapButton(shop.m_btnClose!);
        Assert.Equal(WEAPON.KNIFE, game.Impostor.m_weapon);
        Assert.Same(KnifeVariant(game, 3), KnifeModel(game));

        // And in play the knife it is: the impostor dashes to its victim and stabs.
        game.Play();
        game.Frames(2);
        // First throws when no crewmate's kill marker is showing, so a level without a victim to
        // tap fails here and not in the checks below.
        var victim = game.Game.m_listCrewmate.First(c => c.m_objectShowKill.ActiveSelf);
        game.Host.Tap(game.ScreenOf(victim.m_objectShowKill.Transform.Position));
        var states = new List<string>();
        // The attack state may last just a few frames, so states are gathered over 60 frames
        // instead of being read once at the end.
        for (int f = 0; f < 60; f++)
        {
            game.Frames(1);
            states.Add(game.Impostor.m_animator.State);
        }
        Assert.Contains("Attack_Knife", states);
        Assert.DoesNotContain("Attack_Gun", states);
        Assert.True(System.Numerics.Vector3.Distance(game.Impostor.Transform.Position, victim.Transform.Position) < 4f);
    }

    [Fact]
    public void A_new_run_plays_with_the_look_of_the_stored_levels()
    {
        using var game = StartWith(knife: 7, gun: 3, weapon: 1);
        int knives = game.Impostor.m_changeSkin.VariantCount("Knife");
        Assert.Same(KnifeVariant(game, 7 % knives), KnifeModel(game));
        Assert.Same(GunVariant(game, 3), GunModel(game));
        Assert.Equal(WEAPON.GUN, game.Impostor.m_weapon);
    }

    [Theory]
    // A negative level counts as the first (and is mended).
    [InlineData(-3, 0, "Level 1", "500", true, false)]
    // The last level with a further upgrade: its price still fits a whole number.
    [InlineData(TopLevel - 1, TopLevel - 1, "Level 4294966", "2147483000", false, true)]
    // The top level, and levels past it (mended to it): no price, no upgrade, nothing taken.
    [InlineData(TopLevel, TopLevel, "Level 4294967", "", false, false)]
    [InlineData(int.MaxValue, TopLevel, "Level 4294967", "", false, false)]
    public void Stored_levels_out_of_range_give_sound_labels_and_prices(int level, int kept, string label, string price, bool buys, bool byVideo)
    {
        // 1000 coins buy the mended level 0 at 500, leaving 500 coins and level 1. At TopLevel - 1
        // the price is 500 × 4294966 = 2147483000, far above the purse, so a video is offered
        // instead.
        using var game = StartWith(coins: 1000, knife: level);
        var shop = Open(game);
        Assert.Equal(label, shop.m_textLevelKnife!.Value);
        Assert.Equal(price, shop.m_textShowCoinKnife!.Value);
        Assert.Equal(buys, shop.m_btnUpgradeKnife!.SceneObject.ActiveSelf);
        Assert.Equal(byVideo, shop.m_AdsKnife!.SceneObject.ActiveSelf);
        // Called directly, since a hidden button can't be tapped: the handler itself has to refuse
        // when the price isn't met or there is none.
        shop.OnClickUpGradeKnife();
        Assert.Equal(buys ? 500 : 1000, game.Game.m_totalCoin);
        // The expected level starts from kept, not level, so PlayerOptions must answer with the
        // mended value: int.MaxValue comes back as 4294966.
        Assert.Equal(buys ? kept + 1 : kept, PlayerOptions.GetIdKnife());
    }

    [Fact]
    public void At_the_top_level_even_the_largest_coin_total_buys_nothing_and_a_video_upgrade_gives_nothing()
    {
        // No int price exceeds this purse, so only the top-level rule can stop the purchase.
        using var game = StartWith(coins: int.MaxValue, knife: TopLevel);
        var shop = Open(game);
        Assert.False(shop.m_btnUpgradeKnife!.SceneObject.ActiveSelf);
        Assert.False(shop.m_AdsKnife!.SceneObject.ActiveSelf);
        shop.OnClickUpGradeKnife();
        shop.OnClickAdsKnifeComp();
        Assert.Equal(int.MaxValue, game.Game.m_totalCoin);
        Assert.Equal(TopLevel, PlayerOptions.GetIdKnife());
    }

    [Fact]
    public void Weapon_screens_without_pictures_still_open()
    {
        using var game = StartWith(knife: 4);
        var shop = Open(game);
        // With no pictures there is no divisor for the look, so the index has to fall back to 0,
        // while the label still follows the stored level 4.
        shop.m_listSpKnife = new List<Sprite>();
        shop.Init();
        Assert.Equal(0, shop.m_idKnife);
        Assert.Equal("Level 5", shop.m_textLevelKnife!.Value);
    }

    [Theory]
    [InlineData(99, 0)]
    [InlineData(-1, 0)]
    [InlineData(6, 6)]
    public void A_stored_colour_or_hat_outside_the_lists_is_worn_as_the_first(int stored, int worn)
    {
        using var game = GameFixture.Start(prepare: s =>
        {
            s.SetInt("IdSkin", stored);
            s.SetInt("Idhat", stored);
            s.SetInt("Hat" + stored, 1);
        });
        Assert.Equal(worn, game.Game.m_idSkin);
        Assert.Equal(worn, game.Game.m_idHat);
        game.TapButton(game.Ui.m_BtnOpenSkin!);
        var shop = SkinControl.Instance!;
        // The mark of the worn item is child 2 on a colour button but child 0 on a hat button, so
        // these checks depend on the order of the buttons' children.
        Assert.True(shop.m_listBtnChooseSkin[worn].Transform.GetChild(2).SceneObject.ActiveSelf);
        Assert.True(shop.m_listBtnChooseHat[worn].Transform.GetChild(0).SceneObject.ActiveSelf);
    }

    /// <summary>How long a held thing shows on the screen: the longer side of the box round its projected parts, in pixels.</summary>
    static float ShownLength(GameFixture game, SceneObject held)
    {
        var cam = game.Scene.MainCamera!;
        var r = held.GetComponent<MeshRenderer>()!;
        // Starting from the opposite extremes lets the first corner set both bounds. A mesh
        // without parts would leave them so and return negative infinity, which fails the callers'
        // checks.
        System.Numerics.Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        foreach (var part in r.SharedMesh!.Parts)
        {
            // System.Numerics multiplies row vectors, so the factors apply left to right: size,
            // turn, offset within the mesh, then the object's place in the world. Another order
            // would distort or shift the box.
            var m = System.Numerics.Matrix4x4.CreateScale(part.Size) * System.Numerics.Matrix4x4.CreateFromQuaternion(Rotations.Euler(part.Euler))
                * System.Numerics.Matrix4x4.CreateTranslation(part.Offset) * r.Transform.LocalToWorld;
            for (int c = 0; c < 8; c++)
            {
                // The three bits of c choose a corner of a unit box centred on the origin: c = 5,
                // binary 101, gives (0.5, -0.5, 0.5).
                var p = cam.WorldToScreenPoint(System.Numerics.Vector3.Transform(new System.Numerics.Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f), m));
                min = System.Numerics.Vector2.Min(min, new(p.X, p.Y));
                max = System.Numerics.Vector2.Max(max, new(p.X, p.Y));
            }
        }
        return MathF.Max(max.X - min.X, max.Y - min.Y);
    }

    [Fact]
    public void On_the_base_the_weapon_in_hand_is_held_up_large_and_side_on_and_in_play_again_as_it_was()
    {
        using var game = StartWith();
        var hand = game.Impostor.m_knife.Transform.Parent!;
        // Taken before the shop opens, because opening it moves the hand; the check after closing
        // compares with these values exactly.
        var rest = (hand.LocalPosition, hand.LocalRotation);
        var shop = Open(game);
        game.Frames(2);
        float knife = ShownLength(game, game.Impostor.m_knife);
        Assert.True(knife > 0.08f * game.Scene.Screen.Height, $"the knife shows {knife:F0} px long");
        shop.OnClickChooseKnife(0);
        game.Frames(1);
        float gun = ShownLength(game, game.Impostor.m_gun);
        Assert.True(gun > 0.06f * game.Scene.Screen.Height, $"the gun shows {gun:F0} px long");

        game.TapButton(shop.m_btnClose!);
        game.Frames(2);
        Assert.Equal(rest, (hand.LocalPosition, hand.LocalRotation));
        Assert.Equal(System.Numerics.Vector3.One, game.Impostor.m_knife.Transform.LocalScale);
        Assert.Equal(System.Numerics.Vector3.One, game.Impostor.m_gun.Transform.LocalScale);
    }
}
