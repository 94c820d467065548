namespace Crewfall.Platform;

/// <summary>What turns the game's sound into something heard: the desktop's audio device, or nothing at all.</summary>
public interface IAudioOutput
{
    /// <summary>Starts one effect; effects may overlap.</summary>
    void PlayEffect(SoundEffect effect);

    /// <summary>Loops a track from its start, in place of the one playing; <see cref="MusicTrack.None"/> is silence.</summary>
    void PlayMusic(MusicTrack track);
}
