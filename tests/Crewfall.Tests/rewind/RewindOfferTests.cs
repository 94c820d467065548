/*
 * Checks when a failed level offers the rewind, and how the window of snapshots behind it is
 * filled. FoundAfter plays a level, deals the kills, stops play and calls CheckShowRewind, which
 * leaves its answer in m_ShowRewind for the tests and the failure screen to read. Buying and
 * stopping a rewind uses up the offer until CreateLevel builds the level anew. The last two tests
 * follow m_saveInfo, first through normal play and then through direct calls of BackUp.
 */
using System.Numerics;
using Crewfall.Characters;
using Crewfall.Platform;
using Crewfall.Tests.Game;
using Xunit;
using static Crewfall.Tests.Rewind.RewindFixture;

namespace Crewfall.Tests.Rewind;

public class RewindOfferTests
{
    /// <summary>Plays a level of <paramref name="crewmates"/> for <paramref name="seconds"/>, kills <paramref name="dead"/> of them and lets a body be found.</summary>
    static GameFixture FoundAfter(int crewmates, int dead, float seconds)
    {
        // No plans are passed, so the whole crew gets the Away plan.
        var game = GameFixture.Start(Crew(crewmates));
        game.Play();
        game.Seconds(seconds);
        // Play must still be running here, or the failure judged below would not be the one set up
        // by the kills.
        Assert.True(game.Game.m_checkPlay);
        for (int i = 0; i < dead; i++) Kill(game, game.Game.m_listCrewmate[i]);
        // Found: play stops and the rule decides at once.
        game.Game.m_checkPlay = false;
        game.Game.CheckShowRewind();
        return game;
    }

    /// <summary>
    /// With one body among three or four crewmates the time decides: 8 s is too early, 10.5 s is
    /// enough.
    /// </summary>
    [Theory]
    [InlineData(4, 1, 8f, false)]
    [InlineData(4, 1, 12f, true)]
    [InlineData(3, 1, 10.5f, true)]
    // Two bodies: at any time, even before six snapshots exist.
    [InlineData(4, 2, 0f, true)]
    [InlineData(4, 2, 3f, true)]
    // Two crewmates: only when both are dead.
    [InlineData(2, 1, 12f, false)]
    [InlineData(2, 2, 12f, true)]
    [InlineData(2, 2, 0f, true)]
    public void A_found_failure_offers_the_rewind_by_the_bodies_and_the_time_played(int crewmates, int dead, float seconds, bool offered)
    {
        using var game = FoundAfter(crewmates, dead, seconds);
        Assert.Equal(offered, game.Game.m_ShowRewind);
    }

    [Fact]
    public void The_found_failure_screen_shows_the_rewind_the_rule_allows()
    {
        using var game = FoundAfter(4, 1, 12f);
        game.Ui.m_showFailByFind!.SetActive(true);
        // The panel needs frames to run after it is activated before its buttons follow
        // m_ShowRewind.
        game.Frames(2);
        Assert.True(game.Ui.m_groupRewind!.ActiveSelf);
        Assert.False(game.Ui.m_BtnRetry!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void After_one_rewind_a_later_failure_in_the_level_offers_none()
    {
        using var game = FoundAfter(4, 1, 12f);
        Assert.True(game.Game.m_ShowRewind);
        BuyRewind(game);
        StopRewind(game);
        Assert.True(game.Game.m_checkPlay);
        Assert.False(game.Game.m_ShowRewind);

        game.Seconds(1f);
        // Two more bodies would earn the offer at any time in a fresh level, so a refusal can only
        // come from the rewind already used.
        Kill(game, game.Game.m_listCrewmate[1]);
        Kill(game, game.Game.m_listCrewmate[2]);
        game.Game.m_checkPlay = false;
        game.Game.CheckShowRewind();
        Assert.False(game.Game.m_ShowRewind);
        game.Ui.m_showFailByFind!.SetActive(true);
        game.Frames(2);
        Assert.False(game.Ui.m_groupRewind!.ActiveSelf);
        Assert.True(game.Ui.m_BtnRetry!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_rebuilt_level_offers_the_rewind_again()
    {
        using var game = FoundAfter(4, 1, 12f);
        BuyRewind(game);
        StopRewind(game);
        Assert.False(game.Game.m_ShowRewind);
        game.Game.CreateLevel();
        // The flag is up again before any failure, and the old level's snapshots are gone, so a
        // rewind cannot reach back into it.
        Assert.True(game.Game.m_ShowRewind);
        Assert.Empty(game.Game.m_saveInfo);
    }

    [Fact]
    public void The_window_grows_through_the_first_15_seconds_and_then_slides()
    {
        using var game = GameFixture.Start(Crew(3));
        game.Play();
        game.Seconds(14f);
        int growing = game.Game.m_saveInfo.Count;
        // One snapshot is taken a frame at 60 frames a second: 14 s give about 840, and the full
        // window holds about 900.
        Assert.InRange(growing, 14 * 60 - 5, 14 * 60 + 5);
        game.Seconds(2f);
        int full = game.Game.m_saveInfo.Count;
        Assert.InRange(full, 15 * 60 - 5, 15 * 60 + 5);
        var newest = Mark(game);
        game.Seconds(3f);
        Assert.Equal(full, game.Game.m_saveInfo.Count);
        // Three seconds on, the snapshot that was newest has moved down the window by as many frames.
        Assert.Equal(full - 1 - 180, game.Game.m_saveInfo.IndexOf(newest));
    }

    [Fact]
    public void Recording_makes_no_garbage_from_a_levels_first_frame_even_as_ghosts_appear()
    {
        using var game = GameFixture.Start(Crew(4));
        game.Play();
        game.Seconds(1f);
        // A second level, after a first whose window held other characters.
        game.Game.CreateLevel();
        game.Game.OnPlay();
        var ghosts = new List<GhostControl>();
        // The ghosts are spawned before the measured stretch, so their own allocations do not
        // count.
        for (int i = 0; i < 2; i++) ghosts.Add(Pool.Spawn("Ghost", new Vector3(2f * i, 0f, 0f), Quaternion.Identity)!.GetComponent<GhostControl>()!);
        // Room is made ahead, so that adding a ghost inside the loop does not grow the list and
        // spoil the count.
        game.Game.m_listGhost.Capacity = 4;

        long before = GC.GetAllocatedBytesForCurrentThread();
        // BackUp is called directly, so only recording is measured. 1200 calls run past the
        // roughly 900 that fill the window, which covers both growing and sliding.
        for (int frame = 0; frame < 1200; frame++)
        {
            // Ghosts rise while the window grows and after it has begun to slide.
            if (frame == 200) game.Game.m_listGhost.Add(ghosts[0]);
            if (frame == 1000) game.Game.m_listGhost.Add(ghosts[1]);
            game.Game.BackUp();
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        var newest = game.Game.m_saveInfo[^1];
        Assert.Equal(4, newest.m_infoCrewmates.Count);
        Assert.Equal([ghosts[0], ghosts[1]], newest.m_infoGhost.Select(g => g.m_ghost));
        // After 1200 calls the oldest snapshot dates from about call 300, after the first ghost
        // joined at 200 and before the second at 1000.
        Assert.Single(game.Game.m_saveInfo[0].m_infoGhost);
    }
}
