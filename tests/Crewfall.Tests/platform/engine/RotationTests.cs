/*
 * Pins down the conventions of the Rotations helpers: which way a positive turn goes, the order in
 * which Euler angles apply, and how angles and look directions convert to quaternions. The axes
 * are X for right, Y for up and Z for forward, with angles in degrees. Most tests turn a known
 * vector or rebuild a rotation and compare within a tolerance, because the same turn can be
 * written with different numbers.
 */
using System.Numerics;
using Crewfall.Platform;
using Xunit;
using static Crewfall.Tests.Platform.Engine.EngineFixture;

namespace Crewfall.Tests.Platform.Engine;

public sealed class RotationTests
{
    [Fact]
    public void Positive_turns_follow_the_game_axes()
    {
        // About up: forward swings towards right.
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotations.AngleAxis(90f, Vector3.UnitY)));
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, Rotations.Euler(0f, 90f, 0f)));
        // About right: forward pitches down.
        Near(-Vector3.UnitY, Vector3.Transform(Vector3.UnitZ, Rotations.Euler(90f, 0f, 0f)));
        // About forward: right rolls up.
        Near(Vector3.UnitY, Vector3.Transform(Vector3.UnitX, Rotations.Euler(0f, 0f, 90f)));
        Assert.Equal(90f, Rotations.Heading(Vector3.UnitX), 3);
        Assert.Equal(0f, Rotations.Heading(Vector3.UnitZ), 3);
    }

    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-20f, 170f, 10f)]
    [InlineData(80f, -100f, 200f)]
    [InlineData(90f, 30f, 40f)]
    public void Euler_applies_z_then_x_then_y(float x, float y, float z)
    {
        // A System.Numerics quaternion product applies its right-hand factor first, so the z turn
        // stands last here to act first.
        var byHand = Rotations.AngleAxis(y, Vector3.UnitY) * Rotations.AngleAxis(x, Vector3.UnitX) * Rotations.AngleAxis(z, Vector3.UnitZ);
        var euler = Rotations.Euler(x, y, z);
        // Applying the three turns one by one to a vector, z first.
        var v = new Vector3(0.3f, -0.7f, 0.5f);
        var stepped = Vector3.Transform(Vector3.Transform(Vector3.Transform(v, Rotations.AngleAxis(z, Vector3.UnitZ)),
            Rotations.AngleAxis(x, Vector3.UnitX)), Rotations.AngleAxis(y, Vector3.UnitY));
        Near(stepped, Vector3.Transform(v, euler));
        SameRotation(byHand, euler);
    }

    /// <summary>
    /// The pitches stay within 90 degrees of level, written as 0 to 90 or 270 to 360. Beyond that
    /// the angles cannot be expected back: (120, 30, 40) is the same rotation as (60, 210, 220).
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 200f, 5f)]
    [InlineData(45f, 359f, 180f)]
    [InlineData(300f, 90f, 270f)]
    [InlineData(0f, 180f, 0f)]
    [InlineData(89f, 0f, 0f)]
    public void Euler_angles_inside_the_pitch_range_come_back_the_same(float x, float y, float z)
    {
        var back = Rotations.ToEuler(Rotations.Euler(x, y, z));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void Any_rotation_survives_a_round_trip_through_euler_angles_in_range()
    {
        // A fixed seed gives the same 200 draws on each run, so a failure can be repeated.
        var random = new Random(7);
        var cases = new List<Quaternion>
        {
            Rotations.Euler(90f, 30f, 40f),   // straight down: yaw and roll share an axis
            Rotations.Euler(270f, 10f, 0f),   // straight up
            Rotations.Euler(120f, 30f, 40f),  // past the pole
            Rotations.Euler(-45f, -45f, -45f),
            Quaternion.Identity,
        };
        for (int i = 0; i < 200; i++)
        {
            var q = new Quaternion(random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1, random.NextSingle() * 2 - 1);
            // A quaternion close to zero length has no dependable direction to normalise, so it is
            // left out.
            if (q.LengthSquared() > 1e-3f) cases.Add(Quaternion.Normalize(q));
        }
        foreach (var q in cases)
        {
            var e = Rotations.ToEuler(q);
            // Angles must lie from 0 up to but not at 360, so an input of -45 has to come back in
            // its positive form.
            foreach (float a in new[] { e.X, e.Y, e.Z }) Assert.InRange(a, 0f, 359.9999f);
            // The rebuilt rotation is compared, not the angles, since at straight up or down many
            // pairs of yaw and roll give the same turn.
            SameRotation(q, Rotations.Euler(e), 1e-3f);
        }
    }

    [Theory]
    [InlineData(0f, 0f, 1f)]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 0f, -1f)]
    [InlineData(-3f, 2f, 5f)]
    [InlineData(0.2f, -4f, -1f)]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -2f, 0f)]
    public void LookRotation_turns_forward_onto_the_direction_keeping_up_upright(float x, float y, float z)
    {
        var d = new Vector3(x, y, z);
        var q = Rotations.LookRotation(d);
        Assert.Equal(1f, q.Length(), 4);
        Near(Vector3.Normalize(d), Vector3.Transform(Vector3.UnitZ, q));
        Vector3 up = Vector3.Transform(Vector3.UnitY, q), right = Vector3.Transform(Vector3.UnitX, q);
        Assert.Equal(0f, Vector3.Dot(up, Vector3.Normalize(d)), 4);
        // Looking straight up or down leaves the roll open, so those two cases skip the level
        // check. (0.2, -4, -1) is steep but has a normalised Y of about -0.97, so it is still
        // checked.
        if (MathF.Abs(Vector3.Normalize(d).Y) < 0.999f)
        {
            // Not looking along up: no roll, so right stays level and up points upwards.
            Assert.Equal(0f, right.Y, 4);
            Assert.True(up.Y > 0f);
        }
    }

    /// <summary>
    /// Normalising a zero vector gives NaN, which would spread to whatever uses the rotation. Both
    /// helpers must return identity instead, even with an angle of 45 degrees.
    /// </summary>
    [Fact]
    public void LookRotation_of_no_direction_is_no_turn()
    {
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero));
        Assert.Equal(Quaternion.Identity, Rotations.AngleAxis(45f, Vector3.Zero));
    }
}
