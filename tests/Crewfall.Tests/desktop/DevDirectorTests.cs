/*
 * Each test starts the real game without a window, gives a DevDirector one set of developer
 * options, and reads the game's state and panels to see what they did. The tests step the game one
 * frame and then call AfterFrame with the scene, either through Run or in a loop of their own.
 * Their own loops serve where the stop depends on what happened, or where something must hold
 * after each frame. Time is counted in frames, 60 to the second, so the limits do not depend on
 * how fast the machine runs.
 */
using System.Numerics;
using Crewfall.Core;
using Crewfall.Desktop;
using Crewfall.Desktop.Render;
using Crewfall.Platform;
using Crewfall.Tests.Game;
using Xunit;

namespace Crewfall.Tests.Desktop;

/// <summary>The developer short cuts, carried out on a headless run of the real game.</summary>
public sealed class DevDirectorTests
{
    /// <summary>Runs frames, letting the director act after each as the window does.</summary>
    static void Run(GameFixture game, DevDirector director, float seconds)
    {
        // Rounded up so that any positive time runs at least one frame: 0.5 seconds gives 30
        // frames, 0.01 gives 1.
        int frames = (int)MathF.Ceiling(seconds * 60f);
        for (int i = 0; i < frames; i++)
        {
            game.Frames(1);
            // The director comes after the game's own frame, so it sees the state that frame left
            // behind, and the next frame plays on from what it changed.
            director.AfterFrame(game.Scene);
        }
    }

    [Theory]
    [InlineData(DevMode.Normal, LevelMode.NORMAL)]
    [InlineData(DevMode.FreeKill, LevelMode.BONUS_1)]
    [InlineData(DevMode.Dark, LevelMode.BONUS_2)]
    public void ModeBuildsThatLevelAndStartsPlay(DevMode mode, LevelMode expected)
    {
        using var game = GameFixture.Start();
        var director = new DevDirector(new DevOptions { Mode = mode });
        Run(game, director, 0.5f);
        // With neither Kill nor Win asked for, building the level and starting play is all there
        // is to do, and it must be done within these 30 frames.
        Assert.True(director.Finished);
        Assert.Equal(expected, game.Game.m_levelMode);
        Assert.True(game.Game.m_checkPlay, "play should be running");
        Assert.False(game.Ui.m_panelStart!.ActiveSelf);
        Assert.True(game.Ui.m_panelPlay!.ActiveSelf);
        Assert.NotEmpty(game.Game.m_listCrewmate);
        // The station's main light is off for BONUS_2 alone, so the expected value is false in
        // that case and true in the other two.
        Assert.Equal(expected != LevelMode.BONUS_2, game.Host.Game.Station.MainLight.Enabled);
    }

    [Fact]
    public void InTheDarkEveryCharacterCarriesALampTheDrawingHangsOverIt()
    {
        using var game = GameFixture.Start();
        Run(game, new DevDirector(new DevOptions { Mode = DevMode.Dark }), 1f);
        // Pairs each carrier's transform with its lamp, the impostor's added to the crew's, so one
        // loop can check them all.
        var carriers = game.Game.m_listCrewmate.Select(c => (c.Transform, c.m_pointLight)).Append((game.Impostor.Transform, game.Impostor.m_pointLight)).ToList();
        Assert.True(carriers.Count >= 5);
        foreach (var (who, lampObject) in carriers)
        {
            Assert.NotNull(lampObject);
            Assert.True(lampObject.ActiveInHierarchy);
            var lamp = lampObject.GetComponent<Light>()!;
            Assert.Equal(LightKind.Point, lamp.Kind);
            // Taken between world positions, so it holds whether or not the lamp is a child of its
            // carrier. Sideways it may be off by less than a centimetre, while upwards it must be
            // more than 5.
            Vector3 offset = lampObject.Transform.Position - who.Position;
            Assert.True(MathF.Abs(offset.X) < 0.01f && MathF.Abs(offset.Z) < 0.01f && offset.Y > 5f, $"the lamp hangs over its carrier, not at {offset}");
            // Drawn as a pool under itself, not as a bare bulb lighting the whole room.
            Assert.True(LitShader.IsHangingLamp(Conv.ToRaylib(lampObject.Transform.Forward)));
        }
        // A pool this wide at the lamp's height, no wider than a room.
        float height = carriers[0].m_pointLight!.Transform.Position.Y;
        // PoolOuter is the angle in degrees from the lamp's axis to the rim, so the radius on a
        // floor at height 0 is the height times its tangent. A lamp 10 m up gives about 7.3 m,
        // inside the range below.
        float poolRadius = height * MathF.Tan(LitShader.PoolOuter * MathF.PI / 180f);
        Assert.InRange(poolRadius, 2f, 8f);
    }

    [Fact]
    public void LevelPicksTheCatalogueLevel()
    {
        using var game = GameFixture.Start();
        int last = game.Game.m_listLevel.Count - 1;
        // Index 3 needs at least four levels. With fewer, the request would fall back to the last
        // level and the lookup of level 3 below would throw.
        Assert.True(last >= 3, "the shipped catalogue has several levels");
        Run(game, new DevDirector(new DevOptions { Level = 3 }), 0.2f);
        Assert.Equal(3, game.Game.m_currentLevel);
        Assert.Equal(game.Game.m_listLevel[3].m_crewmates.Count, game.Game.m_listCrewmate.Count);
        Assert.True(game.Game.m_checkPlay);
    }

    [Fact]
    public void LevelPastTheCatalogueBuildsItsLastLevel()
    {
        using var game = GameFixture.Start();
        // An index far beyond the list must end at Count - 1 and not throw; a list of 20 levels
        // would give 19.
        Run(game, new DevDirector(new DevOptions { Level = 100_000 }), 0.2f);
        Assert.Equal(game.Game.m_listLevel.Count - 1, game.Game.m_currentLevel);
    }

    [Fact]
    public void KillStrikesTheNearestCrewmatesASecondIntoPlay()
    {
        using var game = GameFixture.Start();
        var director = new DevDirector(new DevOptions { Mode = DevMode.FreeKill, Kill = 3 });
        Run(game, director, 0.5f);
        // Half a second in, play is running but the strike is still to come, so the director has
        // work left and nobody may be dead yet.
        Assert.False(director.Finished);
        Assert.All(game.Game.m_listCrewmate, c => Assert.False(c.m_checkDeath));
        // Taken before the strike, as the living count and the number shown on screen are both
        // compared with it afterwards.
        int before = game.Game.m_numCrewmate;

        // Up to 60 more frames, which makes at most 90 with the 30 above. It stops on the very
        // frame the director finishes, so the distances below are measured where everyone stood at
        // the strike, before they can move on.
        for (int i = 0; i < 60 && !director.Finished; i++)
        {
            game.Frames(1);
            director.AfterFrame(game.Scene);
        }
        Assert.True(director.Finished);
        var dead = game.Game.m_listCrewmate.Where(c => c.m_checkDeath).ToList();
        var alive = game.Game.m_listCrewmate.Where(c => !c.m_checkDeath).ToList();
        Assert.Equal(3, dead.Count);
        Assert.Equal(before - 3, game.Game.m_numCrewmate);
        Assert.Equal((before - 3).ToString(System.Globalization.CultureInfo.InvariantCulture), game.Ui.m_ShowNumCrewmate!.Value);
        // The reach is 10 when no option is given; the strike must have widened it, which the
        // marker check at the end relies on.
        Assert.True(game.Game.m_maxDistanceShowKill >= DevDirector.WideReach);

        // The struck are the ones nearest the impostor (so they are on screen).
        Vector3 at = game.Impostor.Transform.Position;
        float farthestDead = dead.Max(c => Vector3.Distance(c.Transform.Position, at));
        // Min throws on an empty list, so this level must hold more than three crewmates. If the
        // dead lie 2, 3 and 4 m away, the nearest living one must be at 4 m or more.
        float nearestAlive = alive.Min(c => Vector3.Distance(c.Transform.Position, at));
        Assert.True(farthestDead <= nearestAlive, $"a body lies {farthestDead} m away while a crewmate {nearestAlive} m away lives");

        // Bodies bleed: the pools grow under them.
        Run(game, director, 0.6f);
        // Another 36 frames have passed since the strike, enough for each pool to grow past half
        // scale.
        Assert.All(dead, c => Assert.True(c.m_BloodSpill.Transform.LocalScale.X > 0.5f));
        Assert.All(dead, c => Assert.False(c.m_head.ActiveSelf));
        Assert.All(alive, c => Assert.True(c.m_objectShowKill.ActiveSelf, "with the wide reach every living crewmate shows its kill marker"));
    }

    [Fact]
    public void KillingEveryoneLeavesPlayRunningWithCleanMarkers()
    {
        using var game = GameFixture.Start();
        // Counted before the director acts, so Kill asks for exactly as many as the level has; two
        // seconds then cover the wait of about one second before the strike.
        int crew = game.Game.m_listCrewmate.Count;
        var director = new DevDirector(new DevOptions { Kill = crew });
        Run(game, director, 2f);
        Assert.All(game.Game.m_listCrewmate, c => Assert.True(c.m_checkDeath));
        Assert.True(game.Game.m_checkPlay, "nobody is left to find the bodies, and the level is not won by the short cut");
        Assert.All(game.Game.m_listCrewmate, c => Assert.True(c.m_objShowClean.ActiveSelf, "each body shows its clean marker"));
    }

    [Fact]
    public void KillAskingForMoreThanThereAreStrikesThoseThereAre()
    {
        using var game = GameFixture.Start();
        int crew = game.Game.m_listCrewmate.Count;
        Run(game, new DevDirector(new DevOptions { Kill = crew + 5 }), 1.5f);
        Assert.Equal(crew, game.Game.m_listCrewmate.Count(c => c.m_checkDeath));
        // The count stops at 0 and does not go on to -5 for the five who do not exist.
        Assert.Equal(0, game.Game.m_numCrewmate);
    }

    [Fact]
    public void NoPlayLeavesTheStartPanelOfTheLevelInTheDark()
    {
        using var game = GameFixture.Start();
        var director = new DevDirector(new DevOptions { Mode = DevMode.Dark, NoPlay = true });
        Run(game, director, 0.5f);
        // NoPlay still counts as finished: the level is built, and the director does not wait for
        // a play that it will not start.
        Assert.True(director.Finished);
        Assert.False(game.Game.m_checkPlay);
        Assert.True(game.Ui.m_panelStart!.ActiveSelf);
        Assert.True(game.Ui.m_PullPlug!.ActiveSelf, "the level in the dark shows its pulled plug on the start panel");
    }

    [Fact]
    public void WithoutDeveloperOptionsNothingIsTouched()
    {
        using var game = GameFixture.Start();
        var director = new DevDirector(new DevOptions());
        // True before a single frame has run, since empty options leave nothing to carry out.
        Assert.True(director.Finished);
        // Longer than the second a strike waits for, so a kill made by mistake would have had time
        // to show.
        Run(game, director, 1.5f);
        Assert.False(game.Game.m_checkPlay);
        Assert.True(game.Ui.m_panelStart!.ActiveSelf);
        Assert.Equal(10f, game.Game.m_maxDistanceShowKill);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(12)]
    public void WinStrikesTheWholeCrewDownAndEndsOnTheLevelCompleteScreen(int level)
    {
        using var game = GameFixture.Start();
        var director = new DevDirector(new DevOptions { Level = level, Win = true });
        // At most 1800 frames, or 30 seconds of play. Running out of them is caught by the
        // assertion after the loop. Run is not used because a failure panel must be noticed on the
        // frame it appears.
        for (int i = 0; i < 60 * 30 && !game.Ui.m_panelComplete!.ActiveSelf; i++)
        {
            game.Frames(1);
            director.AfterFrame(game.Scene);
            Assert.False(game.Ui.m_showFailByFind!.ActiveSelf, "a body was found");
            Assert.False(game.Ui.m_showFailByTask!.ActiveSelf, "the crew finished their work");
        }
        Assert.True(game.Ui.m_panelComplete!.ActiveSelf, "the level was won");
        Assert.All(game.Game.m_listCrewmate, c => Assert.True(c.m_checkDeath));
    }

    [Fact]
    public void WinInABossFightBringsTheBossDownWithoutASwing()
    {
        using var game = GameFixture.Start();
        var director = new DevDirector(new DevOptions { Mode = DevMode.Boss, Win = true });
        var panels = game.Ui;
        // A won boss fight may end on the complete panel or at the chest, so either one stops the
        // loop.
        for (int i = 0; i < 60 * 30 && !panels.m_panelComplete!.ActiveSelf && !panels.m_panelOpenChest!.ActiveSelf; i++)
        {
            game.Frames(1);
            director.AfterFrame(game.Scene);
            // Checked after each frame, so a lost fight is reported as such and not as a win that
            // never came.
            Assert.False(panels.m_panelFail!.ActiveSelf, "the boss's swing struck the impostor");
        }
        Assert.True(game.Game.m_bossControl!.m_isDeath, "the boss was brought down");
        Assert.True(panels.m_panelComplete!.ActiveSelf || panels.m_panelOpenChest!.ActiveSelf, "the fight was won");
    }

    [Fact]
    public void WinInTheOfferedFightEndsAtTheChest()
    {
        using var game = GameFixture.Start();
        var director = new DevDirector(new DevOptions { Mode = DevMode.Fight, Win = true });
        var panels = game.Ui;
        // Both panels stop the loop, though only the chest is accepted below: ending on the wrong
        // panel then fails at once instead of after 1800 frames.
        for (int i = 0; i < 60 * 30 && !panels.m_panelComplete!.ActiveSelf && !panels.m_panelOpenChest!.ActiveSelf; i++)
        {
            game.Frames(1);
            director.AfterFrame(game.Scene);
        }
        Assert.True(game.Game.m_bossControl!.m_isDeath, "the boss was brought down");
        Assert.True(panels.m_panelOpenChest!.ActiveSelf, "the chest came after the fight");
    }
}
