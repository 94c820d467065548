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

public class BehindDoorsTests
{
    [Theory]
    [InlineData(Crewfall.Core.LevelMode.BONUS_3, true)]  // every door of a boss level stands shut
    [InlineData(Crewfall.Core.LevelMode.NORMAL, false)]  // the same door open
    public void The_impostor_shows_through_a_shut_door_as_through_a_wall(Crewfall.Core.LevelMode mode, bool hidden)
    {
        using var game = GameFixture.Start();
        game.Game.m_levelMode = mode;
        if (mode == Crewfall.Core.LevelMode.BONUS_3) game.Game.m_bossLevel = 2;
        game.Game.CreateLevel();
        game.Ui.OpenPanel("Start");
        game.Play();
        // Just inside the hall's south corridor, the south door between it and the camera.
        game.Impostor.m_navmeshAgent.Warp(new Vector3(0f, 0f, -6.3f));
        // The boss close by, so the camera frames the two of them as it does the impostor alone.
        game.Game.m_bossControl?.m_navmeshAgent!.Warp(new Vector3(1.5f, 0f, -4.5f));
        CameraFollower.Instance!.StartFollowMain();
        game.Frames(2);
        var behind = game.Impostor.SceneObject.GetComponent<BehindWalls>()!;
        Assert.Equal(hidden, behind.Hidden);
        Assert.All(behind.m_renderers, r => Assert.Equal(hidden, r.ShowThrough));
    }
}
