using System.Numerics;

namespace Crewfall.Platform;

/// <summary>Something drawn on a canvas: a colour and whether it catches the pointer.</summary>
public abstract class Graphic : Component
{
    public bool Enabled { get; set; } = true;
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;

    internal override void OnAttached()
    {
        if (SceneObject.GetComponent<RectTransform>() == null) SceneObject.AddComponent<RectTransform>();
    }

    public RectTransform Rect => SceneObject.GetComponent<RectTransform>()!;
}

public enum FillMethod
{
    None = 0,
    Horizontal = 1,
    Vertical = 2,
    Radial = 3,
}

/// <summary>A picture on the canvas; a filled image shows only <see cref="FillAmount"/> of itself.</summary>
public sealed class Image : Graphic
{
    float _fill = 1f;

    public Sprite? Sprite { get; set; }
    public FillMethod Fill { get; set; } = FillMethod.None;

    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Corner rounding in canvas units, for plain panels.</summary>
    public float CornerRadius { get; set; }
}

public enum TextAlign
{
    Center = 0,
    Left = 1,
    Right = 2,
}

public sealed class Text : Graphic
{
    public Text() => RaycastTarget = false;

    string? _value = "";
    char[]? _chars;
    int _length;

    /// <summary>The text shown. After <see cref="SetFraction"/> it is made into a string only when read.</summary>
    public string Value
    {
        get => _value ??= new string(_chars!, 0, _length);
        set
        {
            _value = value;
            Changes++;
        }
    }

    /// <summary>Goes up each time the text is set, so a watcher can tell a change without comparing strings.</summary>
    public int Changes { get; private set; }

    /// <summary>The characters the drawing shows.</summary>
    public ReadOnlySpan<char> Characters => _value != null ? _value.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>
    /// Shows "done/total", written into the label's own characters: a counter that moves on with
    /// every finished task would otherwise make new strings all through a level.
    /// </summary>
    public void SetFraction(int done, int total)
    {
        int n = Write(done, 0);
        _chars![n++] = '/';
        Show(Write(total, n));
    }

    /// <summary>Shows the first <paramref name="length"/> characters of <paramref name="line"/> (a line typed letter by letter), written into the label's own characters.</summary>
    public void SetStart(string line, int length)
    {
        length = Math.Clamp(length, 0, line.Length);
        if (_chars == null || _chars.Length < length) _chars = new char[Math.Max(length, 24)];
        line.AsSpan(0, length).CopyTo(_chars);
        Show(length);
    }

    /// <summary>Shows <paramref name="start"/>, a whole number and <paramref name="end"/> ("Level 12", "Close in 3…"), written into the label's own characters.</summary>
    public void SetAfter(string start, int value, string end = "")
    {
        int length = start.Length + 11 + end.Length;
        if (_chars == null || _chars.Length < length) _chars = new char[Math.Max(length, 24)];
        start.AsSpan().CopyTo(_chars);
        int n = Write(value, start.Length);
        end.AsSpan().CopyTo(_chars.AsSpan(n));
        Show(n + end.Length);
    }

    /// <summary>Shows a whole number, written into the label's own characters (a coin count going up).</summary>
    public void SetNumber(int value) => Show(Write(value, 0));

    /// <summary>Shows "42%" for 42, written into the label's own characters.</summary>
    public void SetPercent(int value)
    {
        int n = Write(value, 0);
        _chars![n++] = '%';
        Show(n);
    }

    int Write(int value, int at)
    {
        // Room for two numbers of any size and a sign between them.
        _chars ??= new char[24];
        value.TryFormat(_chars.AsSpan(at), out int written, default, System.Globalization.CultureInfo.InvariantCulture);
        return at + written;
    }

    void Show(int length)
    {
        _length = length;
        _value = null;
        Changes++;
    }

    public float FontSize { get; set; } = 40f;
    public TextAlign Align { get; set; } = TextAlign.Center;
    public bool Outline { get; set; }
}

/// <summary>The listeners of a click.</summary>
public sealed class ClickEvent
{
    readonly List<Action> _listeners = new(1);

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int ListenerCount => _listeners.Count;

    public void Invoke()
    {
        for (int i = 0; i < _listeners.Count; i++) _listeners[i]();
    }
}

/// <summary>What a button stands for on its screen, for the keys that press it.</summary>
[Flags]
public enum ButtonRole
{
    None = 0,
    /// <summary>The screen's main way on (PLAY, NEXT, RETRY): Enter presses it.</summary>
    Main = 1,
    /// <summary>Closes the popup or panel it is on (BACK, close): Esc presses it.</summary>
    Back = 2,
}

/// <summary>A button: clicked by a press and release over it while it is interactable.</summary>
public sealed class Button : Component
{
    public bool Interactable { get; set; } = true;
    public ButtonRole Role { get; set; }
    /// <summary>Whether the keys and the pad can move to it (an advert's strip cannot).</summary>
    public bool Focusable { get; set; } = true;
    public ClickEvent OnClick { get; } = new();

    internal override void OnAttached()
    {
        if (SceneObject.GetComponent<RectTransform>() == null) SceneObject.AddComponent<RectTransform>();
    }

    public RectTransform Rect => SceneObject.GetComponent<RectTransform>()!;
    public Image? Image => SceneObject.GetComponent<Image>();
}

/// <summary>A slider dragged along its width between a minimum and a maximum.</summary>
public sealed class Slider : Component
{
    float _value;

    public float MinValue { get; set; }
    public float MaxValue { get; set; } = 1f;
    public bool WholeNumbers { get; set; }
    public bool Interactable { get; set; } = true;
    public event Action<float>? ValueChanged;

    internal override void OnAttached()
    {
        if (SceneObject.GetComponent<RectTransform>() == null) SceneObject.AddComponent<RectTransform>();
    }

    public RectTransform Rect => SceneObject.GetComponent<RectTransform>()!;

    public float Value
    {
        get => _value;
        set
        {
            float lo = MathF.Min(MinValue, MaxValue), hi = MathF.Max(MinValue, MaxValue);
            float v = Math.Clamp(value, lo, hi);
            if (WholeNumbers) v = MathF.Round(v);
            if (v == _value) return;
            _value = v;
            ValueChanged?.Invoke(v);
        }
    }

    public float NormalizedValue => MaxValue == MinValue ? 0f : (Value - MinValue) / (MaxValue - MinValue);

    /// <summary>How far one press of an arrow key moves the value; a tenth of the range when not set.</summary>
    public float KeyStep { get; set; }

    /// <summary>Moves the value by <paramref name="steps"/> key steps (the keys' and the pad's way of dragging).</summary>
    public void Step(int steps)
    {
        float step = KeyStep > 0f ? KeyStep : MathF.Abs(MaxValue - MinValue) / 10f;
        Value += MathF.Sign(MaxValue - MinValue) * step * steps;
    }

    /// <summary>Sets the value from a screen point over the slider.</summary>
    public void DragTo(Vector2 screenPoint)
    {
        var (min, max) = Rect.WorldRect();
        float t = max.X <= min.X ? 0f : (screenPoint.X - min.X) / (max.X - min.X);
        Value = MinValue + (MaxValue - MinValue) * Math.Clamp(t, 0f, 1f);
    }
}
