using Crewfall.Content.Levels;
using Crewfall.Content.Looks;
using Crewfall.Content.Map;

namespace Crewfall.Content;

/// <summary>The authored data of the game, read and checked at start.</summary>
public sealed class GameData
{
    public required StationMap Map { get; init; }
    public required LevelCatalogue Levels { get; init; }
    public required Looks.Looks Looks { get; init; }

    /// <summary>Loads every data file from <paramref name="dataDirectory"/>; a bad file throws a clear error.</summary>
    public static GameData Load(string dataDirectory)
    {
        var map = StationMapLoader.Load(Path.Combine(dataDirectory, "station.json"), "data/station.json");
        var stations = new HashSet<string>(map.Stations.Select(s => s.Name), StringComparer.Ordinal);
        var levels = LevelCatalogueLoader.Load(Path.Combine(dataDirectory, "levels.json"), "data/levels.json", stations);
        var looks = LooksLoader.Load(Path.Combine(dataDirectory, "looks.json"), "data/looks.json");
        return new GameData { Map = map, Levels = levels, Looks = looks };
    }

    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "data");
}
