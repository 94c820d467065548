/*
 * Exercises the log sink through a real file: line format, appending, rotation, parallel writers,
 * and behaviour when the file cannot be opened or the sink is already disposed. Most tests write
 * through a sink with a frozen clock, then compare whole lines read back by ReadLines. Rotation is
 * decided when a sink opens the log, so those tests prepare the file first and open a new sink
 * afterwards.
 */
using Crewfall.Platform;
using Xunit;

namespace Crewfall.Tests.Platform.Storage;

public sealed class FileLogSinkTests : IDisposable
{
    /// <summary>
    /// A fixed UTC instant makes the timestamp predictable, so lines can be compared exactly.
    /// </summary>
    private static readonly DateTime s_at = new(2026, 12, 23, 4, 10, 0, DateTimeKind.Utc);

    private readonly TempFolder m_folder = new();

    /// <summary>
    /// The state folder does not exist at the start of a test, so the sink must create it unless
    /// the test does.
    /// </summary>
    private string LogPath => m_folder.File("state", FileLogSink.FileName);

    public void Dispose() => m_folder.Dispose();

    private FileLogSink Sink(long rotateBytes = FileLogSink.DefaultRotateBytes) => new(LogPath, rotateBytes, () => s_at);

    [Fact]
    public void Lines_carry_utc_time_level_and_message_and_are_on_disk_at_once()
    {
        using FileLogSink sink = Sink();

        sink.Write(LogLevel.Info, "started");
        sink.Write(LogLevel.Warning, "slow frame");
        // Line breaks inside a message must come out as the visible characters \n and \r, keeping
        // one entry on one line.
        sink.Write(LogLevel.Error, "boom\nat line 2\r\n");

        // Read while the sink is still open: every line must already be flushed.
        Assert.Equal(
            [
                "2026-12-23T04:10:00Z INFO started",
                "2026-12-23T04:10:00Z WARN slow frame",
                "2026-12-23T04:10:00Z ERROR boom\\nat line 2\\r\\n",
            ],
            ReadLines(LogPath));
    }

    [Fact]
    public void Local_clock_times_are_written_in_utc()
    {
        // The same instant expressed in local time must give the same text. On a machine set to
        // UTC the two clock readings are equal, so the conversion shows only in other time zones.
        DateTime local = s_at.ToLocalTime();
        using (var sink = new FileLogSink(LogPath, FileLogSink.DefaultRotateBytes, () => local))
        {
            sink.Write(LogLevel.Info, "x");
        }

        Assert.Equal(["2026-12-23T04:10:00Z INFO x"], ReadLines(LogPath));
    }

    [Fact]
    public void A_new_sink_appends_to_the_existing_log()
    {
        using (FileLogSink first = Sink())
        {
            first.Write(LogLevel.Info, "one");
        }

        // This sink runs on the real clock, so only the end of its line can be compared.
        using (var second = new FileLogSink(LogPath))
        {
            second.Write(LogLevel.Info, "two");
        }

        string[] lines = ReadLines(LogPath);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" INFO two", lines[1], StringComparison.Ordinal);
    }

    /// <summary>
    /// The limit itself is still allowed: 1,048,576 bytes stays in place, and one byte more
    /// rotates.
    /// </summary>
    [Theory]
    [InlineData(1024 * 1024, false)]
    [InlineData(1024 * 1024 + 1, true)]
    public void A_log_past_one_mebibyte_at_open_is_rotated_replacing_the_older_one(long existingBytes, bool rotated)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        File.WriteAllText(LogPath + ".1", "oldest");
        using (FileStream big = File.Create(LogPath))
        {
            // Only the size matters for rotation, so the file is stretched to length without
            // writing any text.
            big.SetLength(existingBytes);
        }

        using (FileLogSink sink = Sink())
        {
            sink.Write(LogLevel.Info, "after open");
        }

        if (rotated)
        {
            Assert.Equal(existingBytes, new FileInfo(LogPath + ".1").Length);
            Assert.Equal(["2026-12-23T04:10:00Z INFO after open"], ReadLines(LogPath));
        }
        else
        {
            Assert.Equal("oldest", File.ReadAllText(LogPath + ".1"));
            Assert.True(new FileInfo(LogPath).Length > existingBytes);
        }
    }

    [Fact]
    public void Rotation_happens_at_open_only_not_while_writing()
    {
        using (FileLogSink sink = Sink(rotateBytes: 100))
        {
            // Each line takes 33 or 34 bytes with its line break, so the fourth already passes the
            // 100-byte limit and the file ends near 670 bytes, still without rotating.
            for (int i = 0; i < 20; i++)
            {
                sink.Write(LogLevel.Info, "line " + i);
            }
        }

        Assert.False(File.Exists(LogPath + ".1"));
        Assert.Equal(20, ReadLines(LogPath).Length);

        using (FileLogSink sink = Sink(rotateBytes: 100))
        {
            sink.Write(LogLevel.Info, "fresh");
        }

        // The second open finds the oversized file and moves all 20 lines aside before writing its
        // own.
        Assert.Equal(20, ReadLines(LogPath + ".1").Length);
        Assert.Equal(["2026-12-23T04:10:00Z INFO fresh"], ReadLines(LogPath));
    }

    [Fact]
    public void Lines_from_many_threads_are_all_written_whole()
    {
        const int threads = 8;
        const int perThread = 250;
        using (FileLogSink sink = Sink())
        {
            Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
            {
                for (int i = 0; i < perThread; i++)
                {
                    sink.Write(LogLevel.Info, $"worker {t} line {i} " + new string('.', 50));
                }
            });
        }

        string[] lines = ReadLines(LogPath);
        Assert.Equal(threads * perThread, lines.Length);
        // Two writes mixed together would break this pattern, which is anchored at both ends.
        Assert.All(lines, l => Assert.Matches(@"^2026-12-23T04:10:00Z INFO worker \d line \d+ \.{50}$", l));
        // Every worker and line number pair is unique, so 2,000 distinct lines mean none was lost
        // or written twice.
        Assert.Equal(threads * perThread, lines.Distinct().Count());
    }

    [Fact]
    public void Write_never_throws_when_the_file_cannot_be_opened_and_recovers_when_it_can()
    {
        string stateDir = Path.GetDirectoryName(LogPath)!;
        File.WriteAllText(stateDir, "a file where the state folder should be");

        using FileLogSink sink = Sink();
        // This message is lost for good, not queued: the final check finds only the later one.
        sink.Write(LogLevel.Error, "dropped");

        // With the blocker gone, the same sink must create the folder and open the file on its
        // next write.
        File.Delete(stateDir);
        sink.Write(LogLevel.Info, "kept");

        Assert.Equal(["2026-12-23T04:10:00Z INFO kept"], ReadLines(LogPath));
    }

    [Fact]
    public void Write_after_dispose_is_dropped_quietly()
    {
        FileLogSink sink = Sink();
        sink.Write(LogLevel.Info, "before");
        sink.Dispose();

        sink.Write(LogLevel.Info, "after");
        // Disposing twice must also pass without an exception.
        sink.Dispose();

        Assert.Single(ReadLines(LogPath));
    }

    private static string[] ReadLines(string path)
    {
        // The sink may still hold the log open for writing, so this reader has to share write
        // access or the open can be refused.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
