namespace Crewfall.Platform;

/// <summary>Yield this from a step routine to wait a number of seconds of game time.</summary>
/// <remarks>Instances hold no state while waiting, so one instance may be cached and reused.</remarks>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Yield this from a step routine to resume at the end of the current frame.</summary>
public sealed class WaitEndOfFrame
{
    internal WaitEndOfFrame() { }
}

/// <summary>The three waits of a step routine. Yielding null waits for the next frame.</summary>
public static class Wait
{
    public static readonly WaitEndOfFrame EndOfFrame = new();
    public static WaitSeconds Seconds(float seconds) => new(seconds);
}
