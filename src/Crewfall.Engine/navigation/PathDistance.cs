using System.Numerics;

namespace Crewfall.Platform.Navigation;

/// <summary>The walking distance every reach rule of the game is judged by.</summary>
public static class PathDistance
{
    /// <summary>The distance reported for anything that cannot be walked to.</summary>
    public const float Unreachable = 1000f;

    /// <summary>Length of the corner polyline of a complete path; <see cref="Unreachable"/> otherwise.</summary>
    public static float Measure(NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (path.Status != NavPathStatus.Complete)
            return Unreachable;
        return PolylineLength(path.Corners);
    }

    internal static float PolylineLength(ReadOnlySpan<Vector3> corners)
    {
        float length = 0f;
        for (int i = 1; i < corners.Length; i++)
            length += Vector3.Distance(corners[i - 1], corners[i]);
        return length;
    }
}
