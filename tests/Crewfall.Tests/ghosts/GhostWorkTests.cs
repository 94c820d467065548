/*
 * Plays small levels frame by frame to check what becomes of a killed crewmate's work once its
 * ghost takes it over. Each test starts a game, lets the crewmate reach a chosen point of its
 * plan, strikes it through Blow, and then judges the ghost from outside by its position, its
 * m_idTask and the crew's points in m_taskComp. The order matters: play must be running and the
 * crewmate in the wanted state before the blow, because the ghost goes on from the step held at
 * that moment. Until drives the frames and fails the test when a condition is not met in time.
 */
using System.Numerics;
using Crewfall.Characters;
using Crewfall.Core;
using Xunit;
using static Crewfall.Tests.Ghosts.GhostFixture;

namespace Crewfall.Tests.Ghosts;

public class GhostWorkTests
{
    /// <summary>The crewmate heading north out of the way, so that nobody finds the body and the crew's bar never fills.</summary>
    internal static readonly (string, float)[] Away = [("Cafeteria_Wires", 60f), ("Cafeteria_Trash", 60f)];

    /// <summary>
    /// The victim's plan comes first, so the tests find it as m_listCrewmate[0]; the second
    /// crewmate only keeps the level going.
    /// </summary>
    static readonly string TwoHallSteps = Level([("Hall_Calibrate", 3f), ("Hall_Download", 2f)], Away);

    /// <summary>
    /// Runs frames until the ghost's next task point and returns the seconds between the ghost's
    /// last movement (its arrival at the station) and that point.
    /// </summary>
    static float SecondsWorked(Game.GameFixture game, GhostControl ghost, float within)
    {
        // Compared as a change rather than a total, so points earned before the call do not
        // matter.
        int points = game.Ui.m_taskComp;
        Vector3 last = ghost.Transform.Position;
        float stillSince = Now(game);
        Until(game, () =>
        {
            // Checked before the movement: a ghost that sets off for its next station in the frame
            // it scores would otherwise reset stillSince and bring the result to zero.
            if (game.Ui.m_taskComp != points) return true;
            if (ghost.Transform.Position != last)
            {
                last = ghost.Transform.Position;
                stillSince = Now(game);
            }
            return false;
        }, within, "the ghost's task point");
        // A level that ended early would make the measured time meaningless, so that case fails
        // with its own message.
        Assert.True(game.Game.m_checkPlay, "play stopped before the ghost's point");
        return Now(game) - stillSince;
    }

    [Theory]
    [InlineData(0, true, "Hall_Calibrate", 3f)]
    [InlineData(1, false, "Hall_Download", 2f)]
    public void A_crewmate_killed_at_a_step_leaves_a_ghost_that_starts_that_step_anew_and_works_six_times_as_long(
        int step, bool whileWorking, string station, float seconds)
    {
        using var game = Start(TwoHallSteps);
        game.Play();
        var crewmate = game.Game.m_listCrewmate[0];
        if (whileWorking)
        {
            // Part of the step's time is already worked: the ghost does not carry it over.
            Until(game, () => crewmate.m_state == ASTRONAUT_STATE.WORK && crewmate.m_timeTask < seconds / 2f, 20f, "half the first step worked");
        }
        else
        {
            // Being on step 1 and moving means the first step is finished and its point counted,
            // but the second is not yet begun.
            Until(game, () => crewmate.m_idTask == step && crewmate.m_state == ASTRONAUT_STATE.MOVE, 30f, "on the way to the second step");
            game.Seconds(0.5f);
        }
        int pointsAtDeath = game.Ui.m_taskComp;
        // One point per finished step, and none from the other crewmate, whose first step alone
        // takes 60 s.
        Assert.Equal(step, pointsAtDeath);

        var ghost = Blow(game, crewmate)!;
        Assert.NotNull(ghost);
        // The ghost holds the very same list object as the crewmate, not an equal copy.
        Assert.Same(crewmate.m_listWork, ghost.m_listWork);
        Assert.Equal(step, ghost.m_idTask);

        float worked = SecondsWorked(game, ghost, 60f);
        // A 3 s step must take 18 to 18.1 s and a 2 s step 12 to 12.1 s; the spare 0.1 s is six
        // frames. Had the ghost kept the half already worked, the first case would give about 9 s.
        Assert.InRange(worked, seconds * 6f, seconds * 6f + 0.1f);
        Assert.Equal(pointsAtDeath + 1, game.Ui.m_taskComp);
        Assert.Equal(step + 1, ghost.m_idTask);
        var stationAt = game.Host.Game.Station.Stations[station].Position;
        Assert.True(Flat(ghost.Transform.Position, stationAt) <= 1f, $"ghost at {ghost.Transform.Position}, station at {stationAt}");
    }

    [Fact]
    public void A_ghost_floats_straight_to_its_station_through_the_walls()
    {
        using var game = Start(Level([("Electrical_Power", 1f)]));
        game.Play();
        game.Seconds(0.5f);
        var ghost = Blow(game, game.Game.m_listCrewmate[0])!;
        // Without a NavAgent nothing ties the ghost to the walkable floor.
        Assert.Null(ghost.SceneObject.GetComponent<Crewfall.Platform.NavAgent>());
        // Lets any opening dash finish first, so that the line measured below starts where the
        // straight flight does.
        game.Seconds(0.75f);

        // The walk along the floor plan is far longer than the straight line: walls stand between.
        Vector3 origin = ghost.Transform.Position;
        Vector3 to = game.Host.Game.Station.Stations["Electrical_Power"].Position;
        float straight = Flat(origin, to);
        // The ghost's height is dropped to the floor, where the walking path is measured. Unless
        // that path is over 5 m longer, the test would prove nothing about walls.
        Assert.True(game.Scene.NavMesh!.PathLength(origin with { Y = 0f }, to) > straight + 5f, "no wall between the ghost and its station");

        float start = Now(game);
        float offLine = 0f;
        Until(game, () =>
        {
            // Updated inside the wait's condition, so the widest stray is taken over every frame
            // and not just at the end.
            offLine = MathF.Max(offLine, DistanceToSegment(ghost.Transform.Position, origin, to));
            return Flat(ghost.Transform.Position, to) <= 1f;
        }, 60f, "the ghost at its station");
        // The flight may take the straight distance at FloatSpeed plus one second, which leaves no
        // room for a detour round the walls.
        Assert.True(Now(game) - start < straight / Crewfall.Core.Tuning.Defaults.Ghosts.FloatSpeed + 1f, $"took {Now(game) - start} s for {straight} m");
        Assert.True(offLine < 1.5f, $"strayed {offLine} m off the straight line");
    }

    /// <summary>
    /// Distance on the floor plane, heights ignored. With a at (0,0) and b at (10,0), a point at
    /// (5,2) gives t = 0.5 and 2 m; one at (12,0) has t cut from 1.2 to 1 and also gives 2 m,
    /// measured from the end. The two ends must differ, or the division has no result.
    /// </summary>
    static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var p2 = new Vector2(p.X, p.Z);
        var a2 = new Vector2(a.X, a.Z);
        var ab = new Vector2(b.X, b.Z) - a2;
        float t = Math.Clamp(Vector2.Dot(p2 - a2, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p2, a2 + ab * t);
    }

    [Fact]
    public void A_crewmate_killed_after_its_last_step_leaves_a_ghost_that_dashes_at_the_impostor_and_then_idles()
    {
        using var game = Start(Level([("Hall_Calibrate", 1f)], Away));
        game.Play();
        var crewmate = game.Game.m_listCrewmate[0];
        Until(game, () => game.Ui.m_taskComp == 1, 20f, "the only step done");
        game.Frames(2);

        var ghost = Blow(game, crewmate)!;
        Vector3 spawn = ghost.Transform.Position;
        // Taken at the moment of the blow, together with the spawn point, to give the direction
        // the dash is held to.
        Vector3 impostor = game.Impostor.Transform.Position;
        game.Seconds(0.4f);
        Vector3 dash = ghost.Transform.Position - spawn;
        Assert.InRange(Flat(dash, Vector3.Zero), 1.8f, 2.3f);
        var towards = Vector3.Normalize((impostor - spawn) with { Y = 0f });
        // A dot product above 0.99 allows about 8 degrees off the direction to the impostor.
        Assert.True(Vector3.Dot(Vector3.Normalize(dash with { Y = 0f }), towards) > 0.99f, $"dashed {dash}, impostor towards {towards}");

        Vector3 afterDash = ghost.Transform.Position;
        game.Seconds(10f);
        Assert.True(game.Game.m_checkPlay, "play stopped");
        // Compared exactly: an idle ghost may not drift at all in ten seconds.
        Assert.Equal(afterDash, ghost.Transform.Position);
        Assert.Equal(1, ghost.m_idTask);
        Assert.Equal(1, game.Ui.m_taskComp);
    }

    [Fact]
    public void A_step_a_ghost_finishes_while_play_is_stopped_counts_no_point_and_ends_its_work()
    {
        using var game = Start(TwoHallSteps);
        game.Play();
        var crewmate = game.Game.m_listCrewmate[0];
        Until(game, () => crewmate.m_state == ASTRONAUT_STATE.WORK, 20f, "at the first station");
        var ghost = Blow(game, crewmate)!;
        var station = game.Host.Game.Station.Stations["Hall_Calibrate"].Position;
        // The crewmate died at this station, so without the pause the wait below could pass before
        // the ghost had left it.
        game.Seconds(1f);
        Until(game, () => Flat(ghost.Transform.Position, station) <= 1f, 10f, "the ghost back at the station");
        game.Seconds(1f);

        game.Game.m_checkPlay = false;
        // The whole step takes 3 x 6 = 18 s and part of it is worked, so the step would run out
        // within this wait.
        game.Seconds(18f);
        Assert.Equal(0, game.Ui.m_taskComp);
        Assert.Equal(0, ghost.m_idTask);

        // Its work has ended: play running again does not bring it back by itself.
        game.Game.m_checkPlay = true;
        Vector3 at = ghost.Transform.Position;
        game.Seconds(15f);
        Assert.Equal(0, game.Ui.m_taskComp);
        Assert.Equal(0, ghost.m_idTask);
        Assert.Equal(at, ghost.Transform.Position);
    }

    [Fact]
    public void A_floating_ghost_holds_still_once_play_stops()
    {
        using var game = Start(Level([("Storage_Fuel", 1f)]));
        game.Play();
        var ghost = Blow(game, game.Game.m_listCrewmate[0])!;
        game.Seconds(2f);
        // Shows that the ghost really was under way; one already at rest would pass the check
        // below for nothing.
        Vector3 moving = ghost.Transform.Position;
        game.Frames(2);
        Assert.NotEqual(moving, ghost.Transform.Position);

        game.Game.m_checkPlay = false;
        // One frame is allowed for the ghost to notice the stop before its resting place is taken.
        game.Frames(1);
        Vector3 stopped = ghost.Transform.Position;
        game.Seconds(3f);
        Assert.Equal(stopped, ghost.Transform.Position);
    }

    [Fact]
    public void The_rewind_restart_works_on_from_the_restored_step_with_a_single_routine()
    {
        using var game = Start(Level([("Hall_Calibrate", 1f), ("Hall_Download", 1f)], Away));
        game.Play();
        var crewmate = game.Game.m_listCrewmate[0];
        Until(game, () => crewmate.m_state == ASTRONAUT_STATE.WORK, 20f, "at the first station");
        var ghost = Blow(game, crewmate)!;
        game.Seconds(1f);
        // Restarted twice over, as a rewind may: still one point per finished step.
        ghost.Restore();
        ghost.Restore();
        Until(game, () => game.Ui.m_taskComp >= 1, 20f, "the first ghost point");
        // A second routine would have added its own point by now, while the next step cannot be
        // done yet: it needs 6 s of work.
        game.Seconds(1f);
        Assert.Equal(1, game.Ui.m_taskComp);
        Until(game, () => game.Ui.m_taskComp >= 2, 30f, "the second ghost point");
        game.Seconds(2f);
        Assert.Equal(2, game.Ui.m_taskComp);
        Assert.Equal(2, ghost.m_idTask);
    }
}
