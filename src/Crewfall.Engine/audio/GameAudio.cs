namespace Crewfall.Platform;

/// <summary>
/// The game's sound as the game sees it: the sound and music switches, the track wanted for the
/// screen of the moment and a count of the effects started. Without an output (headless, tests,
/// a machine with no audio device) everything goes on the same, silently.
/// </summary>
public sealed class GameAudio
{
    IAudioOutput? _output;
    bool _musicOn = true;
    MusicTrack _heard = MusicTrack.None;

    /// <summary>Effects play while this is on; switching it off does not cut the music.</summary>
    public bool SoundOn { get; set; } = true;

    public bool MusicOn
    {
        get => _musicOn;
        set
        {
            _musicOn = value;
            UpdateMusic();
        }
    }

    /// <summary>The track the screen asks for, heard while music is on.</summary>
    public MusicTrack Music { get; private set; } = MusicTrack.None;

    /// <summary>Effects started since the game began (while sound was on), whether or not a device played them.</summary>
    public long EffectsStarted { get; private set; }

    /// <summary>Set by the host; the track of the moment starts on it at once.</summary>
    public IAudioOutput? Output
    {
        get => _output;
        set
        {
            _output = value;
            _heard = MusicTrack.None;
            UpdateMusic();
        }
    }

    public void Play(SoundEffect effect)
    {
        if (!SoundOn) return;
        EffectsStarted++;
        _output?.PlayEffect(effect);
    }

    public void SetMusic(MusicTrack track)
    {
        Music = track;
        UpdateMusic();
    }

    void UpdateMusic()
    {
        var heard = _musicOn ? Music : MusicTrack.None;
        if (heard == _heard) return;
        _heard = heard;
        _output?.PlayMusic(heard);
    }
}

/// <summary>The sound of the current scene, as the behaviours use it.</summary>
public static class Sound
{
    public static void Play(SoundEffect effect) => Scene.Current.Audio.Play(effect);
    public static void Music(MusicTrack track) => Scene.Current.Audio.SetMusic(track);
}
