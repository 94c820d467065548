using System.Buffers.Binary;
using System.IO.Compression;

namespace Crewfall.Platform.Replay;

/// <summary>
/// The outside of a replay file: eight bytes that say what it is, the format's version, and the
/// recording itself compressed. A file is read whole and checked before anything is made of it:
/// one that is too large, of another kind, of a newer format, or whose contents do not unpack to
/// the length it states is refused with a <see cref="ReplayFormatException"/>.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".cfreplay";
    /// <summary>The version of the format this game writes and reads.</summary>
    public const int FormatVersion = 2;
    /// <summary>
    /// Largest recording unpacked, and largest file read (a packed recording is never larger): a
    /// recording stops at 16 MB of frames, days of play, so every recording made is under both.
    /// </summary>
    public const int MostBodyBytes = 32 * 1024 * 1024, MostFileBytes = MostBodyBytes;

    const int SmallestUpTo = 128 * 1024;

    static ReadOnlySpan<byte> Magic => "CREWFALL-REPLAY\n"u8;
    const int PreludeBytes = 16 + 2 + 4;

    /// <summary>The file's bytes for a recording.</summary>
    public static byte[] Pack(ReadOnlySpan<byte> body)
    {
        using var output = new MemoryStream(PreludeBytes + body.Length / 3 + 64);
        PackInto(output, body);
        return output.ToArray();
    }

    /// <summary>Writes the file's bytes for a recording into a stream (a file), packing as it goes.</summary>
    static void PackInto(Stream output, ReadOnlySpan<byte> body)
    {
        if (body.Length > MostBodyBytes) throw new ArgumentException("the recording is larger than a replay file may hold", nameof(body));
        output.Write(Magic);
        Span<byte> numbers = stackalloc byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(numbers, FormatVersion);
        BinaryPrimitives.WriteInt32LittleEndian(numbers[2..], body.Length);
        output.Write(numbers);
        // The smallest packing takes some 50 ms for the 40 KB of a few levels; past this it packs a
        // little larger (a seventh) in a hundredth of the time.
        var level = body.Length <= SmallestUpTo ? CompressionLevel.SmallestSize : CompressionLevel.Optimal;
        using var brotli = new BrotliStream(output, level, leaveOpen: true);
        brotli.Write(body);
    }

    /// <summary>The recording inside a file's bytes.</summary>
    public static byte[] Unpack(ReadOnlySpan<byte> file)
    {
        if (file.Length < PreludeBytes || !file[..Magic.Length].SequenceEqual(Magic))
            throw new ReplayFormatException("it is not a Crewfall replay");
        int version = BinaryPrimitives.ReadUInt16LittleEndian(file[Magic.Length..]);
        if (version > FormatVersion)
            throw new ReplayFormatException($"it was made by a newer version of Crewfall (replay format {version}; this version reads format {FormatVersion})");
        if (version < 1) throw new ReplayFormatException($"it is in an unknown replay format ({version})");
        // Format 1 held no gamepad and fewer keys: its frames cannot be played back exactly.
        if (version < FormatVersion)
            throw new ReplayFormatException($"it was made by an older version of Crewfall (replay format {version}; this version reads format {FormatVersion})");
        int length = BinaryPrimitives.ReadInt32LittleEndian(file[(Magic.Length + 2)..]);
        if (length < 0 || length > MostBodyBytes) throw new ReplayFormatException("it claims a recording larger than a replay can hold (the file is damaged)");

        // Unpacked a piece at a time: what is kept grows with what the file really holds, never
        // with what it claims.
        using var brotli = new BrotliDecoder();
        using var body = new MemoryStream(Math.Min(length, 1 << 16));
        Span<byte> piece = stackalloc byte[16 * 1024];
        var input = file[PreludeBytes..];
        while (true)
        {
            var status = brotli.Decompress(input, piece, out int consumed, out int written);
            input = input[consumed..];
            if (body.Length + written > length) throw new ReplayFormatException("its recording unpacks to more than it claims (the file is damaged)");
            body.Write(piece[..written]);
            if (status == System.Buffers.OperationStatus.Done) break;
            if (status == System.Buffers.OperationStatus.InvalidData || (status == System.Buffers.OperationStatus.NeedMoreData && input.IsEmpty))
                throw new ReplayFormatException("its recording does not unpack (the file is cut short or damaged)");
        }
        if (body.Length != length || !input.IsEmpty) throw new ReplayFormatException("its recording does not unpack (the file is cut short or damaged)");
        return body.ToArray();
    }

    /// <summary>Reads a file from the disk; <see cref="ReplayFormatException"/> or an IO error when it cannot be had.</summary>
    public static byte[] Read(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MostFileBytes) throw new ReplayFormatException($"it is larger than {MostFileBytes / (1024 * 1024)} MB, more than any replay");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return Unpack(bytes);
    }

    /// <summary>Writes a file whole, through a file beside it, so that no reader ever finds half of one.</summary>
    public static void Write(string path, ReadOnlySpan<byte> body)
    {
        string folder = Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".";
        Directory.CreateDirectory(folder);
        string temporary = Path.Combine(folder, "." + Path.GetFileName(path) + ".part");
        // Packed straight into the file: a recording late in a long run is a megabyte or more,
        // and the game keeps one at the end of every level.
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None)) PackInto(file, body);
        File.Move(temporary, path, overwrite: true);
    }
}
