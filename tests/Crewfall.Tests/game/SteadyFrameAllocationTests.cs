/*
 * Measures the bytes that running frames allocate on the current thread and expects exactly zero,
 * in a busy level, in a boss fight and under pad steering. Each test first plays a warm-up so that
 * lists, texts and pooled objects reach their lasting size, then reads the thread's allocation
 * counter before and after a second stretch. Checks around the measured stretch make sure play was
 * still going on, since an ended level would prove nothing. The class belongs to the
 * MeasuredAllocations collection, which keeps other tests from running beside it.
 */
using System.Globalization;
using System.Text;
using Xunit;

namespace Crewfall.Tests.Game;

/// <summary>Frames of a level in full swing make no garbage: no collection may ever interrupt play.</summary>
[Collection(MeasuredAllocations.Name)]
public class SteadyFrameAllocationTests
{
    /// <summary>
    /// BusyLevel writes these names into the level's JSON, so each must be a station the map knows.
    /// </summary>
    static readonly string[] Stations =
        ["Cafeteria_Trash", "Storage_Fuel", "Medbay_Samples", "Hall_Calibrate", "Electrical_Wires", "Admin_Card", "Engine_Fuel", "Reactor_Core"];

    /// <summary>Twelve crewmates with long plans of one-second steps spread over the rooms: they keep walking and finishing tasks.</summary>
    static string BusyLevel()
    {
        var sb = new StringBuilder("{\"levels\":[{\"crewmates\":[");
        for (int c = 0; c < 12; c++)
        {
            if (c > 0) sb.Append(',');
            sb.Append("{\"work\":[");
            for (int s = 0; s < 30; s++)
            {
                if (s > 0) sb.Append(',');
                // Each crewmate starts three stations after the one before, and the remainder
                // wraps the list of eight. Crewmate 3 at step 0 gets 9 % 8 = 1, Storage_Fuel.
                sb.Append(CultureInfo.InvariantCulture, $"{{\"station\":\"{Stations[(c * 3 + s) % Stations.Length]}\",\"time\":1}}");
            }
            sb.Append("]}");
        }
        return sb.Append("]}]}").ToString();
    }

    [Fact]
    public void A_busy_level_allocates_nothing_frame_after_frame_while_crewmates_walk_and_finish_tasks()
    {
        using var game = GameFixture.Start(BusyLevel());
        game.Play();
        // The first seconds grow what is kept for good: lists reach their size, numbers get their text,
        // and each crewmate takes a task bar from the pool at its first station.
        for (int i = 0; i < 50 && !game.Game.m_listCrewmate.TrueForAll(c => c.m_taskProcess != null); i++) game.Frames(60);
        Assert.True(game.Game.m_listCrewmate.TrueForAll(c => c.m_taskProcess != null), "a crewmate never reached its first station");
        game.Frames(300);
        Assert.True(game.Game.m_checkPlay, "the level ended during the warm-up");
        int tasksBefore = game.Ui.m_taskComp;
        // The counter covers this thread alone, so it sees the frames' garbage only because they
        // are stepped from here.
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(900);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(game.Game.m_checkPlay, "the level ended while measured");
        // At least ten finished tasks show that the stretch included the work of completing them,
        // not just walking. The plans hold 12 × 30 = 360 steps, enough to outlast it.
        Assert.True(game.Ui.m_taskComp - tasksBefore >= 10, $"only {game.Ui.m_taskComp - tasksBefore} tasks were finished while measured");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void A_boss_fight_allocates_nothing_frame_after_frame_while_the_boss_chases_and_swings()
    {
        using var game = Crewfall.Tests.Boss.BossFight.Start();
        game.Play();
        var boss = game.Game.m_bossControl!;
        // Keeps stepping aside as the boss comes: it chases, winds up its swings (marked on the floor) and misses.
        int warned = 0;
        void Dodge(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                if (boss.m_swingWarning!.Shown) warned++;
                // Waits until the swing is more than 80% wound up, so the warning is shown and
                // counted for many frames before the impostor leaves.
                if (boss.m_swingWarning!.Progress > 0.8f && boss.m_swingWarning.Shown)
                {
                    var here = game.Impostor.Transform.Position;
                    // Jumps to the other side: from x = 5 to -5, and from -5 or 0 to 5.
                    game.Impostor.m_navmeshAgent.Warp(new System.Numerics.Vector3(here.X > 0f ? -5f : 5f, 0f, 6f));
                }
                game.Frames(1);
            }
        }
        Dodge(600);
        Assert.True(game.Game.m_checkPlay, "the boss struck during the warm-up");
        // Warnings from the warm-up must not count towards the measured stretch.
        warned = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Dodge(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(game.Game.m_checkPlay, "the boss struck while measured");
        Assert.True(warned > 60, "the boss wound up swings while measured");
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void Steering_with_the_pad_with_colour_vision_and_captions_on_allocates_nothing_either()
    {
        using var game = GameFixture.Start(BusyLevel(), s =>
        {
            // Both settings go into the store before the game starts, so they are on from the
            // first frame.
            s.SetInt(Crewfall.Core.GameSettings.Keys.ColourVision, 1);
            s.SetInt(Crewfall.Core.GameSettings.Keys.Captions, 1);
        });
        game.Host.PlugPad();
        game.Play();
        var ways = new[] { new System.Numerics.Vector2(0f, 1f), new(1f, 0f), new(0f, -1f), new(-1f, 0f) };
        void Steer(int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                // The stick turns every 40 frames: i = 40 picks entry 1, and i = 160 wraps round
                // to entry 0. Over 600 steps that makes 15 stick changes, so input handling is
                // measured along with the frames.
                if (i % 40 == 0) game.Host.Stick(ways[i / 40 % ways.Length] * 0.9f);
                else game.Frames(1);
            }
        }
        Steer(600);
        Assert.True(game.Game.m_checkPlay, "the level ended during the warm-up");
        long before = GC.GetAllocatedBytesForCurrentThread();
        Steer(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(game.Game.m_checkPlay, "the level ended while measured");
        Assert.Equal(0, allocated);
    }
}
