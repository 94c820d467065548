using Crewfall.Content;
using Crewfall.Content.Map;
using Crewfall.Platform.Navigation;

namespace Crewfall.Bench;

/// <summary>The station's walkable areas, read from the shipped map file.</summary>
public static class BenchMap
{
    public static NavArea[] Areas()
    {
        var map = StationMapLoader.Load(Path.Combine(GameData.DefaultDirectory, "station.json"), "data/station.json");
        return map.Floors.Select(f => new NavArea(f.Name, f.MinX, f.MinZ, f.MaxX, f.MaxZ, 0f, f.Gate)).ToArray();
    }
}
