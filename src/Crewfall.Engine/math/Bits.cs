using System.Numerics;

namespace Crewfall.Platform;

/// <summary>
/// Bit-for-bit equality of vectors and rotations, for keeping a result worked out from them: a value
/// that only compares equal (a zero of the other sign) may give a different result, so it does not count.
/// </summary>
public static class Bits
{
    public static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    public static bool Same(Vector3 a, Vector3 b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z);

    public static bool Same(Quaternion a, Quaternion b) => Same(a.X, b.X) && Same(a.Y, b.Y) && Same(a.Z, b.Z) && Same(a.W, b.W);
}
