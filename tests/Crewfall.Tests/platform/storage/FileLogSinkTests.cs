/*
 * Exercises FileLogSink through real files in a temporary folder that xUnit creates anew for each
 * test case and Dispose removes. Most tests pass a fixed clock to the sink, so whole lines can be
 * compared, and read the log back through ReadLines. Failure cases either block the path with a
 * file or a pipe, or hand the sink FillingDisk.Open as its opener so that writes fail on demand.
 * Those tests follow lines from being held in memory, through the Failed callback, to being
 * written in order once writing works again.
 */
using Crewfall.Platform;
using Xunit;

namespace Crewfall.Tests.Platform.Storage;

public sealed class FileLogSinkTests : IDisposable
{
    /// <summary>
    /// Declared as UTC so that formatting it gives 2026-12-23T04:10:00Z on a machine in any time
    /// zone.
    /// </summary>
    private static readonly DateTime s_at = new(2026, 12, 23, 4, 10, 0, DateTimeKind.Utc);

    private readonly TempFolder m_folder = new();

    private string LogPath => m_folder.File("state", FileLogSink.FileName);

    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// The path lies in a "state" folder that this helper does not create, so tests that start from
    /// nothing also rely on the sink to make it.
    /// </summary>
    private FileLogSink Sink(long rotateBytes = FileLogSink.DefaultRotateBytes) => new(LogPath, rotateBytes, () => s_at);

    [Fact]
    public void Lines_carry_utc_time_level_and_message_and_are_on_disk_at_once()
    {
        using FileLogSink sink = Sink();

        sink.Write(LogLevel.Info, "started");
        sink.Write(LogLevel.Warning, "slow frame");
        // Line breaks inside a message must come out as the two-character escapes \n and \r, which
        // keeps one message on one line of the log.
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
        // The same instant expressed in local time; on a machine set to UTC the clock digits are
        // equal, so the test only tells the two apart elsewhere.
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

        // This sink uses the default clock, so its timestamp is unpredictable and only the end of
        // its line is checked below.
        using (var second = new FileLogSink(LogPath))
        {
            second.Write(LogLevel.Info, "two");
        }

        string[] lines = ReadLines(LogPath);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" INFO two", lines[1], StringComparison.Ordinal);
    }

    /// <summary>
    /// The limit itself is still allowed: 1048576 bytes stay in place, and 1048577 bytes are moved
    /// to the ".1" file.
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
            // Extending the length gives a file of the wanted size without writing its content.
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
            // With no rotation the older file keeps its text and the log simply grows past its
            // starting size.
            Assert.Equal("oldest", File.ReadAllText(LogPath + ".1"));
            Assert.True(new FileInfo(LogPath).Length > existingBytes);
        }
    }

    [Fact]
    public void Rotation_happens_at_open_only_not_while_writing()
    {
        using (FileLogSink sink = Sink(rotateBytes: 100))
        {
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

        // All 20 lines moved together when the second sink opened, which leaves the current log
        // with only the new line.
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
        // The worker number is a single digit because there are 8 workers, 0 to 7. The anchors and
        // the exact run of 50 dots reject a line that was cut short or mixed with another.
        Assert.All(lines, l => Assert.Matches(@"^2026-12-23T04:10:00Z INFO worker \d line \d+ \.{50}$", l));
        // Every worker and line pair is unique, so 2000 distinct lines show that none was written
        // twice in place of a lost one.
        Assert.Equal(threads * perThread, lines.Distinct().Count());
    }

    [Fact]
    public void Write_never_throws_when_the_file_cannot_be_opened_and_writes_the_held_lines_when_it_can()
    {
        string stateDir = Path.GetDirectoryName(LogPath)!;
        // A plain file under the folder's name prevents the log's folder from being created, so
        // opening the log fails.
        File.WriteAllText(stateDir, "a file where the state folder should be");

        using FileLogSink sink = Sink();
        sink.Write(LogLevel.Error, "held");
        Assert.Equal(1, sink.HeldLines);

        // With the obstacle gone, the next write has to create the folder, write the held line
        // first and then add its own.
        File.Delete(stateDir);
        sink.Write(LogLevel.Info, "kept");

        Assert.Equal(["2026-12-23T04:10:00Z ERROR held", "2026-12-23T04:10:00Z INFO kept"], ReadLines(LogPath));
        Assert.Equal(0, sink.HeldLines);
    }

    [Fact]
    public void On_a_full_disk_the_lines_are_held_the_failure_is_told_once_and_every_line_is_written_when_space_returns()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        var disk = new FillingDisk();
        var told = new List<string>();
        // The last argument replaces how the sink opens its file, which lets the test switch write
        // failures on and off through disk.Full.
        using var sink = new FileLogSink(LogPath, FileLogSink.DefaultRotateBytes, () => s_at, disk.Open);
        sink.Failed = told.Add;
        sink.Write(LogLevel.Info, "before");
        disk.Full = true;
        sink.Write(LogLevel.Error, "one");
        sink.Write(LogLevel.Info, "two");
        // Two writes failed but the callback ran once, with the reason alone and not the path from
        // the exception.
        Assert.Equal(["the disk is full"], told);
        Assert.Equal("the disk is full", sink.Failure);
        Assert.Equal(["2026-12-23T04:10:00Z INFO before"], ReadLines(LogPath));

        // Space is made: the next retry (a save that went through, a new line) writes them in order.
        disk.Full = false;
        sink.RetryHeld();
        sink.Write(LogLevel.Info, "three");
        Assert.Equal(
            ["2026-12-23T04:10:00Z INFO before", "2026-12-23T04:10:00Z ERROR one", "2026-12-23T04:10:00Z INFO two", "2026-12-23T04:10:00Z INFO three"],
            ReadLines(LogPath));
        Assert.Null(sink.Failure);

        // A second spell of failures is told again.
        disk.Full = true;
        sink.Write(LogLevel.Info, "four");
        // The successful writes in between ended the first spell, so this failure adds a second
        // report.
        Assert.Equal(2, told.Count);
    }

    [Fact]
    public void Held_lines_are_bounded_and_the_ones_given_up_are_counted_in_the_log()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        var disk = new FillingDisk { Full = true };
        using var sink = new FileLogSink(LogPath, FileLogSink.DefaultRotateBytes, () => s_at, disk.Open);
        for (int i = 0; i < FileLogSink.MaxHeldLines + 20; i++) sink.Write(LogLevel.Info, "line " + i);
        Assert.Equal(FileLogSink.MaxHeldLines, sink.HeldLines);
        disk.Full = false;
        sink.RetryHeld();
        string[] lines = ReadLines(LogPath);
        // The extra line is the warning that counts the lost ones, and it comes after the held
        // lines.
        Assert.Equal(FileLogSink.MaxHeldLines + 1, lines.Length);
        Assert.EndsWith(" INFO line 20", lines[0], StringComparison.Ordinal);
        Assert.EndsWith(" WARN 20 earlier log lines were lost while the log could not be written.", lines[^1], StringComparison.Ordinal);
    }

    [Fact]
    public void A_named_pipe_in_the_log_s_place_is_not_opened_and_play_goes_on()
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", LogPath)) mkfifo.WaitForExit();
        var told = new List<string>();
        using var sink = Sink();
        sink.Failed = told.Add;
        // Opening a pipe for writing blocks until something reads from it, and nothing here does,
        // so a sink that tried would hang this test.
        sink.Write(LogLevel.Info, "held, not waiting for a reader");
        Assert.Equal(["it is a named pipe, not a regular file"], told);
    }

    [Fact]
    public void Write_after_dispose_is_dropped_quietly()
    {
        FileLogSink sink = Sink();
        sink.Write(LogLevel.Info, "before");
        sink.Dispose();

        sink.Write(LogLevel.Info, "after");
        // A second Dispose must be harmless too, as must the write before it.
        sink.Dispose();

        Assert.Single(ReadLines(LogPath));
    }

    private static string[] ReadLines(string path)
    {
        // The sink may still have the file open for writing, so this handle has to share write
        // access or the open would fail on Windows.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }
}
