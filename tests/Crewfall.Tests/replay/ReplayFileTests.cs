/*
 * Takes recordings of a played run through their file form and checks that good ones come back
 * equal and bad ones are refused with a ReplayFormatException. Bytes go through ReplayFile.Unpack,
 * which opens the packing, then LevelRecordingFile.FromBytes, which reads the body, and at times
 * on to ReplayPlayback. The recordings, files and folder come from the shared RecordedRun fixture,
 * so the tests damage copies and put new files under names of their own.
 */
using System.Buffers.Binary;
using Crewfall.Platform;
using Crewfall.Platform.Replay;
using Crewfall.Replay;
using Xunit;

namespace Crewfall.Tests.Replays;

/// <summary>A replay file is outside input: whatever it holds, reading it ends in a recording or in one clear message.</summary>
public class ReplayFileTests(RecordedRun run) : IClassFixture<RecordedRun>
{
    [Fact]
    public void A_recording_reads_back_from_its_file_as_it_was()
    {
        // The last level is compared because it has lead-in frames, as the closing assertion
        // demands; with none, the lead-in comparisons would pass on empty data.
        var original = run.Levels[^1];
        var read = LevelRecordingFile.Load(run.Later);
        Assert.Equal(original.FrameCount, read.FrameCount);
        Assert.Equal(original.LeadFrames, read.LeadFrames);
        Assert.True(original.Frames.Span.SequenceEqual(read.Frames.Span));
        Assert.True(original.Checks.Span.SequenceEqual(read.Checks.Span));
        Assert.Equal(original.SampledLeadChecks(), read.SampledLeadChecks());
        Assert.Equal((original.EndHash, original.StartHash, original.Label, original.End), (read.EndHash, read.StartHash, read.Label, read.End));
        Assert.Equal(original.Start.Store.Select(e => (e.Key, e.Value)), read.Start.Store.Select(e => (e.Key, e.Value)));
        Assert.Equal(original.Start.Ads, read.Start.Ads);
        Assert.True(original.LeadFrames > 0, "the later level has no lead-in");
    }

    /// <summary>
    /// Packs a body properly, then overwrites two header fields: the version as 16 bits at offset
    /// 16 and the body length as 32 bits at offset 18, both little-endian. Without a claimed length
    /// the one Pack wrote stays. The method's name hides System.IO.File in this class, so the tests
    /// spell that type out in full.
    /// </summary>
    static byte[] File(ReadOnlySpan<byte> body, int version = ReplayFile.FormatVersion, int? claimed = null)
    {
        byte[] packed = ReplayFile.Pack(body);
        BinaryPrimitives.WriteUInt16LittleEndian(packed.AsSpan(16), (ushort)version);
        if (claimed is int c) BinaryPrimitives.WriteInt32LittleEndian(packed.AsSpan(18), c);
        return packed;
    }

    /// <summary>
    /// Each row holds a name, a function that turns a good file into the bytes to try, and words
    /// the message must contain. In the last row the packing is whole and the length true, so only
    /// the body is at fault.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Refused => new()
    {
        { "nothing", _ => [], "not a Crewfall replay" },
        { "a picture", _ => [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, 73, 72, 68, 82, 0, 0, 0, 1, 0, 0, 0, 1], "not a Crewfall replay" },
        { "a newer format", f => File(ReplayFile.Unpack(f), version: ReplayFile.FormatVersion + 1), "newer version of Crewfall" },
        { "a format of no version", f => File(ReplayFile.Unpack(f), version: 0), "unknown replay format" },
        { "cut in half", f => f[..(f.Length / 2)], "cut short or damaged" },
        { "cut by a byte", f => f[..^1], "cut short or damaged" },
        { "with bytes after it", f => [.. f, 1, 2, 3], "cut short or damaged" },
        { "claiming more than it holds", f => File(ReplayFile.Unpack(f), claimed: ReplayFile.Unpack(f).Length + 10), "cut short or damaged" },
        { "claiming less than it holds", f => File(ReplayFile.Unpack(f), claimed: 10), "more than it claims" },
        { "claiming a gigabyte", f => File(ReplayFile.Unpack(f), claimed: int.MaxValue), "larger than a replay can hold" },
        { "packing a recording of zeros", _ => File(new byte[4096]), "damaged" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_file_that_is_not_a_whole_replay_of_ours_is_refused_saying_why(string what, Func<byte[], byte[]> make, string said)
    {
        byte[] bytes = make(System.IO.File.ReadAllBytes(run.Later));
        // Both steps sit in one lambda because a refusal may come from the unpacking or from the
        // reading of the body.
        var e = Assert.Throws<ReplayFormatException>(() => LevelRecordingFile.FromBytes(ReplayFile.Unpack(bytes)));
        Assert.Contains(said, e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.True(e.Message.Length < 200, what);
    }

    [Fact]
    public void Made_up_and_damaged_recordings_never_end_in_anything_but_a_format_error()
    {
        // The damage is done after unpacking, so it reaches the body reader instead of being
        // caught by the checks on the packed file.
        byte[] body = ReplayFile.Unpack(System.IO.File.ReadAllBytes(run.First));
        // A fixed seed gives the same damage on every run, so a failure can be repeated.
        var random = new GameRandom(11);
        int refused = 0, played = 0;
        for (int attempt = 0; attempt < 600; attempt++)
        {
            byte[] damaged = (byte[])body.Clone();
            int kind = attempt % 3;
            // The kinds take turns, 200 attempts apiece: one byte changed, the tail cut off, or
            // eight bytes overwritten. The XOR value starts at 1 because 0 would leave the byte as
            // it was.
            if (kind == 0) damaged[random.Range(0, damaged.Length)] ^= (byte)random.Range(1, 256);
            else if (kind == 1) damaged = damaged[..random.Range(0, damaged.Length)];
            else for (int i = 0; i < 8; i++) damaged[random.Range(0, damaged.Length)] = (byte)random.Range(0, 256);
            LevelRecording recording;
            try
            {
                // Just ReplayFormatException is caught; an exception of another type leaves the
                // loop and fails the test.
                recording = LevelRecordingFile.FromBytes(damaged);
            }
            catch (ReplayFormatException)
            {
                refused++;
                continue;
            }
            // One that reads is played: it may go another way, but it never fails to play.
            if (played++ >= 8) continue;
            using var playback = ReplayPlayback.Start(recording, new PlaybackOptions { DataDirectory = run.DataDirectory });
            playback.PlayToEnd();
            Assert.True(playback.Done);
        }
        // Most damage is found; what is not (a changed key press) is a replay that plays another way.
        Assert.True(refused > 300, $"only {refused} of 600 damaged recordings were refused");
    }

    [Fact]
    public void A_file_larger_than_any_replay_is_refused_before_it_is_read()
    {
        string path = Path.Combine(run.Folder, "huge" + ReplayFile.Extension);
        // SetLength makes the file one byte too long without writing any content, and the using
        // closes it before Read opens it.
        using (var f = new FileStream(path, FileMode.Create)) f.SetLength(ReplayFile.MostFileBytes + 1);
        var e = Assert.Throws<ReplayFormatException>(() => ReplayFile.Read(path));
        Assert.Contains("larger than", e.Message);
    }

    [Fact]
    public void A_recording_of_another_version_or_other_data_files_is_refused_naming_what_differs()
    {
        var r = run.Levels[0];
        Assert.Null(ReplayPlayback.Refusal(r, run.DataDirectory));

        // The copy made by "with" leaves the fixture's shared recording as it was.
        var older = r with { GameVersion = "0.0.9" };
        Assert.Equal("it was recorded by Crewfall 0.0.9, and this is Crewfall " + Hosting.GameVersion.Text, ReplayPlayback.Refusal(older, run.DataDirectory));

        string edited = Path.Combine(run.Folder, "edited");
        Directory.CreateDirectory(edited);
        foreach (var f in Directory.GetFiles(run.DataDirectory, "*.json")) System.IO.File.Copy(f, Path.Combine(edited, Path.GetFileName(f)));
        // A newline at the end changes the file's bytes but not what its JSON means, and that is
        // enough for a refusal. The edit is made in a copied folder, so the shared data files stay
        // whole.
        System.IO.File.AppendAllText(Path.Combine(edited, "levels.json"), "\n");
        Assert.Equal($"it was recorded with other data files (levels.json differs from those in {edited})", ReplayPlayback.Refusal(r, edited));
    }
}
