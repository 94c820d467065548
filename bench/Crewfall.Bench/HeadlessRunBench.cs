using Crewfall.Autoplay;
using Crewfall.Hosting;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Crewfall.Content;
using Crewfall.Platform.Storage;

namespace Crewfall.Bench;

/// <summary>
/// Ten minutes of real play, headless: the built-in player plays from a fresh start, levels are
/// won and lost, screens, coins, saves and analytics included, for 36,000 frames of 1/60 s. The
/// figures are per frame (the time of a frame's logic, the player's included, and the bytes it
/// allocates), over the run after its first 600 frames. Goals: nothing allocated per frame and
/// no collection at all. The same run with `--headless --autoplay --frames 36600 --stats` prints
/// the median, p99 and largest frame.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 0, iterationCount: 3)]
public class HeadlessRunBench
{
    public const int WarmUpFrames = 600;
    public const int Frames = 36_000;

    string _folder = "";
    HeadlessHost _host = null!;

    [IterationSetup]
    public void Start()
    {
        _folder = Path.Combine(Path.GetTempPath(), "crewfall-bench-" + Guid.NewGuid().ToString("N"));
        _host = HeadlessHost.Start(new GameOptions { Paths = DataPaths.Under(_folder), Seed = 1 });
        _host.StartAutoplay(watchVideos: false);
        _host.StepFrames(WarmUpFrames);
    }

    [Benchmark(OperationsPerInvoke = Frames)]
    public void TenMinutesOfPlay() => _host.StepFrames(Frames);

    [IterationCleanup]
    public void Finish()
    {
        _host.Dispose();
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }
}
