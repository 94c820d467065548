using System.Numerics;

namespace Crewfall.Platform;

/// <summary>
/// The keys the game can read: those it answers to by default and those a player may give its
/// actions instead. The window's own keys (F3, F11, F12) stay with the window.
/// </summary>
public enum Key
{
    W,
    A,
    S,
    D,
    Up,
    Down,
    Left,
    Right,
    Space,
    Enter,
    Escape,
    P,
    M,
    Tab,
    LeftShift,
    RightShift,
    LeftControl,
    RightControl,
    LeftAlt,
    RightAlt,
    Backspace,
    Insert,
    Delete,
    Home,
    End,
    PageUp,
    PageDown,
    B,
    C,
    E,
    F,
    G,
    H,
    I,
    J,
    K,
    L,
    N,
    O,
    Q,
    R,
    T,
    U,
    V,
    X,
    Y,
    Z,
    D0,
    D1,
    D2,
    D3,
    D4,
    D5,
    D6,
    D7,
    D8,
    D9,
    Comma,
    Period,
    Slash,
    Semicolon,
    Apostrophe,
    Minus,
    Equal,
    LeftBracket,
    RightBracket,
    Backslash,
    Grave,
}

/// <summary>
/// The keyboard as the game reads it. The host reports keys going down and up as they happen;
/// the frame loop samples them once a frame, so a key pressed and let go between two frames is
/// still seen as pressed in the next one.
/// </summary>
public sealed class KeyboardInput
{
    public static readonly int Count = Math.Min(Enum.GetValues<Key>().Length, KeySet.Capacity);
    readonly bool[] _down = new bool[Count];
    readonly int[] _pressEvents = new int[Count];
    readonly bool[] _held = new bool[Count];
    readonly int[] _presses = new int[Count];

    /// <summary>Host side: a key went down.</summary>
    public void DeviceKeyDown(Key key)
    {
        if (!_down[(int)key]) _pressEvents[(int)key]++;
        _down[(int)key] = true;
    }

    /// <summary>
    /// Host side: a press the device queued, counted even when the key is already down again
    /// from a press before it (two quick taps between two frames are two presses).
    /// </summary>
    public void DeviceKeyPressed(Key key)
    {
        _pressEvents[(int)key]++;
        _down[(int)key] = true;
    }

    /// <summary>Host side: a key came up.</summary>
    public void DeviceKeyUp(Key key) => _down[(int)key] = false;

    /// <summary>Host side: every key up at once (the window lost the keyboard).</summary>
    public void DeviceReleaseAll() => Array.Clear(_down);

    /// <summary>Whether a key went down in the frame sampled last (for telling which device the player uses).</summary>
    public bool AnyPressed { get; private set; }

    internal void Sample()
    {
        bool any = false;
        for (int i = 0; i < Count; i++)
        {
            _presses[i] = _pressEvents[i];
            _held[i] = _down[i] || _pressEvents[i] > 0;
            any |= _pressEvents[i] > 0;
            _pressEvents[i] = 0;
        }
        AnyPressed = any;
    }

    /// <summary>The keys held in this frame (for a recording).</summary>
    internal KeySet HeldSet
    {
        get
        {
            var set = new KeySet();
            for (int i = 0; i < Count; i++)
                if (_held[i]) set = set.With(i);
            return set;
        }
    }

    /// <summary>How many times each key went down since the last frame (for a recording).</summary>
    internal void CopyPresses(ref KeyPresses presses)
    {
        for (int i = 0; i < Count; i++) presses[i] = (byte)Math.Min(_presses[i], byte.MaxValue);
    }

    /// <summary>Puts a frame's keys in place of what was sampled (a playback).</summary>
    internal void Replace(in KeySet held, in KeyPresses presses)
    {
        bool any = false;
        for (int i = 0; i < Count; i++)
        {
            _held[i] = held.Has(i);
            _presses[i] = presses[i];
            any |= presses[i] > 0;
        }
        AnyPressed = any;
    }

    /// <summary>Down in this frame.</summary>
    public bool Held(Key key) => _held[(int)key];

    /// <summary>Went down since the last frame.</summary>
    public bool Pressed(Key key) => _presses[(int)key] > 0;

    /// <summary>How many times the key went down since the last frame (the moves of the focus count each).</summary>
    public int Presses(Key key) => _presses[(int)key];

    /// <summary>The first key (in the order of <see cref="Key"/>) that went down since the last frame, if any.</summary>
    public bool FirstPressed(out Key key)
    {
        for (int i = 0; i < Count; i++)
        {
            if (_presses[i] == 0) continue;
            key = (Key)i;
            return true;
        }
        key = default;
        return false;
    }

    /// <summary>Either shift key is down.</summary>
    public bool Shift => Held(Key.LeftShift) || Held(Key.RightShift);

    /// <summary>
    /// The way four keys point (up, down, left, right), as a joystick would: x to the right, y up
    /// the screen, length 1 (or zero when none is down or they cancel out).
    /// </summary>
    public static Vector2 Way(bool up, bool down, bool left, bool right)
    {
        var v = new Vector2((right ? 1f : 0f) - (left ? 1f : 0f), (up ? 1f : 0f) - (down ? 1f : 0f));
        return v == Vector2.Zero ? v : Vector2.Normalize(v);
    }
}

/// <summary>The keyboard of the current scene, as the behaviours read it.</summary>
public static class Keyboard
{
    public static bool Held(Key key) => Scene.Current.Keyboard.Held(key);
    public static bool Pressed(Key key) => Scene.Current.Keyboard.Pressed(key);
    public static bool Shift => Scene.Current.Keyboard.Shift;
}
