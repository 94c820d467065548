using System.Buffers.Binary;
using System.Text;

namespace Crewfall.Platform.Replay;

/// <summary>
/// A growing run of bytes written with small variable-length numbers. A recording writes every
/// frame into one of these, made at full size when the level begins, so steady play writes into
/// it without making anything.
/// </summary>
public sealed class ReplayBuffer
{
    byte[] _bytes;

    public ReplayBuffer(int capacity = 256) => _bytes = new byte[Math.Max(16, capacity)];

    public int Length { get; private set; }
    public int Capacity => _bytes.Length;
    public ReadOnlySpan<byte> Written => _bytes.AsSpan(0, Length);
    public ReadOnlyMemory<byte> WrittenMemory => _bytes.AsMemory(0, Length);

    public void Clear() => Length = 0;

    /// <summary>Drops what was written after <paramref name="length"/>.</summary>
    public void Truncate(int length) => Length = Math.Clamp(length, 0, Length);

    /// <summary>Makes room for <paramref name="more"/> bytes now, so that writing them later makes nothing.</summary>
    public void Reserve(int more) => Room(more);

    void Room(int more)
    {
        if (Length + more <= _bytes.Length) return;
        Array.Resize(ref _bytes, Math.Max(_bytes.Length * 2, Length + more));
    }

    public void Byte(byte value)
    {
        Room(1);
        _bytes[Length++] = value;
    }

    public void Bytes(ReadOnlySpan<byte> values)
    {
        Room(values.Length);
        values.CopyTo(_bytes.AsSpan(Length));
        Length += values.Length;
    }

    /// <summary>An unsigned number in 7-bit groups, low first: 1 byte below 128.</summary>
    public void VarUInt(ulong value)
    {
        Room(10);
        while (value >= 0x80)
        {
            _bytes[Length++] = (byte)(value | 0x80);
            value >>= 7;
        }
        _bytes[Length++] = (byte)value;
    }

    /// <summary>A signed number, small either side of zero in few bytes.</summary>
    public void VarInt(long value) => VarUInt(ZigZag(value));

    public void Float(float value)
    {
        Room(4);
        BinaryPrimitives.WriteSingleLittleEndian(_bytes.AsSpan(Length), value);
        Length += 4;
    }

    public void UInt64(ulong value)
    {
        Room(8);
        BinaryPrimitives.WriteUInt64LittleEndian(_bytes.AsSpan(Length), value);
        Length += 8;
    }

    public void UInt32(uint value)
    {
        Room(4);
        BinaryPrimitives.WriteUInt32LittleEndian(_bytes.AsSpan(Length), value);
        Length += 4;
    }

    public void Bool(bool value) => Byte(value ? (byte)1 : (byte)0);

    /// <summary>Text as UTF-8 after its length.</summary>
    public void Text(string value)
    {
        int count = Encoding.UTF8.GetByteCount(value);
        VarUInt((ulong)count);
        Room(count);
        Length += Encoding.UTF8.GetBytes(value, _bytes.AsSpan(Length));
    }

    /// <summary>Bytes after their length.</summary>
    public void Blob(ReadOnlySpan<byte> value)
    {
        VarUInt((ulong)value.Length);
        Bytes(value);
    }

    public byte[] ToArray() => Written.ToArray();

    internal static ulong ZigZag(long value) => (ulong)((value << 1) ^ (value >> 63));
    internal static long UnZigZag(ulong value) => (long)(value >> 1) ^ -(long)(value & 1);
}
