using System.Buffers.Binary;
using System.Text;

namespace Crewfall.Platform.Replay;

/// <summary>A replay file that cannot be read: its message says why, in the player's words.</summary>
public sealed class ReplayFormatException(string message) : Exception(message);

/// <summary>
/// Reads what a <see cref="ReplayBuffer"/> wrote, checking every length against what is left, so
/// that a cut or made-up file ends in one <see cref="ReplayFormatException"/> rather than a crash
/// or a huge allocation.
/// </summary>
public ref struct ReplayReader
{
    readonly ReadOnlySpan<byte> _bytes;
    int _at;

    public ReplayReader(ReadOnlySpan<byte> bytes)
    {
        _bytes = bytes;
        _at = 0;
    }

    public readonly int Position => _at;
    public readonly int Left => _bytes.Length - _at;
    public readonly bool AtEnd => _at >= _bytes.Length;

    static ReplayFormatException Cut() => new("it ends in the middle (the file is cut short or damaged)");

    public byte Byte()
    {
        if (_at >= _bytes.Length) throw Cut();
        return _bytes[_at++];
    }

    public ReadOnlySpan<byte> Bytes(int count)
    {
        if (count < 0 || count > Left) throw Cut();
        var span = _bytes.Slice(_at, count);
        _at += count;
        return span;
    }

    public ulong VarUInt()
    {
        ulong value = 0;
        for (int shift = 0; shift < 70; shift += 7)
        {
            byte b = Byte();
            if (shift == 63 && b > 1) throw new ReplayFormatException("it holds a number too large to be one of ours (the file is damaged)");
            value |= (ulong)(b & 0x7F) << shift;
            if (b < 0x80) return value;
        }
        throw new ReplayFormatException("it holds a number too large to be one of ours (the file is damaged)");
    }

    public long VarInt() => ReplayBuffer.UnZigZag(VarUInt());

    /// <summary>A count or size, refused above <paramref name="most"/>.</summary>
    public int Count(int most, string what)
    {
        ulong n = VarUInt();
        if (n > (ulong)most) throw new ReplayFormatException($"it claims {n} {what}, more than the {most} a replay can hold (the file is damaged)");
        return (int)n;
    }

    /// <summary>A whole number that must fit a 32-bit int.</summary>
    public int Int()
    {
        long n = VarInt();
        if (n < int.MinValue || n > int.MaxValue) throw new ReplayFormatException("it holds a number too large to be one of ours (the file is damaged)");
        return (int)n;
    }

    public float Float() => BinaryPrimitives.ReadSingleLittleEndian(Bytes(4));
    public ulong UInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Bytes(8));
    public uint UInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Bytes(4));

    public bool Bool()
    {
        byte b = Byte();
        if (b > 1) throw new ReplayFormatException("it holds a yes-or-no value that is neither (the file is damaged)");
        return b == 1;
    }

    /// <summary>Text of at most <paramref name="most"/> bytes.</summary>
    public string Text(int most = 4096)
    {
        int count = Count(most, "bytes of text");
        try
        {
            return new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(Bytes(count));
        }
        catch (DecoderFallbackException)
        {
            throw new ReplayFormatException("it holds text that is not UTF-8 (the file is damaged)");
        }
    }

    public ReadOnlySpan<byte> Blob(int most) => Bytes(Count(most, "bytes"));
}
