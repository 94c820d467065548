using Crewfall.Hosting;
using BenchmarkDotNet.Attributes;
using Crewfall.Content;
using Crewfall.Core;
using Crewfall.Platform.Storage;
using Crewfall.Screens;

namespace Crewfall.Bench;

/// <summary>
/// Building the next level in the frame the player leaves the level-complete screen: the start
/// panel opens (with the boss entry, which reads its stored moment) and the level's crewmates are
/// set out from the pool. A normal level of the catalogue, and the free-kill level with its 10 to
/// 15 crewmates. Goal: well under 1 ms, so that the frame stays under 2 ms.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LevelBuildBench
{
    string _folder = "";
    HeadlessHost _host = null!;

    [Params(LevelMode.NORMAL, LevelMode.BONUS_1)]
    public LevelMode Mode { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "crewfall-bench-" + Guid.NewGuid().ToString("N"));
        var paths = DataPaths.Under(Path.Combine(_folder, "save"));
        paths.EnsureCreated();
        using (var store = SqliteKeyValueStore.Open(paths.ProgressDatabasePath))
        {
            // The third level, with the boss fight counting down on the start screen.
            store.SetInt("CurrentLevel", 2);
            store.SetInt("LevelOpen", 3);
            store.SetInt("Minutes", 10);
            store.SetString("DateTime", "2026-01-01T12:59:00");
            store.Save();
        }
        _host = HeadlessHost.Start(new GameOptions { Paths = paths, Seed = 3 });
        _host.StepFrames(600);
        GameControl.Instance!.m_levelMode = Mode;
    }

    [Benchmark]
    public void BuildNextLevel()
    {
        UiManager.Instance!.OpenPanel("Start");
        GameControl.Instance!.CreateLevel();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }
}
