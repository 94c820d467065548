using Crewfall.Content;
using Crewfall.Content.Ads;
using Crewfall.Platform.Offline;
using Crewfall.Content.World;
using Crewfall.Platform;
using Crewfall.Platform.Storage;

namespace Crewfall.Hosting;

/// <summary>How a run of the game is set up.</summary>
public sealed record GameOptions
{
    /// <summary>Where the authored data files are read from.</summary>
    public string DataDirectory { get; init; } = GameData.DefaultDirectory;
    /// <summary>Where the game writes its files (progress, settings, log, events); the user's folders when not given.</summary>
    public DataPaths? Paths { get; init; }
    public ulong Seed { get; init; } = 1;
    public IClock? Clock { get; init; }
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    /// <summary>Game code errors stop the run (tests) instead of being logged.</summary>
    public bool RethrowErrors { get; init; }
    /// <summary>Called after every progress save that reached the disk, on the thread that saved.</summary>
    public Action? AfterProgressSave { get; init; }
    /// <summary>Where the player's terminal is told what the screen is told about files that cannot be written.</summary>
    public Action<string>? Terminal { get; init; }
    /// <summary>Opens the log file for appending; tests give one that fails as a full disk does.</summary>
    internal Func<string, Stream>? OpenLogFile { get; init; }
}

/// <summary>
/// One run of the game: loads the authored data, opens the progress store, builds the scene
/// and steps it. The desktop window and the headless host both drive one of these.
/// </summary>
public sealed class GameHost : IDisposable
{
    readonly SqliteKeyValueStore _store;
    readonly InstalledServices _services;
    readonly IDisposable _ads;
    readonly FileLogSink _log;
    readonly DiskWriter _writer;
    readonly DataFolderLock _folderLock;
    bool _disposed;

    GameHost(GameOptions options, GameData data, Scene scene, SqliteKeyValueStore store, InstalledServices services, IDisposable ads, FileLogSink log, GameSceneObjects objects, DiskWriter writer, DataFolderLock folderLock)
    {
        _ads = ads;
        _services = services;
        Options = options;
        Data = data;
        Scene = scene;
        _store = store;
        _log = log;
        Objects = objects;
        _writer = writer;
        _folderLock = folderLock;
    }

    public GameOptions Options { get; }
    public DataPaths Paths => Options.Paths!;
    public GameData Data { get; }
    public Scene Scene { get; }
    public GameSceneObjects Objects { get; }
    public StationObjects Station => Objects.Station;
    public IKeyValueStore Store => _store;

    /// <summary>
    /// Starts a run. A bad data file throws <see cref="Data.DataFileException"/>; a data folder that
    /// cannot be written, or that another running copy of the game has, throws
    /// <see cref="StorageException"/>; both carry a message for the player.
    /// </summary>
    public static GameHost Start(GameOptions options) => Start(Load(options));

    /// <summary>
    /// The first half of a start: the folders, the log and the authored data, where a start
    /// fails for the player's files. The second half (<see cref="Start(LoadedGame)"/>) may run on
    /// another thread while the window opens.
    /// </summary>
    public static LoadedGame Load(GameOptions options) => Claim(options).ReadData();

    /// <summary>
    /// The folders and the log, with the data folder taken for this copy: where a start fails
    /// for its data folder (one that cannot be written, or that another running copy has). The
    /// authored data is read after it (<see cref="ClaimedFolder.ReadData"/>), on any thread.
    /// </summary>
    public static ClaimedFolder Claim(GameOptions options)
    {
        if (options.Paths == null) options = options with { Paths = DataPaths.Default() };
        var paths = options.Paths!;
        paths.EnsureCreated();
        // Before anything is opened or written: a second copy must leave the first one's files alone.
        var folderLock = DataFolderLock.Acquire(paths.DataDir);
        var log = options.OpenLogFile is { } open
            ? new FileLogSink(Path.Combine(paths.StateDir, FileLogSink.FileName), FileLogSink.DefaultRotateBytes, () => DateTime.UtcNow, open)
            : FileLogSink.InStateDir(paths.StateDir);
        PlatformLog.AddSink(log);
        return new ClaimedFolder(options, log, folderLock);
    }

    /// <summary>
    /// Collects, once, what a start leaves behind: it reads and builds a great deal that is
    /// garbage at once, and play itself makes next to none, so with the nursery emptied here no
    /// collection interrupts the hours of play that follow. Call it before play, off the frame
    /// where that can be done (the window calls it while it opens).
    /// </summary>
    public static void CollectStartUpGarbage() => GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);

    /// <summary>The second half of a start: the progress store, the outside services and the scene.</summary>
    public static GameHost Start(LoadedGame loaded)
    {
        var (options, data, log, folderLock) = (loaded.Options, loaded.Data, loaded.Log, loaded.FolderLock);
        var paths = options.Paths!;
        var writer = new DiskWriter();
        SqliteKeyValueStore? store = null;
        InstalledServices? services = null;
        IDisposable? ads = null;
        try
        {
            store = SqliteKeyValueStore.Open(paths.ProgressDatabasePath, PlatformLog.Warning);
            // A save that reached the disk means there is room again for log lines held meanwhile.
            Action afterSave = options.AfterProgressSave is { } then ? () => { log.RetryHeld(); then(); } : log.RetryHeld;
            store.Saved = AfterSave(store, writer, afterSave);
            var scene = new Scene(options.Seed, options.Clock) { RethrowErrors = options.RethrowErrors };
            // Saves are written by the same writer as the analytics, in the order they were made:
            // a frame that saves never waits for the disk.
            var saves = scene.Services.Saves;
            saves.Terminal = options.Terminal;
            TellUnwritableFiles(saves, log, folderLock);
            store.Writer = writer;
            store.Written = saves.Written;
            saves.WrittenInBackground = true;
            scene.Screen.Width = options.Width;
            scene.Screen.Height = options.Height;
            scene.Services.Store = store;
            if (store.IsReadOnly)
                scene.Services.Saves.Report(store.ReadOnlyFile == store.DatabasePath
                    ? $"The progress database '{store.DatabasePath}' can be read but not written."
                    : $"The progress database '{store.DatabasePath}' cannot be written because its side file '{store.ReadOnlyFile}' is read-only (make it writable, or remove it while the game is closed).",
                    store.ReadOnlyNotice);
            // The outside services come first: the play canvas starts the social network when it wakes.
            services = ServicesSetup.Install(scene, paths, new ServiceOptions { Writer = writer });
            var objects = GameScene.Build(scene, data);
            // The ad network and its controller; the controller's slot is filled after the scene's are cleared.
            ads = AdsSetup.Install(scene, paths, options.Seed);
            PlatformLog.Info($"started: data {paths.DataDir}, content {options.DataDirectory}, seed {options.Seed}");
            return new GameHost(options, data, scene, store, services, ads, log, objects, writer, folderLock);
        }
        catch
        {
            ads?.Dispose();
            services?.Dispose();
            store?.Dispose();
            writer.Dispose();
            PlatformLog.RemoveSink(log);
            log.Dispose();
            folderLock.Dispose();
            throw;
        }
    }

    /// <summary>
    /// The log and the lock were opened before the scene: a full disk they met then, or the log
    /// meets later, is told on the screen and the terminal as a failed save is.
    /// </summary>
    static void TellUnwritableFiles(ProgressSaves saves, FileLogSink log, DataFolderLock folderLock)
    {
        void LogFailed(string reason) => saves.Tell(
            $"The log '{log.Path}' cannot be written because {reason}; its lines are kept and written once it can.",
            $"The log cannot be written: {reason}");
        log.Failed = LogFailed;
        if (log.Failure is string now) LogFailed(now);
        if (folderLock.WriteProblem is string lockProblem)
            saves.Tell($"The lock file '{folderLock.Path}' cannot be written because {lockProblem}.", $"The lock file cannot be written: {lockProblem}");
    }

    // After a save the -wal file holds it; folding it into the database is left to the disk
    // writer, so the frame that saved does not wait for a second round of disk syncs.
    internal static Action AfterSave(SqliteKeyValueStore store, DiskWriter writer, Action? then)
    {
        int queued = 0;
        void Checkpoint()
        {
            Volatile.Write(ref queued, 0);
            try { store.Checkpoint(); }
            catch (StorageException e) { PlatformLog.Warning(e.Message); }
        }
        return () =>
        {
            if (Interlocked.Exchange(ref queued, 1) == 0) writer.Post(Checkpoint);
            then?.Invoke();
        };
    }

    public void Resize(int width, int height)
    {
        Scene.Screen.Width = Math.Max(1, width);
        Scene.Screen.Height = Math.Max(1, height);
    }

    /// <summary>Runs one frame.</summary>
    public void Step(float realDeltaTime) => Scene.Step(realDeltaTime);

    public bool QuitRequested => Scene.Screen.QuitRequested;

    /// <summary>Waits until every save and analytics write asked for so far is on the disk.</summary>
    public void WaitForSaves() => _writer.Flush();

    /// <summary>Saves (unless a game event is half done), closes the files and lets the data folder go.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Scene.Services.Saves.SaveAtExit(_store);
        _writer.Flush();
        _store.Dispose();
        _ads.Dispose();
        _services.Dispose();
        _writer.Dispose();
        PlatformLog.RemoveSink(_log);
        _log.Dispose();
        _folderLock.Dispose();
    }
}

/// <summary>A run whose data folder and log are its own, its authored data not read yet.</summary>
public sealed class ClaimedFolder
{
    readonly FileLogSink _log;
    readonly DataFolderLock _folderLock;

    internal ClaimedFolder(GameOptions options, FileLogSink log, DataFolderLock folderLock)
    {
        Options = options;
        _log = log;
        _folderLock = folderLock;
    }

    public GameOptions Options { get; }

    /// <summary>
    /// Reads the authored data. A bad data file throws <see cref="Data.DataFileException"/> and
    /// lets the folder and the log go, as a start that ends there must.
    /// </summary>
    public LoadedGame ReadData()
    {
        try
        {
            return new LoadedGame(Options, GameData.Load(Options.DataDirectory), _log, _folderLock);
        }
        catch
        {
            PlatformLog.RemoveSink(_log);
            _log.Dispose();
            _folderLock.Dispose();
            throw;
        }
    }
}

/// <summary>A run whose files and authored data are read, ready for <see cref="GameHost.Start(LoadedGame)"/>.</summary>
public sealed class LoadedGame
{
    internal LoadedGame(GameOptions options, GameData data, FileLogSink log, DataFolderLock folderLock)
    {
        Options = options;
        Data = data;
        Log = log;
        FolderLock = folderLock;
    }

    public GameOptions Options { get; }
    public GameData Data { get; }
    internal FileLogSink Log { get; }
    internal DataFolderLock FolderLock { get; }
}
