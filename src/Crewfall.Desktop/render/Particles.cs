using System.Numerics;
using System.Runtime.CompilerServices;
using Crewfall.Platform;
using Raylib_cs;

namespace Crewfall.Desktop.Render;

/// <summary>
/// Short bursts drawn from an effect's own clock: "sparks" fly out and fall, "puff" swells into
/// a soft cloud and fades, "hit" (a strike landing) flashes white-hot, throws sparks and drops
/// of blood. Each burst's scatter comes from the effect itself, so a replayed
/// effect looks the same and nothing is kept between frames. Other kinds draw as sparks.
/// </summary>
internal static class Particles
{
    const int SparkCount = 16;
    const int PuffCount = 9;

    public static void Draw(ParticleEffect fx)
    {
        float t = fx.Time;
        float life = fx.Duration <= 0f ? 1f : Math.Clamp(t / fx.Duration, 0f, 1f);
        uint seed = (uint)RuntimeHelpers.GetHashCode(fx);
        Vector3 origin = fx.Transform.Position;
        var color = fx.Color;
        if (fx.Kind == "puff") DrawPuff(origin, t, life, seed, color);
        else if (fx.Kind == "hit") DrawHit(origin, t, life, seed, color);
        else if (fx.Kind == "confetti") DrawConfetti(origin, t, life, seed);
        else DrawSparks(origin, t, life, seed, color);
    }

    static void DrawSparks(Vector3 origin, float t, float life, uint seed, Platform.Color color)
    {
        var c = Conv.ToRaylib(color, 1f - life * life);
        float size = 0.16f * (1f - 0.6f * life);
        for (int i = 0; i < SparkCount; i++)
        {
            float a = Hash(seed, i, 0) * MathF.Tau;
            float up = 0.35f + Hash(seed, i, 1) * 0.9f;
            float speed = 3.5f + Hash(seed, i, 2) * 3.5f;
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(a), up, MathF.Sin(a)));
            Vector3 p = origin + new Vector3(0f, 0.9f, 0f) + dir * speed * t + new Vector3(0f, -4.9f * t * t, 0f);
            Raylib.DrawCube(Conv.ToRaylib(p), size, size, size, c);
        }
    }

    static readonly Raylib_cs.Color Blood = new(190, 16, 28, 255);

    static void DrawHit(Vector3 origin, float t, float life, uint seed, Platform.Color color)
    {
        // A flash that swells and fades within the first fifth of a second.
        const float flashTime = 0.2f;
        if (t < flashTime)
        {
            float k = t / flashTime;
            var centre = Conv.ToRaylib(origin);
            Raylib.DrawSphereEx(centre, 0.35f + 0.9f * k, 8, 10, Conv.ToRaylib(color, 0.55f * (1f - k)));
            Raylib.DrawSphereEx(centre, 0.2f + 0.45f * k, 8, 10, new Raylib_cs.Color((byte)255, (byte)255, (byte)255, (byte)(230 * (1f - k))));
        }
        var spark = Conv.ToRaylib(color, 1f - life * life);
        float size = 0.24f * (1f - 0.7f * life);
        for (int i = 0; i < SparkCount; i++)
        {
            float a = Hash(seed, i, 0) * MathF.Tau;
            float up = 0.2f + Hash(seed, i, 1) * 0.8f;
            float speed = 5f + Hash(seed, i, 2) * 4f;
            var dir = Vector3.Normalize(new Vector3(MathF.Cos(a), up, MathF.Sin(a)));
            Vector3 p = origin + dir * speed * t + new Vector3(0f, -6f * t * t, 0f);
            Raylib.DrawCube(Conv.ToRaylib(p), size, size, size, spark);
        }
        // Drops of blood arc out and fall to the floor.
        for (int i = 0; i < 8; i++)
        {
            float a = Hash(seed, i, 3) * MathF.Tau;
            float speed = 2f + Hash(seed, i, 4) * 2.5f;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            Vector3 p = origin + dir * speed * t + new Vector3(0f, 3f * t - 9f * t * t, 0f);
            if (p.Y < 0.05f) p.Y = 0.05f;
            float r = 0.16f + 0.1f * Hash(seed, i, 5);
            Raylib.DrawCube(Conv.ToRaylib(p), r, r, r, Blood);
        }
    }

    const int ConfettiCount = 56;
    static readonly Raylib_cs.Color[] Paper =
    [
        new(255, 70, 90, 255), new(255, 200, 40, 255), new(70, 200, 255, 255),
        new(120, 230, 110, 255), new(200, 110, 255, 255), new(255, 150, 60, 255), new(250, 250, 250, 255),
    ];

    /// <summary>Paper thrown up over the winner: it bursts out, slows in the air and flutters down, turning as it goes.</summary>
    static void DrawConfetti(Vector3 origin, float t, float life, uint seed)
    {
        float fade = life < 0.8f ? 1f : 1f - (life - 0.8f) / 0.2f;
        for (int i = 0; i < ConfettiCount; i++)
        {
            float a = Hash(seed, i, 0) * MathF.Tau;
            float out_ = 2.2f + Hash(seed, i, 1) * 3.2f;
            float up = 5f + Hash(seed, i, 2) * 4f;
            // Air slows the burst: the way out grows like 1 - e^-kt; the fall settles to a slow drift.
            float k = 3.2f;
            float spread = (1f - MathF.Exp(-k * t)) / k;
            float y = up * spread - 1.6f * t * t;
            float sway = 0.35f * MathF.Sin(t * (5f + 3f * Hash(seed, i, 3)) + i);
            var p = origin + new Vector3(MathF.Cos(a) * out_ * spread + sway, y, MathF.Sin(a) * out_ * spread);
            float turn = MathF.Abs(MathF.Cos(t * (7f + 5f * Hash(seed, i, 4)) + i * 1.3f));
            var c = Paper[i % Paper.Length];
            c.A = (byte)(255 * fade);
            Raylib.DrawCubeV(Conv.ToRaylib(p), new Vector3(0.08f + 0.16f * turn, 0.03f, 0.14f), c);
        }
    }

    static void DrawPuff(Vector3 origin, float t, float life, uint seed, Platform.Color color)
    {
        var c = Conv.ToRaylib(color, 0.7f * (1f - life));
        for (int i = 0; i < PuffCount; i++)
        {
            float a = Hash(seed, i, 0) * MathF.Tau;
            float reach = 0.3f + Hash(seed, i, 1) * 0.7f;
            float grow = 1f - (1f - life) * (1f - life);
            Vector3 p = origin + new Vector3(MathF.Cos(a) * reach * grow, 0.3f + 0.8f * grow + Hash(seed, i, 2) * 0.4f, MathF.Sin(a) * reach * grow);
            float r = 0.25f + 0.45f * grow;
            Raylib.DrawSphereEx(Conv.ToRaylib(p), r, 6, 8, c);
        }
    }

    static float Hash(uint seed, int i, int k)
    {
        uint h = seed * 0x9E3779B1u ^ (uint)(i * 0x85EBCA77) ^ (uint)(k * 0xC2B2AE3D);
        h ^= h >> 15; h *= 0x2C1B3C6Du; h ^= h >> 12; h *= 0x297A2D39u; h ^= h >> 15;
        return (h & 0xFFFFFF) / (float)0x1000000;
    }
}
