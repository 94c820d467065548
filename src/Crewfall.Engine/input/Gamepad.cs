using System.Numerics;

namespace Crewfall.Platform;

/// <summary>A gamepad's buttons, named as on the common layout (A at the bottom of the four face buttons).</summary>
[Flags]
public enum PadButtons : ushort
{
    None = 0,
    A = 1 << 0,
    B = 1 << 1,
    X = 1 << 2,
    Y = 1 << 3,
    LeftBumper = 1 << 4,
    RightBumper = 1 << 5,
    LeftTrigger = 1 << 6,
    RightTrigger = 1 << 7,
    Back = 1 << 8,
    Start = 1 << 9,
    LeftStick = 1 << 10,
    RightStick = 1 << 11,
    DpadUp = 1 << 12,
    DpadDown = 1 << 13,
    DpadLeft = 1 << 14,
    DpadRight = 1 << 15,
}

/// <summary>
/// One frame of the gamepad as the game reads it: whether one is plugged in, the buttons held and
/// those that went down since the frame before, and the left stick (x right, y up, each -1..1).
/// A small plain value, so that a frame's pad can be kept and given back.
/// </summary>
public readonly record struct GamepadState(bool Connected, PadButtons Held, PadButtons Pressed, Vector2 Stick)
{
    public bool IsHeld(PadButtons button) => (Held & button) != 0;
    public bool IsPressed(PadButtons button) => (Pressed & button) != 0;
}

/// <summary>
/// The first gamepad plugged in. The host reports what the pad does as it learns it (buttons
/// going down and up, the stick, the pad coming and going); the frame loop samples it once a
/// frame, so a button pressed and let go between two frames still counts as pressed.
/// </summary>
public sealed class GamepadInput
{
    PadButtons _down;
    PadButtons _pressEvent;
    Vector2 _stick;
    bool _connected;

    /// <summary>The pad as sampled for this frame.</summary>
    public GamepadState State { get; private set; }

    /// <summary>The name the system gives the pad plugged in, if any.</summary>
    public string? Name { get; private set; }

    /// <summary>The pad was plugged in or pulled out since the frame before.</summary>
    public bool ConnectionChanged { get; private set; }

    /// <summary>Host side: a pad was plugged in (or pulled out, with false).</summary>
    public void DeviceConnected(bool connected, string? name = null)
    {
        _connected = connected;
        Name = connected ? name : null;
        if (connected) return;
        _down = PadButtons.None;
        _stick = Vector2.Zero;
    }

    public void DeviceButtonDown(PadButtons buttons)
    {
        _pressEvent |= buttons & ~_down;
        _down |= buttons;
    }

    public void DeviceButtonUp(PadButtons buttons) => _down &= ~buttons;

    /// <summary>Host side: the buttons held now, all at once (a polled pad).</summary>
    public void DeviceButtons(PadButtons held)
    {
        DeviceButtonDown(held);
        _down = held;
    }

    /// <summary>Host side: where the left stick points (x right, y up).</summary>
    public void DeviceStick(Vector2 stick) =>
        _stick = float.IsFinite(stick.X) && float.IsFinite(stick.Y) ? Vector2.Clamp(stick, -Vector2.One, Vector2.One) : Vector2.Zero;

    internal void Sample()
    {
        ConnectionChanged = _connected != State.Connected;
        State = _connected ? new GamepadState(true, _down | _pressEvent, _pressEvent, _stick) : default;
        _pressEvent = PadButtons.None;
    }

    /// <summary>Puts a frame's pad in place of what was sampled (a playback).</summary>
    internal void Replace(in GamepadState state)
    {
        ConnectionChanged = state.Connected != State.Connected;
        State = state;
    }

    /// <summary>Whether the pad did anything this frame that tells the player is using it: a button, or the stick pushed well over.</summary>
    public bool Touched => State.Pressed != PadButtons.None || State.Stick.LengthSquared() > 0.25f;
}

/// <summary>The gamepad of the current scene, as the behaviours read it.</summary>
public static class Gamepad
{
    public static GamepadState State => Scene.Current.Gamepad.State;
    public static bool Held(PadButtons button) => Scene.Current.Gamepad.State.IsHeld(button);
    public static bool Pressed(PadButtons button) => Scene.Current.Gamepad.State.IsPressed(button);
}

/// <summary>What the player last played with: the hints and the focus ring follow it.</summary>
public enum InputDevice
{
    Pointer,
    Keyboard,
    Gamepad,
}
