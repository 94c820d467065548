using System.Numerics;

namespace Crewfall.Platform;

/// <summary>
/// Fits the interface to the screen: a scale factor that follows the width, the height or a
/// blend of both (match weight 0 = width, 1 = height) against a reference size.
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);
    public float MatchWidthOrHeight { get; set; } = 1f;
    /// <summary>Whether the canvas grows with the player's interface size (an advert's does not).</summary>
    public bool FollowsInterfaceScale { get; set; } = true;

    public float ScaleFactorFor(int width, int height)
    {
        if (width <= 0 || height <= 0 || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f) return 1f;
        float logW = MathF.Log2(width / ReferenceResolution.X);
        float logH = MathF.Log2(height / ReferenceResolution.Y);
        float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, logW + (logH - logW) * match);
    }
}

/// <summary>
/// The root of a screen interface drawn over the scene. Its world space is the screen in pixels
/// (origin bottom-left, y up); its own rectangle covers the screen in canvas units.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }
    public float ScaleFactor { get; private set; } = 1f;

    internal override void OnAttached()
    {
        if (SceneObject.GetComponent<RectTransform>() == null) SceneObject.AddComponent<RectTransform>();
    }

    public RectTransform Rect => SceneObject.GetComponent<RectTransform>()!;

    /// <summary>Places and scales the canvas for the screen; the frame loop calls it each frame.</summary>
    public void Layout(int width, int height, float interfaceScale = 1f)
    {
        var scaler = SceneObject.GetComponent<CanvasScaler>();
        ScaleFactor = scaler?.ScaleFactorFor(width, height) ?? 1f;
        if (scaler?.FollowsInterfaceScale != false && interfaceScale > 0f && float.IsFinite(interfaceScale)) ScaleFactor *= interfaceScale;
        if (ScaleFactor <= 0f) ScaleFactor = 1f;
        var rect = Rect;
        rect.AnchorMin = rect.AnchorMax = Vector2.Zero;
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(width / ScaleFactor, height / ScaleFactor);
        rect.AnchoredPosition = new Vector2(width * 0.5f, height * 0.5f);
        Transform.LocalScale = new Vector3(ScaleFactor, ScaleFactor, 1f);
    }

    /// <summary>A screen point in the local space of one of this canvas's elements.</summary>
    public static Vector2 ScreenPointToLocal(RectTransform rect, Vector2 screenPoint) => rect.ScreenPointToLocal(screenPoint);
}
