/*
 * Checks the tweens that move and scale transforms over game time. Each test starts tweens through
 * the static Tweens calls, advances the scene it holds by hand, and reads the transforms, the
 * completion callbacks and the running count. Nothing moves between steps, so positions can be
 * worked out from the elapsed share of the duration. Steps(n) advances a quarter of a second per
 * step, and most durations are multiples of that so that tweens end exactly on a step.
 */
using System.Numerics;
using Crewfall.Platform;
using Xunit;
using static Crewfall.Tests.Platform.Engine.EngineFixture;

namespace Crewfall.Tests.Platform.Engine;

public sealed class TweenTests
{
    /// <summary>
    /// The field initializer runs before a test body, so the scene exists by the time At creates
    /// objects.
    /// </summary>
    readonly Scene _scene = NewScene();

    /// <summary>
    /// The position is a world position even when a parent is given, because it is set after the
    /// object has been attached.
    /// </summary>
    static Transform At(Vector3 position, Transform? parent = null)
    {
        var obj = new SceneObject("t", parent);
        obj.Transform.Position = position;
        return obj.Transform;
    }

    [Fact]
    public void Move_goes_evenly_to_the_target_in_game_time_and_completes_once()
    {
        var t = At(new Vector3(0f, 0f, 0f));
        int completed = 0;
        var tween = Tweens.Move(t, new Vector3(4f, 0f, -8f), 1f).OnComplete(() => completed++);
        _scene.Step(0.25f);
        Near(new Vector3(1f, 0f, -2f), t.Position);
        // With time scale 0 the five steps add no game time, so the tween stays a quarter of the
        // way along and is still running.
        _scene.Time.TimeScale = 0f;
        _scene.Steps(5);
        Near(new Vector3(1f, 0f, -2f), t.Position);
        _scene.Time.TimeScale = 1f;
        _scene.Step(0.25f);
        Near(new Vector3(2f, 0f, -4f), t.Position);
        Assert.True(tween.IsActive);
        // Half a second is left and a full second is stepped. The surplus must neither carry the
        // transform past its target nor call the callback again.
        _scene.Steps(4);
        Near(new Vector3(4f, 0f, -8f), t.Position);
        Assert.False(tween.IsActive);
        Assert.Equal(1, completed);
        Assert.Equal(0, _scene.Tweens.RunningCount);
    }

    /// <summary>
    /// The back curves leave the range 0 to 1 on purpose: OutBack at 0.5 gives about 1.088, past
    /// the target, and InOutBack at 0.25 gives about -0.1, behind the start. Clamping the result
    /// instead of the time would break these rows.
    /// </summary>
    [Theory]
    [InlineData(Ease.None, 0.25f, 0.25f)]
    [InlineData(Ease.Linear, 0.6f, 0.6f)]
    [InlineData(Ease.OutSine, 0.5f, 0.70710677f)]
    [InlineData(Ease.OutBack, 0.5f, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.25f, -0.09968184f)]
    [InlineData(Ease.InOutBack, 0.5f, 0.5f)]
    [InlineData(Ease.InOutBack, 0.75f, 1.0996818f)]
    public void Curves_shape_the_movement(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 4);
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 5);
        Assert.Equal(1f, Easing.Evaluate(ease, 7f), 5); // clamped

        var target = At(Vector3.Zero);
        // The same curve is checked through a running tween: over 10 units in one second, stepping
        // t seconds must put x at 10 times the expected value.
        Tweens.Move(target, new Vector3(10f, 0f, 0f), 1f).SetEase(ease);
        _scene.Step(t);
        Assert.Equal(10f * expected, target.Position.X, 3);
    }

    [Fact]
    public void Local_moves_and_scales_change_only_their_own_part()
    {
        var parent = At(new Vector3(10f, 0f, 0f));
        parent.LocalScale = new Vector3(2f);
        var local = At(Vector3.Zero, parent);
        // Replaces the world position given to At, so the tween starts from a known local point
        // under the scaled parent.
        local.LocalPosition = new Vector3(1f, 1f, 1f);
        var slideX = At(new Vector3(0f, 5f, 7f));
        var slideY = At(new Vector3(3f, 0f, 7f));
        var grow = At(Vector3.Zero);
        grow.LocalScale = new Vector3(1f, 2f, 3f);

        Tweens.MoveLocal(local, new Vector3(3f, 1f, -1f), 1f);
        Tweens.MoveLocalX(slideX, 4f, 1f);
        Tweens.MoveLocalY(slideY, -2f, 1f);
        // A single number is the target for all three axes, so (1, 2, 3) heading for 3 is (2, 2.5,
        // 3) half-way, with z already there.
        Tweens.Scale(grow, 3f, 1f);
        _scene.Step(0.5f);
        Near(new Vector3(2f, 1f, 0f), local.LocalPosition);
        Near(new Vector3(2f, 5f, 7f), slideX.LocalPosition);
        Near(new Vector3(3f, -1f, 7f), slideY.LocalPosition);
        Near(new Vector3(2f, 2.5f, 3f), grow.LocalScale);
        _scene.Step(0.5f);
        // Local (3, 1, -1) doubled by the parent and shifted by 10 along x is (16, 2, -2).
        Near(new Vector3(16f, 2f, -2f), local.Position);
        Near(new Vector3(4f, 5f, 7f), slideX.LocalPosition);
        Near(new Vector3(3f, -2f, 7f), slideY.LocalPosition);
        Near(new Vector3(3f), grow.LocalScale);
    }

    [Fact]
    public void Path_runs_through_the_inner_points_with_the_ends_as_controls()
    {
        var points = new[]
        {
            new Vector3(-5f, 0f, 0f), // control
            new Vector3(0f, 0f, 0f),
            new Vector3(2f, 0f, 1f),
            new Vector3(4f, 1f, 0f),
            new Vector3(9f, 9f, 9f), // control
        };
        // Starts far from the path to show that the points alone decide where it goes.
        var t = At(new Vector3(100f, 0f, 0f));
        Tweens.Path(t, points, 2f);
        var seen = new List<Vector3>();
        for (int i = 0; i < 4; i++)
        {
            _scene.Step(0.5f);
            seen.Add(t.Position);
        }
        // Three inner points make two segments: half-way in time is the middle point.
        Near(points[2], seen[1]);
        Near(points[3], seen[3]);
        Near(Spline.CatmullRom(points, 0f), points[1]);
        Near(Spline.CatmullRom(points, 0.5f), points[2]);
        Near(Spline.CatmullRom(points, 1f), points[3]);

        // The end controls bend the curve: a different first control moves a point of the first segment.
        var bent = (Vector3[])points.Clone();
        bent[0] = new Vector3(0f, 0f, -5f);
        // A quarter of the whole range falls inside the first of the two segments, the one the
        // first control shapes.
        Assert.True(Vector3.Distance(Spline.CatmullRom(points, 0.25f), Spline.CatmullRom(bent, 0.25f)) > 0.1f);
    }

    [Fact]
    public void CancelAll_stops_every_tween_without_their_callbacks()
    {
        var a = At(Vector3.Zero);
        var b = At(Vector3.Zero);
        int callbacks = 0;
        var ta = Tweens.Move(a, Vector3.One, 1f).OnComplete(() => callbacks++);
        Tweens.Scale(b, 5f, 0.5f).OnComplete(() => callbacks++);
        _scene.Step(0.25f);
        Tweens.CancelAll();
        Assert.False(ta.IsActive);
        var stoppedAt = a.Position;
        // Two seconds is well past both durations, so a tween that had survived the cancel would
        // have moved and called back by now.
        _scene.Steps(8);
        Assert.Equal(0, callbacks);
        Assert.Equal(stoppedAt, a.Position);
        Assert.Equal(0, _scene.Tweens.RunningCount);
    }

    [Fact]
    public void A_cancel_from_a_completion_callback_stops_the_rest_but_keeps_tweens_made_after_it()
    {
        var a = At(Vector3.Zero);
        var b = At(Vector3.Zero);
        var log = new List<string>();
        // Both moves fall due in the same step and this one was made first. Its cancel must
        // therefore keep the second from reporting, while the tween started after the cancel runs
        // on to x = 5.
        Tweens.Move(a, Vector3.One, 0.25f).OnComplete(() =>
        {
            log.Add("a");
            Tweens.CancelAll();
            Tweens.MoveLocalX(a, 5f, 0.5f).OnComplete(() => log.Add("again"));
        });
        Tweens.Move(b, Vector3.One, 0.25f).OnComplete(() => log.Add("b"));
        _scene.Steps(4);
        Assert.Equal(new[] { "a", "again" }, log);
        Assert.Equal(5f, a.LocalPosition.X, 4);
    }

    [Fact]
    public void A_tween_re_armed_from_its_own_callback_keeps_going()
    {
        var t = At(Vector3.Zero);
        int laps = 0;
        // Declared before it is assigned because the lambda passes itself on as the next callback.
        Action? lap = null;
        lap = () =>
        {
            laps++;
            Tweens.MoveLocalY(t, laps % 2 == 0 ? 0f : 1f, 0.5f).OnComplete(lap!);
        };
        Tweens.MoveLocalY(t, 1f, 0.5f).OnComplete(lap);
        _scene.Steps(10); // 2.5 s
        // Each tween takes two steps, so laps end on steps 2, 4, 6, 8 and 10. If a new tween also
        // advanced in the step that created it, there would be more laps. The fifth callback has
        // just started another tween, hence the running count of 1.
        Assert.Equal(5, laps);
        Assert.Equal(1, _scene.Tweens.RunningCount);
    }

    [Fact]
    public void Tweens_of_destroyed_objects_end_quietly()
    {
        var t = At(Vector3.Zero);
        bool completed = false;
        Tweens.Move(t, Vector3.One, 0.5f).OnComplete(() => completed = true);
        // Destroyed before the first step, so the tween meets a target that is already gone and
        // must drop out without calling back.
        t.SceneObject.Destroy();
        _scene.Steps(4);
        Assert.False(completed);
        Assert.Equal(0, _scene.Tweens.RunningCount);
    }
}
