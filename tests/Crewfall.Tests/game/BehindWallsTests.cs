using System.Numerics;
using Crewfall.Characters;
using Xunit;

namespace Crewfall.Tests.Game;

public class BehindWallsTests
{
    [Theory]
    [InlineData(0f, 0f, false)]       // the middle of the hall
    [InlineData(5f, 25.4f, true)]     // just past the cafeteria's south wall, as the camera looks
    [InlineData(5f, 30f, false)]      // further in: in plain view again
    public void The_impostor_shows_through_a_wall_only_while_one_hides_it(float x, float z, bool hidden)
    {
        using var game = GameFixture.Start();
        game.Play();
        game.Impostor.m_navmeshAgent.Warp(new Vector3(x, 0f, z));
        CameraFollower.Instance!.StartFollowMain();
        game.Frames(2);
        var behind = game.Impostor.SceneObject.GetComponent<BehindWalls>()!;
        Assert.Equal(hidden, behind.Hidden);
        Assert.All(behind.m_renderers, r => Assert.Equal(hidden, r.ShowThrough));
        Assert.All(behind.m_renderers, r => Assert.True(r.Outlined));
    }
}
