using System.Buffers.Binary;

namespace Crewfall.Desktop.Audio;

/// <summary>Mono 16-bit PCM WAV: how the music loops reach raylib's streaming, and how the sounds are written out for listening.</summary>
internal static class WavFile
{
    public static byte[] Encode(ReadOnlySpan<float> samples, int rate = Synth.Rate)
    {
        const int header = 44;
        int dataBytes = samples.Length * 2;
        var bytes = new byte[header + dataBytes];
        var b = bytes.AsSpan();
        "RIFF"u8.CopyTo(b);
        BinaryPrimitives.WriteInt32LittleEndian(b[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(b[8..]);
        "fmt "u8.CopyTo(b[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(b[20..], 1);        // PCM
        BinaryPrimitives.WriteInt16LittleEndian(b[22..], 1);        // mono
        BinaryPrimitives.WriteInt32LittleEndian(b[24..], rate);
        BinaryPrimitives.WriteInt32LittleEndian(b[28..], rate * 2); // bytes a second
        BinaryPrimitives.WriteInt16LittleEndian(b[32..], 2);        // bytes a frame
        BinaryPrimitives.WriteInt16LittleEndian(b[34..], 16);
        "data"u8.CopyTo(b[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(b[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
            BinaryPrimitives.WriteInt16LittleEndian(b[(header + 2 * i)..], ToPcm(samples[i]));
        return bytes;
    }

    public static short ToPcm(float sample) => (short)MathF.Round(Math.Clamp(sample, -1f, 1f) * short.MaxValue);
}
