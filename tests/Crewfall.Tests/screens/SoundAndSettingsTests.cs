/*
 * Checks the settings panel and the sound through what can be seen from outside: the stored
 * values, the button labels, the flags on Scene.Audio and a Recorder put in place of the real
 * output. Listen swaps the Recorder in, so a test calls it before the action it wants to hear. The
 * stored switches run in reverse, with 1 for off and 0 for on. Some tests store values through
 * prepare before the game starts, others change them by tapping in the running game.
 */
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Screens;
using Crewfall.Tests.Game;
using Xunit;

namespace Crewfall.Tests.Screens;

/// <summary>The settings panel, the stored switches, and what the game asks its sound output to play.</summary>
public sealed class SoundAndSettingsTests
{
    /// <summary>An output that writes down what it is asked to play.</summary>
    sealed class Recorder : IAudioOutput
    {
        /// <summary>
        /// Kept in the order of the calls, so tests can compare whole sequences and read the latest
        /// music request with [^1].
        /// </summary>
        public List<SoundEffect> Effects { get; } = [];
        public List<MusicTrack> Music { get; } = [];
        public void PlayEffect(SoundEffect effect) => Effects.Add(effect);
        public void PlayMusic(MusicTrack track) => Music.Add(track);
        /// <summary>
        /// Starts at full loudness, so a value below 1 proves that SetVolumes was called.
        /// </summary>
        public (float Effects, float Music) Volumes { get; private set; } = (1f, 1f);
        public void SetVolumes(float effects, float music) => Volumes = (effects, music);
    }

    static Recorder Listen(GameFixture game)
    {
        var recorder = new Recorder();
        // Replaces the output of a game already started, so what was played during the start is
        // not in the lists.
        game.Scene.Audio.Output = recorder;
        return recorder;
    }

    [Fact]
    public void A_fresh_install_has_sound_music_and_vibration_on()
    {
        using var game = GameFixture.Start();
        Assert.True(GameSettings.SoundOn && GameSettings.MusicOn && GameSettings.VibrationOn);
        Assert.True(game.Scene.Audio.SoundOn && game.Scene.Audio.MusicOn);
        var settings = SettingsControl.Instance!;
        game.TapButton(settings.m_btnOpen!);
        foreach (var toggle in new[] { settings.m_btnSound!, settings.m_btnMusic!, settings.m_btnVibrate! })
            Assert.Equal("ON", Label(toggle));
    }

    /// <summary>
    /// Reads the ON or OFF text from the button's first child; a button whose first child holds no
    /// Text would throw here.
    /// </summary>
    static string Label(Button b) => b.Transform.GetChild(0).SceneObject.GetComponent<Text>()!.Value;

    /// <summary>
    /// Each row pairs the name used to pick the button with the key its value is stored under; the
    /// two differ for vibration.
    /// </summary>
    public static TheoryData<string, string> Switches => new()
    {
        { "sound", "Sound" },
        { "music", "Music" },
        { "vibration", "Vibrate" },
    };

    [Theory]
    [MemberData(nameof(Switches))]
    public void Each_switch_turns_off_and_on_again_and_is_stored_with_zero_meaning_on(string which, string key)
    {
        using var game = GameFixture.Start();
        var settings = SettingsControl.Instance!;
        game.TapButton(settings.m_btnOpen!);
        var toggle = which switch { "sound" => settings.m_btnSound!, "music" => settings.m_btnMusic!, _ => settings.m_btnVibrate! };
        // A function and not a value, because the switch is read anew after each tap. Sound and
        // music count as on only if the stored setting and the audio both say so; vibration has
        // just the setting.
        Func<bool> on = which switch
        {
            "sound" => () => GameSettings.SoundOn && game.Scene.Audio.SoundOn,
            "music" => () => GameSettings.MusicOn && game.Scene.Audio.MusicOn,
            _ => () => GameSettings.VibrationOn,
        };

        game.TapButton(toggle);
        Assert.Equal(1, Prefs.GetInt(key));
        Assert.False(on());
        Assert.Equal("OFF", Label(toggle));
        game.TapButton(toggle);
        Assert.Equal(0, Prefs.GetInt(key));
        Assert.True(on());
        Assert.Equal("ON", Label(toggle));
        game.TapButton(settings.m_btnDone!);
        Assert.False(settings.IsOpen);
    }

    [Fact]
    public void Stored_switches_are_put_on_the_sound_at_start()
    {
        using var game = GameFixture.Start(prepare: s =>
        {
            // Stored before the start with 1 for off, so this shows that the audio takes over the
            // saved choice without the panel being opened.
            s.SetInt("Sound", 1);
            s.SetInt("Music", 1);
            s.SetInt("Vibrate", 1);
        });
        Assert.False(game.Scene.Audio.SoundOn);
        Assert.False(game.Scene.Audio.MusicOn);
        Assert.False(GameSettings.VibrationOn);
    }

    [Fact]
    public void A_kill_sounds_the_blow_and_the_fall_and_counts_them()
    {
        using var game = GameFixture.Start(LevelCycleTests.Catalogue(1, crewmates: 3));
        var heard = Listen(game);
        game.Play();
        game.Frames(2);
        // Read after Play, whose button click has already been counted, so the rise of 2 further
        // down is the strike and the fall alone.
        long before = game.Scene.Audio.EffectsStarted;
        var victim = game.Game.m_listCrewmate.First(c => c.m_objectShowKill.ActiveSelf);
        // The others keep away from the body: a find would sound its alarm too.
        foreach (var other in game.Game.m_listCrewmate.Where(c => c != victim)) other.m_checkActive = false;
        game.Host.Tap(game.ScreenOf(victim.m_objectShowKill.Transform.Position));
        game.Seconds(1f);
        // Button clicks are filtered out because Play causes one. The order counts: the strike
        // comes before the fall.
        Assert.Equal([SoundEffect.KnifeStrike, SoundEffect.BodyFall], heard.Effects.Where(e => e != SoundEffect.Button));
        Assert.Equal(before + 2, game.Scene.Audio.EffectsStarted);
    }

    [Fact]
    public void With_sound_off_nothing_is_played_or_counted()
    {
        using var game = GameFixture.Start(prepare: s => s.SetInt("Sound", 1));
        var heard = Listen(game);
        game.Play();
        Assert.Empty(heard.Effects);
        // An effect that is muted is not counted as started either, though Play pressed a button.
        Assert.Equal(0, game.Scene.Audio.EffectsStarted);
    }

    [Fact]
    public void A_button_click_sounds_and_is_counted()
    {
        using var game = GameFixture.Start();
        var heard = Listen(game);
        game.Play();
        // The whole list is compared, so one press must give exactly one click and no other
        // effect.
        Assert.Equal([SoundEffect.Button], heard.Effects);
        Assert.Equal(1, game.Scene.Audio.EffectsStarted);
    }

    [Fact]
    public void The_menu_loop_plays_under_the_start_screen_the_play_loop_under_play_and_music_off_is_silence()
    {
        using var game = GameFixture.Start();
        var heard = Listen(game);
        game.Frames(1);
        // The new output is asked for the menu loop once, although it was put in after the game
        // had started.
        Assert.Equal([MusicTrack.Menu], heard.Music);
        game.Play();
        game.Frames(1);
        Assert.Equal(MusicTrack.Play, heard.Music[^1]);
        game.Ui.OpenPanel("Fail");
        game.Frames(1);
        Assert.Equal(MusicTrack.Menu, heard.Music[^1]);
        Assert.Contains(SoundEffect.Lose, heard.Effects);

        GameSettings.SetMusic(false);
        // Switching music off asks for None at once, with no frame needed between.
        Assert.Equal(MusicTrack.None, heard.Music[^1]);
        // The count is held over five frames to show that silence is asked for once and not again
        // on each frame.
        int asked = heard.Music.Count;
        game.Frames(5);
        Assert.Equal(asked, heard.Music.Count);
        GameSettings.SetMusic(true);
        // The fail screen is still open, so the loop that comes back is the menu's and not the one
        // for play.
        Assert.Equal(MusicTrack.Menu, heard.Music[^1]);
    }

    [Fact]
    public void The_volume_sliders_set_the_outputs_loudness_and_a_switch_that_is_off_stays_silent_at_any_volume()
    {
        using var game = GameFixture.Start(prepare: s => s.SetInt(GameSettings.Keys.MusicVolume, 35));
        var heard = Listen(game);
        // No frame has run since Listen, so putting in an output hands it the current volumes
        // straight away: 35 stored becomes 0.35, and the untouched sound volume is 1.
        Assert.Equal((1f, 0.35f), heard.Volumes);
        var settings = SettingsControl.Instance!;
        game.TapButton(settings.m_btnOpen!);
        Assert.Equal("35%", settings.m_txtMusicVolume!.Value);
        // The slider counts in steps of 5 percent: position 12 is stored as 60 and reaches the
        // output as 0.6.
        settings.m_sliderSound!.Value = 12;
        Assert.Equal(60, Prefs.GetInt(GameSettings.Keys.SoundVolume));
        Assert.Equal((0.6f, 0.35f), heard.Volumes);

        // Off is off, whatever the slider says; M mutes both and leaves the volumes be.
        game.TapButton(settings.m_btnSound!);
        // Cleared after the tap that turned sound off, so only the next tap is judged; with sound
        // on, that tap would have clicked.
        heard.Effects.Clear();
        game.TapButton(settings.m_btnVibrate!);
        Assert.Empty(heard.Effects);
        // Sound is already off and music still on here, and M turns both off from this mixed
        // state.
        game.Host.PressKey(Key.M);
        Assert.False(game.Scene.Audio.SoundOn || game.Scene.Audio.MusicOn);
        Assert.Equal(MusicTrack.None, heard.Music[^1]);
        Assert.Equal((0.6f, 0.35f), heard.Volumes);
        game.Host.PressKey(Key.M);
        // The second M turns both on, including the sound that had been off before the first M;
        // the earlier mix is not restored.
        Assert.True(game.Scene.Audio.SoundOn && game.Scene.Audio.MusicOn);
        // The panel is still open, so its label has to follow a change made by key.
        Assert.Equal("ON", Label(settings.m_btnSound!));
    }
}
