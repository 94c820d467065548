using System.Globalization;
using System.Text;
using Crewfall.Platform.Storage;

namespace Crewfall.Platform;

/// <summary>
/// Appends log lines such as "2026-12-23T04:10:00Z INFO message" to a file, writing each one
/// straight to the disk so the tail of the log survives a crash. A file already past the size
/// limit when the sink opens is renamed to "&lt;name&gt;.1" (replacing the previous one) and a new
/// file is started. Safe to call from any thread, and never throws. A line that cannot be written
/// (a full disk, a file that cannot be opened) is held, with the ones after it, and written in
/// order once the file takes lines again; <see cref="Failed"/> tells why, once per spell of failures.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const string FileName = "crewfall.log";

    /// <summary>Size past which the file is rotated when the sink opens it.</summary>
    public const long DefaultRotateBytes = 1024 * 1024;

    /// <summary>Lines held while the file takes none; older ones give way beyond this.</summary>
    public const int MaxHeldLines = 500;

    private static readonly UTF8Encoding s_utf8 = new(encoderShouldEmitUTF8Identifier: false);

    private readonly object m_lock = new();
    private readonly Func<DateTime> m_utcNow;
    private readonly long m_rotateBytes;
    private readonly Func<string, Stream> m_open;
    private readonly StringBuilder m_line = new();
    private readonly Queue<string> m_held = new();
    private byte[] m_bytes = new byte[256];
    private Stream? m_file;
    private bool m_opened;
    private bool m_failing;
    private string? m_failure;
    private int m_lost;
    private bool m_disposed;

    /// <summary>Logs to <paramref name="path"/>, creating its folder if needed.</summary>
    public FileLogSink(string path)
        : this(path, DefaultRotateBytes, () => DateTime.UtcNow)
    {
    }

    /// <param name="open">Opens the file for appending; tests give one that fails as a full disk does.</param>
    internal FileLogSink(string path, long rotateBytes, Func<DateTime> utcNow, Func<string, Stream>? open = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(utcNow);
        Path = path;
        m_rotateBytes = rotateBytes;
        m_utcNow = utcNow;
        m_open = open ?? OpenForAppending;
        lock (m_lock)
        {
            TryOpen(out _);
        }
    }

    /// <summary>The log file in <paramref name="stateDir"/> (the game's state folder).</summary>
    public static FileLogSink InStateDir(string stateDir) => new(System.IO.Path.Combine(stateDir, FileName));

    public string Path { get; }

    /// <summary>
    /// Told, on the thread that logged, the first time a line cannot be written after lines could
    /// be: why, as a clause that follows "because" ("the disk is full").
    /// </summary>
    public Action<string>? Failed { get; set; }

    /// <summary>Why lines are being held now, as <see cref="Failed"/> told it; null while the file takes them.</summary>
    public string? Failure
    {
        get { lock (m_lock) return m_failing ? m_failure : null; }
    }

    /// <summary>Lines waiting for the file to take them.</summary>
    public int HeldLines
    {
        get { lock (m_lock) return m_held.Count; }
    }

    public void Write(LogLevel level, string message)
    {
        string? failure;
        lock (m_lock)
        {
            if (m_disposed)
            {
                return;
            }

            m_line.Clear();
            m_line.Append(m_utcNow().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture));
            m_line.Append(' ').Append(LevelName(level)).Append(' ');
            AppendOneLine(m_line, message ?? "");
            m_line.Append('\n');

            failure = null;
            if (m_held.Count == 0 && TryWrite(m_line, out failure))
            {
                return;
            }

            // Behind the lines already held, so that the log keeps its order.
            Hold(m_line.ToString());
            if (failure is null) WriteHeld(out failure);
            failure = Failing(failure);
        }

        if (failure is not null) Failed?.Invoke(failure);
    }

    /// <summary>Writes the held lines, if the file takes them now (after space was made, say).</summary>
    public void RetryHeld()
    {
        lock (m_lock)
        {
            if (m_disposed || m_held.Count == 0) return;
            WriteHeld(out _);
        }
    }

    public void Dispose()
    {
        lock (m_lock)
        {
            if (m_disposed) return;
            if (m_held.Count > 0) WriteHeld(out _);
            m_disposed = true;
            CloseFile();
        }
    }

    // Under m_lock. The held lines in order, then a count of any that gave way; false with why at the first that fails.
    private void WriteHeld(out string? failure)
    {
        failure = null;
        while (m_held.Count > 0)
        {
            m_line.Clear().Append(m_held.Peek());
            if (!TryWrite(m_line, out failure)) return;
            m_held.Dequeue();
        }

        m_failing = false;
        if (m_lost == 0) return;
        m_line.Clear().Append(m_utcNow().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture))
            .Append(" WARN ").Append(m_lost.ToString(CultureInfo.InvariantCulture))
            .Append(" earlier log lines were lost while the log could not be written.\n");
        if (TryWrite(m_line, out failure)) m_lost = 0;
    }

    // Under m_lock: the reason to tell, the first time only.
    private string? Failing(string? failure)
    {
        if (failure is null || m_failing) return null;
        m_failing = true;
        m_failure = failure;
        return failure;
    }

    private void Hold(string line)
    {
        if (m_held.Count >= MaxHeldLines)
        {
            m_held.Dequeue();
            m_lost++;
        }

        m_held.Enqueue(line);
    }

    // Under m_lock: one whole line, or false with why not.
    private bool TryWrite(StringBuilder line, out string? failure)
    {
        if (m_file is null && !TryOpen(out failure))
        {
            return false;
        }

        int count = s_utf8.GetMaxByteCount(line.Length);
        if (m_bytes.Length < count) m_bytes = new byte[Math.Max(count, m_bytes.Length * 2)];
        int length = 0;
        foreach (ReadOnlyMemory<char> chunk in line.GetChunks())
        {
            length += s_utf8.GetBytes(chunk.Span, m_bytes.AsSpan(length));
        }

        try
        {
            m_file!.Write(m_bytes, 0, length);
            failure = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            // Dropped so that the next try opens the file afresh.
            failure = ex is ObjectDisposedException ? "the file was closed" : DiskErrors.Describe(ex);
            CloseFile();
            return false;
        }
    }

    private bool TryOpen(out string? failure)
    {
        failure = null;
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            // Only a regular file: opening a named pipe to write waits for a reader for ever.
            if (FileKinds.Refusal(Path) is string refused)
            {
                failure = $"it {refused}";
                return false;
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

            m_file = m_open(Path);
            m_opened = true;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            m_file = null;
            failure = DiskErrors.Describe(ex);
            return false;
        }
    }

    // Unbuffered: each line goes to the file as it is written, and nothing is left in a buffer to fail again on closing.
    private static FileStream OpenForAppending(string path) =>
        new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);

    private void CloseFile()
    {
        try
        {
            m_file?.Dispose();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
        }

        m_file = null;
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
