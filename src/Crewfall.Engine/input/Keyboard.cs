using System.Numerics;

namespace Crewfall.Platform;

/// <summary>The keys the game answers to. The window's own keys (full screen, screenshot) stay with the window.</summary>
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
}

/// <summary>
/// The keyboard as the game reads it. The host reports keys going down and up as they happen;
/// the frame loop samples them once a frame, so a key pressed and let go between two frames is
/// still seen as pressed in the next one.
/// </summary>
public sealed class KeyboardInput
{
    static readonly int Count = Enum.GetValues<Key>().Length;
    readonly bool[] _down = new bool[Count];
    readonly bool[] _pressEvent = new bool[Count];
    readonly bool[] _held = new bool[Count];
    readonly bool[] _pressed = new bool[Count];

    /// <summary>Host side: a key went down.</summary>
    public void DeviceKeyDown(Key key)
    {
        if (!_down[(int)key]) _pressEvent[(int)key] = true;
        _down[(int)key] = true;
    }

    /// <summary>Host side: a key came up.</summary>
    public void DeviceKeyUp(Key key) => _down[(int)key] = false;

    /// <summary>Host side: every key up at once (the window lost the keyboard).</summary>
    public void DeviceReleaseAll() => Array.Clear(_down);

    internal void Sample()
    {
        for (int i = 0; i < Count; i++)
        {
            _pressed[i] = _pressEvent[i];
            _held[i] = _down[i] || _pressEvent[i];
            _pressEvent[i] = false;
        }
    }

    /// <summary>The keys held in this frame, one bit per key.</summary>
    internal uint HeldBits => Bits(_held);

    /// <summary>The keys that went down since the last frame, one bit per key.</summary>
    internal uint PressedBits => Bits(_pressed);

    static uint Bits(bool[] keys)
    {
        uint bits = 0;
        for (int i = 0; i < keys.Length; i++)
            if (keys[i]) bits |= 1u << i;
        return bits;
    }

    /// <summary>Puts a frame's keys in place of what was sampled (a playback).</summary>
    internal void Replace(uint held, uint pressed)
    {
        for (int i = 0; i < Count; i++)
        {
            _held[i] = (held & (1u << i)) != 0;
            _pressed[i] = (pressed & (1u << i)) != 0;
        }
    }

    /// <summary>Down in this frame.</summary>
    public bool Held(Key key) => _held[(int)key];

    /// <summary>Went down since the last frame.</summary>
    public bool Pressed(Key key) => _pressed[(int)key];

    /// <summary>
    /// The way the steering keys point, as a joystick would: x to the right, y up the screen,
    /// length 1 (or zero when none is held or they cancel out).
    /// </summary>
    public Vector2 Steering
    {
        get
        {
            float x = (Held(Key.D) || Held(Key.Right) ? 1f : 0f) - (Held(Key.A) || Held(Key.Left) ? 1f : 0f);
            float y = (Held(Key.W) || Held(Key.Up) ? 1f : 0f) - (Held(Key.S) || Held(Key.Down) ? 1f : 0f);
            var v = new Vector2(x, y);
            return v == Vector2.Zero ? v : Vector2.Normalize(v);
        }
    }
}

/// <summary>The keyboard of the current scene, as the behaviours read it.</summary>
public static class Keyboard
{
    public static bool Held(Key key) => Scene.Current.Keyboard.Held(key);
    public static bool Pressed(Key key) => Scene.Current.Keyboard.Pressed(key);
    public static Vector2 Steering => Scene.Current.Keyboard.Steering;
}
