namespace Crewfall.Platform;

/// <summary>
/// A window's frame steps on a grid of 1/1920 s (1/60 s is 32 of them): a step follows the wall
/// clock to half a millisecond, and a recording holds it in a bit or two, since steps of a
/// steady beat mostly repeat. What rounding leaves out is carried into the next step, so game
/// time keeps up with the wall clock.
/// </summary>
public sealed class FrameSteps
{
    public const int PerSecond = 1920;
    /// <summary>The longest step a frame is given: a stall (a window dragged, a busy machine) is not made up for.</summary>
    public const float Longest = 0.1f;

    double _carried;

    /// <summary>The step of a grid count.</summary>
    public static float Of(long ticks) => (float)(ticks / (double)PerSecond);

    /// <summary>Whether a step lies on the grid, and its count.</summary>
    public static bool OnGrid(float step, out long ticks)
    {
        double t = Math.Round(step * (double)PerSecond);
        ticks = (long)t;
        return t >= 0 && t <= PerSecond * 10.0 && Of(ticks) == step;
    }

    /// <summary>The step for a frame that took <paramref name="realSeconds"/>, on the grid.</summary>
    public float Next(double realSeconds)
    {
        if (!(realSeconds > 0)) realSeconds = 0;
        if (realSeconds > Longest)
        {
            _carried = 0;
            realSeconds = Longest;
        }
        double wanted = realSeconds + _carried;
        long ticks = Math.Max(0, (long)Math.Round(wanted * PerSecond));
        _carried = wanted - ticks / (double)PerSecond;
        return Of(ticks);
    }
}
