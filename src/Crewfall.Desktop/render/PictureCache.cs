using System.Text;
using Crewfall.Platform;

namespace Crewfall.Desktop.Render;

/// <summary>
/// Textures made at start (the painted pictures, the font sheets) kept in a file next to the
/// log, so that a window opens without making them again. A file is stamped with what made its
/// textures (the build of the drawing code, the font file): other makers make them afresh and
/// write the file anew. A file that is missing, stamped otherwise, cut short or unreadable is
/// simply not used.
/// </summary>
internal static class PictureCache
{
    const uint Magic = 0x53434643; // "CFCS"
    const int FormatVersion = 2;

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
        if (!File.Exists(path)) return false;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
            using var reader = new BinaryReader(stream, Encoding.UTF8);
            if (reader.ReadUInt32() != Magic || reader.ReadInt32() != FormatVersion || reader.ReadString() != stamp) return false;
            int count = reader.ReadInt32();
            byte[] buffer = [];
            for (int i = 0; i < count; i++)
            {
                string name = reader.ReadString();
                int width = reader.ReadInt32(), height = reader.ReadInt32(), mipmaps = reader.ReadInt32();
                if (width < 1 || height < 1 || width > 8192 || height > 8192 || mipmaps < 1 || mipmaps > 16) return false;
                int length = LevelsLength(width, height, mipmaps);
                int extra = reader.ReadInt32();
                if (extra < 0 || extra > 1 << 20) return false;
                if (buffer.Length < length + extra) buffer = new byte[length + extra];
                stream.ReadExactly(buffer, 0, length + extra);
                if (!take(name, width, height, mipmaps, buffer.AsSpan(0, length), buffer.AsSpan(length, extra))) return false;
            }
            return stream.Position == stream.Length;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or EndOfStreamException)
        {
            PlatformLog.Warning($"the texture cache '{path}' could not be read ({e.Message}); its textures are made again");
            return false;
        }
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
                foreach (var p in pictures)
                {
                    writer.Write(p.Name);
                    writer.Write(p.Width);
                    writer.Write(p.Height);
                    writer.Write(p.Mipmaps);
                    writer.Write(p.Extra.Length);
                    writer.Write(p.Pixels);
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
