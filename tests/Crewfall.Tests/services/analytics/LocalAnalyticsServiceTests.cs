using Crewfall.Platform;
using Crewfall.Services.Events;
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

        using (var raw = new RawDatabase(path)) raw.Execute("ALTER TABLE events RENAME TO gone");
        service.LogEvent("fail_level_0");
        service.LogEvent("reward_video", "reward_type", "time_rewind");

        var errors = m_log.Lines.Where(l => l.Level == LogLevel.Error).ToArray();
        var lost = Assert.Single(errors);
        Assert.Contains("fail_level_0", lost.Message, StringComparison.Ordinal);

        using (var raw = new RawDatabase(path)) raw.Execute("ALTER TABLE gone RENAME TO events");
        service.LogEvent("play_level_1");

        Assert.True(m_log.Has("Analytics events are being written again."));
        Assert.Equal(["play_level_0", "play_level_1"], service.Log!.ReadLast(10).Select(e => e.Name));
    }

    [Fact]
    public void LogThatCannotOpenLeavesTheGameRunning()
    {
        File.WriteAllText(m_folder.File("state"), "in the way");

        using var service = LocalAnalyticsService.Open(m_folder.File("state", "events.db"));
        service.LogEvent("play_level_0");
        service.LogEvent("level_completed", "level", "0");

        Assert.Null(service.Log);
        var line = Assert.Single(m_log.Lines, l => l.Level == LogLevel.Error);
        Assert.StartsWith("Analytics events will not be kept in this run: ", line.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void EventsAfterDisposeAreDroppedQuietly()
    {
        var service = LocalAnalyticsService.Open(m_folder.File("events.db"), () => s_at);
        service.LogEvent("play_level_0");
        service.Dispose();
        service.LogEvent("play_level_1");
        service.Dispose();

        using var log = EventLog.Open(m_folder.File("events.db"));
        Assert.Equal(["play_level_0"], log.ReadLast(10).Select(e => e.Name));
        Assert.DoesNotContain(m_log.Lines, l => l.Level == LogLevel.Error);
    }
}
