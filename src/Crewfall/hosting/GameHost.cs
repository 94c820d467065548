using Crewfall.Content;
using Crewfall.Core;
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
    /// <summary>
    /// That data already read and checked, when several games are built from it (a playtest);
    /// it is never changed by a game. Read from <see cref="DataDirectory"/> when null.
    /// </summary>
    public GameData? Data { get; init; }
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
    /// <summary>Every level played is recorded (see <see cref="Replay.LevelRecorder"/>).</summary>
    public bool Record { get; init; } = true;
    /// <summary>Recorded levels are kept in the state folder's replays, the last 20.</summary>
    public bool KeepReplays { get; init; } = true;
    /// <summary>How the adverts are set up; ads.json and the environment when not given.</summary>
    public AdsOptions? Ads { get; init; }
    /// <summary>The outside services as a recording had them (a playback); the usual ones when not given.</summary>
    public PlaybackServices? Playback { get; init; }
    /// <summary>Where the player's terminal is told what the screen is told about files that cannot be written.</summary>
    public Action<string>? Terminal { get; init; }
    /// <summary>Opens the log file for appending; tests give one that fails as a full disk does.</summary>
    internal Func<string, Stream>? OpenLogFile { get; init; }
}

/// <summary>The outside services of a playback: the remote configuration as the recorded game had it.</summary>
public sealed record PlaybackServices(Platform.Services.DependencyStatus RemoteStatus, IReadOnlyList<KeyValuePair<string, string>> RemoteValues);

/// <summary>
/// One run of the game: loads the authored data, opens the progress store, builds the scene
/// and steps it. The desktop window and the headless host both drive one of these.
/// </summary>
public sealed class GameHost : IDisposable, Platform.Services.IReplayKeeper
{
    readonly SqliteKeyValueStore _store;
    readonly InstalledServices _services;
    readonly IDisposable _ads;
    readonly GameLog _log;
    readonly FileLogSink _logFile;
    readonly DiskWriter _writer;
    readonly DataFolderLock _folderLock;
    bool _disposed;

    GameHost(GameOptions options, GameData data, Scene scene, SqliteKeyValueStore store, InstalledServices services, IDisposable ads, GameLog log, FileLogSink logFile, GameSceneObjects objects, DiskWriter writer, DataFolderLock folderLock, Replay.LevelRecorder? recorder, Replay.ReplayShelf? shelf)
    {
        Recorder = recorder;
        Replays = shelf;
        if (recorder != null)
        {
            scene.Services.Replays = this;
            scene.ErrorReported += (_, _) => _errorInFrame = true;
            recorder.LevelFinished += _ => _errorSaved = false;
        }
        _ads = ads;
        _services = services;
        Options = options;
        Data = data;
        Scene = scene;
        _store = store;
        _log = log;
        _logFile = logFile;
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
    /// <summary>This game's log: its file, and the log it was started under.</summary>
    public GameLog Log => _log;
    /// <summary>Records every level played; null when the run records nothing.</summary>
    public Replay.LevelRecorder? Recorder { get; }
    /// <summary>Where the last levels are kept; null when none are.</summary>
    public Replay.ReplayShelf? Replays { get; }
    /// <summary>The run's ad network.</summary>
    public LocalAdNetwork? AdNetwork => (_ads as InstalledAds)?.Network;
    /// <summary>The run's remote configuration.</summary>
    public LocalRemoteConfigService RemoteConfig => _services.RemoteConfig;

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
        var logFile = options.OpenLogFile is { } open
            ? new FileLogSink(Path.Combine(paths.StateDir, FileLogSink.FileName), FileLogSink.DefaultRotateBytes, () => DateTime.UtcNow, open)
            : FileLogSink.InStateDir(paths.StateDir);
        var log = new GameLog(PlatformLog.Started);
        log.AddSink(logFile);
        return new ClaimedFolder(options, log, logFile, folderLock);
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
        var (options, data, log, logFile, folderLock) = (loaded.Options, loaded.Data, loaded.Log, loaded.LogFile, loaded.FolderLock);
        var paths = options.Paths!;
        // The game's own threads (the disk writer, the ad network) are started inside, so their lines reach its log.
        using var logScope = PlatformLog.Use(log);
        var writer = new DiskWriter();
        SqliteKeyValueStore? store = null;
        InstalledServices? services = null;
        InstalledAds? ads = null;
        try
        {
            store = SqliteKeyValueStore.Open(paths.ProgressDatabasePath, PlatformLog.Warning);
            // As the game found it, before any of its code ran: where the recording of the run begins.
            var storeAtStart = options.Record ? store.CopyEntries() : new();
            // A save that reached the disk means there is room again for log lines held meanwhile.
            Action afterSave = options.AfterProgressSave is { } then ? () => { logFile.RetryHeld(); then(); } : logFile.RetryHeld;
            store.Saved = AfterSave(store, writer, afterSave);
            var scene = new Scene(options.Seed, options.Clock) { RethrowErrors = options.RethrowErrors, Log = log };
            // Saves are written by the same writer as the analytics, in the order they were made:
            // a frame that saves never waits for the disk.
            var saves = scene.Services.Saves;
            saves.Terminal = options.Terminal;
            TellUnwritableFiles(saves, logFile, folderLock);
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
            services = ServicesSetup.Install(scene, paths, new ServiceOptions
            {
                Writer = writer,
                RemoteConfigStatus = options.Playback?.RemoteStatus,
                PlaybackRemoteValues = options.Playback?.RemoteValues,
            });
            var objects = GameScene.Build(scene, data);
            objects.Keys.m_configDir = paths.ConfigDir;
            objects.Keys.m_bindings = ControlsFile.Load(paths.ConfigDir);
            // The ad network and its controller; the controller's slot is filled after the scene's are cleared.
            var installedAds = AdsSetup.Install(scene, paths, options.Seed, options.Ads);
            ads = installedAds;
            Replay.LevelRecorder? recorder = null;
            Replay.ReplayShelf? shelf = null;
            if (options.Record)
            {
                recorder = new Replay.LevelRecorder(new Replay.RecorderSetup
                {
                    Scene = scene,
                    Objects = objects,
                    Content = loaded.Content,
                    Seed = options.Seed,
                    AdSettings = installedAds.Network.Settings,
                    Network = installedAds.Network,
                    RemoteConfig = services.RemoteConfig,
                    RemoteStatus = services.RemoteConfig.Status,
                    StoreAtStart = storeAtStart,
                });
                scene.FrameTap = recorder;
                if (options.KeepReplays)
                {
                    shelf = new Replay.ReplayShelf(Replay.ReplayShelf.In(paths));
                    recorder.LevelFinished += shelf.Keep;
                }
            }
            PlatformLog.Info($"started: data {paths.DataDir}, content {options.DataDirectory}, seed {options.Seed}");
            return new GameHost(options, data, scene, store, services, ads, log, logFile, objects, writer, folderLock, recorder, shelf);
        }
        catch
        {
            ads?.Dispose();
            services?.Dispose();
            store?.Dispose();
            writer.Dispose();
            log.RemoveSink(logFile);
            logFile.Dispose();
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
    public void Step(float realDeltaTime)
    {
        Scene.Step(realDeltaTime);
        if (_errorInFrame) KeepErrorReplay();
    }

    bool _errorInFrame, _errorSaved;

    /// <summary>
    /// An error in the game's code was caught and play went on: the level's replay up to that
    /// frame is saved beside the log, once a level, and the log says where.
    /// </summary>
    void KeepErrorReplay()
    {
        _errorInFrame = false;
        if (_errorSaved || Recorder?.Current() is not { } recording) return;
        _errorSaved = true;
        try
        {
            string path = Replay.ReplayShelf.SaveInto(Paths.StateDir, recording, "error-");
            PlatformLog.Error($"the replay of the level, up to the error, is saved as {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"could not save the replay of the level with the error: {e.Message}");
        }
    }

    /// <summary>
    /// The level to save when a player asks: the one being played once play has begun in it,
    /// else the one before (on its start screen, the level just played is what is meant).
    /// </summary>
    public Replay.LevelRecording? LastLevel() =>
        Recorder is not { } r ? null : r.PlaySeconds > 0f ? r.Current() : r.LastFinished ?? r.Current();

    /// <summary>Saves the replay of the last level (see <see cref="LastLevel"/>) into the data folder (F9, the pause panel).</summary>
    public Platform.Services.ReplaySaved SaveLastLevel()
    {
        if (Recorder is null) return new(null, "This run is not recorded.");
        if (LastLevel() is not { } recording) return new(null, "There is no level to save yet.");
        try
        {
            string path = Replay.ReplayShelf.SaveInto(Paths.DataDir, recording);
            PlatformLog.Info($"the replay of {recording.Label} is saved as {path}");
            return new(path, null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"could not save the replay of {recording.Label}: {e.Message}");
            return new(null, $"The replay could not be saved: {e.Message}");
        }
    }

    /// <summary>
    /// The game failed: the level's replay, with the frame it failed in, is saved beside the log.
    /// Its path, or null when there was nothing to save or it could not be written.
    /// </summary>
    public string? SaveCrashReplay(string failure)
    {
        if (Recorder?.Crashed(failure) is not { } recording) return null;
        try
        {
            return Replay.ReplayShelf.SaveInto(Paths.StateDir, recording, "crash-");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            PlatformLog.Warning($"could not save the replay of the level that failed: {e.Message}");
            return null;
        }
    }

    public bool QuitRequested => Scene.Screen.QuitRequested;

    /// <summary>Waits until every save and analytics write asked for so far is on the disk.</summary>
    public void WaitForSaves() => _writer.Flush();

    /// <summary>Saves (unless a game event is half done), closes the files and lets the data folder go.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        // The level left unfinished is kept too: quitting is often why a level ends.
        if (Replays != null && Recorder?.Current() is { PlaySeconds: > 0f } unfinished) Replays.Keep(unfinished);
        Scene.Services.Saves.SaveAtExit(_store);
        _writer.Flush();
        Replays?.Dispose();
        _store.Dispose();
        _ads.Dispose();
        _services.Dispose();
        _writer.Dispose();
        _log.RemoveSink(_logFile);
        _logFile.Dispose();
        _folderLock.Dispose();
        Scene.LeaveCurrent();
    }
}

/// <summary>A run whose data folder and log are its own, its authored data not read yet.</summary>
public sealed class ClaimedFolder
{
    readonly GameLog _log;
    readonly FileLogSink _logFile;
    readonly DataFolderLock _folderLock;

    internal ClaimedFolder(GameOptions options, GameLog log, FileLogSink logFile, DataFolderLock folderLock)
    {
        Options = options;
        _log = log;
        _logFile = logFile;
        _folderLock = folderLock;
    }

    public GameOptions Options { get; }

    /// <summary>The game's log (its file, and the log it was started under); the program's own lines belong in it too.</summary>
    public GameLog Log => _log;

    /// <summary>
    /// Reads the authored data. A bad data file throws <see cref="Data.DataFileException"/> and
    /// lets the folder and the log go, as a start that ends there must.
    /// </summary>
    public LoadedGame ReadData()
    {
        using var logScope = PlatformLog.Use(_log);
        try
        {
            return new LoadedGame(Options, Options.Data ?? GameData.Load(Options.DataDirectory), Replay.ContentStamp.Of(Options.DataDirectory), _log, _logFile, _folderLock);
        }
        catch
        {
            _log.RemoveSink(_logFile);
            _logFile.Dispose();
            _folderLock.Dispose();
            throw;
        }
    }
}

/// <summary>A run whose files and authored data are read, ready for <see cref="GameHost.Start(LoadedGame)"/>.</summary>
public sealed class LoadedGame
{
    internal LoadedGame(GameOptions options, GameData data, Replay.FileStamp[] content, GameLog log, FileLogSink logFile, DataFolderLock folderLock)
    {
        Options = options;
        Data = data;
        Content = content;
        Log = log;
        LogFile = logFile;
        FolderLock = folderLock;
    }

    public GameOptions Options { get; }
    public GameData Data { get; }
    /// <summary>The stamps of the data files read.</summary>
    public Replay.FileStamp[] Content { get; }
    internal GameLog Log { get; }
    internal FileLogSink LogFile { get; }
    internal DataFolderLock FolderLock { get; }
}
