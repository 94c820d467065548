/*
 * Drives a started game and inspects the level progress row on its start panel: which ticks are
 * active, where the icon sits and what colour it has. Tests seed the saved level through StartAt,
 * let game time pass so the icon can finish its glide, then read the row through Row, Shown and
 * AssertIconOver.
 */
using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;
using Crewfall.Tests.Game;
using Xunit;

namespace Crewfall.Tests.Small;

public class LevelProgressTests
{
    /// <summary>
    /// The index is zero-based, while LevelOpen is stored one higher: index 7 saves CurrentLevel 7
    /// and LevelOpen 8.
    /// </summary>
    static GameFixture StartAt(int index) => GameFixture.Start(prepare: s =>
    {
        s.SetInt("CurrentLevel", index);
        s.SetInt("LevelOpen", index + 1);
    });

    static LevelProgress Row(GameFixture game) =>
        game.Ui.m_panelStart!.GetComponentInChildren<LevelProgress>()
        ?? throw new InvalidOperationException("the start panel has no level progress row");

    static bool[] Shown(LevelProgress row) => row.m_Ticks.Select(t => t.SceneObject.ActiveSelf).ToArray();

    /// <summary>
    /// The icon rests 60 units above its target on the y axis; the 0.5 tolerance absorbs what is
    /// left of the glide.
    /// </summary>
    static void AssertIconOver(LevelProgress row, Transform target)
    {
        Vector3 want = target.Position + new Vector3(0f, 60f, 0f);
        Vector3 got = row.m_Impostor!.Position;
        Assert.True(Vector3.Distance(want, got) < 0.5f, $"icon at {got}, expected {want}");
    }

    /// <summary>
    /// Levels come in groups of five, so the expected ticks are the index modulo 5: index 7 is the
    /// third level of the second group and shows 2 ticks, while index 5 starts a new group with
    /// none.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(4, 4)]
    [InlineData(5, 0)]
    [InlineData(7, 2)]
    public void The_start_panel_ticks_the_levels_won_in_the_group_and_marks_the_next(int index, int ticks)
    {
        using var game = StartAt(index);
        game.Seconds(0.6f);
        Assert.Equal(LevelMode.NORMAL, game.Game.m_levelMode);
        var row = Row(game);
        Assert.Equal(Enumerable.Range(0, 5).Select(i => i < ticks).ToArray(), Shown(row));
        // With n ticks shown, m_Ticks[n] is the first inactive one, which marks the level to play
        // next.
        AssertIconOver(row, row.m_Ticks[ticks]);
    }

    [Fact]
    public void A_bonus_level_shows_every_tick_and_the_icon_over_the_bonus_marker()
    {
        // Index 4 is the last level of its group, so moving on from it leads to the bonus level
        // instead of a normal one.
        using var game = StartAt(4);
        game.Seconds(0.6f);
        // Leaving the start panel, as the complete screen does, then moving on to the bonus level.
        game.Ui.m_panelStart!.SetActive(false);
        game.Game.OnClickNext();
        game.Seconds(0.6f);
        Assert.NotEqual(LevelMode.NORMAL, game.Game.m_levelMode);
        var row = Row(game);
        Assert.All(Shown(row), Assert.True);
        AssertIconOver(row, row.m_BonusLevel!);
    }

    [Fact]
    public void The_icon_glides_over_rather_than_jumping()
    {
        using var game = StartAt(3);
        var row = Row(game);
        Vector3 target = row.m_Ticks[3].Position + new Vector3(0f, 60f, 0f);
        Vector3 before = row.m_Impostor!.Position;
        // Six frames must land mid-glide: more than 1 unit from both the starting point and the
        // target.
        game.Frames(6);
        Vector3 during = row.m_Impostor.Position;
        Assert.True(Vector3.Distance(during, before) > 1f, "the icon has not started moving");
        Assert.True(Vector3.Distance(during, target) > 1f, "the icon is already there");
        game.Seconds(0.4f);
        AssertIconOver(row, row.m_Ticks[3]);
    }

    [Fact]
    public void Each_showing_of_the_start_panel_redraws_the_row()
    {
        using var game = StartAt(2);
        game.Seconds(0.6f);
        var row = Row(game);
        Assert.Equal(new[] { true, true, false, false, false }, Shown(row));
        // Hiding the panel first makes OpenPanel a fresh showing, which has to pick up the changed
        // level and go from two ticks to three.
        game.Ui.m_panelStart!.SetActive(false);
        game.Game.m_currentLevel = 3;
        game.Ui.OpenPanel("Start");
        game.Seconds(0.6f);
        Assert.Equal(new[] { true, true, true, false, false }, Shown(row));
        AssertIconOver(row, row.m_Ticks[3]);
    }

    [Fact]
    public void The_rows_impostor_wears_the_colour_chosen_in_the_skin_shop()
    {
        using var game = StartAt(1);
        game.Seconds(0.6f);
        // The same Image is kept across the visit to the shop, so the final assertion proves that
        // this icon was recoloured.
        var icon = Row(game).m_Impostor!.SceneObject.GetComponent<Image>()!;
        Assert.Equal(game.Game.m_listColorSkin[0], icon.Color);
        game.TapButton(game.Ui.m_BtnOpenSkin!);
        game.Frames(2);
        var shop = SkinControl.Instance!;
        game.TapButton(shop.m_listBtnChooseSkin[1]);
        game.TapButton(shop.m_btnBack!);
        game.Seconds(0.6f);
        Assert.Equal(game.Game.m_listColorSkin[1], icon.Color);
    }
}
