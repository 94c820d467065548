/*
 * Checks the accessibility settings and volumes by running the whole game in a fixture and looking
 * at what the player would see or hear. Settings are changed in three ways: by taps and drags on
 * the settings pages, by calls on the static GameSettings during play, or by values put in the
 * store before the game starts. The game is then stepped by frames or seconds, because canvases,
 * captions and colours are read only after it has had time to react. The restart test also proves
 * that stored values reach the audio and the screen scale of the next run.
 */
using System.Numerics;
using Crewfall.Characters;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;
using Crewfall.Tests.Game;
using Xunit;

namespace Crewfall.Tests.Screens;

/// <summary>The accessibility page and the volumes: what each setting does, and that all of them outlast a restart.</summary>
public sealed class AccessibilityTests
{
    /// <summary>
    /// Relies on the button's text being its first child; another child placed before it would make
    /// this lookup fail.
    /// </summary>
    static string Label(Button b) => b.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// Walks the player's route: the accessibility button is tapped on the settings panel, so that
    /// panel has to be opened first.
    /// </summary>
    static AccessibilityPanel OpenPage(GameFixture game)
    {
        game.TapButton(SettingsControl.Instance!.m_btnOpen!);
        game.TapButton(SettingsControl.Instance.m_btnAccessibility!);
        return AccessibilityPanel.Instance!;
    }

    /// <summary>Drags a slider's knob to a share of its track.</summary>
    static void DragTo(GameFixture game, Slider slider, float share)
    {
        // Works from the slider's drawn rectangle, so it still aims right after the page has been
        // scaled. On a track from x 100 to 300, a share of 0.3 drags from 298, just inside the
        // right end, to 160.
        var (min, max) = slider.Rect.WorldRect();
        float y = (min.Y + max.Y) / 2f;
        game.Host.Drag(new Vector2(max.X - 2f, y), new Vector2(min.X + (max.X - min.X) * share, y), 6);
    }

    [Fact]
    public void Every_setting_made_in_the_settings_is_there_again_after_a_restart()
    {
        var game = GameFixture.Start();
        var settings = SettingsControl.Instance!;
        game.TapButton(settings.m_btnOpen!);
        game.TapButton(settings.m_btnSound!);
        DragTo(game, settings.m_sliderSound!, 0.7f);
        DragTo(game, settings.m_sliderMusic!, 0.4f);
        // Sound and vibration start switched on, so one tap on each turns it off; the expected
        // values below depend on that.
        game.TapButton(settings.m_btnVibrate!);
        game.TapButton(settings.m_btnAccessibility!);
        var page = AccessibilityPanel.Instance!;
        game.TapButton(page.m_btnSize!);
        // The page grows with the size: the next tap aims at where the button is drawn now.
        game.Frames(1);
        game.TapButton(page.m_btnSize!);
        game.Frames(1);
        game.TapButton(page.m_btnColourVision!);
        game.TapButton(page.m_btnReduceMotion!);
        game.TapButton(page.m_btnCaptions!);
        DragTo(game, page.m_sliderSensitivity!, 0.3f);
        // The values are copied out now because GameSettings is static: after the restart the same
        // properties answer for the new run.
        var made = (GameSettings.SoundOn, GameSettings.SoundVolume, GameSettings.MusicVolume, GameSettings.VibrationOn,
            GameSettings.InterfaceSize, GameSettings.ColourVision, GameSettings.ReduceMotion, GameSettings.Captions, GameSettings.StickSensitivity);
        // Checking against literals first proves that the taps and drags really took effect;
        // comparing only before with after would also pass if nothing had changed. The shares
        // become whole percentages: 0.7 gives 70, 0.4 gives 40 and 0.3 gives 30.
        Assert.Equal((false, 70, 40, false, 150, true, true, true, 30), made);

        using var again = game.Restarted();
        Assert.Equal(made, (GameSettings.SoundOn, GameSettings.SoundVolume, GameSettings.MusicVolume, GameSettings.VibrationOn,
            GameSettings.InterfaceSize, GameSettings.ColourVision, GameSettings.ReduceMotion, GameSettings.Captions, GameSettings.StickSensitivity));
        // And they are put to work at once, not only stored.
        Assert.False(again.Scene.Audio.SoundOn);
        // Stored percentages reach the audio as fractions, 70 as 0.7. The volumes keep their
        // values although the sound is off, since the switch is held apart from them.
        Assert.Equal((0.7f, 0.4f), (again.Scene.Audio.EffectsVolume, again.Scene.Audio.MusicVolume));
        Assert.Equal(1.5f, again.Scene.Screen.InterfaceScale);
        OpenPage(again);
        Assert.Equal("150%", Label(AccessibilityPanel.Instance!.m_btnSize!));
        Assert.Equal("30%", AccessibilityPanel.Instance.m_txtSensitivity!.Value);
    }

    [Fact]
    public void The_interface_size_grows_the_screens_but_not_the_adverts()
    {
        using var game = GameFixture.Start();
        // Single makes the test fail if a canvas name is missing or used twice, rather than
        // measuring the wrong one.
        float Scale(string canvas) => game.Scene.Canvases.Single(c => c.SceneObject.Name == canvas).ScaleFactor;
        // Both scales are taken at the default size, before the change, and serve as the base for
        // the comparisons.
        float hud = Scale("Canvas"), ads = Scale("AdOverlay");
        GameSettings.SetInterfaceSize(125);
        game.Frames(1);
        Assert.Equal(hud * 1.25f, Scale("Canvas"), 4);
        // Overlay is held against the base scale of Canvas, so the two must share one scale as
        // well as grow together.
        Assert.Equal(hud * 1.25f, Scale("Overlay"), 4);
        Assert.Equal(ads, Scale("AdOverlay"), 4);
        // A size no setting offers is taken as the nearest that is.
        Prefs.SetInt(GameSettings.Keys.InterfaceSize, 140);
        // The value went in through Prefs, past the setter, so the getter itself has to round: 140
        // is 10 away from 150 but 15 away from 125.
        Assert.Equal(150, GameSettings.InterfaceSize);
    }

    [Theory]
    [InlineData(100, true)]
    [InlineData(0, false)]
    public void At_a_low_sensitivity_a_short_unsteady_drag_does_not_walk_the_impostor(int sensitivity, bool walks)
    {
        // The sensitivity is stored before the start, so the joystick has it from the first frame.
        using var game = GameFixture.Start(prepare: s => s.SetInt(GameSettings.Keys.StickSensitivity, sensitivity));
        game.Play();
        var start = game.Impostor.Transform.Position;
        // A tenth of the joystick ring's width.
        float small = game.Impostor._widthImgOuter * 0.2f * game.Scene.Canvases[0].ScaleFactor;
        // The pointer stays down after this short upward drag, so the stick is still held over
        // while the next half second runs.
        game.Host.DragAndHold(new Vector2(270f, 400f), new Vector2(270f, 400f + small), 4);
        game.Seconds(0.5f);
        // Half a unit is the line between walking and standing, which leaves room for a tiny
        // drift.
        Assert.Equal(walks, Vector3.Distance(start, game.Impostor.Transform.Position) > 0.5f);
        // A full drag walks it either way.
        game.Host.MoveTo(new Vector2(270f, 600f));
        // The pointer was never lifted, so the move up to y 600 lengthens the same drag instead of
        // beginning a new one.
        game.Seconds(0.5f);
        game.Host.Release();
        Assert.True(Vector3.Distance(start, game.Impostor.Transform.Position) > 0.5f);
    }

    static Captions CaptionsOf(GameFixture game) => game.Scene.Objects.First(o => o.Name == "Captions").GetComponent<Captions>()!;

    [Fact]
    public void With_captions_on_a_door_that_closes_is_written_on_the_screen_with_an_arrow_when_it_is_off_it()
    {
        using var game = GameFixture.Start(prepare: s => s.SetInt(GameSettings.Keys.Captions, 1));
        game.Play();
        var doors = game.Game.m_levelControl!.m_listDoor;
        // The farthest door is picked so that it lies off the screen, which is what brings the
        // arrow.
        var far = doors.OrderByDescending(d => Vector3.Distance(d.Transform.Position, game.Impostor.Transform.Position)).First();
        far.CloseDoor();
        game.Frames(1);
        // Single fails on no caption and on a second one, so one closing door must write one line.
        var shown = Assert.Single(CaptionsOf(game).Shown);
        // Any of the four arrows will do, because the direction depends on where the door lies
        // from the impostor; a line without an arrow fails.
        Assert.Matches("^[←→↑↓] A door closes$", shown);
        // Gone after a few seconds.
        game.Seconds(Captions.ShowSeconds + 0.1f);
        Assert.Empty(CaptionsOf(game).Shown);
    }

    [Fact]
    public void Without_captions_nothing_is_written()
    {
        // Nothing is stored beforehand, so this also holds captions to being off by default.
        using var game = GameFixture.Start();
        game.Play();
        game.Game.m_levelControl!.m_listDoor[0].CloseDoor();
        // The same single frame is enough for the caption to appear in the test with captions on,
        // so an empty list here is not just a matter of looking too early.
        game.Frames(1);
        Assert.Empty(CaptionsOf(game).Shown);
    }

    [Fact]
    public void A_crewmate_finding_a_body_sounds_the_alarm_and_its_caption_shows_even_with_the_sound_off()
    {
        // Three crewmates leave two alive to come upon the body of the third.
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 3), s =>
        {
            s.SetInt(GameSettings.Keys.Captions, 1);
            // A stored 1 under this key means muted, which the count of started effects at the end
            // confirms.
            s.SetInt("Sound", 1);
        });
        game.Play();
        game.Frames(2);
        // Only a crewmate whose kill marker is showing can be struck; First throws if none is in
        // reach after the two frames.
        var victim = game.Game.m_listCrewmate.First(c => c.m_objectShowKill.ActiveSelf);
        game.Host.Tap(game.ScreenOf(victim.m_objectShowKill.Transform.Position));
        // Play stops when the body is found. The limit of 300 frames keeps a failure from hanging,
        // and the next assertion tells the two endings apart.
        for (int i = 0; i < 300 && game.Game.m_checkPlay; i++) game.Frames(1);
        Assert.False(game.Game.m_checkPlay, "the body was found");
        // Matching the end of the line lets an arrow stand before it, and other captions may be
        // showing too.
        Assert.Contains(CaptionsOf(game).Shown, c => c.EndsWith("Alarm: a crewmate found a body!", StringComparison.Ordinal));
        Assert.Equal(0, game.Scene.Audio.EffectsStarted);
    }

    [Fact]
    public void Colour_vision_recolours_everyone_at_once_and_shows_each_crewmates_shape_the_impostors_crown_and_a_square_clean_marker()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 3));
        game.Play();
        game.Frames(2);
        var looks = game.Host.Game.Data.Looks;
        var crew = game.Game.m_listCrewmate;
        // Takes any component, so the same lookup serves crewmates and the impostor; the badge
        // must be a child named PatternBadge.
        SpriteRenderer Badge(Component owner) => owner.SceneObject.Transform.Find("PatternBadge")!.SceneObject.GetComponent<SpriteRenderer>()!;
        Assert.All(crew, c => Assert.False(Badge(c).Enabled));

        GameSettings.SetColourVision(true);
        game.Frames(1);
        foreach (var c in crew)
        {
            // The colour id indexes both palettes, so switching modes changes the colour while the
            // id stays. The same id names the shape: id 3 wears pattern/3.
            Assert.Equal(looks.ColourVisionColors[c.m_idColor], c.m_changeSkin.m_SkinMeshChangeColor[0].Material!.Color);
            Assert.True(Badge(c).Enabled);
            Assert.Equal($"pattern/{c.m_idColor}", Badge(c).Sprite!.Name);
        }
        Assert.Equal("pattern/impostor", Badge(game.Impostor).Sprite!.Name);
        // The impostor's colour comes from the skin chosen in the game, not from a crewmate's
        // colour id.
        Assert.Equal(looks.ColourVisionColors[game.Game.m_idSkin], game.Impostor.m_changeSkin.m_SkinMeshChangeColor[0].Material!.Color);
        // The badge hangs in front of the body, between it and the camera.
        var first = crew[0];
        var camera = game.Scene.MainCamera!.Transform.Position;
        Assert.True(Vector3.Distance(Badge(first).Transform.Position, camera) < Vector3.Distance(first.Transform.Position + new Vector3(0f, 1.1f, 0f), camera));

        // A body shows the square clean marker; it wears no shape.
        var victim = crew.First(c => c.m_objectShowKill.ActiveSelf);
        foreach (var other in crew.Where(c => c != victim)) other.m_checkActive = false;
        game.Host.Tap(game.ScreenOf(victim.m_objectShowKill.Transform.Position));
        // The clean marker appears only some time after the strike, so the test waits before
        // looking for it.
        game.Seconds(1.5f);
        Assert.True(victim.m_objShowClean.ActiveSelf);
        Assert.Equal("marker/clean_square", victim.m_objShowClean.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.False(Badge(victim).Enabled);

        GameSettings.SetColourVision(false);
        game.Frames(1);
        // Switching the mode off in mid-play must undo it live: the normal palette returns, and
        // the clean marker already on show changes its sprite without being shown anew.
        Assert.Equal(looks.SkinColors[crew[1].m_idColor], crew[1].m_changeSkin.m_SkinMeshChangeColor[0].Material!.Color);
        Assert.Equal("marker/clean", victim.m_objShowClean.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.False(Badge(game.Impostor).Enabled);
    }
}
