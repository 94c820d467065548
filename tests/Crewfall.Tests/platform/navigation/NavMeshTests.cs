/*
 * Checks how a NavMesh is put together from floor rectangles and what its simplest queries answer:
 * which area lists the constructor refuses, which areas join, what closing a gate does, and where
 * a point meets the floor. Each test case builds its own mesh, so a gate closed in one cannot leak
 * into another. Within a test the order matters, because gate state lives on the mesh and later
 * queries answer for the doors as last set.
 */
using System.Numerics;
using Crewfall.Platform.Navigation;
using Xunit;
using static Crewfall.Tests.Platform.Navigation.NavFixtures;

namespace Crewfall.Tests.Platform.Navigation;

public class NavMeshTests
{
    /// <summary>
    /// In the cross neither rectangle has a corner inside the other, so an overlap test that only
    /// looked for contained corners would miss it.
    /// </summary>
    public static TheoryData<NavArea, NavArea> OverlappingPairs => new()
    {
        { new("Left", 0, 0, 5, 5, 0), new("Right", 4, 1, 9, 4, 0) },        // edges overlap by 1 m
        { new("Outer", 0, 0, 10, 10, 0), new("Inner", 2, 2, 3, 3, 0) },     // one inside the other
        { new("Same", 0, 0, 2, 2, 0), new("Twin", 0, 0, 2, 2, 0, "Gate") }, // identical, one a door
        { new("Wide", 0, 0, 10, 1, 0), new("Tall", 4, -5, 5, 5, 0) },       // a cross
    };

    [Theory]
    [MemberData(nameof(OverlappingPairs))]
    public void Overlapping_areas_are_rejected_naming_both(NavArea first, NavArea second)
    {
        var error = Assert.Throws<ArgumentException>(() => new NavMesh([new("Elsewhere", 50, 50, 60, 60, 0), first, second]));
        Assert.Contains(first.Name, error.Message, StringComparison.Ordinal);
        Assert.Contains(second.Name, error.Message, StringComparison.Ordinal);
        // The unrelated area comes first in the list, so a message that named every area, or the
        // wrong index, would fail here.
        Assert.DoesNotContain("Elsewhere", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// NaN makes every ordered comparison false, so a plain "max &lt;= min" check would let the
    /// third case through.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 5f)]            // no width
    [InlineData(3f, 0f, 1f, 5f)]            // max below min
    [InlineData(0f, 0f, float.NaN, 5f)]     // not a number
    public void Areas_without_floor_are_rejected(float minX, float minZ, float maxX, float maxZ)
    {
        Assert.Throws<ArgumentException>(() => new NavMesh([new NavArea("Broken", minX, minZ, maxX, maxZ, 0)]));
    }

    [Fact]
    public void Areas_touching_along_an_edge_connect_but_touching_at_a_corner_do_not()
    {
        var mesh = new NavMesh(
        [
            new("A", 0, 0, 4, 4, 0),
            new("EdgeNeighbour", 4, 1, 8, 3, 0),   // shares x = 4, z 1..3 with A
            new("CornerNeighbour", 4, 4, 8, 8, 0), // meets A only at (4, 4)
        ]);

        // The corner neighbour is also 1 m clear of the edge neighbour (z 3 against z 4), so the A
        // to EdgeNeighbour portal is the only one possible.
        Assert.Equal(1, mesh.PortalCount);
        Assert.Equal(NavPathStatus.Complete, Route(mesh, At(1, 2), At(7, 2)).Status);
        var path = Route(mesh, At(1, 2), At(6, 6));
        Assert.Equal(NavPathStatus.Partial, path.Status);
    }

    [Fact]
    public void Gates_start_open_and_unknown_gates_are_errors()
    {
        var mesh = new NavMesh(TwoRooms());

        Assert.True(mesh.IsGateOpen("Door"));
        Assert.Equal(["Door"], mesh.Gates);
        mesh.SetGateOpen("Door", false);
        Assert.False(mesh.IsGateOpen("Door"));
        Assert.Throws<ArgumentException>(() => mesh.SetGateOpen("NoSuchDoor", false));
        Assert.Throws<ArgumentException>(() => mesh.IsGateOpen("NoSuchDoor"));
    }

    [Fact]
    public void A_gate_split_over_several_areas_closes_them_all()
    {
        // A double door: two gate rectangles side by side with the same gate name.
        var mesh = new NavMesh(
        [
            new("South", 0, 0, 4, 4, 0),
            new("DoorLeft", 0, 4, 2, 5, 0, "Double"),
            new("DoorRight", 2, 4, 4, 5, 0, "Double"),
            new("North", 0, 5, 4, 9, 0),
        ]);

        // Straight up x = 1 from z 0.5 to 8.5 is 8 m, through the left half of the door.
        Assert.Equal(4f + 4f, mesh.PathLength(At(1, 0.5f), At(1, 8.5f)), 3);
        mesh.SetGateOpen("Double", false);
        Assert.Equal(PathDistance.Unreachable, mesh.PathLength(At(1, 0.5f), At(1, 8.5f)));
        // If either half stayed open, both walks could detour through it, so both must be
        // unreachable.
        Assert.Equal(PathDistance.Unreachable, mesh.PathLength(At(3, 0.5f), At(3, 8.5f)));
    }

    [Theory]
    [InlineData(5f, 5f, 0.5f, true, 5f, 5f)]        // inside: stays where it is
    [InlineData(5f, -0.8f, 1f, true, 5f, 0f)]       // just south of the room: nearest edge
    [InlineData(-3f, -4f, 5f, true, 0f, 0f)]        // off the corner diagonally: 5 m away exactly
    [InlineData(-3f, -4f, 4.9f, false, 0f, 0f)]     // same, but not allowed that far
    public void SamplePosition_finds_the_nearest_floor_point(float x, float z, float maxDistance, bool found, float ex, float ez)
    {
        var mesh = new NavMesh(Room());

        // The query height of 7 neither counts towards maxDistance nor survives in the result,
        // which lies at y 0. The limit is inclusive: 3 and 4 m off the corner make exactly 5.
        Assert.Equal(found, mesh.SamplePosition(new Vector3(x, 7f, z), maxDistance, out Vector3 onMesh));
        if (found)
            Assert.Equal(new Vector3(ex, 0f, ez), onMesh);
    }

    [Fact]
    public void SamplePosition_and_IsOnMesh_ignore_closed_doors()
    {
        var mesh = new NavMesh(TwoRooms());
        mesh.SetGateOpen("Door", false);

        Assert.False(mesh.IsOnMesh(At(13.5f, 5f)));
        // With the door closed, x 13.4 is 0.4 m from the west corridor and 0.6 m from the east
        // one, so the west edge at x 13 wins.
        Assert.True(mesh.SamplePosition(At(13.4f, 5f), 1f, out Vector3 onMesh));
        Assert.Equal(At(13f, 5f), onMesh);

        mesh.SetGateOpen("Door", true);
        Assert.True(mesh.IsOnMesh(At(13.5f, 5f)));
    }

    [Theory]
    [InlineData(5f, 0f, 5f, true)]
    [InlineData(10.04f, 0f, 5f, true)]    // within the default 5 cm
    [InlineData(10.1f, 0f, 5f, false)]
    [InlineData(5f, 2.5f, 5f, false)]     // well above the floor
    public void IsOnMesh_uses_the_tolerance_and_the_floor_height(float x, float y, float z, bool expected)
    {
        Assert.Equal(expected, new NavMesh(Room()).IsOnMesh(new Vector3(x, y, z)));
    }

    /// <summary>
    /// Drops the result of CalculatePath, so callers judge the route by its Status.
    /// </summary>
    private static NavPath Route(NavMesh mesh, Vector3 from, Vector3 to)
    {
        var path = new NavPath();
        mesh.CalculatePath(from, to, path);
        return path;
    }
}
