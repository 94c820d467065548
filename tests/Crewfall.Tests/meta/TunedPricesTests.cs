using Crewfall.Content;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;
using Crewfall.Tests.Game;
using Xunit;

namespace Crewfall.Tests.Meta;

/// <summary>Prices changed in an edited copy of the data files (as --content reads them) are the prices the shops ask and take.</summary>
public class TunedPricesTests
{
    /// <summary>The shipped tuning with some numbers changed, as a designer would edit a copy of it.</summary>
    static string EditedTuning(params (string Key, int Value)[] changes)
    {
        string json = File.ReadAllText(Path.Combine(GameData.DefaultDirectory, "tuning.json"));
        foreach (var (key, value) in changes)
        {
            string shipped = $"\"{key}\": 500";
            Assert.Contains(shipped, json, StringComparison.Ordinal);
            json = json.Replace(shipped, $"\"{key}\": {value}", StringComparison.Ordinal);
        }
        return json;
    }

    static readonly string Cheaper = EditedTuning(("skinColor", 120), ("videoCoins", 250), ("weaponFirst", 300), ("weaponStep", 200));

    static SkinControl OpenSkins(GameFixture game)
    {
        game.TapButton(game.Ui.m_BtnOpenSkin!);
        game.Frames(1);
        return SkinControl.Instance!;
    }

    /// <summary>The amount written beside the coin on the BUY button.</summary>
    static string BuyPrice(SkinControl shop) => shop.m_btnBuyColor!.Transform.Find("Coin")!.Find("Price")!.SceneObject.GetComponent<Text>()!.Value;

    static string Label(Button button) => button.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Value;

    [Theory]
    [InlineData(150, true, 30)]
    [InlineData(120, true, 0)]
    [InlineData(119, false, 119)]
    public void The_skin_shop_asks_and_takes_the_edited_colour_price(int coins, bool bought, int left)
    {
        using var game = GameFixture.Start(prepare: s => s.SetInt("Coin", coins), tuningJson: Cheaper);
        var shop = OpenSkins(game);
        Assert.Equal("+250", Label(shop.m_btnAdGetCoin!));
        game.TapButton(shop.m_listBtnChooseSkin[5]);
        Assert.True(shop.m_btnBuyColor!.SceneObject.ActiveSelf);
        Assert.Equal("120", BuyPrice(shop));

        game.TapButton(shop.m_btnBuyColor);
        Assert.Equal(left, game.Game.m_totalCoin);
        Assert.Equal(left, PlayerOptions.GetCoin());
        Assert.Equal(bought, PlayerOptions.GetColorCanUse(5) != 0);
        Assert.Equal(bought ? 5 : 0, PlayerOptions.GetIdSkin());
    }

    [Fact]
    public void Two_games_side_by_side_each_keep_the_prices_of_their_own_data()
    {
        using var tuned = GameFixture.Start(prepare: s => s.SetInt("Coin", 400), tuningJson: Cheaper);
        using var shipped = GameFixture.Start(prepare: s => s.SetInt("Coin", 400));
        // The start screen's skin badge: 400 coins buy a colour at 120, not at 500.
        Assert.True(tuned.Ui.m_imgNotiSkin!.SceneObject.ActiveSelf);
        Assert.False(shipped.Ui.m_imgNotiSkin!.SceneObject.ActiveSelf);

        var shippedShop = OpenSkins(shipped);
        shipped.TapButton(shippedShop.m_listBtnChooseSkin[5]);
        Assert.Equal("500", BuyPrice(shippedShop));
        Assert.Equal("+500", Label(shippedShop.m_btnAdGetCoin!));

        // The weapon shop works its prices out as it opens, from the tuning of its own game.
        tuned.TapButton(tuned.Ui.m_BtnOpenWeapon!);
        tuned.Frames(1);
        Assert.Equal("300", WeaponUI.Instance!.m_textShowCoinKnife!.Value);
        tuned.TapButton(WeaponUI.Instance.m_btnUpgradeKnife!);
        Assert.Equal(100, tuned.Game.m_totalCoin);
        Assert.Equal("500", WeaponUI.Instance.m_textShowCoinKnife.Value);

        shipped.TapButton(shippedShop.m_btnBuyColor!);
        Assert.Equal(400, shipped.Game.m_totalCoin);
    }
}
