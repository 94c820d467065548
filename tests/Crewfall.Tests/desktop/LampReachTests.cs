using System.Numerics;
using Crewfall.Desktop.Render;
using Xunit;

namespace Crewfall.Tests.Desktop;

/// <summary>
/// A lamp left out of a mesh's or a piece's lamps must add exactly nothing to it, or the picture
/// changes: every point the lighting programs would light (their own sums, worked out here in
/// the same way) must lie in the box <see cref="LampReach.LitBox"/> gives. And the reach must be
/// short enough to leave lamps out at all.
/// </summary>
public sealed class LampReachTests
{
    // The game's carried lamp: hung 10 m up, turned to face the floor, range 16 m.
    static readonly LampPlace Carried = LampPlace.Of(new Vector3(3f, 10f, -2f), 16f, new Vector3(0f, -1f, 0f));

    /// <summary>How much of a lamp's colour reaches a point, as the programs work it out (before the facing term, which is never 0).</summary>
    static float Fade(in LampPlace lamp, Vector3 p)
    {
        Vector3 toLamp = lamp.Position - p;
        float d = toLamp.Length();
        Vector3 l = toLamp / MathF.Max(d, 0.0001f);
        float range = MathF.Max(lamp.Range, 0.001f);
        if (lamp.Hanging)
        {
            float inner = MathF.Cos(LitShader.PoolInner * MathF.PI / 180f), outer = MathF.Cos(LitShader.PoolOuter * MathF.PI / 180f);
            float fade = SmoothStep(outer, inner, Vector3.Dot(-l, lamp.Aim));
            fade *= fade;
            return fade * Math.Clamp((range - d) / (0.5f * range), 0f, 1f);
        }
        float open = Math.Clamp(1f - d / range, 0f, 1f);
        return open * open;
    }

    static float SmoothStep(float edge0, float edge1, float x)
    {
        float t = Math.Clamp((x - edge0) / (edge1 - edge0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    static LampPlace Tilted(float degrees) =>
        LampPlace.Of(new Vector3(-4f, 9f, 5f), 16f, Vector3.Transform(-Vector3.UnitY, Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, 0f, 0.4f)), degrees * MathF.PI / 180f)));

    public static TheoryData<string> Cases => new(Setups.Keys);

    static readonly Dictionary<string, (LampPlace Lamp, Vector3 Min, Vector3 Max)> Setups = new()
    {
        ["floor under a carried lamp"] = (Carried, new(-10f, -0.21f, -12f), new(14f, 0.02f, 9f)),
        ["props of a room"] = (Carried, new(-6f, 0f, -8f), new(12f, 2.5f, 6f)),
        ["floor at the rim of the pool"] = (Carried, new(9.5f, -0.2f, -4f), new(11.5f, 0.01f, 0f)),
        ["a wall close under the lamp"] = (Carried, new(2f, 0f, -1f), new(2.2f, 9.9f, 3f)),
        ["a box round the lamp itself"] = (Carried, new(2f, 9f, -3f), new(4f, 11f, -1f)),
        ["a lamp tilted 20 degrees"] = (Tilted(20f), new(-16f, -0.3f, -10f), new(8f, 3f, 18f)),
        ["a lamp tilted the other way"] = (Tilted(-25f), new(-16f, -0.3f, -10f), new(8f, 3f, 18f)),
        ["an open lamp"] = (LampPlace.Of(new Vector3(1f, 2f, 1f), 7f, new Vector3(0f, 0f, 1f)), new(-8f, -0.2f, -8f), new(9f, 3f, 9f)),
        ["a lamp of almost no range"] = (LampPlace.Of(new Vector3(0f, 0.5f, 0f), 0f, -Vector3.UnitY), new(-0.002f, 0.497f, -0.002f), new(0.002f, 0.501f, 0.002f)),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_point_a_lamp_lights_lies_in_its_reach(string setup)
    {
        var (lamp, min, max) = Setups[setup];
        var random = new Random(setup.Length * 7919);
        bool lit = LampReach.LitBox(lamp, min, max, out var litMin, out var litMax);
        int litPoints = 0;
        for (int k = 0; k < 200_000; k++)
        {
            // Corners and faces of the box as well as its inside.
            Vector3 t = new(Pick(random), Pick(random), Pick(random));
            Vector3 p = min + (max - min) * t;
            if (Fade(lamp, p) <= 0f) continue;
            litPoints++;
            Assert.True(lit, $"{setup}: {p} is lit but the lamp is said not to reach the box");
            Assert.True(p.X >= litMin.X && p.Y >= litMin.Y && p.Z >= litMin.Z && p.X <= litMax.X && p.Y <= litMax.Y && p.Z <= litMax.Z,
                $"{setup}: {p} is lit but lies outside {litMin}..{litMax}");
        }
        Assert.True(litPoints > 0, $"{setup}: no point of the box is lit, so the case shows nothing");

        static float Pick(Random random) => random.Next(10) switch { 0 => 0f, 1 => 1f, _ => random.NextSingle() };
    }

    [Fact]
    public void Points_just_inside_the_rim_of_a_pool_are_reached()
    {
        // Points on the floor where the pool is about to end, all the way round.
        float outer = LitShader.PoolOuter * MathF.PI / 180f;
        for (int k = 0; k < 360; k++)
        {
            float angle = outer * (1f - 1e-4f), around = k * MathF.PI / 180f;
            float drop = Carried.Position.Y;
            var p = Carried.Position + new Vector3(MathF.Cos(around) * MathF.Tan(angle) * drop, -drop, MathF.Sin(around) * MathF.Tan(angle) * drop);
            if (Fade(Carried, p) <= 0f) continue;
            Assert.True(LampReach.LitBox(Carried, p, p, out _, out _), $"{p} is lit but said not to be");
        }
    }

    [Theory]
    // The pool of a lamp 10 m up ends about 7.3 m out; its range alone would reach 16 m.
    [InlineData(8.5f, -0.21f, 0.02f)]
    [InlineData(9.5f, 0f, 2.5f)]
    // Above the lamp nothing is lit.
    [InlineData(-1f, 11f, 12f)]
    public void A_carried_lamp_leaves_out_what_lies_beyond_its_pool(float awayX, float bottom, float top)
    {
        var min = new Vector3(Carried.Position.X + awayX, bottom, -20f);
        var max = new Vector3(Carried.Position.X + awayX + 5f, top, 20f);
        if (awayX < 0f) max.X = Carried.Position.X + 1f;
        Assert.False(LampReach.LitBox(Carried, min, max, out _, out _));
    }

    [Fact]
    public void The_lamps_reaching_a_box_are_its_bits()
    {
        LampPlace far = LampPlace.Of(new Vector3(40f, 10f, 0f), 16f, -Vector3.UnitY);
        ReadOnlySpan<LampPlace> lamps = [Carried, far, Carried];
        Assert.Equal(0b101, LampReach.Reaching(lamps, new Vector3(0f, -0.2f, -5f), new Vector3(6f, 0f, 1f)));
    }
}
