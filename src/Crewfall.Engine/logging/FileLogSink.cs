using System.Globalization;
using System.Text;

namespace Crewfall.Platform;

/// <summary>
/// Appends log lines such as "2026-12-23T04:10:00Z INFO message" to a file, flushing each one so
/// the tail of the log survives a crash. A file already past the size limit when the sink opens
/// is renamed to "&lt;name&gt;.1" (replacing the previous one) and a new file is started.
/// Safe to call from any thread, and never throws: when the file cannot be written the line is dropped.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "crewfall.log";

    /// <summary>Size past which the file is rotated when the sink opens it.</summary>
    public const long DefaultRotateBytes = 1024 * 1024;

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object m_lock = new();
    private readonly Func<DateTime> m_utcNow;
    private readonly long m_rotateBytes;
    private readonly StringBuilder m_line = new();
    private StreamWriter? m_writer;
    private bool m_opened;
    private bool m_disposed;

    /// <summary>Logs to <paramref name="path"/>, creating its folder if needed.</summary>
    public FileLogSink(string path)
        : this(path, DefaultRotateBytes, () => DateTime.UtcNow)
    {
    }

    internal FileLogSink(string path, long rotateBytes, Func<DateTime> utcNow)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(utcNow);
        Path = path;
        m_rotateBytes = rotateBytes;
        m_utcNow = utcNow;
        lock (m_lock)
        {
            TryOpen();
        }
    }

    /// <summary>The log file in <paramref name="stateDir"/> (the game's state folder).</summary>
    public static FileLogSink InStateDir(string stateDir) => new(System.IO.Path.Combine(stateDir, FileName));

    public string Path { get; }

    public void Write(LogLevel level, string message)
    {
        lock (m_lock)
        {
            if (m_disposed)
            {
                return;
            }

            // A file that could not be opened earlier (a folder missing for a moment, a full disk)
            // gets another try; until then lines are dropped.
            if (m_writer is null && !TryOpen())
            {
                return;
            }

            m_line.Clear();
            m_line.Append(m_utcNow().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
            m_line.Append(' ').Append(LevelName(level)).Append(' ');
            AppendOneLine(m_line, message ?? "");

            try
            {
                m_writer!.WriteLine(m_line);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // The line is lost; drop the writer so the next line reopens the file.
                CloseWriter();
            }
        }
    }

    public void Dispose()
    {
        lock (m_lock)
        {
            m_disposed = true;
            CloseWriter();
        }
    }

    private bool TryOpen()
    {
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // Rotation happens once, when the sink first opens the file; reopening after an error
            // keeps appending to the same file.
            if (!m_opened)
            {
                var existing = new FileInfo(Path);
                if (existing.Exists && existing.Length > m_rotateBytes)
                {
                    try
                    {
                        File.Move(Path, Path + ".1", overwrite: true);
                    }
                    catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                    {
                        // Keep appending to the big file rather than lose the log altogether.
                    }
                }
            }

            var stream = new FileStream(Path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
            m_writer = new StreamWriter(stream, s_utf8) { AutoFlush = true, NewLine = "\n" };
            m_opened = true;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            m_writer = null;
            return false;
        }
    }

    private void CloseWriter()
    {
        try
        {
            m_writer?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
        }

        m_writer = null;
    }

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Info => "INFO",
        LogLevel.Warning => "WARN",
        LogLevel.Error => "ERROR",
        _ => ((int)level).ToString(CultureInfo.InvariantCulture),
    };

    // One record is one line, so a message with line breaks (an exception's text) has them written as "\n".
    private static void AppendOneLine(StringBuilder line, string message)
    {
        foreach (char c in message)
        {
            switch (c)
            {
                case '\r':
                    line.Append("\\r");
                    break;
                case '\n':
                    line.Append("\\n");
                    break;
                default:
                    line.Append(c);
                    break;
            }
        }
    }
}
