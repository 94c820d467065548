using Crewfall.Hosting;
using Crewfall.Platform;
using Crewfall.Replay;

namespace Crewfall.Desktop.Replay;

/// <summary>
/// A recorded level played back in the window: paused or playing at 0.25x to 8x, a frame at a
/// time, or from any moment of the level. Going forward plays on; going back starts the
/// level's game again and plays up to the moment unseen. The lead-in (the run's levels before
/// this one) is played unseen when the viewer starts.
/// </summary>
internal sealed class ReplayViewer : IRunningGame
{
    public const float SlowestSpeed = 0.25f, FastestSpeed = 8f;
    /// <summary>Frames played in one window frame at most, so that a fast speed never stalls the window.</summary>
    const int MostFramesAWindowFrame = 16;

    readonly LevelRecording _recording;
    readonly PlaybackOptions _options;
    ReplayPlayback _playback;
    double _owed;

    ReplayViewer(LevelRecording recording, PlaybackOptions options, ReplayPlayback playback)
    {
        _recording = recording;
        _options = options;
        _playback = playback;
    }

    /// <summary>Starts the level's game and plays its lead-in (any thread).</summary>
    public static ReplayViewer Start(LevelRecording recording, PlaybackOptions options)
    {
        var playback = ReplayPlayback.Start(recording, options);
        playback.PlayLeadIn();
        return new ReplayViewer(recording, options, playback);
    }

    public LevelRecording Recording => _recording;
    public ReplayPlayback Playback => _playback;
    public Scene Scene => _playback.Scene;
    public GameHost? Host => _playback.Game;
    public bool Paused { get; private set; }
    public float Speed { get; private set; } = 1f;
    /// <summary>The level's frames played so far, of <see cref="LevelFrames"/>.</summary>
    public int Frame => _playback.LevelFramesPlayed;
    public int LevelFrames => _recording.LevelFrames;
    public bool AtEnd => _playback.Done;
    /// <summary>The scene was made anew (a jump back): the window's drawing and sound look at the new one.</summary>
    public event Action? SceneChanged;

    /// <summary>Sounds are played only near the recorded speed, and never while frames are skipped through.</summary>
    public bool Audible => !Paused && Speed <= 2f;

    /// <summary>Pauses or plays on; at the end, plays the level again from its start.</summary>
    public void TogglePause()
    {
        if (AtEnd)
        {
            JumpTo(0);
            Paused = false;
            return;
        }
        Paused = !Paused;
    }

    public void Faster() => Speed = Math.Min(FastestSpeed, Speed * 2f);
    public void Slower() => Speed = Math.Max(SlowestSpeed, Speed / 2f);

    /// <summary>One frame on, then paused.</summary>
    public void StepFrame()
    {
        Paused = true;
        _playback.Step();
    }

    /// <summary>Goes to the level's frame <paramref name="frame"/> (0 for its start), paused if it was.</summary>
    public void JumpTo(int frame)
    {
        frame = Math.Clamp(frame, 0, LevelFrames);
        if (frame < Frame)
        {
            var old = _playback;
            _playback = ReplayPlayback.Start(_recording, _options);
            old.Dispose();
            _playback.PlayLeadIn();
            SceneChanged?.Invoke();
        }
        while (Frame < frame && _playback.Step()) { }
        _owed = 0;
    }

    /// <summary>The window frame's real seconds: plays as many recorded frames as the speed asks.</summary>
    public void Step(float realDeltaTime)
    {
        if (Paused || AtEnd)
        {
            _owed = 0;
            if (AtEnd) Paused = true;
            return;
        }
        _owed += realDeltaTime * Speed;
        for (int n = 0; n < MostFramesAWindowFrame && !AtEnd; n++)
        {
            float next = _playback.NextStep;
            if (_owed < next) break;
            _owed -= next;
            _playback.Step();
        }
        // A window far behind does not try to make it all up.
        _owed = Math.Min(_owed, 0.25);
    }

    /// <summary>The recording decides the game's screen size; the window follows it (see <see cref="WantedSize"/>).</summary>
    public void Resize(int width, int height) { }

    /// <summary>The size of the game's screen in the frame shown: the window is kept at it.</summary>
    public (int Width, int Height) WantedSize => (Scene.Screen.Width, Scene.Screen.Height);

    public void Dispose() => _playback.Dispose();
}
