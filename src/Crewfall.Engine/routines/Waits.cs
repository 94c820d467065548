namespace Crewfall.Platform;

/// <summary>Yield this from a step routine to wait a number of seconds of game time.</summary>
/// <remarks>
/// Instances hold no state while waiting, so one instance may be cached and reused; its seconds
/// are read when it is yielded, so a kept instance may be given new seconds before each yield.
/// </remarks>
public sealed class WaitSeconds
{
    public WaitSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; set; }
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

    internal const int KeptWaits = 64;

    /// <summary>
    /// A wait of that many seconds, made once per length and kept by the current game (for the
    /// fixed pauses the game waits again and again); past a few dozen lengths, a new one each time.
    /// Each game keeps its own, so games side by side in one process never fill each other's.
    /// Never change the seconds of a wait taken from here.
    /// </summary>
    public static WaitSeconds Seconds(float seconds)
    {
        var kept = Scene.CurrentOrNull?.KeptWaits;
        if (kept == null) return new WaitSeconds(seconds);
        lock (kept)
        {
            if (kept.TryGetValue(seconds, out var wait)) return wait;
            wait = new WaitSeconds(seconds);
            if (kept.Count < KeptWaits) kept.Add(seconds, wait);
            return wait;
        }
    }
}
