using System.Globalization;
using System.Text;
using Xunit;

namespace Crewfall.Tests.Game;

/// <summary>Frames of a level in full swing make no garbage: no collection may ever interrupt play.</summary>
public class SteadyFrameAllocationTests
{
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
        long before = GC.GetAllocatedBytesForCurrentThread();
        game.Frames(900);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(game.Game.m_checkPlay, "the level ended while measured");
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
                if (boss.m_swingWarning!.Progress > 0.8f && boss.m_swingWarning.Shown)
                {
                    var here = game.Impostor.Transform.Position;
                    game.Impostor.m_navmeshAgent.Warp(new System.Numerics.Vector3(here.X > 0f ? -5f : 5f, 0f, 6f));
                }
                game.Frames(1);
            }
        }
        Dodge(600);
        Assert.True(game.Game.m_checkPlay, "the boss struck during the warm-up");
        warned = 0;
        long before = GC.GetAllocatedBytesForCurrentThread();
        Dodge(600);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(game.Game.m_checkPlay, "the boss struck while measured");
        Assert.True(warned > 60, "the boss wound up swings while measured");
        Assert.Equal(0, allocated);
    }

    const int MostBytesPerLevel = 5_000;

    /// <summary>One level won and the next one started: the last crewmate falls, the complete screen runs its course, the coins are taken.</summary>
    static void WinAndGoOn(GameFixture game)
    {
        game.Ui.OnClickStart();
        game.Frames(30);
        foreach (var crewmate in game.Game.m_listCrewmate) crewmate.m_checkDeath = true;
        game.Game.CheckComplete();
        game.Frames(90 + 130);
        Assert.True(game.Ui.m_panelComplete!.ActiveSelf, "the complete screen did not come up");
        Crewfall.Screens.CompleteControl.Instance!.OnClickSkipCoin();
        game.Frames(70);
    }

    [Fact]
    public void Going_from_a_won_level_to_the_next_stays_under_a_few_kilobytes_once_each_screen_has_been_seen()
    {
        using var game = GameFixture.Start();
        game.Frames(60);
        // The first rounds make what is kept for good: the screens' routines, the spare save jobs, the event names.
        WinAndGoOn(game);
        WinAndGoOn(game);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 3; i++) WinAndGoOn(game);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Not nothing yet (the ad network's stand-in makes a new advert object and its events for every
        // interstitial): a bound that the screens' routines, made anew every level, go well past.
        Assert.True(allocated < 3 * MostBytesPerLevel, $"three levels won and started allocated {allocated} bytes on the main thread");
    }
}
