using Crewfall.Content;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Platform.Offline;
using Crewfall.Platform.Replay;
using Crewfall.Platform.Storage;

namespace Crewfall.Replay;

/// <summary>What a recorder needs to know of its game, given by the host that starts it.</summary>
public sealed record RecorderSetup
{
    public required Scene Scene { get; init; }
    public required GameSceneObjects Objects { get; init; }
    public required FileStamp[] Content { get; init; }
    public required ulong Seed { get; init; }
    public required AdNetworkSettings AdSettings { get; init; }
    public LocalAdNetwork? Network { get; init; }
    public LocalRemoteConfigService? RemoteConfig { get; init; }
    public required Platform.Services.DependencyStatus RemoteStatus { get; init; }
    /// <summary>The progress as the game found it on the disk, before anything of the game ran.</summary>
    public required List<KeyValuePair<string, StoredValue>> StoreAtStart { get; init; }
}

/// <summary>
/// Records the run from its first frame, and marks where each level begins and ends: a level
/// built during a frame ends the one before with that frame and begins the next with the
/// frame after. Each frame costs a few bytes in buffers made large enough when its level
/// begins, and a state hash; steady play makes nothing. Each level that ends is handed to
/// <see cref="LevelFinished"/> as a <see cref="LevelRecording"/> (the game keeps the last ones
/// in its state folder). A level built from outside a frame (a test or a tool driving the game
/// between frames) cannot be played again from input alone: the recording stops there.
/// </summary>
public sealed class LevelRecorder : IFrameTap
{
    /// <summary>A run is recorded up to this many bytes of frames, or <see cref="LevelRecordingFile.MostFrames"/> frames (a day of play); the rest is not.</summary>
    public const int MostBytes = 16 * 1024 * 1024;
    /// <summary>
    /// The buffers as made, and the room each level's start makes sure of: room for a level that
    /// runs to its five minutes' limit, so that no frame of a level ever grows them. They start
    /// small (a playtest plays thousands of one-level games at once), and a long run grows them as
    /// its levels begin.
    /// </summary>
    const int FramesBytes = 64 * 1024, ChecksBytes = 32 * 1024, FramesRoom = 64 * 1024, ChecksRoom = 32 * 1024;

    readonly RecorderSetup _setup;
    readonly Scene _scene;
    readonly GameSceneObjects _objects;
    readonly ReplayBuffer _frames = new(FramesBytes);
    readonly ReplayBuffer _checks = new(ChecksBytes);
    FrameWriter _writer;
    readonly GameStart _start;
    readonly int[] _codes = new int[64];
    long _clockTicks;
    ulong _lastHash;
    bool _recording = true;
    List<KeyValuePair<string, string>>? _activated;

    // The level being recorded.
    int _levelStart, _levelsBefore;
    ulong _startHash;
    LevelInfo _info;
    DateTime _recordedAt;
    float _seconds, _playSeconds;
    string? _failure;
    bool _built;

    readonly record struct LevelInfo(int Number, int Index, LevelMode Mode, bool FightBoss);

    /// <summary>Begins recording; call before the game's first frame.</summary>
    public LevelRecorder(RecorderSetup setup)
    {
        _setup = setup;
        _scene = setup.Scene;
        _objects = setup.Objects;
        _writer = new FrameWriter(_frames);
        _clockTicks = _scene.Clock.Now.Ticks;
        _start = new GameStart
        {
            Store = setup.StoreAtStart,
            ClockTicks = _clockTicks,
            Ads = setup.AdSettings,
            RemoteStatus = setup.RemoteStatus,
            RemoteValues = setup.RemoteConfig?.ActiveValues() ?? new(),
        };
        setup.Network?.NoteCodes();
        if (setup.RemoteConfig != null) setup.RemoteConfig.Activated += values => _activated = values;
        _objects.Game.LevelBuilt += OnLevelBuilt;
        _scene.ErrorReported += (e, where) => _failure ??= $"{where}: {e.GetType().Name}: {e.Message}";
        BeginLevel(0);
    }

    /// <summary>Told with each level as it ends (at the end of the frame that built the next), on the main thread.</summary>
    public event Action<LevelRecording>? LevelFinished;

    /// <summary>The last level that ended, if any.</summary>
    public LevelRecording? LastFinished { get; private set; }

    /// <summary>False once the run can no longer be recorded (a level built from outside a frame, or a day of play).</summary>
    public bool IsRecording => _recording;

    /// <summary>Frames of the level being played, recorded so far.</summary>
    public int LevelFrames => _writer.Frames - _levelStart;

    /// <summary>Seconds of play in the level being played.</summary>
    public float PlaySeconds => _playSeconds;

    /// <summary>Told after each frame with its number in the run and the described state (to find what a playback does otherwise).</summary>
    internal Action<int, string>? FrameDump;

    /// <summary>
    /// Drops every frame recorded so far and goes on as if the run began now (a benchmark times
    /// frame after frame of recording without the run growing for ever). Not for play.
    /// </summary>
    internal void ForgetFrames()
    {
        _frames.Clear();
        _checks.Clear();
        _writer = new FrameWriter(_frames);
        BeginLevel(0);
    }

    void BeginLevel(int levelsBefore)
    {
        _levelStart = _writer.Frames;
        _levelsBefore = levelsBefore;
        _startHash = _lastHash;
        _info = Info();
        _recordedAt = DateTime.Now;
        _seconds = _playSeconds = 0f;
        _failure = null;
        // Room for the level, made now rather than in the middle of it.
        _frames.Reserve(FramesRoom);
        _checks.Reserve(ChecksRoom);
    }

    LevelInfo Info()
    {
        var g = _objects.Game;
        return new LevelInfo(PlayerOptions.GetLevelOpen(), g.m_currentLevel, g.m_levelMode, g.m_fighBoss);
    }

    void OnLevelBuilt()
    {
        // Between frames nothing of the input tells of the build: play from here cannot be played again.
        if (_scene.Phase == FramePhase.Idle) _recording = false;
        else _built = true;
    }

    public void AfterInput(Scene scene)
    {
        if (!_recording) return;
        float step = scene.Time.UnscaledDeltaTime;
        long ticks = scene.Clock.Now.Ticks;
        long expected = _clockTicks + TimeSpan.FromSeconds(step).Ticks;
        _clockTicks = ticks;
        _writer.Begin(step, scene.ReadInput(), ticks == expected ? null : ticks - expected);
        _seconds += step;
        if (_objects.Game.m_checkPlay) _playSeconds += step;
    }

    public void AfterFrame(Scene scene)
    {
        if (!_recording || !_writer.FrameOpen) return;
        if (_setup.Network is { } network)
        {
            int n;
            while ((n = network.TakeCodes(_codes)) > 0)
                for (int i = 0; i < n; i++) _writer.Event(_codes[i]);
        }
        if (_activated is { } values)
        {
            _activated = null;
            _writer.Event(ServiceEvents.RemoteValues, ServiceEvents.RemotePayload(values));
        }
        _writer.End();
        _lastHash = GameStateHash.Of(scene, _objects);
        _checks.Byte(GameStateHash.Check(_lastHash));
        FrameDump?.Invoke(_writer.Frames, GameStateHash.Describe(scene, _objects));

        if (_built)
        {
            _built = false;
            // A level built in the run's first frame is the first level's own build (a bonus level
            // resumed from the save takes its mode there).
            if (_writer.Frames > 1)
            {
                Finish(RecordingEnd.LevelOver);
                BeginLevel(_levelsBefore + 1);
            }
            else _info = Info();
        }
        if (_frames.Length > MostBytes || _writer.Frames >= LevelRecordingFile.MostFrames) _recording = false;
    }

    void Finish(RecordingEnd end)
    {
        var recording = Make(end);
        LastFinished = recording;
        LevelFinished?.Invoke(recording);
    }

    LevelRecording Make(RecordingEnd end)
    {
        // The run's bytes are only ever added to, so a recording can share them rather than copy them.
        int frames = _writer.Frames;
        var checks = _checks.WrittenMemory;
        return new LevelRecording
        {
            GameVersion = Hosting.GameVersion.Text,
            Build = Hosting.GameVersion.Build,
            Content = _setup.Content,
            Seed = _setup.Seed,
            Start = _start,
            Frames = _frames.WrittenMemory,
            FrameCount = frames,
            LeadFrames = _levelStart,
            LeadLevels = _levelsBefore,
            LeadChecks = checks[.._levelStart],
            LeadChecksEveryFrame = true,
            StartHash = _startHash,
            LevelNumber = _info.Number,
            LevelIndex = _info.Index,
            Mode = _info.Mode,
            FightBoss = _info.FightBoss,
            RecordedAt = _recordedAt,
            Checks = checks[_levelStart..frames],
            End = end,
            EndHash = _lastHash,
            Seconds = _seconds,
            PlaySeconds = _playSeconds,
            Failure = _failure,
        };
    }

    /// <summary>
    /// The level being played, up to its last whole frame (F9, the pause panel, quitting: a
    /// frame under way is left out); null when nothing of it is recorded.
    /// </summary>
    public LevelRecording? Current() => _recording && LevelFrames > 0 ? Make(RecordingEnd.Saved) : null;

    /// <summary>
    /// The level being played when the game failed: its whole frames, and the frame it failed
    /// in (whose input is kept, so a playback can try it again), with what failed. Null when
    /// nothing of the level is recorded.
    /// </summary>
    public LevelRecording? Crashed(string failure)
    {
        if (!_recording) return null;
        if (_writer.FrameOpen)
        {
            _writer.End();
            _checks.Byte(0);
        }
        if (LevelFrames == 0) return null;
        _failure = failure;
        _recording = false;
        return Make(RecordingEnd.Crashed);
    }
}
