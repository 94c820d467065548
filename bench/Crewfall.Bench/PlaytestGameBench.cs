using BenchmarkDotNet.Attributes;
using Crewfall.Autoplay;
using Crewfall.Core;
using Crewfall.Playtest;

namespace Crewfall.Bench;

/// <summary>
/// One playtest game from a fresh save to its end, as a worker process plays it: the first level
/// and the last, with the careful player. A playtest of the whole catalogue is about 70 levels ×
/// runs × 2 personas such games spread over the cores. Goal: `--playtest 10` (1,440 games) within
/// 2 minutes on 8 cores, so about 0.65 s a game on average.
/// </summary>
[MedianColumn]
public class PlaytestGameBench
{
    string _folder = "";

    [GlobalSetup]
    public void Setup() => _folder = Path.Combine(Path.GetTempPath(), "crewfall-bench-playtest-" + Guid.NewGuid().ToString("N"));

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    [Params(0, 59)]
    public int Level { get; set; }

    [Benchmark]
    public PlaytestOutcome CarefulGame() =>
        PlaytestGame.Play(new PlaytestJob(Level, LevelMode.NORMAL, Persona.Careful, 0, 1), new PlaytestSettings { WorkFolder = _folder }).Outcome;
}
