/*
 * Builds small stations from hand-placed floors, asks them for their wall segments and judges the
 * result. WallOutline compares the walls with the floors on a fine grid. Around that check the
 * tests pin exact coordinates or walk along the middle of a corridor, where a wall would stand in
 * a character's way. The literals assume a wall margin of 0.5.
 */
using System.Numerics;
using Crewfall.Content.Map;
using Xunit;

namespace Crewfall.Tests.Content.Map;

public sealed class WallSegmentTests
{
    private static readonly MapCamera s_camera = new(new Vector3(0, 20, -10), new Vector3(60, 0, 0), 60);

    private static StationMap MapOf(params MapFloor[] floors) => new(floors, [], [], [], s_camera);

    // A 10 x 10 room with a 2 m wide dead-end corridor leaving its north side.
    private static readonly MapFloor[] s_roomAndCorridor =
    [
        new("Room", 0, 0, 10, 10),
        new("Corridor", 4, 10, 6, 14),
    ];

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.25f)]
    public void Room_and_corridor_are_closed_all_round_except_the_corridor_mouth(float thickness)
    {
        IReadOnlyList<WallSegment> walls = MapOf(s_roomAndCorridor).WallSegments(thickness);

        WallOutline.AssertWallsHugFloors(s_roomAndCorridor, walls, thickness, step: 0.1f);

        // The room's north wall stops where the corridor's body zone (x 3.5..6.5) begins.
        var north = walls.Where(w => w.Axis == MapAxis.X && w.Min.Z == 10.5f).OrderBy(w => w.Min.X).ToList();
        // With thickness 0.5 the two pieces run from -1 to 3.5 and from 6.5 to 11. The outer ends
        // pass the room by margin plus thickness, which fills the square corners.
        Assert.Equal([(-0.5f - thickness, 3.5f), (6.5f, 10.5f + thickness)], north.Select(w => (w.Min.X, w.Max.X)));
        // A character walking up the corridor's middle meets no wall until its end.
        for (float z = 5; z < 14.5f; z += 0.05f)
        {
            Assert.DoesNotContain(walls, w => w.Covers(5, z));
        }
        // The corridor ends at z 14 and its body zone at 14.5, so 14.6 lies inside even the
        // thinner wall (14.5 to 14.75).
        Assert.Contains(walls, w => w.Covers(5, 14.6f));
    }

    [Fact]
    public void Floors_side_by_side_share_one_straight_wall_per_side_and_none_on_the_seam()
    {
        MapFloor[] halves = [new("West", 0, 0, 5, 10), new("East", 5, 0, 10, 10)];

        IReadOnlyList<WallSegment> walls = MapOf(halves).WallSegments();

        // The X walls own the corners (x -1 to 11) and the Z walls fit between them (z -0.5 to
        // 10.5), so no two segments overlap.
        var expected = new[]
        {
            new WallSegment(MapAxis.X, new Vector3(-1, 0, -1), new Vector3(11, 2.5f, -0.5f)),
            new WallSegment(MapAxis.X, new Vector3(-1, 0, 10.5f), new Vector3(11, 2.5f, 11)),
            new WallSegment(MapAxis.Z, new Vector3(-1, 0, -0.5f), new Vector3(-0.5f, 2.5f, 10.5f)),
            new WallSegment(MapAxis.Z, new Vector3(10.5f, 0, -0.5f), new Vector3(11, 2.5f, 10.5f)),
        };
        // Sorting by text makes the order of the segments irrelevant, while a missing, extra or
        // split wall still fails.
        Assert.Equal(expected.OrderBy(w => w.ToString()), walls.OrderBy(w => w.ToString()));
    }

    [Fact]
    public void Door_openings_do_not_wall_off_their_corridor()
    {
        MapFloor[] floors =
        [
            new("A", 0, 0, 10, 10),
            new("CorridorA", 10, 4, 13, 6),
            new("Door", 13, 4, 14, 6, "Door"),
            new("CorridorB", 14, 4, 17, 6),
            new("B", 17, 0, 27, 10),
        ];
        var map = new StationMap(floors, [new MapDoor("Door", true, new Vector3(11.5f, 0, 5))], [], [], s_camera);

        IReadOnlyList<WallSegment> walls = map.WallSegments();

        WallOutline.AssertWallsHugFloors(floors, walls, 0.5f, step: 0.1f);
        // z 5 is the middle of both corridors and of the door, so this line crosses each seam from
        // room A to room B.
        for (float x = 5; x < 22; x += 0.05f)
        {
            Assert.DoesNotContain(walls, w => w.Covers(x, 5));
        }
    }
}
