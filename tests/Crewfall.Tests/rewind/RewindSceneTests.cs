/*
 * Plays short scenes on the headless game, rewinds them to a marked snapshot and checks that
 * characters, counts and interface match that moment, then that play goes on from there. A test
 * marks the newest snapshot with Mark, changes the scene, calls BuyRewind, moves the slider with
 * SlideTo and ends with StopRewind, in that order. Snapshots live in the game's m_saveInfo list
 * and SlideTo looks them up there, so a mark serves only while it is still in the window.
 */
using System.Numerics;
using Crewfall.Characters;
using Crewfall.Core;
using Crewfall.Tests.Boss;
using Crewfall.Tests.Game;
using Xunit;
using static Crewfall.Tests.Rewind.RewindFixture;

namespace Crewfall.Tests.Rewind;

public class RewindSceneTests
{
    /// <summary>A lone crewmate with a long step at the first hall station: its body lies unseen.</summary>
    static readonly string LongStep = Crew(1, [("Hall_Calibrate", 30f)]);

    /// <summary>
    /// Starts play and waits until the first crewmate is at work with less than 28 of its step's 30
    /// seconds left. The step has then visibly advanced, so a rewind that restarted it from 30
    /// would be noticed.
    /// </summary>
    static CrewmateControl WorkingCrewmate(GameFixture game)
    {
        game.Play();
        var crewmate = game.Game.m_listCrewmate[0];
        Ghosts.GhostFixture.Until(game, () => crewmate.m_state == ASTRONAUT_STATE.WORK && crewmate.m_timeTask < 28f, 14f, "the crewmate at work");
        return crewmate;
    }

    /// <summary>
    /// A kill hides the head, hat and backpack and shows blood, and a clean hides the whole model.
    /// Each is checked by itself because a rewind has to undo each of them.
    /// </summary>
    static void AssertAliveAndWhole(CrewmateControl c)
    {
        Assert.False(c.m_checkDeath);
        Assert.True(c.m_animator.SceneObject.ActiveSelf);
        Assert.True(c.m_head.ActiveSelf);
        Assert.True(c.m_hat.ActiveSelf);
        Assert.True(c.m_BackPack.ActiveSelf);
        Assert.Equal(Vector3.Zero, c.m_BloodSpill.Transform.LocalScale);
    }

    [Fact]
    public void Rewinding_to_before_a_kill_brings_the_crewmate_back_working_its_step_with_the_time_that_was_left()
    {
        using var game = GameFixture.Start(LongStep);
        var crewmate = WorkingCrewmate(game);
        var before = Mark(game);
        // The expected time and place are copied from the snapshot and not from the live crewmate,
        // which may have moved on since it was taken.
        float left = before.m_infoCrewmates[0].m_timetask;
        Vector3 at = before.m_infoCrewmates[0].m_pos;
        game.Seconds(2f);
        Kill(game, crewmate);
        game.Seconds(1f);

        // Three seconds have passed since the mark, well inside the window, so the snapshot can
        // still be found.
        BuyRewind(game);
        // The newest moment shows first: the body.
        Assert.True(crewmate.m_checkDeath);
        Assert.Equal("0", game.Ui.m_ShowNumCrewmate!.Value);
        Assert.True(game.Ui.m_Slider!.SceneObject.ActiveSelf);
        Assert.True(game.Ui.m_BtnStopRewind!.SceneObject.ActiveSelf);
        Assert.False(game.Ui.m_showFailByFind!.ActiveSelf);

        SlideTo(game, before);
        AssertAliveAndWhole(crewmate);
        Assert.Equal(ASTRONAUT_STATE.WORK, crewmate.m_state);
        Assert.Equal(left, crewmate.m_timeTask);
        Assert.True(Vector3.Distance(at, crewmate.Transform.Position) < 1e-3f);
        Assert.True(crewmate.m_taskProcess!.SceneObject.ActiveSelf);
        Assert.Equal("1", game.Ui.m_ShowNumCrewmate.Value);
        // The slider holds the scene still.
        game.Seconds(1f);
        // A full second of frames passes without the task time falling, so the step's clock stands
        // still during the rewind.
        Assert.Equal(left, crewmate.m_timeTask);

        StopRewind(game);
        Assert.True(game.Game.m_checkPlay);
        Assert.False(game.Ui.m_Slider.SceneObject.ActiveSelf);
        // The kill had lowered this to 0. The interface text was checked before; this is the
        // game's own count, which has to follow.
        Assert.Equal(1, game.Game.m_numCrewmate);
        game.Seconds(1f);
        AssertAliveAndWhole(crewmate);
        Assert.Equal(ASTRONAUT_STATE.WORK, crewmate.m_state);
        Assert.Equal(0, crewmate.m_idTask);
        // One second of play should take about one second off the step, with 0.2 to spare either
        // way for the frames around the button tap. With 27.5 left at the snapshot, the result
        // must lie between 26.3 and 26.7.
        Assert.InRange(crewmate.m_timeTask, left - 1.2f, left - 0.8f);
        Assert.True(crewmate.m_taskProcess.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Rewinding_to_after_a_kill_shows_the_body_and_after_its_clean_no_body()
    {
        using var game = GameFixture.Start(LongStep);
        var crewmate = WorkingCrewmate(game);
        // Three moments are marked: alive, killed and swept away. The waits between them let a new
        // snapshot be taken after each change; without them two marks could be the same snapshot.
        var alive = Mark(game);
        game.Seconds(0.5f);
        Kill(game, crewmate);
        game.Seconds(1f);
        var body = Mark(game);
        // Swept away, as the impostor's broom leaves it.
        crewmate.m_animator.SceneObject.SetActive(false);
        game.Seconds(0.5f);
        var cleaned = Mark(game);
        game.Seconds(0.5f);

        BuyRewind(game);
        // The newest snapshot shows first, and in it the body is already gone.
        Assert.False(crewmate.m_animator.SceneObject.ActiveSelf);
        SlideTo(game, alive);
        AssertAliveAndWhole(crewmate);

        // Now the slider goes forward in time, from alive back to dead. This shows that a snapshot
        // is laid on whole in either direction, and that the body lies in its resting state
        // instead of falling again.
        SlideTo(game, body);
        Assert.True(crewmate.m_checkDeath);
        Assert.True(crewmate.m_animator.SceneObject.ActiveSelf);
        Assert.Equal("DeathIdle", crewmate.m_animator.State);
        Assert.False(crewmate.m_head.ActiveSelf);
        Assert.False(crewmate.m_hat.ActiveSelf);
        Assert.False(crewmate.m_BackPack.ActiveSelf);
        Assert.False(crewmate.m_taskProcess!.SceneObject.ActiveSelf);
        Assert.Equal("0", game.Ui.m_ShowNumCrewmate!.Value);

        SlideTo(game, cleaned);
        Assert.True(crewmate.m_checkDeath);
        Assert.False(crewmate.m_animator.SceneObject.ActiveSelf);

        StopRewind(game);
        // Stopping at a moment after the kill keeps the kill: the crewmate stays dead and the
        // count stays 0.
        Assert.Equal(0, game.Game.m_numCrewmate);
        Assert.True(crewmate.m_checkDeath);
        Assert.False(crewmate.m_animator.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Sliding_to_the_start_of_the_bar_leaves_the_scene_as_the_last_moment_shown()
    {
        using var game = GameFixture.Start(Crew(3));
        game.Play();
        Vector3 first = game.Impostor.Transform.Position;
        game.Seconds(0.5f);
        // Moves the impostor four units in one go, so that snapshots before and after differ
        // plainly in place. Warp reports whether it worked, and the test would mean nothing if it
        // had not.
        Assert.True(game.Impostor.m_navmeshAgent.Warp(game.Impostor.Transform.Position + new Vector3(0f, 0f, 4f)));
        game.Seconds(0.5f);
        var middle = Mark(game);
        Vector3 moved = middle.m_infoImpostor.m_pos;

        BuyRewind(game);
        SlideTo(game, middle);
        Assert.True(Vector3.Distance(moved, game.Impostor.Transform.Position) < 1e-3f);
        // The oldest snapshot has to lie more than a unit away; otherwise the check after sliding
        // to 0 would pass even if that snapshot were applied.
        Assert.True(Vector3.Distance(moved, game.Game.m_saveInfo[0].m_infoImpostor.m_pos) > 1f);
        var crewAt = game.Game.m_listCrewmate.Select(c => c.Transform.Position).ToList();

        // Index 0 lays no snapshot onto the scene, which is why the fixture's search by snapshot
        // rejects an index below 1. The scene keeps the middle moment.
        SlideTo(game, 0);
        game.Frames(3);
        Assert.True(Vector3.Distance(moved, game.Impostor.Transform.Position) < 1e-3f);
        Assert.Equal(crewAt, game.Game.m_listCrewmate.Select(c => c.Transform.Position));
    }

    [Fact]
    public void The_impostor_freezes_for_the_rewind_and_is_free_to_act_when_play_resumes()
    {
        using var game = GameFixture.Start(Crew(3));
        game.Play();
        game.Seconds(1f);
        // Sets up by hand an impostor caught in mid-action: attack blocked, knife and hand
        // showing, animator stopped in another state. The rewind has to clear every one of these,
        // or it would carry over into resumed play.
        game.Impostor.m_canAttack = false;
        game.Impostor.m_knife.SetActive(true);
        game.Impostor.m_hand.SetActive(true);
        game.Impostor.m_animator.Play("Death");
        game.Impostor.m_animator.Enabled = false;

        BuyRewind(game);
        Assert.False(game.Impostor.m_knife.ActiveSelf);
        Assert.False(game.Impostor.m_hand.ActiveSelf);
        Assert.False(game.Impostor.m_navmeshAgent.Enabled);
        Assert.True(game.Impostor.m_animator.Enabled);
        Assert.Equal("Idle", game.Impostor.m_animator.State);

        StopRewind(game);
        Assert.True(game.Impostor.m_navmeshAgent.Enabled);
        Assert.True(game.Impostor.m_canAttack);
        Vector3 start = game.Impostor.Transform.Position;
        var from = new Vector2(270f, 300f);
        // The drag is held for a second and must carry the impostor more than one unit along Z.
        // This proves that it obeys input again, beyond its flags having been reset.
        game.Host.DragAndHold(from, from + new Vector2(0f, 120f), 10);
        game.Seconds(1f);
        game.Host.Release();
        Assert.True(game.Impostor.Transform.Position.Z - start.Z > 1f);
    }

    [Fact]
    public void A_ghost_made_after_the_moment_is_hidden_and_dropped_when_the_rewind_stops()
    {
        using var game = Ghosts.GhostFixture.Start(Crew(4), levelOpen: 8, checkGhost: 1);
        game.Play();
        // No one comes near enough to find the bodies: play goes on after both kills.
        game.Game.m_maxDistanceShowKill = 0.01f;
        game.Seconds(0.5f);
        var early = Kill(game, game.Game.m_listCrewmate[0])!;
        // Kill returns null when no ghost rises, so this confirms that the level's settings gave
        // one before the test relies on it.
        Assert.NotNull(early);
        game.Seconds(1f);
        // Marked between the two kills, so the snapshot knows one ghost, the early one at index 0,
        // and has the second crewmate alive.
        var moment = Mark(game);
        Vector3 earlyAt = moment.m_infoGhost[0].m_pos;
        game.Seconds(1f);
        var late = Kill(game, game.Game.m_listCrewmate[1])!;
        Assert.NotNull(late);
        game.Seconds(1f);
        Assert.True(game.Game.m_checkPlay);

        BuyRewind(game);
        Assert.True(late.SceneObject.ActiveSelf);
        SlideTo(game, moment);
        Assert.False(late.SceneObject.ActiveSelf);
        Assert.True(early.SceneObject.ActiveSelf);
        Assert.True(Vector3.Distance(earlyAt, early.Transform.Position) < 1e-3f);
        Assert.False(game.Game.m_listCrewmate[1].m_checkDeath);

        StopRewind(game);
        // While the slider is in use the late ghost is merely hidden; stopping removes it from the
        // list. The count goes from 2 to 3, since of the four crewmates only the first was dead at
        // the marked moment.
        Assert.Equal([early], game.Game.m_listGhost);
        Assert.False(late.SceneObject.ActiveSelf);
        Assert.Equal(3, game.Game.m_numCrewmate);
        Assert.Equal("3", game.Ui.m_ShowNumCrewmate!.Value);
        // The ghost that stays works on.
        Vector3 ghostAt = early.Transform.Position;
        game.Seconds(1f);
        Assert.True(Vector3.Distance(ghostAt, early.Transform.Position) > 0.5f);
    }

    [Fact]
    public void Task_points_earned_after_the_moment_are_taken_back()
    {
        using var game = GameFixture.Start(Crew(3));
        game.Play();
        game.Seconds(0.5f);
        var moment = Mark(game);
        game.Ui.TaskComplete(2);
        // The wait lets snapshots with the two points be taken, so that the slide really goes back
        // from 2 to 0.
        game.Seconds(1.5f);
        Assert.Equal(2, game.Ui.m_taskComp);

        BuyRewind(game);
        SlideTo(game, moment);
        // The points, the bar and the text are separate values, and all three have to return
        // together.
        Assert.Equal(0, game.Ui.m_taskComp);
        Assert.Equal(0f, game.Ui.m_imgFillTaskComplete!.FillAmount);
        Assert.Equal("0/" + game.Game.m_maxPoint, game.Ui.m_txtShowCompTask!.Value);
    }

    [Fact]
    public void On_a_boss_level_the_boss_returns_to_its_place_and_health_and_chases_again()
    {
        using var game = BossFight.Start();
        game.PlayUntilLanded();
        var boss = game.Boss();
        var moment = Mark(game);
        Vector3 place = moment.m_infoBoss.m_pos;
        int health = boss.m_Health;
        Assert.Equal(health, moment.m_infoBoss.m_health);
        game.StrikeTimes(1);
        game.Seconds(0.5f);
        Assert.Equal(health - 1, boss.m_Health);
        // The boss must have left its place and lost health first, or its return could not be told
        // from standing still.
        Assert.True(Vector3.Distance(place, boss.Transform.Position) > 0.5f);

        BuyRewind(game);
        SlideTo(game, moment);
        Assert.True(Vector3.Distance(place, boss.Transform.Position) < 1e-3f);
        Assert.Equal(health, boss.m_Health);
        // The cast keeps this from being an integer division, which would give 0 for any health
        // below the maximum. The bar is compared to three decimals.
        Assert.Equal((float)health / boss.m_maxHealth, boss.BarFill(), 3);
        Assert.False(boss.m_BloodSpill!.ActiveSelf);

        StopRewind(game);
        Assert.Equal(BOSS_STATE.MOVE, boss.m_state);
        Assert.True(boss.m_Attack);
        // The boss still to beat is what the count shows, as before the rewind.
        Assert.Equal(1, game.Game.m_numCrewmate);
        Assert.Equal("1", game.Ui.m_ShowNumCrewmate!.Value);
        game.Seconds(0.5f);
        // Half a second later the boss has left the restored place, so the chase really runs and
        // is not just a state that was set.
        Assert.True(Vector3.Distance(place, boss.Transform.Position) > 0.2f);
    }

    [Fact]
    public void A_rewind_with_nothing_recorded_keeps_the_scene_and_resumes_play_when_stopped()
    {
        using var game = GameFixture.Start(Crew(3));
        game.Play();
        // Emptied after play has started, so the rewind opens with no snapshot to show. The slider
        // then has a maximum of 0 and the crew must stay where they stood.
        game.Game.m_saveInfo.Clear();
        var crewAt = game.Game.m_listCrewmate.Select(c => c.Transform.Position).ToList();

        BuyRewind(game);
        Assert.True(game.Ui.m_Slider!.SceneObject.ActiveSelf);
        Assert.Equal(0f, game.Ui.m_Slider.MaxValue);
        Assert.Equal(crewAt, game.Game.m_listCrewmate.Select(c => c.Transform.Position));

        StopRewind(game);
        Assert.True(game.Game.m_checkPlay);
        // With no snapshot to take a count from, the number of crewmates must be left as it was.
        Assert.Equal(3, game.Game.m_numCrewmate);
        Assert.False(game.Game.m_ShowRewind);
    }
}
