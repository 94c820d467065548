/*
 * Shapes a tween's progress: Tween.Apply passes elapsed over duration to Evaluate and interpolates
 * with the result.
 */
namespace Crewfall.Platform;

/// <summary>The easing curves the game uses. None is a straight, even movement.</summary>
public enum Ease
{
    None = 0,
    Linear = 1,
    InOutBack = 2,
    OutBack = 3,
    OutSine = 4,
}

public static class Easing
{
    const float Overshoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        // Only the input is bounded; the back curves still return values outside 0..1.
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.OutBack:
            {
                float u = t - 1f;
                return 1f + u * u * ((Overshoot + 1f) * u + Overshoot);
            }
            case Ease.InOutBack:
            {
                float s = Overshoot * 1.525f;
                float u = t * 2f;
                // Dips below 0 first; both halves meet at 0.5 when t is 0.5.
                if (u < 1f) return 0.5f * (u * u * ((s + 1f) * u - s));
                u -= 2f;
                return 0.5f * (u * u * ((s + 1f) * u + s) + 2f);
            }
            case Ease.OutSine:
                return MathF.Sin(t * MathF.PI * 0.5f);
            default:
                // None, Linear and undefined values stay linear.
                return t;
        }
    }
}
