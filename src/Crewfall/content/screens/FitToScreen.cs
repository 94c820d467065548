using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Content.Screens;

/// <summary>
/// Shrinks a block of the interface (about its pivot) when its canvas is too small for it:
/// narrower than the width it was laid out for, or lower than the height it needs (beside what
/// must stay free for the rest of the screen). A tall, thin window does that, and so does a larger
/// text and interface size, which makes the canvas smaller in its own units: the block then grows
/// only as far as it fits. A block stretched across the canvas keeps its laid-out width while it
/// is shrunk, so that what stands at its two ends stays apart. The texts under it shrink with it.
/// Nothing changes while the canvas keeps its size.
/// </summary>
internal sealed class FitToScreen : Behaviour
{
    /// <summary>The room the block needs, in canvas units; a height of 0 fits the width only.</summary>
    public Vector2 m_designSize = new(1080f, 0f);
    /// <summary>Canvas height the rest of the screen keeps (a title above a sheet), not to be taken.</summary>
    public float m_reservedHeight;

    float _applied = 1f;

    protected internal override void OnEnable() => Fit();

    protected internal override void Update() => Fit();

    void Fit()
    {
        var canvas = CanvasRect();
        if (canvas == null) return;
        float factor = canvas.Width / m_designSize.X;
        if (m_designSize.Y > 0f) factor = MathF.Min(factor, (canvas.Height - m_reservedHeight) / m_designSize.Y);
        factor = Math.Clamp(factor, 0.2f, 1f);
        var rect = Transform.Rect;
        if (rect != null && rect.AnchorMin.X == 0f && rect.AnchorMax.X == 1f && Transform.Parent?.Rect is { } parent)
            rect.SizeDelta = new Vector2(MathF.Max(0f, m_designSize.X - parent.Width), rect.SizeDelta.Y);
        if (MathF.Abs(factor - _applied) < 1e-4f) return;
        _applied = factor;
        Transform.LocalScale = new Vector3(factor, factor, 1f);
    }

    RectTransform? CanvasRect()
    {
        for (var t = Transform.Parent; t != null; t = t.Parent)
            if (t.Parent == null) return t.Rect;
        return null;
    }
}
