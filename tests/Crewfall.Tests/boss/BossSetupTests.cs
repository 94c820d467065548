using System.Numerics;
using Crewfall.Boss;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Tests.Game;
using Xunit;

namespace Crewfall.Tests.Boss;

public class BossSetupTests
{
    const int Hats = 14;
    const int Colors = 14;

    /// <summary>A boss level built straight away: from the popup with the stored count, or from the cycle with a boss level.</summary>
    static GameFixture Build(bool popup, int bossLevel)
    {
        var game = GameFixture.Start(prepare: s => s.SetInt("BossLevel", popup ? bossLevel : 0));
        game.Game.m_fighBoss = popup;
        game.Game.m_bossLevel = bossLevel;
        game.Game.m_levelMode = LevelMode.BONUS_3;
        game.Game.CreateLevel();
        return game;
    }

    static int ShownHat(BossControl boss)
    {
        var shown = boss.m_listHat.Select((hat, i) => (hat, i)).Where(p => p.hat.ActiveSelf).ToList();
        Assert.Single(shown);
        return shown[0].i;
    }

    [Theory]
    // From the level cycle the hat and colour are the boss level's own.
    [InlineData(false, 2, 2, 2, 0)]
    [InlineData(false, 6, 6, 6, 0)]
    [InlineData(false, 13, 13, 13, 0)]
    // A boss level past the last hat wears the first.
    [InlineData(false, 20, 0, 0, 0)]
    // From the popup the hats count down from the last, the colours up from the second.
    [InlineData(true, 0, 13, 1, 0)]
    [InlineData(true, 5, 8, 6, 5)]
    [InlineData(true, 12, 1, 13, 12)]
    // The first hat comes out one past the end of the colour list: a colour of the list is drawn instead.
    [InlineData(true, 13, 0, -1, 13)]
    // Every hat has been met: the first hat again, and the count starts over.
    [InlineData(true, 14, 0, -1, 0)]
    public void Hat_colour_and_strength_follow_the_boss_level(bool popup, int bossLevel, int hat, int color, int storedAfter)
    {
        using var game = Build(popup, bossLevel);
        var boss = game.Game.m_bossControl!;
        Assert.Equal(Hats, boss.m_listHat.Count);
        Assert.Equal(Colors, game.Game.m_listColorSkin.Count);
        Assert.Equal(bossLevel + 4, boss.m_maxHealth);
        Assert.Equal(bossLevel + 4, boss.m_Health);
        Assert.Equal(bossLevel + 3f, boss.m_navmeshAgent!.Speed);
        Assert.Equal(hat, ShownHat(boss));
        Assert.Equal(storedAfter, Prefs.GetInt("BossLevel"));

        var tint = boss.m_listMeshSkin.Select(r => r.Material!.Color).Distinct().ToList();
        Assert.Single(tint);
        if (color >= 0) Assert.Equal(game.Game.m_listColorSkin[color], tint[0]);
        else Assert.Contains(tint[0], game.Game.m_listColorSkin);
    }

    [Theory]
    // Counts the chests never make: below zero, or past the count at which the fights begin again.
    [InlineData(-5, 0, 0)]
    [InlineData(40, Hats, 0)]
    [InlineData(int.MaxValue, Hats, 0)]
    public void A_stored_count_out_of_range_is_held_to_the_counts_the_fights_use_and_mended(int stored, int used, int storedAfter)
    {
        using var log = new Crewfall.Tests.Services.Remote.LogCapture();
        using var game = Build(true, stored);
        var boss = game.Game.m_bossControl!;
        Assert.Equal(used + 4, boss.m_maxHealth);
        Assert.Equal(used + 3f, boss.m_navmeshAgent!.Speed);
        Assert.Equal(storedAfter, Prefs.GetInt("BossLevel"));
        Assert.Single(log.Messages, m => m.StartsWith($"The stored \"BossLevel\" was {stored},", StringComparison.Ordinal));

        // The boss fights, and can be beaten: it moves and its health goes down.
        game.Play();
        game.Seconds(3f);
        Assert.NotEqual(BOSS_STATE.IDLE, boss.m_state);
    }

    [Fact]
    public void The_boss_stands_fifteen_metres_ahead_facing_the_controller_with_its_marker_over_its_head()
    {
        using var game = Build(false, 2);
        var boss = game.Game.m_bossControl!;
        Assert.Equal(new Vector3(0f, 0f, 15f), boss.Transform.Position);
        Assert.True(Vector3.Dot(boss.Transform.Forward, -Vector3.UnitZ) > 0.99f);
        var marker = boss.m_objectShowKill!;
        Assert.Equal("Crewmate", marker.Layer);
        Assert.NotNull(marker.GetComponent<Collider>());
        Assert.True(marker.Transform.Position.Y > 4f);
        Assert.Same(boss.Transform.GetChild(0).SceneObject, boss.m_animator!.SceneObject);
    }

    [Fact]
    public void Retrying_rebuilds_a_fresh_boss_with_its_bar_full_and_hidden()
    {
        using var game = BossFight.Start();
        var boss = game.Boss();
        game.PlayUntilLanded();
        game.StrikeTimes(1);
        game.Seconds(1.1f);
        Assert.Equal(5, boss.m_Health);
        var bar = boss.m_healthbar!;
        game.Game.CreateLevel();
        var again = game.Boss();
        Assert.Same(boss, again);
        Assert.Equal(6, again.m_Health);
        Assert.Equal(BOSS_STATE.IDLE, again.m_state);
        Assert.False(again.m_checkActive);
        Assert.Same(bar, again.m_healthbar);
        Assert.False(bar.SceneObject.ActiveSelf);
        Assert.Equal(1f, again.BarFill(), 3);
        Assert.False(again.m_BloodSpill!.ActiveSelf);
        Assert.Equal(Vector3.Zero, again.m_BloodSpill.Transform.LocalScale);
    }
}
