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

    /// <summary>Why the process id could not be written into the lock file ("the disk is full"), or null; the lock holds all the same.</summary>
    public string? WriteProblem { get; private init; }

    /// <summary>
    /// Opens the lock file without following a link (a link's target would be written over) and
    /// only as a regular file: anything else in its place is refused by name.
    /// </summary>
    static FileStream OpenLockFile(string path)
    {
        FileKind kind = FileKinds.Of(path, followLinks: false);
        if (kind == FileKind.Link)
            throw new StorageException($"The lock file '{path}' is a symbolic link; the game does not write through links, so remove it (the game makes its own).");
        if (kind is not (FileKind.Regular or FileKind.Missing))
            throw new StorageException($"The lock file '{path}' is {(kind == FileKind.Folder ? "a folder" : FileKinds.Describe(kind))}, not a regular file; remove it (the game makes its own).");

        FileStream file;
        try
        {
            file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new StorageException($"Cannot create the lock file '{path}' because {DiskErrors.Describe(e)}.", e);
        }

        // Something else may have been put there between the look and the opening.
        if (FileKinds.Of(file.SafeFileHandle) != FileKind.Regular || !FileKinds.Same(path, file.SafeFileHandle))
        {
            file.Dispose();
            throw new StorageException($"The lock file '{path}' changed while it was being opened (it is no longer a plain file of its own); remove it (the game makes its own).");
        }
        return file;
    }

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

            FileStream file = OpenLockFile(path);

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

            string? writeProblem = null;
            try
            {
                // Written straight to the file, not through a buffer that would try (and fail) again when closed.
                byte[] id = Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n");
                file.SetLength(0);
                RandomAccess.Write(file.SafeFileHandle, id, 0);
            }
            catch (IOException e)
            {
                // The id only makes the other copy's message friendlier; the lock is what counts.
                writeProblem = DiskErrors.Describe(e);
            }

            s_held.Add(path);
            return new DataFolderLock(file, path) { WriteProblem = writeProblem };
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
