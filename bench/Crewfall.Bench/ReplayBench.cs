using System.Numerics;
using BenchmarkDotNet.Attributes;
using Crewfall.Autoplay;
using Crewfall.Content;
using Crewfall.Hosting;
using Crewfall.Platform;
using Crewfall.Replay;

namespace Crewfall.Bench;

/// <summary>
/// Replays: recording one frame of a busy level (sixteen crewmates at work, a finger dragging the
/// joystick), which is the frame's input, step and events into the run's buffer and a hash of
/// the game's state; and playing five recorded minutes back headless, a frame at a time.
/// Goals: recording under 1 µs a frame and nothing allocated; playback as fast as play.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ReplayBench
{
    const int PlaybackFrames = 5 * 3600;
    string _folder = "";
    HeadlessHost _host = null!;
    LevelRecorder _recorder = null!;
    Scene _scene = null!;
    FrameInput _input;
    int _frames;
    LevelRecording _recording = null!;
    ReplayPlayback? _playback;

    string Folder() => _folder = Path.Combine(Path.GetTempPath(), "crewfall-bench-" + Guid.NewGuid().ToString("N"));

    [GlobalSetup(Target = nameof(RecordFrame))]
    public void SetupRecording()
    {
        string data = Path.Combine(Folder(), "authored");
        Directory.CreateDirectory(data);
        foreach (var file in Directory.GetFiles(GameData.DefaultDirectory, "*.json")) File.Copy(file, Path.Combine(data, Path.GetFileName(file)));
        File.WriteAllText(Path.Combine(data, "levels.json"), LevelFrameBench.LongLevel(16, LevelFrameBench.Stations, stride: 3, seconds: 2));
        _host = HeadlessHost.Start(new GameOptions { DataDirectory = data, Paths = Platform.Storage.DataPaths.Under(Path.Combine(_folder, "save")), Seed = 3, KeepReplays = false });
        _host.StepFrames(2);
        _host.Game.Objects.Ui.OnClickStart();
        _host.StepFrames(600);
        _recorder = _host.Game.Recorder!;
        _scene = _host.Scene;
        _input = _scene.ReadInput();
        _input.Pointer = PointerButtons.Held;
        if (!_host.Game.Objects.Game.m_checkPlay) throw new InvalidOperationException("the busy level is not being played");
    }

    /// <summary>One frame recorded: what the frame loop tells the recorder after the input is sampled and after the frame.</summary>
    [Benchmark]
    public void RecordFrame()
    {
        // A finger dragging round a circle, as on the joystick.
        _frames++;
        float a = _frames * 0.05f;
        _input.Position = PointerInput.Quantize(new Vector2(270f + 60f * MathF.Cos(a), 300f + 60f * MathF.Sin(a)));
        _scene.ReplaceInput(_input);
        _host.Clock.Advance(TimeSpan.FromSeconds(HeadlessHost.FrameTime));
        _recorder.AfterInput(_scene);
        _recorder.AfterFrame(_scene);
        // A run of a few hours' frames, then the same again, so the buffers never outgrow what a level is given.
        if (_frames % 200_000 == 0) _recorder.ForgetFrames();
    }

    [GlobalSetup(Target = nameof(PlaybackFrame))]
    public void SetupPlayback()
    {
        var paths = Platform.Storage.DataPaths.Under(Folder());
        using var host = HeadlessHost.Start(new GameOptions { Paths = paths, Seed = 5, KeepReplays = false });
        host.StartAutoplay(watchVideos: true, Persona.Careful, 5);
        host.StepFrames(PlaybackFrames + 60);
        _recording = host.Game.Recorder!.Current() ?? throw new InvalidOperationException("nothing was recorded");
        if (_recording.FrameCount < PlaybackFrames) throw new InvalidOperationException($"only {_recording.FrameCount} frames were recorded");
    }

    [IterationSetup(Target = nameof(PlaybackFrame))]
    public void StartPlayback() => _playback = ReplayPlayback.Start(_recording);

    [IterationCleanup(Target = nameof(PlaybackFrame))]
    public void EndPlayback()
    {
        _playback?.Dispose();
        _playback = null;
    }

    /// <summary>Five recorded minutes of the built-in player's game played back headless (the time given is a frame's).</summary>
    [Benchmark(OperationsPerInvoke = PlaybackFrames)]
    [InvocationCount(1, 1)]
    public void PlaybackFrame()
    {
        for (int i = 0; i < PlaybackFrames; i++) _playback!.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }
}
