/*
 * Tests how the two lost endings of a level look and behave: a full task bar, and the impostor
 * being found. Each test starts a one-level game with three crewmates through PlayThree, then
 * either adds task points with TaskComplete or switches a failure's stage object on directly,
 * which is enough to run that ending without playing up to it. Time moves on only when a test asks
 * for frames or seconds, so every check belongs to a known moment of the typing, drifting or
 * cheering. Analytics are read through an EventLog, which has to be attached before the points are
 * added.
 */
using System.Numerics;
using Crewfall.Platform;
using Crewfall.Screens;
using Crewfall.Tests.Game;
using Xunit;

namespace Crewfall.Tests.Screens;

public class FailScreenTests
{
    /// <summary>
    /// The finished text of the found failure, 29 characters long; tests compare the partly typed
    /// text with its beginning.
    /// </summary>
    const string Line = "The Imposter has been ejected";

    /// <summary>
    /// Play has already begun when this returns, so m_checkPlay is true and task points can cause a
    /// failure. The caller owns the fixture and disposes it with using.
    /// </summary>
    static GameFixture PlayThree()
    {
        var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 3));
        game.Play();
        return game;
    }

    [Fact]
    public void The_task_bar_reaching_its_maximum_opens_one_task_failure()
    {
        using var game = PlayThree();
        var events = EventLog.On(game);
        var ui = game.Ui;
        Assert.Equal(6, game.Game.m_maxPoint);
        // Four points set by hand and two calls of one point each make 4 + 1 + 1 = 6, exactly the
        // maximum, so the second call is the one that fails the level.
        ui.m_taskComp = 4;
        ui.TaskComplete(1);
        ui.TaskComplete(1);
        game.Seconds(1.2f);
        Assert.True(ui.m_showFailByTask!.ActiveSelf);
        Assert.True(ui.m_panelFail!.ActiveSelf);
        Assert.False(game.Game.m_checkPlay);
        // A point that arrives after the failure opens nothing more.
        ui.TaskComplete(1);
        game.Seconds(1.2f);
        // The late point has had its own 1.2 seconds, so a second failure would have logged its
        // event by now and the count would be 2.
        Assert.Equal(1, events.Count("fail_level_0"));
        Assert.False(ui.m_groupRewind!.ActiveSelf);
        Assert.True(ui.m_BtnRetry!.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_last_task_point_after_play_stopped_opens_no_task_failure()
    {
        using var game = PlayThree();
        var events = EventLog.On(game);
        // Stopping play comes before the last point: 5 + 1 still fills the bar to 6/6, but the
        // failure must depend on play running as well as on the count.
        game.Game.m_checkPlay = false;
        game.Ui.m_taskComp = 5;
        game.Ui.TaskComplete(1);
        game.Seconds(1f);
        Assert.Equal("6/6", game.Ui.m_txtShowCompTask!.Value);
        Assert.False(game.Ui.m_showFailByTask!.ActiveSelf);
        Assert.DoesNotContain(events.Events, e => e.StartsWith("fail_level_", StringComparison.Ordinal));
    }

    [Fact]
    public void Task_points_on_a_level_without_work_fill_the_bar_instead_of_dividing_by_zero()
    {
        using var game = PlayThree();
        // With a maximum of 0 the share 1/0 would be infinite as a float; the bar is expected to
        // be exactly full while the text still shows the raw counts.
        game.Game.m_maxPoint = 0;
        game.Ui.TaskComplete(1);
        game.Seconds(1f);
        Assert.Equal(1f, game.Ui.m_imgFillTaskComplete!.FillAmount);
        Assert.Equal("1/0", game.Ui.m_txtShowCompTask!.Value);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_found_failure_types_its_line_and_offers_the_rewind_by_the_rule(bool rewind)
    {
        using var game = PlayThree();
        var ui = game.Ui;
        var screen = ui.m_showFailByFind!.GetComponent<ShowFailByFind>()!;
        // Both flags are set before the stage is switched on, because the choice between rewind
        // and retry is already checked two frames later.
        game.Game.m_ShowRewind = rewind;
        game.Game.m_checkPlay = false;
        ui.m_showFailByFind.SetActive(true);
        game.Frames(2);
        Assert.True(ui.m_panelFail!.ActiveSelf);
        Assert.False(game.Impostor.m_animator.Enabled);
        Assert.Equal("T", screen.m_textShowEject!.Value);
        Assert.False(screen.m_textShowTask!.SceneObject.ActiveSelf);
        Assert.Equal(rewind, ui.m_groupRewind!.ActiveSelf);
        Assert.Equal(!rewind, ui.m_BtnRetry!.SceneObject.ActiveSelf);
        // ActiveInHierarchy also counts inactive parents, so this holds whether the button itself
        // or something above it is off.
        Assert.False(ui.m_BtnSkipRewind!.SceneObject.ActiveInHierarchy);

        game.Seconds(1f);
        string part = screen.m_textShowEject.Value;
        // One second in, 6 to 28 of the 29 characters must stand there and match the start of the
        // line; the text itself is the failure message.
        Assert.True(part.Length > 5 && part.Length < Line.Length && Line.StartsWith(part, StringComparison.Ordinal), part);
        // While the line is typed, a player offered the rewind sees no way past it.
        Assert.False(ui.m_BtnSkipRewind.SceneObject.ActiveInHierarchy);
        Assert.Equal(!rewind, ui.m_BtnRetry.SceneObject.ActiveSelf);

        // The line is complete 2.6 seconds after the first check, and the way past the rewind is
        // looked for a further 0.6 seconds later.
        game.Seconds(1.6f);
        Assert.Equal(Line, screen.m_textShowEject.Value);
        game.Seconds(0.6f);
        Assert.Equal(rewind, ui.m_BtnSkipRewind.SceneObject.ActiveInHierarchy);

        // The impostor has drifted towards the stage, 7 m beyond it.
        Vector3 at = game.Impostor.Transform.Position, stage = ui.m_showFailByFind.Transform.Position;
        // The X range runs from half a metre before the recorded starting place to half a metre
        // past the stage, so the impostor may be anywhere along the drift. Z allows 2 m either
        // side of the 7.
        Assert.InRange(at.X, screen.m_posImpostor.X - 0.5f, stage.X + 0.5f);
        Assert.InRange(at.Z, stage.Z + 5f, stage.Z + 9f);

        // Shown again, the line starts over.
        ui.OpenPanel("Start");
        ui.m_showFailByFind.SetActive(true);
        game.Frames(2);
        // The text held the whole line before, so a single letter here proves that it was cleared
        // and typed anew.
        Assert.Equal("T", screen.m_textShowEject.Value);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(1)]
    public void The_crew_cheer_in_a_ring_around_the_sweating_impostor(int dead)
    {
        using var game = PlayThree();
        var ui = game.Ui;
        var crew = game.Game.m_listCrewmate;
        Vector3 deadAt = default;
        // The argument is an index into the crew list: -1 leaves all three alive, 1 makes the
        // middle one a body.
        if (dead >= 0)
        {
            crew[dead].m_checkDeath = true;
            deadAt = crew[dead].Transform.Position;
        }
        Vector3 cameraBefore = game.Scene.MainCamera!.Transform.Position;
        ui.m_showFailByTask!.SetActive(true);
        var spot = ui.m_showFailByTask.Transform.Position + new Vector3(0f, 0f, 3f);

        Assert.True(ui.m_panelFail!.ActiveSelf);
        Assert.Equal(spot, game.Impostor.Transform.Position);
        Assert.Equal("Lose", game.Impostor.m_animator.State);
        Assert.True(game.Impostor.m_effectSweating.ActiveSelf);
        Assert.True(Vector3.Distance(game.Impostor.Transform.Forward, -Vector3.UnitZ) < 1e-3f);
        // Four places for three crewmates: 90, 180 and 270 degrees from world back (a turn carries +z to +x).
        var expected = new[] { spot + new Vector3(-4f, 0f, 0f), spot + new Vector3(0f, 0f, 4f), spot + new Vector3(4f, 0f, 0f) };
        // Places go by list index, not by order among the living: with crewmate 1 dead, 0 and 2
        // keep the left and right places and the one at +z is left free.
        for (int j = 0; j < 3; j++)
        {
            var at = crew[j].Transform.Position;
            if (j == dead)
            {
                // No ghost for this body: its place stays empty.
                Assert.Equal(deadAt, at);
                continue;
            }
            Assert.True(Vector3.Distance(expected[j], at) < 1e-3f, $"crewmate {j} at {at}");
            Assert.Equal("Work", crew[j].m_animator.State);
            Assert.False(crew[j].m_objectShowKill.ActiveSelf);
            Vector3 toImpostor = Vector3.Normalize(spot - at);
            // A dot product above 0.999 between unit vectors means facing the impostor to within
            // about 2.6 degrees.
            Assert.True(Vector3.Dot(crew[j].Transform.Forward, toImpostor) > 0.999f);
        }

        int living = dead >= 0 ? 2 : 3;
        Assert.Equal(1, Emotes(game, "Sad_"));
        Assert.Equal(living, Emotes(game, "Happy_"));
        game.Seconds(1f);
        // The same count a second later shows that emotes neither pile up nor run out while the
        // screen stays open.
        Assert.Equal(living, Emotes(game, "Happy_"));
        Assert.True(Vector3.Distance(cameraBefore, game.Scene.MainCamera.Transform.Position) > 1f);

        // Retry: the cheering ends and the camera goes back to following the impostor.
        game.TapButton(ui.m_BtnRetry!);
        game.Frames(1);
        Assert.False(ui.m_showFailByTask.ActiveSelf);
        Assert.Equal(0, Emotes(game, "Happy_"));
        Assert.True(Vector3.Distance(cameraBefore, game.Scene.MainCamera.Transform.Position) < 1e-3f);
    }

    /// <summary>
    /// Counts by name prefix among objects that are active along with all their parents, so an
    /// emote that is merely switched off no longer counts.
    /// </summary>
    static int Emotes(GameFixture game, string prefix) =>
        game.Scene.Objects.Count(o => o.ActiveInHierarchy && o.Name.StartsWith(prefix, StringComparison.Ordinal));
}
