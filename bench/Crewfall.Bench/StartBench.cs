using Crewfall.Hosting;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Crewfall.Content;
using Crewfall.Platform.Storage;

namespace Crewfall.Bench;

/// <summary>
/// The game's share of the start, without a window: the authored data read, the progress store
/// opened, the scene built and its first frame stepped, into a data folder used before (as on
/// every start but the first). The window's own share (opening it, the pictures and font
/// sheets, the first drawing) is in the log of a window run: "first frame shown N ms after the
/// program started"; bench/first-frame.sh starts the published program ten times and sums those
/// up. Goal, window included: half a second, every warm start.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.ColdStart, launchCount: 1, warmupCount: 2, iterationCount: 10)]
public class StartBench
{
    string _folder = "";

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "crewfall-bench-" + Guid.NewGuid().ToString("N"));
        using var first = HeadlessHost.Start(new GameOptions { Paths = DataPaths.Under(_folder) });
        first.StepFrames(1);
    }

    [Benchmark]
    public void StartToFirstFrame()
    {
        using var host = HeadlessHost.Start(new GameOptions { Paths = DataPaths.Under(_folder) });
        host.StepFrames(1);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }
}
