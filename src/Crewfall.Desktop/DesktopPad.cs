using System.Numerics;
using Crewfall.Platform;
using Raylib_cs;

namespace Crewfall.Desktop;

/// <summary>
/// Reads the first gamepad the system has, once a frame, through raylib's gamepad input (with
/// its mappings, so that the face buttons are where the common layout has them). A pad plugged
/// in while the game runs is taken up on the frame it shows; one pulled out lets go of its
/// buttons at once.
/// </summary>
internal sealed class DesktopPad
{
    const int Slots = 4;

    static readonly (GamepadButton Raylib, PadButtons Game)[] Map =
    [
        (GamepadButton.RightFaceDown, PadButtons.A), (GamepadButton.RightFaceRight, PadButtons.B),
        (GamepadButton.RightFaceLeft, PadButtons.X), (GamepadButton.RightFaceUp, PadButtons.Y),
        (GamepadButton.LeftTrigger1, PadButtons.LeftBumper), (GamepadButton.RightTrigger1, PadButtons.RightBumper),
        (GamepadButton.LeftTrigger2, PadButtons.LeftTrigger), (GamepadButton.RightTrigger2, PadButtons.RightTrigger),
        (GamepadButton.MiddleLeft, PadButtons.Back), (GamepadButton.MiddleRight, PadButtons.Start),
        (GamepadButton.LeftThumb, PadButtons.LeftStick), (GamepadButton.RightThumb, PadButtons.RightStick),
        (GamepadButton.LeftFaceUp, PadButtons.DpadUp), (GamepadButton.LeftFaceDown, PadButtons.DpadDown),
        (GamepadButton.LeftFaceLeft, PadButtons.DpadLeft), (GamepadButton.LeftFaceRight, PadButtons.DpadRight),
    ];

    int _slot = -1;

    public void Read(GamepadInput pad)
    {
        if (_slot >= 0 && !Raylib.IsGamepadAvailable(_slot))
        {
            _slot = -1;
            pad.DeviceConnected(false);
        }
        if (_slot < 0)
        {
            for (int i = 0; i < Slots && _slot < 0; i++)
                if (Raylib.IsGamepadAvailable(i)) _slot = i;
            if (_slot < 0) return;
            pad.DeviceConnected(true, Raylib.GetGamepadName_(_slot));
        }
        var held = PadButtons.None;
        foreach (var (raylib, game) in Map)
            if (Raylib.IsGamepadButtonDown(_slot, raylib) || Raylib.IsGamepadButtonPressed(_slot, raylib)) held |= game;
        pad.DeviceButtons(held);
        // The system's y is down the stick; the game's is up the screen.
        pad.DeviceStick(new Vector2(Raylib.GetGamepadAxisMovement(_slot, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(_slot, GamepadAxis.LeftY)));
    }
}
