using Crewfall.Hosting;
using System.Numerics;
using Crewfall.Characters;
using Crewfall.Content;
using Crewfall.Core;
using Crewfall.Platform;
using Crewfall.Platform.Storage;
using Crewfall.Screens;

namespace Crewfall.Tests.Game;

/// <summary>A headless run of the real game in a folder of its own, with errors thrown rather than logged.</summary>
internal sealed class GameFixture : IDisposable
{
    readonly string _folder;

    GameFixture(string folder, HeadlessHost host)
    {
        _folder = folder;
        Host = host;
    }

    public HeadlessHost Host { get; }
    public Scene Scene => Host.Scene;
    public GameControl Game => Host.Game.Objects.Game;
    public ImposterControl Impostor => Host.Game.Objects.Impostor;
    public UiManager Ui => Host.Game.Objects.Ui;

    /// <summary>
    /// Starts the game; <paramref name="levelsJson"/> replaces the shipped level catalogue, <paramref name="prepare"/> writes stored progress first,
    /// <paramref name="adsJson"/> is the ad network's settings file, <paramref name="tuningJson"/> replaces the shipped tuning.
    /// </summary>
    public static GameFixture Start(string? levelsJson = null, Action<IKeyValueStore>? prepare = null, ulong seed = 7, string? adsJson = null, string? tuningJson = null)
    {
        string folder = Path.Combine(Path.GetTempPath(), "crewfall-test-" + Guid.NewGuid().ToString("N"));
        string dataDir = Path.Combine(folder, "authored");
        Directory.CreateDirectory(dataDir);
        foreach (var file in Directory.GetFiles(GameData.DefaultDirectory, "*.json")) File.Copy(file, Path.Combine(dataDir, Path.GetFileName(file)));
        if (levelsJson != null) File.WriteAllText(Path.Combine(dataDir, "levels.json"), levelsJson);
        if (tuningJson != null) File.WriteAllText(Path.Combine(dataDir, "tuning.json"), tuningJson);
        var paths = DataPaths.Under(Path.Combine(folder, "save"));
        if (adsJson != null)
        {
            paths.EnsureCreated();
            File.WriteAllText(Path.Combine(paths.ConfigDir, "ads.json"), adsJson);
        }
        if (prepare != null)
        {
            paths.EnsureCreated();
            using var store = SqliteKeyValueStore.Open(paths.ProgressDatabasePath);
            prepare(store);
            store.Save();
        }
        return Open(folder, seed);
    }

    static GameFixture Open(string folder, ulong seed)
    {
        string dataDir = Path.Combine(folder, "authored");
        var paths = DataPaths.Under(Path.Combine(folder, "save"));
        var host = HeadlessHost.Start(new GameOptions { DataDirectory = dataDir, Paths = paths, Seed = seed, RethrowErrors = true });
        var fixture = new GameFixture(folder, host) { _seed = seed };
        host.StepFrames(2);
        return fixture;
    }

    ulong _seed;

    /// <summary>The game quits as a player closes it, and starts again on the same folders; the new run owns them.</summary>
    public GameFixture Restarted()
    {
        Host.Dispose();
        _keepFolder = true;
        return Open(_folder, _seed);
    }

    bool _keepFolder;

    /// <summary>The config folder of this run (controls.json, window.json and the like).</summary>
    public string ConfigDir => Host.Game.Paths.ConfigDir;

    /// <summary>
    /// Starts the game again on the files of a run whose host has been disposed (the window was
    /// closed): the new run owns the folder from then on.
    /// </summary>
    public static GameFixture Resume(GameOptions options)
    {
        string folder = Path.GetDirectoryName(Path.GetDirectoryName(options.Paths!.ProgressDatabasePath)!)!;
        var host = HeadlessHost.Start(options with { Clock = null });
        var fixture = new GameFixture(folder, host);
        host.StepFrames(2);
        return fixture;
    }

    public void Frames(int n) => Host.StepFrames(n);
    public void Seconds(float s) => Host.StepSeconds(s);

    /// <summary>Where a world point shows on the screen (pixels, y up).</summary>
    public Vector2 ScreenOf(Vector3 world)
    {
        var p = Scene.MainCamera!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>The centre of a widget on the screen.</summary>
    public static Vector2 ScreenOf(Component widget)
    {
        var (min, max) = widget.SceneObject.GetComponent<RectTransform>()!.WorldRect();
        return (min + max) / 2f;
    }

    public void TapButton(Button button) => Host.Tap(ScreenOf(button));

    /// <summary>Presses the start button and lets play begin.</summary>
    public void Play()
    {
        TapButton(Ui.m_BtnStart!);
        Frames(1);
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_keepFolder) return;
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
    }
}
