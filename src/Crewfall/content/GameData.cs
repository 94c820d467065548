using Crewfall.Content.Balance;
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
    /// <summary>The numbers a designer balances; the game's own when none are given.</summary>
    public Core.Tuning Tuning { get; init; } = Core.Tuning.Defaults;

    /// <summary>
    /// Loads every data file from <paramref name="dataDirectory"/>; a bad file throws a clear error.
    /// The installed files are named "data/levels.json" and so on in messages, files from another
    /// folder (--content) by their full path.
    /// </summary>
    public static GameData Load(string dataDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDirectory);
        string folder = Path.GetFullPath(dataDirectory);
        bool installed = string.Equals(Path.TrimEndingDirectorySeparator(folder), Path.TrimEndingDirectorySeparator(Path.GetFullPath(DefaultDirectory)), StringComparison.Ordinal);
        if (!Directory.Exists(folder))
        {
            throw new Data.DataFileException(installed ? "data" : folder, null, null,
                File.Exists(folder) ? "is a file, not the folder of the game's data files" : "the folder of the game's data files does not exist");
        }
        string Display(string name) => installed ? "data/" + name : Path.Combine(folder, name);

        var map = StationMapLoader.Load(Path.Combine(folder, "station.json"), Display("station.json"));
        var stations = new HashSet<string>(map.Stations.Select(s => s.Name), StringComparer.Ordinal);
        var levels = LevelCatalogueLoader.Load(Path.Combine(folder, "levels.json"), Display("levels.json"), stations);
        var looks = LooksLoader.Load(Path.Combine(folder, "looks.json"), Display("looks.json"));
        // An edited copy of the data (--content) made before the numbers had a file of their own plays with the installed one.
        string tuning = Path.Combine(folder, TuningLoader.FileName);
        var balance = installed || Path.Exists(tuning)
            ? TuningLoader.Load(tuning, Display(TuningLoader.FileName), map.DarkStations.Count)
            : TuningLoader.Load(Path.Combine(DefaultDirectory, TuningLoader.FileName), TuningLoader.DefaultPath, map.DarkStations.Count);
        return new GameData { Map = map, Levels = levels, Looks = looks, Tuning = balance };
    }

    public static string DefaultDirectory => Path.Combine(AppContext.BaseDirectory, "data");
}
