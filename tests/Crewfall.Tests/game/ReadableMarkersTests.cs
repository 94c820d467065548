/*
 * Checks that the kill markers over crewmates and the two tutorial hands stay readable and usable
 * on the screen. The marker tests stop the crewmates' own routines, place them with Warp so that
 * positions are known, step frames so the markers can move, and then compare positions in the
 * world or, through ScreenOf, in pixels. A marker at rest hangs 2.95 above its crewmate, which is
 * the offset the tests measure against. The hand tests sample the animation frame by frame and
 * judge its nearest, farthest or strongest values.
 */
using System.Numerics;
using Crewfall.Characters;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;
using Xunit;

namespace Crewfall.Tests.Game;

public class ReadableMarkersTests
{
    /// <summary>Half a marker's width on the screen, in pixels, at the marker's own depth.</summary>
    static float MarkerRadiusOnScreen(GameFixture game, Transform marker)
    {
        var cam = game.Scene.MainCamera!;
        var a = game.ScreenOf(marker.Position);
        // The offset runs along the camera's right axis, so the half width is seen square on and
        // is not shortened by the camera's tilt.
        var b = game.ScreenOf(marker.Position + cam.Transform.Right * (global::Crewfall.Content.Templates.CrewmateTemplate.MarkerSize / 2f));
        return Vector2.Distance(a, b);
    }

    [Fact]
    public void Markers_of_a_crowd_fan_out_and_each_still_strikes_its_own_crewmate()
    {
        using var game = GameFixture.Start();
        // The mode must be set before CreateLevel, which builds the level from it; the start panel
        // is then opened again so that Play begins from the usual screen.
        game.Game.m_levelMode = LevelMode.BONUS_1;
        game.Game.CreateLevel();
        game.Ui.OpenPanel("Start");
        game.Play();
        var crowd = game.Game.m_listCrewmate.Take(5).ToList();
        // Their own routines would walk them away from the places set below.
        foreach (var c in game.Game.m_listCrewmate) c.StopAllRoutines();
        // Five crewmates packed within a metre, all within reach.
        for (int i = 0; i < crowd.Count; i++) crowd[i].m_navmeshAgent.Warp(new Vector3(0.25f * i, 0f, 4f));
        game.Frames(20);
        var shown = crowd.Where(c => c.m_objectShowKill.ActiveInHierarchy).ToList();
        // All five must be showing before distances are compared, or a hidden marker would make
        // the spacing check pass on fewer pairs.
        Assert.Equal(5, shown.Count);
        float radius = MarkerRadiusOnScreen(game, shown[0].m_objectShowKill.Transform);
        for (int i = 0; i < shown.Count; i++)
        for (int j = i + 1; j < shown.Count; j++)
        {
            float apart = Vector2.Distance(game.ScreenOf(shown[i].m_objectShowKill.Transform.Position), game.ScreenOf(shown[j].m_objectShowKill.Transform.Position));
            // Two markers just touch at 2 radii, so 1.5 allows a slight overlap. With a radius of
            // 20 px, centres must be more than 30 px apart.
            Assert.True(apart > 1.5f * radius, $"markers {i} and {j} are {apart:F0} px apart (a marker is {2 * radius:F0} px wide)");
        }
        // A tap on a marker where it is drawn sends the impostor at that very crewmate.
        var target = shown[3];
        // The tap goes to the shifted marker and not to the crewmate's head, so hit testing has to
        // follow the fan. The check after it makes sure no neighbour was struck as well.
        game.Host.Tap(game.ScreenOf(target.m_objectShowKill.Transform.Position));
        Assert.True(target.m_checkDeath);
        Assert.Single(crowd, c => c.m_checkDeath);
    }

    /// <summary>Two crewmates standing still side by side in reach, their markers fanned apart.</summary>
    static (CrewmateControl A, CrewmateControl B) SideBySide(GameFixture game)
    {
        game.Play();
        var (a, b) = (game.Game.m_listCrewmate[0], game.Game.m_listCrewmate[1]);
        foreach (var c in game.Game.m_listCrewmate) c.StopAllRoutines();
        a.m_navmeshAgent.Warp(new Vector3(0f, 0f, 4f));
        b.m_navmeshAgent.Warp(new Vector3(0.2f, 0f, 4f));
        // The fanning takes several frames, so callers get the pair only after it has had time to
        // spread.
        game.Frames(20);
        return (a, b);
    }

    [Fact]
    public void Markers_drift_back_over_their_crewmates_when_the_crowd_parts()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 2));
        var (a, b) = SideBySide(game);
        // Proves the marker really was pushed aside first; otherwise the return checked below
        // would pass without any movement.
        Assert.True(Vector3.Distance(a.m_objectShowKill.Transform.Position, a.Transform.Position + new Vector3(0f, 2.95f, 0f)) > 0.3f);
        b.m_navmeshAgent.Warp(new Vector3(-7f, 0f, 4f));
        game.Seconds(1f);
        Assert.True(Vector3.Distance(a.Transform.Position + new Vector3(0f, 2.95f, 0f), a.m_objectShowKill.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_marker_hidden_while_fanned_out_comes_back_over_its_own_crewmate()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 2));
        var (a, b) = SideBySide(game);
        // Out of reach while fanned out: both markers hide; the crowd parts; in reach again.
        float reach = game.Game.m_maxDistanceShowKill;
        // A reach of zero hides both markers without moving anyone, so the crowd can part while
        // they are hidden. The old reach is put back afterwards, and the shift from before must
        // not survive.
        game.Game.m_maxDistanceShowKill = 0f;
        game.Frames(2);
        Assert.False(a.m_objectShowKill.ActiveSelf);
        b.m_navmeshAgent.Warp(new Vector3(-7f, 0f, 4f));
        game.Game.m_maxDistanceShowKill = reach;
        game.Seconds(1f);
        Assert.True(a.m_objectShowKill.ActiveSelf);
        Assert.True(Vector3.Distance(a.Transform.Position + new Vector3(0f, 2.95f, 0f), a.m_objectShowKill.Transform.Position) < 1e-3f);
    }

    [Fact]
    public void A_marker_kept_off_the_impostor_stays_on_its_own_crewmates_side_as_the_crewmate_walks_past()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 2));
        game.Play();
        foreach (var c in game.Game.m_listCrewmate) c.StopAllRoutines();
        var (walker, other) = (game.Game.m_listCrewmate[0], game.Game.m_listCrewmate[1]);
        // The second crewmate is sent far off so that the impostor alone can push the walker's
        // marker.
        other.m_navmeshAgent.Warp(new Vector3(-12f, 0f, -6f));
        var at = new Vector3(0f, 0f, 4f);
        game.Impostor.m_navmeshAgent.Warp(at);
        CameraFollower.Instance!.StartFollowMain();
        // From the impostor's right to its left, a step nearer the camera, at a walk: its marker's own
        // place passes over the impostor.
        for (float x = 3f; x >= -3f; x -= 0.05f)
        {
            // Each position is computed from the loop value and not from the last one, so the path
            // is exact: from 3 right of the impostor to 3 left, 1.5 nearer the camera.
            walker.m_navmeshAgent.Warp(at + new Vector3(x, 0f, -1.5f));
            game.Frames(1);
        }
        // Time for the marker to settle after the last step, since it may still be easing back.
        game.Frames(30);
        Assert.True(walker.m_objectShowKill.ActiveInHierarchy);
        float impostor = game.ScreenOf(game.Impostor.Transform.Position).X;
        float crewmate = game.ScreenOf(walker.Transform.Position).X;
        float marker = game.ScreenOf(walker.m_objectShowKill.Transform.Position).X;
        // Equal signs mean the same side. With the impostor at x 270, a crewmate at 200 and a
        // marker at 210 both give -1; a marker at 300 would give 1 and fail.
        Assert.True(MathF.Sign(marker - impostor) == MathF.Sign(crewmate - impostor),
            $"the marker (x {marker:F0}) is across the impostor (x {impostor:F0}) from its crewmate (x {crewmate:F0})");
        Assert.True(Vector3.Distance(walker.m_objectShowKill.Transform.Position, walker.Transform.Position + new Vector3(0f, 2.95f, 0f)) < 1e-3f,
            "the marker is not back over its crewmate once clear of the impostor");
    }

    [Fact]
    public void Two_crewmates_walking_past_each_other_each_keep_their_marker_on_their_own_side()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 2));
        game.Play();
        foreach (var c in game.Game.m_listCrewmate) c.StopAllRoutines();
        var (a, b) = (game.Game.m_listCrewmate[0], game.Game.m_listCrewmate[1]);
        // A step apart on one line (as two crewmates on one corridor), then each walks on past the other.
        for (float x = -0.5f; x <= 3f; x += 0.05f)
        {
            a.m_navmeshAgent.Warp(new Vector3(x, 0f, 4f));
            b.m_navmeshAgent.Warp(new Vector3(-x, 0f, 4f));
            game.Frames(1);
        }
        Assert.True(a.m_objectShowKill.ActiveInHierarchy && b.m_objectShowKill.ActiveInHierarchy);
        // The pair is checked both ways round, so neither marker can be left with the wrong owner.
        foreach (var (own, other) in new[] { (a, b), (b, a) })
        {
            var marker = game.ScreenOf(own.m_objectShowKill.Transform.Position);
            float toOwn = Vector2.Distance(marker, game.ScreenOf(own.Transform.Position + new Vector3(0f, 2.95f, 0f)));
            float toOther = Vector2.Distance(marker, game.ScreenOf(other.Transform.Position + new Vector3(0f, 2.95f, 0f)));
            Assert.True(toOwn < toOther, $"a marker floats {toOwn:F0} px from its crewmate's head and {toOther:F0} px from the other's");
        }
    }

    [Fact]
    public void The_first_levels_hand_taps_beside_the_marker_and_never_covers_it()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 3));
        game.Play();
        game.Frames(2);
        // Only a crewmate within reach shows a marker, and First throws if there is none, so the
        // test cannot pass without one.
        var crewmate = game.Game.m_listCrewmate.First(c => c.m_objectShowKill.ActiveSelf);
        Assert.True(crewmate.m_handTut.ActiveInHierarchy);
        var marker = crewmate.m_objectShowKill.Transform;
        var hand = crewmate.m_handTut.Transform;
        var cam = game.Scene.MainCamera!;
        float radius = MarkerRadiusOnScreen(game, marker);
        float nearest = float.MaxValue, farthest = 0f;
        for (int i = 0; i < 90; i++)
        {
            // The hand is sampled over 90 frames because a single frame could catch it at its far
            // point and miss a moment when it covers the marker.
            game.Frames(1);
            // The fingertip of the painted hand, near the top of the picture.
            var tip = hand.Position + cam.Transform.Up * (0.44f * 1.5f) - cam.Transform.Right * (0.03f * 1.5f);
            // The tip lies 0.66 above the hand's centre and 0.045 to its left as the camera sees
            // it. Measuring from the centre would say nothing about what the finger covers.
            float d = Vector2.Distance(game.ScreenOf(tip), game.ScreenOf(marker.Position));
            nearest = MathF.Min(nearest, d);
            farthest = MathF.Max(farthest, d);
        }
        Assert.True(nearest > radius, $"the fingertip came {nearest:F1} px from the marker's middle; the marker is {radius:F1} px across its half");
        // The gap between the extremes shows movement; a hand standing still beside the marker
        // would pass the check before this one.
        Assert.True(farthest - nearest > 0.1f * radius, "the hand taps: it moves towards the marker and back");
    }

    [Fact]
    public void The_steering_hand_drags_a_faint_joystick_until_the_player_steers()
    {
        using var game = GameFixture.Start();
        game.Play();
        var ui = game.Ui;
        var drag = ui.m_handTutorial!.GetComponent<DragHint>()!;
        var hand = drag.m_hand!;
        var seen = new List<Vector2>();
        float knobShown = 0f;
        // One whole period at sixty frames a second, so the samples include the hand's full stroke
        // and the knob's strongest moment.
        for (int i = 0; i < (int)(DragHint.Period * 60f); i++)
        {
            game.Frames(1);
            seen.Add(hand.Rect.AnchoredPosition);
            knobShown = MathF.Max(knobShown, drag.m_knob!.Color.A);
        }
        // This is the greatest distance from the first sample, not the length of the path, so
        // small trembling cannot add up to a pass.
        float travel = seen.Max(p => Vector2.Distance(p, seen[0]));
        Assert.True(travel > 150f, $"the hand moved {travel:F0} units");
        Assert.True(knobShown > 0.5f, "the knob shows under the finger while it drags");
        // The player's own drag puts the lesson away.
        game.Host.Drag(new Vector2(270f, 300f), new Vector2(270f, 420f), 10);
        Assert.False(ui.m_handTutorial.ActiveInHierarchy);
    }
}
