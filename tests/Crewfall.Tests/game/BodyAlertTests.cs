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

    /// <summary>
    /// The search's quick look, without a square root, may only pass over a body that the distance
    /// field's own first check would also call too far off: at and just around its edge, for reaches
    /// of every kind, on and off the floor's level.
    /// </summary>
    [Theory]
    [InlineData(16f)]
    [InlineData(0.016f)]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(-3f)]
    [InlineData(999.5f)]
    [InlineData(1000f)]
    [InlineData(1000.5f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void The_quick_look_passes_over_only_bodies_the_walk_check_also_finds_too_far(float reach)
    {
        var from = new Vector3(-8.25f, 0f, 8.5f);
        float edge = float.IsFinite(reach) ? reach + 2f * Crewfall.Platform.Navigation.NavMesh.EndpointRadius : 20f;
        int passed = 0;
        for (int k = -400; k <= 400; k++)
        {
            // Straight distances a few float steps either side of the edge, and further off.
            float d = k < -200 || k > 200 ? MathF.Abs(edge) * (1f + k / 400f) + 0.01f * k : BitStep(MathF.Abs(edge), k);
            foreach (var dir in new[] { new Vector3(1f, 0f, 0f), Vector3.Normalize(new Vector3(3f, 5f, -4f)) })
            {
                var to = from + dir * d;
                if (!Crewfall.Characters.CrewmateControl.CertainlyFarApart(from, to, reach)) continue;
                passed++;
                Assert.True(Crewfall.Platform.Navigation.NavMesh.FarApart(from, to, reach, out float bound) && bound >= reach,
                    $"reach {reach}, distance {d}: passed over, but the walk check would work it out");
            }
        }
        if (reach is 16f or 0.016f or 1000f) Assert.True(passed > 0);
    }

    static float BitStep(float value, int steps) => BitConverter.Int32BitsToSingle(BitConverter.SingleToInt32Bits(value) + steps);
}
