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

    /// <summary>The effects' loudness, 0 to 1; the sound switch still decides whether they are heard at all.</summary>
    public float EffectsVolume { get; private set; } = 1f;

    /// <summary>The music's loudness, 0 to 1; the music switch still decides whether it is heard at all.</summary>
    public float MusicVolume { get; private set; } = 1f;

    public void SetVolumes(float effects, float music)
    {
        EffectsVolume = Math.Clamp(float.IsFinite(effects) ? effects : 1f, 0f, 1f);
        MusicVolume = Math.Clamp(float.IsFinite(music) ? music : 1f, 0f, 1f);
        _output?.SetVolumes(EffectsVolume, MusicVolume);
    }

    /// <summary>Told of every effect the game makes, heard or not (for the captions), with where in the world it was made if anywhere.</summary>
    public event Action<SoundEffect, System.Numerics.Vector3?>? Made;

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
            _output?.SetVolumes(EffectsVolume, MusicVolume);
            UpdateMusic();
        }
    }

    public void Play(SoundEffect effect) => Play(effect, null);

    /// <summary>An effect made at a point of the world (a door, a crewmate), which captions can point to.</summary>
    public void Play(SoundEffect effect, System.Numerics.Vector3? at)
    {
        Made?.Invoke(effect, at);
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
    public static void Play(SoundEffect effect, System.Numerics.Vector3 at) => Scene.Current.Audio.Play(effect, at);
    public static void Music(MusicTrack track) => Scene.Current.Audio.SetMusic(track);
}
