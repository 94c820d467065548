using Crewfall.Platform;
using Raylib_cs;

namespace Crewfall.Desktop;

/// <summary>
/// Reads the keyboard once a frame: the game's keys into its keyboard input, F11, F12, F9 (the
/// last level's replay) and F3 (the frame figures) for the window. Presses come from raylib's key queue, so a key tapped between two frames still counts.
/// </summary>
internal sealed class DesktopKeys
{
    static readonly (KeyboardKey Raylib, Key Game)[] Map = BuildMap();
    /// <summary>The raylib keys of each of the game's keys (Enter has two), by the game's key.</summary>
    static readonly KeyboardKey[][] KeysOf = BuildKeysOf();

    static KeyboardKey[][] BuildKeysOf()
    {
        var of = new KeyboardKey[KeyboardInput.Count][];
        for (int i = 0; i < of.Length; i++) of[i] = Map.Where(m => (int)m.Game == i).Select(m => m.Raylib).ToArray();
        return of;
    }

    static (KeyboardKey, Key)[] BuildMap()
    {
        var map = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.KpEnter, Key.Enter),
            (KeyboardKey.Zero, Key.D0), (KeyboardKey.One, Key.D1), (KeyboardKey.Two, Key.D2), (KeyboardKey.Three, Key.D3), (KeyboardKey.Four, Key.D4),
            (KeyboardKey.Five, Key.D5), (KeyboardKey.Six, Key.D6), (KeyboardKey.Seven, Key.D7), (KeyboardKey.Eight, Key.D8), (KeyboardKey.Nine, Key.D9),
        };
        // The rest of the game's keys have raylib's names.
        foreach (var key in Enum.GetValues<Key>())
            if (key is < Key.D0 or > Key.D9 && Enum.TryParse(key.ToString(), out KeyboardKey raylib)) map.Add((raylib, key));
        return [.. map];
    }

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
                if (raylib == k) keyboard.DeviceKeyPressed(game);
        }
        for (int i = 0; i < KeysOf.Length; i++)
        {
            // Enter has two keys: the game's key is up only when both are.
            bool down = false;
            foreach (var raylib in KeysOf[i]) down |= Raylib.IsKeyDown(raylib);
            if (down) keyboard.DeviceKeyDown((Key)i);
            else keyboard.DeviceKeyUp((Key)i);
        }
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
