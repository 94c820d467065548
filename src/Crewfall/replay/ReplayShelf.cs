using System.Globalization;
using System.Text;
using Crewfall.Platform;
using Crewfall.Platform.Replay;
using Crewfall.Platform.Storage;

namespace Crewfall.Replay;

/// <summary>
/// The last levels played, kept as replay files in a folder of the state folder: at most
/// <see cref="KeptFiles"/> files and <see cref="KeptBytes"/> bytes, the oldest dropped first.
/// Files are packed and written on a thread of the shelf's own (made at its first file), so a
/// level's end never waits for the disk, and the progress saves never wait for a replay.
/// </summary>
public sealed class ReplayShelf : IDisposable
{
    public const string FolderName = "replays";
    public const int KeptFiles = 20;
    public const long KeptBytes = 16L * 1024 * 1024;

    readonly bool _atOnce;
    DiskWriter? _writer;
    // The recording's bytes are put together here, one at a time on the writer: a level late in a
    // long run holds all of the run before it, and a new buffer for each would be megabytes a level.
    readonly ReplayBuffer _assembly = new(64 * 1024);

    /// <param name="atOnce">Files are written at once, on the caller's thread (tools and tests).</param>
    public ReplayShelf(string folder, bool atOnce = false)
    {
        Folder = folder;
        _atOnce = atOnce;
    }

    public string Folder { get; }

    /// <summary>The replays folder of a state folder.</summary>
    public static string In(DataPaths paths) => Path.Combine(paths.StateDir, FolderName);

    /// <summary>Keeps a finished level, dropping the oldest beyond the bounds.</summary>
    public void Keep(LevelRecording recording)
    {
        void Write()
        {
            try
            {
                Directory.CreateDirectory(Folder);
                lock (_assembly)
                {
                    LevelRecordingFile.Write(_assembly, recording);
                    ReplayFile.Write(UniquePath(Folder, FileName(recording)), _assembly.Written);
                }
                Prune(Folder, KeptFiles, KeptBytes);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                PlatformLog.Warning($"could not keep the replay of the last level in '{Folder}': {e.Message}");
            }
        }
        if (_atOnce) Write();
        else (_writer ??= new DiskWriter("Crewfall replay writer")).Post(Write);
    }

    /// <summary>Waits for the files asked for so far.</summary>
    public void Flush() => _writer?.Flush();

    /// <summary>Writes the files still asked for, then ends the shelf's thread.</summary>
    public void Dispose() => _writer?.Dispose();

    /// <summary>Writes a recording into <paramref name="folder"/> now, under a name of its own; its path.</summary>
    public static string SaveInto(string folder, LevelRecording recording, string prefix = "")
    {
        string path = UniquePath(folder, prefix + FileName(recording));
        ReplayFile.Write(path, LevelRecordingFile.ToBytes(recording));
        return path;
    }

    /// <summary>"replay-20260101-120000-level-12.cfreplay".</summary>
    public static string FileName(LevelRecording r)
    {
        var slug = new StringBuilder();
        foreach (char c in r.Label)
        {
            if (char.IsAsciiLetterOrDigit(c)) slug.Append(char.ToLowerInvariant(c));
            else if (slug.Length > 0 && slug[^1] != '-') slug.Append('-');
        }
        return "replay-" + r.RecordedAt.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + "-" + slug.ToString().Trim('-') + ReplayFile.Extension;
    }

    static string UniquePath(string folder, string name)
    {
        string stem = Path.GetFileNameWithoutExtension(name), path = Path.Combine(folder, name);
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, $"{stem}-{n.ToString(CultureInfo.InvariantCulture)}{ReplayFile.Extension}");
        return path;
    }

    /// <summary>Drops the oldest replay files until at most <paramref name="files"/> files of at most <paramref name="bytes"/> bytes in all are left.</summary>
    public static void Prune(string folder, int files, long bytes)
    {
        var kept = new DirectoryInfo(folder).GetFiles("*" + ReplayFile.Extension)
            .OrderByDescending(f => f.LastWriteTimeUtc).ThenByDescending(f => f.Name, StringComparer.Ordinal).ToList();
        long total = 0;
        for (int i = 0; i < kept.Count; i++)
        {
            total += kept[i].Length;
            // The newest is always kept, whatever its size.
            if (i == 0 || (i < files && total <= bytes)) continue;
            try { kept[i].Delete(); }
            catch (IOException) { }
        }
    }

    /// <summary>The kept replays, newest first.</summary>
    public IReadOnlyList<string> List() =>
        Directory.Exists(Folder)
            ? new DirectoryInfo(Folder).GetFiles("*" + ReplayFile.Extension).OrderByDescending(f => f.LastWriteTimeUtc).Select(f => f.FullName).ToList()
            : [];
}
