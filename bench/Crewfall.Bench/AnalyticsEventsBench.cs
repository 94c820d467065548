using BenchmarkDotNet.Attributes;
using Crewfall.Platform.Storage;
using Crewfall.Platform.Offline;

namespace Crewfall.Bench;

/// <summary>
/// 10,000 analytics events logged on the main thread, into the real event log on disk. The time
/// measured is the main thread's: the events go to disk on the disk writer, in batches, and that
/// write is waited for outside the measurement. Goal: under 100 ms for the 10,000.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class AnalyticsEventsBench : IDisposable
{
    const int Events = 10_000;
    static readonly string[] s_names = Enumerable.Range(0, 60).Select(i => "play_level_" + i).ToArray();

    string _folder = "";
    DiskWriter _writer = null!;
    LocalAnalyticsService _service = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "crewfall-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _writer = new DiskWriter();
        _service = LocalAnalyticsService.Open(Path.Combine(_folder, EventLog.FileName), writer: _writer);
    }

    [Benchmark]
    public void LogTenThousandEvents()
    {
        for (int i = 0; i < Events; i++)
        {
            if (i % 10 == 0) _service.LogEvent("level_completed", "level", s_names[i % s_names.Length]);
            else _service.LogEvent(s_names[i % s_names.Length]);
        }
    }

    [IterationCleanup]
    public void WaitForTheDisk() => _service.Flush();

    [GlobalCleanup]
    public void Dispose()
    {
        _service.Dispose();
        _writer.Dispose();
        Directory.Delete(_folder, true);
        GC.SuppressFinalize(this);
    }
}
