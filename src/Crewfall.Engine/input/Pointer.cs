using System.Numerics;

namespace Crewfall.Platform;

/// <summary>
/// The one pointer the game reads: the mouse on the desktop, a finger on a touch screen, or a
/// script in tests. Positions are pixels from the bottom-left corner of the window, y up.
/// The host reports what happened since the last frame; the frame loop samples it once.
/// Positions are kept to a sixteenth of a pixel, finer than any mouse or finger, so that a
/// recording of the game holds them exactly in a few bytes.
/// </summary>
public sealed class PointerInput
{
    bool _down;
    bool _pressEvent;
    bool _releaseEvent;
    Vector2 _devicePosition;

    public bool Pressed { get; private set; }
    public bool Held { get; private set; }
    public bool Released { get; private set; }
    public Vector2 Position { get; private set; }

    /// <summary>Whether more than one finger is read. The game switches it off; only the first touch counts.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>Host side: the button or finger went down at a point.</summary>
    public void DevicePress(Vector2 position)
    {
        _devicePosition = Quantize(position);
        if (!_down) _pressEvent = true;
        _down = true;
    }

    /// <summary>Host side: the pointer moved (held or not).</summary>
    public void DeviceMove(Vector2 position) => _devicePosition = Quantize(position);

    /// <summary>Host side: the button or finger came up.</summary>
    public void DeviceRelease(Vector2 position)
    {
        _devicePosition = Quantize(position);
        if (_down) _releaseEvent = true;
        _down = false;
    }

    internal void Sample()
    {
        Pressed = _pressEvent;
        Released = _releaseEvent;
        Held = _down;
        Position = _devicePosition;
        _pressEvent = false;
        _releaseEvent = false;
    }

    /// <summary>The sixteenths of a pixel positions are kept to.</summary>
    public const float Steps = 16f;

    /// <summary>A position on the grid the pointer keeps (one that is not a number stays as it is).</summary>
    public static Vector2 Quantize(Vector2 p) => new(MathF.Round(p.X * Steps) / Steps, MathF.Round(p.Y * Steps) / Steps);

    internal PointerButtons Buttons =>
        (Pressed ? PointerButtons.Pressed : 0) | (Held ? PointerButtons.Held : 0) | (Released ? PointerButtons.Released : 0);

    /// <summary>Puts a frame's pointer in place of what was sampled (a playback).</summary>
    internal void Replace(PointerButtons buttons, Vector2 position)
    {
        Pressed = (buttons & PointerButtons.Pressed) != 0;
        Held = (buttons & PointerButtons.Held) != 0;
        Released = (buttons & PointerButtons.Released) != 0;
        Position = position;
    }
}

/// <summary>The pointer of the current scene, as the behaviours read it.</summary>
public static class Pointer
{
    public static bool Pressed => Scene.Current.Pointer.Pressed;
    public static bool Held => Scene.Current.Pointer.Held;
    public static bool Released => Scene.Current.Pointer.Released;
    public static Vector2 Position => Scene.Current.Pointer.Position;

    public static bool MultiTouchEnabled
    {
        get => Scene.Current.Pointer.MultiTouchEnabled;
        set => Scene.Current.Pointer.MultiTouchEnabled = value;
    }
}
