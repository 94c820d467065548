namespace Crewfall.Platform.Storage;

/// <summary>Why a file could not be written, in the player's words.</summary>
public static class DiskErrors
{
    /// <summary>True when the write failed for want of space (or of the user's disk quota).</summary>
    public static bool IsDiskFull(Exception e)
    {
        if (e is not IOException) return false;
        int code = e.HResult & 0xFFFF;
        return OperatingSystem.IsWindows()
            ? code is 0x27 /* ERROR_HANDLE_DISK_FULL */ or 0x70 /* ERROR_DISK_FULL */
            : code is 28 /* ENOSPC */ or 122 /* EDQUOT */;
    }

    /// <summary>Why, as a clause that follows "because": "the disk is full", "permission was denied", or what the system said.</summary>
    public static string Describe(Exception e)
    {
        if (IsDiskFull(e)) return "the disk is full";
        if (e is UnauthorizedAccessException) return "permission was denied";
        if (e is IOException && (e.HResult & 0xFFFF) == 30 /* EROFS */ && !OperatingSystem.IsWindows()) return "the disk is read-only";
        string detail = e.Message.Trim().TrimEnd('.');
        int lineBreak = detail.IndexOfAny(['\r', '\n']);
        if (lineBreak >= 0) detail = detail[..lineBreak].TrimEnd('.');
        return detail.Length == 0 ? "of an I/O error" : $"of an I/O error ({detail})";
    }
}
