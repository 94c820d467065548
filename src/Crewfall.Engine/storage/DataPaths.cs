namespace Crewfall.Platform.Storage;

/// <summary>
/// Where the game keeps its files: progress in <see cref="DataDir"/>, settings and the remote
/// configuration in <see cref="ConfigDir"/>, the log and analytics events in <see cref="StateDir"/>.
/// </summary>
public sealed class DataPaths
{
    private const string UnixFolderName = "crewfall";
    private const string WindowsFolderName = "Crewfall";

    public DataPaths(string dataDir, string configDir, string stateDir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        ArgumentException.ThrowIfNullOrEmpty(configDir);
        ArgumentException.ThrowIfNullOrEmpty(stateDir);
        DataDir = dataDir;
        ConfigDir = configDir;
        StateDir = stateDir;
    }

    /// <summary>Progress and unlocks.</summary>
    public string DataDir { get; }

    /// <summary>Player settings and the remote configuration file.</summary>
    public string ConfigDir { get; }

    /// <summary>The log and queued analytics events.</summary>
    public string StateDir { get; }

    public string ProgressDatabasePath => Path.Combine(DataDir, "progress.db");

    public string LogFilePath => Path.Combine(StateDir, "crewfall.log");

    /// <summary>The usual per-user folders for this machine.</summary>
    public static DataPaths Default() => Default(Environment.GetEnvironmentVariable, OperatingSystem.IsWindows());

    /// <summary>
    /// The usual per-user folders, reading environment variables through
    /// <paramref name="getEnvironmentVariable"/> (which returns null for an unset variable).
    /// On Linux and macOS the XDG base directories are used, falling back to the folders under
    /// $HOME that the XDG rules name; on Windows everything goes under %LOCALAPPDATA%\Crewfall.
    /// </summary>
    /// <exception cref="StorageException">No home folder can be found.</exception>
    public static DataPaths Default(Func<string, string?> getEnvironmentVariable, bool windows)
    {
        ArgumentNullException.ThrowIfNull(getEnvironmentVariable);
        if (windows)
        {
            string localAppData = Absolute(getEnvironmentVariable("LOCALAPPDATA"))
                ?? Absolute(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData))
                ?? throw new StorageException("Cannot find the local application data folder because LOCALAPPDATA is not set.");
            string root = Path.Combine(localAppData, WindowsFolderName);
            return new DataPaths(Path.Combine(root, "Data"), Path.Combine(root, "Config"), Path.Combine(root, "State"));
        }

        string? home = null;
        string Home() => home ??= Absolute(getEnvironmentVariable("HOME"))
            ?? Absolute(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile))
            ?? throw new StorageException("Cannot find the home folder because HOME is not set.");

        string Base(string variable, params string[] fallbackUnderHome) =>
            Absolute(getEnvironmentVariable(variable)) ?? Path.Combine([Home(), .. fallbackUnderHome]);

        return new DataPaths(
            Path.Combine(Base("XDG_DATA_HOME", ".local", "share"), UnixFolderName),
            Path.Combine(Base("XDG_CONFIG_HOME", ".config"), UnixFolderName),
            Path.Combine(Base("XDG_STATE_HOME", ".local", "state"), UnixFolderName));
    }

    /// <summary>
    /// Everything the game writes goes under <paramref name="dir"/>: progress directly in it,
    /// settings in dir/config and the log in dir/state. For portable installs and tests.
    /// </summary>
    public static DataPaths Under(string dir)
    {
        ArgumentException.ThrowIfNullOrEmpty(dir);
        string root = Path.GetFullPath(dir);
        return new DataPaths(root, Path.Combine(root, "config"), Path.Combine(root, "state"));
    }

    /// <summary>Creates the three folders and checks that each can be written.</summary>
    /// <exception cref="StorageException">A folder cannot be created or written; the message names it and says why.</exception>
    public void EnsureCreated()
    {
        StorageFolders.EnsureWritable(DataDir, "data folder");
        StorageFolders.EnsureWritable(ConfigDir, "config folder");
        StorageFolders.EnsureWritable(StateDir, "state folder");
    }

    // The XDG rules say an empty or relative value is to be ignored, not used.
    private static string? Absolute(string? path) =>
        !string.IsNullOrWhiteSpace(path) && Path.IsPathFullyQualified(path) ? path : null;
}
