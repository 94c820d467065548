/*
 * Plays the headless game and checks which replay files appear, in which folder and with what
 * inside. The game's recorder raises LevelFinished as a level ends, the shelf keeps those
 * recordings in the state folder, and saves asked for by hand go to the data folder. Error and
 * crash replays go to the state folder too. Most checks load the written file again with
 * LevelRecordingFile, and one plays it back to compare the end.
 */
using Crewfall.Autoplay;
using Crewfall.Hosting;
using Crewfall.Platform;
using Crewfall.Platform.Replay;
using Crewfall.Platform.Storage;
using Crewfall.Replay;
using Crewfall.Screens;
using Crewfall.Tests.Game;
using Crewfall.Tests.Services.Remote;
using Xunit;

namespace Crewfall.Tests.Replays;

/// <summary>Where the replays go: the last levels in the state folder, F9 and the pause panel into the data folder, a failure beside the log.</summary>
public class ReplayKeepingTests
{
    /// <summary>
    /// Lets autoplay run until the wanted number of levels has finished, counted through
    /// LevelFinished. It looks once per 60 frames, for at most 18,000 frames, so the game may
    /// already be some way into the next level on return. The final assertion fails both when too
    /// few levels finished and when one too many did.
    /// </summary>
    static void PlayLevels(GameFixture game, int levels)
    {
        var recorder = game.Host.Game.Recorder!;
        int before = 0;
        recorder.LevelFinished += _ => before++;
        game.Host.StartAutoplay(watchVideos: false, Persona.Careful, seed: 3);
        for (int i = 0; i < 300 && before < levels; i++) game.Frames(60);
        Assert.Equal(levels, before);
    }

    [Fact]
    public void Each_level_ends_where_the_next_is_built_and_its_replay_is_kept_in_the_state_folder()
    {
        using var game = GameFixture.Start();
        var levels = new List<LevelRecording>();
        // Subscribed before play starts, so that the first level is caught as well.
        game.Host.Game.Recorder!.LevelFinished += levels.Add;
        PlayLevels(game, 2);
        // The flush comes before the listing so that the kept files are there to be counted.
        game.Host.Game.Replays!.Flush();

        Assert.Equal(["level 1", "level 2"], levels.Select(l => l.Label));
        Assert.Equal(0, levels[0].LeadFrames);
        // The second recording carries the whole first level as its lead-in: as many lead frames
        // as level 1 had frames, and a start hash equal to level 1's end hash. A gap or an overlap
        // between the two would break one of these.
        Assert.Equal(levels[0].FrameCount, levels[1].LeadFrames);
        Assert.Equal(1, levels[1].LeadLevels);
        Assert.Equal(levels[0].EndHash, levels[1].StartHash);
        Assert.All(levels, l => Assert.Equal(RecordingEnd.LevelOver, l.End));
        // Play time is shorter than the recording's full time, since a level also spends frames
        // outside play, such as on its start screen.
        Assert.All(levels, l => Assert.True(l.PlaySeconds > 5f && l.PlaySeconds < l.Seconds));

        var kept = game.Host.Game.Replays.List();
        Assert.Equal(2, kept.Count);
        Assert.All(kept, f => Assert.StartsWith(Path.Combine(game.Host.Game.Paths.StateDir, ReplayShelf.FolderName), f));
        // The list runs from newest to oldest, so level 2 comes first.
        Assert.EndsWith("level-2" + ReplayFile.Extension, kept[0]);
        Assert.Equal(levels[1].EndHash, LevelRecordingFile.Load(kept[0]).EndHash);
    }

    [Fact]
    public void The_shelf_keeps_the_newest_twenty_files_within_its_bytes_and_drops_the_oldest()
    {
        string folder = Path.Combine(Path.GetTempPath(), "crewfall-shelf-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Write times are set by hand, one minute apart, so age does not depend on how fast
            // the loop runs. The newest file, number 29, has 900 bytes and the others 100.
            var start = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
            for (int i = 0; i < 30; i++)
            {
                string path = Path.Combine(folder, $"replay-{i:00}{ReplayFile.Extension}");
                File.WriteAllBytes(path, new byte[i == 29 ? 900 : 100]);
                File.SetLastWriteTimeUtc(path, start.AddMinutes(i));
            }
            File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a replay");

            ReplayShelf.Prune(folder, files: 20, bytes: 100_000);
            // The 30 files come to 3,800 bytes, far below the limit of 100,000, so the count alone
            // decides: numbers 0 to 9 go and 10 to 29 stay.
            var left = Directory.GetFiles(folder, "*" + ReplayFile.Extension).Select(Path.GetFileName).Order().ToList();
            Assert.Equal(Enumerable.Range(10, 20).Select(i => $"replay-{i:00}{ReplayFile.Extension}"), left);

            // Bytes bound it too: the newest is kept whatever its size, then as many as fit.
            ReplayShelf.Prune(folder, files: 20, bytes: 1_200);
            // File 29 takes 900 bytes and files 28, 27 and 26 take 100 each, which makes exactly
            // 1,200. A total equal to the limit is therefore allowed, while file 25 would bring it
            // to 1,300 and goes.
            left = Directory.GetFiles(folder, "*" + ReplayFile.Extension).Select(Path.GetFileName).Order().ToList();
            Assert.Equal(["replay-26.cfreplay", "replay-27.cfreplay", "replay-28.cfreplay", "replay-29.cfreplay"], left);
            Assert.True(File.Exists(Path.Combine(folder, "notes.txt")));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void F9_saves_the_level_under_way_once_play_has_begun_in_it_and_the_level_just_played_before_that()
    {
        using var game = GameFixture.Start();
        var host = game.Host.Game;
        bool over = false;
        host.Recorder!.LevelFinished += _ => over = true;
        game.Host.StartAutoplay(watchVideos: false, Persona.Careful, seed: 3);
        // Steps one frame at a time to stop right where the level ends; a larger step could run
        // past the next level's start screen, and LastLevel would then mean another level.
        for (int i = 0; i < 20_000 && !over; i++) game.Frames(1);
        Assert.True(over);
        // On the next level's start screen: the level just played is what is meant.
        Assert.Equal("level 1", host.LastLevel()!.Label);
        Assert.Equal(RecordingEnd.LevelOver, host.LastLevel()!.End);

        // Play time stays at zero until play begins in level 2. The 60 frames after that put some
        // real play into the recording before it is saved.
        for (int i = 0; i < 60 && host.Recorder!.PlaySeconds == 0f; i++) game.Frames(30);
        game.Frames(60);
        var saved = host.SaveLastLevel();
        Assert.NotNull(saved.Path);
        Assert.Equal(host.Paths.DataDir, Path.GetDirectoryName(saved.Path));
        var recording = LevelRecordingFile.Load(saved.Path!);
        Assert.Equal("level 2", recording.Label);
        Assert.Equal(RecordingEnd.Saved, recording.End);

        // Loading proves only that the file can be read; playing it to the end shows that it leads
        // to the same state. On a mismatch the first difference becomes the failure message.
        using var playback = ReplayPlayback.Start(recording, new PlaybackOptions { DataDirectory = host.Options.DataDirectory });
        playback.PlayToEnd();
        Assert.True(playback.EndMatches, playback.FirstDifference?.ToString());
    }

    [Fact]
    public void The_pause_panels_button_saves_the_replay_into_the_data_folder_and_says_where()
    {
        using var game = GameFixture.Start();
        game.Play();
        game.Seconds(2f);
        game.Host.PressKey(Key.P);
        var pause = PauseControl.Instance!;
        Assert.True(pause.IsPaused);

        game.TapButton(pause.m_btnSaveReplay!);

        var files = Directory.GetFiles(game.Host.Game.Paths.DataDir, "*" + ReplayFile.Extension);
        var file = Assert.Single(files);
        Assert.Equal($"Replay saved: {Path.GetFileName(file)}\nin {game.Host.Game.Paths.DataDir}", pause.m_txtReplaySaved!.Value);
        // Saving must not resume the game behind the panel.
        Assert.True(pause.IsPaused);
        Assert.Equal("level 1", LevelRecordingFile.Load(file).Label);
    }

    [Fact]
    public void An_error_in_the_games_code_saves_its_levels_replay_beside_the_log_once_and_the_log_names_it()
    {
        string folder = Path.Combine(Path.GetTempPath(), "crewfall-error-" + Guid.NewGuid().ToString("N"));
        using var log = new LogCapture();
        try
        {
            // Keeping of finished levels is switched off here, so the file found below comes from
            // the error alone. The host is declared inside the try and is thus disposed before the
            // finally block deletes its folder.
            using var host = HeadlessHost.Start(new GameOptions { Paths = DataPaths.Under(folder), KeepReplays = false });
            host.StepFrames(30);
            // The scene is made current first so that the new object joins this host's scene.
            host.Scene.MakeCurrent();
            new SceneObject("Faulty").AddComponent<Faulty>();
            host.StepFrames(30);

            var files = Directory.GetFiles(host.Game.Paths.StateDir, "error-*" + ReplayFile.Extension);
            // The component throws whenever it is updated and 30 frames are stepped, yet a single
            // file may result.
            var file = Assert.Single(files);
            Assert.Contains(log.Messages, m => m == $"the replay of the level, up to the error, is saved as {file}");
            var recording = LevelRecordingFile.Load(file);
            Assert.Contains("Faulty", recording.Failure);
            // The 30 frames before the component was added plus the one in which it threw; the
            // remaining frames stepped are not in the recording.
            Assert.Equal(31, recording.LevelFrames);
        }
        finally
        {
            // A file still held open must not turn a passed test into a failed one, so an
            // IOException in the cleanup is dropped.
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    sealed class Faulty : Behaviour
    {
        protected internal override void Update() => throw new InvalidOperationException("a fault in a frame handler");
    }

    [Fact]
    public void A_crash_saves_the_level_with_the_frame_that_failed_beside_the_log()
    {
        using var game = GameFixture.Start();
        game.Play();
        game.Seconds(1f);
        var host = game.Host.Game;
        // Taken before the save, to show that the crash replay holds the frames recorded up to
        // then, no more and no fewer.
        int frames = host.Recorder!.LevelFrames;

        string? path = host.SaveCrashReplay("InvalidOperationException: the game fell over");

        Assert.NotNull(path);
        Assert.Equal(host.Paths.StateDir, Path.GetDirectoryName(path));
        Assert.StartsWith("crash-replay-", Path.GetFileName(path));
        var recording = LevelRecordingFile.Load(path!);
        Assert.Equal(RecordingEnd.Crashed, recording.End);
        Assert.Equal(frames, recording.LevelFrames);
        Assert.Equal("InvalidOperationException: the game fell over", recording.Failure);
        // Nothing more is recorded once the game has failed.
        Assert.False(host.Recorder.IsRecording);
    }

    [Fact]
    public void A_level_built_from_outside_a_frame_ends_the_recording_since_no_input_tells_of_it()
    {
        using var game = GameFixture.Start();
        game.Frames(10);
        Assert.True(game.Host.Game.Recorder!.IsRecording);
        // Called straight from the test, between frames. A recording is replayed from its input,
        // and input could not reproduce this level, so the recorder stops and has no current
        // recording to offer.
        game.Game.CreateLevel();
        Assert.False(game.Host.Game.Recorder.IsRecording);
        Assert.Null(game.Host.Game.Recorder.Current());
    }
}
