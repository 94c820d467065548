using System.Numerics;
using Crewfall.Content.Map;
using Crewfall.Content.World;
using Crewfall.Platform.Navigation;

namespace Crewfall.Tests.Platform.Navigation;

/// <summary>Small floors the navigation tests walk on.</summary>
internal static class NavFixtures
{
    /// <summary>A single 10 x 10 room with its corner at the origin.</summary>
    public static NavArea[] Room() => [new("Room", 0, 0, 10, 10, 0)];

    /// <summary>
    /// An L: a strip along x (z 0..2) and a strip going up in z at its far end (x 8..10). The straight line
    /// from (1, 1) to (9, 9) runs through the wall, so a route has to turn at the inner corner (8, 2).
    /// </summary>
    public static NavArea[] LShape() =>
    [
        new("Bottom", 0, 0, 10, 2, 0),
        new("Up", 8, 2, 10, 10, 0),
    ];

    /// <summary>The same L made of three pieces; both portals end at the inner corner (8, 2).</summary>
    public static NavArea[] LShapeThreePieces() =>
    [
        new("West", 0, 0, 8, 2, 0),
        new("Corner", 8, 0, 10, 2, 0),
        new("North", 8, 2, 10, 10, 0),
    ];

    /// <summary>
    /// Two 10 x 10 rooms along x joined by a corridor (z 4..6) with a door "Door" in the middle (x 13..14).
    /// </summary>
    public static NavArea[] TwoRooms() =>
    [
        new("RoomA", 0, 0, 10, 10, 0),
        new("CorridorA", 10, 4, 13, 6, 0),
        new("Door", 13, 4, 14, 6, 0, "Door"),
        new("CorridorB", 14, 4, 17, 6, 0),
        new("RoomB", 17, 0, 27, 10, 0),
    ];

    /// <summary>
    /// A winding floor without loops (so there is only one chain of areas between two points):
    /// rooms joined by narrow, offset corridors and doors, with turns both ways.
    /// </summary>
    public static NavArea[] Winding() =>
    [
        new("Start", 0, 0, 6, 6, 0),
        new("Neck", 6, 4, 9, 5, 0),
        new("Bend", 9, 0, 12, 10, 0),
        new("Door1", 10, 10, 11, 11, 0, "Door1"),
        new("Up", 7, 11, 12, 14, 0),
        new("Left", 1, 12, 7, 13, 0),
        new("Pit", -3, 13, 3, 20, 0),
        new("Spur", 3, 18, 15, 19, 0),
        new("End", 15, 15, 20, 25, 0),
        new("Side", -6, 16, -3, 17, 0),
    ];

    /// <summary>The station map the game ships with for now (same list as the benchmark's).</summary>
    public static NavArea[] Station() =>
    [
        new("Hall", -10, -4, 10, 18, 0),
        new("CorridorNorth_A", -2, 18, 2, 21, 0),
        new("DoorNorth", -2, 21, 2, 22, 0, "DoorNorth"),
        new("CorridorNorth_B", -2, 22, 2, 25, 0),
        new("Cafeteria", -10, 25, 10, 39, 0),
        new("CorridorSouth_A", -2, -7, 2, -4, 0),
        new("DoorSouth", -2, -8, 2, -7, 0, "DoorSouth"),
        new("CorridorSouth_B", -2, -11, 2, -8, 0),
        new("Storage", -10, -23, 10, -11, 0),
        new("CorridorWest_A", -13, 5, -10, 9, 0),
        new("DoorWest", -14, 5, -13, 9, 0, "DoorWest"),
        new("CorridorWest_B", -17, 5, -14, 9, 0),
        new("Reactor", -31, 0, -17, 14, 0),
        new("CorridorEast_A", 10, 5, 13, 9, 0),
        new("DoorEast", 13, 5, 14, 9, 0, "DoorEast"),
        new("CorridorEast_B", 14, 5, 17, 9, 0),
        new("Medbay", 17, 0, 31, 14, 0),
        new("CorridorElectrical_A", -13, 30, -10, 34, 0),
        new("DoorElectrical", -14, 30, -13, 34, 0, "DoorElectrical"),
        new("CorridorElectrical_B", -17, 30, -14, 34, 0),
        new("Electrical", -31, 25, -17, 39, 0),
        new("CorridorNavigation_A", 10, 30, 13, 34, 0),
        new("DoorNavigation", 13, 30, 14, 34, 0, "DoorNavigation"),
        new("CorridorNavigation_B", 14, 30, 17, 34, 0),
        new("Navigation", 17, 25, 31, 39, 0),
        new("CorridorEngine_A", -13, -19, -10, -15, 0),
        new("DoorEngine", -14, -19, -13, -15, 0, "DoorEngine"),
        new("CorridorEngine_B", -17, -19, -14, -15, 0),
        new("Engine", -31, -23, -17, -11, 0),
        new("CorridorAdmin_A", 10, -19, 13, -15, 0),
        new("DoorAdmin", 13, -19, 14, -15, 0, "DoorAdmin"),
        new("CorridorAdmin_B", 14, -19, 17, -15, 0),
        new("Admin", 17, -23, 31, -11, 0),
        new("CorridorReactorUp_A", -26, 14, -22, 19, 0),
        new("DoorReactorUp", -26, 19, -22, 20, 0, "DoorReactorUp"),
        new("CorridorReactorUp_B", -26, 20, -22, 25, 0),
        new("CorridorReactorDown", -26, -11, -22, 0, 0),
        new("CorridorMedbayUp", 22, 14, 26, 25, 0),
        new("CorridorMedbayDown_A", 22, -11, 26, -6, 0),
        new("DoorMedbayDown", 22, -6, 26, -5, 0, "DoorMedbayDown"),
        new("CorridorMedbayDown_B", 22, -5, 26, 0, 0),
    ];

    /// <summary>The navigation mesh of the station map the game ships, built as the game builds it.</summary>
    public static NavMesh ShippedStation() =>
        StationBuilder.BuildNavMesh(StationMapLoader.Load(Path.Combine(AppContext.BaseDirectory, "data", "station.json"), StationMapLoader.DefaultPath));

    public static Vector3 At(float x, float z) => new(x, 0f, z);

    /// <summary>A uniformly random point of the given areas' floor (areas picked by size).</summary>
    public static Vector3 RandomPoint(Random random, IReadOnlyList<NavArea> areas)
    {
        float total = 0f;
        foreach (NavArea a in areas)
            total += a.Width * a.Depth;
        float pick = (float)random.NextDouble() * total;
        foreach (NavArea a in areas)
        {
            pick -= a.Width * a.Depth;
            if (pick <= 0f)
                return new Vector3(a.MinX + (float)random.NextDouble() * a.Width, a.Y, a.MinZ + (float)random.NextDouble() * a.Depth);
        }
        NavArea last = areas[^1];
        return new Vector3(last.MaxX, last.Y, last.MaxZ);
    }
}
