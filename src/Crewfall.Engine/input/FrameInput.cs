using System.Numerics;

namespace Crewfall.Platform;

/// <summary>The pointer's three states of a frame, as bits.</summary>
[Flags]
public enum PointerButtons : byte
{
    None = 0,
    Pressed = 1,
    Held = 2,
    Released = 4,
}

/// <summary>
/// Everything the game reads from the player in one frame, where the pointer, the keys and the
/// window meet: what the frame loop sampled from the devices, and the window's size and focus.
/// A recording keeps this, and a playback puts it back in place of the devices.
/// </summary>
public struct FrameInput : IEquatable<FrameInput>
{
    public PointerButtons Pointer;
    public Vector2 Position;
    /// <summary>One bit per <see cref="Key"/>: held in this frame.</summary>
    public uint KeysHeld;
    /// <summary>One bit per <see cref="Key"/>: went down since the last frame.</summary>
    public uint KeysPressed;
    public int ScreenWidth;
    public int ScreenHeight;
    public bool HasFocus;

    public readonly bool Equals(FrameInput other) =>
        Pointer == other.Pointer && Position.Equals(other.Position) && KeysHeld == other.KeysHeld
        && KeysPressed == other.KeysPressed && ScreenWidth == other.ScreenWidth && ScreenHeight == other.ScreenHeight
        && HasFocus == other.HasFocus;

    public override readonly bool Equals(object? obj) => obj is FrameInput other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(Pointer, Position, KeysHeld, KeysPressed, ScreenWidth, ScreenHeight, HasFocus);
    public static bool operator ==(FrameInput left, FrameInput right) => left.Equals(right);
    public static bool operator !=(FrameInput left, FrameInput right) => !left.Equals(right);
}

/// <summary>
/// Told by the frame loop at two moments of every frame: once the input has been sampled (a
/// recording reads it, a playback puts the recorded input in its place), and once the frame is over.
/// </summary>
public interface IFrameTap
{
    void AfterInput(Scene scene);
    void AfterFrame(Scene scene);
}
