/*
 * Checks the texts and badges on the screens: the goal and hint of each mode, when the task bar
 * shows, and when the weapon and skin badges come and go. The tests change game state or stored
 * options directly, then call the method that refreshes the screen, such as OpenPanel or
 * ShowLevel. Nothing is asserted about a text or badge until that refresh has run.
 */
using Crewfall.Core;
using Crewfall.Screens;
using Xunit;

namespace Crewfall.Tests.Game;

public class LevelTextTests
{
    [Theory]
    [InlineData(LevelMode.NORMAL, "Kill 'Em All!!", UiManager.NormalHint, true)]
    [InlineData(LevelMode.BONUS_1, "Free Kill!!", "Free kill! Nobody finds the bodies here.", false)]
    [InlineData(LevelMode.BONUS_2, "Hunt In The Dark!!", "Lights out! Hunt them down in the dark.", false)]
    [InlineData(LevelMode.BONUS_3, "Kill The Boss!!", "Beat the boss! Strike, then dodge its swings.", false)]
    public void Each_kind_of_level_has_its_own_goal_and_only_a_level_of_tasks_shows_the_task_bar(LevelMode mode, string goal, string hint, bool taskBar)
    {
        using var game = GameFixture.Start();
        // The mode, and the boss number with it, must be set before CreateLevel, which builds the
        // level from them.
        game.Game.m_levelMode = mode;
        if (mode == LevelMode.BONUS_3) game.Game.m_bossLevel = 2;
        game.Game.CreateLevel();
        game.Ui.OpenPanel("Start");
        Assert.Equal(hint, game.Ui.m_txtShowHint!.Value);
        game.Play();
        Assert.Equal(goal, game.Ui.m_txtShowTut!.Value);
        // The text's parent is checked because the whole bar is hidden, not just its label.
        Assert.Equal(taskBar, game.Ui.m_txtShowCompTask!.Transform.Parent!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_normal_level_without_work_shows_no_task_bar()
    {
        using var game = GameFixture.Start();
        game.Play();
        Assert.True(game.Ui.m_txtShowCompTask!.Transform.Parent!.SceneObject.ActiveInHierarchy);
        // With no points to earn even a normal level hides the bar, once ShowLevel reads the new
        // maximum.
        game.Game.m_maxPoint = 0;
        game.Ui.ShowLevel();
        Assert.False(game.Ui.m_txtShowCompTask!.Transform.Parent!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_badge_goes_once_its_screen_has_been_seen_and_comes_back_with_a_new_offer()
    {
        using var game = GameFixture.Start(prepare: s => s.SetInt("Coin", 700));
        var ui = game.Ui;
        ui.OpenPanel("Start");
        Assert.True(ui.m_imgNotiWeapon!.SceneObject.ActiveSelf);
        Assert.True(ui.m_imgNotiSkin!.SceneObject.ActiveSelf);

        // Opening the weapon screen marks only that offer as seen; the skin badge stays until its
        // own screen is opened.
        ui.OnClickOpenWeapon();
        ui.OpenPanel("Start");
        Assert.False(ui.m_imgNotiWeapon.SceneObject.ActiveSelf);
        Assert.Equal("Idle", ui.m_animButtonOpenWeapon!.State);
        Assert.True(ui.m_imgNotiSkin.SceneObject.ActiveSelf);

        ui.OnClickOpenSkin();
        ui.OpenPanel("Start");
        Assert.False(ui.m_imgNotiSkin.SceneObject.ActiveSelf);

        // More coins of the same offer bring nothing new; an upgrade bought opens a new one.
        game.Game.m_totalCoin = 900;
        ui.UpdateTotalCoin();
        ui.OpenPanel("Start");
        Assert.False(ui.m_imgNotiWeapon.SceneObject.ActiveSelf);
        // A new knife level changes the offer, so the badge returns although the weapon screen was
        // already seen.
        PlayerOptions.SetIdKnife(1);
        game.Game.m_totalCoin = 1200;
        ui.UpdateTotalCoin();
        ui.OpenPanel("Start");
        Assert.True(ui.m_imgNotiWeapon.SceneObject.ActiveSelf);
        PlayerOptions.SetColorCanUse(5, 1);
        ui.OpenPanel("Start");
        Assert.True(ui.m_imgNotiSkin.SceneObject.ActiveSelf);
    }
}
