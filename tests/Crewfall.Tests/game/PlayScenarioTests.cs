/*
 * Plays short scenes through the headless host as a player would, with drags, presses and taps on
 * kill and clean markers, and checks the outcome. A test starts a level, steps a few frames so the
 * markers reflect the distances, turns a world position into a screen point with ScreenOf and taps
 * there. Where a scene is hard to reach by input alone, the test sets state directly, such as a
 * warp or a refused attack.
 */
using System.Numerics;
using Crewfall.Characters;
using Crewfall.Core;
using Xunit;

namespace Crewfall.Tests.Game;

public class PlayScenarioTests
{
    [Fact]
    public void Dragging_up_the_screen_walks_the_impostor_forward_and_the_joystick_follows_the_finger()
    {
        using var game = GameFixture.Start();
        game.Play();
        var start = game.Impostor.Transform.Position;
        var from = new Vector2(270f, 300f);
        // Screen Y points up, so a drag of +120 pixels is a push forward; the finger stays down so
        // that walking goes on.
        game.Host.DragAndHold(from, from + new Vector2(0f, 120f), 10);
        Assert.True(game.Impostor._imgOuter.SceneObject.ActiveSelf);
        game.Seconds(1f);
        var moved = game.Impostor.Transform.Position - start;
        Assert.True(moved.Z > 2f, $"moved {moved}");
        // A straight drag must not drift sideways; less than half a metre is allowed against at
        // least 2 m forward.
        Assert.True(MathF.Abs(moved.X) < 0.5f, $"moved {moved}");
        game.Host.Release();
        Assert.False(game.Impostor._imgOuter.SceneObject.ActiveSelf);
        Assert.Equal(ASTRONAUT_STATE.IDLE, game.Impostor.m_state);
    }

    [Fact]
    public void A_press_and_release_in_place_never_shows_the_joystick()
    {
        using var game = GameFixture.Start();
        game.Play();
        // The finger never moves, so the press does not become a drag and the joystick stays
        // hidden.
        game.Host.Press(new Vector2(270f, 300f));
        game.Host.Release();
        Assert.False(game.Impostor._imgOuter.SceneObject.ActiveSelf);
        Assert.Equal(ASTRONAUT_STATE.IDLE, game.Impostor.m_state);
    }

    [Fact]
    public void Tapping_a_kill_marker_kills_that_crewmate()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 3));
        game.Play();
        game.Frames(2);
        // On a ring of three, the two crewmates beside the gap are within reach from the start.
        var victim = game.Game.m_listCrewmate.First(c => c.m_objectShowKill.ActiveSelf);
        game.Host.Tap(game.ScreenOf(victim.m_objectShowKill.Transform.Position));
        Assert.True(victim.m_checkDeath);
        game.Seconds(1.5f);
        // The fall may already have passed into its lying pose after 1.5 s, so DeathIdle counts as
        // Death.
        Assert.Equal("Death", victim.m_animator.State == "DeathIdle" ? "Death" : victim.m_animator.State);
        Assert.Equal(2, game.Game.m_numCrewmate);
        Assert.Equal("2", game.Ui.m_ShowNumCrewmate!.Value);
        Assert.Equal(Vector3.One, victim.m_BloodSpill.Transform.LocalScale);
        // The attack lock must be free again after the kill, or no further crewmate could be
        // struck.
        Assert.True(game.Impostor.m_canAttack);
    }

    [Fact]
    public void Killing_every_crewmate_wins_the_level()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 1));
        game.Play();
        var victim = game.Game.m_listCrewmate[0];
        // A lone crewmate stands 12 m away, out of reach: walk up to it first.
        game.Impostor.m_navmeshAgent.Warp(victim.Transform.Position + new Vector3(0f, 0f, -4f));
        game.Frames(2);
        Assert.True(victim.m_objectShowKill.ActiveSelf);
        game.Host.Tap(game.ScreenOf(victim.m_objectShowKill.Transform.Position));
        // Three seconds cover the strike and the 1.5 s wait between the win and the complete
        // screen.
        game.Seconds(3f);
        Assert.Equal("0", game.Ui.m_ShowNumCrewmate!.Value);
        Assert.True(game.Ui.m_panelComplete!.ActiveSelf);
    }

    [Fact]
    public void A_living_crewmate_that_comes_within_reach_of_a_body_stops_play_and_the_level_is_lost()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 3));
        game.Play();
        game.Frames(2);
        // Crewmate 0 stands at (-5, 0, 7), about 8.6 m from the impostor and within reach, unlike
        // the one at 12 m.
        var victim = game.Game.m_listCrewmate[0];
        game.Host.Tap(game.ScreenOf(victim.m_objectShowKill.Transform.Position));
        game.Frames(1);
        // The others stand a few metres away on the ring: the body is found at once.
        Assert.False(game.Game.m_checkPlay);
        // Whoever finds the body must itself be alive; its sweating effect marks it as the finder.
        Assert.Contains(game.Game.m_listCrewmate, c => !c.m_checkDeath && c.m_effectSweating.ActiveSelf);
        game.Seconds(1.7f);
        Assert.True(game.Ui.m_panelFail!.ActiveSelf);
        game.TapButton(game.Ui.m_BtnRetry!);
        Assert.True(game.Ui.m_panelStart!.ActiveSelf);
        // Retry builds the level anew, so the death from the lost attempt must not carry over.
        Assert.All(game.Game.m_listCrewmate, c => Assert.False(c.m_checkDeath));
    }

    [Fact]
    public void A_refused_attack_leaves_the_crewmate_active()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 3));
        game.Play();
        game.Frames(2);
        // Set after the marker is showing, so the tap lands on a valid target and only the attack
        // lock refuses it.
        game.Impostor.m_canAttack = false;
        var target = game.Game.m_listCrewmate.First(c => c.m_objectShowKill.ActiveSelf);
        game.Host.Tap(game.ScreenOf(target.m_objectShowKill.Transform.Position));
        Assert.False(target.m_checkDeath);
        Assert.True(target.m_checkActive);
    }

    [Fact]
    public void Crewmates_walk_their_plans_and_each_finished_step_counts_a_task_point()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 1));
        game.Play();
        var crewmate = game.Game.m_listCrewmate[0];
        Assert.Equal(ASTRONAUT_STATE.MOVE, crewmate.m_state);
        game.Seconds(20f);
        Assert.True(game.Ui.m_taskComp >= 1, $"task points {game.Ui.m_taskComp}");
        // The total of 2 comes from the catalogue: one crewmate with two work steps.
        Assert.Equal(game.Ui.m_taskComp + "/2", game.Ui.m_txtShowCompTask!.Value);
    }

    [Fact]
    public void Tapping_the_clean_marker_of_a_body_sweeps_it_away()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 1));
        game.Play();
        var victim = game.Game.m_listCrewmate[0];
        game.Impostor.m_navmeshAgent.Warp(victim.Transform.Position + new Vector3(0f, 0f, -4f));
        game.Frames(2);
        // A lone crewmate: its body can lie there while the level goes on.
        victim.m_checkDeath = true;
        // OnDeath is called by hand because a killing tap on the only crewmate would win the level
        // and end play before any cleaning.
        victim.OnDeath();
        game.Seconds(1f);
        Assert.True(victim.m_objShowClean.ActiveSelf);
        game.Host.Tap(game.ScreenOf(victim.m_objShowClean.Transform.Position));
        // Half a second falls inside the sweep, so the state and the broom are seen in use; 3.2 s
        // more takes the sweep past its end.
        game.Seconds(0.5f);
        Assert.Equal(ASTRONAUT_STATE.CLEAN, game.Impostor.m_state);
        Assert.True(game.Impostor.m_Broom.ActiveSelf);
        game.Seconds(3.2f);
        Assert.False(victim.m_animator.SceneObject.ActiveSelf);
        Assert.Equal(ASTRONAUT_STATE.IDLE, game.Impostor.m_state);
        Assert.True(game.Impostor.m_canAttack);
    }

    [Fact]
    public void A_tap_on_a_popup_over_the_world_strikes_no_one_behind_it()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 3));
        game.Play();
        game.Frames(2);
        var target = game.Game.m_listCrewmate.First(c => c.m_objectShowKill.ActiveSelf);
        // The popup opens after the target is chosen, so its marker is in reach and only the popup
        // can stop the tap.
        Crewfall.Screens.UIManager.Instance.ShowPopup(PopupName.PopupMessage);
        game.Host.Tap(game.ScreenOf(target.m_objectShowKill.Transform.Position));
        Assert.False(target.m_checkDeath);
        // An attack that had begun would have taken the lock, so true here shows that none was
        // started.
        Assert.True(game.Impostor.m_canAttack);
    }
}
