using System.Numerics;
using Crewfall.Core;
using Crewfall.Screens;
using Crewfall.Tests.Game;
using Xunit;

namespace Crewfall.Tests.Screens;

/// <summary>The found failure tells who saw which body, with the last two seconds again from above.</summary>
public sealed class FoundCauseTests
{
    static GameFixture StrikeUnderAWitness()
    {
        var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 2));
        StrikeUnderAWitness(game);
        return game;
    }

    /// <summary>Two crewmates of a normal level side by side in the hall, the impostor beside the first: a strike on it is seen.</summary>
    internal static void StrikeUnderAWitness(GameFixture game)
    {
        game.Play();
        var (victim, witness) = (game.Game.m_listCrewmate[0], game.Game.m_listCrewmate[1]);
        foreach (var c in game.Game.m_listCrewmate) c.StopAllRoutines();
        victim.m_navmeshAgent.Warp(new Vector3(-3f, 0f, 6f));
        witness.m_navmeshAgent.Warp(new Vector3(3f, 0f, 6f));
        game.Seconds(1f);
        Assert.True(victim.m_objectShowKill.ActiveSelf);
        game.Host.Tap(game.ScreenOf(victim.m_objectShowKill.Transform.Position));
        // The camera's swing over the finder, then the fail screen.
        game.Seconds(2.5f);
    }

    [Fact]
    public void The_fail_screen_names_the_finder_and_the_body_by_their_colours_and_replays_the_moment()
    {
        using var game = StrikeUnderAWitness();
        var replay = FoundReplay.Instance!;
        var (victim, witness) = (game.Game.m_listCrewmate[0], game.Game.m_listCrewmate[1]);
        Assert.True(game.Ui.m_showFailByFind!.ActiveInHierarchy);
        Assert.Same(witness, replay.Finder);
        Assert.Same(victim, replay.Body);
        Assert.True(replay.m_group!.ActiveInHierarchy);
        string[] names = [.. game.Host.Game.Data.Looks.SkinColorNames];
        Assert.Equal($"{names[witness.m_idColor]} saw {names[victim.m_idColor]}'s body!", replay.m_caption!.Value);

        // Held at the end of the two seconds: the finder with its reach and its "!", the body lying.
        AtTheEnd(game, replay);
        var finder = replay.m_figures[1];
        var body = replay.m_figures[0];
        Assert.True(finder.SceneObject.ActiveInHierarchy && body.SceneObject.ActiveInHierarchy);
        Assert.True(replay.m_reach!.SceneObject.ActiveInHierarchy);
        Assert.True(replay.m_alert!.SceneObject.ActiveInHierarchy);
        Assert.Equal(finder.Rect.AnchoredPosition, replay.m_reach.Rect.AnchoredPosition);
        Assert.NotEqual(Quaternion.Identity, body.Transform.LocalRotation);
        Assert.Equal(Quaternion.Identity, finder.Transform.LocalRotation);
        // The reach on the map is the search reach, to the map's scale: the body lies inside it.
        float reach = replay.m_reach.Rect.SizeDelta.X / 2f;
        Assert.True(Vector2.Distance(body.Rect.AnchoredPosition, finder.Rect.AnchoredPosition) < reach);
    }

    /// <summary>Steps on until the replay holds its last moment.</summary>
    static void AtTheEnd(GameFixture game, FoundReplay replay)
    {
        for (int i = 0; i < 600 && !replay.m_alert!.SceneObject.ActiveInHierarchy; i++) game.Frames(1);
        game.Seconds(0.4f);
    }

    [Fact]
    public void A_retry_and_the_next_failure_by_the_task_bar_tell_no_cause()
    {
        using var game = StrikeUnderAWitness();
        game.TapButton(game.Ui.m_BtnRetry!.SceneObject.ActiveInHierarchy ? game.Ui.m_BtnRetry : game.Ui.m_BtnSkipRewind!);
        game.Frames(2);
        game.Play();
        game.Frames(2);
        Assert.Null(FoundReplay.Instance!.Finder);
        game.Ui.m_showFailByTask!.SetActive(true);
        game.Seconds(1f);
        Assert.False(FoundReplay.Instance.m_group!.ActiveInHierarchy);
    }
}
