using System.Numerics;
using Crewfall.Autoplay;
using Crewfall.Characters;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Tests.Ghosts;
using Xunit;
using static Crewfall.Tests.Ghosts.GhostFixture;

namespace Crewfall.Tests.Game;

/// <summary>
/// What went wrong only after days of play. Headless autoplay with seed 1 stalled for good near
/// frame 25 million (level 806): the game clock had reached 2^19 seconds, where a single-precision
/// clock stops moving, so the last ghost stood at its station for ever and the built-in player
/// waited for ever to react; and a kill marker had wandered metres from its crewmate, off the
/// screen. These tests start from that moment of the clock, or build the marker's wandering in a
/// few thousand frames.
/// </summary>
public class LongRunTests
{
    /// <summary>The game seconds at which the seed-1 run stalled: 2^19, six days of play.</summary>
    const double StallSeconds = 524288.0;

    [Fact]
    public void A_ghost_finishes_its_last_step_when_the_clock_stands_where_the_long_run_stalled()
    {
        using var game = GhostFixture.Start(Level([("Hall_Calibrate", 1f), ("Hall_Download", 1f)], GhostWorkTests.Away));
        game.Scene.Time.RunFrom(StallSeconds);
        game.Play();
        var crewmate = game.Game.m_listCrewmate[0];
        Until(game, () => game.Ui.m_taskComp == 1 && crewmate.m_idTask == 1, 30f, "the first step done");

        // Killed on its way to its last step: its ghost floats there and works it, 6 s.
        var ghost = Blow(game, crewmate)!;
        Until(game, () => game.Ui.m_taskComp == 2, 30f, "the ghost's last step");
        Assert.Equal(2, ghost.m_idTask);
        Assert.True(game.Scene.Time.Time > StallSeconds + 6.0);
    }

    [Fact]
    public void The_built_in_player_reacts_and_wins_when_the_clock_stands_where_the_long_run_stalled()
    {
        using var game = GameFixture.Start();
        game.Scene.Time.RunFrom(StallSeconds);
        var player = game.Host.StartAutoplay(watchVideos: false);
        for (int i = 0; i < 60 * 120 && player.Won == 0; i++) game.Frames(1);
        Assert.True(player.Won >= 1, player.Summary);
    }

    [Fact]
    public void A_fanned_kill_marker_stays_over_its_crewmate_however_long_the_crewmate_turns()
    {
        using var game = GameFixture.Start();
        game.Play();
        var (a, b) = (game.Game.m_listCrewmate[0], game.Game.m_listCrewmate[1]);
        foreach (var c in game.Game.m_listCrewmate) c.StopAllRoutines();
        // Side by side in reach: their markers are pushed apart, and one of them keeps turning.
        a.m_navmeshAgent.Warp(new Vector3(0f, 0f, 4f));
        b.m_navmeshAgent.Warp(new Vector3(0.2f, 0f, 4f));
        var fan = game.Scene.ObjectList.Select(o => o.GetComponent<MarkerFan>()).First(f => f != null)!;
        for (int frame = 0; frame < 3000; frame++)
        {
            a.Transform.Rotation = Rotations.Euler(0f, 7f * frame, 0f);
            game.Frames(1);
        }
        Assert.True(a.m_objectShowKill.ActiveInHierarchy && b.m_objectShowKill.ActiveInHierarchy);
        Vector3 overHead = a.Transform.Position + new Vector3(0f, 2.95f, 0f);
        float off = Vector3.Distance(a.m_objectShowKill.Transform.Position, overHead);
        // Pushed apart, the two markers' reaches touch with the fan's spacing between them: further than that is drift.
        float furthest = 2f * Crewfall.Content.Templates.CrewmateTemplate.MarkerReach + fan.m_spacing;
        Assert.True(off <= furthest, $"the marker is {off:F2} m from its place over the crewmate");

        // On its own again, it drifts back over its crewmate, where the player sees it.
        b.m_navmeshAgent.Warp(new Vector3(-20f, 0f, 30f));
        game.Frames(120);
        Assert.True(Vector3.Distance(a.m_objectShowKill.Transform.Position, overHead) < 0.05f);
        var view = new ScreenView();
        view.Refresh(game.Scene);
        Vector2 head = game.ScreenOf(overHead);
        Assert.Contains(view.Markers, m => m.Kind == MarkerKind.Kill && Vector2.Distance(m.Screen, head) < 5f);
    }
}
