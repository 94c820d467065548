using System.Numerics;
using Crewfall.Characters;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;
using Crewfall.Tests.Game;
using Xunit;

namespace Crewfall.Tests.Screens;

/// <summary>The first levels teach through play: a line and a pointer while an idea matters, once per save.</summary>
public sealed class CoachTests
{
    /// <summary>A catalogue of levels of two crewmates, started at a level number, with the hints already learnt given.</summary>
    static GameFixture AtLevel(int levelOpen, params CoachLesson[] learnt) =>
        GameFixture.Start(LevelCycleTests.Catalogue(8, crewmates: 2), s =>
        {
            s.SetInt(PlayerOptions.str_currentLevel, levelOpen - 1);
            s.SetInt(PlayerOptions.str_LevelOpen, levelOpen);
            foreach (var lesson in learnt) s.SetInt(CoachHints.Key(lesson), 1);
        });

    static Coach Coach => Crewfall.Screens.Coach.Instance!;

    /// <summary>Play with the crew standing still where put; the impostor stays at the origin.</summary>
    static (CrewmateControl A, CrewmateControl B) Standing(GameFixture game, Vector3 a, Vector3 b)
    {
        game.Play();
        var (ca, cb) = (game.Game.m_listCrewmate[0], game.Game.m_listCrewmate[1]);
        foreach (var c in game.Game.m_listCrewmate) c.StopAllRoutines();
        ca.m_navmeshAgent.Warp(a);
        cb.m_navmeshAgent.Warp(b);
        game.Frames(10);
        return (ca, cb);
    }

    static readonly Vector3 Near = new(-3f, 0f, 5f), FarWest = new(-28f, 0f, 7f), FarEast = new(28f, 0f, 7f);

    [Fact]
    public void The_first_level_teaches_the_strike_while_a_marker_shows_and_never_again_once_struck()
    {
        using (var game = AtLevel(1))
        {
            game.Play();
            Assert.Null(Coach.Showing);
            var (victim, _) = Standing(game, Near, FarEast);
            Assert.Equal(CoachLesson.Strike, Coach.Showing);
            Assert.True(Coach.m_box!.SceneObject.ActiveInHierarchy);
            Assert.Equal(CoachHints.Line(CoachLesson.Strike), Coach.m_line!.Value);
            // The first level's crewmates tap beside their own markers; the coach adds no second hand.
            Assert.True(victim.m_handTut.ActiveInHierarchy);
            Assert.False(Coach.m_hand!.SceneObject.ActiveInHierarchy);

            game.Host.Tap(game.ScreenOf(victim.m_objectShowKill.Transform.Position));
            game.Frames(2);
            Assert.True(victim.m_checkDeath);
            Assert.NotEqual(CoachLesson.Strike, Coach.Showing);
            Assert.True(CoachHints.Learnt(CoachLesson.Strike));
        }
    }

    [Fact]
    public void Each_lesson_waits_for_its_level_and_is_learnt_only_once_it_has_been_seen()
    {
        // On the first level a body shows its clean marker, but cleaning is the second level's lesson.
        using var game = AtLevel(1, CoachLesson.Strike);
        var (victim, _) = Standing(game, Near, FarEast);
        game.Host.Tap(game.ScreenOf(victim.m_objectShowKill.Transform.Position));
        game.Seconds(1.5f);
        Assert.True(victim.m_objShowClean.ActiveInHierarchy);
        Assert.Null(Coach.Showing);
        // A body cleaned before the hint has come has not taught why: the second level still tells it.
        game.Host.Tap(game.ScreenOf(victim.m_objShowClean.Transform.Position));
        game.Seconds(5f);
        Assert.False(victim.m_animator.SceneObject.ActiveSelf);
        Assert.False(CoachHints.Learnt(CoachLesson.Clean));
    }

    [Fact]
    public void The_second_level_asks_for_the_body_to_be_cleaned_and_points_at_the_broom_with_a_hand()
    {
        using var game = AtLevel(2, CoachLesson.Strike);
        var (victim, _) = Standing(game, Near, FarEast);
        Assert.Null(Coach.Showing);
        game.Host.Tap(game.ScreenOf(victim.m_objectShowKill.Transform.Position));
        game.Seconds(1.5f);
        Assert.Equal(CoachLesson.Clean, Coach.Showing);
        Assert.True(Coach.m_hand!.SceneObject.ActiveInHierarchy);
        Assert.Same(victim.m_objShowClean.Transform, Coach.m_hand.m_marker);

        game.Host.Tap(game.ScreenOf(victim.m_objShowClean.Transform.Position));
        game.Seconds(5f);
        Assert.False(victim.m_animator.SceneObject.ActiveSelf);
        Assert.True(CoachHints.Learnt(CoachLesson.Clean));
        Assert.Null(Coach.Showing);
        Assert.False(Coach.m_hand.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_pause_in_the_middle_of_a_lesson_keeps_it_seen_so_the_body_cleaned_after_it_is_the_lesson_learnt()
    {
        using var game = AtLevel(2, CoachLesson.Strike);
        var (victim, _) = Standing(game, Near, FarEast);
        game.Host.Tap(game.ScreenOf(victim.m_objectShowKill.Transform.Position));
        game.Seconds(1.5f);
        Assert.Equal(CoachLesson.Clean, Coach.Showing);
        game.Host.Tap(game.ScreenOf(victim.m_objShowClean.Transform.Position));
        game.Seconds(0.5f);
        // P in the middle of the sweep, and P again to go on.
        game.Host.PressKey(Key.P);
        game.Seconds(1f);
        Assert.Null(Coach.Showing);
        game.Host.PressKey(Key.P);
        game.Seconds(5f);
        Assert.False(victim.m_animator.SceneObject.ActiveSelf);
        Assert.True(CoachHints.Learnt(CoachLesson.Clean));
    }

    [Fact]
    public void The_task_bar_passing_half_shows_the_clock_once_with_an_arrow_at_the_bar()
    {
        using var game = AtLevel(1, CoachLesson.Strike);
        Standing(game, FarWest, FarEast);
        int half = game.Game.m_maxPoint / 2;
        game.Ui.TaskComplete(half);
        game.Seconds(3f);
        Assert.Null(Coach.Showing);
        game.Ui.TaskComplete(1);
        game.Seconds(1f);
        Assert.Equal(CoachLesson.Clock, Coach.Showing);
        Assert.True(Coach.m_arrow!.SceneObject.ActiveInHierarchy);
        Assert.True(CoachHints.Learnt(CoachLesson.Clock));
        game.Seconds(CoachHints.ClockSeconds);
        Assert.Null(Coach.Showing);
        Assert.False(Coach.m_arrow.SceneObject.ActiveInHierarchy);
    }

    /// <summary>A victim beside the impostor with a witness near: the first level teaches the strike; any later one, before it is needed, the wait.</summary>
    [Theory]
    [InlineData(1, CoachLesson.Strike)]
    [InlineData(2, CoachLesson.Alone)]
    [InlineData(3, CoachLesson.Alone)]
    public void A_witnessed_victim_is_explained_from_the_first_level_after_the_strike(int level, CoachLesson expected)
    {
        using var game = level == 1 ? AtLevel(1) : AtLevel(level, CoachLesson.Strike);
        var (_, witness) = Standing(game, new Vector3(-3f, 0f, 3f), new Vector3(0f, 0f, 7f));
        Assert.Contains(witness, WitnessCue.Instance!.Witnesses);
        Assert.Equal(expected, Coach.Showing);
    }

    [Theory]
    [InlineData(4f)]
    [InlineData(6f)]
    [InlineData(7.5f)]
    public void The_fourth_level_says_to_wait_while_someone_would_see_the_strike_and_covers_none_of_the_cue(float above)
    {
        using var game = AtLevel(4, CoachLesson.Strike, CoachLesson.Clean);
        // A victim beside the impostor and a witness further and further up the screen, its eye high over it.
        var (a, b) = Standing(game, new Vector3(-3f, 0f, 3f), new Vector3(0f, 0f, 3f + above));
        Assert.Equal(CoachLesson.Alone, Coach.Showing);
        var cue = WitnessCue.Instance!;
        Assert.Contains(b, cue.Witnesses);
        var (min, max) = Coach.m_box!.Rect.WorldRect();
        foreach (var eye in cue.m_eyes.Where(e => e.ActiveInHierarchy).Select(e => game.ScreenOf(e.Transform.Position))
            .Concat(new[] { a, b }.Where(c => c.m_objectShowKill.ActiveSelf).Select(c => game.ScreenOf(c.m_objectShowKill.Transform.Position))))
            Assert.False(eye.X > min.X && eye.X < max.X && eye.Y > min.Y && eye.Y < max.Y, $"the line covers the cue at {eye}");
    }

    [Fact]
    public void The_fifth_level_shows_the_door_with_a_hand_and_a_tap_on_it_is_the_lesson_learnt()
    {
        using var game = AtLevel(5, CoachLesson.Strike, CoachLesson.Clean, CoachLesson.Alone);
        Standing(game, FarWest, FarEast);
        var door = game.Game.m_levelControl!.m_listDoor.First(d => d.SceneObject.Name == "DoorNorth");
        game.Impostor.m_navmeshAgent.Warp(door.m_DoorButton.Transform.Position + new Vector3(0f, 0f, -1f));
        game.Frames(5);
        Assert.True(door.m_button.ActiveInHierarchy);
        Assert.Equal(CoachLesson.Doors, Coach.Showing);
        Assert.Same(door.m_button.Transform, Coach.m_hand!.m_marker);

        game.Host.Tap(game.ScreenOf(door.m_button.Transform.Position));
        game.Frames(2);
        Assert.False(door.m_isOpen);
        Assert.True(CoachHints.Learnt(CoachLesson.Doors));
    }

    /// <summary>
    /// The crew walking to and fro through the north door past the impostor at its button, the
    /// door's hint up: on no frame does the hand that taps towards the button cover a marker.
    /// </summary>
    [Fact]
    public void The_hand_at_a_door_button_never_covers_a_marker_of_the_crew_walking_past()
    {
        using var game = GameFixture.Start(TapTargetsTests.ThroughTheNorthDoor(8), s =>
        {
            s.SetInt(PlayerOptions.str_LevelOpen, 5);
            foreach (var lesson in new[] { CoachLesson.Strike, CoachLesson.Clean, CoachLesson.Alone }) s.SetInt(CoachHints.Key(lesson), 1);
        });
        game.Play();
        game.Impostor.m_navmeshAgent.Warp(new Vector3(0.6f, 0f, 19.2f));
        CameraFollower.Instance!.StartFollowMain();
        var hand = Coach.m_hand!;
        var cam = game.Scene.MainCamera!;
        Vector2 Screen(Vector3 p) { var s = cam.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); }
        int near = 0;
        for (int f = 0; f < 60 * 14 && game.Game.m_checkPlay; f++)
        {
            game.Frames(1);
            if (Coach.Showing != CoachLesson.Doors || !hand.SceneObject.ActiveInHierarchy) continue;
            Vector3 h = hand.Transform.Position;
            float room = Vector2.Distance(Screen(h), Screen(h + cam.Transform.Right * (hand.m_size / 2f + hand.m_markerRadius)));
            foreach (var c in game.Game.m_listCrewmate)
            {
                if (!c.m_objectShowKill.ActiveInHierarchy) continue;
                float apart = Vector2.Distance(Screen(h), Screen(c.m_objectShowKill.Transform.Position));
                if (apart < 2f * room) near++;
                Assert.True(apart >= room, $"frame {f}: the hand covers a marker beside the door button ({apart:F1} px apart, {room:F1} needed)");
            }
        }
        Assert.True(near > 10, $"a marker came by the hand on {near} frames only");
    }

    [Fact]
    public void The_settings_bring_every_hint_back()
    {
        using var game = AtLevel(1, CoachHints.All);
        var settings = SettingsControl.Instance!;
        settings.Open();
        Assert.Equal(SettingsControl.HintsLabel, Label(settings.m_btnHints!));
        game.TapButton(settings.m_btnHints!);
        Assert.Equal(SettingsControl.HintsBackLabel, Label(settings.m_btnHints!));
        Assert.All(CoachHints.All, l => Assert.False(CoachHints.Learnt(l)));
        game.TapButton(settings.m_btnDone!);
        Standing(game, Near, FarEast);
        Assert.Equal(CoachLesson.Strike, Coach.Showing);
    }

    static string Label(Button button) => button.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Value;

    public static TheoryData<int, int> Shapes => WindowShapeTests.Shapes;

    /// <summary>
    /// At every window shape the line covers no button that shows and keeps clear of the marker it
    /// is about, moving over the banner when that marker stands under its place below the goal.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_line_covers_no_button_and_not_the_marker_it_is_about(int width, int height)
    {
        using var game = AtLevel(1);
        game.Host.Game.Resize(width, height);
        game.Seconds(3f);
        bool low = false, high = false;
        // The victim in turn below, beside and above the impostor: the line must move out of the way of its marker.
        foreach (float z in new[] { -1f, 3f, 6f, 8f, 9f })
        {
            var (victim, _) = Standing(game, new Vector3(-2f, 0f, z), FarEast);
            if (!victim.m_objectShowKill.ActiveSelf) continue;
            Assert.Equal(CoachLesson.Strike, Coach.Showing);
            var (min, max) = Coach.m_box!.Rect.WorldRect();
            Vector2 marker = game.ScreenOf(victim.m_objectShowKill.Transform.Position);
            Assert.False(marker.X > min.X && marker.X < max.X && marker.Y > min.Y && marker.Y < max.Y,
                $"{width}x{height}: the line covers the marker at {marker}");
            foreach (var button in game.Scene.Objects.Where(o => o.ActiveInHierarchy).Select(o => o.GetComponent<Button>()).OfType<Button>())
            {
                var (bmin, bmax) = button.Rect.WorldRect();
                bool apart = bmax.X <= min.X || bmin.X >= max.X || bmax.Y <= min.Y || bmin.Y >= max.Y;
                Assert.True(apart, $"{width}x{height}: the line covers {button.SceneObject.Name}");
            }
            if (Coach.Low) low = true;
            else high = true;
            game.Ui.OnClickRetry();
            game.Frames(2);
        }
        Assert.True(high, "the line never stood under the goal");
        Assert.True(low, "the line never moved");
    }
}
