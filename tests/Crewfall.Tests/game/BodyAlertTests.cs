using System.Numerics;
using Xunit;

namespace Crewfall.Tests.Game;

public class BodyAlertTests
{
    /// <summary>
    /// A body lies at the west side of the hall; a living crewmate stands east of it at a given
    /// walking distance (the search reach is 10 m).
    /// </summary>
    [Theory]
    [InlineData(9f, false, true)]     // within reach: found at once, and no "!" after it
    [InlineData(13f, true, false)]    // on its way: the "!" shows, the body is not found yet
    [InlineData(17f, false, false)]   // far off: nothing
    public void A_crewmate_coming_close_to_a_body_shows_its_alert_before_it_finds_it(float metres, bool alert, bool found)
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 2));
        game.Play();
        var (body, walker) = (game.Game.m_listCrewmate[0], game.Game.m_listCrewmate[1]);
        foreach (var c in game.Game.m_listCrewmate) c.StopAllRoutines();
        body.m_navmeshAgent.Warp(new Vector3(-8f, 0f, 8f));
        walker.m_navmeshAgent.Warp(new Vector3(-8f + metres, 0f, 8f));
        body.m_checkDeath = true;
        body.OnDeath();
        game.Frames(2);
        Assert.Equal(alert, walker.m_alert!.ActiveInHierarchy);
        Assert.Equal(found, !game.Game.m_checkPlay);
    }

    [Fact]
    public void The_alert_goes_when_the_body_is_swept_away_or_the_crewmate_dies()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 3));
        game.Play();
        var crew = game.Game.m_listCrewmate;
        foreach (var c in crew) c.StopAllRoutines();
        crew[0].m_navmeshAgent.Warp(new Vector3(-8f, 0f, 8f));
        crew[1].m_navmeshAgent.Warp(new Vector3(-4f, 0f, -2.5f));
        crew[2].m_navmeshAgent.Warp(new Vector3(5f, 0f, 8f));
        crew[0].m_checkDeath = true;
        crew[0].OnDeath();
        crew[1].m_checkDeath = true;
        crew[1].OnDeath();
        game.Frames(2);
        Assert.True(crew[2].m_alert!.ActiveInHierarchy);
        Assert.False(crew[1].m_alert!.ActiveInHierarchy);

        // Swept away: one body is left, 13.8 m off and still on the way.
        crew[0].m_animator.SceneObject.SetActive(false);
        game.Frames(1);
        Assert.True(crew[2].m_alert!.ActiveInHierarchy);
        crew[1].m_animator.SceneObject.SetActive(false);
        game.Frames(1);
        Assert.False(crew[2].m_alert!.ActiveInHierarchy);
        Assert.True(game.Game.m_checkPlay);
    }
}
