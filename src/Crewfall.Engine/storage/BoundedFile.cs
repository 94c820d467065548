using System.Text;

namespace Crewfall.Platform.Storage;

/// <summary>
/// A data or settings file the game cannot take: not a regular file, or larger than the game
/// reads. <see cref="Reason"/> is a clause that follows the file's name ("is a named pipe, not a
/// regular file").
/// </summary>
public sealed class FileRefusedException : IOException
{
    public FileRefusedException(string path, string reason)
        : base($"'{path}' {reason}")
    {
        Reason = reason;
    }

    public string Reason { get; }
}

/// <summary>
/// Reads the game's small files (data, settings, caches) with care: only a regular file (or a link
/// to one) is opened, and never more than a size limit is read, whatever length the file claims,
/// so a device such as /dev/zero or a named pipe is refused at once rather than filling memory or
/// waiting for ever.
/// </summary>
public static class BoundedFile
{
    /// <summary>The whole file, if it is a regular file of at most <paramref name="maxBytes"/>.</summary>
    /// <exception cref="FileNotFoundException">Nothing is there.</exception>
    /// <exception cref="FileRefusedException">It is a folder, not a regular file, or too large.</exception>
    /// <exception cref="IOException">It could not be read.</exception>
    /// <exception cref="UnauthorizedAccessException">It may not be read.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (FileKinds.Of(path) == FileKind.Missing) throw new FileNotFoundException($"Could not find file '{path}'.", path);
        if (FileKinds.Refusal(path) is string refused) throw new FileRefusedException(path, refused);
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        // Looked at again once open, in case something else was put there in between.
        if (FileKinds.Of(stream.SafeFileHandle) != FileKind.Regular) throw new FileRefusedException(path, "is not a regular file");
        long length = stream.Length;
        if (length > maxBytes) throw new FileRefusedException(path, TooLarge(maxBytes, length));
        var read = new MemoryStream((int)Math.Max(0, length));
        var buffer = new byte[(int)Math.Min(maxBytes + 1, 64 * 1024)];
        while (true)
        {
            int n = stream.Read(buffer, 0, (int)Math.Min(buffer.Length, maxBytes + 1 - read.Length));
            if (n == 0) break;
            read.Write(buffer, 0, n);
            if (read.Length > maxBytes) throw new FileRefusedException(path, TooLarge(maxBytes, null));
        }
        return read.ToArray();
    }

    /// <summary>As <see cref="ReadAllBytes"/>, as text (UTF-8 unless a byte order mark says otherwise).</summary>
    public static string ReadAllText(string path, long maxBytes)
    {
        byte[] bytes = ReadAllBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>"is larger than 1 MB (1048589 bytes), so it was not read", in the units that fit; the length when it is known.</summary>
    public static string TooLarge(long maxBytes, long? length)
    {
        string limit = maxBytes % (1024 * 1024) == 0 ? $"{maxBytes / (1024 * 1024)} MB" : $"{maxBytes} bytes";
        string found = length is long n ? $" ({n} bytes)" : "";
        return $"is larger than {limit}{found}, so it was not read";
    }
}
