namespace Crewfall.Platform.Storage;

/// <summary>
/// The game cannot keep its files: a folder cannot be created or written, or the progress
/// database cannot be opened or saved. The message is a single sentence meant to be shown to
/// the player or written to the log as it is; the underlying error, if any, is the inner exception.
/// </summary>
public sealed class StorageException : Exception
{
    public StorageException(string message)
        : base(message)
    {
    }

    public StorageException(string message, Exception? innerException, string? notice = null)
        : base(message, innerException)
    {
        Notice = notice;
    }

    /// <summary>
    /// A short line for the screen when play goes on without saving, such as
    /// "Progress cannot be saved: /home/ann/.local/share/crewfall/progress.db is read-only"; null when the
    /// failure ends the run instead.
    /// </summary>
    public string? Notice { get; }
}
