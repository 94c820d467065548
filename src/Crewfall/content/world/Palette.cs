/*
 * Holds the shared colours that the world-building code reads by name, so changing one here
 * recolours each place that uses it.
 */
using Crewfall.Platform;

namespace Crewfall.Content.World;

/// <summary>The station's colours: bright, flat, easy to tell apart from above.</summary>
public static class Palette
{
    public static readonly Color RoomFloor = Color.FromBytes(120, 134, 160);
    public static readonly Color HallFloor = Color.FromBytes(132, 150, 178);
    /// <summary>
    /// RoomLooks.FloorColor falls back to this for a floor that is no gate and matches none of its
    /// room names, so a misspelt room gets it too.
    /// </summary>
    public static readonly Color CorridorFloor = Color.FromBytes(96, 108, 130);
    /// <summary>
    /// Chosen before the floor's name is looked at, so a gate has this colour whatever it is
    /// called.
    /// </summary>
    public static readonly Color GateFloor = Color.FromBytes(230, 190, 60);
    public static readonly Color Wall = Color.FromBytes(58, 68, 96);
    public static readonly Color WallTop = Color.FromBytes(160, 175, 205);
    public static readonly Color DoorLeaf = Color.FromBytes(190, 200, 215);
    public static readonly Color DoorLocked = Color.FromBytes(200, 70, 70);
    public static readonly Color DoorStripe = Color.FromBytes(250, 200, 40);
    public static readonly Color Console = Color.FromBytes(70, 80, 100);
    public static readonly Color ConsoleScreen = Color.FromBytes(90, 230, 200);
    public static readonly Color Visor = Color.FromBytes(150, 220, 250);
    public static readonly Color ImpostorRed = Color.FromBytes(215, 40, 40);
    public static readonly Color Background = Color.FromBytes(12, 14, 28);
}
