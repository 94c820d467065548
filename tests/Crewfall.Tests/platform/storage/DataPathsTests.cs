/*
 * Checks where the data, config and state folders and the progress database land for a given
 * environment, platform or explicit root. The Default tests pass in a fake variable lookup and a
 * platform flag, so the machine's real environment plays no part. Those tests compare computed
 * paths only; the last test is the one that creates folders, inside a temporary folder of its own.
 */
using Crewfall.Platform.Storage;
using Xunit;

namespace Crewfall.Tests.Platform.Storage;

public sealed class DataPathsTests
{
    /// <summary>
    /// Names match by exact case and an unset one gives null, which keeps "not set" distinct from
    /// "set but blank". Listing the same name twice throws in ToDictionary.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] variables)
    {
        var map = variables.ToDictionary(v => v.Name, v => v.Value, StringComparer.Ordinal);
        return name => map.TryGetValue(name, out string? value) ? value : null;
    }

    /// <summary>
    /// Each row holds the variables, then the expected data, config and state folders in that
    /// order. A fallback applies to each folder separately: in the third row only config moves to
    /// /etc/ada/crewfall, while data and state stay under /home/ada.
    /// </summary>
    public static TheoryData<(string, string)[], string, string, string> UnixCases => new()
    {
        {
            // only HOME
            [("HOME", "/home/ada")],
            "/home/ada/.local/share/crewfall", "/home/ada/.config/crewfall", "/home/ada/.local/state/crewfall"
        },
        {
            // all XDG set
            [("HOME", "/home/ada"), ("XDG_DATA_HOME", "/xdg/data"), ("XDG_CONFIG_HOME", "/xdg/config"), ("XDG_STATE_HOME", "/xdg/state")],
            "/xdg/data/crewfall", "/xdg/config/crewfall", "/xdg/state/crewfall"
        },
        {
            // some XDG set
            [("HOME", "/home/ada"), ("XDG_CONFIG_HOME", "/etc/ada")],
            "/home/ada/.local/share/crewfall", "/etc/ada/crewfall", "/home/ada/.local/state/crewfall"
        },
        {
            // empty and relative XDG values are ignored
            [("HOME", "/home/ada"), ("XDG_DATA_HOME", ""), ("XDG_CONFIG_HOME", "relative/config"), ("XDG_STATE_HOME", "  ")],
            "/home/ada/.local/share/crewfall", "/home/ada/.config/crewfall", "/home/ada/.local/state/crewfall"
        },
    };

    [Theory]
    [MemberData(nameof(UnixCases))]
    public void Unix_folders_follow_xdg_with_home_fallbacks((string, string)[] env, string data, string config, string state)
    {
        if (OperatingSystem.IsWindows())
        {
            return; // the expected paths are written with forward slashes
        }

        DataPaths paths = DataPaths.Default(Env(env), windows: false);

        Assert.Equal(data, paths.DataDir);
        Assert.Equal(config, paths.ConfigDir);
        Assert.Equal(state, paths.StateDir);
        Assert.Equal(data + "/progress.db", paths.ProgressDatabasePath);
    }

    [Fact]
    public void Windows_folders_go_under_local_app_data_and_ignore_xdg()
    {
        string local = Path.Combine(Path.GetTempPath(), "LocalAppData");
        // XDG_DATA_HOME is set here so that the test fails if the Windows branch ever consults it.
        // Expected paths are built with Path.Combine, so this case can run on any platform.
        DataPaths paths = DataPaths.Default(Env(("LOCALAPPDATA", local), ("XDG_DATA_HOME", "/xdg/data")), windows: true);

        string root = Path.Combine(local, "Crewfall");
        Assert.Equal(Path.Combine(root, "Data"), paths.DataDir);
        Assert.Equal(Path.Combine(root, "Config"), paths.ConfigDir);
        Assert.Equal(Path.Combine(root, "State"), paths.StateDir);
        Assert.Equal(Path.Combine(root, "Data", "progress.db"), paths.ProgressDatabasePath);
    }

    [Fact]
    public void Under_puts_every_folder_inside_the_given_one()
    {
        string dir = Path.Combine(Path.GetTempPath(), "portable-crewfall");

        DataPaths paths = DataPaths.Under(dir);

        // The data folder is the given folder itself, with config and state nested in it, unlike
        // the Windows layout where all three are siblings.
        Assert.Equal(dir, paths.DataDir);
        Assert.Equal(Path.Combine(dir, "config"), paths.ConfigDir);
        Assert.Equal(Path.Combine(dir, "state"), paths.StateDir);
        Assert.Equal(Path.Combine(dir, "progress.db"), paths.ProgressDatabasePath);
    }

    [Fact]
    public void Under_a_relative_folder_resolves_it_once()
    {
        DataPaths paths = DataPaths.Under("saves");

        // A fully qualified path keeps pointing at the same folder even if the process later
        // changes its current directory.
        Assert.True(Path.IsPathFullyQualified(paths.DataDir));
        Assert.Equal(Path.GetFullPath("saves"), paths.DataDir);
    }

    [Fact]
    public void EnsureCreated_makes_all_three_folders_and_leaves_no_probe_behind()
    {
        using var folder = new TempFolder();
        DataPaths paths = DataPaths.Under(folder.File("game"));

        paths.EnsureCreated();
        paths.EnsureCreated(); // a second time over existing folders is fine

        Assert.True(Directory.Exists(paths.DataDir));
        // Only files are counted here, because the config and state folders sit inside the data
        // folder and would show up as entries. The other two must be completely empty.
        Assert.Empty(Directory.GetFiles(paths.DataDir));
        Assert.Empty(Directory.EnumerateFileSystemEntries(paths.ConfigDir));
        Assert.Empty(Directory.EnumerateFileSystemEntries(paths.StateDir));
    }
}
