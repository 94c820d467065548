using Crewfall.Platform;
using Raylib_cs;

namespace Crewfall.Desktop;

/// <summary>
/// Reads the keyboard once a frame: the game's keys into its keyboard input, F11, F12, F9 (the
/// last level's replay) and F3 (the frame figures) for the window. Presses come from raylib's key queue, so a key tapped between two frames still counts.
/// </summary>
internal sealed class DesktopKeys
{
    static readonly (KeyboardKey Raylib, Key Game)[] Map =
    [
        (KeyboardKey.W, Key.W), (KeyboardKey.A, Key.A), (KeyboardKey.S, Key.S), (KeyboardKey.D, Key.D),
        (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
        (KeyboardKey.Space, Key.Space), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.KpEnter, Key.Enter),
        (KeyboardKey.Escape, Key.Escape), (KeyboardKey.P, Key.P), (KeyboardKey.M, Key.M),
    ];

    public bool FullscreenPressed { get; private set; }
    public bool ScreenshotPressed { get; private set; }
    public bool ReplayPressed { get; private set; }
    public bool OverlayPressed { get; private set; }

    public void Read(KeyboardInput keyboard)
    {
        FullscreenPressed = false;
        ScreenshotPressed = false;
        ReplayPressed = false;
        OverlayPressed = false;
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
        {
            var k = (KeyboardKey)key;
            if (k == KeyboardKey.F11) FullscreenPressed = true;
            else if (k == KeyboardKey.F12) ScreenshotPressed = true;
            else if (k == KeyboardKey.F3) OverlayPressed = true;
            else if (k == KeyboardKey.F9) ReplayPressed = true;
            foreach (var (raylib, game) in Map)
                if (raylib == k) keyboard.DeviceKeyDown(game);
        }
        foreach (var (raylib, game) in Map)
        {
            if (Raylib.IsKeyDown(raylib)) keyboard.DeviceKeyDown(game);
            else if (!AnyDown(game)) keyboard.DeviceKeyUp(game);
        }
    }

    /// <summary>Enter has two keys: the game's key is up only when both are.</summary>
    static bool AnyDown(Key game)
    {
        foreach (var (raylib, g) in Map)
            if (g == game && Raylib.IsKeyDown(raylib)) return true;
        return false;
    }

    /// <summary>A replay's keys, read in place of the game's (the replay plays the recorded ones).</summary>
    public static ViewerKeys ReadViewer()
    {
        var keys = new ViewerKeys();
        int key;
        while ((key = Raylib.GetKeyPressed()) != 0)
        {
            switch ((KeyboardKey)key)
            {
                case KeyboardKey.Space: keys.Pause = true; break;
                case KeyboardKey.Right: keys.Step = true; break;
                case KeyboardKey.Up: keys.Faster = true; break;
                case KeyboardKey.Down: keys.Slower = true; break;
                case KeyboardKey.Home: keys.Start = true; break;
                case KeyboardKey.End: keys.End = true; break;
                case KeyboardKey.Escape: keys.Quit = true; break;
                case KeyboardKey.F12: keys.Screenshot = true; break;
                case KeyboardKey.F3: keys.Overlay = true; break;
            }
        }
        return keys;
    }
}

/// <summary>The keys a replay answers to, pressed in this frame.</summary>
internal struct ViewerKeys
{
    public bool Pause, Step, Faster, Slower, Start, End, Quit, Screenshot, Overlay;
}
