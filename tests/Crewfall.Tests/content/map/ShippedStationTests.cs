/*
 * Checks the shipped data/station.json as a place to walk in: the open hall, the number of rooms
 * and stations, the doors and the walls. The map is loaded once, on first use, and shared by the
 * tests. Most checks ask the map which floor lies under a point or which floors touch, and
 * DistanceToEdge builds on that to measure how far a station is from the edge around it.
 */
using System.Numerics;
using Crewfall.Content.Map;
using Xunit;

namespace Crewfall.Tests.Content.Map;

public sealed class ShippedStationTests
{
    private static readonly Lazy<StationMap> s_map = new(() =>
        StationMapLoader.Load(Path.Combine(AppContext.BaseDirectory, "data", "station.json"), StationMapLoader.DefaultPath));

    private static StationMap Map => s_map.Value;

    [Fact]
    public void Central_hall_is_open_8_m_around_its_middle()
    {
        // The hall's middle is at x 0, z 7, so the loops below run 8 m to each side: x from -8 to
        // 8 and z from -1 to 15. A float holds 0.25 exactly, so the last points land right on the
        // limits.
        Assert.Equal("Hall", Map.FloorAt(0, 7)?.Name);
        for (float x = -8; x <= 8; x += 0.25f)
        {
            for (float z = -1; z <= 15; z += 0.25f)
            {
                Assert.True(Map.FloorAt(x, z, includeGates: false) is not null, $"({x}, {z}) is off the walkable floor");
            }
        }
    }

    [Fact]
    public void Station_has_the_rooms_stations_and_doors_a_round_needs()
    {
        Assert.True(Map.Floors.Count(f => !f.IsGate && MathF.Min(f.SizeX, f.SizeZ) >= 8) >= 6, "fewer than six rooms");
        Assert.True(Map.Stations.Count >= 14, $"only {Map.Stations.Count} stations");
        Assert.True(Map.DarkStations.Count >= 6, $"only {Map.DarkStations.Count} dark stations");
        Assert.True(Map.Doors.Count >= 6, $"only {Map.Doors.Count} doors");
        // Sorting the names makes the check independent of their order in the file. A door that is
        // newly set never to open has to be added here.
        Assert.Equal(["DoorEngine", "DoorMedbayDown", "DoorReactorUp"], Map.Doors.Where(d => !d.CanOpen).Select(d => d.Name).Order());
    }

    /// <summary>
    /// One row for each door checked; the height of the centre is 0 for all of them and is added in
    /// the test.
    /// </summary>
    public static TheoryData<string, MapAxis, float, float, float> DoorShapes => new()
    {
        // door, slide axis, width, centre x, centre z
        { "DoorNorth", MapAxis.X, 4, 0, 21.5f },
        { "DoorSouth", MapAxis.X, 4, 0, -7.5f },
        { "DoorWest", MapAxis.Z, 4, -13.5f, 7 },
        { "DoorAdmin", MapAxis.Z, 4, 13.5f, -17 },
        { "DoorReactorUp", MapAxis.X, 4, -24, 19.5f },
    };

    [Theory]
    [MemberData(nameof(DoorShapes))]
    public void Door_leaves_slide_across_their_corridor(string name, MapAxis axis, float width, float x, float z)
    {
        MapDoor door = Map.FindDoor(name);

        Assert.Equal(axis, door.SlideAxis);
        Assert.Equal(width, door.Width);
        Assert.Equal(1f, door.Depth);
        Assert.Equal(new Vector3(x, 0, z), door.Center);
    }

    [Fact]
    public void Every_door_joins_two_walkable_floors_on_opposite_sides()
    {
        Assert.All(Map.Doors, door =>
        {
            MapFloor opening = door.Opening;
            // The link must hold both ways: the door knows its opening, and the opening names the
            // door.
            Assert.Equal(door.Name, opening.Gate);
            // Leaving out gates keeps the opening itself and other door openings from being
            // counted as sides.
            var sides = Map.Floors.Where(f => !f.IsGate && f.SharesEdgeWith(opening)).ToList();
            Assert.Equal(2, sides.Count);
            // Both neighbours lie along the corridor, i.e. across the slide axis from each other.
            Vector3 between = sides[0].Center - sides[1].Center;
            // The centres of the two sides may differ only across the slide axis. For a door
            // sliding along X both need the same x, so a neighbour that is centred off to one side
            // fails.
            float alongSlide = door.SlideAxis == MapAxis.X ? between.X : between.Z;
            Assert.Equal(0f, alongSlide, 1e-3f);
        });
    }

    [Fact]
    public void Every_station_faces_its_nearest_wall()
    {
        Assert.All(Map.Stations, station =>
        {
            float ahead = DistanceToEdge(station.Position, station.Forward);
            float nearest = new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ }
                .Min(d => DistanceToEdge(station.Position, d));
            // The tolerance covers several 0.01 m steps of the measurement. In a corner with two
            // equally near edges, facing either one passes.
            Assert.True(MathF.Abs(ahead - nearest) < 0.05f,
                $"{station.Name} faces {station.Facing}: {ahead:0.##} m to the edge ahead, nearest edge {nearest:0.##} m");
        });
    }

    [Fact]
    public void Walls_close_every_room_and_leave_every_corridor_open()
    {
        WallOutline.AssertWallsHugFloors(Map.Floors, Map.WallSegments(), StationMap.DefaultWallThickness, step: 0.2f);
    }

    // How far a character can walk from `from` along `direction` before leaving the floors.
    private static float DistanceToEdge(Vector3 from, Vector3 direction)
    {
        // The result is exact only to this step and stops just short of the edge.
        const float step = 0.01f;
        // The walk gives up at 50 m, so it ends even if no edge is met. A start right at an edge
        // gives 0.
        float d = 0;
        while (d < 50 && Map.FloorAt(from + direction * (d + step)) is not null) d += step;
        return d;
    }
}
