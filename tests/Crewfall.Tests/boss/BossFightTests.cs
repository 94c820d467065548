/*
 * Plays whole boss fights in the running game and checks the timing of swings, blows, death and
 * victory. Each test builds a level with BossFight.Start, lets the boss drop in with
 * PlayUntilLanded (or Play, to watch the drop itself), then places the impostor to bring on a
 * swing or a strike. UntilSwing and StrikeTimes hand back the moments these happened, and StepTo
 * runs the game on to a given number of seconds after such a moment. Offsets from one moment
 * therefore only grow within a test, and many checks sit in pairs just before and just after an
 * event.
 */
using System.Numerics;
using Crewfall.Core;
using Crewfall.Platform;
using Xunit;

namespace Crewfall.Tests.Boss;

public class BossFightTests
{
    /// <summary>The impostor 1.5 units in front of the boss (which faces -z): close enough for a swing.</summary>
    static Vector3 InFront(Crewfall.Boss.BossControl boss) => boss.Transform.Position + new Vector3(0f, 0f, -1.5f);

    [Fact]
    public void The_first_boss_has_six_health_and_two_knife_strikes_slide_its_bar_down_to_four_sixths()
    {
        using var game = BossFight.Start();
        var boss = game.Boss();
        Assert.Equal(LevelMode.BONUS_3, game.Game.m_levelMode);
        Assert.Equal(6, boss.m_maxHealth);
        Assert.Equal(6, boss.m_Health);
        // Health and speed both come from the boss level: BossSetupTests has health as level + 4
        // and speed as level + 3, so 6 and 5 mean boss level 2.
        Assert.Equal(5f, boss.m_navmeshAgent!.Speed);
        // Waiting for play: nothing of the boss shows yet.
        Assert.False(boss.m_animator!.SceneObject.ActiveSelf);
        Assert.False(boss.m_healthbar!.SceneObject.ActiveSelf);

        game.PlayUntilLanded();
        Assert.True(boss.m_animator.SceneObject.ActiveSelf);
        Assert.True(boss.m_healthbar.SceneObject.ActiveSelf);
        Assert.Equal(BOSS_STATE.MOVE, boss.m_state);
        Assert.Equal(1f, boss.BarFill(), 3);

        var hits = game.StrikeTimes(2);
        Assert.Equal(4, boss.m_Health);
        // Half a second into the slide the bar still shows half of the point just lost.
        game.StepTo(hits[1], 0.5f);
        // The bar takes about a second to lose a point. Halfway from 5/6 to 4/6 it stands near
        // 4.5/6 = 0.75, and the range allows a tenth of a point either way.
        Assert.InRange(boss.BarFill(), 4.4f / 6f, 4.6f / 6f);
        game.StepTo(hits[1], 1.05f);
        Assert.Equal(4f / 6f, boss.BarFill(), 3);
        // The bar floats over the boss.
        Assert.Equal(boss.Transform.Position + new Vector3(-0.5f, 6f, 0f), boss.m_healthbar.Transform.Position);
    }

    [Theory]
    [InlineData(2.01f)]
    [InlineData(3.0f)]
    public void A_swing_never_starts_while_the_impostor_stays_two_units_or_more_away(float distance)
    {
        using var game = BossFight.Start();
        var boss = game.Boss();
        game.PlayUntilLanded();
        // The distance is taken anew from the boss on each pass, since a chasing boss would soon
        // close a gap that was set only once.
        for (int f = 0; f < 240; f++)
        {
            // The impostor keeps just out of reach of the chasing boss.
            game.PlaceImpostor(boss.Transform.Position + new Vector3(0f, 0f, -distance));
            game.Frames(1);
            Assert.NotEqual(BOSS_STATE.ATTACK, boss.m_state);
        }
        Assert.StartsWith("Idle", boss.m_animator!.State, StringComparison.Ordinal);
        // Play must still be running, or the absence of a swing would prove nothing.
        Assert.True(game.Game.m_checkPlay);

        // At 1.9 units the same boss does swing, which shows that distance alone held it back in
        // the loop.
        game.PlaceImpostor(boss.Transform.Position + new Vector3(0f, 0f, -1.9f));
        game.UntilSwing(0.1f);
        Assert.Equal(BOSS_STATE.ATTACK, boss.m_state);
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(3.0f)]
    public void An_impostor_that_moves_a_unit_during_the_wind_up_is_not_hurt_and_the_chase_resumes_half_a_second_after_the_strike(float dodge)
    {
        using var game = BossFight.Start();
        var boss = game.Boss();
        game.PlayUntilLanded();
        var stood = game.PlaceImpostor(InFront(boss));
        float swing = game.UntilSwing();
        game.StepTo(swing, 1.0f);
        // The impostor stood 1.5 units off, so it is now 2.5 or 4.5 units from where the boss
        // stood. A move of 0.9 is still hit in the landing test, which puts the limit between 0.9
        // and 1.
        game.PlaceImpostor(stood + new Vector3(0f, 0f, -dodge));

        game.StepTo(swing, 1.7f);
        // The same effect also plays when the boss lands, so it has to be seen stopped here for
        // the next check to prove a strike. The two checks bracket the strike at 1.75 s.
        Assert.False(boss.m_effect!.IsPlaying);
        game.StepTo(swing, 1.8f);
        Assert.True(boss.m_effect.IsPlaying, "the swing struck");
        Assert.True(game.Game.m_checkPlay);
        Assert.NotEqual("Death", game.Impostor.m_animator.State);

        // Taken after the strike, because the boss must hold this spot until it chases again. That
        // is due at 1.75 + 0.5 = 2.25 s, so the checks fall at 2.20 and 2.30.
        Vector3 bossAt = boss.Transform.Position;
        game.StepTo(swing, 1.75f + 0.45f);
        Assert.Equal(BOSS_STATE.ATTACK, boss.m_state);
        Assert.Equal(bossAt, boss.Transform.Position);
        game.StepTo(swing, 1.75f + 0.55f);
        Assert.Equal(BOSS_STATE.MOVE, boss.m_state);
        Assert.True(boss.m_animator!.GetBool("IsMove"));
        game.Frames(6);
        // The impostor lies towards -z, so walking after it lowers Z.
        Assert.True(boss.Transform.Position.Z < bossAt.Z, "the boss walks after the impostor again");
        Assert.False(game.Ui.m_showFailByFind!.ActiveSelf);
    }

    [Fact]
    public void A_swing_that_lands_kills_the_impostor_stops_play_and_opens_the_found_failure()
    {
        using var game = BossFight.Start();
        var boss = game.Boss();
        game.PlayUntilLanded();
        var stood = game.PlaceImpostor(InFront(boss));
        float swing = game.UntilSwing();
        game.StepTo(swing, 1.0f);
        // Not quite far enough.
        game.PlaceImpostor(stood + new Vector3(0f, 0f, -0.9f));
        game.StepTo(swing, 1.8f);

        // Play stops with the strike itself, well before any failure view opens.
        Assert.False(game.Game.m_checkPlay);
        Assert.StartsWith("Death", game.Impostor.m_animator.State, StringComparison.Ordinal);
        var blood = boss.m_BloodSpill!;
        Assert.True(blood.ActiveSelf);
        Assert.Equal(game.Impostor.Transform.Position, blood.Transform.Position);
        Assert.Equal(BOSS_STATE.ATTACK, boss.m_state);
        Assert.False(boss.m_objectShowKill!.ActiveSelf);
        // Play has stopped: blows that still arrive do the boss no harm.
        boss.OnKnockback();
        boss.WasShot();
        game.Frames(2);
        Assert.Equal(6, boss.m_Health);

        game.StepTo(swing, 1.75f + 0.5f);
        // The blood grows to full size in about a second, so half a second after the strike its
        // scale is near 0.5. The found failure opens between this check and the one at 1.1 s.
        Assert.InRange(blood.Transform.LocalScale.X, 0.4f, 0.6f);
        Assert.False(game.Ui.m_showFailByFind!.ActiveSelf);
        game.StepTo(swing, 1.75f + 1.1f);
        Assert.Equal(Vector3.One, blood.Transform.LocalScale);
        Assert.True(game.Ui.m_showFailByFind.ActiveSelf);
        // The fail panel is checked a few frames after the found failure shows, not in the same
        // frame.
        game.Frames(3);
        Assert.True(game.Ui.m_panelFail!.ActiveSelf);
    }

    [Fact]
    public void A_knife_strike_during_the_wind_up_cancels_the_swing()
    {
        using var game = BossFight.Start(BossFight.Knife);
        var boss = game.Boss();
        game.PlayUntilLanded();
        game.PlaceImpostor(InFront(boss));
        float swing = game.UntilSwing();
        game.StepTo(swing, 0.4f);
        Assert.True(boss.m_objectShowKill!.ActiveSelf);
        // The tap comes 0.4 s into the swing and the blow has landed by 1.0 s, which leaves time
        // to cancel the strike due at 1.75 s.
        game.TapMarker();
        game.StepTo(swing, 1.0f);
        Assert.Equal(5, boss.m_Health);
        Assert.Equal(BOSS_STATE.KNOCKBACK, boss.m_state);
        Assert.Equal("Knockback", boss.m_animator!.State);

        // The impostor never moved, yet the strike never comes.
        game.StepTo(swing, 1.9f);
        // By 1.9 s the strike would have come, so a silent effect means the knockback really ended
        // the swing and did not just delay the harm.
        Assert.False(boss.m_effect!.IsPlaying);
        Assert.True(game.Game.m_checkPlay);
        Assert.NotEqual("Death", game.Impostor.m_animator.State);
        Assert.False(boss.m_BloodSpill!.ActiveSelf);
    }

    [Fact]
    public void A_gun_shot_during_the_wind_up_costs_a_point_but_the_swing_goes_on()
    {
        using var game = BossFight.Start(BossFight.Gun);
        var boss = game.Boss();
        game.PlayUntilLanded();
        game.PlaceImpostor(InFront(boss));
        float swing = game.UntilSwing();
        game.StepTo(swing, 0.4f);
        game.TapMarker();
        game.StepTo(swing, 1.0f);
        Assert.Equal(5, boss.m_Health);
        // Unlike a knife blow, a shot leaves the boss in ATTACK, so the strike still falls at 1.75
        // s and kills an impostor that stayed put.
        Assert.Equal(BOSS_STATE.ATTACK, boss.m_state);
        Assert.StartsWith("Attack_", boss.m_animator!.State, StringComparison.Ordinal);

        game.StepTo(swing, 1.8f);
        Assert.True(boss.m_effect!.IsPlaying);
        Assert.False(game.Game.m_checkPlay);
        Assert.StartsWith("Death", game.Impostor.m_animator.State, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(BossFight.Knife)]
    [InlineData(BossFight.Gun)]
    public void Killing_the_boss_wins_the_boss_level_and_the_next_normal_level_follows(int weapon)
    {
        using var game = BossFight.Start(weapon);
        var boss = game.Boss();
        var bar = boss.m_healthbar!;
        game.PlayUntilLanded();
        // The gun does not stop a swing: that impostor keeps out of reach between shots.
        var hits = game.StrikeTimes(6, keepAway: weapon == BossFight.Gun);
        // Each blow waits for the boss's reaction to the one before: the marker is back two seconds after a hit.
        for (int i = 1; i < hits.Count; i++) Assert.True(hits[i] - hits[i - 1] >= 2f, $"hit {i} came {hits[i] - hits[i - 1]} s after the one before");

        // Six blows at one point each use up the six health exactly; the sixth is the one that
        // sets the death state.
        Assert.Equal(0, boss.m_Health);
        Assert.True(boss.m_isDeath);
        Assert.Equal(BOSS_STATE.DEATH, boss.m_state);
        Assert.Equal("Death", boss.m_animator!.State);
        Assert.True(boss.m_BloodSpill!.ActiveSelf);
        Assert.Equal(boss.Transform.Position, boss.m_BloodSpill.Transform.Position);
        game.StepTo(hits[^1], 1.4f);
        // Play runs on for about 1.5 s after the last blow: still on at 1.4 s, off at 1.55 s. The
        // complete panel comes later again, by 3.1 s.
        Assert.True(game.Game.m_checkPlay);
        Assert.False(bar.SceneObject.ActiveSelf);
        Assert.Equal(Vector3.One, boss.m_BloodSpill.Transform.LocalScale);
        game.StepTo(hits[^1], 1.55f);
        Assert.False(game.Game.m_checkPlay);
        Assert.False(game.Ui.m_panelComplete!.ActiveSelf);
        game.StepTo(hits[^1], 3.1f);
        Assert.True(game.Ui.m_panelComplete.ActiveSelf);

        game.Game.OnClickNext();
        Assert.Equal(LevelMode.NORMAL, game.Game.m_levelMode);
        Assert.Equal(10, game.Game.m_currentLevel);
        Assert.Equal(11, PlayerOptions.GetLevelOpen());
        // The game lets go of the boss here, so the boss and bar are checked through the locals
        // taken earlier. Both must be hidden, or they would show in the normal level.
        Assert.Null(game.Game.m_bossControl);
        Assert.False(boss.SceneObject.ActiveSelf);
        Assert.False(bar.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_boss_drops_in_when_play_starts_and_the_camera_shakes()
    {
        using var game = BossFight.Start();
        var boss = game.Boss();
        // The model is a child of the boss, so its height is read from the local position, where 0
        // means it has come down to the boss's own spot.
        var model = boss.m_animator!.Transform;
        game.Play();
        Assert.True(model.SceneObject.ActiveSelf);
        Assert.InRange(model.LocalPosition.Y, 2.5f, 3f);
        Assert.False(boss.m_objectShowKill!.ActiveSelf);
        Assert.False(boss.m_checkActive);
        game.Seconds(0.25f);
        Assert.InRange(model.LocalPosition.Y, 1f, 2f);
        // 0.25 + 0.27 = 0.52 s, just past a fall of about half a second. Only once the model is
        // down does m_checkActive turn on.
        game.Seconds(0.27f);
        Assert.Equal(0f, model.LocalPosition.Y, 3);
        Assert.True(boss.m_checkActive);
        Assert.True(boss.m_effect!.IsPlaying);
        // The shake takes the camera off its follower until some time in the next 0.3 s. A test
        // that aims at a point on the screen has to wait for that.
        Assert.False(game.Host.Game.Objects.CameraFollower.followMain);
        game.Seconds(0.3f);
        Assert.True(game.Host.Game.Objects.CameraFollower.followMain);
    }
}
