/*
 * Scripts a gamepad's stick and buttons against a running game, to check steering, striking,
 * pausing, the focus ring and the button hints. A pad has to be plugged in through the host before
 * its input counts, and the same button acts by what is on screen: A presses PLAY on the start
 * screen and strikes during a level. The closing test plays a whole run through three helpers:
 * PadTo walks the ring to a button, PadPress waits for the button and uses PadTo before pressing
 * A, and PadPlayUntilWon steers and strikes until play stops. PadTo and PadPlayUntilWon throw when
 * they run out of tries, so a stuck run ends as a failed test.
 */
using System.Numerics;
using Crewfall.Characters;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Platform.Navigation;
using Crewfall.Screens;
using Crewfall.Services;
using Crewfall.Tests.Game;
using Crewfall.Tests.Meta;
using Xunit;

namespace Crewfall.Tests.Screens;

/// <summary>The gamepad, scripted through the input layer as a player's thumbs would press it.</summary>
public sealed class GamepadTests
{
    static string? Focused(GameFixture game) => game.Scene.Focus.Shown?.SceneObject.Name;

    [Fact]
    public void A_pad_plugged_in_during_play_steers_at_once_and_its_stick_rests_inside_the_dead_zone()
    {
        using var game = GameFixture.Start();
        game.Play();
        game.Host.PlugPad();
        var start = game.Impostor.Transform.Position;
        // A stick that rests a little off centre does not walk the impostor.
        game.Host.Stick(new Vector2(0.08f, 0.1f));
        game.Seconds(0.5f);
        Assert.Equal(ASTRONAUT_STATE.IDLE, game.Impostor.m_state);
        Assert.True(Vector3.Distance(start, game.Impostor.Transform.Position) < 0.05f);

        // Leaning right walks it along +x, as a drag to the right would.
        game.Host.Stick(new Vector2(0.7f, 0f));
        game.Seconds(0.5f);
        var moved = game.Impostor.Transform.Position - start;
        // The bound on Z matters as much as the one on X: it catches a stick whose axes are
        // swapped or skewed.
        Assert.True(moved.X > 1f && MathF.Abs(moved.Z) < 0.3f, $"moved {moved}");
        game.Host.Stick(Vector2.Zero);
        Assert.Equal(ASTRONAUT_STATE.IDLE, game.Impostor.m_state);
    }

    [Fact]
    public void A_lower_sensitivity_widens_the_stick_dead_zone()
    {
        // The setting is stored before the game starts. At sensitivity 0 a lean of 0.4 must still
        // be inside the dead zone and one of 0.8 outside it.
        using var game = GameFixture.Start(prepare: s => s.SetInt(GameSettings.Keys.StickSensitivity, 0));
        game.Play();
        game.Host.PlugPad();
        game.Host.Stick(new Vector2(0.4f, 0f));
        game.Seconds(0.3f);
        Assert.Equal(ASTRONAUT_STATE.IDLE, game.Impostor.m_state);
        game.Host.Stick(new Vector2(0.8f, 0f));
        Assert.Equal(ASTRONAUT_STATE.MOVE, game.Impostor.m_state);
    }

    [Fact]
    public void A_strikes_the_nearest_marked_crewmate_during_play()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 3));
        game.Host.PlugPad();
        game.Host.PressPad(PadButtons.A);
        Assert.True(game.Game.m_checkPlay, "A pressed PLAY");
        game.Frames(2);
        var at = game.Impostor.Transform.Position;
        // Picked before the press, from the crewmates whose marker shows at that moment. First
        // throws if none is marked, so the level must place at least one within reach.
        var nearest = game.Game.m_listCrewmate.Where(c => c.m_objectShowKill.ActiveSelf).OrderBy(c => Vector3.Distance(at, c.Transform.Position)).First();
        game.Host.PressPad(PadButtons.A);
        Assert.True(nearest.m_checkDeath);
        // Together with the check above, this rules out a strike that also hits a second marked
        // crewmate.
        Assert.Single(game.Game.m_listCrewmate, c => c.m_checkDeath);
    }

    [Fact]
    public void Start_pauses_and_resumes_and_b_goes_back_as_esc_does()
    {
        using var game = GameFixture.Start();
        game.Host.PlugPad();
        game.Host.PressPad(PadButtons.A);
        var pause = PauseControl.Instance!;
        game.Host.PressPad(PadButtons.Start);
        Assert.True(pause.IsPaused);
        // Start works as a switch, so the same press that paused must now resume.
        game.Host.PressPad(PadButtons.Start);
        Assert.False(pause.IsPaused);
        // B in play pauses, B on the pause panel resumes.
        game.Host.PressPad(PadButtons.B);
        Assert.True(pause.IsPaused);
        game.Host.PressPad(PadButtons.B);
        Assert.False(pause.IsPaused);
        // Resuming with B must not also leave the level: the run is still in play after all four
        // presses.
        Assert.True(game.Game.m_checkPlay);
    }

    [Fact]
    public void The_d_pad_and_the_stick_move_the_ring_and_a_held_stick_moves_it_on()
    {
        using var game = GameFixture.Start();
        game.Host.PlugPad();
        game.Host.PressPad(PadButtons.DpadDown);
        Assert.Equal("BtnStart", Focused(game));
        game.Host.PressPad(PadButtons.DpadDown);
        Assert.Equal("BtnOpenWeapon", Focused(game));
        // One lean, one step; held over, it goes on after a moment.
        game.Host.Stick(new Vector2(0.9f, 0f));
        Assert.Equal("BtnOpenSkin", Focused(game));
        // The stick has to come back to the centre between leans, or the second would be a change
        // of direction within one long lean.
        game.Host.Stick(Vector2.Zero);
        game.Host.Stick(new Vector2(0f, 0.9f));
        Assert.Equal("BtnStart", Focused(game));
        // Brackets the wait before a held stick repeats: after 0.3 seconds the ring has not moved
        // again, and by 0.7 seconds it has gone one button further up, from PLAY to the gear.
        game.Seconds(0.3f);
        Assert.Equal("BtnStart", Focused(game));
        game.Seconds(0.4f);
        Assert.Equal("BtnSettings", Focused(game));
    }

    [Fact]
    public void A_pad_pulled_out_during_play_pauses_the_game()
    {
        using var game = GameFixture.Start();
        game.Host.PlugPad();
        game.Host.PressPad(PadButtons.A);
        // The pad is pulled out while its stick is leaning, the case in which the impostor was
        // being steered at that moment.
        game.Host.Stick(new Vector2(0f, 0.9f));
        game.Host.UnplugPad();
        Assert.True(PauseControl.Instance!.IsPaused);
        Assert.False(game.Scene.Gamepad.State.Connected);
    }

    [Fact]
    public void The_hints_show_the_pads_buttons_once_the_pad_is_used_and_the_hand_again_after_the_mouse()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 3));
        game.Host.PlugPad();
        game.Host.PressPad(PadButtons.A);
        game.Frames(2);
        // The renderer is looked up once and kept, so the later checks watch the same hint change
        // its sprite from pad/a to pad/x to ui/hand.
        var tap = game.Game.m_listCrewmate.First(c => c.m_handTut.ActiveSelf).m_handTut.GetComponent<SpriteRenderer>()!;
        var drag = game.Ui.m_handTutorial!.GetComponent<DragHint>()!;
        Assert.Equal("pad/a", tap.Sprite!.Name);
        Assert.Equal("pad/stick", drag.m_hand!.Sprite!.Name);
        // Strike on X instead: the hint follows.
        KeyControls.Instance!.m_bindings.TryBindPad(ControlAction.Strike, PadButtons.X);
        game.Frames(1);
        Assert.Equal("pad/x", tap.Sprite!.Name);
        // One tap of the pointer is enough to bring the hand back, though the pad is still plugged
        // in.
        game.Host.Tap(new Vector2(20f, 500f));
        game.Frames(1);
        Assert.Equal("ui/hand", tap.Sprite!.Name);
        Assert.Equal("ui/hand", drag.m_hand.Sprite!.Name);
    }

    // ----- a whole run with the pad alone -----

    /// <summary>Presses the d-pad towards a button, as a player looking at the screen would, until the ring is on it.</summary>
    static void PadTo(GameFixture game, Button target)
    {
        // Thirty tries bound the walk, so a button the d-pad cannot get to ends in the exception
        // below and not in an endless loop.
        for (int i = 0; i < 30; i++)
        {
            game.Frames(1);
            var at = game.Scene.Focus.Current;
            // Both conditions are needed: Current can already be the target while the ring is
            // hidden, and A is only meant to be pressed on a button the player can see marked.
            if (at == target && game.Scene.Focus.Visible) return;
            // With no ring on screen there is nothing to steer from, so this press only brings it
            // up and the direction is worked out on the next turn.
            if (at == null || !game.Scene.Focus.Visible)
            {
                game.Host.PressPad(PadButtons.DpadDown);
                continue;
            }
            // Goes along the longer side of the gap first. A gap of (120, -40) presses right, and
            // once the sideways part is the smaller one it presses down. Y grows upwards here, and
            // a tie counts as vertical.
            Vector2 d = GameFixture.ScreenOf(target) - GameFixture.ScreenOf(at);
            var press = MathF.Abs(d.X) > MathF.Abs(d.Y)
                ? (d.X > 0f ? PadButtons.DpadRight : PadButtons.DpadLeft)
                : (d.Y > 0f ? PadButtons.DpadUp : PadButtons.DpadDown);
            game.Host.PressPad(press);
        }
        throw new Xunit.Sdk.XunitException($"the d-pad never reached {target.SceneObject.Name} (the ring is on {game.Scene.Focus.Current?.SceneObject.Name})");
    }

    /// <summary>Waits until a button can be pressed, then moves the ring to it and presses A.</summary>
    static void PadPress(GameFixture game, Button target, float limit = 10f)
    {
        // Counts game time in sixtieths of a second, so the usual limit of 10 is about 600 frames.
        // Running out does not fail here; PadTo is still tried and throws if it cannot get there.
        for (float t = 0f; t < limit && !game.Scene.Focus.Reachable.Contains(target); t += 1f / 60f) game.Frames(1);
        PadTo(game, target);
        game.Host.PressPad(PadButtons.A);
    }

    /// <summary>Plays a level with the stick and A: walks along the floor to the nearest crewmate still standing and strikes once its marker shows.</summary>
    static void PadPlayUntilWon(GameFixture game, float limit = 60f)
    {
        // One path object serves the whole walk and is filled again by each CalculatePath call.
        var path = new NavPath();
        var impostor = game.Impostor;
        for (float t = 0f; t < limit; t += 1f / 60f)
        {
            // Returns as soon as play stops, which by itself does not tell a win from a loss; the
            // caller checks for the level-complete panel.
            if (!game.Game.m_checkPlay) return;
            var crew = game.Game.m_listCrewmate.Where(c => c.IsActiveAndEnabled && !c.m_checkDeath).ToList();
            if (crew.Count == 0)
            {
                // This loop has no Frames call of its own: it counts on Stick and PressPad to move
                // the game on, here while the level finishes after the last strike.
                game.Host.Stick(Vector2.Zero);
                continue;
            }
            var target = crew.OrderBy(c => Vector3.Distance(c.Transform.Position, impostor.Transform.Position)).First();
            // The marker alone is not enough, since the impostor may not be ready to strike again.
            // Until both hold it keeps walking towards the target.
            if (target.m_objectShowKill.ActiveSelf && impostor.m_canAttack)
            {
                game.Host.Stick(Vector2.Zero);
                game.Host.PressPad(PadButtons.A);
                continue;
            }
            Vector3 to = target.Transform.Position;
            // Corner 0 is where the impostor stands, so corner 1 is the next point to walk to.
            // Without a usable path, the aim stays straight at the crewmate.
            if (game.Scene.NavMesh!.CalculatePath(impostor.Transform.Position, to, path) && path.CornerCount > 1) to = path.Corners[1];
            Vector3 way = to - impostor.Transform.Position;
            // World X and Z become the stick's X and Y at full lean. The guard covers standing on
            // the goal, within about 0.001 units, where normalizing a zero vector would give NaN.
            game.Host.Stick(way.LengthSquared() > 1e-6f ? Vector2.Normalize(new Vector2(way.X, way.Z)) : Vector2.Zero);
        }
        throw new Xunit.Sdk.XunitException("the level was not won with the pad");
    }

    [Fact]
    public void A_whole_run_is_played_with_the_pad_alone_from_the_start_screen_through_a_level_both_shops_a_boss_fight_and_its_chest()
    {
        // The boss offer is ready, and videos load at once.
        using var game = MetaGame.StartAt(3, s => s.SetString("DateTime", MetaGame.Moment(new DateTime(2026, 1, 1, 11, 0, 0))));
        var ui = game.Ui;
        game.Host.PlugPad();

        // A level: PLAY, the stick and A, then "No thanks" on the level-complete screen.
        PadPress(game, ui.m_BtnStart!);
        Assert.True(game.Game.m_checkPlay);
        PadPlayUntilWon(game);
        // Let go before the next screen, because a leaning stick would also push the focus ring
        // about.
        game.Host.Stick(Vector2.Zero);
        game.Seconds(2f);
        Assert.True(ui.m_panelComplete!.ActiveSelf, "the level was won");
        PadPress(game, CompleteControl.Instance!.m_btnSkipCoin!);
        game.Seconds(1f);
        Assert.True(ui.m_panelStart!.ActiveSelf);
        // The run began at level 3, so one win must have moved it on to 4.
        Assert.Equal(4, game.Game.m_currentLevel);

        // The weapon shop: the gun chosen, then the knife again, and B goes back.
        PadPress(game, ui.m_BtnOpenWeapon!);
        Assert.True(ui.m_panelWeapon!.ActiveSelf);
        var weapons = WeaponUI.Instance!;
        // The gun goes first, so that the knife's 0 afterwards is a real change from 1 and not a
        // value left from the start.
        PadPress(game, weapons.m_BtnChooseGun!);
        Assert.Equal(1, PlayerOptions.GetIdWeapon());
        PadPress(game, weapons.m_BtnChooseKnife!);
        Assert.Equal(0, PlayerOptions.GetIdWeapon());
        game.Host.PressPad(PadButtons.B);
        Assert.True(ui.m_panelStart.ActiveSelf);

        // The skin shop: a free colour worn.
        PadPress(game, ui.m_BtnOpenSkin!);
        Assert.True(ui.m_panelSkin!.ActiveSelf);
        PadPress(game, SkinControl.Instance!.m_listBtnChooseSkin[2]);
        Assert.Equal(2, PlayerOptions.GetIdSkin());
        game.Host.PressPad(PadButtons.B);
        Assert.True(ui.m_panelStart.ActiveSelf);

        // The boss fight from its offer, fought with the knife and A, and its chest opened by a video.
        var offer = game.Offer();
        PadPress(game, offer.m_btnOpenPopup!);
        PadPress(game, offer.m_btnFight!);
        // Taking the offer only sets the fight up; PLAY still has to be pressed to begin it.
        Assert.True(game.Game.m_fighBoss);
        PadPress(game, ui.m_BtnStart!);
        var boss = game.Game.m_bossControl!;
        // The stick is left alone here: the boss has to come within reach by itself. Each turn
        // either presses A or steps one frame, up to about 60 seconds.
        for (float t = 0f; t < 60f && !boss.m_isDeath; t += 1f / 60f)
        {
            // Checked on each turn, so a lost fight fails at once with its own reason and not as a
            // timeout.
            Assert.True(game.Game.m_checkPlay, "the boss struck the impostor down");
            if (boss.m_objectShowKill is { ActiveSelf: true } && game.Impostor.m_canAttack) game.Host.PressPad(PadButtons.A);
            else game.Frames(1);
        }
        Assert.True(boss.m_isDeath, "the boss was beaten with the pad");
        game.Seconds(3.5f);
        Assert.True(ui.m_panelOpenChest!.ActiveSelf);
        game.UntilVideoReady();
        PadPress(game, OpenChest.Instance!.m_btnAdsOpenChest!);
        // Waits for the reward and not for the video's end, as the advert must still be up when B
        // is pressed.
        for (float t = 0f; t < 12f && !PlayerOptions.GetCanUseHat(1); t += 1f / 60f) game.Frames(1);
        // The video has paid out: B closes it, as Esc would.
        Assert.True(game.AdvertShown());
        game.Host.PressPad(PadButtons.B);
        Assert.False(game.AdvertShown());
        game.Seconds(4f);
        // B must be used up by the advert: passed on to the screen below, it would act as Esc does
        // and open the quit question.
        Assert.False(QuitControl.Instance!.IsOpen);
        Assert.True(PlayerOptions.GetCanUseHat(1), "the chest gave the first hat not owned");
        Assert.True(ui.m_panelStart.ActiveSelf);
        Assert.False(game.Game.m_fighBoss);
    }
}
