using Crewfall.Platform.Navigation;

namespace Crewfall.Bench;

/// <summary>
/// The station's walkable areas for the benchmarks. A stand-in list until the real map file is wired in.
/// Every rectangle is (minX, minZ)-(maxX, maxZ) on the floor at y = 0; door openings carry their gate.
/// </summary>
public static class BenchMap
{
    public static NavArea[] Areas() =>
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
}
