/*
 * Checks the generated sounds as arrays of samples, without playing them: level, length and clean
 * edges for effects, a smooth join for music loops, and headroom when they are mixed. VoiceSlots
 * is tested with a plain set of ids standing in for the sounding voices, and WavFile by reading
 * back the bytes it encodes.
 */
using Crewfall.Desktop.Audio;
using Crewfall.Platform;
using Xunit;

namespace Crewfall.Tests.Desktop;

public sealed class SoundBankTests
{
    public static TheoryData<SoundEffect> Effects => new(Enum.GetValues<SoundEffect>());

    [Theory]
    [MemberData(nameof(Effects))]
    public void Each_effect_is_heard_stays_within_its_share_and_starts_and_ends_without_a_click(SoundEffect effect)
    {
        float[] s = SoundBank.Effect(effect);
        Assert.All(s, v => Assert.True(float.IsFinite(v)));
        float peak = Synth.Peak(s);
        // The small allowance is for float rounding when an effect is scaled to its peak.
        Assert.True(peak is > 0.1f and <= SoundBank.EffectPeak + 1e-4f, $"{effect}: peak {peak}");
        Assert.True(s.Length is > 1000 and < 2 * Synth.Rate, $"{effect}: {s.Length} samples");
        // A first or last sample far from zero would be a sudden step from or to silence, heard as
        // a click.
        Assert.True(MathF.Abs(s[0]) < 0.02f && MathF.Abs(s[^1]) < 0.01f, $"{effect} starts at {s[0]} and ends at {s[^1]}");
    }

    [Theory]
    [InlineData(MusicTrack.Menu)]
    [InlineData(MusicTrack.Play)]
    public void Each_loop_runs_on_from_its_end_into_its_start_without_a_jump(MusicTrack track)
    {
        float[] s = SoundBank.Music(track);
        Assert.True(s.Length > 5 * Synth.Rate);
        Assert.True(MathF.Abs(Synth.Peak(s) - SoundBank.MusicPeak) < 1e-4f);
        // The join is no bigger a step than the loop takes between its own neighbouring samples.
        float largestStep = 0f;
        // The join is measured against this loop's own steps, so no fixed limit has to suit both
        // tracks.
        for (int i = 1; i < s.Length; i++) largestStep = MathF.Max(largestStep, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(MathF.Abs(s[0] - s[^1]) <= largestStep, $"the join jumps {MathF.Abs(s[0] - s[^1])}, the loop at most {largestStep}");
    }

    [Fact]
    public void The_loudest_mix_a_player_can_meet_stays_below_full_scale()
    {
        var effects = Enum.GetValues<SoundEffect>().Select(SoundBank.Effect).ToList();
        var loops = new[] { MusicTrack.Menu, MusicTrack.Play }.Select(SoundBank.Music).ToList();
        float peak = Synth.Peak(SoundExport.WorstMix(effects, loops));
        // The lower bound keeps the test from passing on a mix that is nearly silent.
        Assert.True(peak is > 0.5f and < 1f, $"the loudest mix peaks at {peak}");
    }

    [Fact]
    public void No_more_voices_sound_than_the_mix_allows_and_the_oldest_gives_way()
    {
        var playing = new HashSet<int>();
        var voices = new VoiceSlots(3);
        int Start(int id)
        {
            // Take asks the set which ids still sound, and hands back in stop the id to cut, or -1
            // for none. The set must follow each start and stop, or later answers go wrong.
            int slot = voices.Take(id, playing.Contains, out int stop);
            if (stop >= 0) playing.Remove(stop);
            playing.Add(id);
            return stop;
        }

        Assert.Equal(-1, Start(1));
        Assert.Equal(-1, Start(2));
        Assert.Equal(-1, Start(3));
        // The same effect again starts over in its own voice.
        Assert.Equal(-1, Start(2));
        // A fourth cuts off the one started longest ago.
        Assert.Equal(1, Start(4));
        // Starting 2 again made it newer than 3, so once 1 is gone, 3 is the oldest.
        Assert.Equal(3, Start(5));
        Assert.Equal(3, playing.Count);
        // A voice whose sound has ended is free again: nothing is cut.
        playing.Remove(4);
        Assert.Equal(-1, Start(6));
        Assert.Equal(new HashSet<int> { 2, 5, 6 }, playing);
    }

    [Fact]
    public void Wav_files_carry_the_samples_as_16_bit_mono()
    {
        byte[] wav = WavFile.Encode([0f, 0.5f, -1f, 2f]);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        // A 44-byte header, then two bytes for each of the four samples.
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal(Synth.Rate, BitConverter.ToInt32(wav, 24));
        short[] pcm = [BitConverter.ToInt16(wav, 44), BitConverter.ToInt16(wav, 46), BitConverter.ToInt16(wav, 48), BitConverter.ToInt16(wav, 50)];
        // 0.5 times 32767 is 16383.5, rounded to 16384; the 2 is out of range and is held at 32767
        // instead of wrapping round.
        Assert.Equal(new short[] { 0, 16384, -32767, 32767 }, pcm);
    }
}
