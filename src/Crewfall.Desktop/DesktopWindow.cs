using Crewfall.Hosting;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Crewfall.Content;
using Crewfall.Desktop.Audio;
using Crewfall.Desktop.Render;
using Crewfall.Platform;
using Crewfall.Platform.Diagnostics;
using Raylib_cs;

namespace Crewfall.Desktop;

/// <summary>What the window drives: the game, or the drawing check scene.</summary>
internal interface IRunningGame : IDisposable
{
    Scene Scene { get; }
    /// <summary>The game, when this is the game and not the drawing check.</summary>
    GameHost? Host { get; }
    void Step(float realDeltaTime);
    void Resize(int width, int height);
}

internal sealed class RunningGameHost(GameHost host) : IRunningGame
{
    public Scene Scene => host.Scene;
    public GameHost? Host => host;
    public void Step(float realDeltaTime) => host.Step(realDeltaTime);
    public void Resize(int width, int height) => host.Resize(width, height);
    public void Dispose() => host.Dispose();
}

/// <summary>
/// The game in a native window: a resizable portrait window at 60 frames per second, the scene
/// drawn from its main camera with the interface on top, the mouse (or the first finger) as the
/// game's pointer, the keyboard as its keys and the first gamepad as its pad, the game's sound through the audio device. F11
/// toggles full screen; F12 saves a screenshot into the data folder. Esc belongs to the game
/// (it quits only from the start screen, after asking); closing the window quits at once.
/// </summary>
internal static class DesktopWindow
{
    const string Title = "Crewfall";
    /// <summary>Set in the environment of a second try at opening the window without multisampling.</summary>
    const string NoMsaaVariable = "CREWFALL_NO_MSAA";

    /// <param name="probing">The display check, if it has been begun already.</param>
    /// <param name="replay">A recorded level to play back in place of the game, started beside the window's opening.</param>
    public static int Run(DesktopOptions options, GameOptions gameOptions, TextWriter stdout, TextWriter stderr, Task<DisplayProbe>? probing = null, Task<Replay.ReplayViewer>? replay = null)
    {
        // The drawing check has no game (and so no log file): its notes go to the terminal.
        if (options.DevScene) PlatformLog.AddSink(new ConsoleLogSink { Minimum = LogLevel.Info });
        // The game's data folder is taken before any window opens: one that cannot be written,
        // or that another running copy has, ends the run here. The rest of the start (the
        // authored data, the store, the scene) goes on on other threads while the window opens,
        // which takes a while with software OpenGL; the window stays hidden until the authored
        // data has been read, so that a bad data file ends the run with nothing flashing up on
        // screen. The display is looked at meanwhile: loading the OpenGL library takes a while too.
        probing ??= BeginProbe();
        Task<LoadedGame>? loading = null;
        Task<GameHost>? starting = null;
        IRunningGame? game = null;
        PlatformLog.Scope logScope = default;
        Task<TextDrawer>? lettering = null;
        if (options.DevScene) game = DevScene.Build(gameOptions);
        // A replay plays in a game of its own, started beside the window; the player's folder is not taken.
        else if (replay is null)
        {
            // The window's clock moves with its frames (see FrameClock), so a level plays back the same.
            gameOptions = gameOptions with { Clock = new FrameClock() };
            var claimed = GameHost.Claim(gameOptions);
            // The window's own lines (its sound, its pictures, its frame figures) go to the game's log.
            logScope = PlatformLog.Use(claimed.Log);
            // The data folder is this copy's now: the runtime may keep its record there, and
            // the font's sheets are read or made there, beside the window opening.
            Program.RecordStartUp(gameOptions.Paths!);
            lettering = TextDrawer.Begin(FontsFolder(gameOptions), gameOptions.Paths?.StateDir, ShippedFolder(gameOptions));
            loading = Task.Run(claimed.ReadData);
            starting = loading.ContinueWith(read =>
            {
                var host = GameHost.Start(read.GetAwaiter().GetResult());
                GameHost.CollectStartUpGarbage();
                return host;
            }, TaskScheduler.Default);
        }
        // The window's kept size is read beside the display check (after the claim, so that a
        // warning about it reaches the log).
        var placing = Task.Run(() => WindowPlacer.Prepare(gameOptions.Paths!.ConfigDir, options));
        IRunningGame Game() => game ??= replay is not null ? replay.GetAwaiter().GetResult() : new RunningGameHost(starting!.GetAwaiter().GetResult());
        bool GameReady() => game is not null || starting is null || starting.IsCompleted;
        // A bad data file is told before anything else that went wrong.
        void DataRead() => loading?.GetAwaiter().GetResult();

        bool windowOpen = false;
        bool msaa = Environment.GetEnvironmentVariable(NoMsaaVariable) != "1";
        DisplayProbe? display = null;
        try
        {
            display = probing.GetAwaiter().GetResult();
            var probe = display.Found;
            if (probe.Result != DisplayProbe.Result.Usable)
            {
                DataRead();
                throw new WindowException("could not open a window: " + probe.Detail);
            }
            if (!probe.Multisampling && msaa)
            {
                PlatformLog.Info("this display offers no 4x multisampling; the window opens without it");
                msaa = false;
            }
            var placer = placing.GetAwaiter().GetResult();
            var failure = OpenWindow(placer.Width(options), placer.Height(options), msaa, EndWhileOpening);
            if (failure == WindowFailure.WindowRefused && msaa) return TryAgainWithoutMsaa();
            windowOpen = failure == WindowFailure.None;
            DataRead();
            if (failure != WindowFailure.None) throw new WindowException(Refusal(failure));
            Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
            // raylib has a connection of its own to the X server now (see DisplayProbe).
            display.Dispose();
            // Esc is the game's key, not raylib's way out.
            Raylib.SetExitKey(KeyboardKey.Null);
            placer.AfterOpen();
            var text = lettering ?? TextDrawer.Begin(FontsFolder(gameOptions), gameOptions.Paths?.StateDir, ShippedFolder(gameOptions));
            lettering = null;
            using var loop = new FrameLoop(options, gameOptions, Game, GameReady, text, placer, stdout);
            return loop.Run();
        }
        finally
        {
            EndGame();
            EndLettering();
            if (windowOpen) Raylib.CloseWindow();
            display?.Dispose();
            logScope.Dispose();
        }

        // Sheets begun for a window that never opened: their file is finished, their memory freed.
        void EndLettering()
        {
            if (lettering is null) return;
            try { lettering.GetAwaiter().GetResult().Dispose(); }
            catch (WindowException) { }
            lettering = null;
        }

        // A start still under way when the window failed is waited for, so that its files are closed.
        void EndGame()
        {
            if (game is null && replay is not null && !replay.IsFaulted)
            {
                try { Game(); }
                catch (Exception e) { PlatformLog.Warning($"the replay did not start either: {e.Message}"); }
            }
            if (game is null && starting is not null && loading?.IsFaulted != true)
            {
                try { Game(); }
                catch (Exception e) { PlatformLog.Warning($"the game did not start either: {e.Message}"); }
            }
            game?.Dispose();
        }

        int TryAgainWithoutMsaa()
        {
            // raylib keeps the multisampling flag once set, so the second try (without it) runs
            // in a fresh process, which takes over the data folder.
            PlatformLog.Warning("the window did not open with 4x multisampling; trying again without");
            EndGame();
            return RunAgainWithoutMsaa(stderr);
        }

        // A failure told from inside InitWindow, which must not go on: the process ends here, as
        // Program ends it after a WindowException, and nothing is thrown back into raylib.
        void EndWhileOpening(WindowFailure failure)
        {
            int code;
            try
            {
                DataRead();
                code = failure == WindowFailure.WindowRefused && msaa ? TryAgainWithoutMsaa() : throw new WindowException(Refusal(failure));
            }
            catch (Exception e)
            {
                EndGame();
                EndLettering();
                stderr.WriteLine($"crewfall: {e.Message}");
                Program.LogDetails(gameOptions.Paths?.LogFilePath, e.Message);
                code = Program.ExitStartFailed;
            }
            Environment.Exit(code);
        }
    }

    /// <summary>
    /// Looks at the display (see <see cref="DisplayProbe"/>) and then takes over raylib's log,
    /// on a thread of its own: both load native libraries, and the loader does one at a time,
    /// so the main thread is left to get on with the rest of the start.
    /// </summary>
    internal static Task<DisplayProbe> BeginProbe() => Task.Run(() =>
    {
        var display = DisplayProbe.Check();
        RaylibLog.Install();
        return display;
    });

    /// <summary>The pictures painted when the game was published, which come with its data files.</summary>
    static string ShippedFolder(GameOptions gameOptions) => Path.Combine(gameOptions.DataDirectory, SpriteAtlas.ShippedFolder);

    /// <summary>The font's folder: edited data files (--content) may come without a copy of the font.</summary>
    static string FontsFolder(GameOptions gameOptions)
    {
        string fonts = Path.Combine(gameOptions.DataDirectory, "fonts");
        return Directory.Exists(fonts) ? fonts : Path.Combine(GameData.DefaultDirectory, "fonts");
    }

    static string Refusal(WindowFailure failure) => failure == WindowFailure.NoDisplay
        ? "could not open a window: no display could be reached (is DISPLAY set? try xvfb-run)"
        : $"could not open a window: {RaylibLog.LastProblems()}";

    internal enum WindowFailure { None, NoDisplay, WindowRefused }

    /// <summary>
    /// Opens the window. The raylib in Raylib-cs 7.0.2 does not come back from InitWindow when
    /// GLFW fails: without a display it goes on to set up an OpenGL that was never loaded, and
    /// without a window (no OpenGL 3.3 context to be had) it asks the missing window where it is;
    /// either way it crashes. So such a failure is caught from raylib's log line, while
    /// InitWindow is still inside GLFW, and handed to <paramref name="endRun"/>, which must end
    /// the process.
    /// </summary>
    static WindowFailure OpenWindow(int width, int height, bool msaa, Action<WindowFailure> endRun)
    {
        RaylibLog.Listener = (_, text) =>
        {
            var failure = FailureIn(text);
            if (failure != WindowFailure.None) endRun(failure);
        };
        // Hidden until the start knows it can go on (see Run).
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (msaa) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(width, height, Title);
        RaylibLog.Listener = null;
        return Raylib.IsWindowReady() ? WindowFailure.None : WindowFailure.WindowRefused;
    }

    /// <summary>The failure a line of raylib's log tells of while the window opens, if any.</summary>
    internal static WindowFailure FailureIn(string line)
    {
        if (line.Contains("GLFW: Failed to initialize GLFW", StringComparison.Ordinal)) return WindowFailure.NoDisplay;
        // GLFW's errors of context making: no such OpenGL API, version or pixel format here.
        foreach (var code in ContextErrors)
            if (line.StartsWith(code, StringComparison.Ordinal)) return WindowFailure.WindowRefused;
        return WindowFailure.None;
    }

    static readonly string[] ContextErrors = ["GLFW: Error: 65542 ", "GLFW: Error: 65543 ", "GLFW: Error: 65545 "];

    static int RunAgainWithoutMsaa(TextWriter stderr)
    {
        string? self = Environment.ProcessPath;
        if (self is null) throw new WindowException("could not open a window, and cannot start again without multisampling");
        var info = new ProcessStartInfo(self) { UseShellExecute = false };
        // Started through the dotnet launcher, the program's own file comes first.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            info.ArgumentList.Add(Environment.GetCommandLineArgs()[0]);
        foreach (var a in Environment.GetCommandLineArgs().Skip(1)) info.ArgumentList.Add(a);
        info.Environment[NoMsaaVariable] = "1";
        using var child = Process.Start(info) ?? throw new WindowException("could not start again without multisampling");
        child.WaitForExit();
        return child.ExitCode;
    }

    /// <summary>One window's frames: input, a step of the game, drawing, screenshots.</summary>
    sealed class FrameLoop : IDisposable
    {
        readonly DesktopOptions _options;
        readonly GameOptions _gameOptions;
        readonly IRunningGame _game;
        readonly SpriteAtlas _atlas;
        readonly TextDrawer _text;
        readonly SceneRenderer _scene;
        readonly UiRenderer _ui;
        readonly F12Guard _f12 = new();
        readonly DesktopKeys _keys = new();
        readonly DesktopPad _pad = new();
        readonly WindowPlacer _placer;
        readonly RaylibAudio? _audio;
        readonly DevDirector _dev;
        readonly Autoplay.AutoPlayer? _autoplay;
        readonly TextWriter _stdout;
        readonly FrameStats _stats = new();
        readonly SlowFrames? _slow;
        readonly FramePacer _pacer = new();
        readonly UploadPace _uploads = new();
        // Painting a picture costs more than uploading one, and its first guess says so.
        readonly UploadPace _paints = new(UploadPace.PaintingGuess);
        readonly StatsOverlay _overlay;
        readonly NoticeOverlay _notice;
        readonly FrameSteps _steps = new();
        readonly Replay.ReplayViewer? _viewer;
        readonly Replay.ReplayBar? _bar;
        readonly Func<SpriteRenderer, bool> _mayShow;
        bool _wasDown;
        int _fps = 60;

        /// <param name="game">The game to drive; asked for once the window's own things are made, as it may still be starting.</param>
        /// <param name="gameReady">Whether the game has started, so that asking for it does not wait.</param>
        /// <param name="text">The text drawer, being made on another thread.</param>
        public FrameLoop(DesktopOptions options, GameOptions gameOptions, Func<IRunningGame> game, Func<bool> gameReady, Task<TextDrawer> text, WindowPlacer placer, TextWriter stdout)
        {
            _placer = placer;
            _stdout = stdout;
            _options = options;
            _gameOptions = gameOptions;
            _atlas = new SpriteAtlas(gameOptions.Paths?.StateDir, ShippedFolder(gameOptions));
            _text = text.GetAwaiter().GetResult();
            _scene = new SceneRenderer(_atlas);
            _mayShow = _scene.MayShow;
            _ui = new UiRenderer(_atlas, _text);
            _overlay = new StatsOverlay(_text);
            _notice = new NoticeOverlay(_text);
            _dev = new DevDirector(options.Dev);
            // While the game is still starting, the pictures are painted that a fresh start
            // would otherwise paint before its first frame.
            while (!gameReady() && _atlas.PaintNext()) { }
            try { _game = game(); }
            catch
            {
                Dispose();
                throw;
            }
            _atlas.TakeWords(_game.Scene, _text);
            if (options.SlowFrames is int bound)
            {
                _slow = new SlowFrames(bound, stdout);
                _game.Scene.PhaseClock = _slow;
            }
            if (options.Autoplay && _game.Host is { } host) _autoplay = new Autoplay.AutoPlayer(_game.Scene, host.Data.Map, options.AutoplayVideos, Autoplay.Persona.Careful, options.Seed);
            // The drawing check has no sounds to make.
            if (_game.Host is not null)
            {
                _audio = RaylibAudio.Open();
                _game.Scene.Audio.Output = _audio;
            }
            if (_game is Replay.ReplayViewer viewer)
            {
                _viewer = viewer;
                _bar = new Replay.ReplayBar(_text);
                // A jump back makes the level's game anew: the drawing and the sound look at the new one.
                viewer.SceneChanged += () =>
                {
                    _atlas.TakeWords(viewer.Scene, _text);
                    viewer.Scene.Audio.Output = _audio;
                };
            }
        }

        public int Run()
        {
            if (_options.WriteIcon is { } iconFile) return WindowIcon.Save(_atlas, iconFile) ? Program.ExitOk : throw new WindowException($"could not save the icon to '{iconFile}'");
            Program.Running = _game.Host;
            try
            {
                return Loop();
            }
            catch (Exception e) when (e is not WindowException && _viewer is null && _game.Host is { } host)
            {
                // The game failed: the level's replay, up to the frame that failed, goes beside the log.
                throw new GameCrashException(e, host.SaveCrashReplay($"{e.GetType().Name}: {e.Message}"));
            }
            finally
            {
                Program.Running = null;
            }
        }

        int Loop()
        {
            if (_options.PaintAll) _atlas.PaintRest();
            int frame = 0;
            long killAfter = Program.KillAfterFrame();
            // The frames are paced here rather than inside raylib's EndDrawing, so that the time
            // spent waiting for the next frame is not counted as drawing.
            Raylib.SetTargetFPS(0);
            var clock = Stopwatch.StartNew();
            while (!Raylib.WindowShouldClose())
            {
                var scene = _game.Scene;
                _stats.BeginFrame();
                _slow?.BeginFrame();
                if (_viewer is not null) KeepReplaySize();
                int w = Math.Max(1, Raylib.GetScreenWidth()), h = Math.Max(1, Raylib.GetScreenHeight());
                _game.Resize(w, h);
                _fps = scene.Screen.TargetFrameRate > 0 ? scene.Screen.TargetFrameRate : 60;
                bool screenshotKey, replayKey = false, quit = false;
                if (_viewer is not null)
                {
                    var keys = DesktopKeys.ReadViewer();
                    screenshotKey = keys.Screenshot;
                    if (keys.Overlay) _overlay.Toggle();
                    quit = keys.Quit;
                    Control(_viewer, keys, w, h);
                }
                else
                {
                    // The built-in player moves the pointer itself; the mouse is left alone.
                    if (_autoplay is not null) _autoplay.BeforeFrame();
                    else ReadPointer(scene.Pointer, h);
                    _keys.Read(scene.Keyboard);
                    _pad.Read(scene.Gamepad);
                    // The built-in player never looks away: only a person's window pauses when it loses focus.
                    bool focused = Raylib.IsWindowFocused() || _autoplay is not null;
                    // Keys held when the window lost the keyboard would never come up.
                    if (!focused && scene.Screen.HasFocus) scene.Keyboard.DeviceReleaseAll();
                    scene.Screen.HasFocus = focused;
                    screenshotKey = _keys.ScreenshotPressed;
                    replayKey = _keys.ReplayPressed;
                    if (_keys.FullscreenPressed) _placer.Toggle();
                    if (_keys.OverlayPressed) _overlay.Toggle();
                }

                float real = Math.Clamp(Raylib.GetFrameTime(), 0f, 1f);
                float dt = frame == 0 || _options.FixedStep ? 1f / 60f : _steps.Next(real);
                if (_viewer is not null) _viewer.Step(frame == 0 ? 1f / 60f : real);
                else
                {
                    (scene.Clock as FrameClock)?.Advance(dt);
                    _game.Step(dt);
                }
                scene = _game.Scene;
                _dev.AfterFrame(scene);
                if (_audio is not null)
                {
                    _audio.Muted = _viewer is { Audible: false };
                    _audio.Update(dt);
                }
                _stats.EndLogic();
                _slow?.EndLogic();
                string? replayPicture = replayKey ? SaveReplay(clock.Elapsed.TotalSeconds) : null;

                var camera = scene.MainCamera;
                bool world = camera is not null && camera.SceneObject.ActiveInHierarchy;
                // Pictures not painted yet that this frame shows are painted before it is drawn.
                if (_atlas.Painting)
                {
                    if (world) _scene.LookFrom(camera!);
                    _atlas.PaintShown(scene, world ? _mayShow : null);
                }
                Raylib.BeginDrawing();
                ScreenClear.Clear(Conv.ToRaylib((camera?.Background ?? new Platform.Color(0f, 0f, 0f)) with { A = 1f }));
                if (world)
                {
                    // The rows under the interface's solid bottom band are never seen: the scene leaves them out.
                    int covered = _ui.CoveredRowsAtBottom(scene, w, h);
                    if (covered > 0) Raylib.BeginScissorMode(0, 0, w, h - covered);
                    _scene.Draw(scene, camera!, scene.Time.LooksClock, covered);
                    if (covered > 0) Raylib.EndScissorMode();
                }
                _ui.Draw(scene, h);
                _overlay.Draw(_stats, scene);
                Rlgl.DrawRenderBatchActive();

                frame++;
                // A replay with --screenshot ends on its last frame; the game after --frames.
                bool last = _viewer is not null ? _options.Screenshot is not null && _viewer.AtEnd : _options.Frames is int n && frame >= n;
                // Pictures are taken before the replay's bar and the notices are drawn.
                if (replayPicture is not null && !SaveScreen(replayPicture)) PlatformLog.Warning($"could not save a picture of the replay's last frame to {replayPicture}");
                if (screenshotKey)
                {
                    string path = ScreenshotPath(_gameOptions.Paths!.DataDir, DateTime.Now);
                    if (SaveScreen(path)) PlatformLog.Info($"screenshot saved to {path}");
                    else PlatformLog.Warning($"could not save a screenshot to {path}");
                }
                if (last && _options.Screenshot is not null && !SaveScreen(_options.Screenshot))
                {
                    Raylib.EndDrawing();
                    throw new WindowException($"could not save the screenshot to '{_options.Screenshot}'");
                }
                if (_viewer is not null) _bar!.Draw(_viewer, w, h);
                _notice.Draw(w, clock.Elapsed.TotalSeconds);
                Rlgl.DrawRenderBatchActive();
                _f12.HoldBeforeEndDrawing();
                Raylib.EndDrawing();
                _stats.EndFrame();
                if (frame == killAfter) Program.KillNow();
                if (frame == 1)
                {
                    LogFirstFrame();
                    // The icon is one of the pictures the first frame can do without.
                    WindowIcon.Set(_atlas);
                    // Once the window shows, the rest of the game's code is compiled beside play.
                    if (_game.Host is not null) Program.WarmUpCode();
                }
                if (last || quit || scene.Screen.QuitRequested) break;
                WaitForNextFrame();
            }
            var endScene = _game.Scene;
            string summary = _stats.Summary(window: true, SoundsPart(endScene));
            PlatformLog.Info(string.Create(CultureInfo.InvariantCulture, $"window: {summary}; drawing {_stats.MeanDrawMs:F2} ms a frame on average, processor {_stats.ProcessCpuMsPerFrame:F1} ms a frame"));
            if (_autoplay is not null) _stdout.WriteLine(_autoplay.Summary);
            if (_viewer is not null) _stdout.WriteLine(ViewerSummary(_viewer));
            if (_options.Stats) _stdout.WriteLine(summary);
            _placer.Save();
            return Program.ExitOk;
        }

        static string ViewerSummary(Replay.ReplayViewer viewer)
        {
            var p = viewer.Playback;
            string where = p.FirstDifference is { } d ? $"went another way at {d}" : p.EndMatches ? "came to its recorded end" : $"was left at frame {viewer.Frame} of {viewer.LevelFrames}";
            return $"replay: {viewer.Recording.Label} {where}";
        }

        /// <summary>F9: the last level's replay into the data folder, said on screen; the picture to take of this frame when the replay ends with it.</summary>
        string? SaveReplay(double now)
        {
            if (_game.Host is not { } host) return null;
            bool endsNow = host.Recorder is { } r && (r.PlaySeconds > 0f || r.LastFinished is null);
            var saved = host.SaveLastLevel();
            if (saved.Path is not string path)
            {
                _notice.Show(saved.Problem ?? "The replay could not be saved.", now);
                return null;
            }
            _notice.Show($"Replay saved (F9): {path}", now);
            return endsNow ? Path.ChangeExtension(path, ".png") : null;
        }

        /// <summary>The replay's keys and a click on its timeline.</summary>
        static void Control(Replay.ReplayViewer viewer, ViewerKeys keys, int w, int h)
        {
            if (keys.Pause) viewer.TogglePause();
            if (keys.Step) viewer.StepFrame();
            if (keys.Faster) viewer.Faster();
            if (keys.Slower) viewer.Slower();
            if (keys.Start) viewer.JumpTo(0);
            if (keys.End) viewer.JumpTo(viewer.LevelFrames);
            if (Raylib.IsMouseButtonReleased(MouseButton.Left) && Replay.ReplayBar.FrameAt(Raylib.GetMousePosition(), w, h, viewer.LevelFrames) is int target)
                viewer.JumpTo(target);
        }

        /// <summary>The window keeps the size of the recorded game's screen, so that its pictures are the recorded ones.</summary>
        void KeepReplaySize()
        {
            var (width, height) = _viewer!.WantedSize;
            if (width > 0 && height > 0 && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height))
                Raylib.SetWindowSize(width, height);
        }

        static string SoundsPart(Scene scene) => string.Create(CultureInfo.InvariantCulture, $"sounds {scene.Audio.EffectsStarted}");

        static void LogFirstFrame()
        {
            using var self = Process.GetCurrentProcess();
            double ms = (DateTime.Now - self.StartTime).TotalMilliseconds;
            PlatformLog.Info(string.Create(CultureInfo.InvariantCulture, $"first frame shown {ms:F0} ms after the program started"));
        }

        /// <summary>
        /// Waits until the next frame is due (see <see cref="FramePacer"/>), uploading meanwhile
        /// what the start put off (the textures the first screen did not show) as long as it fits.
        /// </summary>
        void WaitForNextFrame()
        {
            long now = Stopwatch.GetTimestamp();
            double left = _pacer.FrameEnded(now, _fps);
            if (_atlas.Waiting || _text.Waiting)
            {
                long due = now + (long)(left * Stopwatch.Frequency);
                // A little is left for the wait itself to wake up in time.
                long until = due - Stopwatch.Frequency / 1000;
                _atlas.UploadWaiting(until, _uploads, _paints);
                _text.UploadWaiting(until, _uploads);
                left = (due - Stopwatch.GetTimestamp()) / (double)Stopwatch.Frequency;
            }
            if (left > 0) Raylib.WaitTime(left);
        }

        /// <summary>The left mouse button, or the first finger where there is touch, as the game's pointer (y up).</summary>
        void ReadPointer(PointerInput pointer, int height)
        {
            bool touching = Raylib.GetTouchPointCount() > 0;
            Vector2 p = touching ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
            var at = Conv.FlipY(p, height);
            bool down = touching || Raylib.IsMouseButtonDown(MouseButton.Left);
            bool clicked = Raylib.IsMouseButtonPressed(MouseButton.Left);
            if (down && !_wasDown) pointer.DevicePress(at);
            else if (!down && _wasDown) pointer.DeviceRelease(at);
            else if (!down && clicked)
            {
                // Pressed and let go between two frames: the game still sees both.
                pointer.DevicePress(at);
                pointer.DeviceRelease(at);
            }
            else pointer.DeviceMove(at);
            _wasDown = down;
        }

        public void Dispose()
        {
            if (_game.Host is not null) _game.Scene.Audio.Output = null;
            _audio?.Dispose();
            _scene.Dispose();
            _text.Dispose();
            _atlas.Dispose();
        }
    }

    /// <summary>
    /// Where F12 saves its picture: named by the time to the second, with -2, -3 ... after the
    /// name when more than one is taken within a second (none is written over).
    /// </summary>
    internal static string ScreenshotPath(string folder, DateTime now)
    {
        string stem = "screenshot-" + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, stem + ".png");
        for (int n = 2; File.Exists(path); n++) path = Path.Combine(folder, stem + "-" + n.ToString(CultureInfo.InvariantCulture) + ".png");
        return path;
    }

    /// <summary>Saves what has been drawn this frame (before it is shown) as a PNG file.</summary>
    internal static unsafe bool SaveScreen(string path)
    {
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (image.Data == null) return false;
            return Raylib.ExportImage(image, full) && File.Exists(full);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}

