using System.Numerics;

namespace Crewfall.Content.Map;

/// <summary>
/// One axis-aligned wall box, running along <see cref="Axis"/>, from <see cref="Min"/> to
/// <see cref="Max"/> (y from 0 to the wall height).
/// </summary>
public sealed record WallSegment(MapAxis Axis, Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    /// <summary>Extent along <see cref="Axis"/>.</summary>
    public float Length => Axis == MapAxis.X ? Max.X - Min.X : Max.Z - Min.Z;

    /// <summary>Extent across <see cref="Axis"/>.</summary>
    public float Thickness => Axis == MapAxis.X ? Max.Z - Min.Z : Max.X - Min.X;

    /// <summary>True when (x, z) lies strictly inside the wall's footprint.</summary>
    public bool Covers(float x, float z) => x > Min.X && x < Max.X && z > Min.Z && z < Max.Z;
}
