using System.Numerics;

namespace Crewfall.Platform.Navigation;

/// <summary>
/// One walkable rectangle of the station floor in the x-z plane: a room, a corridor or a door opening.
/// The rectangle is where a character's centre may stand (walls are drawn outside it), so nothing
/// is shrunk by a character radius. <paramref name="Y"/> is the floor height. An area with a
/// <paramref name="Gate"/> is a door opening; it is walkable only while that gate is open.
/// </summary>
public readonly record struct NavArea(string Name, float MinX, float MinZ, float MaxX, float MaxZ, float Y, string? Gate = null)
{
    public float Width => MaxX - MinX;

    public float Depth => MaxZ - MinZ;

    public bool IsGate => Gate is not null;

    /// <summary>True when (x, z) lies inside the rectangle or on its edge.</summary>
    public bool Contains(float x, float z) => x >= MinX && x <= MaxX && z >= MinZ && z <= MaxZ;

    /// <summary>The point of the rectangle (at floor height) nearest to <paramref name="p"/> in the x-z plane.</summary>
    public Vector3 ClosestPoint(Vector3 p) =>
        new(Math.Clamp(p.X, MinX, MaxX), Y, Math.Clamp(p.Z, MinZ, MaxZ));

    /// <summary>Squared horizontal distance from <paramref name="p"/> to the rectangle (0 inside).</summary>
    public float HorizontalDistanceSquared(Vector3 p)
    {
        float dx = MathF.Max(MathF.Max(MinX - p.X, p.X - MaxX), 0f);
        float dz = MathF.Max(MathF.Max(MinZ - p.Z, p.Z - MaxZ), 0f);
        return dx * dx + dz * dz;
    }
}
