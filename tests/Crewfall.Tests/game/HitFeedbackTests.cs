/*
 * Plays single blows and shots in a headless game and watches the short-lived effects they set
 * off: the victim's flash, the camera's kick and lean, the crew counter's pop and the victory
 * confetti. LoneVictim starts play and brings the impostor within reach of the first crewmate,
 * whose kill marker the tests then tap. Effects are sampled frame by frame, or after a set time,
 * because they must both appear and fade out again.
 */
using System.Numerics;
using Crewfall.Characters;
using Crewfall.Platform;
using Crewfall.Screens;
using Xunit;

namespace Crewfall.Tests.Game;

public class HitFeedbackTests
{
    /// <summary>One crewmate 4 m ahead of the impostor, its marker shown; returns it.</summary>
    static CrewmateControl LoneVictim(GameFixture game)
    {
        // Play has to start first; the two frames after the warp let the marker react to the new
        // distance, which the assertion then proves.
        game.Play();
        var victim = game.Game.m_listCrewmate[0];
        game.Impostor.m_navmeshAgent.Warp(victim.Transform.Position + new Vector3(0f, 0f, -4f));
        game.Frames(2);
        Assert.True(victim.m_objectShowKill.ActiveSelf);
        return victim;
    }

    /// <summary>
    /// Vibrate is stored the other way round from its name: 0 lets the picture kick, 1 keeps it
    /// still. The flash is full white in both cases, and only the reduce setting lowers it.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true, 1f)]
    [InlineData(1, 0, false, 1f)]
    // Fewer flashes: no kick even with vibration on, and only a tint of white.
    [InlineData(0, 1, false, HitFeedback.ReducedFlash)]
    public void A_blow_flashes_the_victim_and_kicks_the_picture_unless_vibration_is_off_or_flashes_are_reduced(int vibrate, int reduce, bool kick, float whitest)
    {
        // With two crewmates one blow does not win the level, so no victory effects mix with those
        // measured here.
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 2), s =>
        {
            s.SetInt("Vibrate", vibrate);
            s.SetInt(Crewfall.Core.GameSettings.Keys.ReduceMotion, reduce);
        });
        var victim = LoneVictim(game);
        var flash = victim.m_animator.SceneObject.GetComponent<HitFlash>()!;
        var camera = game.Scene.MainCamera!;
        bool kicked = false;
        float brightest = 0f;
        game.Host.Tap(game.ScreenOf(victim.m_objectShowKill.Transform.Position));
        // Peak flash and any camera offset are gathered over 60 frames, as a single look could
        // fall before or after them.
        for (int i = 0; i < 60; i++)
        {
            game.Frames(1);
            if (flash.Playing) brightest = MathF.Max(brightest, victim.m_changeSkin.m_SkinMeshChangeColor[0].Flash);
            kicked |= camera.ViewOffset != Vector3.Zero;
        }
        Assert.True(victim.m_checkDeath);
        Assert.Equal(whitest, brightest, 2);
        Assert.Equal(kick, kicked);
        // All of it dies away, and the colours it washed are the crewmate's own again.
        Assert.Equal(Vector3.Zero, camera.ViewOffset);
        Assert.Equal(0f, victim.m_changeSkin.m_SkinMeshChangeColor[0].Flash);
        Assert.Equal(game.Game.m_listColorSkin[victim.m_idColor], victim.m_changeSkin.m_SkinMeshChangeColor[0].Material!.Color);
    }

    [Fact]
    public void The_kick_moves_only_the_picture_so_the_camera_and_taps_stay_where_they_were()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 2));
        LoneVictim(game);
        var camera = game.Scene.MainCamera!;
        var before = camera.Transform.Position;
        // The kick is called directly, without a blow, so that nothing else could account for a
        // change of the camera.
        camera.SceneObject.GetComponent<CameraKick>()!.Kick(0.2f, 0.5f);
        game.Frames(3);
        Assert.NotEqual(Vector3.Zero, camera.ViewOffset);
        Assert.Equal(before, camera.Transform.Position);
    }

    [Fact]
    public void The_crew_counter_pops_when_it_drops_and_settles_back()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 2));
        var victim = LoneVictim(game);
        var label = game.Ui.m_ShowNumCrewmate!;
        float biggest = 1f;
        game.Host.Tap(game.ScreenOf(victim.m_objectShowKill.Transform.Position));
        for (int i = 0; i < 90; i++)
        {
            game.Frames(1);
            // The largest scale is kept, since the label is back at 1 by the time the loop ends.
            biggest = MathF.Max(biggest, label.Transform.LocalScale.X);
        }
        Assert.Equal("1", label.Value);
        Assert.True(biggest > 1.3f, $"grew to {biggest}");
        Assert.Equal(1f, label.Transform.LocalScale.X, 3);
        // A new level sets a larger count: no pop.
        game.Game.CreateLevel();
        game.Frames(2);
        Assert.Equal(1f, label.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void The_victory_beat_plays_within_the_wait_before_the_complete_screen()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 1));
        var victim = LoneVictim(game);
        game.Host.Tap(game.ScreenOf(victim.m_objectShowKill.Transform.Position));
        while (game.Game.m_checkPlay) game.Frames(1);
        // The clock is read on the frame play stops, the start of the wait measured below: 1.5 s,
        // compared after rounding to one decimal.
        double won = game.Scene.Time.Time;
        Assert.Equal("Win", game.Impostor.m_animator.State);
        game.Frames(1);
        var confetti = game.Scene.Objects.Where(o => o.Name == "Confetti" && o.ActiveInHierarchy).ToList();
        Assert.Single(confetti);
        Assert.True(confetti[0].GetComponent<ParticleEffect>()!.IsPlaying);
        while (!game.Ui.m_panelComplete!.ActiveSelf) game.Frames(1);
        Assert.Equal(1.5, game.Scene.Time.Time - won, 1);
    }

    [Fact]
    public void The_camera_leans_towards_the_target_of_a_shot_and_back_when_it_is_done()
    {
        // The weapon is chosen through the stored progress, before the game starts and reads it.
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 1), s => s.SetInt("IdWeapon", 1));
        var victim = LoneVictim(game);
        var follower = CameraFollower.Instance!;
        // Taking away the follower's starting offset and the impostor's own z leaves only the
        // extra lean: 0 when the camera simply follows.
        float Lean() => follower.Transform.Position.Z - follower.m_startPos.Z - game.Impostor.Transform.Position.Z;
        Assert.Equal(0f, Lean(), 2);
        game.Host.Tap(game.ScreenOf(victim.m_objectShowKill.Transform.Position));
        game.Frames(15);
        // The victim is 4 m ahead: the camera leans part of the way over.
        Assert.InRange(Lean(), 0.8f, 4f * CameraFollower.FrameShare + 0.01f);
        // By now the shot is over; the tolerance is looser than at the start because the camera
        // eases back.
        game.Seconds(1.5f);
        Assert.Equal(0f, Lean(), 1);
    }
}
