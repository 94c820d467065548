using System.Numerics;

namespace Crewfall.Platform;

/// <summary>
/// Routes the pointer to the screen widgets: the topmost element under a press that catches
/// the pointer takes it; a button clicks on release over itself, a slider follows the drag.
/// The game's own pointer reading is not blocked by this.
/// </summary>
public sealed class UiEvents
{
    readonly Scene _scene;
    Button? _pressedButton;
    Slider? _dragging;
    Component? _hit;
    bool _lastHitAnything;

    internal UiEvents(Scene scene) => _scene = scene;

    /// <summary>True in a frame whose press landed on a widget that catches the pointer (a button, a popup's shade).</summary>
    public bool PressOverUi { get; private set; }

    internal void Process()
    {
        var pointer = _scene.Pointer;
        PressOverUi = false;
        if (pointer.Pressed)
        {
            // The pointer is in the player's hand now: the keys' ring goes until they are used again.
            _scene.Focus.Visible = false;
            var target = TopmostAt(pointer.Position);
            PressOverUi = _lastHitAnything;
            _pressedButton = target as Button;
            _dragging = target as Slider;
            if (_dragging != null) _dragging.DragTo(pointer.Position);
        }
        else if (pointer.Held && _dragging != null)
        {
            if (_dragging.SceneObject.ActiveInHierarchy && _dragging.Interactable) _dragging.DragTo(pointer.Position);
            else _dragging = null;
        }
        if (pointer.Released)
        {
            var button = _pressedButton;
            _pressedButton = null;
            _dragging = null;
            if (button != null && button.Rect.ContainsScreenPoint(pointer.Position)) Click(button);
        }
    }

    /// <summary>Clicks a button as a press and release over it would, if it can be clicked now.</summary>
    public void Click(Button button)
    {
        if (!button.Interactable || !button.SceneObject.ActiveInHierarchy) return;
        _scene.Audio.Play(SoundEffect.Button);
        try { button.OnClick.Invoke(); }
        catch (Exception e) when (!_scene.RethrowErrors) { _scene.ReportError(e, $"click of '{button.SceneObject.Name}'"); }
    }

    /// <summary>
    /// The button with this role that the player sees on top: the last one drawn, over all
    /// canvases by their order, that is not hidden under a full-window shade drawn after it (a
    /// popup's shade hides the screen under it from the keys as from the pointer).
    /// </summary>
    public Button? TopmostButton(ButtonRole role)
    {
        _found = null;
        _role = role;
        // The few canvases in drawing order: a stable insertion sort into a list kept for it.
        _sorted.Clear();
        var all = _scene.Canvases;
        for (int i = 0; i < all.Count; i++)
        {
            var c = all[i];
            int j = _sorted.Count - 1;
            _sorted.Add(c);
            while (j >= 0 && _sorted[j].SortOrder > c.SortOrder) { _sorted[j + 1] = _sorted[j]; j--; }
            _sorted[j + 1] = c;
        }
        foreach (var canvas in _sorted)
            if (canvas.SceneObject.ActiveInHierarchy) WalkForRole(canvas.Transform);
        return _found;
    }

    Button? _found;
    ButtonRole _role;
    readonly List<Canvas> _sorted = new(8);

    void WalkForRole(Transform t)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        var graphic = t.SceneObject.GetComponent<Graphic>();
        if (graphic is { Enabled: true, RaycastTarget: true } && t.Rect != null && CoversScreen(t.Rect)) _found = null;
        var button = t.SceneObject.GetComponent<Button>();
        if (button != null && button.Interactable && (button.Role & _role) != 0) _found = button;
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) WalkForRole(children[i]);
    }

    internal bool CoversScreen(RectTransform rect)
    {
        var (min, max) = rect.WorldRect();
        return min.X <= 1f && min.Y <= 1f && max.X >= _scene.Screen.Width - 1f && max.Y >= _scene.Screen.Height - 1f;
    }

    /// <summary>The interactable button or slider that would take a press at this point, if any.</summary>
    public Component? TopmostAt(Vector2 point)
    {
        _hit = null;
        var canvases = _scene.Canvases;
        int bestOrder = int.MinValue;
        Component? best = null;
        for (int i = 0; i < canvases.Count; i++)
        {
            var canvas = canvases[i];
            if (!canvas.SceneObject.ActiveInHierarchy || canvas.SortOrder < bestOrder) continue;
            _hit = null;
            Walk(canvas.Transform, point);
            if (_hit != null)
            {
                bestOrder = canvas.SortOrder;
                best = _hit;
            }
        }
        _lastHitAnything = best != null;
        if (best == null) return null;
        // The element hit decides: a plain picture over a button hides it.
        for (var t = best.Transform; t != null; t = t.Parent)
        {
            var button = t.SceneObject.GetComponent<Button>();
            if (button != null) return button.Interactable ? button : null;
            var slider = t.SceneObject.GetComponent<Slider>();
            if (slider != null) return slider.Interactable ? slider : null;
        }
        return null;
    }

    void Walk(Transform t, Vector2 point)
    {
        if (!t.SceneObject.ActiveInHierarchy) return;
        var rect = t.Rect;
        if (rect != null)
        {
            var graphic = t.SceneObject.GetComponent<Graphic>();
            bool catches = graphic != null ? graphic.Enabled && graphic.RaycastTarget : t.SceneObject.GetComponent<Button>() != null;
            if (catches && rect.ContainsScreenPoint(point)) _hit = (Component?)graphic ?? t.SceneObject.GetComponent<Button>();
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], point);
    }
}
