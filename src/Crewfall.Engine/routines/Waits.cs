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

    const int KeptWaits = 64;
    // Made at full size when the game starts, so keeping a new length later makes only the wait itself.
    static readonly Dictionary<float, WaitSeconds> s_kept = new(KeptWaits);

    /// <summary>
    /// A wait of that many seconds, made once per length and kept (for the fixed pauses the game
    /// waits again and again); past a few dozen lengths, a new one each time.
    /// Never change the seconds of a wait taken from here.
    /// </summary>
    public static WaitSeconds Seconds(float seconds)
    {
        // Shared by every scene (tests run several at once): a kept wait's seconds never change.
        lock (s_kept)
        {
            if (s_kept.TryGetValue(seconds, out var wait)) return wait;
            wait = new WaitSeconds(seconds);
            if (s_kept.Count < KeptWaits) s_kept.Add(seconds, wait);
            return wait;
        }
    }
}
