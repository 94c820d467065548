/*
 * Saves and loads window placements in a temporary directory, and checks both the result and the
 * warnings logged on the way. xUnit builds a new instance for each test case, so the directory,
 * the warning list and the sink that fills it are fresh every time. The constructor registers the
 * sink and Dispose takes it out again before deleting the directory.
 */
using Crewfall.Desktop;
using Crewfall.Platform;
using Xunit;

namespace Crewfall.Tests.Desktop;

public sealed class WindowPlacementTests : IDisposable
{
    readonly string _dir = Directory.CreateTempSubdirectory("crewfall-window-").FullName;
    readonly List<string> _warnings = [];
    readonly ILogSink _sink;

    /// <summary>
    /// Keeps messages of Warning level and above, so lesser log lines cannot upset the counts. The
    /// lock keeps writes from different threads from colliding in the list.
    /// </summary>
    sealed class Catch(List<string> lines) : ILogSink
    {
        public void Write(LogLevel level, string message)
        {
            if (level >= LogLevel.Warning) lock (lines) lines.Add(message);
        }
    }

    public WindowPlacementTests()
    {
        _sink = new Catch(_warnings);
        PlatformLog.AddSink(_sink);
    }

    public void Dispose()
    {
        PlatformLog.RemoveSink(_sink);
        Directory.Delete(_dir, true);
    }

    [Fact]
    public void A_saved_placement_comes_back_as_it_was()
    {
        var placement = new WindowPlacement(120, 40, 720, 1280, true);
        placement.Save(_dir);
        Assert.Equal(placement, WindowPlacement.Load(_dir));
        // A save must leave no file with the .new suffix beside the finished one.
        Assert.False(File.Exists(WindowPlacement.PathIn(_dir) + ".new"));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void No_file_is_no_placement_and_no_warning()
    {
        Assert.Null(WindowPlacement.Load(_dir));
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// Text that cannot be parsed, a wrong type and an unknown key share one reason, while values
    /// out of range get their own. A missing width reads as 0, hence "the size 0x960".
    /// </summary>
    [Theory]
    [InlineData("not json", "could not be read")]
    [InlineData("", "could not be read")]
    [InlineData("null", "it is empty")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":50,\"height\":960,\"fullscreen\":false}", "the size 50x960 is not between 100 and 8192")]
    [InlineData("{\"x\":1,\"y\":2,\"height\":960}", "the size 0x960")]
    [InlineData("{\"x\":9999999,\"y\":2,\"width\":540,\"height\":960,\"fullscreen\":false}", "far off any screen")]
    [InlineData("{\"x\":\"left\",\"y\":2,\"width\":540,\"height\":960}", "could not be read")]
    [InlineData("{\"x\":1,\"y\":2,\"width\":540,\"height\":960,\"colour\":3}", "could not be read")]
    public void A_bad_file_is_left_alone_with_one_clear_warning(string text, string reason)
    {
        File.WriteAllText(WindowPlacement.PathIn(_dir), text);
        Assert.Null(WindowPlacement.Load(_dir));
        string warning = Assert.Single(_warnings);
        Assert.Contains(WindowPlacement.PathIn(_dir), warning, StringComparison.Ordinal);
        Assert.Contains(reason, warning, StringComparison.Ordinal);
        Assert.Contains("the window opens at its usual size and place", warning, StringComparison.Ordinal);
        Assert.DoesNotContain('\n', warning);
        Assert.Equal(text, File.ReadAllText(WindowPlacement.PathIn(_dir)));
    }

    [Fact]
    public void A_named_pipe_in_place_of_the_file_is_refused_at_once()
    {
        // The named pipe case is not run on Windows, where the test returns early and passes.
        if (OperatingSystem.IsWindows()) return;
        Crewfall.Tests.Platform.Storage.SpecialFilesTests.MakePipe(WindowPlacement.PathIn(_dir));
        Assert.Null(WindowPlacement.Load(_dir));
        Assert.Contains("was not used (it is a named pipe, not a regular file)", Assert.Single(_warnings), StringComparison.Ordinal);
    }
}
