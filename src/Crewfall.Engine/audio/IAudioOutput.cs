namespace Crewfall.Platform;

/// <summary>What turns the game's sound into something heard: the desktop's audio device, or nothing at all.</summary>
public interface IAudioOutput
{
    /// <summary>Starts one effect; effects may overlap.</summary>
    void PlayEffect(SoundEffect effect);

    /// <summary>Loops a track from its start, in place of the one playing; <see cref="MusicTrack.None"/> is silence.</summary>
    void PlayMusic(MusicTrack track);

    /// <summary>The loudness of the effects and of the music, each 0 (silent) to 1 (as made).</summary>
    void SetVolumes(float effects, float music);
}
