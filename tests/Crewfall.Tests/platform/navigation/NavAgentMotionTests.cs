/*
 * Checks the motion of an agent on a navigation mesh: following a route, speeding up and braking,
 * sliding along walls, and coping with doors that open or close. Tests build a mesh from a
 * fixture, place an agent by setting Position, choose a target with SetDestination and then call
 * Step once per simulated frame until HasPath turns false. Setting Position by hand counts as a
 * move from outside, unlike walking there through Step, and several door tests depend on that
 * difference. Loops are capped by a frame count so that an agent that never arrives fails a check
 * instead of hanging.
 */
using System.Numerics;
using Crewfall.Platform.Navigation;
using Xunit;
using static Crewfall.Tests.Platform.Navigation.NavFixtures;

namespace Crewfall.Tests.Platform.Navigation;

public class NavAgentMotionTests
{
    /// <summary>
    /// Simulated seconds per step. Limits on speed change are acceleration times this value.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Fact]
    public void An_agent_walks_round_the_corner_to_its_destination_and_stops_there()
    {
        var mesh = new NavMesh(LShape());
        var agent = new NavAgentMotion(mesh) { Position = At(1, 1) };

        Assert.True(agent.SetDestination(At(9, 9)));
        Assert.True(agent.HasPath);
        Assert.Equal(At(9, 9), agent.Destination);
        // The route bends at (8, 2), and both legs are the square root of 50 long, about 14.14 m
        // together.
        Assert.Equal(2f * MathF.Sqrt(50f), agent.RemainingDistance, 4);

        float previousRemaining = agent.RemainingDistance;
        float previousSpeed = 0f;
        float nearestToCorner = float.PositiveInfinity;
        int frames = 0;
        // The cap of 1000 frames is over 16 seconds, several times what the walk needs.
        while (agent.HasPath && frames < 1000)
        {
            agent.Step(Frame);
            frames++;
            float speed = agent.Velocity.Length();
            // The checks in this loop run after each step, so a single bad frame fails the test
            // even when the agent ends up in the right place.
            Assert.True(mesh.IsOnMesh(agent.Position, 1e-4f), $"left the floor at {agent.Position}");
            nearestToCorner = MathF.Min(nearestToCorner, Vector3.Distance(agent.Position, At(8, 2)));
            Assert.True(speed <= agent.Speed + 1e-4f, $"too fast: {speed}");
            // Limits speeding up and leaves slowing down alone; braking has its own test.
            Assert.True(speed - previousSpeed <= agent.Acceleration * Frame + 1e-4f, "sped up faster than allowed");
            Assert.True(agent.RemainingDistance <= previousRemaining + 1e-5f, "walked backwards");
            previousRemaining = agent.RemainingDistance;
            previousSpeed = speed;
        }

        Assert.False(agent.HasPath);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(Vector3.Distance(At(9, 9), agent.Position) < 1e-3f, $"stopped at {agent.Position}");
        // Positions are sampled once a frame, so even a path exactly through the corner may have
        // its nearest sample about 3 cm away.
        Assert.True(nearestToCorner < 0.05f, "did not walk round the inner corner"); // one frame is 6 cm
        // 14.14 m at 3.5 m/s is about 4 s, plus time to speed up and brake; well under 5 s.
        Assert.InRange(frames * Frame, 14.14f / 3.5f, 5f);

        // Half a second of further steps shows that an agent without a path stays where it is.
        for (int i = 0; i < 30; i++)
            agent.Step(Frame);
        Assert.True(Vector3.Distance(At(9, 9), agent.Position) < 1e-3f, "moved after arriving");
    }

    /// <summary>
    /// Acceleration is also the braking rate, so the braking distance is speed squared over twice
    /// the acceleration. At 6 m/s and 2 m/s² that is 9 m of the 24 m walk; at 3.5 and 8 it is about
    /// 0.77 m.
    /// </summary>
    [Theory]
    [InlineData(3.5f, 8f, 0f)]
    [InlineData(6f, 2f, 0f)]     // slow to brake: must start braking long before the end
    [InlineData(3.5f, 8f, 1.5f)] // stops 1.5 m short
    public void Braking_stops_exactly_at_the_end_without_overshooting(float speed, float acceleration, float stoppingDistance)
    {
        var agent = new NavAgentMotion(new NavMesh(TwoRooms()))
        {
            Position = At(1, 5),
            Speed = speed,
            Acceleration = acceleration,
            StoppingDistance = stoppingDistance,
        };
        agent.SetDestination(At(25, 5));

        float furthest = 0f, previousSpeed = 0f, hardestBrake = 0f;
        for (int i = 0; i < 2000 && agent.HasPath; i++)
        {
            // Read before the step, so after the loop it holds the speed at which the agent
            // entered its arrival frame.
            previousSpeed = agent.Velocity.Length();
            agent.Step(Frame);
            furthest = MathF.Max(furthest, agent.Position.X);
            if (agent.HasPath) // the frame it arrives in, it covers the last centimetres and stands
                hardestBrake = MathF.Max(hardestBrake, previousSpeed - agent.Velocity.Length());
        }

        Assert.False(agent.HasPath);
        // Braking is spread out at the set rate, and it was all but standing when it got there.
        Assert.True(hardestBrake <= acceleration * Frame * 1.05f, $"braked by {hardestBrake} m/s in one frame");
        Assert.True(previousSpeed <= 2f * acceleration * Frame, $"still at {previousSpeed} m/s on arrival");
        Assert.Equal(25f - stoppingDistance, agent.Position.X, 3);
        // The final position alone would miss an agent that ran past the end and came back, so the
        // furthest point reached is checked too.
        Assert.True(furthest <= 25f - stoppingDistance + 1e-4f, $"overshot to x = {furthest}");
    }

    [Fact]
    public void Aiming_into_a_wall_every_frame_slides_along_it_and_never_leaves_the_floor()
    {
        var mesh = new NavMesh(Room());
        var agent = new NavAgentMotion(mesh) { Position = At(8, 1) };
        Vector3 facing = Vector3.Normalize(new Vector3(1, 0, 0.6f)); // into the east wall (x = 10), a little north

        for (int i = 0; i < 150; i++)
        {
            // The target is set again from the current position each frame, so near the wall it
            // lies beyond x = 10. Such a target must still be accepted, or the agent would stop
            // instead of sliding.
            Assert.True(agent.SetDestination(agent.Position + facing));
            agent.Step(Frame);
            Assert.True(agent.IsOnMesh);
            // No tolerance here: rounding must not put the agent even slightly past the wall.
            Assert.True(agent.Position.X <= 10f, $"through the wall at {agent.Position}");
        }

        // Two and a half seconds later it is against the wall, well up it, still going north.
        Assert.Equal(10f, agent.Position.X, 3);
        Assert.True(agent.Position.Z > 4f, $"only got to {agent.Position}");
        // Only the part of the heading that runs along the wall can still move the agent, so its
        // speed is below the open-floor speed but must not die out.
        Assert.True(agent.Velocity.Z > 0.5f);
    }

    /// <summary>
    /// With nothing of the heading running along the wall there is nowhere to slide. Position and
    /// velocity are compared exactly, so leftover jitter against the wall would fail.
    /// </summary>
    [Fact]
    public void Aiming_straight_into_a_wall_stands_at_the_wall()
    {
        var agent = new NavAgentMotion(new NavMesh(Room())) { Position = At(5, 9) };

        for (int i = 0; i < 120; i++)
        {
            agent.SetDestination(agent.Position + new Vector3(0, 0, 1));
            agent.Step(Frame);
        }

        Assert.Equal(At(5, 10), agent.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
    }

    [Fact]
    public void IsStopped_holds_the_agent_still_and_keeps_its_path()
    {
        var agent = new NavAgentMotion(new NavMesh(TwoRooms())) { Position = At(1, 5) };
        agent.SetDestination(At(25, 5));
        for (int i = 0; i < 30; i++)
            agent.Step(Frame);
        // Makes sure the agent is really under way, as otherwise standing still below would prove
        // nothing.
        Assert.True(agent.Velocity.Length() > 1f);

        agent.IsStopped = true;
        // Velocity drops to zero as soon as the flag is set, with no braking and before another
        // step.
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Vector3 held = agent.Position;
        float remaining = agent.RemainingDistance;
        for (int i = 0; i < 60; i++)
            agent.Step(Frame);

        Assert.Equal(held, agent.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.True(agent.HasPath);
        Assert.Equal(remaining, agent.RemainingDistance);

        agent.IsStopped = false;
        agent.Step(Frame);
        // One frame from rest gives acceleration times the frame time. A higher speed would mean
        // the speed from before the stop had been kept.
        Assert.Equal(agent.Acceleration * Frame, agent.Velocity.Length(), 4); // starts again from rest
        for (int i = 0; i < 1000 && agent.HasPath; i++)
            agent.Step(Frame);
        Assert.Equal(At(25, 5), agent.Position);
    }

    [Fact]
    public void Behind_a_closed_door_the_agent_walks_to_the_nearest_reachable_point()
    {
        var mesh = new NavMesh(TwoRooms());
        // Closed before the agent is placed and before it plans, so the route has to end on the
        // near side.
        mesh.SetGateOpen("Door", false);
        var agent = new NavAgentMotion(mesh) { Position = At(5, 5) };

        Assert.True(agent.SetDestination(At(22, 5)));
        Assert.Equal(NavPathStatus.Partial, agent.Path.Status);
        // Destination keeps the point asked for, while the partial path ends at the closest point
        // that can be reached.
        Assert.Equal(At(22, 5), agent.Destination);
        for (int i = 0; i < 1000 && agent.HasPath; i++)
            agent.Step(Frame);

        // The open floor on this side of the door ends at x = 13.
        Assert.Equal(13f, agent.Position.X, 3);
        Assert.Equal(5f, agent.Position.Z, 3);
    }

    [Fact]
    public void A_door_closing_under_the_agent_does_not_trap_it()
    {
        var mesh = new NavMesh(TwoRooms());
        var agent = new NavAgentMotion(mesh) { Position = At(13.5f, 5) };
        // Has to come before the door closes. The step records the door as the floor the agent
        // stands on, which lets it walk out afterwards; without it the agent would count as off
        // the floor.
        agent.Step(Frame); // notes where it stands
        mesh.SetGateOpen("Door", false);

        Assert.True(agent.IsOnMesh);
        Assert.True(agent.SetDestination(At(22, 5)));
        Assert.Equal(NavPathStatus.Complete, agent.Path.Status);
        for (int i = 0; i < 1000 && agent.HasPath; i++)
            agent.Step(Frame);
        Assert.Equal(At(22, 5), agent.Position);

        // Once out, the door is shut behind it.
        Assert.True(agent.SetDestination(At(5, 5)));
        Assert.Equal(NavPathStatus.Partial, agent.Path.Status);
        // Planning from the far side now stops at x = 14, so having once stood in the door gives
        // no lasting way through it.
        Assert.Equal(At(14, 5), agent.Path.Corners[^1]);
    }

    [Fact]
    public void An_engine_nudge_off_the_floor_is_undone_by_the_next_step()
    {
        var agent = new NavAgentMotion(new NavMesh(TwoRooms())) { Position = At(11, 5) };
        agent.SetDestination(At(12, 5));
        agent.Position = At(11.5f, 7); // pushed 1 m into the corridor wall

        // One step is enough to bring it back inside the corridor, whose wall is at z = 6.
        agent.Step(Frame);

        Assert.True(agent.IsOnMesh);
        Assert.True(agent.Position.Z <= 6f);
    }

    /// <summary>
    /// A target this far off the floor is refused, unlike one just past a wall. The refusal also
    /// drops the route being walked and brings the agent to rest at once, rather than leaving it on
    /// its old errand.
    /// </summary>
    [Fact]
    public void An_unreachable_off_floor_target_leaves_the_agent_without_a_path()
    {
        var agent = new NavAgentMotion(new NavMesh(Room())) { Position = At(5, 5) };
        agent.SetDestination(At(9, 9));
        agent.Step(Frame);

        Assert.False(agent.SetDestination(At(30, 30)));

        Assert.False(agent.HasPath);
        Assert.Equal(NavPathStatus.Invalid, agent.Path.Status);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        Assert.Equal(0f, agent.RemainingDistance);
        Vector3 standing = agent.Position;
        agent.Step(Frame);
        Assert.Equal(standing, agent.Position);
    }

    /// <summary>
    /// The point is given at height 1 and comes back on the floor. In the last row x = 13.5 is
    /// equally far from the open floor at 13 and at 14, and the expected result is the side at 13.
    /// </summary>
    [Theory]
    [InlineData(5f, 5f, 5f, 5f)]
    [InlineData(-3f, 4f, 0f, 4f)]
    [InlineData(13.5f, 5f, 13f, 5f)] // the closed door is no place to land: nearest open floor
    public void Warp_places_the_agent_on_the_nearest_open_floor(float x, float z, float ex, float ez)
    {
        var mesh = new NavMesh(TwoRooms());
        mesh.SetGateOpen("Door", false);
        var agent = new NavAgentMotion(mesh) { Position = At(1, 1) };
        // Gives the agent a path so that the last check can show that Warp drops it.
        agent.SetDestination(At(2, 2));

        Assert.True(agent.Warp(new Vector3(x, 1f, z)));

        Assert.Equal(At(ex, ez), agent.Position);
        Assert.True(agent.IsOnMesh);
        Assert.False(agent.HasPath);
    }

    /// <summary>
    /// Asking every frame for the same target keeps the route being walked; the route is planned anew when a
    /// door on or near it opens or closes, or when the agent is put somewhere else.
    /// </summary>
    [Theory]
    [InlineData("nothing changes", NavPathStatus.Complete)]
    [InlineData("the door closes", NavPathStatus.Partial)]
    [InlineData("the agent is moved", NavPathStatus.Complete)]
    public void The_same_target_keeps_the_route_until_a_door_changes_or_the_agent_is_moved(string change, NavPathStatus status)
    {
        var mesh = new NavMesh(TwoRooms());
        var agent = new NavAgentMotion(mesh) { Position = At(5, 2) };
        agent.SetDestination(At(22, 8));
        for (int i = 0; i < 30; i++)
        {
            agent.Step(Frame);
            // Asked after each step with the same target, which must not start a new plan.
            agent.SetDestination(At(22, 8));
        }
        Vector3 walkedTo = agent.Position;

        if (change == "the door closes")
            mesh.SetGateOpen("Door", false);
        // Sets walkedTo as well, so the last check compares the new route's start with the new
        // position.
        if (change == "the agent is moved")
            agent.Position = walkedTo = At(2, 8);
        agent.SetDestination(At(22, 8));

        Assert.Equal(status, agent.Path.Status);
        // The first corner is where the route was planned from. If it is still (5, 2) after half a
        // second of walking, the route was kept; a new plan starts at the agent's current
        // position.
        if (change == "nothing changes")
            Assert.Equal(At(5, 2), agent.Path.Corners[0]);
        else
            Assert.Equal(walkedTo, agent.Path.Corners[0]);
    }

    [Fact]
    public void A_door_opening_on_the_way_gives_the_route_through_it()
    {
        var mesh = new NavMesh(TwoRooms());
        mesh.SetGateOpen("Door", false);
        var agent = new NavAgentMotion(mesh) { Position = At(5, 5) };
        agent.SetDestination(At(22, 5));
        for (int i = 0; i < 30; i++)
            agent.Step(Frame);

        mesh.SetGateOpen("Door", true);
        // The target is unchanged, so the opened door alone has to make the agent plan again.
        // Keeping the old partial route would leave it standing at x = 13.
        agent.SetDestination(At(22, 5));
        Assert.Equal(NavPathStatus.Complete, agent.Path.Status);
        for (int i = 0; i < 1000 && agent.HasPath; i++)
        {
            agent.Step(Frame);
            agent.SetDestination(At(22, 5));
        }

        Assert.Equal(At(22, 5), agent.Position);
    }

    /// <summary>
    /// Agents walk the shortest routes: steering for a target every frame, as a crewmate steers for its
    /// station, an agent keeps to the shortest walk there is, frame after frame, until it stands there.
    /// </summary>
    [Fact]
    public void Agents_walk_the_shortest_walks_on_the_station()
    {
        var mesh = ShippedStation();
        var oracle = new ShortestPathOracle(mesh.Areas);
        // A fixed seed repeats the same twenty routes on each run, so a failure can be reproduced.
        var random = new Random(11);
        for (int route = 0; route < 20; route++)
        {
            Vector3 from = RandomPoint(random, mesh.Areas), to = RandomPoint(random, mesh.Areas);
            var agent = new NavAgentMotion(mesh) { Position = from, Speed = 6f };
            agent.SetDestination(to);
            // Copied before walking starts, so the agent is measured against its first plan even
            // if the path changes on the way.
            Vector3[] planned = agent.Path.Corners.ToArray();
            Assert.Equal(oracle.Shortest(from, to), PathDistance.Measure(agent.Path), 3);

            int frames = 0;
            for (; frames < 5000 && agent.HasPath; frames++)
            {
                // Asking again each frame must not nudge the agent off its route, whether or not
                // the route is planned anew.
                agent.SetDestination(to);
                agent.Step(Frame);
                Assert.True(DistanceToPolyline(agent.Position, planned) < 1e-3f, $"left the route from {from} to {to} at {agent.Position}");
            }
            Assert.True(Vector3.Distance(to, agent.Position) < 1e-3f, $"stopped at {agent.Position} short of {to}");
        }
    }

    /// <summary>
    /// Smallest distance from p to the legs joining the corners. The nearest point on a leg is
    /// found by projection, held between its two ends. For p (1, 0, 1) and a leg from the origin to
    /// (2, 0, 0), t is 2 / 4 = 0.5 and the distance is 1. With fewer than two corners the result is
    /// infinity, which fails the caller's check.
    /// </summary>
    private static float DistanceToPolyline(Vector3 p, Vector3[] corners)
    {
        float best = float.PositiveInfinity;
        for (int i = 1; i < corners.Length; i++)
        {
            Vector3 a = corners[i - 1], leg = corners[i] - a;
            // A leg of zero length would divide zero by zero and give NaN, so its start point is
            // used instead.
            float t = leg.LengthSquared() > 0f ? Math.Clamp(Vector3.Dot(p - a, leg) / leg.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector3.Distance(p, a + t * leg));
        }
        return best;
    }

    [Fact]
    public void Steering_every_frame_allocates_nothing()
    {
        var mesh = new NavMesh(Station());
        var agent = new NavAgentMotion(mesh) { Position = At(0, 0) };
        Vector3 facing = Vector3.Normalize(new Vector3(-1, 0, 0.3f));
        // Warms up first, so one-off allocations such as buffers growing to size happen before
        // counting starts.
        for (int i = 0; i < 60; i++)
        {
            agent.SetDestination(agent.Position + facing);
            agent.Step(Frame);
        }

        // Counts this thread alone, so tests running in parallel on other threads do not disturb
        // it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++)
        {
            agent.SetDestination(agent.Position + facing);
            agent.Step(Frame);
        }
        // Read before the assertions, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // Shows that the measured frames did real walking; an agent stuck in place could pass the
        // allocation check for the wrong reason.
        Assert.True(agent.Position.X < -10f, $"expected it to have walked west into the corridor, at {agent.Position}");
    }

    /// <summary>
    /// NaN is a separate trap, because comparisons such as value &lt; 0 are false for it and a
    /// simple range check would let it through.
    /// </summary>
    [Theory]
    [InlineData("Speed", -1f)]
    [InlineData("Acceleration", 0f)]
    [InlineData("StoppingDistance", float.NaN)]
    public void Nonsense_settings_are_rejected(string setting, float value)
    {
        var agent = new NavAgentMotion(new NavMesh(Room()));
        Assert.Throws<ArgumentOutOfRangeException>(() =>
        {
            switch (setting)
            {
                case "Speed": agent.Speed = value; break;
                case "Acceleration": agent.Acceleration = value; break;
                // Any name other than the two above ends up here, so a row for a new setting needs
                // its own case.
                default: agent.StoppingDistance = value; break;
            }
        });
    }

    /// <summary>
    /// IsOnMesh is asked again after each change to the doors or the position, so an answer
    /// remembered from before the change would be caught.
    /// </summary>
    [Fact]
    public void Standing_on_the_floor_follows_the_doors_and_every_move_however_often_it_is_asked()
    {
        var mesh = new NavMesh(TwoRooms());
        var agent = new NavAgentMotion(mesh) { Position = At(13.5f, 5f) };
        Assert.True(agent.IsOnMesh);
        mesh.SetGateOpen("Door", false);
        // Put there by hand, not walked in: the closed door is not its floor.
        Assert.False(agent.IsOnMesh);
        // Opening the door again is enough on its own; the agent has not moved.
        mesh.SetGateOpen("Door", true);
        Assert.True(agent.IsOnMesh);

        agent.Position = At(50f, 50f);
        Assert.False(agent.IsOnMesh);
        agent.Position = At(13.5f, 5f);
        Assert.True(agent.IsOnMesh);

        // Once it has stood in the door, a door closing under it leaves it on its floor.
        agent.Step(Frame);
        mesh.SetGateOpen("Door", false);
        Assert.True(agent.IsOnMesh);
        agent.Position = At(5f, 5f);
        Assert.True(agent.IsOnMesh);
        // Level with the door along x but beyond its side wall. Having stood in the door must not
        // make this spot count as floor.
        agent.Position = At(13.5f, 9f);
        Assert.False(agent.IsOnMesh);
    }
}
