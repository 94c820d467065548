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

    public StorageException(string message, Exception? innerException)
        : base(message, innerException)
    {
    }
}
