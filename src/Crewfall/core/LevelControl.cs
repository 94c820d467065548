using Crewfall.Characters;
using Crewfall.Platform;

namespace Crewfall.Core;

/// <summary>The level catalogue and the doors of the map, as authored.</summary>
public sealed class LevelControl : Behaviour
{
    /// <summary>The normal levels in play order.</summary>
    public List<Level> m_listLevel = new();

    /// <summary>Every door of the map.</summary>
    public List<DoorControl> m_listDoor = new();
}
