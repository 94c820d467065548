/*
 * Puts a regular file where a data, config or state folder should be, then checks how the storage
 * code refuses it. Both tests follow the same path: place the blocker, provoke a StorageException,
 * pass it to the shared message check, and finally read the blocker back to prove its contents
 * survived. xUnit builds a new instance for each case, so every case works in its own temporary
 * folder.
 */
using Crewfall.Platform.Storage;
using Xunit;

namespace Crewfall.Tests.Platform.Storage;

/// <summary>
/// Folders the game cannot use. Tests run as root, where permission bits do not stop writes, so a
/// folder is made unusable by putting a regular file where it (or one of its parents) should be.
/// </summary>
public sealed class BlockedFolderTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    /// <summary>
    /// The full path must appear in single quotes, so a bare folder name fails. A line break or the
    /// "   at " that starts a stack frame would mean exception details had leaked into the
    /// sentence.
    /// </summary>
    private static void AssertOneClearSentence(StorageException error, string names)
    {
        string message = error.Message;
        Assert.Contains($"'{names}'", message, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', message);
        Assert.DoesNotContain("   at ", message, StringComparison.Ordinal);
        Assert.EndsWith(".", message, StringComparison.Ordinal);
        Assert.StartsWith("Cannot ", message, StringComparison.Ordinal);
    }

    // (folder meant to hold the database, the regular file put in the way)
    public static TheoryData<string[], string[]> BlockedDatabaseFolders => new()
    {
        { ["saves"], ["saves"] },
        { ["saves", "deeper"], ["saves"] },
    };

    [Theory]
    [MemberData(nameof(BlockedDatabaseFolders))]
    public void Opening_a_store_in_a_blocked_folder_fails_with_a_clear_message(string[] dbFolder, string[] blocker)
    {
        string blockerPath = m_folder.File(blocker);
        File.WriteAllText(blockerPath, "not a folder");
        string folderPath = m_folder.File(dbFolder);

        StorageException error = Assert.Throws<StorageException>(
            () => SqliteKeyValueStore.Open(Path.Combine(folderPath, "progress.db")));

        AssertOneClearSentence(error, folderPath);
        Assert.Contains("data folder", error.Message, StringComparison.Ordinal);
        Assert.Contains("file", error.Message, StringComparison.Ordinal);
        // With "saves/deeper" blocked by "saves", the message must name both the wanted folder and
        // the file in its way. When the two are equal, the quoted path was already checked above.
        if (blockerPath != folderPath)
        {
            Assert.Contains($"'{blockerPath}' is a file", error.Message, StringComparison.Ordinal);
        }

        Assert.Equal("not a folder", File.ReadAllText(blockerPath));
    }

    [Theory]
    [InlineData("", "data folder")]
    [InlineData("config", "config folder")]
    [InlineData("state", "state folder")]
    public void EnsureCreated_names_the_folder_that_is_blocked(string blocked, string role)
    {
        string root = m_folder.File("game");
        Directory.CreateDirectory(root);
        string blockedPath = blocked.Length == 0 ? root : Path.Combine(root, blocked);
        if (blocked.Length == 0)
        {
            // A file cannot be written at a path where a directory stands, so the root just
            // created has to go first.
            Directory.Delete(root);
        }

        File.WriteAllText(blockedPath, "in the way");
        DataPaths paths = DataPaths.Under(root);

        StorageException error = Assert.Throws<StorageException>(paths.EnsureCreated);

        AssertOneClearSentence(error, blockedPath);
        Assert.Contains(role, error.Message, StringComparison.Ordinal);
        Assert.Contains("file", error.Message, StringComparison.Ordinal);
        Assert.Equal("in the way", File.ReadAllText(blockedPath));
    }
}
