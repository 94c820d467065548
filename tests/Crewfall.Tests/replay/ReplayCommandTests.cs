/*
 * Runs the desktop program's entry point in process with replay arguments and checks its exit
 * code, output and error text. The recordings come from one RecordedRun shared by the class, so
 * they are made once and no test may change them. Tests that need a damaged or foreign file write
 * it into the run's folder, which the fixture deletes at the end.
 */
using Crewfall.Desktop;
using Crewfall.Replay;
using Xunit;

namespace Crewfall.Tests.Replays;

/// <summary>--replay FILE --headless: 0 at the recorded end, 1 with the first frame that differs, 1 and one line for a file it cannot play.</summary>
public class ReplayCommandTests(RecordedRun run) : IClassFixture<RecordedRun>
{
    (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = Program.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    [Fact]
    public void A_level_that_plays_back_to_its_recorded_end_exits_with_0_and_says_so()
    {
        var (code, output, error) = Run("--replay", run.First, "--headless", "--content", run.DataDirectory);
        Assert.Equal(0, code);
        Assert.Empty(error);
        // Frame counts and times are matched as patterns because the playback speed changes from
        // run to run; the anchors still allow just this one line.
        Assert.Matches(@"^replay: level 1 plays back to its recorded end \(\d+ frames, [\d.]+ s\) \(\d+ frames in [\d.]+ s, [\d,]+ frames a second\)\n$", output.ReplaceLineEndings("\n"));

        (code, output, _) = Run("--replay", run.Later, "--headless", "--content", run.DataDirectory);
        Assert.Equal(0, code);
        // The last recorded level is reached by playing the run's earlier levels first, and the
        // message must say how many.
        Assert.Contains($"after {run.Levels[^1].LeadLevels} earlier levels of the same run", output);
    }

    [Fact]
    public void A_level_that_goes_another_way_exits_with_1_and_names_the_first_frame_that_differs()
    {
        var r = run.Levels[0];
        // Works on a copy, as the recording is shared with the other tests.
        byte[] checks = r.Checks.ToArray();
        // Index 499 is the check of frame 500, and 500/60 is the 8.33 s in the message. XOR with a
        // non-zero value is sure to change the byte. The level must have at least 500 checks.
        checks[499] ^= 0x5A;
        string path = Path.Combine(run.Folder, "tampered.cfreplay");
        LevelRecordingFile.Save(r with { Checks = checks }, path);

        var (code, output, _) = Run("--replay", path, "--headless", "--content", run.DataDirectory);

        Assert.Equal(1, code);
        Assert.Contains("replay: level 1 differs from its recording at frame 500 (8.33 s into the level): the game's state differs", output);
    }

    [Fact]
    public void A_file_it_cannot_play_is_refused_in_one_line_with_exit_code_1()
    {
        string edited = Path.Combine(run.Folder, "edited-data");
        Directory.CreateDirectory(edited);
        foreach (var f in Directory.GetFiles(run.DataDirectory, "*.json")) File.Copy(f, Path.Combine(edited, Path.GetFileName(f)), overwrite: true);
        // A trailing space leaves the JSON's meaning as it was, so the refusal shows that the
        // file's exact content is compared.
        File.AppendAllText(Path.Combine(edited, "looks.json"), " ");
        string notReplay = Path.Combine(run.Folder, "notes.cfreplay");
        File.WriteAllText(notReplay, "hello");

        foreach (var (args, said) in new (string[], string)[]
        {
            (["--replay", run.First, "--headless", "--content", edited], $"crewfall: cannot play '{run.First}': it was recorded with other data files (looks.json differs from those in {edited})"),
            (["--replay", Path.Combine(run.Folder, "missing.cfreplay"), "--headless"], $"crewfall: cannot play '{Path.Combine(run.Folder, "missing.cfreplay")}': there is no such file"),
            (["--replay", notReplay, "--headless"], $"crewfall: cannot play '{notReplay}': it is not a Crewfall replay"),
        })
        {
            var (code, output, error) = Run(args);
            Assert.Equal(1, code);
            // The refusal goes to the error stream alone, with nothing on standard output.
            Assert.Empty(output);
            Assert.Equal(said, error.TrimEnd());
        }
    }

    [Fact]
    public void A_replay_cannot_be_mixed_with_options_that_would_play_another_game()
    {
        foreach (var other in new[] { new[] { "--playtest", "2" }, ["--autoplay"], ["--frames", "10"], ["--seed", "4"] })
        {
            // The replay itself is playable, so the refusal comes from the extra option; exit code
            // 2 sets a wrong command line apart from the 1 of a failed replay.
            var (code, _, error) = Run(["--replay", run.First, .. other]);
            Assert.Equal(2, code);
            Assert.StartsWith("crewfall: --replay plays a recorded level as it was played", error);
        }
    }
}
