using System.Numerics;
using Crewfall.Characters;
using Crewfall.Core;
using Crewfall.Platform;
using Xunit;

namespace Crewfall.Tests.Game;

/// <summary>The danger cue shows, while a kill marker is up, who would find that body at once.</summary>
public sealed class WitnessCueTests
{
    static (GameFixture Game, CrewmateControl Victim, CrewmateControl Other) Two(Vector3 victim, Vector3 other, LevelMode mode = LevelMode.NORMAL)
    {
        var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 2));
        game.Play();
        var (v, o) = (game.Game.m_listCrewmate[0], game.Game.m_listCrewmate[1]);
        foreach (var c in game.Game.m_listCrewmate) c.StopAllRoutines();
        // Beside the victim, on the side away from the other: only the victim's marker shows.
        game.Impostor.m_navmeshAgent.Warp(victim + Vector3.Normalize(victim - other) * 3f);
        v.m_navmeshAgent.Warp(victim);
        o.m_navmeshAgent.Warp(other);
        game.Frames(3);
        return (game, v, o);
    }

    [Theory]
    [InlineData(-3f, 6f, 5f, 6f, true)]      // 8 m apart in the hall
    [InlineData(-6f, 6f, 6f, 6f, false)]     // 12 m apart: the body would not be found
    [InlineData(-9f, 15f, -18f, 12f, false)] // 9.5 m apart through the Reactor's wall, 16 m by the corridor
    public void A_crewmate_that_would_find_the_body_at_once_wears_the_eye_and_shows_its_reach(float vx, float vz, float ox, float oz, bool watched)
    {
        var (game, victim, other) = Two(new Vector3(vx, 0f, vz), new Vector3(ox, 0f, oz));
        using (game)
        {
            var cue = WitnessCue.Instance!;
            Assert.True(victim.m_objectShowKill.ActiveSelf);
            Assert.Equal(watched, cue.IsWatched(victim));
            Assert.Equal(watched, cue.m_eyes[0].ActiveInHierarchy);
            Assert.Equal(watched, cue.m_rings[0].SceneObject.ActiveInHierarchy);
            if (!watched) return;
            Assert.Equal([other], cue.Witnesses);
            Vector3 at = other.Transform.Position;
            Assert.Equal(new Vector2(at.X, at.Z), new Vector2(cue.m_rings[0].Transform.Position.X, cue.m_rings[0].Transform.Position.Z));
            Assert.Equal(2f * game.Game.m_maxDistanceShowKill, cue.m_rings[0].Size.X);
            Assert.True(cue.m_eyes[0].Transform.Position.Y > at.Y + 4f);
        }
    }

    [Fact]
    public void The_cue_goes_with_the_marker_and_never_shows_on_a_free_kill_level()
    {
        var (game, victim, _) = Two(new Vector3(-3f, 0f, 6f), new Vector3(5f, 0f, 6f));
        using (game)
        {
            var cue = WitnessCue.Instance!;
            Assert.True(cue.m_eyes[0].ActiveInHierarchy);
            // The impostor walks off: the marker goes, and so does the cue.
            game.Impostor.m_navmeshAgent.Warp(new Vector3(0f, 0f, -20f));
            game.Frames(3);
            Assert.False(victim.m_objectShowKill.ActiveSelf);
            Assert.False(cue.m_eyes[0].ActiveInHierarchy);
            Assert.False(cue.m_rings[0].SceneObject.ActiveInHierarchy);

            game.Game.m_levelMode = LevelMode.BONUS_1;
            game.Game.CreateLevel();
            game.Ui.OpenPanel("Start");
            game.Play();
            game.Frames(30);
            Assert.Contains(game.Game.m_listCrewmate, c => c.m_objectShowKill.ActiveSelf);
            Assert.Empty(cue.Witnesses);
            Assert.DoesNotContain(cue.m_eyes, e => e.ActiveInHierarchy);
        }
    }

    public static TheoryData<int, int> Shapes => Crewfall.Tests.Screens.WindowShapeTests.Shapes;

    /// <summary>
    /// Two crewmates side by side, each the other's witness and each with its kill marker up (the
    /// commonest danger): each eye, as the screen shows it, keeps clear of the witness's own
    /// marker and of the work bar over its head, so the knife to tap is never hidden.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_witness_eye_never_covers_its_own_kill_marker_or_work_bar(int width, int height)
    {
        var (game, victim, other) = Two(new Vector3(-1.5f, 0f, 6f), new Vector3(1.5f, 0f, 6f));
        using (game)
        {
            game.Host.Game.Resize(width, height);
            // The impostor above them on the screen: seen from above, a height shows shortest low on the screen.
            game.Impostor.m_navmeshAgent.Warp(new Vector3(0f, 0f, 8.5f));
            game.Frames(3);
            var cue = WitnessCue.Instance!;
            Assert.Equal(2, cue.Witnesses.Count);
            var cam = game.Scene.MainCamera!;
            Vector2 Screen(Vector3 p) { var s = cam.WorldToScreenPoint(p); return new Vector2(s.X, s.Y); }
            (Vector2 At, float R) Disc(SceneObject o)
            {
                Vector3 p = o.Transform.Position;
                float size = o.GetComponent<SpriteRenderer>()!.Size.X;
                return (Screen(p), Vector2.Distance(Screen(p), Screen(p + cam.Transform.Right * (size / 2f))));
            }
            for (int i = 0; i < cue.Witnesses.Count; i++)
            {
                var witness = cue.Witnesses[i];
                Assert.True(witness.m_objectShowKill.ActiveSelf);
                var eye = Disc(cue.m_eyes[i]);
                var marker = Disc(witness.m_objectShowKill);
                float apart = Vector2.Distance(eye.At, marker.At);
                Assert.True(apart >= eye.R + marker.R, $"{width}x{height}: the eye over {witness.SceneObject.Name} covers its kill marker ({apart:F1} px apart, radii {eye.R:F1} and {marker.R:F1})");

                var bar = Pool.Spawn("TaskProcess", witness.Transform.Position + new Vector3(0f, 4f, 0f), Quaternion.Identity)!;
                var size = bar.GetComponent<SpriteRenderer>()!.Size;
                Vector3 b = bar.Transform.Position;
                Vector2 c1 = Screen(b - cam.Transform.Right * (size.X / 2f) - cam.Transform.Up * (size.Y / 2f));
                Vector2 c2 = Screen(b + cam.Transform.Right * (size.X / 2f) + cam.Transform.Up * (size.Y / 2f));
                var nearest = Vector2.Clamp(eye.At, Vector2.Min(c1, c2), Vector2.Max(c1, c2));
                Assert.True(Vector2.Distance(nearest, eye.At) >= eye.R, $"{width}x{height}: the eye over {witness.SceneObject.Name} covers its work bar");
                bar.SetActive(false);
            }
        }
    }
}
