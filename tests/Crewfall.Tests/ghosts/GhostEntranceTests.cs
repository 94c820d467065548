/*
 * Follows a ghost from the blow that makes it: on which levels it appears, how its one-time
 * tutorial pauses the game and delays the win screen, and how it looks beside the living. The
 * tests build levels with the helpers of GhostFixture, strike a crewmate with Blow, which hands
 * back the ghost or null, and step time before they look. CheckGhost in the saved progress tells
 * whether the tutorial was seen, and tests that are not about it set it to 1. The looks are
 * checked by AssertGhostLooks and AssertOthersOpaque together.
 */
using System.Numerics;
using Crewfall.Characters;
using Crewfall.Core;
using Crewfall.Platform;
using Xunit;
using static Crewfall.Tests.Ghosts.GhostFixture;

namespace Crewfall.Tests.Ghosts;

public class GhostEntranceTests
{
    /// <summary>
    /// One plan for each crewmate: the first is struck, and the second lives on so that the level
    /// is not won by that blow.
    /// </summary>
    static readonly string WithAway = Level([("Hall_Calibrate", 3f), ("Hall_Download", 3f)], GhostWorkTests.Away);

    /// <summary>
    /// The rows meet the limit at 6 and 7, go well past it at 25, and show that level 7 leaves no
    /// ghost in either bonus mode.
    /// </summary>
    [Theory]
    [InlineData(1, LevelMode.NORMAL, false)]
    [InlineData(6, LevelMode.NORMAL, false)]
    [InlineData(7, LevelMode.NORMAL, true)]
    [InlineData(25, LevelMode.NORMAL, true)]
    [InlineData(7, LevelMode.BONUS_1, false)]
    [InlineData(7, LevelMode.BONUS_2, false)]
    public void Killed_crewmates_leave_ghosts_from_level_7_on_and_only_on_normal_levels(int levelOpen, LevelMode mode, bool ghost)
    {
        // The tutorial counts as seen, so no pause gets in the way of the ghost.
        using var game = Start(WithAway, levelOpen, checkGhost: 1);
        // The start has built a normal level, so another mode needs the level made anew.
        if (mode != LevelMode.NORMAL)
        {
            game.Game.m_levelMode = mode;
            game.Game.CreateLevel();
        }
        game.Play();
        game.Seconds(1f);
        var victim = game.Game.m_listCrewmate[0];
        var spawned = Blow(game, victim);
        game.Seconds(0.5f);
        Assert.Equal(ghost, spawned != null);
        Assert.Equal(ghost ? 1 : 0, game.Game.m_listGhost.Count);
        if (ghost)
        {
            Assert.True(spawned!.SceneObject.ActiveInHierarchy);
            Assert.Same(victim, spawned.m_crewmate);
            // Where the crewmate fell, give or take the dash.
            Assert.InRange(Flat(spawned.Transform.Position, victim.Transform.Position), 1.5f, 2.5f);
        }
    }

    /// <summary>
    /// Level 8 with the tutorial unseen still shows nothing, so a player who missed it on level 7
    /// does not get it later.
    /// </summary>
    [Theory]
    [InlineData(7, 0, true)]
    [InlineData(7, 1, false)]
    [InlineData(8, 0, false)]
    [InlineData(12, 0, false)]
    public void The_ghost_tutorial_shows_on_level_7_only_and_only_once_ever(int levelOpen, int seenBefore, bool shown)
    {
        using var game = Start(WithAway, levelOpen, seenBefore);
        game.Play();
        game.Seconds(1f);
        Assert.NotNull(Blow(game, game.Game.m_listCrewmate[0]));
        game.Seconds(0.5f);
        Assert.Equal(shown, game.Ui.m_popupGhost!.ActiveSelf);
        // The tutorial stops the game clock by a time scale of 0; without it time runs on at 1.
        Assert.Equal(shown ? 0f : 1f, GameTime.TimeScale);
        // Showing the tutorial stores 1 and an earlier 1 stays, but on levels 8 and 12 the key
        // remains 0.
        Assert.Equal(shown || seenBefore == 1 ? 1 : 0, Prefs.GetInt("CheckGhost"));
    }

    [Fact]
    public void The_tutorial_pauses_the_game_until_OK_and_the_ghost_sets_off_half_a_second_after()
    {
        using var game = Start(WithAway, levelOpen: 7);
        game.Play();
        game.Seconds(1f);
        var ghost = Blow(game, game.Game.m_listCrewmate[0])!;
        var living = game.Game.m_listCrewmate[1];
        Until(game, () => game.Ui.m_popupGhost!.ActiveSelf, 1f, "the tutorial");

        // Taken once the tutorial is open, as both characters may move until then.
        Vector3 ghostAt = ghost.Transform.Position, livingAt = living.Transform.Position;
        float clock = Now(game);
        // The fixture still steps five seconds of frames while the game's own clock stands still.
        game.Seconds(5f);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.Equal(clock, Now(game));
        Assert.Equal(ghostAt, ghost.Transform.Position);
        Assert.Equal(livingAt, living.Transform.Position);

        game.TapButton(game.Ui.m_OkGhost!);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.False(game.Ui.m_popupGhost!.ActiveSelf);
        Assert.True(game.Game.m_checkPlay);
        // At 0.4 seconds the ghost must still wait; 0.3 more makes 0.7, past its half second.
        game.Seconds(0.4f);
        Assert.Equal(ghostAt, ghost.Transform.Position);
        game.Seconds(0.3f);
        Assert.NotEqual(ghostAt, ghost.Transform.Position);
        Assert.NotEqual(livingAt, living.Transform.Position);

        // A second ghost in the same level makes no second tutorial.
        Assert.NotNull(Blow(game, living));
        // Time for a second tutorial to open if the first had not been remembered.
        game.Seconds(1f);
        Assert.False(game.Ui.m_popupGhost.ActiveSelf);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void A_kill_by_the_impostor_on_level_7_leaves_a_ghost_whose_tutorial_holds_the_win_screen_until_OK()
    {
        // With a single crewmate the kill also wins the level, so the win screen and the tutorial
        // fall due together.
        using var game = Start(Level([("Hall_Calibrate", 3f)]), levelOpen: 7);
        game.Play();
        var victim = game.Game.m_listCrewmate[0];
        // Puts the impostor four metres from the victim, close enough for the kill marker to show
        // and be tapped.
        game.Impostor.m_navmeshAgent.Warp(victim.Transform.Position + new Vector3(0f, 0f, -4f));
        game.Frames(2);
        game.Host.Tap(game.ScreenOf(victim.m_objectShowKill.Transform.Position));
        Until(game, () => game.Ui.m_popupGhost!.ActiveSelf, 3f, "the tutorial after the kill");
        Assert.Single(game.Game.m_listGhost);
        Assert.True(victim.m_checkDeath);

        // Far longer than the win screen needs, so only the open tutorial can be holding it back.
        game.Seconds(5f);
        Assert.False(game.Ui.m_panelComplete!.ActiveSelf);
        game.TapButton(game.Ui.m_OkGhost!);
        game.Seconds(2f);
        Assert.True(game.Ui.m_panelComplete!.ActiveSelf);
    }

    [Fact]
    public void A_ghost_is_see_through_in_its_crewmates_colour_and_hat_while_every_other_character_stays_opaque()
    {
        using var game = Start(Level(GhostWorkTests.Away, GhostWorkTests.Away, GhostWorkTests.Away), checkGhost: 1);
        var looks = game.Host.Game.Data.Looks;
        var crew = game.Game.m_listCrewmate;
        // Play is not started, so that nobody goes looking for the bodies.
        crew[0].m_idHat = 2;
        crew[1].m_idHat = 3;
        // The next colour, wrapping at the end of the list: with ten colours, 9 would become 0.
        // The two ghosts thus differ in colour as well as hat.
        crew[1].m_idColor = (crew[0].m_idColor + 1) % game.Game.m_listColorSkin.Count;
        // Setting the id does not repaint the body, and AssertOthersOpaque compares the body with
        // the colour of that id.
        crew[1].m_changeSkin.ChangeColorSkin(crew[1].m_idColor);
        var ghosts = new[] { Blow(game, crew[0])!, Blow(game, crew[1])! };
        game.Seconds(0.5f);
        foreach (var ghost in ghosts) AssertGhostLooks(game, ghost, looks.Hats[ghost.m_crewmate!.m_idHat].Mesh);
        AssertOthersOpaque(game);

        // The same copies come back from the pool for the next level's dead and take their looks.
        game.Game.CreateLevel();
        var again = game.Game.m_listCrewmate[2];
        again.m_idHat = 1;
        var reused = Blow(game, again)!;
        // The new ghost must be one of the two earlier objects, or the test would not show that a
        // used copy takes on a new look.
        Assert.Contains(reused, ghosts);
        game.Seconds(0.5f);
        AssertGhostLooks(game, reused, looks.Hats[1].Mesh);
        AssertOthersOpaque(game);
    }

    [Fact]
    public void A_ghost_whose_entrance_is_cut_short_by_a_found_body_still_shows_see_through()
    {
        // Two crewmates side by side: the other one finds the body in the next frame.
        using var game = Start(Level([("Hall_Calibrate", 3f)], [("Hall_Download", 3f)]), checkGhost: 1);
        game.Play();
        var victim = game.Game.m_listCrewmate[0];
        victim.m_idHat = 3;
        var ghost = Blow(game, victim)!;
        game.Seconds(1f);
        // The found body has ended play, which is what cuts the entrance short.
        Assert.False(game.Game.m_checkPlay);
        Assert.True(game.Game.m_listCrewmate[1].m_effectSweating.ActiveSelf);
        AssertGhostLooks(game, ghost, game.Host.Game.Data.Looks.Hats[3].Mesh);
        AssertOthersOpaque(game);
    }

    /// <summary>
    /// Takes the expected colour from the ghost's own crewmate, so m_crewmate must be set by the
    /// time this is called.
    /// </summary>
    static void AssertGhostLooks(Game.GameFixture game, GhostControl ghost, Mesh hat)
    {
        var colour = game.Game.m_listColorSkin[ghost.m_crewmate!.m_idColor];
        var materials = MaterialsOf(ghost.SceneObject);
        // Assert.All passes on an empty list, so there must be materials before their opacity
        // means anything.
        Assert.NotEmpty(materials);
        Assert.All(materials, m => Assert.Equal(GhostControl.Alpha, m.Color.A, 3));
        foreach (var body in ghost.m_ChangeSkin.m_SkinMeshChangeColor)
            Assert.Equal(colour.WithAlpha(GhostControl.Alpha), body.Material!.Color);
        Assert.Same(hat, ghost.m_ChangeSkin.m_meshChanges[0].m_skinMeshChange.SharedMesh);
    }

    /// <summary>Every character but the ghosts is drawn solid, and no ghost material is worn by anything else.</summary>
    static void AssertOthersOpaque(Game.GameFixture game)
    {
        // Compares materials by identity: two separate ones with equal values are fine, while a
        // shared one is not.
        var ghostMaterials = new HashSet<Material>(ReferenceEqualityComparer.Instance);
        foreach (var ghost in game.Game.m_listGhost) ghostMaterials.UnionWith(MaterialsOf(ghost.SceneObject));
        var others = new List<SceneObject> { game.Impostor.SceneObject };
        others.AddRange(game.Game.m_listCrewmate.Select(c => c.SceneObject));
        foreach (var character in others)
        {
            Assert.All(MaterialsOf(character), m => Assert.Equal(1f, m.Color.A));
        }
        foreach (var obj in game.Scene.Objects)
        {
            // The ghost and the objects below it are meant to wear these materials, so they are
            // left out.
            if (obj.GetComponent<GhostControl>() != null || IsUnderGhost(obj)) continue;
            var renderer = obj.GetComponent<MeshRenderer>();
            if (renderer == null) continue;
            Assert.DoesNotContain(renderer.Materials, m => ghostMaterials.Contains(m));
        }
        // Tinting a material shared with the living would show here, as each crewmate must still
        // have its own colour.
        foreach (var crewmate in game.Game.m_listCrewmate)
            Assert.Equal(game.Game.m_listColorSkin[crewmate.m_idColor], crewmate.m_changeSkin.m_SkinMeshChangeColor[0].Material!.Color);
    }

    static bool IsUnderGhost(SceneObject obj)
    {
        // Begins at the parent, so the object itself is not looked at; the caller tests that
        // first.
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<GhostControl>() != null) return true;
        return false;
    }
}
