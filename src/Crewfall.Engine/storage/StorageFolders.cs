namespace Crewfall.Platform.Storage;

/// <summary>Creates the game's folders and proves they can be written before anything relies on them.</summary>
internal static class StorageFolders
{
    private const string ProbePrefix = ".crewfall-write-check-";

    /// <summary>
    /// Makes sure <paramref name="folder"/> exists and a file can be created and removed in it.
    /// </summary>
    /// <param name="role">How the message names the folder, e.g. "data folder".</param>
    /// <exception cref="StorageException">The folder cannot be created or written.</exception>
    public static void EnsureWritable(string folder, string role)
    {
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new StorageException($"Cannot create the {role} '{folder}' because {Reason(folder, ex)}.", ex);
        }

        string probe = Path.Combine(folder, ProbePrefix + Guid.NewGuid().ToString("N"));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
            }

            File.Delete(probe);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new StorageException($"Cannot write to the {role} '{folder}' because {Reason(folder, ex)}.", ex);
        }
    }

    private static string Reason(string folder, Exception ex)
    {
        string? blocker = FileInTheWay(folder);
        if (blocker is not null)
        {
            return string.Equals(blocker, Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)), StringComparison.Ordinal)
                ? "a file with that name is in the way"
                : $"'{blocker}' is a file, not a folder";
        }

        if (ex is UnauthorizedAccessException)
        {
            return "permission was denied";
        }

        if (ex is FileNotFoundException or DirectoryNotFoundException)
        {
            // Creating in a folder that exists, and being told the file or folder is not found: a
            // system folder such as /proc or /sys, which takes no new entries.
            return NearestExisting(folder) is { } parent
                ? $"'{parent}' takes no new files or folders (it is a system folder, not one for saving in)"
                : "part of the path does not exist";
        }

        // Whatever the runtime said, cut down to one clause so the message stays one sentence.
        string detail = ex.Message.Trim().TrimEnd('.');
        int lineBreak = detail.IndexOfAny(['\r', '\n']);
        if (lineBreak >= 0)
        {
            detail = detail[..lineBreak].TrimEnd('.');
        }

        return detail.Length == 0 ? "of an I/O error" : $"of an I/O error ({detail})";
    }

    /// <summary>The folder itself or its nearest parent that exists as a folder.</summary>
    private static string? NearestExisting(string folder)
    {
        try
        {
            string? current = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
            while (!string.IsNullOrEmpty(current) && !Directory.Exists(current))
            {
                current = Path.GetDirectoryName(current);
            }

            return string.IsNullOrEmpty(current) ? null : current;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>The folder itself or its nearest existing parent, when that is a regular file.</summary>
    private static string? FileInTheWay(string folder)
    {
        try
        {
            string? current = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
            while (!string.IsNullOrEmpty(current))
            {
                if (File.Exists(current))
                {
                    return current;
                }

                if (Directory.Exists(current))
                {
                    return null;
                }

                current = Path.GetDirectoryName(current);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
        }

        return null;
    }
}
