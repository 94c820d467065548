/*
 * Checks when a crewmate's edge indicator shows, where it sits and which way its arrow points, and
 * which colours crewmates may be given. The indicator tests freeze crewmates, place them by hand
 * and step a few frames before reading the icon. The colour tests call CrewmateControl.DrawColor
 * many times with a seeded random, so they repeat exactly, and one more checks the colours of
 * whole levels built by the game.
 */
using System.Numerics;
using Crewfall.Characters;
using Crewfall.Platform;
using Xunit;

namespace Crewfall.Tests.Game;

public class IndicatorTests
{
    /// <summary>
    /// A crewmate placed at an offset from the impostor (standing at the origin, camera over it):
    /// which edge its indicator is pinned to, or none while the crewmate is in the window.
    /// </summary>
    [Theory]
    [InlineData(0f, 6f, null)]         // just ahead: in view
    [InlineData(-6f, 2f, null)]        // beside, within the window's width
    [InlineData(0f, -4f, null)]        // just behind, at the bottom of the view
    [InlineData(8f, 0f, null)]         // 8 m across is still in view at 540 x 960 (the old box rule showed one)
    [InlineData(30f, 0f, "right")]
    [InlineData(-30f, 4f, "left")]
    [InlineData(0f, 45f, "top")]
    [InlineData(2f, -22f, "bottom")]
    [InlineData(40f, 30f, "right")]    // far up and to the right: out past the right edge first
    public void An_indicator_shows_only_for_a_crewmate_out_of_the_window(float x, float z, string? edge)
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 1));
        game.Play();
        var crewmate = game.Game.m_listCrewmate[0];
        // Its routines and its navmesh agent are both stopped, as either could move the crewmate
        // off the spot the test puts it on.
        crewmate.StopAllRoutines();
        crewmate.m_navmeshAgent.Enabled = false;
        crewmate.Transform.Position = new Vector3(x, 0f, z);
        game.Frames(3);

        var icon = crewmate.m_Icon!;
        var screen = game.Scene.Screen;
        Assert.Equal(edge != null, icon.SceneObject.ActiveInHierarchy);
        // In view there is no pinned icon to measure, so the hidden state is the whole check.
        if (edge == null) return;

        Vector2 at = new(icon.Transform.Position.X, icon.Transform.Position.Y);
        Assert.InRange(at.X, 0f, screen.Width);
        Assert.InRange(at.Y, 0f, screen.Height);
        // The insets are in the icon's own units; its world scale turns them into pixels. At a
        // scale of 2, an inset of 30 units would be 60 px.
        float unit = icon.Transform.LossyScale.X;
        switch (edge)
        {
            // Screen y runs upwards, so right and top are measured back from the window's size,
            // left and bottom from zero.
            case "right": Assert.Equal(screen.Width - EdgeIndicator.SideInset * unit, at.X, 1); break;
            case "left": Assert.Equal(EdgeIndicator.SideInset * unit, at.X, 1); break;
            case "top": Assert.Equal(screen.Height - EdgeIndicator.TopInset * unit, at.Y, 1); break;
            case "bottom": Assert.Equal(EdgeIndicator.BottomInset * unit, at.Y, 1); break;
        }
        // The arrow points from the icon towards where the crewmate is, off the window.
        var target = game.ScreenOf(crewmate.Transform.Position + new Vector3(0f, EdgeIndicator.BodyCentre, 0f));
        var arrow = icon.Transform.GetChild(0);
        var arrowAt = new Vector2(arrow.Position.X, arrow.Position.Y);
        Vector2 pointing = new(arrow.Up.X, arrow.Up.Y);
        // Both vectors have length 1, so the dot product is the cosine of the angle between them:
        // above 0.99 means within about 8 degrees.
        Assert.True(Vector2.Dot(Vector2.Normalize(target - at), pointing) > 0.99f, $"arrow points {pointing}, crewmate lies {target - at}");
        Assert.True(Vector2.Dot(arrowAt - at, pointing) > 0f, "the arrow sits on the crewmate's side of the icon");
    }

    public static TheoryData<int, int> Shapes => Crewfall.Tests.Screens.WindowShapeTests.Shapes;

    /// <summary>
    /// A crewmate far up the map: its indicator and arrow stand under the goal, and under the
    /// coach's line too while that is up under the goal (the first level's strike, a marked
    /// crewmate beside the impostor).
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void An_indicator_at_the_top_covers_neither_the_goal_nor_the_coach_line(int width, int height)
    {
        foreach (bool coaching in new[] { false, true })
        {
            using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 2), s =>
            {
                // Storing 1 under the Strike lesson's key keeps the coach silent, which gives the
                // case with only the goal to stay clear of.
                if (!coaching) s.SetInt(Crewfall.Screens.CoachHints.Key(Crewfall.Screens.CoachLesson.Strike), 1);
            });
            // The window takes its shape before play starts, with a frame for the layout to
            // follow, so the start button is tapped where it then lies.
            game.Host.Game.Resize(width, height);
            game.Frames(1);
            game.Play();
            var (near, far) = (game.Game.m_listCrewmate[0], game.Game.m_listCrewmate[1]);
            foreach (var c in game.Game.m_listCrewmate)
            {
                c.StopAllRoutines();
                c.m_navmeshAgent.Enabled = false;
            }
            // The near crewmate, 3 m to the side, brings up the strike line; the far one, 45 m up
            // the map, gets the indicator at the top.
            near.Transform.Position = new Vector3(-3f, 0f, 0f);
            far.Transform.Position = new Vector3(0f, 0f, 45f);
            game.Frames(3);
            var icon = far.m_Icon!;
            Assert.True(icon.SceneObject.ActiveInHierarchy);
            var coach = Crewfall.Screens.Coach.Instance!;
            // Guards the setup: without this check the coaching case could pass with no line on
            // the screen, or with the line in its low place.
            Assert.Equal(coaching, coach.Showing != null && !coach.Low);
            // The limit is the bottom edge of the goal text, or of the coach's box if that is
            // lower; icon and arrow must both end beneath it.
            float lowest = game.Ui.m_txtShowTut!.Rect.WorldRect().Min.Y;
            if (coaching) lowest = MathF.Min(lowest, coach.m_box!.Rect.WorldRect().Min.Y);
            var arrow = icon.Transform.GetChild(0).SceneObject.GetComponent<Image>()!;
            foreach (var (min, max) in new[] { icon.Rect.WorldRect(), arrow.Rect.WorldRect() })
                Assert.True(max.Y <= lowest, $"{width}x{height}, coach line {(coaching ? "up" : "away")}: the indicator reaches {max.Y:F0} px up, over the goal or the line (from {lowest:F0} px)");
        }
    }

    [Fact]
    public void The_dead_and_a_stopped_level_show_no_indicator()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 2));
        game.Play();
        var far = game.Game.m_listCrewmate[0];
        far.StopAllRoutines();
        far.m_navmeshAgent.Enabled = false;
        far.Transform.Position = new Vector3(30f, 0f, 0f);
        game.Frames(3);
        Assert.True(far.m_Icon!.SceneObject.ActiveInHierarchy);
        // The crewmate stays where it was, out of view, so only its death can explain the icon
        // going away.
        far.OnDeath();
        game.Frames(2);
        Assert.False(far.m_Icon.SceneObject.ActiveInHierarchy);

        var other = game.Game.m_listCrewmate[1];
        other.StopAllRoutines();
        other.m_navmeshAgent.Enabled = false;
        other.Transform.Position = new Vector3(-30f, 0f, 0f);
        game.Frames(3);
        Assert.True(other.m_Icon!.SceneObject.ActiveInHierarchy);
        // Play is stopped by the flag alone, with the living crewmate still out of the window.
        game.Game.m_checkPlay = false;
        game.Frames(1);
        Assert.False(other.m_Icon.SceneObject.ActiveInHierarchy);
    }

    [Theory]
    [InlineData(14, 0)]
    [InlineData(14, 6)]
    [InlineData(14, 13)]
    [InlineData(2, 1)]
    public void A_crewmate_never_wears_the_impostors_colour_and_may_wear_any_other(int colours, int impostor)
    {
        var random = new GameRandom(99);
        var seen = new int[colours];
        for (int i = 0; i < 4000; i++) seen[CrewmateControl.DrawColor(colours, impostor, random)]++;
        for (int c = 0; c < colours; c++)
        {
            // The floor is a third of an even share. For 14 colours that is 4000 / 14 / 3 = 95 in
            // whole numbers, while 13 drawable colours average about 307 draws. For 2 colours it
            // is 666, and the one colour left takes all 4000.
            if (c == impostor) Assert.Equal(0, seen[c]);
            else Assert.True(seen[c] > 4000 / colours / 3, $"colour {c} drawn {seen[c]} times");
        }
    }

    /// <summary>
    /// Valid indices for 14 colours run from 0 to 13, so these two values lie just outside either
    /// end and match no colour to leave out.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(14)]
    public void A_stored_skin_outside_the_list_leaves_every_colour_to_draw(int impostor)
    {
        var random = new GameRandom(5);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(CrewmateControl.DrawColor(14, impostor, random));
        Assert.Equal(14, seen.Count);
    }

    [Fact]
    public void Crewmates_of_a_level_take_their_colours_from_all_but_the_impostors()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 3), store => store.SetInt("IdSkin", 4));
        // Colours are drawn anew as a level is built, so the check is repeated over 20 levels,
        // beginning with the one the game started with.
        for (int retry = 0; retry < 20; retry++)
        {
            foreach (var c in game.Game.m_listCrewmate) Assert.NotEqual(4, c.m_idColor);
            game.Game.CreateLevel();
        }
    }
}
