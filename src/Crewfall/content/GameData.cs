using Crewfall.Content.Map;

namespace Crewfall.Content;

/// <summary>The authored data of the game, read and checked at start.</summary>
public sealed class GameData
{
    public required StationMap Map { get; init; }

    /// <summary>Loads every data file from <paramref name="dataDirectory"/>; a bad file throws a clear error.</summary>
    public static GameData Load(string dataDirectory)
    {
        string mapPath = Path.Combine(dataDirectory, "station.json");
        return new GameData { Map = StationMapLoader.Load(mapPath, "data/station.json") };
    }

    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "data");
}
