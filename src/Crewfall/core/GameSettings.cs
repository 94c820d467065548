using Crewfall.Platform;

namespace Crewfall.Core;

/// <summary>
/// The player's settings, kept with the progress. The switches for sound, music and vibration
/// are stored as "Sound", "Music" and "Vibrate" with 0 meaning on (so a fresh install has all
/// three on); the volumes, the interface size, the colour-vision help, the calmer picture, the
/// joystick's sensitivity and the captions beside them (see <see cref="Keys"/>). Vibration, on a
/// desktop, is the camera's shake: whatever shakes the screen asks <see cref="ShakeOn"/> first.
/// A stored value out of its range (an edited store) is taken as the nearest one that is not.
/// </summary>
public static class GameSettings
{
    /// <summary>The stored names of the settings beyond the three switches.</summary>
    public static class Keys
    {
        public const string SoundVolume = "SoundVolume";
        public const string MusicVolume = "MusicVolume";
        public const string InterfaceSize = "InterfaceSize";
        public const string ColourVision = "ColourVision";
        public const string ReduceMotion = "ReduceMotion";
        public const string StickSensitivity = "StickSensitivity";
        public const string Captions = "Captions";
    }

    /// <summary>The interface sizes offered, in per cent.</summary>
    public static readonly int[] InterfaceSizes = [100, 125, 150];

    public static bool SoundOn => PlayerOptions.GetSound() == 0;
    public static bool MusicOn => PlayerOptions.GetMusic() == 0;
    public static bool VibrationOn => PlayerOptions.GetVibrate() == 0;

    /// <summary>Effects' loudness, 0 to 100 per cent (heard only while the sound switch is on).</summary>
    public static int SoundVolume => Percent(Keys.SoundVolume, 100);
    /// <summary>The music's loudness, 0 to 100 per cent (heard only while the music switch is on).</summary>
    public static int MusicVolume => Percent(Keys.MusicVolume, 100);
    /// <summary>Text and interface size in per cent: 100, 125 or 150.</summary>
    public static int InterfaceSize => NearestSize(Prefs.GetInt(Keys.InterfaceSize, 100));
    /// <summary>Crewmates, markers and the impostor told apart by shape and pattern too, in colours that stay apart for colour-blind eyes.</summary>
    public static bool ColourVision => Prefs.GetInt(Keys.ColourVision) != 0;
    /// <summary>No camera shake, and hits and pulses drawn soft.</summary>
    public static bool ReduceMotion => Prefs.GetInt(Keys.ReduceMotion) != 0;
    /// <summary>How little a drag or a lean of the stick it takes to steer, 0 to 100 per cent.</summary>
    public static int StickSensitivity => Percent(Keys.StickSensitivity, 100);
    /// <summary>Words on the screen for the sounds that tell something.</summary>
    public static bool Captions => Prefs.GetInt(Keys.Captions) != 0;

    /// <summary>Whether a hit may shake the screen: vibration on, and the calmer picture off.</summary>
    public static bool ShakeOn => VibrationOn && !ReduceMotion;

    /// <summary>How far a finger must drag before the impostor walks, in joystick half-widths: none at full sensitivity.</summary>
    public static float JoystickDeadZone => (100 - StickSensitivity) * 0.005f;

    /// <summary>How far the pad's stick must lean before the impostor walks (of a full lean).</summary>
    public static float StickDeadZone => 0.15f + (100 - StickSensitivity) * 0.0045f;

    static int Percent(string key, int fallback) => Math.Clamp(Prefs.GetInt(key, fallback), 0, 100);

    static int NearestSize(int value)
    {
        int best = InterfaceSizes[0];
        foreach (int size in InterfaceSizes)
            if (Math.Abs(size - value) < Math.Abs(best - value)) best = size;
        return best;
    }

    public static void SetSound(bool on)
    {
        PlayerOptions.SetSound(on ? 0 : 1);
        Apply();
    }

    public static void SetMusic(bool on)
    {
        PlayerOptions.SetMusic(on ? 0 : 1);
        Apply();
    }

    public static void SetVibration(bool on) => PlayerOptions.SetVibrate(on ? 0 : 1);

    public static void SetSoundVolume(int percent) => Store(Keys.SoundVolume, Math.Clamp(percent, 0, 100));
    public static void SetMusicVolume(int percent) => Store(Keys.MusicVolume, Math.Clamp(percent, 0, 100));
    public static void SetInterfaceSize(int percent) => Store(Keys.InterfaceSize, NearestSize(percent));
    public static void SetColourVision(bool on) => Store(Keys.ColourVision, on ? 1 : 0);
    public static void SetReduceMotion(bool on) => Store(Keys.ReduceMotion, on ? 1 : 0);
    public static void SetStickSensitivity(int percent) => Store(Keys.StickSensitivity, Math.Clamp(percent, 0, 100));
    public static void SetCaptions(bool on) => Store(Keys.Captions, on ? 1 : 0);

    static void Store(string key, int value)
    {
        if (Prefs.HasKey(key) && Prefs.GetInt(key) == value) return;
        Prefs.SetInt(key, value);
        Prefs.Save();
        Apply();
    }

    /// <summary>The mute key: anything heard goes quiet; when all is quiet already, sound and music come back.</summary>
    public static void ToggleMute()
    {
        bool unmute = !SoundOn && !MusicOn;
        using (Prefs.Group())
        {
            PlayerOptions.SetSound(unmute ? 0 : 1);
            PlayerOptions.SetMusic(unmute ? 0 : 1);
        }
        Apply();
    }

    /// <summary>Puts the stored settings on the game's sound and screen.</summary>
    public static void Apply()
    {
        var scene = Scene.Current;
        var audio = scene.Audio;
        audio.SoundOn = SoundOn;
        audio.MusicOn = MusicOn;
        audio.SetVolumes(SoundVolume / 100f, MusicVolume / 100f);
        scene.Screen.InterfaceScale = InterfaceSize / 100f;
    }
}
