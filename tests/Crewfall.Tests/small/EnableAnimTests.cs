/*
 * Shows and hides an object with a SkeletonGraphic and an EnableAnim and checks what each showing
 * does. Activation resets the pose at once, the animation starts a frame later, and after 5.5 s
 * the object hides itself. Hiding, by hand or by the timer, also disables the skeleton.
 */
using Crewfall.Platform;
using Crewfall.Screens;
using Crewfall.Tests.Game;
using Xunit;

namespace Crewfall.Tests.Small;

public class EnableAnimTests
{
    static (SceneObject obj, SkeletonGraphic skeleton) Build(GameFixture game, bool loop)
    {
        var obj = new SceneObject("Box");
        // Switched off before the components are added, so that the name and loop flag are set by
        // the time the object is first enabled.
        obj.SetActive(false);
        var skeleton = obj.AddComponent<SkeletonGraphic>();
        var anim = obj.AddComponent<EnableAnim>();
        anim.m_anim_name = "Open";
        anim.m_isLoop = loop;
        return (obj, skeleton);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Showing_the_element_plays_its_animation_from_the_setup_pose(bool loop)
    {
        using var game = GameFixture.Start();
        var (obj, skeleton) = Build(game, loop);
        obj.SetActive(true);
        Assert.Equal(1, skeleton.SetupPoseCount);
        // Still null here because the animation waits for the next frame; only the pose reset
        // happens inside SetActive.
        Assert.Null(skeleton.CurrentAnimation);
        game.Frames(1);
        Assert.Equal("Open", skeleton.CurrentAnimation);
        Assert.Equal(loop, skeleton.Loop);
        Assert.True(skeleton.Enabled);
    }

    [Fact]
    public void The_element_hides_after_five_and_a_half_seconds_and_stops_drawing()
    {
        using var game = GameFixture.Start();
        var (obj, skeleton) = Build(game, loop: true);
        obj.SetActive(true);
        // 5.3 s and then 5.7 s in total bracket the 5.5 s wait.
        game.Seconds(5.3f);
        Assert.True(obj.ActiveSelf);
        game.Seconds(0.4f);
        Assert.False(obj.ActiveSelf);
        Assert.False(skeleton.Enabled);
    }

    [Fact]
    public void Each_showing_starts_over()
    {
        using var game = GameFixture.Start();
        var (obj, skeleton) = Build(game, loop: true);
        obj.SetActive(true);
        game.Seconds(2f);
        float played = skeleton.Time;
        // Proves the clock had moved on, so the small time read after the second showing must come
        // from a restart.
        Assert.True(played > 1.5f);
        obj.SetActive(false);
        Assert.False(skeleton.Enabled);
        obj.SetActive(true);
        Assert.Equal(2, skeleton.SetupPoseCount);
        game.Frames(2);
        Assert.True(skeleton.Time < 0.1f);
        // The new showing has its own 5.5 seconds.
        game.Seconds(4.5f);
        // 6.5 s since the first showing: a wait left over from it would have hidden the object by
        // now.
        Assert.True(obj.ActiveSelf);
        game.Seconds(1.2f);
        Assert.False(obj.ActiveSelf);
    }
}
