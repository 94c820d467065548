using Crewfall.Autoplay;
using Crewfall.Content;
using Crewfall.Core;
using Crewfall.Hosting;
using Crewfall.Platform;
using Crewfall.Platform.Storage;
using Crewfall.Playtest;
using Crewfall.Replay;
using Crewfall.Tests.Game;
using Xunit;
using Xunit.Abstractions;

namespace Crewfall.Tests.Replays;

/// <summary>Every level recorded plays back to the very state it ended in, however the run was stepped and whatever its services did.</summary>
public class ReplayExactnessTests(ITestOutputHelper output)
{
    [Fact]
    public void Every_level_of_a_long_headless_run_with_videos_plays_back_to_the_same_end()
    {
        using var game = GameFixture.Start();
        var finished = new List<LevelRecording>();
        game.Host.Game.Recorder!.LevelFinished += finished.Add;
        var player = game.Host.StartAutoplay(watchVideos: true);
        for (int i = 0; i < 400 && finished.Count < 12; i++) game.Frames(60);
        output.WriteLine(player.Summary);
        Assert.True(finished.Count >= 8, $"only {finished.Count} levels were played");
        Assert.Contains(finished, r => r.Mode != LevelMode.NORMAL);
        AllPlayBack(finished, game.Host.Game.Options.DataDirectory);
    }

    [Fact]
    public void A_level_played_with_a_gamepad_and_keys_far_down_the_keyboard_plays_back_to_the_same_end()
    {
        using var game = GameFixture.Start();
        var finished = new List<LevelRecording>();
        game.Host.Game.Recorder!.LevelFinished += finished.Add;
        var host = game.Host;
        game.Play();
        host.PlugPad();
        var ways = new[] { new System.Numerics.Vector2(0.9f, 0.1f), new(-0.2f, 0.95f), new(-0.7f, -0.6f), new(0.31f, -0.88f) };
        for (int i = 0; i < 240 && finished.Count == 0; i++)
        {
            host.Stick(ways[i / 30 % ways.Length] * (0.5f + i % 7 * 0.07f));
            // A key far down the keyboard, pressed twice between two frames, and the pad's buttons now and then.
            if (i % 50 == 10)
            {
                host.Scene.Keyboard.DeviceKeyPressed(Key.Grave);
                host.Scene.Keyboard.DeviceKeyPressed(Key.Grave);
                host.Scene.Keyboard.DeviceKeyUp(Key.Grave);
            }
            if (i % 60 == 30) host.PressPad(PadButtons.X);
            game.Frames(1);
        }
        host.Stick(default);
        // The crew finish their work; the level ends when the player retries it.
        for (int i = 0; i < 200 && !game.Ui.m_showFailByTask!.ActiveInHierarchy; i++) game.Frames(60);
        game.Frames(120);
        game.TapButton(game.Ui.m_BtnRetry!);
        game.Frames(60);
        Assert.NotEmpty(finished);
        AllPlayBack(finished, host.Game.Options.DataDirectory);
    }

    /// <summary>
    /// As a window plays: frames stepped by a wall clock that jitters and stalls, the clock read
    /// by the frames and put right after a stall, the ad network's events raised on its own
    /// thread (and half its loads failing), remote values fetched on the thread pool whenever the
    /// fetch happens to end.
    /// </summary>
    [Fact]
    public void Levels_stepped_by_a_jittering_wall_clock_with_the_services_on_their_threads_play_back_to_the_same_end()
    {
        string folder = Path.Combine(Path.GetTempPath(), "crewfall-window-run-" + Guid.NewGuid().ToString("N"));
        var paths = DataPaths.Under(folder);
        paths.EnsureCreated();
        File.WriteAllText(Path.Combine(paths.ConfigDir, "remote-config.json"), "{ \"ads_min_time_config\": 20, \"ads_min_time_config_tier2\": 10 }");
        File.WriteAllText(Path.Combine(paths.ConfigDir, "ads.json"), "{ \"fail\": 0.5, \"loadSeconds\": 0.8 }");
        var wall = new DateTime(2026, 3, 1, 9, 0, 0, DateTimeKind.Local);
        var clock = new FrameClock(() => wall);
        var finished = new List<LevelRecording>();
        try
        {
            using (var host = GameHost.Start(new GameOptions { Paths = paths, Seed = 9, Clock = clock, KeepReplays = false }))
            {
                host.Recorder!.LevelFinished += finished.Add;
                var player = new AutoPlayer(host.Scene, host.Data.Map, watchVideos: true, Persona.Careful, seed: 9);
                var steps = new FrameSteps();
                var jitter = new GameRandom(4);
                for (int frame = 0; frame < 40_000 && finished.Count < 6; frame++)
                {
                    // A frame of about 1/60 s, now and then a stall of a quarter to three seconds.
                    double real = 1.0 / 60 + (jitter.Value() - 0.5) * 0.006;
                    if (frame % 2500 == 1000) real = 0.25 + jitter.Value() * 2.75;
                    wall += TimeSpan.FromSeconds(real);
                    float step = frame == 0 ? 1f / 60f : steps.Next(real);
                    clock.Advance(step);
                    player.BeforeFrame();
                    host.Step(step);
                }
                output.WriteLine(player.Summary);
            }
            Assert.True(finished.Count >= 4, $"only {finished.Count} levels were played");
            Assert.Contains(finished, r => HasRemoteValues(r));
            AllPlayBack(finished, GameData.DefaultDirectory);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); }
            catch (IOException) { }
        }
    }

    [Fact]
    public void Playtest_games_of_every_kind_of_level_play_back_to_the_same_end()
    {
        string work = Path.Combine(Path.GetTempPath(), "crewfall-playtest-replays-" + Guid.NewGuid().ToString("N"));
        var settings = new PlaytestSettings { WorkFolder = work, CheckReplays = true, TimeLimitSeconds = 120f };
        Directory.CreateDirectory(work);
        try
        {
            // A normal level each persona loses now and then, and the three bonus levels.
            foreach (var (index, mode) in new[] { (3, LevelMode.NORMAL), (4, LevelMode.BONUS_1), (9, LevelMode.BONUS_3), (14, LevelMode.BONUS_2) })
            {
                foreach (var persona in Personas.All)
                {
                    var job = new PlaytestJob(index, mode, persona, 0, 17 + (ulong)index);
                    var result = PlaytestGame.Play(job, settings, out var replay);
                    Assert.Equal(new PlaytestLevel(index, mode).Label, replay!.Label);
                    result = PlaytestReplays.Attach(result, replay, settings);
                    output.WriteLine($"{job.FileStem}: {result.Outcome}, replay {result.ReplayBytes} bytes for {result.ReplaySeconds:F0} s, {result.Replayed}");
                    Assert.Equal(ReplayCheck.Same, result.Replayed);
                }
            }
        }
        finally
        {
            Directory.Delete(work, recursive: true);
        }
    }

    static bool HasRemoteValues(LevelRecording r)
    {
        var reader = new Crewfall.Platform.Replay.FrameReader(r.Frames, r.FrameCount);
        while (!reader.AtEnd)
        {
            var frame = reader.Next();
            foreach (var (code, _) in reader.Events(frame))
                if (code == ServiceEvents.RemoteValues) return true;
        }
        return false;
    }

    void AllPlayBack(List<LevelRecording> recordings, string dataDirectory)
    {
        var failures = new List<string>();
        foreach (var recording in recordings)
        {
            using var playback = ReplayPlayback.Start(recording, new PlaybackOptions { DataDirectory = dataDirectory });
            playback.PlayToEnd();
            string line = $"{recording.Label}: {recording.LeadFrames} frames of lead-in, {recording.LevelFrames} of the level: "
                + (playback.EndMatches ? "same end" : $"differs at {playback.FirstDifference}");
            output.WriteLine(line);
            if (!playback.EndMatches)
            {
                failures.Add(line);
                if (failures.Count == 1) output.WriteLine(WhatDiffers(recording, playback.FirstDifference, dataDirectory));
            }
        }
        Assert.Empty(failures);
    }

    /// <summary>The values of the state hash that differ at the first frame that went another way (for whoever meets a failure here).</summary>
    static string WhatDiffers(LevelRecording recording, Divergence? at, string dataDirectory)
    {
        if (at is null) return "";
        string? played = null;
        using var playback = ReplayPlayback.Start(recording, new PlaybackOptions { DataDirectory = dataDirectory });
        playback.FrameDump = (frame, dump) => { if (frame == at.RunFrame) played = dump; };
        playback.PlayToEnd();
        return $"played state at run frame {at.RunFrame}:\n{played}";
    }
}
