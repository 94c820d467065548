using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Content.Screens;

/// <summary>
/// Shrinks a block of the interface (about its pivot) when the window is narrower than the block
/// was laid out for, so a shop's grid and cards stay whole on a tall, thin window. The texts under
/// it shrink with it. Nothing changes while the width stays the same.
/// </summary>
internal sealed class FitToWidth : Behaviour
{
    /// <summary>The width, in canvas units, the block needs.</summary>
    public float m_designWidth = 1080f;

    readonly List<(Text Text, float Size)> _texts = new();
    float _applied = 1f;

    protected internal override void Awake()
    {
        var texts = new List<Text>();
        SceneObject.GetComponentsInChildren(texts);
        foreach (var text in texts) _texts.Add((text, text.FontSize));
    }

    protected internal override void OnEnable() => Fit();

    protected internal override void Update() => Fit();

    void Fit()
    {
        var canvas = Transform.Parent?.Rect;
        if (canvas == null) return;
        float factor = Math.Clamp(canvas.Width / m_designWidth, 0.2f, 1f);
        if (MathF.Abs(factor - _applied) < 1e-4f) return;
        _applied = factor;
        Transform.LocalScale = new Vector3(factor, factor, 1f);
        foreach (var (text, size) in _texts) text.FontSize = size * factor;
    }
}
