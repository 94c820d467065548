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
    /// <summary>The keys held in this frame.</summary>
    public KeySet KeysHeld;
    /// <summary>How many times each key went down since the last frame.</summary>
    public KeyPresses KeysPressed;
    /// <summary>The gamepad as sampled for this frame.</summary>
    public GamepadState Pad;
    public int ScreenWidth;
    public int ScreenHeight;
    public bool HasFocus;

    public readonly bool Equals(FrameInput other) =>
        Pointer == other.Pointer && Position.Equals(other.Position) && KeysHeld == other.KeysHeld
        && KeysPressed.SameAs(other.KeysPressed) && Pad == other.Pad
        && ScreenWidth == other.ScreenWidth && ScreenHeight == other.ScreenHeight && HasFocus == other.HasFocus;

    public override readonly bool Equals(object? obj) => obj is FrameInput other && Equals(other);
    public override readonly int GetHashCode() => HashCode.Combine(Pointer, Position, KeysHeld, Pad, ScreenWidth, ScreenHeight, HasFocus);
    public static bool operator ==(FrameInput left, FrameInput right) => left.Equals(right);
    public static bool operator !=(FrameInput left, FrameInput right) => !left.Equals(right);
}

/// <summary>A set of keys, one bit per <see cref="Key"/> (room for 128).</summary>
public readonly record struct KeySet(ulong Low, ulong High)
{
    public const int Capacity = 128;

    public bool Has(int key) => key < 64 ? (Low & (1UL << key)) != 0 : (High & (1UL << (key - 64))) != 0;

    public KeySet With(int key) => key < 64 ? this with { Low = Low | (1UL << key) } : this with { High = High | (1UL << (key - 64)) };
}

/// <summary>How many times each key went down in one frame (at most 255 counted), by <see cref="Key"/>.</summary>
[System.Runtime.CompilerServices.InlineArray(KeySet.Capacity)]
public struct KeyPresses
{
    byte _first;

    public readonly bool SameAs(in KeyPresses other) =>
        ((ReadOnlySpan<byte>)this).SequenceEqual((ReadOnlySpan<byte>)other);

    /// <summary>The keys pressed at least once.</summary>
    public readonly int CountPressed()
    {
        int n = 0;
        foreach (byte b in (ReadOnlySpan<byte>)this) if (b != 0) n++;
        return n;
    }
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
