using Crewfall.Core;
using System.Numerics;
using Crewfall.Boss;
using Crewfall.Platform;
using Crewfall.Tests.Game;
using Xunit;

namespace Crewfall.Tests.Boss;

/// <summary>What a player must see of a boss fight: the boss clear of the texts at the top, and each swing coming.</summary>
public class BossReadabilityTests
{
    public static TheoryData<int, int> Shapes => Crewfall.Tests.Screens.WindowShapeTests.Shapes;

    /// <summary>Where a world point shows, in pixels from the bottom-left corner.</summary>
    static Vector2 Screen(Camera cam, Vector3 p)
    {
        var s = cam.WorldToScreenPoint(p);
        return new Vector2(s.X, s.Y);
    }

    /// <summary>The screen box of a picture standing square to the view.</summary>
    static (Vector2 Min, Vector2 Max) Picture(Camera cam, Vector3 at, Vector2 size)
    {
        Vector3 right = cam.Transform.Right * (size.X / 2f), up = cam.Transform.Up * (size.Y / 2f);
        Vector2 a = Screen(cam, at - right - up), b = Screen(cam, at + right + up);
        return (Vector2.Min(a, b), Vector2.Max(a, b));
    }

    /// <summary>The screen box round every part of every mesh drawn under an object (each part's corners projected).</summary>
    static (Vector2 Min, Vector2 Max)? Meshes(Camera cam, SceneObject root)
    {
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        bool any = false;
        var renderers = new List<MeshRenderer>();
        root.GetComponentsInChildren(renderers);
        foreach (var renderer in renderers)
        {
            if (!renderer.Enabled || !renderer.SceneObject.ActiveInHierarchy || renderer.SharedMesh == null) continue;
            foreach (var part in renderer.SharedMesh.Parts)
            {
                var local = Matrix4x4.CreateScale(part.Size) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(part.Euler)) * Matrix4x4.CreateTranslation(part.Offset) * renderer.Transform.LocalToWorld;
                for (int c = 0; c < 8; c++)
                {
                    var corner = new Vector3((c & 1) - 0.5f, ((c >> 1) & 1) - 0.5f, ((c >> 2) & 1) - 0.5f);
                    var p = Screen(cam, Vector3.Transform(corner, local));
                    min = Vector2.Min(min, p);
                    max = Vector2.Max(max, p);
                    any = true;
                }
            }
        }
        return any ? (min, max) : null;
    }

    /// <summary>The boss's model, health bar and marker as they show on the screen.</summary>
    static IEnumerable<(string What, Vector2 Min, Vector2 Max)> BossShown(GameFixture game)
    {
        var cam = game.Scene.MainCamera!;
        var boss = game.Boss();
        var bar = boss.m_healthbar!;
        if (bar.SceneObject.ActiveInHierarchy)
        {
            var (min, max) = Picture(cam, bar.Transform.Position, bar.SceneObject.GetComponent<SpriteRenderer>()!.Size);
            yield return ("its health bar", min, max);
        }
        var marker = boss.m_objectShowKill!;
        if (marker.ActiveInHierarchy)
        {
            var (min, max) = Picture(cam, marker.Transform.Position, marker.GetComponent<SpriteRenderer>()!.Size);
            yield return ("its marker", min, max);
        }
        var model = boss.m_animator!.SceneObject;
        if (model.ActiveInHierarchy && Meshes(cam, model) is { } box) yield return ("the boss", box.Min, box.Max);
    }

    static IEnumerable<(string What, Vector2 Min, Vector2 Max)> TextsShown(GameFixture game)
    {
        foreach (var text in new[] { game.Ui.m_txtShowLevelPlay!, game.Ui.m_txtShowTut! })
        {
            if (!text.SceneObject.ActiveInHierarchy || string.IsNullOrEmpty(text.Value)) continue;
            var (min, max) = text.Rect.WorldRect();
            yield return ($"\"{text.Value}\"", min, max);
        }
    }

    static void AssertClear(GameFixture game, string moment)
    {
        foreach (var text in TextsShown(game))
        foreach (var shown in BossShown(game))
        {
            bool overlaps = shown.Min.X < text.Max.X && shown.Max.X > text.Min.X && shown.Min.Y < text.Max.Y && shown.Max.Y > text.Min.Y;
            if (overlaps) Assert.Fail($"{moment}: {shown.What} ({shown.Min:F0}..{shown.Max:F0}) is under {text.What} ({text.Min:F0}..{text.Max:F0})");
        }
    }

    /// <summary>Walks the impostor to a point at a runner's pace, looking at the screen every frame.</summary>
    static void RunTo(GameFixture game, Vector3 to, string moment, float speed = 6f)
    {
        var impostor = game.Impostor;
        for (int frame = 0; frame < 600; frame++)
        {
            Vector3 here = impostor.Transform.Position;
            Vector3 way = to - here;
            float step = speed / 60f;
            if (way.Length() <= step) return;
            Assert.True(impostor.m_navmeshAgent.Warp(here + Vector3.Normalize(way) * step), $"{moment}: the way to {to} leaves the floor");
            game.Frames(1);
            AssertClear(game, moment);
        }
        throw new Xunit.Sdk.XunitException($"{moment}: {to} was never reached");
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_boss_its_bar_and_its_marker_never_show_under_the_title_or_the_goal(int width, int height)
    {
        using var game = BossFight.Start();
        game.Host.Game.Resize(width, height);
        game.Frames(2);
        game.Play();
        // The drop onto the map, the boss coming at the impostor where it stands, and its swing,
        // dodged at the last moment.
        var boss = game.Boss();
        for (int i = 0; i < 600 && boss.m_swingWarning!.Progress < 0.9f; i++)
        {
            game.Frames(1);
            AssertClear(game, $"{width}x{height}, the drop, the charge and the wind-up");
        }
        Assert.True(boss.m_swingWarning!.Shown, "the boss winds up a swing");
        RunTo(game, game.Impostor.Transform.Position + new Vector3(3f, 0f, -1f), $"{width}x{height}, dodging", speed: 12f);
        for (int i = 0; i < 30; i++)
        {
            game.Frames(1);
            AssertClear(game, $"{width}x{height}, the blow");
        }
        Assert.True(game.Game.m_checkPlay, "the dodge got away");
        // Running round the hall with the boss behind.
        Vector3[] loop = [new(8f, 0f, 0f), new(8f, 0f, 15f), new(-8f, 0f, 15f), new(-8f, 0f, 0f), new(0f, 0f, -2f)];
        foreach (var point in loop) RunTo(game, point, $"{width}x{height}, running round the hall");
        // Fled to the far corner of the hall (the boss level's doors stay shut), far from the boss, and back to meet it.
        RunTo(game, new Vector3(9f, 0f, 17f), $"{width}x{height}, running to a far corner");
        RunTo(game, new Vector3(-9f, 0f, -3f), $"{width}x{height}, fled far from the boss", speed: 30f);
        for (int i = 0; i < 60; i++)
        {
            game.Frames(1);
            AssertClear(game, $"{width}x{height}, far from the boss");
        }
        RunTo(game, new Vector3(0f, 0f, 6f), $"{width}x{height}, coming back up the corridor");
    }

    [Fact]
    public void Each_swing_is_marked_on_the_floor_for_its_whole_wind_up_where_it_will_fall()
    {
        using var game = BossFight.Start();
        var boss = game.Boss();
        var warning = boss.m_swingWarning!;
        game.PlayUntilLanded();
        Assert.False(warning.Shown);
        float start = game.UntilSwing();
        Vector3 aimed = game.Impostor.Transform.Position;
        var ring = warning.m_ring!;
        float last = -1f;
        // Every frame until the blow: shown on the floor round the spot aimed at, as wide as the step that escapes it, filling up.
        while (game.Now() < start + Tuning.Defaults.Timings.BossWindUp - 1e-4f)
        {
            Assert.True(warning.Shown, $"{game.Now() - start:F2} s into the wind-up");
            Vector3 at = warning.Transform.Position;
            Assert.Equal(aimed.X, at.X, 3);
            Assert.Equal(aimed.Z, at.Z, 3);
            Assert.InRange(at.Y, 0f, 0.1f);
            Assert.Equal(2f * Tuning.Defaults.Reaches.BossDodge, ring.Size.X * ring.Transform.LossyScale.X, 3);
            Assert.True(warning.Progress >= last);
            last = warning.Progress;
            game.Frames(1);
        }
        Assert.True(last > 0.95f, $"full by the blow ({last:F2})");
        game.StepTo(start, Tuning.Defaults.Timings.BossWindUp + 0.02f);
        Assert.False(warning.Shown);
    }

    [Fact]
    public void A_knife_blow_that_cuts_the_swing_short_takes_its_mark_away()
    {
        using var game = BossFight.Start();
        var boss = game.Boss();
        game.PlayUntilLanded();
        game.UntilSwing();
        Assert.True(boss.m_swingWarning!.Shown);
        boss.OnKnockback();
        game.Frames(2);
        Assert.False(boss.m_swingWarning.Shown);
    }
}
