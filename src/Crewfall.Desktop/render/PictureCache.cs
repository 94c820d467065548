using System.IO.Compression;
using System.Text;
using Crewfall.Platform;
using Crewfall.Platform.Storage;

namespace Crewfall.Desktop.Render;

/// <summary>
/// Textures made at start (the painted pictures, the font sheets) kept in a file next to the
/// log, so that a window opens without making them again. A file is stamped with what made its
/// textures (the build of the drawing code, the font file): other makers make them afresh and
/// write the file anew. A file that is missing, stamped otherwise, cut short or unreadable is
/// simply not used. The pixels are kept packed (Brotli), each texture on its own so that one can
/// be read without the others: painted pictures and font sheets are mostly flat colour and blank
/// canvas, and pack to a fiftieth of their size or less (a picture unpacks in about a fifth of a
/// millisecond).
/// </summary>
internal static class PictureCache
{
    const uint Magic = 0x53434643; // "CFCS"
    const int FormatVersion = 3;
    // Brotli's quality 6 packs as tight as its slowest levels, within a few per cent, at a hundredth of their time.
    const int Quality = 6, Window = 22;

    /// <summary>
    /// One texture: its name, size, the RGBA pixels (rows from the top) of each of its mipmap
    /// levels, largest first, and whatever else its maker needs to use it again.
    /// </summary>
    public sealed record Picture(string Name, int Width, int Height, int Mipmaps, byte[] Pixels, byte[] Extra);

    /// <summary>The stamp of this build of the drawing code.</summary>
    public static string BuildStamp => typeof(PictureCache).Assembly.ManifestModule.ModuleVersionId.ToString("N");

    /// <summary>
    /// Takes one texture read from the file, as <see cref="Picture"/> (the spans are only good
    /// during the call); false refuses it, and with it the whole file.
    /// </summary>
    public delegate bool Take(string name, int width, int height, int mipmaps, ReadOnlySpan<byte> pixels, ReadOnlySpan<byte> extra);

    /// <summary>
    /// Reads the file's textures one by one into <paramref name="take"/>. False when the file is
    /// missing, stamped otherwise, unreadable or refused; textures handed over before that are
    /// for the caller to drop.
    /// </summary>
    public static bool TryRead(string path, string stamp, Take take)
    {
        using var file = TryOpen(path, stamp);
        if (file is null) return false;
        byte[] buffer = [];
        foreach (var entry in file.Entries)
        {
            if (buffer.Length < entry.Length) buffer = new byte[entry.Length];
            if (!file.TryReadPixels(entry, buffer) || !take(entry.Name, entry.Width, entry.Height, entry.Mipmaps, buffer.AsSpan(0, entry.Length), entry.Extra)) return false;
        }
        return true;
    }

    /// <summary>
    /// One texture in an opened file: what <see cref="Picture"/> holds, with its pixels left in
    /// the file (<paramref name="Stored"/> packed bytes at <paramref name="PixelsAt"/>, <paramref name="Length"/> unpacked) until asked for.
    /// </summary>
    public sealed record Entry(string Name, int Width, int Height, int Mipmaps, long PixelsAt, int Stored, int Length, byte[] Extra);

    /// <summary>
    /// Opens the file and reads what it holds, all but the pixels, checking it whole as
    /// <see cref="TryRead"/> does; null when it cannot serve. The pixels are read when a texture
    /// is first wanted (most are not on the first screen), so the file stays open until disposed.
    /// </summary>
    public static Opened? TryOpen(string path, string stamp)
    {
        if (!File.Exists(path)) return null;
        // Only a regular file: a named pipe in its place would hold the start for ever.
        if (FileKinds.Refusal(path) is string refused)
        {
            PlatformLog.Warning($"the texture cache '{path}' {refused}; its textures are made again");
            return null;
        }
        FileStream? stream = null;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read | FileShare.Delete, 1 << 12);
            using var reader = new BinaryReader(stream, Encoding.UTF8, leaveOpen: true);
            if (reader.ReadUInt32() != Magic || reader.ReadInt32() != FormatVersion || reader.ReadString() != stamp) return null;
            int count = reader.ReadInt32();
            if (count < 0 || count > 4096) return null;
            var entries = new List<Entry>(count);
            for (int i = 0; i < count; i++)
            {
                string name = reader.ReadString();
                int width = reader.ReadInt32(), height = reader.ReadInt32(), mipmaps = reader.ReadInt32();
                if (width < 1 || height < 1 || width > 8192 || height > 8192 || mipmaps < 1 || mipmaps > 16) return null;
                int length = LevelsLength(width, height, mipmaps);
                int extraLength = reader.ReadInt32(), stored = reader.ReadInt32();
                if (extraLength < 0 || extraLength > 1 << 20 || stored < 1 || stored > BrotliEncoder.GetMaxCompressedLength(length)) return null;
                long at = stream.Position;
                if (at + stored + extraLength > stream.Length) return null;
                stream.Seek(stored, SeekOrigin.Current);
                byte[] extra = new byte[extraLength];
                stream.ReadExactly(extra);
                entries.Add(new Entry(name, width, height, mipmaps, at, stored, length, extra));
            }
            if (stream.Position != stream.Length) return null;
            var opened = new Opened(path, stream, entries);
            stream = null;
            return opened;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            PlatformLog.Warning($"the texture cache '{path}' could not be read ({e.Message}); its textures are made again");
            return null;
        }
        finally
        {
            stream?.Dispose();
        }
    }

    /// <summary>A cache file opened by <see cref="TryOpen"/>: its textures, and their pixels on demand.</summary>
    public sealed class Opened : IDisposable
    {
        readonly string _path;
        readonly FileStream _stream;
        // The packed bytes of the texture being read, kept for the next one.
        byte[] _packed = [];

        internal Opened(string path, FileStream stream, IReadOnlyList<Entry> entries)
        {
            _path = path;
            _stream = stream;
            Entries = entries;
        }

        public IReadOnlyList<Entry> Entries { get; }

        /// <summary>
        /// Reads a texture's pixels (every level) into the front of <paramref name="into"/>; false,
        /// logged, when the file fails now or its packed bytes do not unpack to the texture whole.
        /// Not to be called from two threads at once.
        /// </summary>
        public bool TryReadPixels(Entry entry, Span<byte> into)
        {
            try
            {
                if (_packed.Length < entry.Stored) _packed = new byte[entry.Stored];
                _stream.Seek(entry.PixelsAt, SeekOrigin.Begin);
                _stream.ReadExactly(_packed, 0, entry.Stored);
                if (BrotliDecoder.TryDecompress(_packed.AsSpan(0, entry.Stored), into[..entry.Length], out int unpacked) && unpacked == entry.Length) return true;
                PlatformLog.Warning($"the texture cache '{_path}' holds a damaged texture ('{entry.Name}'); it is made again");
                return false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException or ObjectDisposedException)
            {
                PlatformLog.Warning($"the texture cache '{_path}' could not be read ({e.Message}); its textures are made again");
                return false;
            }
        }

        public void Dispose() => _stream.Dispose();
    }

    /// <summary>Bytes of RGBA pixels in the first <paramref name="mipmaps"/> levels of a picture (each level half the last, at least 1).</summary>
    public static int LevelsLength(int width, int height, int mipmaps)
    {
        int length = 0;
        for (int l = 0; l < mipmaps; l++)
        {
            length += width * height * 4;
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
        }
        return length;
    }

    /// <summary>Writes the pictures (a new file takes the old one's place whole); a failure is logged and otherwise ignored.</summary>
    public static void Write(string path, string stamp, IReadOnlyList<Picture> pictures)
    {
        string temp = path + ".new";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None, 1 << 16))
            using (var writer = new BinaryWriter(stream, Encoding.UTF8))
            {
                writer.Write(Magic);
                writer.Write(FormatVersion);
                writer.Write(stamp);
                writer.Write(pictures.Count);
                byte[] packed = [];
                foreach (var p in pictures)
                {
                    int most = BrotliEncoder.GetMaxCompressedLength(p.Pixels.Length);
                    if (packed.Length < most) packed = new byte[most];
                    if (!BrotliEncoder.TryCompress(p.Pixels, packed, out int stored, Quality, Window)) throw new IOException($"the texture '{p.Name}' could not be packed");
                    writer.Write(p.Name);
                    writer.Write(p.Width);
                    writer.Write(p.Height);
                    writer.Write(p.Mipmaps);
                    writer.Write(p.Extra.Length);
                    writer.Write(stored);
                    writer.Write(packed, 0, stored);
                    writer.Write(p.Extra);
                }
            }
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"the textures could not be kept in '{path}' ({e.Message}); they are made again next time");
            try { File.Delete(temp); }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
