namespace Crewfall.Platform;

/// <summary>Game time: the frame's duration, time since start and the time scale (0 pauses).</summary>
public sealed class FrameTime
{
    float _timeScale = 1f;

    /// <summary>Seconds of game time of this frame (real frame time × time scale).</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Game seconds since the scene started.</summary>
    public float Time { get; private set; }
    public float RealTime { get; private set; }
    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    internal void Advance(float realDelta)
    {
        if (realDelta < 0f) realDelta = 0f;
        FrameCount++;
        UnscaledDeltaTime = realDelta;
        DeltaTime = realDelta * _timeScale;
        Time += DeltaTime;
        RealTime += realDelta;
    }
}

/// <summary>The game time of the current scene, as the behaviours read it.</summary>
public static class GameTime
{
    public static float DeltaTime => Scene.Current.Time.DeltaTime;
    public static float UnscaledDeltaTime => Scene.Current.Time.UnscaledDeltaTime;
    public static float Time => Scene.Current.Time.Time;
    public static int FrameCount => Scene.Current.Time.FrameCount;

    public static float TimeScale
    {
        get => Scene.Current.Time.TimeScale;
        set => Scene.Current.Time.TimeScale = value;
    }
}
