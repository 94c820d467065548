using Crewfall.Platform;

namespace Crewfall.Desktop.Audio;

/// <summary>
/// The game's sounds, each made here from tones and noise. Effects are scaled to
/// <see cref="EffectPeak"/> and the loops to <see cref="MusicPeak"/>, so that the loudest case the
/// player can meet (a loop under <see cref="MaxVoices"/> effects at their loudest, all at once)
/// stays below full scale: <see cref="WorstMix"/> is under 1 and the output never clips.
/// </summary>
internal static class SoundBank
{
    public const float EffectPeak = 0.27f;
    public const float MusicPeak = 0.16f;
    /// <summary>Effects heard at once; the oldest gives way to a new one beyond this.</summary>
    public const int MaxVoices = 3;
    public const float WorstMix = MaxVoices * EffectPeak + MusicPeak;

    // Semitones from A4 (440 Hz).
    const int C4 = -9, D4 = -7, E4 = -5, F4 = -4, G4 = -2, A4 = 0, Bb4 = 1, B4 = 2;
    const int C5 = 3, D5 = 5, E5 = 7, F5 = 8, G5 = 10, A5 = 12, B5 = 14, C6 = 15, E6 = 19, G6 = 22, C7 = 27;

    static float N(int semitones) => Synth.Note(semitones);

    /// <summary>One effect's samples, made anew.</summary>
    public static float[] Effect(SoundEffect effect) => (effect switch
    {
        // A fast swish through the air, then the blade's bright ring.
        SoundEffect.KnifeStrike => new Synth(0.35f, 11)
            .Noise(0f, 0.14f, 1800f, 7000f, 0.8f, attack: 0.02f, decay: 0.05f, lowEndHz: 900f, highEndHz: 3500f)
            .Tone(0.06f, 0.28f, 2350f, 2300f, 0.25f, decay: 0.07f)
            .Tone(0.06f, 0.28f, 3510f, 3500f, 0.15f, decay: 0.05f),
        // A sharp crack of noise over a low kick that drops in pitch.
        SoundEffect.GunShot => new Synth(0.4f, 12)
            .Noise(0f, 0.3f, 200f, 9000f, 1f, attack: 0.001f, decay: 0.045f, highEndHz: 1200f)
            .Tone(0f, 0.25f, 160f, 45f, 0.9f, attack: 0.001f, decay: 0.07f),
        // A dull thump with a slap on top.
        SoundEffect.PunchHit => new Synth(0.22f, 13)
            .Tone(0f, 0.2f, 150f, 60f, 1f, attack: 0.002f, decay: 0.05f)
            .Noise(0f, 0.06f, 600f, 4000f, 0.5f, attack: 0.001f, decay: 0.015f),
        // A heavy body meets the floor: a low thud, a rustle, a small bounce.
        SoundEffect.BodyFall => new Synth(0.55f, 14)
            .Tone(0f, 0.35f, 90f, 38f, 1f, attack: 0.004f, decay: 0.1f)
            .Noise(0f, 0.3f, 80f, 900f, 0.6f, attack: 0.003f, decay: 0.08f)
            .Tone(0.22f, 0.25f, 70f, 40f, 0.35f, attack: 0.004f, decay: 0.06f),
        // Three strokes of a broom on metal floor.
        SoundEffect.Broom => new Synth(1.0f, 15)
            .Noise(0.00f, 0.28f, 1500f, 6000f, 0.7f, attack: 0.1f, decay: 0.12f)
            .Noise(0.32f, 0.28f, 1300f, 5500f, 0.6f, attack: 0.1f, decay: 0.12f)
            .Noise(0.64f, 0.32f, 1500f, 6000f, 0.7f, attack: 0.1f, decay: 0.14f),
        // A sliding door: a hiss of air and a servo whine that rises; closing falls and ends with a clunk.
        SoundEffect.DoorOpen => new Synth(0.6f, 16)
            .Noise(0f, 0.5f, 300f, 2500f, 0.6f, attack: 0.08f, decay: 0.25f, highEndHz: 5000f)
            .Tone(0f, 0.5f, 260f, 520f, 0.3f, Wave.Triangle, attack: 0.05f, decay: 0.3f),
        SoundEffect.DoorClose => new Synth(0.6f, 17)
            .Noise(0f, 0.45f, 300f, 5000f, 0.6f, attack: 0.05f, decay: 0.2f, highEndHz: 2000f)
            .Tone(0f, 0.42f, 520f, 260f, 0.3f, Wave.Triangle, attack: 0.03f, decay: 0.3f)
            .Tone(0.42f, 0.16f, 110f, 70f, 0.7f, attack: 0.002f, decay: 0.04f),
        // A soft click.
        SoundEffect.Button => new Synth(0.08f, 18)
            .Tone(0f, 0.07f, 1250f, 1100f, 1f, attack: 0.001f, decay: 0.015f)
            .Noise(0f, 0.02f, 2000f, 8000f, 0.3f, attack: 0.001f, decay: 0.005f),
        // A coin's two-note ping.
        SoundEffect.CoinTick => new Synth(0.16f, 19)
            .Tone(0f, 0.05f, N(B5), N(B5), 0.7f, Wave.Square, attack: 0.001f, decay: 0.03f)
            .Tone(0.045f, 0.11f, N(E6), N(E6), 0.7f, Wave.Square, attack: 0.001f, decay: 0.04f),
        // The gift opens: a quick rising sparkle.
        SoundEffect.Gift => Arpeggio(new Synth(0.9f, 20), [C6, E6, G6, C7], 0.07f, 0.5f, Wave.Triangle, 0.35f)
            .Noise(0f, 0.6f, 5000f, 12000f, 0.15f, attack: 0.05f, decay: 0.2f),
        // Victory: a bright rising arpeggio that settles on a held chord.
        SoundEffect.Win => Arpeggio(new Synth(1.4f, 21), [C5, E5, G5], 0.1f, 0.35f, Wave.Square, 0.3f)
            .Tone(0.3f, 1.05f, N(C6), N(C6), 0.3f, Wave.Square, attack: 0.01f, decay: 0.5f)
            .Tone(0.3f, 1.05f, N(E5), N(E5), 0.2f, Wave.Triangle, attack: 0.01f, decay: 0.6f)
            .Tone(0.3f, 1.05f, N(G5), N(G5), 0.2f, Wave.Triangle, attack: 0.01f, decay: 0.6f),
        // Defeat: a sinking minor line and a low note that wavers.
        SoundEffect.Lose => new Synth(1.5f, 22)
            .Tone(0.00f, 0.28f, N(G4), N(G4), 0.35f, Wave.Triangle, attack: 0.01f, decay: 0.2f)
            .Tone(0.25f, 0.28f, N(E4 - 1), N(E4 - 1), 0.35f, Wave.Triangle, attack: 0.01f, decay: 0.2f)
            .Tone(0.50f, 0.95f, N(C4), N(C4 - 1), 0.4f, Wave.Triangle, attack: 0.01f, decay: 0.5f, vibratoHz: 5f, vibratoDepth: 0.01f)
            .Tone(0.50f, 0.95f, N(C4 - 12), N(C4 - 13), 0.3f, attack: 0.01f, decay: 0.5f),
        // The boss drops onto the floor: a deep boom and a rumble.
        SoundEffect.BossLand => new Synth(0.9f, 23)
            .Tone(0f, 0.7f, 70f, 28f, 1f, attack: 0.003f, decay: 0.2f)
            .Noise(0f, 0.8f, 30f, 500f, 0.8f, attack: 0.003f, decay: 0.22f),
        // A big arm through the air: a whoosh that swells and falls.
        SoundEffect.BossSwing => new Synth(0.45f, 24)
            .Noise(0f, 0.42f, 200f, 900f, 0.9f, attack: 0.18f, decay: 0.12f, lowEndHz: 150f, highEndHz: 2500f),
        // A blow lands on the boss: a thump and a hollow metal clank.
        SoundEffect.BossHit => new Synth(0.45f, 25)
            .Tone(0f, 0.2f, 120f, 55f, 0.8f, attack: 0.002f, decay: 0.05f)
            .Tone(0f, 0.4f, 420f, 415f, 0.35f, attack: 0.001f, decay: 0.09f)
            .Tone(0f, 0.4f, 1130f, 1120f, 0.25f, attack: 0.001f, decay: 0.06f)
            .Tone(0f, 0.4f, 1770f, 1760f, 0.15f, attack: 0.001f, decay: 0.04f),
        // A ghost rises: a wavering glide upwards, echoing.
        SoundEffect.GhostArrive => new Synth(1.2f, 26)
            .Tone(0f, 0.7f, N(E5), N(B5), 0.5f, attack: 0.15f, decay: 0.35f, vibratoHz: 6f, vibratoDepth: 0.02f)
            .Tone(0f, 0.7f, N(E5) * 1.5f, N(B5) * 1.5f, 0.15f, Wave.Triangle, attack: 0.2f, decay: 0.3f, vibratoHz: 6f, vibratoDepth: 0.02f)
            .Echo(0.16f, 0.35f),
        // The rewind slider's tick: a short tape chirp.
        SoundEffect.RewindScrub => new Synth(0.06f, 27)
            .Tone(0f, 0.05f, 1500f, 800f, 1f, Wave.Triangle, attack: 0.002f, decay: 0.02f),
        // An advert opens with a rising two-note chime, and closes with the same falling.
        SoundEffect.AdOpen => new Synth(0.45f, 28)
            .Tone(0f, 0.18f, N(E5), N(E5), 0.5f, attack: 0.003f, decay: 0.1f)
            .Tone(0.12f, 0.3f, N(B5), N(B5), 0.5f, attack: 0.003f, decay: 0.12f),
        SoundEffect.AdClose => new Synth(0.45f, 29)
            .Tone(0f, 0.18f, N(B5), N(B5), 0.5f, attack: 0.003f, decay: 0.1f)
            .Tone(0.12f, 0.3f, N(E5), N(E5), 0.5f, attack: 0.003f, decay: 0.12f),
        // A body is found: a sharp gasp of noise over two falling alarm tones.
        SoundEffect.BodyFound => new Synth(0.8f, 30)
            .Noise(0f, 0.12f, 900f, 4000f, 0.5f, attack: 0.004f, decay: 0.04f)
            .Tone(0.02f, 0.3f, N(A5), N(A5), 0.55f, Wave.Square, attack: 0.004f, decay: 0.16f)
            .Tone(0.3f, 0.45f, N(D5), N(D5 - 1), 0.55f, Wave.Square, attack: 0.004f, decay: 0.22f),
        _ => new Synth(0.05f),
    }).Normalized(EffectPeak * Level(effect));

    /// <summary>The small, frequent sounds sit below the rest: their bright tones carry more than their peaks say.</summary>
    static float Level(SoundEffect effect) => effect switch
    {
        SoundEffect.Button => 0.6f,
        SoundEffect.CoinTick => 0.55f,
        SoundEffect.RewindScrub => 0.5f,
        _ => 1f,
    };

    static Synth Arpeggio(Synth s, int[] notes, float step, float hold, Wave wave, float amp)
    {
        for (int i = 0; i < notes.Length; i++)
            s.Tone(i * step, hold, N(notes[i]), N(notes[i]), amp, wave, attack: 0.004f, decay: hold / 2.5f);
        return s;
    }

    /// <summary>One loop's samples; its last sample runs on into its first.</summary>
    public static float[] Music(MusicTrack track) => track switch
    {
        MusicTrack.Menu => MenuLoop(),
        MusicTrack.Play => PlayLoop(),
        _ => new float[1],
    };

    /// <summary>
    /// Under the menus: soft triangle chords (A minor, F, C, G), one a bar at 90 beats a minute,
    /// with a gentle plucked figure over them. Four bars, about 10.7 seconds.
    /// </summary>
    static float[] MenuLoop()
    {
        const float beat = 60f / 90f;
        const float bar = 4 * beat;
        var s = new Synth(4 * bar, 31);
        int[][] chords = [[A4 - 12, C5 - 12, E5 - 12], [F4 - 12, A4 - 12, C5 - 12], [C4, E4, G4], [G4 - 12, B4 - 12, D5 - 12]];
        for (int b = 0; b < 4; b++)
        {
            foreach (int note in chords[b])
                s.Tone(b * bar, bar + 0.4f, N(note), N(note), 0.16f, Wave.Triangle, attack: 0.35f, decay: 2.2f, wrap: true);
            s.Tone(b * bar, bar, N(chords[b][0] - 12), N(chords[b][0] - 12), 0.22f, attack: 0.05f, decay: 1.5f, wrap: true);
            // The figure: the chord's notes an octave up, on the off-beats.
            for (int i = 0; i < 8; i++)
            {
                int note = chords[b][i % 3] + 12 + (i == 6 ? 12 : 0);
                s.Tone(b * bar + (i + 0.5f) * beat / 2f, 0.6f, N(note), N(note), 0.1f, attack: 0.004f, decay: 0.18f, wrap: true);
            }
        }
        return s.Echo(beat * 0.75f, 0.25f, 2, wrap: true).Normalized(MusicPeak);
    }

    /// <summary>
    /// Under play: a light, busy groove at 120 beats a minute: kick and hat, a bouncing bass on
    /// D minor, B flat, C and A, and a short lead figure every other bar. Four bars, 8 seconds.
    /// </summary>
    static float[] PlayLoop()
    {
        const float beat = 0.5f;
        const float bar = 4 * beat;
        var s = new Synth(4 * bar, 32);
        int[] roots = [D4 - 12, Bb4 - 24, C4 - 12, A4 - 24];
        for (int b = 0; b < 4; b++)
        {
            float at = b * bar;
            for (int q = 0; q < 4; q++)
            {
                s.Tone(at + q * beat, 0.18f, 120f, 45f, 0.5f, attack: 0.001f, decay: 0.05f, wrap: true);
                s.Noise(at + q * beat + beat / 2f, 0.05f, 6000f, 12000f, 0.18f, attack: 0.001f, decay: 0.012f, wrap: true);
            }
            for (int e = 0; e < 8; e++)
            {
                int note = roots[b] + (e % 4 == 3 ? 12 : 0) + (e == 6 ? 7 : 0);
                s.Tone(at + e * beat / 2f, beat / 2f * 0.9f, N(note), N(note), 0.3f, Wave.Square, attack: 0.004f, decay: 0.12f, wrap: true);
            }
            if (b % 2 == 1)
            {
                int[] lead = [D5, F5, A5, G5, F5, E5];
                for (int i = 0; i < lead.Length; i++)
                    s.Tone(at + i * beat / 2f, beat / 2f, N(lead[i] + (b == 3 ? -2 : 0)), N(lead[i] + (b == 3 ? -2 : 0)), 0.12f, Wave.Triangle, attack: 0.005f, decay: 0.15f, wrap: true);
            }
        }
        return s.Normalized(MusicPeak);
    }
}
