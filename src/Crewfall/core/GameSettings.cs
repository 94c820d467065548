using Crewfall.Platform;

namespace Crewfall.Core;

/// <summary>
/// The player's switches for sound, music and vibration, stored as "Sound", "Music" and
/// "Vibrate" with 0 meaning on (so a fresh install has all three on). Vibration, on a desktop,
/// is the camera's shake: whatever shakes the screen asks <see cref="VibrationOn"/> first.
/// </summary>
public static class GameSettings
{
    public static bool SoundOn => PlayerOptions.GetSound() == 0;
    public static bool MusicOn => PlayerOptions.GetMusic() == 0;
    public static bool VibrationOn => PlayerOptions.GetVibrate() == 0;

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

    /// <summary>Puts the stored switches on the game's sound.</summary>
    public static void Apply()
    {
        var audio = Scene.Current.Audio;
        audio.SoundOn = SoundOn;
        audio.MusicOn = MusicOn;
    }
}
