using System.Globalization;
using Crewfall.Hosting;
using Crewfall.Platform;
using Crewfall.Platform.Offline;
using Crewfall.Platform.Replay;
using Crewfall.Platform.Storage;

namespace Crewfall.Replay;

/// <summary>The first frame where a playback went another way than its recording.</summary>
/// <param name="Frame">The level's frame, 1 for its first; 0 or less for a frame of the lead-in before it.</param>
/// <param name="RunFrame">The frame of the whole run, 1 for the game's first.</param>
/// <param name="Seconds">Seconds into the level at the end of that frame (0 in the lead-in).</param>
/// <param name="What">What differed, in a few words.</param>
public sealed record Divergence(int Frame, int RunFrame, float Seconds, string What)
{
    public bool InLeadIn => Frame <= 0;

    public override string ToString() => InLeadIn
        ? string.Create(CultureInfo.InvariantCulture, $"before the level began, by frame {RunFrame} of the run: {What}")
        : string.Create(CultureInfo.InvariantCulture, $"frame {Frame} ({Seconds:F2} s into the level): {What}");
}

/// <summary>How a playback is set up.</summary>
public sealed record PlaybackOptions
{
    /// <summary>The data files to play with (they must be those the recording was made with).</summary>
    public string DataDirectory { get; init; } = Content.GameData.DefaultDirectory;
    /// <summary>The folder the played game keeps its files in while it runs; a new one under the system's temporary folder when not given. Deleted when the playback ends.</summary>
    public string? WorkFolder { get; init; }
}

/// <summary>
/// Plays a recorded level again: a game of its own, in a folder of its own (the player's
/// progress is never touched), started as the recorded game started, stepped with each
/// recorded frame's step and input through the lead-in and then the level. The game's state
/// is checked against the recording after every frame of the level (every sixtieth of the
/// lead-in, and at its end), and the ad network's events against those recorded; the first
/// difference is kept.
/// </summary>
public sealed class ReplayPlayback : IFrameTap, IDisposable
{
    readonly LevelRecording _recording;
    readonly FrameReader _frames;
    readonly ManualClock _clock;
    readonly string _folder;
    readonly int[] _codes = new int[64];
    readonly List<int> _recordedCodes = new(16), _playedCodes = new(16);
    long _clockTicks;
    RecordedFrame _frame;
    ulong _lastHash;
    bool _disposed;

    ReplayPlayback(LevelRecording recording, GameHost game, ManualClock clock, string folder)
    {
        _recording = recording;
        Game = game;
        _clock = clock;
        _folder = folder;
        _frames = new FrameReader(recording.Frames, recording.FrameCount);
        _clockTicks = recording.Start.ClockTicks;
    }

    public LevelRecording Recording => _recording;
    public GameHost Game { get; }
    public Scene Scene => Game.Scene;
    /// <summary>Frames of the run played so far, lead-in included.</summary>
    public int RunFramesPlayed => _frames.Index;
    /// <summary>Frames of the level played so far.</summary>
    public int LevelFramesPlayed => Math.Max(0, _frames.Index - _recording.LeadFrames);
    public bool InLeadIn => _frames.Index < _recording.LeadFrames;
    public bool Done => _frames.AtEnd;
    /// <summary>Seconds of the level played so far.</summary>
    public float Seconds { get; private set; }
    /// <summary>The first difference from the recording, or null while there is none.</summary>
    public Divergence? FirstDifference { get; private set; }
    /// <summary>The input of the frame played last (the playback shows its pointer).</summary>
    public FrameInput LastInput => _frame.Input;
    /// <summary>The first error in the game's code met while playing.</summary>
    public string? Failure { get; private set; }
    /// <summary>Whether the level's failing frame (a crash recording's last) failed again.</summary>
    public bool FailedAgain { get; private set; }

    /// <summary>Told after each frame with its number in the run and the described state (to find what differs from the recording).</summary>
    internal Action<int, string>? FrameDump;

    /// <summary>
    /// Why this game cannot play the recording (another version, other data files), in one
    /// line naming what differs; null when it can.
    /// </summary>
    public static string? Refusal(LevelRecording recording, string dataDirectory)
    {
        if (recording.GameVersion != GameVersion.Text)
            return $"it was recorded by Crewfall {recording.GameVersion}, and this is Crewfall {GameVersion.Text}";
        var here = ContentStamp.Of(dataDirectory);
        if (ContentStamp.Difference(recording.Content, here) is string files)
            return $"it was recorded with other data files ({files} differ{(files.Contains(',') ? "" : "s")} from those in {dataDirectory})";
        return null;
    }

    /// <summary>Starts the game of a recording, ready for its first frame. Check <see cref="Refusal"/> first.</summary>
    public static ReplayPlayback Start(LevelRecording recording, PlaybackOptions? options = null)
    {
        options ??= new PlaybackOptions();
        string folder = options.WorkFolder ?? Path.Combine(Path.GetTempPath(), $"crewfall-replay-{Environment.ProcessId}-{Guid.NewGuid():N}");
        var paths = DataPaths.Under(folder);
        paths.EnsureCreated();
        var start = recording.Start;
        WriteStore(paths, start.Store);
        var clock = new ManualClock(new DateTime(start.ClockTicks, DateTimeKind.Local));
        var first = new FrameReader(recording.Frames, recording.FrameCount).Next().Input;
        GameHost? game = null;
        try
        {
            game = GameHost.Start(new GameOptions
            {
                DataDirectory = options.DataDirectory,
                Paths = paths,
                Seed = recording.Seed,
                Clock = clock,
                Width = Math.Max(1, first.ScreenWidth),
                Height = Math.Max(1, first.ScreenHeight),
                Record = false,
                KeepReplays = false,
                Ads = new AdsOptions { Settings = start.Ads with { Clock = AdClock.Frames } },
                Playback = new PlaybackServices(start.RemoteStatus, start.RemoteValues),
            });
            game.AdNetwork?.NoteCodes();
            var playback = new ReplayPlayback(recording, game, clock, folder);
            game.Scene.FrameTap = playback;
            game.Scene.ErrorReported += (e, where) => playback.Failure ??= $"{where}: {e.GetType().Name}: {e.Message}";
            return playback;
        }
        catch
        {
            game?.Dispose();
            TryDelete(folder);
            throw;
        }
    }

    static void WriteStore(DataPaths paths, List<KeyValuePair<string, StoredValue>> entries)
    {
        using var store = SqliteKeyValueStore.Open(paths.ProgressDatabasePath);
        foreach (var (key, value) in entries)
        {
            if (value.IsInt) store.SetInt(key, value.Int);
            else store.SetString(key, value.Text!);
        }
        store.Save();
    }

    /// <summary>The step of the next frame (for pacing a playback by real time); 0 at the end.</summary>
    public float NextStep => _frames.AtEnd ? 0f : _frames.PeekStep();

    /// <summary>Plays the next recorded frame; false when there is none left.</summary>
    public bool Step()
    {
        if (_frames.AtEnd) return false;
        _frame = _frames.Next();
        _clockTicks += TimeSpan.FromSeconds(_frame.Step).Ticks + (_frame.ClockShift ?? 0);
        _clock.Now = new DateTime(_clockTicks, DateTimeKind.Local);
        _recordedCodes.Clear();
        foreach (var (code, payload) in _frames.Events(_frame))
        {
            if (ServiceEvents.IsAdEvent(code)) _recordedCodes.Add(code);
            else if (code == ServiceEvents.RemoteValues)
            {
                // Made active where the recorded game made them active: among the main thread's queued work of this frame.
                var values = ServiceEvents.ReadRemotePayload(payload.Span);
                var remote = Game.RemoteConfig;
                Scene.Dispatcher.Enqueue(() => remote.ActivatePlayed(values));
            }
        }
        if (!InLeadIn) Seconds += _frame.Step;
        try
        {
            Game.Step(_frame.Step);
        }
        catch (Exception e)
        {
            Failure ??= $"{e.GetType().Name}: {e.Message}";
            if (IsFailingFrame) FailedAgain = true;
            else Differ($"the game failed: {Failure}");
        }
        return true;
    }

    /// <summary>Plays the lead-in, unseen, up to the level's first frame.</summary>
    public void PlayLeadIn()
    {
        while (InLeadIn && Step()) { }
    }

    /// <summary>Plays every frame left, as fast as it can.</summary>
    public void PlayToEnd()
    {
        while (Step()) { }
    }

    /// <summary>After the last frame: whether the game came to the state the recording ended in.</summary>
    public bool EndMatches => Done && _lastHash == _recording.EndHash && FirstDifference == null;

    /// <summary>The last frame of a recording that ended in a crash is the frame that failed: it has no state to check.</summary>
    bool IsFailingFrame => _recording.End == RecordingEnd.Crashed && _frames.Index == _recording.FrameCount;

    void IFrameTap.AfterInput(Scene scene) => scene.ReplaceInput(_frame.Input);

    void IFrameTap.AfterFrame(Scene scene)
    {
        _playedCodes.Clear();
        if (Game.AdNetwork is { } network)
        {
            int n;
            while ((n = network.TakeCodes(_codes)) > 0)
                for (int i = 0; i < n; i++) _playedCodes.Add(_codes[i]);
        }
        if (IsFailingFrame)
        {
            if (Failure != null) FailedAgain = true;
            return;
        }
        int index = _frames.Index - 1;
        int lead = _recording.LeadFrames;
        bool checkLead = _recording.TryLeadCheck(index, out byte leadCheck);
        bool leadEnd = index == lead - 1;
        if (index >= lead || checkLead || leadEnd) _lastHash = GameStateHash.Of(scene, Game.Objects);
        FrameDump?.Invoke(_frames.Index, GameStateHash.Describe(scene, Game.Objects));
        if (FirstDifference != null) return;

        byte expected = index >= lead ? _recording.Checks.Span[index - lead] : leadCheck;
        if ((index >= lead || checkLead) && GameStateHash.Check(_lastHash) != expected)
        {
            Differ("the game's state differs (characters, figures, screens or random numbers)");
            return;
        }
        if (leadEnd && _lastHash != _recording.StartHash)
        {
            Differ("the game's state differs where the level begins");
            return;
        }
        if (!_playedCodes.SequenceEqual(_recordedCodes))
            Differ($"the adverts differ (recorded: {List(_recordedCodes)}; played: {List(_playedCodes)})");
    }

    static string List(List<int> codes) => codes.Count == 0 ? "nothing" : string.Join(", ", codes.Select(ServiceEvents.Describe));

    void Differ(string what) => FirstDifference ??= new Divergence(_frames.Index - _recording.LeadFrames, _frames.Index, Seconds, what);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Game.Dispose();
        TryDelete(_folder);
    }

    static void TryDelete(string folder)
    {
        try
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
