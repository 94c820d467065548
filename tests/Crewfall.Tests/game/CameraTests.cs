/*
 * Checks camera scaling and camera following in two different settings. The scaler test builds a
 * bare scene of its own and steps no frame, because the scaler has done its work by the time the
 * building scope closes. The follow test runs the whole game through GameFixture, moves the
 * impostor and compares the camera with the impostor's position plus the follower's m_startPos.
 */
using System.Numerics;
using Crewfall.Characters;
using Crewfall.Platform;
using Xunit;

namespace Crewfall.Tests.Game;

public class CameraTests
{
    [Theory]
    [InlineData(540, 960, 65f, 1f, 0f)]
    [InlineData(500, 900, 65f, 1f, 0f)]
    [InlineData(500, 1000, 68.006f, 0f, -1.3486f)]
    [InlineData(500, 1025, 69.716f, 0f, -1.2836f)]
    public void The_scaler_fits_tall_screens(int width, int height, float fov, float match, float downShift)
    {
        var scene = new Scene { RethrowErrors = true };
        scene.Screen.Width = width;
        scene.Screen.Height = height;
        var canvas = new SceneObject("Canvas").AddComponent<CanvasScaler>();
        var down = new SceneObject("Down");
        down.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
        var top = new SceneObject("Top");
        using (scene.Building())
        {
            var cam = new SceneObject("Camera");
            cam.AddComponent<Camera>().FieldOfView = 65f;
            var scaler = cam.AddComponent<CameraScaler>();
            scaler.m_Canvas = canvas;
            scaler.m_DownObjects.Add(down);
            scaler.m_TopBar.Add(top);
        }
        Assert.Equal(fov, scene.MainCamera!.FieldOfView, 1);
        Assert.Equal(match, canvas.MatchWidthOrHeight);
        Assert.Equal(5f + downShift, down.Transform.LocalPosition.Y, 2);
        // 1025 / 500 is exactly the 2.05 threshold, so the last row alone expects the top bar at
        // -100; 1000 / 500 = 2 leaves it at 0.
        Assert.Equal(height / (float)width >= 2.05f ? -100f : 0f, top.Transform.LocalPosition.Y, 2);
    }

    [Fact]
    public void The_camera_follows_the_impostor_and_a_shake_of_no_length_puts_it_straight_back()
    {
        using var game = GameFixture.Start();
        game.Play();
        var follower = CameraFollower.Instance!;
        game.Impostor.m_navmeshAgent.Warp(new Vector3(3f, 0f, 6f));
        game.Frames(2);
        var cam = follower.Transform.Position;
        Assert.Equal(3f, cam.X, 2);
        Assert.Equal(6f + follower.m_startPos.Z, cam.Z, 2);
        Assert.Equal(follower.m_startPos.Y, cam.Y, 2);
        // Following is switched off first, so the true asserted below can only come from
        // ShakeCamera itself, with no frame stepped.
        follower.followMain = false;
        follower.ShakeCamera(0f, 0.5f);
        Assert.True(follower.followMain);
        Assert.Equal(cam, follower.Transform.Position);
    }
}
