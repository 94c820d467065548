/*
 * Presses Tab, arrows, Enter and Escape in a running game and checks where the focus ring stands,
 * by the name of the scene object it is on. The state under test is the scene's Focus: Shown is
 * null while the ring is hidden, and Reachable holds the controls the keys can get to. Order
 * matters in these tests, because the first Tab or arrow on the start screen only brings the ring
 * up on PLAY and the next one moves it. The last test opens the screens in turn and looks for
 * their main buttons in Reachable.
 */
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;
using Crewfall.Tests.Game;
using Xunit;

namespace Crewfall.Tests.Screens;

/// <summary>The focus ring the keys move over the screens' buttons, driven with keys as a player's.</summary>
public sealed class FocusRingTests
{
    /// <summary>
    /// Gives null when the ring is hidden, so a check for a name then fails as a plain mismatch and
    /// does not throw.
    /// </summary>
    static string? Focused(GameFixture game) => game.Scene.Focus.Shown?.SceneObject.Name;

    [Fact]
    public void Tab_shows_the_ring_on_play_first_then_walks_the_start_screen_in_reading_order_and_round()
    {
        using var game = GameFixture.Start();
        Assert.Null(game.Scene.Focus.Shown);
        game.Host.PressKey(Key.Tab);
        Assert.Equal("BtnStart", Focused(game));
        var seen = new List<string?>();
        // Four steps for four buttons: the last one has to land on BtnStart again, which shows
        // that the walk wraps round.
        for (int i = 0; i < 4; i++)
        {
            game.Host.PressKey(Key.Tab);
            seen.Add(Focused(game));
        }
        // Gear at the top, then PLAY, then the two shop buttons from the left.
        Assert.Equal(["BtnOpenWeapon", "BtnOpenSkin", "BtnSettings", "BtnStart"], seen);
        // Shift goes down on the keyboard and is not let up, so the next Tab counts as Shift+Tab.
        // It undoes the last step of the walk, from BtnStart back to BtnSettings.
        game.Scene.Keyboard.DeviceKeyDown(Key.LeftShift);
        game.Host.PressKey(Key.Tab);
        Assert.Equal("BtnSettings", Focused(game));
    }

    [Fact]
    public void Arrows_go_to_the_nearest_button_that_way_and_enter_presses_it()
    {
        using var game = GameFixture.Start();
        game.Host.PressKey(Key.Down);
        Assert.Equal("BtnStart", Focused(game));
        game.Host.PressKey(Key.Down);
        game.Host.PressKey(Key.Right);
        Assert.Equal("BtnOpenSkin", Focused(game));
        game.Host.PressKey(Key.Enter);
        Assert.True(game.Ui.m_panelSkin!.ActiveSelf, "Enter pressed SKINS");

        // In the shop's grid, down is the swatch under this one, not the next in the row.
        game.Host.PressKey(Key.Tab);
        Assert.Equal("Color0", Focused(game));
        // Right goes from Color0 to Color1, and Down then lands on Color8, which fits rows of
        // seven: 1 + 7 = 8. Had Down meant the next in the row, it would have given Color2.
        game.Host.PressKey(Key.Right);
        game.Host.PressKey(Key.Down);
        Assert.Equal("Color8", Focused(game));
        game.Host.PressKey(Key.Down);
        Assert.Equal("Hat1", Focused(game));
    }

    [Fact]
    public void A_press_of_the_pointer_hides_the_ring_and_enter_then_presses_only_the_main_button()
    {
        using var game = GameFixture.Start();
        game.Host.PressKey(Key.Tab);
        // The second Tab takes the ring off PLAY. Enter after the tap can then show that it goes
        // to the main button and not to the one that last had the ring.
        game.Host.PressKey(Key.Tab);
        Assert.Equal("BtnOpenWeapon", Focused(game));
        game.Host.Tap(new System.Numerics.Vector2(270f, 600f));
        Assert.Null(game.Scene.Focus.Shown);
        game.Host.PressKey(Key.Enter);
        Assert.False(game.Ui.m_panelWeapon!.ActiveSelf);
        Assert.True(game.Game.m_checkPlay, "Enter pressed PLAY");
    }

    [Fact]
    public void A_popup_takes_the_ring_and_the_screen_under_it_cannot_be_reached()
    {
        using var game = GameFixture.Start();
        // The ring is put on PLAY before the popup opens, so that there is a place for it to
        // return to when the popup closes.
        game.Host.PressKey(Key.Tab);
        game.Host.PressKey(Key.Escape);
        Assert.True(QuitControl.Instance!.IsOpen);
        Assert.Equal("BtnQuit", Focused(game));
        Assert.Equal(["BtnQuit", "BtnStay"], game.Scene.Focus.InReadingOrder.Select(c => c.SceneObject.Name));
        game.Host.PressKey(Key.Right);
        Assert.Equal("BtnStay", Focused(game));
        // Enter goes to BtnStay, so the popup closes without a request to quit and the ring is
        // back on BtnStart.
        game.Host.PressKey(Key.Enter);
        Assert.False(QuitControl.Instance.IsOpen);
        Assert.False(game.Scene.Screen.QuitRequested);
        Assert.Equal("BtnStart", Focused(game));
    }

    [Fact]
    public void Left_and_right_move_a_focused_volume_slider_in_steps_that_are_kept()
    {
        using var game = GameFixture.Start();
        var settings = SettingsControl.Instance!;
        settings.Open();
        game.Frames(1);
        // The ring is set on the slider directly, so this test does not depend on how many steps
        // away it lies.
        game.Scene.Focus.Set(settings.m_sliderSound);
        game.Host.PressKey(Key.Left);
        game.Host.PressKey(Key.Left);
        // Two presses take two steps off the full 100. The 90 checked below makes a step 5, and
        // the saved setting, the audio level of 0.9 and the "90%" label must all agree.
        Assert.Equal(100 - 2 * SettingsControl.VolumeStep, GameSettings.SoundVolume);
        Assert.Equal(0.9f, game.Scene.Audio.EffectsVolume, 3);
        Assert.Equal("90%", settings.m_txtSoundVolume!.Value);
        // Up and down leave the slider, for the one under it.
        game.Host.PressKey(Key.Down);
        Assert.Equal("MusicVolumeSlider", Focused(game));
        Assert.Equal(90, GameSettings.SoundVolume);
    }

    [Fact]
    public void Every_screen_of_a_run_has_its_buttons_within_reach_of_the_keys()
    {
        using var game = GameFixture.Start();
        var focus = game.Scene.Focus;
        (string Screen, Action Open, string[] Expected)[] screens =
        [
            ("weapons", () => game.Ui.OnClickOpenWeapon(), ["CardKNIFE", "CardGUN", "BtnClose"]),
            ("skins", () => game.Ui.OnClickOpenSkin(), ["Color0", "Hat0", "BtnBack"]),
            ("settings", () => SettingsControl.Instance!.Open(), ["BtnSOUND", "SoundVolumeSlider", "BtnControls", "BtnAccessibility", "BtnSettingsDone"]),
            ("controls", () => ControlsPanel.Instance!.Open(), ["BtnKey_Up", "BtnPad_Strike", "BtnResetControls", "BtnControlsBack"]),
            ("accessibility", () => AccessibilityPanel.Instance!.Open(), ["BtnTEXTSIZE", "BtnCOLOURVISION", "SensitivitySlider", "BtnAccessibilityBack"]),
            ("complete", () => game.Ui.OpenPanel("Complete"), ["BtnSkipCoin"]),
            ("chest", () => game.Ui.OpenPanel("OpenChest"), ["BtnAdsOpenChest"]),
        ];
        foreach (var (screen, open, expected) in screens)
        {
            // Each round begins from the start screen with the settings closed, so that one
            // screen's check does not begin on top of the last.
            game.Ui.OpenPanel("Start");
            SettingsControl.Instance!.Close();
            open();
            // Some buttons may come in late, and Reachable is read just once, so the screen gets
            // five seconds to settle.
            game.Seconds(5f);
            var names = focus.Reachable.Select(c => c.SceneObject.Name).ToList();
            foreach (var name in expected) Assert.True(names.Contains(name), $"{screen}: {name} cannot be reached ({string.Join(", ", names)})");
        }
    }
}
