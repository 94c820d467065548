namespace Crewfall.Content.Data;

/// <summary>
/// An authored data file the game cannot start on: it is missing, is not JSON, or does not fit.
/// <see cref="Exception.Message"/> is one line naming the file, the entry and the field, e.g.
/// <c>data/station.json: floors[3] "Hall", field "max": must be greater than "min" (got [5, 2], min is [6, 1])</c>,
/// meant to be printed by the host as it is.
/// </summary>
public sealed class DataFileException : Exception
{
    public DataFileException(string file, string? entry, string? field, string reason, Exception? innerException = null)
        : base(Compose(file, entry, field, reason), innerException)
    {
        File = file;
        Entry = entry;
        Field = field;
        Reason = reason;
    }

    /// <summary>The file as shown to people, e.g. <c>data/station.json</c>.</summary>
    public string File { get; }

    /// <summary>The entry at fault, e.g. <c>floors[3] "Hall"</c> or <c>camera</c>; null for the file as a whole or a top-level field.</summary>
    public string? Entry { get; }

    /// <summary>The field of <see cref="Entry"/> at fault, e.g. <c>max</c>; null when the entry as a whole is at fault.</summary>
    public string? Field { get; }

    /// <summary>What is wrong, without the location, e.g. <c>is missing</c>.</summary>
    public string Reason { get; }

    public static DataFileException NotFound(string file) => new(file, null, null, "file not found");

    private static string Compose(string file, string? entry, string? field, string reason)
    {
        string? where = (entry, field) switch
        {
            (null, null) => null,
            (null, _) => $"field \"{field}\"",
            (_, null) => entry,
            _ => $"{entry}, field \"{field}\"",
        };
        return where is null ? $"{file}: {reason}" : $"{file}: {where}: {reason}";
    }
}
