using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>
/// What the hints show to a player on the gamepad: the button that strikes (A, B, X and Y each as
/// on the pad, any other as a plain pad button) in place of the tapping hand, the left stick in
/// place of the dragging one. The hints follow what the player pressed last.
/// </summary>
public static class PadPictures
{
    public static readonly Sprite Stick = new("pad/stick");
    static readonly Sprite A = new("pad/a"), B = new("pad/b"), X = new("pad/x"), Y = new("pad/y"), Other = new("pad/button");

    public static Sprite For(PadButtons button) => button switch
    {
        PadButtons.A => A,
        PadButtons.B => B,
        PadButtons.X => X,
        PadButtons.Y => Y,
        _ => Other,
    };

    /// <summary>The pad's picture for striking, or null while the player is not on the pad.</summary>
    public static Sprite? Strike(Scene scene)
    {
        if (scene.LastDevice != InputDevice.Gamepad) return null;
        return For(KeyControls.Instance?.m_bindings.PadOf(ControlAction.Strike) ?? PadButtons.A);
    }

    public static Sprite? Steer(Scene scene) => scene.LastDevice == InputDevice.Gamepad ? Stick : null;
}
