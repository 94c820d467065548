using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Crewfall.Platform.Storage;

/// <summary>What sits at a path: the game reads and writes regular files only.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Folder,
    Link,
    NamedPipe,
    Device,
    Socket,
    Other,
}

/// <summary>
/// Tells what kind of file a path or an open handle is, before the game opens it: opening a named
/// pipe waits for a writer for ever, and a device such as /dev/zero never ends, so neither may be
/// taken for one of the game's files. The runtime keeps no public call for it, so on Unix this asks
/// the runtime's own native layer, whose file status record is the same on every processor.
/// </summary>
public static class FileKinds
{
    /// <summary>What is at <paramref name="path"/>; with <paramref name="followLinks"/>, what a link leads to (Missing when nothing).</summary>
    public static FileKind Of(string path, bool followLinks = true)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (OperatingSystem.IsWindows()) return OfWindowsPath(path, followLinks);
        byte[] name = Native.PathBytes(path);
        int rc = followLinks ? Native.Stat(name, out var status) : Native.LStat(name, out status);
        return rc == 0 ? KindOf(status.Mode) : FileKind.Missing;
    }

    /// <summary>What an open file is.</summary>
    public static FileKind Of(SafeFileHandle handle)
    {
        ArgumentNullException.ThrowIfNull(handle);
        if (OperatingSystem.IsWindows()) return FileKind.Regular;
        return Native.FStat(handle, out var status) == 0 ? KindOf(status.Mode) : FileKind.Other;
    }

    /// <summary>Whether the entry at <paramref name="path"/> (not followed, if it is a link) is the open file (Unix only; true elsewhere).</summary>
    public static bool Same(string path, SafeFileHandle handle)
    {
        if (OperatingSystem.IsWindows()) return true;
        return Native.LStat(Native.PathBytes(path), out var named) == 0 && Native.FStat(handle, out var opened) == 0
            && named.Dev == opened.Dev && named.Ino == opened.Ino;
    }

    /// <summary>The kind as it follows "is": "a named pipe", "a device", "a folder", ...</summary>
    public static string Describe(FileKind kind) => kind switch
    {
        FileKind.Missing => "missing",
        FileKind.Regular => "a regular file",
        FileKind.Folder => "a folder",
        FileKind.Link => "a symbolic link",
        FileKind.NamedPipe => "a named pipe",
        FileKind.Device => "a device",
        FileKind.Socket => "a socket",
        _ => "not a regular file",
    };

    /// <summary>
    /// Null when a game file may be at <paramref name="path"/> (a regular file, a link to one, or
    /// nothing yet); otherwise why not, as a clause that follows the file's name: "is a named
    /// pipe, not a regular file".
    /// </summary>
    public static string? Refusal(string path)
    {
        FileKind kind = Of(path);
        if (kind is FileKind.Regular or FileKind.Missing) return null;
        if (kind == FileKind.Folder) return "is a folder, not a file";
        bool linked = Of(path, followLinks: false) == FileKind.Link;
        return linked
            ? $"is a link to {Describe(kind)}, not a regular file"
            : $"is {Describe(kind)}, not a regular file";
    }

    static FileKind KindOf(int mode) => (mode & 0xF000) switch
    {
        0x8000 => FileKind.Regular,
        0x4000 => FileKind.Folder,
        0xA000 => FileKind.Link,
        0x1000 => FileKind.NamedPipe,
        0x2000 or 0x6000 => FileKind.Device,
        0xC000 => FileKind.Socket,
        _ => FileKind.Other,
    };

    static FileKind OfWindowsPath(string path, bool followLinks)
    {
        var info = new FileInfo(path);
        if (Directory.Exists(path)) return FileKind.Folder;
        if (!info.Exists) return FileKind.Missing;
        if (!followLinks && info.LinkTarget is not null) return FileKind.Link;
        return FileKind.Regular;
    }

    static class Native
    {
        // The runtime's FileStatus record; only the fields up to the inode are read, the rest is room.
        [StructLayout(LayoutKind.Sequential, Size = 256)]
        public struct FileStatus
        {
            public int Flags;
            public int Mode;
            public uint Uid;
            public uint Gid;
            public long Size;
            public long ATime, ATimeNsec, MTime, MTimeNsec, CTime, CTimeNsec, BirthTime, BirthTimeNsec;
            public long Dev;
            public long RDev;
            public long Ino;
        }

        const string Library = "libSystem.Native";

        /// <summary>The path as the system takes it: UTF-8, ending in a zero byte.</summary>
        public static byte[] PathBytes(string path) => System.Text.Encoding.UTF8.GetBytes(path + "\0");

        [DllImport(Library, EntryPoint = "SystemNative_Stat", SetLastError = true)]
        public static extern int Stat(byte[] path, out FileStatus status);

        [DllImport(Library, EntryPoint = "SystemNative_LStat", SetLastError = true)]
        public static extern int LStat(byte[] path, out FileStatus status);

        [DllImport(Library, EntryPoint = "SystemNative_FStat", SetLastError = true)]
        public static extern int FStat(SafeFileHandle handle, out FileStatus status);
    }
}
