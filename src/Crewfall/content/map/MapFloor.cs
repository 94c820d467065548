using System.Numerics;

namespace Crewfall.Content.Map;

/// <summary>
/// An axis-aligned walkable rectangle of the station floor (y = 0): where a character's centre may
/// stand. Walls are drawn outside it. A floor with a <see cref="Gate"/> is the opening of the door
/// of that name.
/// </summary>
public sealed record MapFloor(string Name, float MinX, float MinZ, float MaxX, float MaxZ, string? Gate = null)
{
    /// <summary>How close two coordinates must be to count as the same line.</summary>
    public const float Tolerance = 1e-4f;

    public bool IsGate => Gate is not null;

    public float SizeX => MaxX - MinX;

    public float SizeZ => MaxZ - MinZ;

    public Vector3 Center => new((MinX + MaxX) * 0.5f, 0f, (MinZ + MaxZ) * 0.5f);

    /// <summary>True when (x, z) lies inside the rectangle or on its edge.</summary>
    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

    /// <summary>True when <paramref name="p"/> lies over the rectangle or its edge (y is ignored).</summary>
    public bool Contains(Vector3 p) => Contains(p.X, p.Z);

    /// <summary>True when the two rectangles share a positive area.</summary>
    public bool Overlaps(MapFloor other) =>
        OverlapX(other) > Tolerance && OverlapZ(other) > Tolerance;

    /// <summary>True when the two rectangles meet along an edge of positive length (a corner is not enough).</summary>
    public bool SharesEdgeWith(MapFloor other)
    {
        bool meetAlongZ = MathF.Abs(MaxX - other.MinX) <= Tolerance || MathF.Abs(other.MaxX - MinX) <= Tolerance;
        bool meetAlongX = MathF.Abs(MaxZ - other.MinZ) <= Tolerance || MathF.Abs(other.MaxZ - MinZ) <= Tolerance;
        return (meetAlongZ && OverlapZ(other) > Tolerance) || (meetAlongX && OverlapX(other) > Tolerance);
    }

    private float OverlapX(MapFloor other) => MathF.Min(MaxX, other.MaxX) - MathF.Max(MinX, other.MinX);

    private float OverlapZ(MapFloor other) => MathF.Min(MaxZ, other.MaxZ) - MathF.Max(MinZ, other.MinZ);
}
