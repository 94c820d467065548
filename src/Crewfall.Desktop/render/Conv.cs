using System.Numerics;
using RColor = Raylib_cs.Color;

namespace Crewfall.Desktop.Render;

/// <summary>
/// The game's world is left-handed (+x right of a camera looking along +z) and raylib's is
/// right-handed, so everything drawn is mirrored in x on the way out. Screen points of the game
/// count from the bottom-left corner, raylib's from the top-left.
/// </summary>
internal static class Conv
{
    /// <summary>diag(-1, 1, 1): applied after the world matrix.</summary>
    public static readonly Matrix4x4 Mirror = Matrix4x4.CreateScale(-1f, 1f, 1f);

    public static Vector3 ToRaylib(Vector3 p) => new(-p.X, p.Y, p.Z);

    /// <summary>A world matrix of the game (row vectors) as raylib wants it: mirrored and transposed.</summary>
    public static Matrix4x4 ToRaylib(in Matrix4x4 world) => Matrix4x4.Transpose(world * Mirror);

    public static RColor ToRaylib(Platform.Color c) => new(
        (byte)Math.Clamp((int)MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp((int)MathF.Round(c.A * 255f), 0, 255));

    public static RColor ToRaylib(Platform.Color c, float alphaScale) => ToRaylib(c with { A = c.A * alphaScale });

    public static Vector4 ToVector(Platform.Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Game screen point (y up) to raylib's (y down), and back: the same flip.</summary>
    public static Vector2 FlipY(Vector2 p, int screenHeight) => new(p.X, screenHeight - p.Y);
}
