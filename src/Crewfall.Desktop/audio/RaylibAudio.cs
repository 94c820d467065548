using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Crewfall.Platform;
using Raylib_cs;

namespace Crewfall.Desktop.Audio;

/// <summary>
/// The game's sound through raylib's audio device: every effect made once as a raylib sound,
/// the two loops streamed from WAV data in memory. At most <see cref="SoundBank.MaxVoices"/>
/// effects sound at once (the oldest gives way), and a change of loop fades the old one out and
/// the new one in. The loudest sample of the final mix is measured as it is played and logged at
/// the end, so a run with a (null) device shows whether anything came near clipping.
/// </summary>
internal sealed unsafe class RaylibAudio : IAudioOutput, IDisposable
{
    const float FadeSeconds = 0.25f;

    static float s_mixPeak;

    readonly Raylib_cs.Sound[] _effects;
    readonly Music[] _loops;
    readonly nint[] _loopData;
    readonly VoiceSlots _voices = new(SoundBank.MaxVoices);
    readonly Func<int, bool> _isPlaying;
    MusicTrack _playing = MusicTrack.None;
    MusicTrack _wanted = MusicTrack.None;
    float _volume;
    float _effectsVolume = 1f, _musicVolume = 1f;

    RaylibAudio(Raylib_cs.Sound[] effects, Music[] loops, nint[] loopData)
    {
        _effects = effects;
        _loops = loops;
        _loopData = loopData;
        _isPlaying = IsPlaying;
    }

    /// <summary>Opens the default audio device; null (after one log line) when there is none, and the game runs silent.</summary>
    public static RaylibAudio? Open()
    {
        string? problem = null;
        RaylibLog.Muted = true;
        RaylibLog.Listener = (level, text) =>
        {
            if (level >= TraceLogLevel.Warning) problem ??= text;
        };
        try
        {
            AlsaQuiet.Set(true);
            Raylib.InitAudioDevice();
        }
        finally
        {
            AlsaQuiet.Set(false);
            RaylibLog.Listener = null;
            RaylibLog.Muted = false;
        }
        if (!Raylib.IsAudioDeviceReady())
        {
            PlatformLog.Warning($"audio: no sound device could be opened ({problem ?? "no reason given"}); the game runs silent");
            return null;
        }

        long began = System.Diagnostics.Stopwatch.GetTimestamp();
        var effects = new Raylib_cs.Sound[Enum.GetValues<SoundEffect>().Length];
        foreach (var effect in Enum.GetValues<SoundEffect>()) effects[(int)effect] = Load(SoundBank.Effect(effect));
        var tracks = Enum.GetValues<MusicTrack>();
        var loops = new Music[tracks.Length];
        var data = new nint[tracks.Length];
        foreach (var track in tracks)
        {
            if (track == MusicTrack.None) continue;
            (loops[(int)track], data[(int)track]) = Stream(SoundBank.Music(track));
        }
        Raylib.AttachAudioMixedProcessor(&MeasureMix);
        var took = System.Diagnostics.Stopwatch.GetElapsedTime(began);
        PlatformLog.Info($"audio: sound device opened; {effects.Length} effects and {tracks.Length - 1} music loops made in {took.TotalMilliseconds:0} ms");
        return new RaylibAudio(effects, loops, data);
    }

    static Raylib_cs.Sound Load(float[] samples)
    {
        var pcm = new short[samples.Length];
        for (int i = 0; i < samples.Length; i++) pcm[i] = WavFile.ToPcm(samples[i]);
        fixed (short* p = pcm)
        {
            var wave = new Raylib_cs.Wave { SampleCount = (uint)pcm.Length, SampleRate = Synth.Rate, SampleSize = 16, Channels = 1, Data = p };
            // raylib copies the samples into the sound.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    static (Music Music, nint Data) Stream(float[] samples)
    {
        // A music stream reads its WAV data as it plays: the bytes live outside the managed heap until it is unloaded.
        byte[] wav = WavFile.Encode(samples);
        nint data = (nint)NativeMemory.Alloc((nuint)wav.Length);
        wav.CopyTo(new Span<byte>((void*)data, wav.Length));
        Music music;
        fixed (byte* kind = ".wav\0"u8) music = Raylib.LoadMusicStreamFromMemory((sbyte*)kind, (byte*)data, wav.Length);
        music.Looping = true;
        return (music, data);
    }

    /// <summary>Effects asked for are not played (a replay skipping through its frames, or fast).</summary>
    public bool Muted { get; set; }

    public void PlayEffect(SoundEffect effect)
    {
        if (Muted) return;
        int id = (int)effect;
        _voices.Take(id, _isPlaying, out int stop);
        if (stop >= 0) Raylib.StopSound(_effects[stop]);
        // Playing a sound that is playing starts it again.
        Raylib.PlaySound(_effects[id]);
    }

    bool IsPlaying(int id) => Raylib.IsSoundPlaying(_effects[id]);

    public void PlayMusic(MusicTrack track) => _wanted = track;

    /// <summary>The player's volumes: each effect's own loudness, and the music's under its fades.</summary>
    public void SetVolumes(float effects, float music)
    {
        if (effects != _effectsVolume)
        {
            _effectsVolume = effects;
            foreach (var sound in _effects) Raylib.SetSoundVolume(sound, effects);
        }
        _musicVolume = music;
    }

    /// <summary>Once a frame: keeps the loop's stream filled and moves any fade on.</summary>
    public void Update(float realDeltaTime)
    {
        float step = realDeltaTime / FadeSeconds;
        if (_playing != _wanted)
        {
            _volume -= step;
            if (_playing == MusicTrack.None || _volume <= 0f)
            {
                if (_playing != MusicTrack.None) Raylib.StopMusicStream(_loops[(int)_playing]);
                _playing = _wanted;
                _volume = 0f;
                if (_playing != MusicTrack.None) Raylib.PlayMusicStream(_loops[(int)_playing]);
            }
        }
        else if (_volume < 1f)
        {
            _volume = MathF.Min(1f, _volume + step);
        }
        if (_playing == MusicTrack.None) return;
        var loop = _loops[(int)_playing];
        Raylib.SetMusicVolume(loop, Math.Clamp(_volume, 0f, 1f) * _musicVolume);
        Raylib.UpdateMusicStream(loop);
    }

    /// <summary>The loudest sample of the mix so far, as a share of full scale.</summary>
    public static float MixPeak => Volatile.Read(ref s_mixPeak);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    static void MeasureMix(void* buffer, uint frames)
    {
        // raylib's device mixes in 32-bit float, two channels.
        float* s = (float*)buffer;
        float peak = Volatile.Read(ref s_mixPeak);
        for (uint i = 0; i < frames * 2; i++) peak = MathF.Max(peak, MathF.Abs(s[i]));
        Volatile.Write(ref s_mixPeak, peak);
    }

    public void Dispose()
    {
        Raylib.DetachAudioMixedProcessor(&MeasureMix);
        PlatformLog.Info($"audio: the loudest moment of the mix reached {MixPeak:0.00} of full scale");
        foreach (var sound in _effects) Raylib.UnloadSound(sound);
        for (int i = 0; i < _loops.Length; i++)
        {
            if (_loopData[i] == 0) continue;
            Raylib.UnloadMusicStream(_loops[i]);
            NativeMemory.Free((void*)_loopData[i]);
        }
        AlsaQuiet.Set(true);
        Raylib.CloseAudioDevice();
        AlsaQuiet.Set(false);
    }
}
