/*
 * Checks how the analytics service behaves when writing goes wrong, when events are batched and
 * when it is used after Dispose. LogEvent only hands events over, so the tests call Flush before
 * they look at the database. A raw second connection breaks and repairs the table behind the
 * service's back, or counts the rows that have been written. LogCapture collects the messages by
 * which the service reports trouble, since it does not throw.
 */
using Crewfall.Platform;
using Crewfall.Platform.Offline;
using Crewfall.Platform.Storage;
using Crewfall.Tests.Platform.Storage;
using Crewfall.Tests.Services.Remote;
using Xunit;

namespace Crewfall.Tests.Services.Analytics;

/// <summary>The analytics service never throws into the game, and says once when it loses events.</summary>
public sealed class LocalAnalyticsServiceTests : IDisposable
{
    static readonly DateTime s_at = new(2026, 12, 23, 5, 0, 0, DateTimeKind.Utc);

    readonly TempFolder m_folder = new();
    readonly LogCapture m_log = new();

    public void Dispose()
    {
        m_log.Dispose();
        m_folder.Dispose();
    }

    [Fact]
    public void WritesThatFailAreLoggedOnceAndNeverThrown()
    {
        string path = m_folder.File("events.db");
        using var service = LocalAnalyticsService.Open(path, () => s_at);
        service.LogEvent("play_level_0");
        service.Flush();

        // Renaming the table from another connection makes the following inserts fail while the
        // service keeps its log open.
        using (var raw = new RawDatabase(path)) raw.Execute("ALTER TABLE events RENAME TO gone");
        service.LogEvent("fail_level_0");
        service.Flush();
        service.LogEvent("reward_video", "reward_type", "time_rewind");
        service.Flush();

        var errors = m_log.Lines.Where(l => l.Level == LogLevel.Error).ToArray();
        // Two flushes failed but there is one error, for the first loss; the second failure stays
        // quiet.
        var lost = Assert.Single(errors);
        Assert.Contains("fail_level_0", lost.Message, StringComparison.Ordinal);

        using (var raw = new RawDatabase(path)) raw.Execute("ALTER TABLE gone RENAME TO events");
        service.LogEvent("play_level_1");
        service.Flush();

        // Recovery is announced as well, once a write succeeds after the failures.
        Assert.True(m_log.Has("Analytics events are being written again."));
        // The two events that failed are gone for good: they are not kept and retried when the
        // table returns.
        Assert.Equal(["play_level_0", "play_level_1"], service.Log!.ReadLast(10).Select(e => e.Name));
    }

    [Fact]
    public void EventsGatherOffTheFrameAndReachTheDiskInOneBatch()
    {
        string path = m_folder.File("events.db");
        // A long interval: after the first event every later one waits for the next batch.
        using var writer = new DiskWriter();
        using var service = LocalAnalyticsService.Open(path, () => s_at, writer, batchInterval: TimeSpan.FromHours(1));
        service.LogEvent("play_level_0");
        // Finishes the work already queued on the writer, but does not ask the service to send its
        // waiting batch. service.Flush does that.
        writer.Flush();
        Assert.Equal(1, Count(path));

        // Whatever logging them gave the writer to do has been done: none of them is on the disk yet.
        for (int i = 0; i < 500; i++) service.LogEvent("show_interstitial");
        writer.Flush();
        Assert.Equal(1, Count(path));

        // Sends the waiting 500, which makes 501 with the first event.
        service.Flush();
        Assert.Equal(501, Count(path));
    }

    /// <summary>
    /// Opens its own connection, so it sees only rows that have been committed.
    /// </summary>
    static long Count(string path)
    {
        using var raw = new RawDatabase(path);
        return (long)raw.Scalar("SELECT count(*) FROM events")!;
    }

    [Fact]
    public void LogThatCannotOpenLeavesTheGameRunning()
    {
        File.WriteAllText(m_folder.File("state"), "in the way");

        // Unlike EventLog.Open, which throws for such a path, this returns a working service whose
        // Log is null.
        using var service = LocalAnalyticsService.Open(m_folder.File("state", "events.db"));
        service.LogEvent("play_level_0");
        service.LogEvent("level_completed", "level", "0");

        Assert.Null(service.Log);
        // Two events were logged, yet the single error comes from opening; the events themselves
        // add none.
        var line = Assert.Single(m_log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith("Analytics events will not be kept in this run: ", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void EventsAfterDisposeAreDroppedQuietly()
    {
        var service = LocalAnalyticsService.Open(m_folder.File("events.db"), () => s_at);
        service.LogEvent("play_level_0");
        // No Flush comes before this, so Dispose must leave the first event on the disk.
        service.Dispose();
        service.LogEvent("play_level_1");
        // A second Dispose must be harmless.
        service.Dispose();

        using var log = EventLog.Open(m_folder.File("events.db"));
        Assert.Equal(["play_level_0"], log.ReadLast(10).Select(e => e.Name));
        Assert.DoesNotContain(m_log.Lines, l => l.Level == LogLevel.Error);
    }
}
