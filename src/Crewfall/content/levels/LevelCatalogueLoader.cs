using Crewfall.Content.Data;

namespace Crewfall.Content.Levels;

/// <summary>
/// Reads and checks the level catalogue (data/levels.json). Anything wrong stops the game with one
/// <see cref="DataFileException"/> naming the entry and field at fault, e.g.
/// <c>data/levels.json: levels[12] crewmates[3] work[2], field "station": no station is named "Cafetria_Trash"</c>.
/// </summary>
/// <remarks>
/// Shape:
/// <code>
/// { "levels": [ { "crewmates": [ { "work": [ { "station": "Cafeteria_Trash", "time": 3.0, "point": 1 } ] } ] } ] }
/// </code>
/// The catalogue holds at least one level. Every level has 1 to <see cref="MaxCrewmates"/> crewmates
/// and every crewmate at least one step: a level with nobody in it could never be won, and one
/// whose crew has no work could never be lost. time is in seconds, more than 0 and at most
/// <see cref="MaxWorkSeconds"/>; point is a whole number from 0 to <see cref="MaxPoint"/>, 1 when
/// left out; station must be a station of the map.
/// </remarks>
public static class LevelCatalogueLoader
{
    /// <summary>Where the catalogue sits under the game's folder, and how messages name it.</summary>
    public const string DefaultPath = "data/levels.json";

    /// <summary>The task points a step is worth when it does not say.</summary>
    public const int DefaultPoint = 1;

    /// <summary>The most crewmates a level may have (the pool holds copies for every one of them).</summary>
    public const int MaxCrewmates = 64;

    /// <summary>
    /// The longest work step, in seconds: a level is played in minutes, and a step that outlasts
    /// it (a ghost works six times as long) is a slip of the pen, not a step.
    /// </summary>
    public const float MaxWorkSeconds = 300f;

    /// <summary>The largest point value a step may carry.</summary>
    public const int MaxPoint = 1000;

    /// <param name="stationNames">The names of the map's stations; every step must name one of them.</param>
    /// <exception cref="DataFileException">The file is missing, not JSON, or not a valid catalogue.</exception>
    public static LevelCatalogue Load(string path, string displayPath, IReadOnlySet<string> stationNames)
    {
        ArgumentNullException.ThrowIfNull(stationNames);
        return Read(DataFile.Load(path, displayPath), stationNames);
    }

    /// <inheritdoc cref="Load"/>
    /// <exception cref="DataFileException">The text is not JSON or not a valid catalogue.</exception>
    public static LevelCatalogue Parse(string json, string displayPath, IReadOnlySet<string> stationNames)
    {
        ArgumentNullException.ThrowIfNull(stationNames);
        return Read(DataFile.Parse(json, displayPath), stationNames);
    }

    private static LevelCatalogue Read(DataNode root, IReadOnlySet<string> stationNames)
    {
        try
        {
            root.RejectUnknownFields("levels");
            DataNode levelsNode = root.Get("levels");
            List<LevelData> levels = levelsNode.AsArray().Select(item => ReadLevel(item, stationNames)).ToList();
            if (levels.Count == 0) throw levelsNode.Error("must hold at least one level");
            return new LevelCatalogue(levels);
        }
        catch (DataFileException e) when (e.Entry is { } entry && entry.Contains("].", StringComparison.Ordinal))
        {
            // Nested items read "levels[12] crewmates[3] work[2]", not "levels[12].crewmates[3].work[2]".
            throw new DataFileException(e.File, entry.Replace("].", "] ", StringComparison.Ordinal), e.Field, e.Reason, e);
        }
    }

    private static LevelData ReadLevel(DataNode item, IReadOnlySet<string> stationNames)
    {
        DataNode level = item.AsObject();
        level.RejectUnknownFields("crewmates");
        DataNode crewmates = level.Get("crewmates");
        IReadOnlyList<DataNode> items = crewmates.AsArray();
        if (items.Count == 0) throw crewmates.Error("must list at least one crewmate: a level with nobody in it can never be won");
        if (items.Count > MaxCrewmates) throw crewmates.Error($"must list at most {MaxCrewmates} crewmates (got {items.Count})");
        return new LevelData(items.Select(c => ReadCrewmate(c, stationNames)).ToList());
    }

    private static CrewmateData ReadCrewmate(DataNode item, IReadOnlySet<string> stationNames)
    {
        DataNode crewmate = item.AsObject();
        crewmate.RejectUnknownFields("work");
        DataNode work = crewmate.Get("work");
        IReadOnlyList<DataNode> steps = work.AsArray();
        if (steps.Count == 0) throw work.Error("must list at least one work step: a crewmate with no work stands still and the level's task bar can never fill");
        return new CrewmateData(steps.Select(w => ReadWork(w, stationNames)).ToList());
    }

    private static WorkData ReadWork(DataNode item, IReadOnlySet<string> stationNames)
    {
        DataNode work = item.AsObject();
        work.RejectUnknownFields("station", "time", "point");
        string station = work.RequiredString("station");
        if (!stationNames.Contains(station))
        {
            throw work.ErrorAt("station", $"no station is named {DataFormat.Quote(station)}");
        }
        float time = work.RequiredNumber("time");
        if (!(time > 0f))
        {
            throw work.ErrorAt("time", $"must be more than 0 seconds (got {DataFormat.Number(time)})");
        }
        if (time > MaxWorkSeconds)
        {
            throw work.ErrorAt("time", $"must be at most {DataFormat.Number(MaxWorkSeconds)} seconds (got {DataFormat.Number(time)})");
        }
        int point = work.OptionalInt("point", DefaultPoint);
        if (point < 0 || point > MaxPoint)
        {
            throw work.ErrorAt("point", $"must be from 0 to {MaxPoint} (got {point})");
        }
        return new WorkData(station, time, point);
    }
}
