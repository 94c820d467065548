using Crewfall.Platform;

namespace Crewfall.Desktop.Audio;

/// <summary>
/// Writes every sound of the game as a WAV file, for listening and for measuring (sox), with the
/// loudest mix a player can meet: a loop under the three loudest effects, all starting at once.
/// </summary>
internal static class SoundExport
{
    public const string WorstMixName = "mix-loudest.wav";

    public static int Write(string folder, TextWriter stdout)
    {
        Directory.CreateDirectory(folder);
        var effects = Enum.GetValues<SoundEffect>().ToDictionary(e => e, SoundBank.Effect);
        foreach (var (effect, samples) in effects) Save(folder, "effect-" + Name(effect.ToString()) + ".wav", samples, stdout);
        var loops = new[] { MusicTrack.Menu, MusicTrack.Play }.ToDictionary(t => t, SoundBank.Music);
        foreach (var (track, samples) in loops) Save(folder, "music-" + Name(track.ToString()) + ".wav", samples, stdout);
        Save(folder, WorstMixName, WorstMix(effects.Values, loops.Values), stdout);
        return Program.ExitOk;
    }

    /// <summary>The loudest loop with the <see cref="SoundBank.MaxVoices"/> loudest effects laid on it, each effect's peak on the loop's.</summary>
    public static float[] WorstMix(IEnumerable<float[]> effects, IEnumerable<float[]> loops)
    {
        var loop = loops.OrderByDescending(l => Synth.Peak(l)).First();
        var mix = (float[])loop.Clone();
        int loopPeak = PeakAt(loop);
        foreach (var effect in effects.OrderByDescending(e => Synth.Peak(e)).Take(SoundBank.MaxVoices))
        {
            // Lined up so that the effect's loudest sample falls on the loop's, with the same sign.
            int shift = loopPeak - PeakAt(effect);
            float sign = MathF.Sign(loop[loopPeak]) == MathF.Sign(effect[PeakAt(effect)]) ? 1f : -1f;
            for (int i = 0; i < effect.Length; i++)
            {
                int at = ((i + shift) % mix.Length + mix.Length) % mix.Length;
                mix[at] += sign * effect[i];
            }
        }
        return mix;
    }

    static int PeakAt(float[] samples)
    {
        int best = 0;
        for (int i = 1; i < samples.Length; i++)
            if (MathF.Abs(samples[i]) > MathF.Abs(samples[best])) best = i;
        return best;
    }

    static void Save(string folder, string name, float[] samples, TextWriter stdout)
    {
        string path = Path.Combine(folder, name);
        File.WriteAllBytes(path, WavFile.Encode(samples));
        stdout.WriteLine($"{path}: {samples.Length / (float)Synth.Rate:0.00} s, peak {Synth.Peak(samples):0.000}");
    }

    /// <summary>KnifeStrike → knife-strike.</summary>
    static string Name(string pascal) =>
        string.Concat(pascal.Select((c, i) => i > 0 && char.IsUpper(c) ? "-" + char.ToLowerInvariant(c) : char.ToLowerInvariant(c).ToString()));
}
