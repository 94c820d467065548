/*
 * Runs the SQLite event log against real files in a temporary folder. Most tests open it through
 * one helper that fixes the clock and collects the log's messages in a list, then append events
 * and compare what ReadLast returns, often as formatted lines. Where the log's own answers are not
 * enough, a raw second connection or plain file reads check the table, the journal mode and the
 * files on disk. Tests that reopen the database dispose the first log beforehand, so the second
 * one works from what was left on disk.
 */
using Crewfall.Platform;
using Crewfall.Platform.Storage;
using Crewfall.Platform.Offline;
using Crewfall.Tests.Platform.Storage;
using Xunit;

namespace Crewfall.Tests.Services.Analytics;

/// <summary>The local event log on disk: order, parameters, reopening, and files it cannot use.</summary>
public sealed class EventLogTests : IDisposable
{
    /// <summary>
    /// The log's clock, used to name a file that is moved aside: 04:10:00 becomes the suffix
    /// 20261223-041000. It differs from s_at, so an event stamped by the clock instead of by the
    /// Append argument would fail the comparisons.
    /// </summary>
    static readonly DateTime s_now = new(2026, 12, 23, 4, 10, 0);
    static readonly DateTime s_at = new(2026, 12, 23, 5, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// xUnit builds a new instance for each test case, so the folder and the message list start
    /// empty every time.
    /// </summary>
    readonly TempFolder m_folder = new();
    readonly List<string> m_log = [];

    string DatabasePath => m_folder.File("events.db");

    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// Uses the same path on each call, so a later call meets whatever the earlier log left there.
    /// The caller disposes the result.
    /// </summary>
    EventLog Open() => EventLog.Open(DatabasePath, m_log.Add, () => s_now, TimeSpan.FromSeconds(1));

    static string[] Lines(IEnumerable<EventRecord> records) => records.Select(EventLine.Format).ToArray();

    [Fact]
    public void EventsReadBackOldestFirstWithTheirParameters()
    {
        using var log = Open();
        log.Append(s_at, "play_level_0");
        log.Append(s_at.AddSeconds(30), "complete_level_12");
        // Shares its timestamp with the event before it, so their order can only come from the
        // order of the appends.
        log.Append(s_at.AddSeconds(30), "level_completed", "level", "12");
        log.Append(s_at.AddMinutes(1), "reward_video", "reward_type", "gift");

        Assert.Equal(
        [
            "2026-12-23T05:00:00Z play_level_0",
            "2026-12-23T05:00:30Z complete_level_12",
            "2026-12-23T05:00:30Z level_completed level=12",
            "2026-12-23T05:01:00Z reward_video reward_type=gift",
        ], Lines(log.ReadLast(10)));
        // The count picks the newest two events, but they still come back oldest first.
        Assert.Equal(["2026-12-23T05:00:30Z level_completed level=12", "2026-12-23T05:01:00Z reward_video reward_type=gift"], Lines(log.ReadLast(2)));
        Assert.Empty(log.ReadLast(0));
        // Ids follow the appends starting from 1, so the first of the last two of four events has
        // id 3.
        Assert.Equal(new EventRecord(3, "2026-12-23T05:00:30Z", "level_completed", "level", "12"), log.ReadLast(2)[0]);
    }

    [Fact]
    public void EventsSurviveReopeningAndLaterOnesFollowThem()
    {
        using (var log = Open())
        {
            log.Append(s_at, "play_level_3");
            log.Append(s_at, "fail_level_3");
        }

        using (var log = Open())
        {
            log.Append(s_at.AddHours(1), "play_level_3");
            Assert.Equal(
            [
                "2026-12-23T05:00:00Z play_level_3",
                "2026-12-23T05:00:00Z fail_level_3",
                "2026-12-23T06:00:00Z play_level_3",
            ], Lines(log.ReadLast(100)));
        }

        // Reopening a usable file is silent; a message here would mean the log took its own file
        // for a bad one.
        Assert.Empty(m_log);
        // WAL mode is recorded in the database file itself, so a new connection still reports it
        // after the log has closed.
        using var raw = new RawDatabase(DatabasePath);
        Assert.Equal("wal", raw.Scalar("PRAGMA journal_mode"));
    }

    [Fact]
    public void LocalTimesAreStoredAsUtc()
    {
        using var log = Open();
        var local = new DateTime(2026, 12, 23, 5, 0, 0, DateTimeKind.Local);
        log.Append(local, "show_interstitial");
        // The quoted Z is literal text and converts nothing, hence ToUniversalTime first. On a
        // machine at UTC+1, 05:00 local is expected as 04:00:00Z.
        string expected = local.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(expected, log.ReadLast(1)[0].Time);
    }

    [Theory]
    [InlineData("it's \"quoted\"")]
    [InlineData("x'); DROP TABLE events; --")]
    [InlineData("niveau_é_λ_✓")]
    [InlineData("")]
    public void TextIsStoredVerbatim(string text)
    {
        using (var log = Open())
        {
            // One text fills the name, the parameter name and the value, so all three columns are
            // checked with quotes, an SQL fragment, non-ASCII characters and an empty string.
            log.Append(s_at, text, text, text);
        }

        using var reopened = Open();
        // Finding exactly one row also shows that the table outlived the DROP TABLE text.
        var record = Assert.Single(reopened.ReadLast(5));
        Assert.Equal(text, record.Name);
        Assert.Equal(text, record.ParameterName);
        Assert.Equal(text, record.ParameterValue);
    }

    public static TheoryData<string> DamagedFiles => new() { "random-bytes", "text-file", "wrong-table-layout" };

    [Theory]
    [MemberData(nameof(DamagedFiles))]
    public void UnusableFileIsMovedAsideAndAFreshLogStarts(string kind)
    {
        switch (kind)
        {
            case "random-bytes":
                var bytes = new byte[8192];
                // The fixed seed repeats the same bytes on each run.
                new Random(1).NextBytes(bytes);
                File.WriteAllBytes(DatabasePath, bytes);
                break;
            case "text-file":
                File.WriteAllText(DatabasePath, "play_level_0\nplay_level_1\n");
                break;
            default:
                // A valid SQLite file whose events table has other columns. SQLite opens it
                // without complaint, so the log has to notice the layout itself. The using closes
                // the connection before the bytes are read below.
                using (var raw = new RawDatabase(DatabasePath))
                {
                    raw.Execute("CREATE TABLE events (what TEXT, at REAL)");
                    raw.Execute("INSERT INTO events VALUES ('kept', 1.5)");
                }
                break;
        }
        // Taken before the log touches the file, to show later that it was moved unchanged and not
        // rewritten.
        byte[] original = File.ReadAllBytes(DatabasePath);
        const string moved = "events.db.corrupt-20261223-041000";

        using (var log = Open())
        {
            log.Append(s_at, "play_level_0");
            Assert.Equal(["2026-12-23T05:00:00Z play_level_0"], Lines(log.ReadLast(10)));
        }

        Assert.Equal(original, File.ReadAllBytes(m_folder.File(moved)));
        // One message covers the whole recovery, and it names both the old path and the new one.
        string line = Assert.Single(m_log);
        Assert.Contains($"'{DatabasePath}'", line, StringComparison.Ordinal);
        Assert.Contains($"'{m_folder.File(moved)}'", line, StringComparison.Ordinal);
    }

    [Fact]
    public void SecondBadFileInTheSameSecondGetsItsOwnName()
    {
        File.WriteAllText(DatabasePath, "first");
        // Opening moves the "first" file aside and leaves a new database at the same path.
        Open().Dispose();
        File.Delete(DatabasePath);
        // The sidecars go too, so that no leftover WAL is paired with the next file. File.Delete
        // does nothing when the file is absent.
        foreach (var sidecar in new[] { "-wal", "-shm" }) File.Delete(DatabasePath + sidecar);
        File.WriteAllText(DatabasePath, "second");
        // The clock still reads the same second, so the plain name is already taken and the second
        // file gets "-2" rather than overwriting the first.
        Open().Dispose();

        Assert.Equal("first", File.ReadAllText(m_folder.File("events.db.corrupt-20261223-041000")));
        Assert.Equal("second", File.ReadAllText(m_folder.File("events.db.corrupt-20261223-041000-2")));
    }

    [Fact]
    public void StateFolderThatIsAFileIsReportedNotHidden()
    {
        // A plain file where a folder is needed. Nothing can be moved aside here, so Open has to
        // throw and name the path.
        File.WriteAllText(m_folder.File("state"), "in the way");
        var error = Assert.Throws<StorageException>(() => EventLog.Open(m_folder.File("state", "events.db")));
        Assert.Contains(m_folder.File("state"), error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null parameter leaves out the "name=value" part, and line breaks and tabs become backslash
    /// escapes, so one event never spans two lines.
    /// </summary>
    [Theory]
    [InlineData("play_level_0", null, null, "2026-12-23T05:00:00Z play_level_0")]
    [InlineData("reward_video", "reward_type", "gift", "2026-12-23T05:00:00Z reward_video reward_type=gift")]
    [InlineData("two\nlines", "p", "a\tb", "2026-12-23T05:00:00Z two\\nlines p=a\\tb")]
    public void EventLineIsOneLine(string name, string? parameter, string? value, string expected)
    {
        Assert.Equal(expected, EventLine.Format(new EventRecord(1, "2026-12-23T05:00:00Z", name, parameter, value)));
    }

    [Fact]
    public void TheLogKeepsTheNewestEventsAndDropsOlderOnesABlockAtATime()
    {
        using var log = EventLog.Open(DatabasePath, m_log.Add, () => s_now, TimeSpan.FromSeconds(1), maxEvents: 100);
        // Appends 20 batches of 50, which gives e0 to e999 against a limit of 100.
        for (int batch = 0; batch < 20; batch++)
            log.AppendBatch(Enumerable.Range(batch * 50, 50).Select(i => new PendingEvent(s_at, "e" + i)).ToArray());

        using var raw = new RawDatabase(DatabasePath);
        long kept = (long)raw.Scalar("SELECT count(*) FROM events")!;
        // Trimming works in blocks, so up to 10 rows above the limit may remain, but never fewer
        // than 100.
        Assert.InRange(kept, 100, 110);
        // The last 100 of 1000 events are e900 to e999.
        Assert.Equal(Enumerable.Range(900, 100).Select(i => "e" + i), log.ReadLast(100).Select(e => e.Name));
    }

    [Fact]
    public void BatchesAreFoldedIntoTheDatabaseSoTheWalFileStaysSmall()
    {
        using (var log = Open())
        {
            // About 6 MB of events: far more than the -wal file may grow to.
            for (int batch = 0; batch < 100; batch++)
                log.AppendBatch(Enumerable.Range(0, 1000).Select(i => new PendingEvent(s_at, "reward_video", "reward_type", "triple_gold")).ToArray());
            // Measured while the log is still open, because closing the last connection normally
            // checkpoints the WAL and would hide its growth.
            Assert.InRange(new FileInfo(DatabasePath + "-wal").Length, 0, 2 * SqliteFile.WalSizeLimitBytes);
            // The other half of the check: the events have reached the main file, so a small WAL
            // does not mean lost rows.
            Assert.True(new FileInfo(DatabasePath).Length > 2 * 1024 * 1024, "the events were not checkpointed into the database");
        }
        // Passes when the sidecar is gone and also when it is there with zero length.
        Assert.False(File.Exists(DatabasePath + "-wal") && new FileInfo(DatabasePath + "-wal").Length > 0, "closing leaves an empty -wal file at most");
    }
}
