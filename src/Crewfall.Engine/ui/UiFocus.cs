using System.Numerics;

namespace Crewfall.Platform;

/// <summary>
/// The keyboard's and the gamepad's way over the screen widgets: one button or slider at a time
/// has the focus, among those the player can reach now (interactable, shown, and not hidden
/// under a full-window shade drawn after them, as for the pointer). Tab walks them in reading
/// order (rows from the top, each from the left), the arrows and the d-pad go to the nearest one
/// that way, and Enter or A presses it. The ring shows while the keys or the pad are what the
/// player uses: a press of the pointer hides it, the next key brings it back (where it was: that
/// first press only shows it). Nothing is allocated after the first frames.
/// </summary>
public sealed class UiFocus
{
    readonly Scene _scene;
    readonly List<Component> _items = new(64);
    readonly List<Canvas> _canvases = new(8);
    Component? _focused;
    bool _set;

    internal UiFocus(Scene scene) => _scene = scene;

    /// <summary>Whether the ring is drawn: the player is on the keys or a pad (or the focus was given to a widget), and has not pressed the pointer since.</summary>
    public bool Visible
    {
        get => _set || _scene.LastDevice != InputDevice.Pointer;
        set => _set = value;
    }

    /// <summary>Whether the ring was drawn before this frame's input: a first key press only brings it back.</summary>
    bool VisibleBefore => _set || _scene.DeviceBefore != InputDevice.Pointer;

    /// <summary>What the ring is round this frame, or null when it is not drawn.</summary>
    public Component? Shown => Visible ? Current : null;

    /// <summary>
    /// What Enter presses: the widget the player moved to while it can still be reached, else the
    /// screen's main button, else (while the ring shows) its back button.
    /// </summary>
    public Component? Current
    {
        get
        {
            Collect();
            if (_focused != null && _items.Contains(_focused)) return _focused;
            _focused = null;
            return Default();
        }
    }

    /// <summary>Gives the focus to a widget (it must be one the player can reach for the ring to show on it).</summary>
    public void Set(Component? widget)
    {
        _focused = widget;
        Visible = widget != null;
    }

    /// <summary>Tab (one step on) and Shift+Tab (one back), in reading order, round from the end to the start.</summary>
    public void Next(int step)
    {
        bool wasVisible = VisibleBefore;
        var current = Current;
        if (_items.Count == 0) return;
        SortReadingOrder();
        int at = current != null ? _items.IndexOf(current) : -1;
        // The first Tab shows where the focus is before it moves it.
        if (!wasVisible && at >= 0) return;
        int n = _items.Count;
        int next = at < 0 ? (step >= 0 ? 0 : n - 1) : ((at + step) % n + n) % n;
        _focused = _items[next];
    }

    /// <summary>
    /// An arrow, the d-pad or the stick pushed one way (x right, y up): a slider with the focus
    /// moves its value left or right; otherwise the focus goes to the nearest widget that way.
    /// </summary>
    public void Move(Vector2 way)
    {
        bool wasVisible = VisibleBefore;
        var current = Current;
        if (_items.Count == 0 || way == Vector2.Zero) return;
        if (current == null)
        {
            SortReadingOrder();
            _focused = _items[0];
            return;
        }
        if (!wasVisible) return;
        way = Vector2.Normalize(way);
        if (current is Slider slider && MathF.Abs(way.X) > MathF.Abs(way.Y))
        {
            slider.Step(way.X > 0f ? 1 : -1);
            return;
        }
        Vector2 from = Centre(current);
        Component? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < _items.Count; i++)
        {
            var item = _items[i];
            if (item == current) continue;
            Vector2 d = Centre(item) - from;
            float along = Vector2.Dot(d, way);
            if (along <= 1f) continue;
            float aside = MathF.Abs(d.X * way.Y - d.Y * way.X);
            // Within a wide cone, the nearest along the way wins; a step aside counts double.
            if (aside > along * 2f) continue;
            float score = along + 2f * aside;
            if (score < bestScore)
            {
                bestScore = score;
                best = item;
            }
        }
        if (best != null) _focused = best;
    }

    /// <summary>Presses the focused button as a click would; false when there is none to press.</summary>
    public bool Press()
    {
        // A press while the ring was not to be seen goes to what Enter has always pressed.
        var current = VisibleBefore ? Current : MainButton();
        if (current is not Button button) return false;
        _scene.Ui.Click(button);
        return true;
    }

    /// <summary>The widgets the player can reach now, in drawing order (for checks and tests).</summary>
    public IReadOnlyList<Component> Reachable
    {
        get
        {
            Collect();
            return _items;
        }
    }

    /// <summary>The reachable widgets in reading order.</summary>
    public IReadOnlyList<Component> InReadingOrder
    {
        get
        {
            Collect();
            SortReadingOrder();
            return _items;
        }
    }

    Button? Default()
    {
        var main = MainButton();
        if (main != null || !Visible) return main;
        for (int i = _items.Count - 1; i >= 0; i--)
            if (_items[i] is Button { Role: var role } b && (role & ButtonRole.Back) != 0) return b;
        return null;
    }

    Button? MainButton()
    {
        Collect();
        // The last drawn, as for the keys that press a role's button.
        for (int i = _items.Count - 1; i >= 0; i--)
            if (_items[i] is Button b && (b.Role & ButtonRole.Main) != 0) return b;
        return null;
    }

    void Collect()
    {
        _items.Clear();
        _canvases.Clear();
        var all = _scene.Canvases;
        for (int i = 0; i < all.Count; i++)
            if (all[i].SceneObject.ActiveInHierarchy) _canvases.Add(all[i]);
        // Stable insertion sort by drawing order: the few canvases keep the order they were made in.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && _canvases[j].SortOrder > c.SortOrder) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        for (int i = 0; i < _canvases.Count; i++) Walk(_canvases[i].Transform);
    }

    void Walk(Transform t)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var graphic = obj.GetComponent<Graphic>();
        if (graphic is { Enabled: true, RaycastTarget: true } && t.Rect != null && _scene.Ui.CoversScreen(t.Rect)) _items.Clear();
        var button = obj.GetComponent<Button>();
        if (button is { Interactable: true, Focusable: true }) _items.Add(button);
        else if (obj.GetComponent<Slider>() is { Interactable: true } slider) _items.Add(slider);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i]);
    }

    /// <summary>Rows from the top of the screen, each from the left; widgets whose middles are closer than half a height share a row.</summary>
    void SortReadingOrder()
    {
        for (int i = 1; i < _items.Count; i++)
        {
            var c = _items[i];
            int j = i - 1;
            while (j >= 0 && ReadsAfter(_items[j], c)) { _items[j + 1] = _items[j]; j--; }
            _items[j + 1] = c;
        }
    }

    static bool ReadsAfter(Component a, Component b)
    {
        var (aMin, aMax) = Rect(a).WorldRect();
        var (bMin, bMax) = Rect(b).WorldRect();
        float ay = (aMin.Y + aMax.Y) * 0.5f, by = (bMin.Y + bMax.Y) * 0.5f;
        float row = 0.5f * MathF.Min(aMax.Y - aMin.Y, bMax.Y - bMin.Y);
        if (MathF.Abs(ay - by) > row) return ay < by;
        return aMin.X > bMin.X;
    }

    static RectTransform Rect(Component c) => c.SceneObject.GetComponent<RectTransform>()!;

    static Vector2 Centre(Component c)
    {
        var (min, max) = Rect(c).WorldRect();
        return (min + max) * 0.5f;
    }
}
