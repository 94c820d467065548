namespace Crewfall.Desktop.Audio;

/// <summary>The shape of an oscillator.</summary>
internal enum Wave
{
    Sine,
    Triangle,
    Square,
    Saw,
}

/// <summary>
/// A small synthesizer that writes mono samples (−1..1) into a buffer: tones that glide from one
/// pitch to another, filtered noise, envelopes with a short attack and an exponential decay, and
/// echoes. Every sound of the game is made with it; nothing is loaded from a file.
/// </summary>
internal sealed class Synth
{
    public const int Rate = 44100;

    readonly float[] _samples;
    uint _noise;

    public Synth(float seconds, uint seed = 1)
    {
        _samples = new float[Math.Max(1, (int)(seconds * Rate))];
        _noise = seed == 0 ? 1u : seed;
    }

    public float[] Samples => _samples;
    public float Seconds => _samples.Length / (float)Rate;

    /// <summary>
    /// A tone from <paramref name="start"/> for <paramref name="length"/> seconds, gliding
    /// from <paramref name="fromHz"/> to <paramref name="toHz"/> (exponentially, as pitch is
    /// heard). It rises over <paramref name="attack"/> seconds, then dies away with the time
    /// constant <paramref name="decay"/> (0 holds it level), and always fades out in its last
    /// few milliseconds so that it ends without a click. With <paramref name="wrap"/> a tone
    /// that runs past the end continues from the start (for loops).
    /// </summary>
    public Synth Tone(float start, float length, float fromHz, float toHz, float amp, Wave wave = Wave.Sine,
        float attack = 0.005f, float decay = 0f, float vibratoHz = 0f, float vibratoDepth = 0f, bool wrap = false)
    {
        int first = (int)(start * Rate);
        int count = (int)(length * Rate);
        double phase = 0;
        float ratio = toHz / fromHz;
        int fade = Math.Min(count / 2, Rate / 200);
        for (int i = 0; i < count; i++)
        {
            int at = first + i;
            if (wrap) at %= _samples.Length;
            else if (at >= _samples.Length) break;
            float t = i / (float)Rate;
            float along = count > 1 ? i / (float)(count - 1) : 0f;
            float hz = fromHz * MathF.Pow(ratio, along);
            if (vibratoDepth > 0f) hz *= 1f + vibratoDepth * MathF.Sin(2f * MathF.PI * vibratoHz * t);
            phase += hz / Rate;
            float env = Envelope(t, i, count, attack, decay, fade);
            _samples[at] += amp * env * Oscillate(wave, phase);
        }
        return this;
    }

    /// <summary>
    /// Noise through a band between <paramref name="lowHz"/> and <paramref name="highHz"/>
    /// (a one-pole high-pass after a one-pole low-pass), the band gliding to
    /// <paramref name="lowEndHz"/>..<paramref name="highEndHz"/> over the sound.
    /// </summary>
    public Synth Noise(float start, float length, float lowHz, float highHz, float amp, float attack = 0.002f, float decay = 0f,
        float? lowEndHz = null, float? highEndHz = null, bool wrap = false)
    {
        int first = (int)(start * Rate);
        int count = (int)(length * Rate);
        int fade = Math.Min(count / 2, Rate / 200);
        float lp = 0f, hpIn = 0f, hpOut = 0f;
        for (int i = 0; i < count; i++)
        {
            int at = first + i;
            if (wrap) at %= _samples.Length;
            else if (at >= _samples.Length) break;
            float t = i / (float)Rate;
            float along = count > 1 ? i / (float)(count - 1) : 0f;
            float lo = Lerp(lowHz, lowEndHz ?? lowHz, along), hi = Lerp(highHz, highEndHz ?? highHz, along);
            float white = NextNoise();
            lp += Coefficient(hi) * (white - lp);
            float a = 1f / (1f + 2f * MathF.PI * lo / Rate);
            hpOut = a * (hpOut + lp - hpIn);
            hpIn = lp;
            _samples[at] += amp * Envelope(t, i, count, attack, decay, fade) * hpOut;
        }
        return this;
    }

    /// <summary>
    /// Repeats what has been written so far, later and quieter, a few times (a room's echo). With
    /// <paramref name="wrap"/> the echoes of the end fall on the start (for loops).
    /// </summary>
    public Synth Echo(float delay, float feedback, int repeats = 3, bool wrap = false)
    {
        int d = (int)(delay * Rate);
        int n = _samples.Length;
        if (d <= 0 || d >= n) return this;
        var dry = (float[])_samples.Clone();
        float gain = 1f;
        for (int k = 1; k <= repeats; k++)
        {
            gain *= feedback;
            int shift = k * d;
            for (int i = 0; i < n; i++)
            {
                int from = i - shift;
                if (from < 0)
                {
                    if (!wrap) continue;
                    from = ((from % n) + n) % n;
                }
                _samples[i] += gain * dry[from];
            }
        }
        return this;
    }

    /// <summary>Scales the whole sound so that its loudest sample is <paramref name="peak"/>.</summary>
    public float[] Normalized(float peak)
    {
        float max = Peak(_samples);
        if (max > 0f)
        {
            float k = peak / max;
            for (int i = 0; i < _samples.Length; i++) _samples[i] *= k;
        }
        return _samples;
    }

    public static float Peak(ReadOnlySpan<float> samples)
    {
        float max = 0f;
        foreach (float s in samples) max = MathF.Max(max, MathF.Abs(s));
        return max;
    }

    static float Envelope(float t, int i, int count, float attack, float decay, int fade)
    {
        float env = attack > 0f && t < attack ? t / attack : 1f;
        if (decay > 0f) env *= MathF.Exp(-MathF.Max(0f, t - attack) / decay);
        int left = count - 1 - i;
        if (left < fade) env *= left / (float)fade;
        return env;
    }

    static float Oscillate(Wave wave, double phase)
    {
        float p = (float)(phase - Math.Floor(phase));
        return wave switch
        {
            Wave.Triangle => 4f * MathF.Abs(p - 0.5f) - 1f,
            // Softened edges: the bare square and saw buzz more than these little sounds want.
            Wave.Square => MathF.Tanh(4f * MathF.Sin(2f * MathF.PI * p)) * 0.8f,
            Wave.Saw => 2f * p - 1f,
            _ => MathF.Sin(2f * MathF.PI * p),
        };
    }

    static float Coefficient(float hz) => 1f - MathF.Exp(-2f * MathF.PI * hz / Rate);

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    float NextNoise()
    {
        // xorshift32: the same noise on every machine.
        _noise ^= _noise << 13;
        _noise ^= _noise >> 17;
        _noise ^= _noise << 5;
        return _noise / (float)uint.MaxValue * 2f - 1f;
    }

    /// <summary>The frequency of a note, counted in semitones from the A at 440 Hz.</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);
}
