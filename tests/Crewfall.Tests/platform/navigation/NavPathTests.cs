using System.Numerics;
using Crewfall.Platform.Navigation;
using Xunit;
using static Crewfall.Tests.Platform.Navigation.NavFixtures;

namespace Crewfall.Tests.Platform.Navigation;

public class NavPathTests
{
    public static TheoryData<string> LShapes => ["two pieces", "three pieces"];

    [Theory]
    [MemberData(nameof(LShapes))]
    public void A_route_through_an_L_turns_at_the_inner_corner(string pieces)
    {
        var mesh = new NavMesh(pieces == "two pieces" ? LShape() : LShapeThreePieces());
        var path = new NavPath();

        Assert.True(mesh.CalculatePath(At(1, 1), At(9, 9), path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal([At(1, 1), At(8, 2), At(9, 9)], path.Corners.ToArray());
        float expected = 2f * MathF.Sqrt(50f);
        Assert.Equal(expected, PathDistance.Measure(path), 4);
        Assert.Equal(expected, mesh.PathLength(At(1, 1), At(9, 9)), 4);
        Assert.Equal(expected, mesh.PathLength(At(9, 9), At(1, 1)), 4);
    }

    [Fact]
    public void A_route_that_can_go_straight_has_just_its_two_ends()
    {
        var mesh = new NavMesh(TwoRooms());
        var path = new NavPath();

        mesh.CalculatePath(At(2, 5), At(25, 5), path);

        Assert.Equal([At(2, 5), At(25, 5)], path.Corners.ToArray());
        Assert.Equal(23f, mesh.PathLength(At(2, 5), At(25, 5)), 4);
        Assert.Equal(0f, mesh.PathLength(At(2, 5), At(2, 5)));
    }

    [Fact]
    public void A_closed_door_gives_a_partial_route_to_the_nearest_reachable_point()
    {
        var mesh = new NavMesh(TwoRooms());
        var path = new NavPath();
        mesh.SetGateOpen("Door", false);

        Assert.True(mesh.CalculatePath(At(5, 5), At(22, 7), path));

        Assert.Equal(NavPathStatus.Partial, path.Status);
        Assert.Equal(At(5, 5), path.Corners[0]);
        Assert.Equal(At(13, 6), path.Corners[^1]); // corridor end in front of the door, nearest to (22, 7)
        Assert.Equal(PathDistance.Unreachable, PathDistance.Measure(path));
        Assert.Equal(PathDistance.Unreachable, mesh.PathLength(At(5, 5), At(22, 7)));
        Assert.Equal(PathDistance.Unreachable, mesh.PathLength(At(5, 5), At(13.5f, 5))); // into the door itself

        mesh.SetGateOpen("Door", true);
        // Open again: around the far corridor corner (17, 6).
        Assert.Equal(MathF.Sqrt(12f * 12f + 1f) + MathF.Sqrt(5f * 5f + 1f), mesh.PathLength(At(5, 5), At(22, 7)), 3);
    }

    [Fact]
    public void A_closed_door_does_not_block_routes_on_its_own_side()
    {
        var mesh = new NavMesh(TwoRooms());
        mesh.SetGateOpen("Door", false);

        Assert.Equal(10f, mesh.PathLength(At(2, 5), At(12, 5)), 4);
        Assert.Equal(5f, mesh.PathLength(At(25, 5), At(20, 5)), 4);
    }

    [Fact]
    public void A_target_on_the_edge_of_a_closed_door_belongs_to_the_open_side()
    {
        var mesh = new NavMesh(TwoRooms());
        mesh.SetGateOpen("Door", false);

        Assert.Equal(8f, mesh.PathLength(At(5, 5), At(13, 5)), 4);   // the door's west edge, from the west
        Assert.Equal(8f, mesh.PathLength(At(22, 5), At(14, 5)), 4);  // its east edge, from the east
        Assert.Equal(PathDistance.Unreachable, mesh.PathLength(At(5, 5), At(14, 5)));
    }

    [Theory]
    [InlineData(9f, 13f, -23f, 24f)] // hall to electrical: through the cafeteria or round by the reactor
    [InlineData(-3f, 4f, -19f, 30f)]
    [InlineData(17f, 31f, 4f, -2f)]  // navigation to the hall: through the cafeteria or down past medbay
    public void Of_two_nearly_equal_ways_round_a_loop_the_shorter_is_taken(float fromX, float fromZ, float toX, float toZ)
    {
        NavArea[] areas = Station();
        var mesh = new NavMesh(areas);
        double shortest = new ShortestPathOracle(areas).Shortest(At(fromX, fromZ), At(toX, toZ));

        Assert.Equal(shortest, mesh.PathLength(At(fromX, fromZ), At(toX, toZ)), 3);
        Assert.Equal(shortest, mesh.PathLength(At(toX, toZ), At(fromX, fromZ)), 3);
    }

    /// <summary>
    /// Ends on inner corners and on walls, routes along a wall or through a corner point, and a pair on which
    /// an estimate-guided search once took a way round 6 % longer than the shortest.
    /// </summary>
    [Theory]
    [InlineData(2f, 18f, 2f, 25f)]          // corner to corner along the corridor's wall
    [InlineData(-2f, 18f, 2f, 25f)]         // corner to corner across the corridor
    [InlineData(10f, 0f, 2f, 30f)]          // from the hall's east wall, round the corridor's corner
    [InlineData(-10f, 5f, -17f, 9f)]        // the west corridor's mouths, corner to far corner
    [InlineData(3f, 14f, 1f, 22f)]          // a straight line that just touches the corner point (2, 18)
    [InlineData(4f, 14f, 1f, 22f)]          // the same a little further out: it bends there
    [InlineData(-17.38f, -12.68f, 7.02f, 25.85f)]
    [InlineData(30f, -22f, -30f, 38f)]      // corner to corner of the station, the long way round
    public void Routes_touching_corners_and_walls_are_the_shortest_walks(float fromX, float fromZ, float toX, float toZ)
    {
        var mesh = ShippedStation();
        var oracle = new ShortestPathOracle(mesh.Areas);
        var path = new NavPath();

        Assert.True(mesh.CalculatePath(At(fromX, fromZ), At(toX, toZ), path));

        double shortest = oracle.Shortest(At(fromX, fromZ), At(toX, toZ));
        Assert.Equal(shortest, PathDistance.Measure(path), 3);
        Assert.Equal(shortest, mesh.PathLength(At(toX, toZ), At(fromX, fromZ)), 3);
        for (int k = 1; k < path.CornerCount; k++)
            Assert.True(oracle.Inside(path.Corners[k - 1], path.Corners[k]), $"leg {path.Corners[k - 1]} -> {path.Corners[k]} leaves the floor");
    }

    /// <summary>
    /// Standing in a closed door one may walk out of it, to either side, round the corners beyond; but the
    /// shortest walk never comes back through it, so what lies past the door on the other side stays out
    /// of reach except by way of the door's own floor.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f)]    // back through the neck into the first room
    [InlineData(2f, 19f)]   // up and round into the pit
    [InlineData(18f, 24f)]  // all the way to the end
    public void A_start_inside_a_closed_door_walks_out_the_shortest_way(float toX, float toZ)
    {
        NavArea[] areas = Winding();
        var mesh = new NavMesh(areas);
        mesh.SetGateOpen("Door1", false);
        var oracle = new ShortestPathOracle(areas); // the door's own floor counts for one who starts in it
        var path = new NavPath();

        Assert.True(mesh.CalculatePath(At(10.5f, 10.5f), At(toX, toZ), path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(oracle.Shortest(At(10.5f, 10.5f), At(toX, toZ)), PathDistance.Measure(path), 3);
        Assert.Equal(PathDistance.Measure(path), mesh.PathLength(At(10.5f, 10.5f), At(toX, toZ)), 4);
    }

    [Theory]
    [InlineData(22f)] // walk out into the far room
    [InlineData(5f)]  // or back
    public void A_start_inside_a_closed_door_can_still_leave_it(float targetX)
    {
        var mesh = new NavMesh(TwoRooms());
        mesh.SetGateOpen("Door", false);
        var path = new NavPath();

        Assert.True(mesh.CalculatePath(At(13.5f, 5), At(targetX, 5), path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal(MathF.Abs(targetX - 13.5f), PathDistance.Measure(path), 4);
    }

    public static TheoryData<Vector3, Vector3> OffMeshEnds => new()
    {
        { new(5, 0, -1.5f), new(5, 0, 5) },   // start 1.5 m outside the wall
        { new(5, 3, 5), new(8, 0, 5) },       // start 3 m above the floor
        { new(5, 0, 5), new(5, 0, 11.2f) },   // target 1.2 m outside
        { new(5, 0, 5), new(-8, 0, -8) },     // target far away
    };

    [Theory]
    [MemberData(nameof(OffMeshEnds))]
    public void Ends_too_far_from_the_floor_give_no_route(Vector3 from, Vector3 to)
    {
        var mesh = new NavMesh(Room());
        var path = new NavPath();
        mesh.CalculatePath(At(1, 1), At(2, 2), path);

        Assert.False(mesh.CalculatePath(from, to, path));

        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
        Assert.Equal(PathDistance.Unreachable, mesh.PathLength(from, to));
    }

    [Fact]
    public void Ends_near_the_floor_are_put_on_it()
    {
        var mesh = new NavMesh(Room());
        var path = new NavPath();

        Assert.True(mesh.CalculatePath(new Vector3(5, 0.7f, -0.9f), new Vector3(10.6f, -1f, 5), path));

        Assert.Equal(NavPathStatus.Complete, path.Status);
        Assert.Equal([At(5, 0), At(10, 5)], path.Corners.ToArray());
    }

    [Fact]
    public void A_start_outside_near_a_closed_door_is_not_placed_in_it()
    {
        var mesh = new NavMesh(TwoRooms());
        mesh.SetGateOpen("Door", false);
        var path = new NavPath();

        // 0.5 m beside the door, 1.5 m from any open floor.
        Assert.False(mesh.CalculatePath(At(13.5f, 6.5f + 1f), At(5, 5), path));
        // 0.5 m beside the corridor in front of the door: starts there.
        Assert.True(mesh.CalculatePath(At(12.5f, 6.5f), At(5, 5), path));
        Assert.Equal(At(12.5f, 6f), path.Corners[0]);
    }

    public static TheoryData<string, int> OracleFloors => new()
    {
        { "winding", 300 },
        { "shipped station", 3000 },
        { "shipped station with doors shut", 2000 },
        { "shipped station, cafeteria and reactor shut off", 1000 },
    };

    /// <summary>
    /// Random routes against a slow, independent shortest-walk search: every route is complete, runs from
    /// its start to its target over open floor only, and is the shortest walk there is, to the millimetre;
    /// the length query gives the same length.
    /// </summary>
    [Theory]
    [MemberData(nameof(OracleFloors))]
    public void Random_routes_stay_on_the_floor_and_are_the_shortest_walks(string floor, int routes)
    {
        var mesh = floor == "winding" ? new NavMesh(Winding()) : ShippedStation();
        string[] shut = floor switch
        {
            "shipped station with doors shut" => ["DoorWest", "DoorNorth", "DoorMedbayDown"],
            "shipped station, cafeteria and reactor shut off" => ["DoorNorth", "DoorElectrical", "DoorNavigation", "DoorWest", "DoorReactorUp"],
            _ => [],
        };
        foreach (string door in shut)
            mesh.SetGateOpen(door, false);
        NavArea[] open = mesh.Areas.Where(a => a.Gate is null || mesh.IsGateOpen(a.Gate)).ToArray();
        var oracle = new ShortestPathOracle(open);
        var random = new Random(20240611);
        var path = new NavPath();

        for (int i = 0; i < routes; i++)
        {
            Vector3 from = RandomPoint(random, open), to = RandomPoint(random, open);
            double shortest = oracle.Shortest(from, to);
            if (double.IsPositiveInfinity(shortest))
            {
                Assert.Equal(PathDistance.Unreachable, mesh.PathLength(from, to));
                continue;
            }
            Assert.True(mesh.CalculatePath(from, to, path));
            Assert.Equal(NavPathStatus.Complete, path.Status);
            ReadOnlySpan<Vector3> corners = path.Corners;
            Assert.Equal(from, corners[0]);
            Assert.Equal(to, corners[^1]);
            for (int k = 1; k < corners.Length; k++)
                Assert.True(oracle.Inside(corners[k - 1], corners[k]), $"leg {corners[k - 1]} -> {corners[k]} leaves the floor");

            float measured = PathDistance.Measure(path);
            Assert.True(Math.Abs(measured - shortest) <= 1e-3, $"{from} -> {to}: route of {measured} m, shortest walk {shortest} m");
            Assert.Equal(measured, mesh.PathLength(from, to), 1e-4f);
        }
    }

    [Fact]
    public void Partial_routes_on_the_station_stay_on_open_floor_and_end_on_the_near_side()
    {
        NavArea[] areas = Station();
        var mesh = new NavMesh(areas);
        // Shut the cafeteria off: all three of its doors.
        mesh.SetGateOpen("DoorNorth", false);
        mesh.SetGateOpen("DoorElectrical", false);
        mesh.SetGateOpen("DoorNavigation", false);
        var oracle = new ShortestPathOracle(areas.Where(a => a.Gate is null || mesh.IsGateOpen(a.Gate)));
        var path = new NavPath();

        Assert.True(mesh.CalculatePath(At(-25, 5), At(0, 30), path));

        Assert.Equal(NavPathStatus.Partial, path.Status);
        for (int k = 1; k < path.CornerCount; k++)
            Assert.True(oracle.Inside(path.Corners[k - 1], path.Corners[k]));
        // Nearest reachable floor to (0, 30): the north corridor's end at its door, 9 m short
        // (the side corridors' door ends are 10 m away).
        Assert.Equal(At(0, 21), path.Corners[^1]);
        Assert.Equal(PathDistance.Unreachable, mesh.PathLength(At(-25, 5), At(0, 30)));
        Assert.Equal(PathDistance.Unreachable, mesh.PathLength(At(0, 30), At(-25, 5)));
    }

    [Fact]
    public void PathLength_allocates_nothing()
    {
        var mesh = new NavMesh(Station());
        mesh.SetGateOpen("DoorWest", false);
        var random = new Random(7);
        var points = new Vector3[256];
        for (int i = 0; i < points.Length; i++)
            points[i] = RandomPoint(random, mesh.Areas);
        for (int i = 0; i + 1 < points.Length; i++)
            mesh.PathLength(points[i], points[i + 1]);

        long before = GC.GetAllocatedBytesForCurrentThread();
        float sum = 0f;
        for (int i = 0; i + 1 < points.Length; i++)
            sum += mesh.PathLength(points[i], points[i + 1]);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(sum > 0f);
    }

    [Fact]
    public void Measure_sums_the_legs_of_a_complete_path_only()
    {
        var mesh = new NavMesh(LShape());
        var path = new NavPath();
        Assert.Equal(PathDistance.Unreachable, PathDistance.Measure(path)); // nothing computed yet

        mesh.CalculatePath(At(1, 1), At(9, 9), path);
        path.Clear();

        Assert.Equal(NavPathStatus.Invalid, path.Status);
        Assert.Equal(0, path.CornerCount);
        Assert.Equal(PathDistance.Unreachable, PathDistance.Measure(path));
    }

    [Fact]
    public void A_path_with_more_corners_than_its_capacity_grows()
    {
        var mesh = new NavMesh(LShape());
        var path = new NavPath(capacity: 2);

        mesh.CalculatePath(At(1, 1), At(9, 9), path);

        Assert.Equal(3, path.CornerCount);
        Assert.Equal(At(9, 9), path.Corners[^1]);
    }
}
