using System.Numerics;

namespace Crewfall.Platform;

/// <summary>
/// The rectangle of a screen element inside its parent's rectangle: anchors (0..1 of the parent),
/// a pivot (0..1 of itself), an anchored position (pivot relative to the anchor point) and a size
/// added to the anchors' span. Canvas units; the canvas scales them to pixels.
/// </summary>
public sealed class RectTransform : Component
{
    Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f), _anchoredPosition, _sizeDelta = new(100f, 100f);

    public Vector2 AnchorMin { get => _anchorMin; set => Set(ref _anchorMin, value); }
    public Vector2 AnchorMax { get => _anchorMax; set => Set(ref _anchorMax, value); }
    public Vector2 Pivot { get => _pivot; set => Set(ref _pivot, value); }
    public Vector2 AnchoredPosition { get => _anchoredPosition; set => Set(ref _anchoredPosition, value); }
    public Vector2 SizeDelta { get => _sizeDelta; set => Set(ref _sizeDelta, value); }

    // The element's place and size feed its transform's world values, and its children's.
    void Set(ref Vector2 field, Vector2 value)
    {
        if (Bits.Same(field.X, value.X) && Bits.Same(field.Y, value.Y)) return;
        field = value;
        SceneObject?.Transform.Changed();
    }

    internal override void OnAttached() => Transform.Rect = this;

    RectTransform? ParentRect => Transform.Parent?.Rect;

    Vector2 ParentSize => ParentRect?.Size ?? Vector2.Zero;

    /// <summary>The element's width and height in its own units.</summary>
    public Vector2 Size => SizeDelta + (AnchorMax - AnchorMin) * ParentSize;

    public float Width => Size.X;
    public float Height => Size.Y;

    Vector2 AnchorReference()
    {
        var parent = ParentRect;
        if (parent == null) return Vector2.Zero;
        Vector2 anchor = AnchorMin + (AnchorMax - AnchorMin) * Pivot;
        return (anchor - parent.Pivot) * parent.Size;
    }

    internal Vector2 LocalPointOfAnchoredPosition() => AnchorReference() + AnchoredPosition;

    internal void SetLocalPoint(Vector2 local) => AnchoredPosition = local - AnchorReference();

    /// <summary>Stretches the element over its whole parent.</summary>
    public RectTransform Stretch()
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        SizeDelta = Vector2.Zero;
        AnchoredPosition = Vector2.Zero;
        return this;
    }

    /// <summary>Bottom-left and top-right corners in world units (pixels for a screen canvas).</summary>
    public (Vector2 Min, Vector2 Max) WorldRect()
    {
        Vector2 size = Size;
        Vector2 lo = -Pivot * size, hi = (Vector2.One - Pivot) * size;
        Vector3 a = Transform.TransformPoint(new Vector3(lo, 0f));
        Vector3 b = Transform.TransformPoint(new Vector3(hi, 0f));
        return (new Vector2(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y)), new Vector2(MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
    }

    public bool ContainsScreenPoint(Vector2 point)
    {
        var (min, max) = WorldRect();
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;
    }

    /// <summary>A screen point in this element's local space (its pivot at the origin).</summary>
    public Vector2 ScreenPointToLocal(Vector2 screenPoint)
    {
        Vector3 local = Transform.InverseTransformPoint(new Vector3(screenPoint, 0f));
        return new Vector2(local.X, local.Y);
    }
}
