using System.Numerics;
using Crewfall.Tests.Game;
using Xunit;

namespace Crewfall.Tests.Boss;

public class BossMarkerTests
{
    /// <summary>
    /// The boss stands still (it neither chases nor swings) and the landing's camera shake is let
    /// to end, so that the marker stays where a finger aims at it.
    /// </summary>
    static void Hold(GameFixture game, Crewfall.Boss.BossControl boss)
    {
        // PlayUntilLanded leaves the boss in MOVE, so Hold has to come after it for this state to
        // last.
        boss.m_state = Crewfall.Core.BOSS_STATE.IDLE;
        game.Seconds(0.3f);
    }

    [Theory]
    // frames held between press and release, pixels between press and release, whether it is a tap
    [InlineData(1, 0f, true)]
    [InlineData(13, 0f, true)]
    [InlineData(16, 0f, false)]
    [InlineData(1, 40f, true)]
    [InlineData(1, 60f, false)]
    public void Only_a_quick_tap_without_a_drag_on_the_marker_sends_the_impostor_in(int held, float pixels, bool attacks)
    {
        using var game = BossFight.Start();
        var boss = game.Boss();
        game.PlayUntilLanded();
        Hold(game, boss);
        // Close by, so the marker shows; the release always lands on the marker (the camera has
        // settled on the two of them).
        game.PlaceImpostor(boss.Transform.Position + new Vector3(0f, 0f, -6f));
        game.Seconds(1.5f);
        Assert.True(boss.m_objectShowKill!.ActiveSelf);
        Vector2 marker = game.MarkerOnScreen();
        game.Host.Press(marker + new Vector2(pixels, 0f));
        if (pixels > 0f) game.Host.MoveTo(marker);
        for (int f = pixels > 0f ? 2 : 1; f < held; f++) game.Frames(1);
        game.Host.Release();
        Assert.Equal(attacks, !game.Impostor.m_canAttack);
        Assert.Equal(!attacks, boss.m_checkShowKill);
    }

    [Fact]
    public void The_marker_shows_within_half_again_the_level_reach_of_the_impostor()
    {
        using var game = BossFight.Start();
        var boss = game.Boss();
        var marker = boss.m_objectShowKill!;
        game.PlayUntilLanded();
        Hold(game, boss);
        float reach = 1.5f * game.Game.m_maxDistanceShowKill;
        var seen = new List<(float Distance, bool Shown)>();
        foreach (float back in new[] { 4f, 9f, 13f, 14.5f, 15.5f, 17f, 20f })
        {
            game.PlaceImpostor(boss.Transform.Position + new Vector3(0f, 0f, -back));
            game.Frames(1);
            // The rule goes by path length, which need not equal the straight distance set above,
            // so it is measured for each place.
            float distance = game.Impostor.CalculatePathDistance(boss.Transform.Position);
            seen.Add((distance, marker.ActiveSelf));
        }
        // These two checks make sure the samples lie close on both sides of the limit. As reach /
        // 1.5 is the plain level reach, the second also needs a sample that only the factor of 1.5
        // lets through.
        Assert.Contains(seen, s => s.Distance > reach && s.Distance < 1.6f * reach);
        Assert.Contains(seen, s => s.Distance < reach && s.Distance > reach / 1.5f);
        Assert.All(seen, s => Assert.Equal(s.Distance < reach, s.Shown));
    }

    [Fact]
    public void A_tap_the_busy_impostor_turns_down_leaves_the_marker_up()
    {
        using var game = BossFight.Start();
        var boss = game.Boss();
        game.PlayUntilLanded();
        Hold(game, boss);
        game.PlaceImpostor(boss.Transform.Position + new Vector3(0f, 0f, -6f));
        game.Frames(1);
        // Set by hand to stand for an attack already under way.
        game.Impostor.m_canAttack = false;
        game.TapMarker();
        Assert.True(boss.m_checkShowKill);
        Assert.True(boss.m_objectShowKill!.ActiveSelf);
    }

    [Fact]
    public void An_attack_that_comes_to_nothing_brings_the_marker_back()
    {
        using var game = BossFight.Start();
        var boss = game.Boss();
        game.PlayUntilLanded();
        Hold(game, boss);
        game.PlaceImpostor(boss.Transform.Position + new Vector3(0f, 0f, -6f));
        game.Frames(1);
        // Bare hands do the boss no harm.
        game.Impostor.m_weapon = Crewfall.Core.WEAPON.NO;
        game.TapMarker();
        // The flag falls at once, which shows the tap was accepted; the marker itself is checked
        // two frames later.
        Assert.False(boss.m_checkShowKill);
        game.Frames(2);
        Assert.False(boss.m_objectShowKill!.ActiveSelf);
        game.Seconds(1.5f);
        Assert.True(game.Impostor.m_canAttack);
        Assert.Equal(6, boss.m_Health);
        // With health still at 6 and the impostor free again, the flag must be back, or the boss
        // could not be attacked any more.
        Assert.True(boss.m_checkShowKill);
    }
}
