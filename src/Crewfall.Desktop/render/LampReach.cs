using System.Numerics;

namespace Crewfall.Desktop.Render;

/// <summary>One of this frame's lamps as the lighting programs see it, in raylib's space.</summary>
/// <param name="Aim">Unit length for a hanging lamp; unused for an open one.</param>
/// <param name="Spread">For a hanging lamp, how far out its light may fall for each metre down (see <see cref="LampReach"/>).</param>
internal readonly record struct LampPlace(Vector3 Position, float Range, Vector3 Aim, bool Hanging, float Spread)
{
    /// <summary>Room for rounding at the rim of a pool, in degrees.</summary>
    const float RimMargin = 1f;

    /// <summary>The lamp as <see cref="LitShader.SetLights"/> takes it (any aim; a downward one makes it a hanging lamp).</summary>
    public static LampPlace Of(Vector3 position, float range, Vector3 aim)
    {
        if (!LitShader.IsHangingLamp(aim)) return new LampPlace(position, range, Vector3.Zero, false, 0f);
        aim = Vector3.Normalize(aim);
        // Every lit point lies within the cone's angle plus the lamp's tilt of straight down.
        float tilt = MathF.Acos(Math.Clamp(-aim.Y, -1f, 1f)) * 180f / MathF.PI;
        return new LampPlace(position, range, aim, true, MathF.Tan((LitShader.PoolOuter + tilt + RimMargin) * MathF.PI / 180f));
    }
}

/// <summary>
/// Where a lamp's light can fall, worked out generously enough that a lamp found not to reach
/// something adds exactly nothing to any pixel of it: an open lamp fades to nothing at its
/// range, and a hanging lamp's pool is nothing outside its cone as well, so a hanging lamp lights
/// only a round patch of the floor (about 7 m across its middle against a 16 m range).
/// </summary>
internal static class LampReach
{
    /// <summary>Room for rounding, and for pixels at a surface's edge, whose light is worked out a little past it, in metres.</summary>
    public const float Margin = 0.1f;

    /// <summary>
    /// Whether the lamp may light anything in the box (raylib's space) and, if so, a box round all
    /// of it that it may light: the box itself, grown by <see cref="Margin"/>, cut down to the
    /// lamp's reach.
    /// </summary>
    public static bool LitBox(in LampPlace lamp, Vector3 boxMin, Vector3 boxMax, out Vector3 litMin, out Vector3 litMax)
    {
        boxMin -= new Vector3(Margin);
        boxMax += new Vector3(Margin);
        // As the programs clamp it, with room for rounding.
        float reach = MathF.Max(lamp.Range, 0.001f) * 1.001f + Margin;
        Vector3 p = lamp.Position;
        Vector3 lo = p - new Vector3(reach), hi = p + new Vector3(reach);
        if (lamp.Hanging)
        {
            // Every lit point lies below the lamp, and the lower it lies the further out it may be.
            float bottom = MathF.Max(boxMin.Y, lo.Y);
            float radius = MathF.Min((p.Y - bottom) * lamp.Spread + Margin, reach);
            lo = new Vector3(p.X - radius, bottom, p.Z - radius);
            hi = new Vector3(p.X + radius, p.Y + Margin, p.Z + radius);
        }
        litMin = Vector3.Max(lo, boxMin);
        litMax = Vector3.Min(hi, boxMax);
        return litMin.X <= litMax.X && litMin.Y <= litMax.Y && litMin.Z <= litMax.Z;
    }

    /// <summary>The lamps (a bit each, lamp i is bit i) that may light anything in the box (raylib's space).</summary>
    public static int Reaching(ReadOnlySpan<LampPlace> lamps, Vector3 boxMin, Vector3 boxMax)
    {
        int bits = 0;
        for (int i = 0; i < lamps.Length; i++)
            if (LitBox(lamps[i], boxMin, boxMax, out _, out _)) bits |= 1 << i;
        return bits;
    }
}
