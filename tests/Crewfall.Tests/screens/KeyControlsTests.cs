/*
 * Plays the game through the headless host: keys, taps and pad buttons go in, Frames and Seconds
 * let game time pass, and the tests then read the state of the impostor, the crewmates, the doors
 * and the panels. Each test starts its own GameFixture and disposes it at the end. Singletons such
 * as PauseControl.Instance are read only after that start. Tests that need a running level enter
 * it with PlayWithEnter, so they depend on Enter working on the start screen. Many asserts follow
 * a key with no frame between, which pins down that the key acts at once.
 */
using System.Numerics;
using Crewfall.Characters;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;
using Crewfall.Tests.Game;
using Xunit;

namespace Crewfall.Tests.Screens;

/// <summary>The keyboard beside the mouse, driven through the headless host as a player's keys.</summary>
public sealed class KeyControlsTests
{
    /// <summary>
    /// Both conditions count: pausing clears m_checkPlay, so this is false during a pause and true
    /// again after resuming.
    /// </summary>
    static bool Playing(GameFixture game) => game.Game.m_checkPlay && game.Ui.m_panelPlay!.ActiveSelf;

    /// <summary>Starts play with Enter rather than a tap on PLAY.</summary>
    static void PlayWithEnter(GameFixture game)
    {
        game.Host.PressKey(Key.Enter);
        game.Frames(1);
    }

    [Fact]
    public void Enter_on_the_start_screen_presses_play()
    {
        using var game = GameFixture.Start();
        Assert.False(game.Game.m_checkPlay);
        // Enter is the only input here, so a level that runs afterwards was started by the key and
        // not by a tap.
        PlayWithEnter(game);
        Assert.True(Playing(game));
    }

    // Up the screen is +z and right is +x, as the joystick steers.
    [Theory]
    [InlineData(Key.W, 0f, 1f)]
    [InlineData(Key.Up, 0f, 1f)]
    [InlineData(Key.S, 0f, -1f)]
    [InlineData(Key.Down, 0f, -1f)]
    [InlineData(Key.A, -1f, 0f)]
    [InlineData(Key.Left, -1f, 0f)]
    [InlineData(Key.D, 1f, 0f)]
    [InlineData(Key.Right, 1f, 0f)]
    public void Each_steering_key_walks_the_impostor_its_way_until_let_go(Key key, float x, float z)
    {
        using var game = GameFixture.Start();
        PlayWithEnter(game);
        // Movement is measured from here, so where the level places the impostor does not matter.
        var start = game.Impostor.Transform.Position;
        game.Host.KeyDown(key);
        game.Seconds(0.6f);
        var moved = game.Impostor.Transform.Position - start;
        // The dot product is the distance walked in the key's own direction. For A the direction
        // is (-1, 0, 0), so a move of -2 along X counts as +2, and walking the wrong way gives a
        // negative number and fails.
        Assert.True(Vector3.Dot(moved, new Vector3(x, 0f, z)) > 1f, $"{key} moved the impostor by {moved}");
        // The vector (z, 0, -x) stands at a right angle to the key's direction: for W, which is
        // (0, 1), it becomes (1, 0, 0), so this measures the drift along X. Drift to either side
        // counts.
        Assert.True(MathF.Abs(Vector3.Dot(moved, new Vector3(z, 0f, -x))) < 0.3f, $"{key} drifted sideways: {moved}");

        game.Host.KeyUp(key);
        // The state must be idle as soon as the key comes up. The position gets 0.3 seconds to
        // come to rest before the half second in which it may hardly change.
        Assert.Equal(ASTRONAUT_STATE.IDLE, game.Impostor.m_state);
        game.Seconds(0.3f);
        var stopped = game.Impostor.Transform.Position;
        game.Seconds(0.5f);
        Assert.True(Vector3.Distance(stopped, game.Impostor.Transform.Position) < 0.05f, "the impostor walks on after the key came up");
    }

    [Fact]
    public void Two_keys_steer_between_their_ways()
    {
        using var game = GameFixture.Start();
        PlayWithEnter(game);
        var start = game.Impostor.Transform.Position;
        game.Host.KeyDown(Key.W);
        game.Host.KeyDown(Key.D);
        game.Seconds(0.5f);
        var moved = game.Impostor.Transform.Position - start;
        // The two parts must be nearly equal. A move of (1, 0, 1) has a length of about 1.41 and
        // may differ by 0.42; a move of (1, 0, 0.5) may differ by about 0.34 but differs by 0.5,
        // and fails.
        Assert.True(moved.X > 0.5f && moved.Z > 0.5f && MathF.Abs(moved.X - moved.Z) < 0.3f * moved.Length(), $"moved {moved}");
    }

    [Fact]
    public void A_key_let_go_during_the_pause_does_not_leave_the_impostor_walking()
    {
        using var game = GameFixture.Start();
        PlayWithEnter(game);
        game.Host.KeyDown(Key.W);
        game.Seconds(0.3f);
        game.Host.PressKey(Key.P);
        // The order matters: W is held when the pause begins and comes up inside it, so the
        // release has to be noticed although play is stopped.
        game.Host.KeyUp(Key.W);
        game.Host.PressKey(Key.P);
        game.Seconds(0.3f);
        var at = game.Impostor.Transform.Position;
        game.Seconds(0.5f);
        Assert.Equal(ASTRONAUT_STATE.IDLE, game.Impostor.m_state);
        Assert.True(Vector3.Distance(at, game.Impostor.Transform.Position) < 0.05f, "the impostor walks on by itself");
    }

    [Fact]
    public void Steering_keys_do_nothing_before_play()
    {
        using var game = GameFixture.Start();
        var start = game.Impostor.Transform.Position;
        game.Host.KeyDown(Key.W);
        game.Seconds(0.5f);
        // Compared without a tolerance, unlike the tests in play: before play the impostor may not
        // shift at all.
        Assert.Equal(start, game.Impostor.Transform.Position);
        Assert.Equal(ASTRONAUT_STATE.IDLE, game.Impostor.m_state);
    }

    [Fact]
    public void Space_strikes_the_nearest_marked_crewmate_and_then_cleans_its_body()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 3));
        PlayWithEnter(game);
        // The kill markers are read from m_objectShowKill, which the game updates as frames pass,
        // so some frames must run before the marked crewmates are listed.
        game.Frames(2);
        var marked = game.Game.m_listCrewmate.Where(c => c.m_objectShowKill.ActiveSelf).ToList();
        Assert.True(marked.Count >= 2, "two crewmates are marked, so that the nearest one counts");
        var at = game.Impostor.Transform.Position;
        // The expected victim is worked out before the key is pressed, from the same positions the
        // strike will start from.
        var nearest = marked.OrderBy(c => Vector3.Distance(at, c.Transform.Position)).First();
        // The others keep away from the body, so that no one finds it while the test looks on.
        foreach (var other in game.Game.m_listCrewmate.Where(c => c != nearest)) other.m_checkActive = false;

        game.Host.PressKey(Key.Space);
        Assert.True(nearest.m_checkDeath, "the nearest marked crewmate is struck");
        // Exactly one crewmate may be dead: a strike that also hit the second marked one would
        // fail here.
        Assert.Single(game.Game.m_listCrewmate, c => c.m_checkDeath);
        game.Seconds(1.5f);
        // Three crewmates less the one struck leaves 2 in m_numCrewmate once the blow has run its
        // course.
        Assert.Equal(2, game.Game.m_numCrewmate);

        // Its body shows the clean marker to the impostor standing over it; Space sweeps it away.
        Assert.True(nearest.m_objShowClean.ActiveSelf, "the body can be cleaned");
        game.Host.PressKey(Key.Space);
        // Cleaning need not begin on the frame of the key press, so the state is polled rather
        // than read once.
        Assert.Equal(ASTRONAUT_STATE.CLEAN, WaitForClean(game));
        // The wait is taken from the game's own m_cleanTime with a second to spare, so changing
        // that time does not break the test.
        game.Seconds(game.Game.m_cleanTime + 1f);
        Assert.False(nearest.m_animator.SceneObject.ActiveSelf, "the body is gone");
    }

    static ASTRONAUT_STATE WaitForClean(GameFixture game)
    {
        // Gives up after 120 frames and returns whatever state the impostor is in, so a clean that
        // never starts fails the caller's assert with the actual state instead of looping forever.
        for (int i = 0; i < 120 && game.Impostor.m_state != ASTRONAUT_STATE.CLEAN; i++) game.Frames(1);
        return game.Impostor.m_state;
    }

    [Fact]
    public void Space_with_no_marker_in_view_strikes_no_one()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 3));
        PlayWithEnter(game);
        game.Frames(2);
        // The two frames before this may already have shown markers, so they are switched off by
        // hand.
        foreach (var c in game.Game.m_listCrewmate) c.m_objectShowKill.SetActive(false);
        // Hidden markers come back on the next frame if in reach: take the impostor out of reach first.
        game.Game.m_maxDistanceShowKill = 0f;
        game.Frames(1);
        game.Host.PressKey(Key.Space);
        Assert.DoesNotContain(game.Game.m_listCrewmate, c => c.m_checkDeath);
        // The key press must not use up the strike either: the impostor can still attack.
        Assert.True(game.Impostor.m_canAttack);
    }

    [Fact]
    public void P_pauses_play_under_the_pause_panel_and_P_again_resumes_it_as_it_was()
    {
        using var game = GameFixture.Start();
        PlayWithEnter(game);
        game.Seconds(0.5f);
        var pause = PauseControl.Instance!;
        // One crewmate serves as the witness for the whole crew: its position and the time left on
        // its task must both stand still.
        var crew = game.Game.m_listCrewmate[0];

        game.Host.PressKey(Key.P);
        Assert.True(pause.IsPaused);
        Assert.True(pause.m_panel!.ActiveInHierarchy);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.False(game.Game.m_checkPlay);
        // These values are taken after the pause has begun and compared exactly, so even one frame
        // of movement or work during the pause fails.
        var crewAt = crew.Transform.Position;
        var impostorAt = game.Impostor.Transform.Position;
        float workLeft = crew.m_timeTask;
        // Nothing moves while paused, steering keys and drags included.
        game.Host.KeyDown(Key.W);
        // A drag of 200 pixels up the window in 10 steps, which would steer the impostor if the
        // joystick still listened.
        game.Host.Drag(new Vector2(270f, 300f), new Vector2(270f, 500f), 10);
        game.Seconds(1f);
        // W is let go before play resumes, so what moves afterwards is not driven by a key still
        // held.
        game.Host.KeyUp(Key.W);
        Assert.Equal(crewAt, crew.Transform.Position);
        Assert.Equal(impostorAt, game.Impostor.Transform.Position);
        Assert.Equal(workLeft, crew.m_timeTask);

        game.Host.PressKey(Key.P);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.True(Playing(game));
        game.Seconds(0.5f);
        // A changed position shows that the crew's time really runs again, beyond the flags having
        // been set back.
        Assert.NotEqual(crewAt, crew.Transform.Position);
    }

    [Fact]
    public void The_window_losing_focus_pauses_play_but_not_the_start_screen()
    {
        using var game = GameFixture.Start();
        var pause = PauseControl.Instance!;
        // First the case without play: two frames without focus on the start screen must not open
        // the pause.
        game.Scene.Screen.HasFocus = false;
        game.Frames(2);
        Assert.False(pause.IsPaused);
        // The focus is given back before play starts, so that losing it later is a new event
        // during play.
        game.Scene.Screen.HasFocus = true;
        game.Frames(1);

        PlayWithEnter(game);
        game.Scene.Screen.HasFocus = false;
        game.Frames(1);
        Assert.True(pause.IsPaused);
        // Coming back does not resume by itself: the player does.
        game.Scene.Screen.HasFocus = true;
        game.Seconds(0.5f);
        Assert.True(pause.IsPaused);
        // Enter on the pause panel resumes, so the player needs neither the mouse nor P.
        game.Host.PressKey(Key.Enter);
        Assert.False(pause.IsPaused);
        Assert.True(Playing(game));
    }

    [Fact]
    public void Esc_pauses_play_closes_the_pause_and_settings_panels_first_and_quit_leaves_the_level()
    {
        using var game = GameFixture.Start();
        PlayWithEnter(game);
        var pause = PauseControl.Instance!;
        var settings = SettingsControl.Instance!;

        // Each Esc closes only the topmost layer. With settings opened over the pause, the first
        // one after that closes settings and leaves the pause, and the next one returns to play.
        game.Host.PressKey(Key.Escape);
        Assert.True(pause.IsPaused);
        game.TapButton(pause.m_btnSettings!);
        Assert.True(settings.IsOpen);
        game.Host.PressKey(Key.Escape);
        Assert.False(settings.IsOpen);
        Assert.True(pause.IsPaused);
        game.Host.PressKey(Key.Escape);
        Assert.False(pause.IsPaused);
        Assert.True(Playing(game));
        Assert.False(game.Scene.Screen.QuitRequested);

        game.Host.PressKey(Key.P);
        // Quit on the pause panel leaves the level, not the game: the start panel is back, the
        // time scale is 1 again, and no request to quit has reached the window.
        game.TapButton(pause.m_btnQuit!);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.True(game.Ui.m_panelStart!.ActiveSelf);
        Assert.False(game.Game.m_checkPlay);
        Assert.False(game.Scene.Screen.QuitRequested);
    }

    [Fact]
    public void Esc_on_the_start_screen_asks_first_and_quits_only_on_quit()
    {
        using var game = GameFixture.Start();
        var quit = QuitControl.Instance!;
        // Esc only opens the question; the window is asked to quit by the answer.
        game.Host.PressKey(Key.Escape);
        Assert.True(quit.IsOpen);
        Assert.False(game.Scene.Screen.QuitRequested);
        // Esc again is "stay".
        game.Host.PressKey(Key.Escape);
        Assert.False(quit.IsOpen);
        Assert.False(game.Scene.Screen.QuitRequested);
        // Enter on the question does not start play under it: it quits.
        game.Host.PressKey(Key.Escape);
        game.Host.PressKey(Key.Enter);
        Assert.True(game.Scene.Screen.QuitRequested);
        // The same Enter must not also reach PLAY on the start screen below.
        Assert.False(game.Game.m_checkPlay);
    }

    [Fact]
    public void Esc_closes_the_skin_panel_and_the_settings_panel_before_anything_else()
    {
        using var game = GameFixture.Start();
        game.TapButton(game.Ui.m_BtnOpenSkin!);
        Assert.True(game.Ui.m_panelSkin!.ActiveSelf);
        game.Host.PressKey(Key.Escape);
        Assert.False(game.Ui.m_panelSkin.ActiveSelf);
        Assert.True(game.Ui.m_panelStart!.ActiveSelf);
        // The Esc that closed the panel must not go on to the start screen and open the quit
        // question as well.
        Assert.False(QuitControl.Instance!.IsOpen);

        game.TapButton(SettingsControl.Instance!.m_btnOpen!);
        Assert.True(SettingsControl.Instance.IsOpen);
        game.Host.PressKey(Key.Escape);
        Assert.False(SettingsControl.Instance.IsOpen);
        Assert.False(QuitControl.Instance.IsOpen);
    }

    [Fact]
    public void A_popup_takes_the_keys_from_the_screen_under_it()
    {
        using var game = GameFixture.Start();
        UIManager.Instance.ShowPopup(PopupName.PopupMessage);
        game.Frames(1);
        game.Host.PressKey(Key.Enter);
        Assert.False(game.Game.m_checkPlay, "Enter pressed PLAY under the popup");
        // The popup is looked up by its enum name under the Popups object, and the same reference
        // is checked again in the second round.
        var popup = game.Host.Game.Objects.Popups.Transform.Find(PopupName.PopupMessage.ToString());
        Assert.False(popup!.SceneObject.ActiveSelf, "Enter presses the popup's OK");

        UIManager.Instance.ShowPopup(PopupName.PopupMessage);
        game.Frames(1);
        game.Host.PressKey(Key.Escape);
        Assert.False(popup.SceneObject.ActiveSelf, "Esc closes the popup");
        Assert.False(QuitControl.Instance!.IsOpen, "Esc closed the popup and asked to quit in one go");
    }

    [Fact]
    public void Esc_on_the_fail_screen_neither_quits_nor_asks_and_enter_retries()
    {
        using var game = GameFixture.Start();
        PlayWithEnter(game);
        // The fail panel is opened directly, so the test need not play a level through to a loss.
        game.Ui.OpenPanel("Fail");
        game.Frames(1);
        game.Host.PressKey(Key.Escape);
        Assert.False(QuitControl.Instance!.IsOpen);
        Assert.False(game.Scene.Screen.QuitRequested);
        Assert.True(game.Ui.m_panelFail!.ActiveSelf);
        game.Host.PressKey(Key.Enter);
        Assert.True(game.Ui.m_panelStart!.ActiveSelf, "Enter pressed RETRY");
    }

    [Fact]
    public void M_mutes_sound_and_music_and_M_again_brings_them_back()
    {
        using var game = GameFixture.Start();
        var audio = game.Scene.Audio;
        Assert.True(audio.SoundOn && audio.MusicOn);
        game.Host.PressKey(Key.M);
        Assert.False(audio.SoundOn || audio.MusicOn);
        // The stored values run against their names: 1 means off and 0 means on. Muting has to
        // store both, not just silence the output.
        Assert.Equal((1, 1), (Prefs.GetInt("Sound"), Prefs.GetInt("Music")));
        game.Host.PressKey(Key.M);
        Assert.True(audio.SoundOn && audio.MusicOn);
        Assert.Equal((0, 0), (Prefs.GetInt("Sound"), Prefs.GetInt("Music")));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Beside_a_door_with_no_one_marked_space_or_a_closes_and_opens_it(bool pad)
    {
        using var game = GameFixture.Start();
        PlayWithEnter(game);
        // No crewmate marked: the key goes to the door.
        game.Game.m_maxDistanceShowKill = 0f;
        var door = game.Game.m_levelControl!.m_listDoor.First(d => d.SceneObject.Name == "DoorNorth");
        // The impostor is set down 1.5 units from the door's button. Warp reports whether the move
        // worked, so a spot it cannot reach fails here and not later at the door.
        Assert.True(game.Impostor.m_navmeshAgent.Warp(door.m_DoorButton.Transform.Position + new Vector3(0f, 0f, -1.5f)));
        game.Frames(2);
        Assert.True(door.m_button.ActiveSelf);
        Assert.True(door.m_isOpen);
        // One body of the test serves both devices: the pad's A button and Space must do the same
        // thing beside a door.
        void Press()
        {
            if (pad) game.Host.PressPad(PadButtons.A);
            else game.Host.PressKey(Key.Space);
        }
        // The pad is plugged in before the first press; the keyboard case runs without one.
        if (pad) game.Host.PlugPad();
        Press();
        Assert.False(door.m_isOpen);
        // Not again while its leaves move.
        Press();
        Assert.False(door.m_isOpen);
        // The press just before was ignored because the leaves were still moving. After 0.7
        // seconds they have come to rest, and the next press opens the door.
        game.Seconds(0.7f);
        Press();
        Assert.True(door.m_isOpen);
    }
}
