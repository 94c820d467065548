using Crewfall.Platform.Storage;
using Crewfall.Screens;
using Crewfall.Tests.Game;
using Crewfall.Tests.Platform.Storage;
using Xunit;

namespace Crewfall.Tests.Meta;

/// <summary>The game dies at some save of a purchase: what is on the disk afterwards has the coins or what they bought, never neither.</summary>
public class PurchaseCrashTests
{
    sealed class SimulatedCrash : Exception;

    /// <summary>A store that dies at its n-th save instead of saving; nothing of that save reaches the disk.</summary>
    sealed class CrashingStore(IKeyValueStore inner, int crashAt) : StoreWrapper(inner)
    {
        int _saves;

        public override void Save()
        {
            if (++_saves >= crashAt) throw new SimulatedCrash();
            base.Save();
        }
    }

    static long? OnDisk(GameFixture game, string key)
    {
        // What the disk writer was handed before the crash is written (or lost) whole.
        game.Host.Game.WaitForSaves();
        using var db = new RawDatabase(game.Host.Game.Paths.ProgressDatabasePath);
        return db.Scalar("SELECT int_value FROM entries WHERE key = $k", ("$k", key)) as long?;
    }

    static void Buy(GameFixture game, int crashAt, Action buy)
    {
        game.Scene.Services.Store = new CrashingStore(game.Host.Game.Store, crashAt);
        try { buy(); }
        catch (SimulatedCrash) { }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_colour_bought_as_the_game_dies_keeps_the_coins_or_the_colour(int crashAt)
    {
        using var game = GameFixture.Start(prepare: s => s.SetInt("Coin", 500));
        game.TapButton(game.Ui.m_BtnOpenSkin!);
        var shop = SkinControl.Instance!;
        game.TapButton(shop.m_listBtnChooseSkin[5]);
        Buy(game, crashAt, shop.OnClickBuyColor);

        long? coins = OnDisk(game, "Coin"), owned = OnDisk(game, "ColorSkin5"), worn = OnDisk(game, "IdSkin");
        bool before = coins == 500 && owned is null or 0 && worn is null or 0;
        bool after = coins == 0 && owned == 1 && worn == 5;
        Assert.True(before || after, $"on the disk: {coins} coins, colour owned {owned}, worn {worn}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_weapon_level_bought_as_the_game_dies_keeps_the_coins_or_the_level(int crashAt)
    {
        using var game = GameFixture.Start(prepare: s =>
        {
            s.SetInt("Coin", 1000);
            s.SetInt("IdGun", 1);
        });
        game.TapButton(game.Ui.m_BtnOpenWeapon!);
        game.Frames(1);
        var shop = WeaponUI.Instance!;
        Buy(game, crashAt, shop.OnClickUpGradeGun);

        long? coins = OnDisk(game, "Coin"), level = OnDisk(game, "IdGun"), weapon = OnDisk(game, "IdWeapon");
        bool before = coins == 1000 && level == 1 && weapon is null or 0;
        bool after = coins == 0 && level == 2 && weapon == 1;
        Assert.True(before || after, $"on the disk: {coins} coins, gun level {level}, weapon {weapon}");
    }
}
