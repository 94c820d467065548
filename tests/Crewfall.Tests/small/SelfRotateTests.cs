/*
 * Lets a SelfRotate object spin for a set time and compares its directions before and after. The
 * expected speed is 180° a second about the object's own back axis, scaled by GameTime.TimeScale.
 * Spinner sets the rotation before adding the component and runs one frame, so tests measure from
 * an object already in motion.
 */
using System.Numerics;
using Crewfall.Platform;
using Crewfall.Screens;
using Crewfall.Tests.Game;
using Xunit;

namespace Crewfall.Tests.Small;

public class SelfRotateTests
{
    /// <summary>Signed degrees that take <paramref name="from"/> to <paramref name="to"/> about <paramref name="axis"/> (right-handed).</summary>
    static float TurnAbout(Vector3 axis, Vector3 from, Vector3 to) =>
        MathF.Atan2(Vector3.Dot(Vector3.Cross(from, to), axis), Vector3.Dot(from, to)) * 180f / MathF.PI;

    static SceneObject Spinner(GameFixture game, Quaternion rotation)
    {
        var obj = new SceneObject("Spinner");
        obj.Transform.Rotation = rotation;
        obj.AddComponent<SelfRotate>();
        game.Frames(1);
        return obj;
    }

    /// <summary>
    /// Half a second at 180° a second gives 90°. The tilted starts tell the object's own axis from
    /// a fixed world axis.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 45f, 10f)]
    public void Turns_a_quarter_turn_in_half_a_second_about_its_own_back_axis(float x, float y, float z)
    {
        using var game = GameFixture.Start();
        var obj = Spinner(game, Rotations.Euler(x, y, z));
        Vector3 back = -obj.Transform.Forward;
        // Right is perpendicular to the turning axis, so it sweeps the whole angle.
        Vector3 right = obj.Transform.Right;
        game.Seconds(0.5f);
        // The back axis itself stays put; everything else turns 90° about it.
        Assert.True(Vector3.Distance(back, -obj.Transform.Forward) < 1e-3f);
        // The angle is signed, so a spin the other way would read -90 and fail; one degree is
        // allowed for frame steps.
        Assert.Equal(90f, TurnAbout(back, right, obj.Transform.Right), 1f);
    }

    [Fact]
    public void Turns_half_a_revolution_a_second()
    {
        using var game = GameFixture.Start();
        var obj = Spinner(game, Quaternion.Identity);
        Vector3 up = obj.Transform.Up;
        game.Seconds(1f);
        // After 180° up points the opposite way, whichever direction the spin took.
        Assert.True(Vector3.Distance(-up, obj.Transform.Up) < 0.01f, $"up is {obj.Transform.Up}");
    }

    [Fact]
    public void Stops_while_time_stands_still()
    {
        using var game = GameFixture.Start();
        var obj = Spinner(game, Quaternion.Identity);
        game.Seconds(0.25f);
        GameTime.TimeScale = 0f;
        // Taken once time has stopped and before another frame, so it can be compared exactly.
        Quaternion held = obj.Transform.Rotation;
        game.Seconds(1f);
        Assert.Equal(held, obj.Transform.Rotation);
        GameTime.TimeScale = 1f;
        // Half a second is a quarter turn, clearly a new pose; two seconds would bring the object
        // full circle.
        game.Seconds(0.5f);
        Assert.NotEqual(held, obj.Transform.Rotation);
    }
}
