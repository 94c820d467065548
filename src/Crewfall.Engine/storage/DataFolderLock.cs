using System.Globalization;
using System.Text;

namespace Crewfall.Platform.Storage;

/// <summary>
/// One running game per data folder. Two copies saving into the same folder would each keep
/// their own coin total and the last one to save would wipe out the other's, so the second copy
/// is turned away before it touches anything. The lock is a byte-range lock on
/// <see cref="FileName"/> in the folder, which the system lets go of when the process ends in
/// any way, so a copy that was killed never blocks the next start. The file itself stays and
/// holds the process id of the copy that has it, for the message the next copy gives.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "crewfall.lock";

    // A byte-range lock is held per process: a second lock on the same file from this process
    // would simply be granted, and closing any handle on the file would drop the first one. So
    // the process keeps its own list of the folders it holds.
    static readonly HashSet<string> s_held = new(StringComparer.Ordinal);

    readonly FileStream m_file;
    readonly string m_path;
    bool m_disposed;

    DataFolderLock(FileStream file, string path)
    {
        m_file = file;
        m_path = path;
    }

    /// <summary>The lock file.</summary>
    public string Path => m_path;

    /// <summary>Takes the folder for this process; the folder must exist.</summary>
    /// <exception cref="StorageException">Another running copy of the game has the folder, or the lock file cannot be made.</exception>
    public static DataFolderLock Acquire(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        string full = System.IO.Path.GetFullPath(folder);
        string path = System.IO.Path.Combine(full, FileName);
        lock (s_held)
        {
            if (s_held.Contains(path)) throw InUse(full, Environment.ProcessId);

            FileStream file;
            try
            {
                file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw new StorageException($"Cannot create the lock file '{path}' because {e.Message.Trim().TrimEnd('.')}.", e);
            }

            try
            {
                // .NET has no byte-range locks on macOS: the game runs unguarded there, as below.
                if (!OperatingSystem.IsMacOS()) file.Lock(0, 1);
            }
            catch (IOException e)
            {
                int? holder = ReadHolder(file);
                file.Dispose();
                throw InUse(full, holder, e);
            }
            catch (PlatformNotSupportedException)
            {
                // No byte-range locks here (some network file systems): run unguarded rather than not at all.
            }

            try
            {
                byte[] id = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
                file.SetLength(0);
                file.Write(id);
                file.Flush();
            }
            catch (IOException)
            {
                // The id only makes the other copy's message friendlier; the lock is what counts.
            }

            s_held.Add(path);
            return new DataFolderLock(file, path);
        }
    }

    /// <summary>Lets the folder go; the file stays for the next copy to lock.</summary>
    public void Dispose()
    {
        lock (s_held)
        {
            if (m_disposed) return;
            m_disposed = true;
            s_held.Remove(m_path);
            m_file.Dispose();
        }
    }

    static StorageException InUse(string folder, int? holder, Exception? inner = null)
    {
        string who = holder is int id ? $" (process {id.ToString(CultureInfo.InvariantCulture)})" : "";
        return new StorageException($"The data folder '{folder}' is in use by another running copy of the game{who}; close it first.", inner);
    }

    static int? ReadHolder(FileStream file)
    {
        try
        {
            file.Position = 0;
            var buffer = new byte[32];
            int read = file.Read(buffer);
            string text = Encoding.ASCII.GetString(buffer, 0, read).Trim();
            return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int id) ? id : null;
        }
        catch (IOException)
        {
            return null;
        }
    }
}
