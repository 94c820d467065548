/*
 * Checks how the game behaves when its log file runs out of disk. A headless host opens its log
 * through a FillingDisk, whose Full flag the test switches on and off while frames are stepped.
 * One warning logged in between is looked for in the notice strip, the terminal list and the log
 * file, first as missing, then as written late.
 */
using Crewfall.Content;
using Crewfall.Core;
using Crewfall.Hosting;
using Crewfall.Platform;
using Crewfall.Platform.Storage;
using Crewfall.Screens;
using Crewfall.Tests.Platform.Storage;
using Xunit;

namespace Crewfall.Tests.Game;

/// <summary>A disk that fills up under the game: it says so, on the screen and in the terminal, and loses no log line.</summary>
public sealed class FullDiskTests : IDisposable
{
    readonly TempFolder m_folder = new();

    /// <summary>
    /// xUnit calls this after the test method, so the host, a using local there, is disposed before
    /// its folder goes.
    /// </summary>
    public void Dispose() => m_folder.Dispose();

    [Fact]
    public void A_log_that_cannot_be_written_is_told_on_the_screen_and_the_terminal_and_its_lines_are_written_once_there_is_room()
    {
        var disk = new FillingDisk();
        var terminal = new List<string>();
        var paths = DataPaths.Under(m_folder.Path);
        using var host = HeadlessHost.Start(new GameOptions
        {
            Paths = paths,
            DataDirectory = GameData.DefaultDirectory,
            RethrowErrors = true,
            Terminal = terminal.Add,
            OpenLogFile = disk.Open,
        });
        host.StepFrames(2);
        var notice = host.Game.Objects.Popups.SceneObject.GetComponentInChildren<SaveNotice>()!;

        disk.Full = true;
        PlatformLog.Warning("a line while the disk is full");
        host.StepFrames(1);
        Assert.True(notice.m_strip!.ActiveSelf);
        // Line breaks become spaces, so the check holds wherever the strip wraps its text.
        Assert.Equal("The log cannot be written: the disk is full", notice.m_text!.Value.Replace("\n", " ", StringComparison.Ordinal));
        Assert.Single(terminal, l => l.StartsWith($"The log '{paths.LogFilePath}' cannot be written because the disk is full", StringComparison.Ordinal));
        Assert.DoesNotContain("a line while the disk is full", File.ReadAllText(paths.LogFilePath), StringComparison.Ordinal);

        // Room is made; the next save that reaches the disk brings the held lines with it.
        disk.Full = false;
        PlayerOptions.SetSound(1);
        // The log is read only after this wait; an earlier read could miss the held lines.
        host.Game.WaitForSaves();
        string log = File.ReadAllText(paths.LogFilePath);
        Assert.Contains("a line while the disk is full", log, StringComparison.Ordinal);
        Assert.Contains("cannot be written because the disk is full", log, StringComparison.Ordinal);
    }
}
