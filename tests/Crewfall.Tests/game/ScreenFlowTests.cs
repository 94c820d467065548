/*
 * Checks what the player sees after a panel is opened by name, a button is tapped, coins are
 * loaded or a task is finished. Each test starts a game of its own, acts through its Ui and reads
 * back active flags, texts and fill amounts. The panel test pairs each character of its expected
 * string with a place in an array, so both must keep the same order.
 */
using Crewfall.Core;
using Crewfall.Platform;
using Xunit;

namespace Crewfall.Tests.Game;

public class ScreenFlowTests
{
    // Start, Play, Complete, Fail, Weapon, Skin, Chest, Coin group: 1 shown, 0 hidden, - left as it was.
    [Theory]
    [InlineData("Start", "10000000")]
    [InlineData("Play", "01000000")]
    [InlineData("Complete", "001000-1")]
    [InlineData("Fail", "000100-0")]
    [InlineData("Skin", "000001-1")]
    [InlineData("Weapon", "000010-1")]
    [InlineData("OpenChest", "00000010")]
    public void Each_panel_name_switches_the_panels_its_own_way(string name, string expected)
    {
        using var game = GameFixture.Start();
        var ui = game.Ui;
        var panels = new[] { ui.m_panelStart!, ui.m_panelPlay!, ui.m_panelComplete!, ui.m_panelFail!, ui.m_panelWeapon!, ui.m_panelSkin!, ui.m_panelOpenChest!, ui.m_groupCoin! };
        // Everything shown first, so that a panel left as it was stays shown.
        foreach (var p in panels) p.SetActive(true);
        ui.OpenPanel(name);
        for (int i = 0; i < panels.Length; i++)
        {
            // A dash counts as shown, because every panel was switched on before. For "000100-0"
            // the chest panel, at index 6, must therefore still be on.
            bool shown = expected[i] != '0';
            Assert.True(shown == panels[i].ActiveSelf, $"{name}: {panels[i].Name} should be {(shown ? "shown" : "hidden")}");
        }
    }

    [Fact]
    public void An_unknown_panel_name_changes_nothing()
    {
        using var game = GameFixture.Start();
        game.Ui.OpenPanel("Shop");
        Assert.True(game.Ui.m_panelStart!.ActiveSelf);
    }

    /// <summary>
    /// The rows sit on both sides of a price step: 499 and 500 with gun and knife 0, 999 and 1000
    /// with gun 1 and knife 3. At 999 only the skin badge shows, and the button's animation follows
    /// the weapon badge.
    /// </summary>
    [Theory]
    [InlineData(499, 0, 0, false, false, "Idle")]
    [InlineData(500, 0, 0, true, true, "Noti")]
    [InlineData(999, 1, 3, false, true, "Idle")]
    [InlineData(1000, 1, 3, true, true, "Noti")]
    public void The_badges_show_what_the_coins_can_buy(int coins, int gun, int knife, bool weaponBadge, bool skinBadge, string animation)
    {
        // The values go into the store before the game starts, so they are loaded like a player's
        // saved progress.
        using var game = GameFixture.Start(prepare: s =>
        {
            s.SetInt("Coin", coins);
            s.SetInt("IdGun", gun);
            s.SetInt("IdKnife", knife);
        });
        game.Ui.OpenPanel("Start");
        Assert.Equal(weaponBadge, game.Ui.m_imgNotiWeapon!.SceneObject.ActiveSelf);
        Assert.Equal(skinBadge, game.Ui.m_imgNotiSkin!.SceneObject.ActiveSelf);
        Assert.Equal(animation, game.Ui.m_animButtonOpenWeapon!.State);
    }

    [Fact]
    public void Two_task_points_in_quick_succession_both_count_and_the_bar_catches_up()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 3));
        game.Play();
        game.Ui.TaskComplete(1);
        // Only three frames, so that the second point comes while the bar is still moving for the
        // first.
        game.Frames(3);
        game.Ui.TaskComplete(1);
        Assert.Equal(2, game.Ui.m_taskComp);
        float afterJump = game.Ui.m_imgFillTaskComplete!.FillAmount;
        // The count is already 2 of 6, but the bar must lag behind it instead of jumping.
        Assert.True(afterJump < 2f / 6f);
        game.Seconds(0.6f);
        // Compared to one decimal, so about 0.3 is enough.
        Assert.Equal(2f / 6f, game.Ui.m_imgFillTaskComplete.FillAmount, 1);
        Assert.Equal("2/6", game.Ui.m_txtShowCompTask!.Value);
        Assert.True(game.Game.m_checkPlay);
    }

    [Fact]
    public void The_weapon_and_skin_buttons_open_their_panels_and_back_returns_to_start()
    {
        using var game = GameFixture.Start();
        game.TapButton(game.Ui.m_BtnOpenWeapon!);
        Assert.True(game.Ui.m_panelWeapon!.ActiveSelf);
        Assert.False(game.Ui.m_panelStart!.ActiveSelf);
        game.TapButton(Crewfall.Screens.WeaponUI.Instance!.m_btnClose!);
        Assert.True(game.Ui.m_panelStart.ActiveSelf);
        game.TapButton(game.Ui.m_BtnOpenSkin!);
        Assert.True(game.Ui.m_panelSkin!.ActiveSelf);
    }
}
