using Crewfall.Hosting;
using BenchmarkDotNet.Attributes;
using Crewfall.Content;
using Crewfall.Platform.Storage;

namespace Crewfall.Bench;

/// <summary>
/// One frame of the start screen with the boss-fight offer on it: counting down (its label is
/// rewritten each second), and with the fight available (the entry beats). Goal: nothing
/// allocated in steady state.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class StartScreenBench
{
    string _folder = "";
    HeadlessHost _host = null!;

    [Params(false, true)]
    public bool FightAvailable { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "crewfall-bench-" + Guid.NewGuid().ToString("N"));
        var paths = DataPaths.Under(Path.Combine(_folder, "save"));
        paths.EnsureCreated();
        using (var store = SqliteKeyValueStore.Open(paths.ProgressDatabasePath))
        {
            store.SetInt("CurrentLevel", 1);
            store.SetInt("LevelOpen", 2);
            store.SetInt("Minutes", 10);
            // The headless clock starts at noon on 1 January 2026: a wait of 59 minutes, or one that ended an hour before.
            store.SetString("DateTime", FightAvailable ? "2026-01-01T11:00:00" : "2026-01-01T12:59:00");
            store.Save();
        }
        _host = HeadlessHost.Start(new GameOptions { Paths = paths, Seed = 3 });
        _host.StepFrames(600);
    }

    [Benchmark]
    public void StartScreenFrame() => _host.StepFrames(1);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }
}
