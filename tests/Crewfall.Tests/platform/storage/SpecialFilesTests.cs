/*
 * Puts pipes, device links, folders and ordinary links where the game expects its files, then
 * checks how each reader or opener responds. Make builds the obstacle, and the tests go from the
 * bounded file reader and data loader, through settings, the lock file and the progress database,
 * to whole runs of the program. Required files must be refused with an exact reason, while
 * optional settings fall back to defaults and leave a log line. Tests that need such files return
 * early on Windows, where they pass without checking anything.
 */
using System.Diagnostics;
using Crewfall.Content.Data;
using Crewfall.Platform.Offline;
using Crewfall.Platform.Storage;
using Crewfall.Tests.Services.Remote;
using Xunit;

namespace Crewfall.Tests.Platform.Storage;

/// <summary>
/// What stands in place of one of the game's files may be anything: a named pipe (opening it
/// waits for a writer for ever), a device such as /dev/zero (it never ends), a link to either, a
/// folder. The game takes regular files only and refuses the rest by name, at once.
/// </summary>
public sealed class SpecialFilesTests : IDisposable
{
    readonly TempFolder m_folder = new();

    public void Dispose() => m_folder.Dispose();

    /// <summary>Puts a special file at <paramref name="path"/>: "pipe", "zero" (a link to /dev/zero), "pipe-link", "folder", or "link" (to a regular file).</summary>
    static void Make(string kind, string path)
    {
        // Callers may name a path in a folder that does not exist yet, such as "config" under the
        // save folder.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // An unknown kind matches no case and creates nothing, so a new kind used in a test needs
        // a case here.
        switch (kind)
        {
            case "pipe":
                MakePipe(path);
                break;
            case "zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "pipe-link":
                MakePipe(path + ".pipe");
                // The pipe itself stands beside the link under a ".pipe" suffix, so the folder
                // gains two entries for this kind.
                File.CreateSymbolicLink(path, path + ".pipe");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "link":
                // The target holds "{}", which tests read back to show that the link was followed
                // or that its target was left alone.
                File.WriteAllText(path + ".real", "{}");
                File.CreateSymbolicLink(path, path + ".real");
                break;
        }
    }

    internal static void MakePipe(string path)
    {
        using var mkfifo = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        mkfifo.WaitForExit();
        // Stops the test here if no pipe was made; otherwise a later refusal could be caused by a
        // missing file instead.
        Assert.Equal(0, mkfifo.ExitCode);
    }

    [Theory]
    [InlineData("pipe", "is a named pipe, not a regular file")]
    [InlineData("zero", "is a link to a device, not a regular file")]
    [InlineData("pipe-link", "is a link to a named pipe, not a regular file")]
    [InlineData("folder", "is a folder, not a file")]
    [InlineData("link", null)]
    public void Only_a_regular_file_or_a_link_to_one_is_read_as_data(string kind, string? reason)
    {
        if (OperatingSystem.IsWindows()) return;
        string path = m_folder.File("levels.json");
        Make(kind, path);
        if (reason is null)
        {
            // A null reason marks the accepted case, where the text of the link's target comes
            // back.
            Assert.Equal("{}", BoundedFile.ReadAllText(path, 1024));
            return;
        }
        Assert.Equal(reason, Assert.Throws<FileRefusedException>(() => BoundedFile.ReadAllBytes(path, 1024)).Reason);
        // The loader puts the display name it was given in front of the same reason, and not the
        // full path on disk.
        Assert.Equal($"data/levels.json: {reason}", Assert.Throws<DataFileException>(() => DataFile.Load(path, "data/levels.json")).Message);
    }

    [Fact]
    public void A_file_longer_than_it_says_is_read_no_further_than_the_limit()
    {
        // The system's own files report a length of 0 and hold more.
        const string status = "/proc/self/status";
        if (!File.Exists(status)) return;
        // Confirms the premise: the reported length is 0, so only counting the bytes actually read
        // can enforce the limit of 64.
        Assert.Equal(0, new FileInfo(status).Length);
        Assert.Equal("is larger than 64 bytes, so it was not read", Assert.Throws<FileRefusedException>(() => BoundedFile.ReadAllBytes(status, 64)).Reason);
    }

    [Theory]
    [InlineData("pipe")]
    [InlineData("zero")]
    public async Task Settings_files_that_are_not_regular_files_leave_the_defaults_with_a_line_naming_them(string kind)
    {
        if (OperatingSystem.IsWindows()) return;
        using var log = new LogCapture();
        string ads = m_folder.File("config", AdNetworkSettings.FileName);
        Make(kind, ads);
        // The result must equal a newly constructed settings object, so nothing was taken from the
        // pipe or device.
        Assert.Equal(new AdNetworkSettings(), AdNetworkSettings.FromFile(ads));
        Assert.Single(log.Messages, m => m.StartsWith($"The ads settings file '{ads}' is ", StringComparison.Ordinal) && m.Contains("not a regular file", StringComparison.Ordinal));

        string remote = m_folder.File("config", LocalRemoteConfigService.FileName);
        Make(kind, remote);
        using var service = new LocalRemoteConfigService(m_folder.File("config"));
        try
        {
            // The time limit turns a fetch stuck on the pipe into a TimeoutException. The filter
            // below lets that one through, so a hang fails the test while other failures are
            // accepted.
            await service.FetchAsync(TimeSpan.Zero).WaitAsync(TimeSpan.FromSeconds(30));
        }
        catch (Exception e) when (e is not TimeoutException)
        {
            // The fetch fails, as a remote service's would; the defaults stay.
        }
        Assert.Contains(log.Messages, m => m.StartsWith($"The remote config file '{remote}' is ", StringComparison.Ordinal) && m.EndsWith("not a regular file, so no remote values were fetched.", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("link", "is a symbolic link; the game does not write through links")]
    [InlineData("pipe", "is a named pipe, not a regular file")]
    [InlineData("zero", "is a symbolic link; the game does not write through links")]
    [InlineData("folder", "is a folder, not a regular file")]
    public void A_lock_file_that_is_not_a_plain_file_is_refused_by_name_and_nothing_is_written_through_it(string kind, string reason)
    {
        if (OperatingSystem.IsWindows()) return;
        string path = m_folder.File(DataFolderLock.FileName);
        // Links are refused for being links, whatever they point to, which is why "link" and
        // "zero" expect the same reason here although data files may be links.
        Make(kind, path);
        var refused = Assert.Throws<StorageException>(() => DataFolderLock.Acquire(m_folder.Path));
        Assert.StartsWith($"The lock file '{path}' {reason}", refused.Message, StringComparison.Ordinal);
        // The target still holds its first content, so no lock data went through the link.
        if (kind == "link") Assert.Equal("{}", File.ReadAllText(path + ".real"));
    }

    [Theory]
    [InlineData("pipe", "is a named pipe, not a regular file")]
    [InlineData("zero", "is a link to a device, not a regular file")]
    public void A_progress_database_that_is_not_a_regular_file_is_refused_and_left_where_it_is(string kind, string reason)
    {
        if (OperatingSystem.IsWindows()) return;
        string path = m_folder.File("progress.db");
        Make(kind, path);
        var refused = Assert.Throws<StorageException>(() => SqliteKeyValueStore.Open(path));
        Assert.Equal($"Cannot open the progress database '{path}' because it {reason}.", refused.Message);
        // Not moved aside as a damaged database would be: it is not the game's to move.
        Assert.Equal(["progress.db"], m_folder.Names());
    }

    [Theory]
    [InlineData("levels.json", "pipe", "is a named pipe, not a regular file")]
    [InlineData("station.json", "zero", "is a link to a device, not a regular file")]
    public void The_program_refuses_a_data_file_that_is_not_a_regular_file_by_name_and_exits_with_1(string name, string kind, string reason)
    {
        if (OperatingSystem.IsWindows()) return;
        string content = m_folder.File("content");
        Directory.CreateDirectory(content);
        // Starts from a full copy of the real content so that the one replaced file is the only
        // thing wrong with the folder.
        foreach (var file in Directory.GetFiles(Crewfall.Content.GameData.DefaultDirectory, "*.json")) File.Copy(file, Path.Combine(content, Path.GetFileName(file)));
        // The copy has to go first, since neither mkfifo nor creating a link replaces an existing
        // file.
        File.Delete(Path.Combine(content, name));
        Make(kind, Path.Combine(content, name));
        var run = Desktop.DesktopProgramTests.RunToEnd(Desktop.DesktopProgramTests.Program(["--headless", "--frames", "5", "--content", content, "--data-dir", m_folder.File("save")]));
        Assert.Equal(1, run.ExitCode);
        // The whole of standard error is compared, so a stack trace or a second message would fail
        // the test.
        Assert.Equal($"crewfall: {Path.Combine(content, name)}: {reason}", run.Stderr.TrimEnd());
    }

    [Fact]
    public void The_program_plays_on_with_its_default_ad_settings_when_the_settings_file_is_a_pipe()
    {
        if (OperatingSystem.IsWindows()) return;
        string save = m_folder.File("save");
        // Make also creates the save folder and its "config" folder, so the program starts with a
        // save folder that already exists.
        Make("pipe", Path.Combine(save, "config", AdNetworkSettings.FileName));
        var run = Desktop.DesktopProgramTests.RunToEnd(Desktop.DesktopProgramTests.Program(["--headless", "--frames", "120", "--data-dir", save]));
        // Passing standard error as the message shows why the program stopped if the exit code is
        // not 0.
        Assert.True(run.ExitCode == 0, run.Stderr);
        string log = File.ReadAllText(Path.Combine(save, "state", "crewfall.log"));
        Assert.Contains("ads.json' is a named pipe, not a regular file; the default ad settings are used.", log, StringComparison.Ordinal);
    }
}
