namespace Crewfall.Platform;

/// <summary>
/// Game time: the frame's duration, time since start and the time scale (0 pauses). The times
/// since start are kept in double precision: a single-precision clock stops moving once it passes
/// 2^19 seconds (six days of play), when a frame is less than half the step between two values it
/// can hold, and every wait in it would then never end.
/// </summary>
public sealed class FrameTime
{
    float _timeScale = 1f;

    /// <summary>Seconds of game time of this frame (real frame time × time scale).</summary>
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    /// <summary>Game seconds since the scene started.</summary>
    public double Time { get; private set; }
    public double RealTime { get; private set; }

    /// <summary>
    /// Game seconds within the current hour, for looks that cycle (a bob, a shake): small enough
    /// for single precision to keep every frame apart however long the game has run; what cycles
    /// on it takes one step at each full hour.
    /// </summary>
    public float LooksClock => (float)(Time % 3600.0);
    public int FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    /// <summary>Sets both clocks as if the scene had already run that long (tests of long runs).</summary>
    internal void RunFrom(double seconds)
    {
        Time = seconds;
        RealTime = seconds;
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
    public static double Time => Scene.Current.Time.Time;
    public static int FrameCount => Scene.Current.Time.FrameCount;

    public static float TimeScale
    {
        get => Scene.Current.Time.TimeScale;
        set => Scene.Current.Time.TimeScale = value;
    }
}
