using Crewfall.Platform;

namespace Crewfall.Core;

/// <summary>What the player's keys and pad buttons do during play and on the screens.</summary>
public enum ControlAction
{
    Up,
    Down,
    Left,
    Right,
    /// <summary>Strikes the nearest marked crewmate, or cleans the nearest marked body; on the pad it also presses the focused button.</summary>
    Strike,
    /// <summary>Closes what is open, as Esc does.</summary>
    Back,
    Pause,
    Mute,
}

/// <summary>
/// The key and the pad button of each action, as the player has set them. Some inputs stay
/// where they are so that no one can lock themselves out of the screens: Tab, Enter and Esc,
/// the arrow keys (which steer and move the focus), the d-pad and the left stick. An input is
/// given to one action only; asking for one already taken is refused with a reason to show.
/// </summary>
public sealed class ControlBindings
{
    public static readonly ControlAction[] Actions = Enum.GetValues<ControlAction>();

    readonly Key?[] _keys = new Key?[Actions.Length];
    readonly PadButtons[] _pad = new PadButtons[Actions.Length];

    public static ControlBindings Defaults()
    {
        var b = new ControlBindings();
        b._keys[(int)ControlAction.Up] = Key.W;
        b._keys[(int)ControlAction.Down] = Key.S;
        b._keys[(int)ControlAction.Left] = Key.A;
        b._keys[(int)ControlAction.Right] = Key.D;
        b._keys[(int)ControlAction.Strike] = Key.Space;
        b._keys[(int)ControlAction.Back] = Key.Escape;
        b._keys[(int)ControlAction.Pause] = Key.P;
        b._keys[(int)ControlAction.Mute] = Key.M;
        b._pad[(int)ControlAction.Strike] = PadButtons.A;
        b._pad[(int)ControlAction.Back] = PadButtons.B;
        b._pad[(int)ControlAction.Pause] = PadButtons.Start;
        b._pad[(int)ControlAction.Mute] = PadButtons.Back;
        return b;
    }

    public Key? KeyOf(ControlAction action) => _keys[(int)action];
    public PadButtons PadOf(ControlAction action) => _pad[(int)action];

    /// <summary>Esc always goes back; every other action's key can be changed.</summary>
    public static bool KeyCanChange(ControlAction action) => action != ControlAction.Back;

    /// <summary>The stick and the d-pad steer; the buttons can be changed.</summary>
    public static bool PadCanChange(ControlAction action) => action is ControlAction.Strike or ControlAction.Back or ControlAction.Pause or ControlAction.Mute;

    /// <summary>Keys kept for the screens and for steering, never given to an action.</summary>
    public static bool IsKept(Key key) => key is Key.Tab or Key.Enter or Key.Escape or Key.Up or Key.Down or Key.Left or Key.Right;

    const PadButtons Dpad = PadButtons.DpadUp | PadButtons.DpadDown | PadButtons.DpadLeft | PadButtons.DpadRight;

    /// <summary>Gives an action a key; null when done, else why not (for the player).</summary>
    public string? TryBindKey(ControlAction action, Key key)
    {
        if (!KeyCanChange(action)) return $"{Name(action)} stays on ESC";
        if (IsKept(key)) return $"{KeyName(key)} is kept for the menus";
        for (int i = 0; i < Actions.Length; i++)
            if (i != (int)action && _keys[i] == key) return $"{KeyName(key)} is already {Name(Actions[i])}";
        _keys[(int)action] = key;
        return null;
    }

    /// <summary>Gives an action a pad button; null when done, else why not (for the player).</summary>
    public string? TryBindPad(ControlAction action, PadButtons button)
    {
        if (!PadCanChange(action)) return $"{Name(action)} stays on the stick and the d-pad";
        if (!IsOneButton(button)) return "press one button";
        if ((button & Dpad) != 0) return "the d-pad is kept for the menus";
        for (int i = 0; i < Actions.Length; i++)
            if (i != (int)action && _pad[i] == button) return $"{PadName(button)} is already {Name(Actions[i])}";
        _pad[(int)action] = button;
        return null;
    }

    /// <summary>Sets an input as a file gives it, unchecked; <see cref="Problem"/> tells afterwards whether the whole set can be used.</summary>
    internal void Set(ControlAction action, Key? key) => _keys[(int)action] = key;
    internal void Set(ControlAction action, PadButtons button) => _pad[(int)action] = button;

    /// <summary>Why this set cannot be used (an input given twice, or one kept for the menus), or null.</summary>
    public string? Problem()
    {
        for (int i = 0; i < Actions.Length; i++)
        {
            var action = Actions[i];
            if (_keys[i] is Key key)
            {
                if (!KeyCanChange(action) ? key != Key.Escape : IsKept(key)) return $"{KeyName(key)} cannot be {Name(action)}";
                for (int j = 0; j < i; j++)
                    if (_keys[j] == key) return $"{KeyName(key)} is both {Name(Actions[j])} and {Name(action)}";
            }
            var pad = _pad[i];
            if (pad == PadButtons.None) continue;
            if (!PadCanChange(action) || !IsOneButton(pad) || (pad & Dpad) != 0) return $"{PadName(pad)} cannot be {Name(action)}";
            for (int j = 0; j < i; j++)
                if (_pad[j] == pad) return $"{PadName(pad)} is both {Name(Actions[j])} and {Name(action)}";
        }
        return null;
    }

    static bool IsOneButton(PadButtons b) => b != PadButtons.None && (b & (b - 1)) == 0;

    public void CopyFrom(ControlBindings other)
    {
        Array.Copy(other._keys, _keys, _keys.Length);
        Array.Copy(other._pad, _pad, _pad.Length);
    }

    public bool SameAs(ControlBindings other) => _keys.AsSpan().SequenceEqual(other._keys) && _pad.AsSpan().SequenceEqual(other._pad);

    /// <summary>The action's key or button went down this frame.</summary>
    public bool Pressed(ControlAction action)
    {
        var key = _keys[(int)action];
        var pad = _pad[(int)action];
        return (key is Key k && Keyboard.Pressed(k)) || (pad != PadButtons.None && Gamepad.Pressed(pad));
    }

    /// <summary>The action's key is held (the steering keys).</summary>
    public bool KeyHeld(ControlAction action) => _keys[(int)action] is Key k && Keyboard.Held(k);

    public static string Name(ControlAction action) => action switch
    {
        ControlAction.Up => "MOVE UP",
        ControlAction.Down => "MOVE DOWN",
        ControlAction.Left => "MOVE LEFT",
        ControlAction.Right => "MOVE RIGHT",
        ControlAction.Strike => "STRIKE",
        ControlAction.Back => "BACK",
        ControlAction.Pause => "PAUSE",
        _ => "MUTE",
    };

    /// <summary>A key as the settings show it.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.Space => "SPACE",
        Key.Enter => "ENTER",
        Key.Escape => "ESC",
        Key.Tab => "TAB",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.LeftShift => "L-SHIFT",
        Key.RightShift => "R-SHIFT",
        Key.LeftControl => "L-CTRL",
        Key.RightControl => "R-CTRL",
        Key.LeftAlt => "L-ALT",
        Key.RightAlt => "R-ALT",
        Key.Backspace => "BACKSPACE",
        Key.Insert => "INSERT",
        Key.Delete => "DELETE",
        Key.Home => "HOME",
        Key.End => "END",
        Key.PageUp => "PAGE UP",
        Key.PageDown => "PAGE DOWN",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        >= Key.D0 and <= Key.D9 => ((char)('0' + (key - Key.D0))).ToString(),
        _ => key.ToString(),
    };

    /// <summary>A pad button as the settings and the hints show it.</summary>
    public static string PadName(PadButtons button) => button switch
    {
        PadButtons.None => "—",
        PadButtons.LeftBumper => "LB",
        PadButtons.RightBumper => "RB",
        PadButtons.LeftTrigger => "LT",
        PadButtons.RightTrigger => "RT",
        PadButtons.Back => "SELECT",
        PadButtons.Start => "START",
        PadButtons.LeftStick => "L-STICK",
        PadButtons.RightStick => "R-STICK",
        PadButtons.DpadUp => "D-PAD ↑",
        PadButtons.DpadDown => "D-PAD ↓",
        PadButtons.DpadLeft => "D-PAD ←",
        PadButtons.DpadRight => "D-PAD →",
        _ => button.ToString(),
    };
}
