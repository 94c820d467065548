/*
 * Takes the lock on one folder, is refused a second one while the first is held, and succeeds
 * again after disposal.
 */
using Crewfall.Platform.Storage;
using Xunit;

namespace Crewfall.Tests.Platform.Storage;

/// <summary>One game per data folder, within a process too (other processes: SavedProgressTests).</summary>
public sealed class DataFolderLockTests : IDisposable
{
    private readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    [Fact]
    public void A_held_folder_is_refused_with_the_holder_named_until_it_is_let_go()
    {
        using (DataFolderLock first = DataFolderLock.Acquire(m_folder.Path))
        {
            // The holder's process id is readable from the lock file while the lock is held.
            Assert.Equal(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), File.ReadAllText(first.Path).Trim());
            var refused = Assert.Throws<StorageException>(() => DataFolderLock.Acquire(m_folder.Path));
            Assert.Equal($"The data folder '{m_folder.Path}' is in use by another running copy of the game (process {Environment.ProcessId}); close it first.", refused.Message);
        }

        using DataFolderLock again = DataFolderLock.Acquire(m_folder.Path);
        // Getting here already proves that disposing the first lock released the folder, since
        // Acquire throws otherwise.
        Assert.True(File.Exists(again.Path));
    }
}
