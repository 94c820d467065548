using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Content.Screens;

/// <summary>Small builders for screen widgets, in canvas units (the canvas is 1080 × 1920 at its reference size).</summary>
internal static class UiKit
{
    /// <summary>
    /// Anchors are fractions of the parent, x from the left and y from the bottom, so a widget hung
    /// from Top needs a negative y to move down into view.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    public static readonly Color ButtonGreen = Color.FromBytes(70, 200, 110);
    public static readonly Color ButtonBlue = Color.FromBytes(60, 140, 230);
    public static readonly Color ButtonRed = Color.FromBytes(220, 70, 70);
    public static readonly Color PanelDark = Color.FromBytes(15, 18, 35, 200);
    public static readonly Color Gold = Color.FromBytes(255, 205, 60);

    public static SceneObject Panel(string name, Transform parent)
    {
        var obj = new SceneObject(name, parent) { Tag = "panel" };
        obj.AddComponent<RectTransform>().Stretch();
        return obj;
    }

    /// <summary>
    /// Reuses the object's RectTransform when a component has already brought one, otherwise adds
    /// it. Both anchors are set to the same point, which makes SizeDelta the plain size; TopRight
    /// with position (-18, -18) puts the centre 18 units in from both edges.
    /// </summary>
    public static RectTransform Place(SceneObject obj, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var rect = obj.GetComponent<RectTransform>() ?? obj.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.SizeDelta = size;
        rect.AnchoredPosition = position;
        return rect;
    }

    public static Image Image(string name, Transform parent, string sprite, Color color, Vector2 anchor, Vector2 position, Vector2 size, bool catchesPointer = false)
    {
        var obj = new SceneObject(name, parent);
        var image = obj.AddComponent<Image>();
        image.Sprite = new Sprite(sprite);
        image.Color = color;
        // Off unless asked for, so a decorative picture does not swallow presses meant for the
        // button under it.
        image.RaycastTarget = catchesPointer;
        Place(obj, anchor, position, size);
        return image;
    }

    public static Text Text(string name, Transform parent, string value, float fontSize, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, bool outline = true)
    {
        var obj = new SceneObject(name, parent);
        var text = obj.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color ?? Color.White;
        text.Outline = outline;
        Place(obj, anchor, position, size);
        return text;
    }

    /// <summary>
    /// A dialog over the screen: a full-window shade that takes the pointer, and a box in the
    /// middle holding a title, shrunk as a whole when the canvas is too small for it (a small
    /// window, a large interface size). The panel starts hidden; positions in the box are from its
    /// centre.
    /// </summary>
    public static (SceneObject Panel, Transform Box) Dialog(string name, Transform parent, Vector2 boxSize, string title, float titleY, Color shade, Color box)
    {
        var panel = Panel(name, parent);
        Image("Shade", panel.Transform, "ui/shade", shade, Center, Vector2.Zero, new Vector2(1080f, 1920f), catchesPointer: true).Rect.Stretch();
        var dialog = DialogGroup(panel.Transform, boxSize);
        Image("Box", dialog, "ui/panel", box, Center, Vector2.Zero, boxSize, catchesPointer: true).CornerRadius = 40f;
        Text("Title", dialog, title, 84f, Center, new Vector2(0f, titleY), new Vector2(boxSize.X - 60f, 120f), Gold);
        panel.SetActive(false);
        return (panel, dialog);
    }

    /// <summary>
    /// The middle of a popup: a group of the box's size that holds the box and everything on it,
    /// in the middle of the screen above the advert banner, shrunk as a whole to keep clear of the
    /// window's edges and of the banner.
    /// </summary>
    public static Transform DialogGroup(Transform popup, Vector2 boxSize)
    {
        var dialog = new SceneObject("Dialog", popup);
        Place(dialog, Center, new Vector2(0f, BannerRoom / 2f), boxSize);
        dialog.AddComponent<FitToScreen>().m_designSize = boxSize + new Vector2(2f * DialogMargin, 2f * DialogMargin + BannerRoom);
        return dialog.Transform;
    }

    /// <summary>The least room kept between a dialog's box and the window's edges, in canvas units.</summary>
    public const float DialogMargin = 20f;

    /// <summary>Room kept at the bottom of the screen for the advert banner, in canvas units (the banner is 150 tall at most).</summary>
    public const float BannerRoom = 150f;

    /// <summary>
    /// Keeps a line of words inside the window: its width follows the canvas, less the margin it
    /// was laid out with at the reference width, so on a narrow canvas (a thin window, a large
    /// interface size) the words are fitted to it rather than running off its edges.
    /// </summary>
    public static Text SpanWidth(Text text)
    {
        var r = text.Rect;
        float margin = (1080f - r.SizeDelta.X) / 2f;
        r.AnchorMin = new Vector2(0f, r.AnchorMin.Y);
        r.AnchorMax = new Vector2(1f, r.AnchorMax.Y);
        r.SizeDelta = new Vector2(-2f * margin, r.SizeDelta.Y);
        return text;
    }

    /// <summary>
    /// A group over the whole screen whose children keep the places they were laid out at on the
    /// reference canvas, and which shrinks as a whole when a larger interface size leaves it less
    /// height than <paramref name="contentHeight"/> (centred, with room for the banner below).
    /// </summary>
    public static Transform FullScreenGroup(string name, Transform parent, float contentHeight)
    {
        var group = new SceneObject(name, parent);
        Place(group, Center, Vector2.Zero, new Vector2(1080f, 1920f));
        var rect = group.GetComponent<RectTransform>()!;
        rect.AnchorMin = new Vector2(0f, 0.5f);
        rect.AnchorMax = new Vector2(1f, 0.5f);
        rect.SizeDelta = new Vector2(0f, 1920f);
        group.AddComponent<FitToScreen>().m_designSize = new Vector2(1080f, contentHeight + 2f * BannerRoom);
        return group.Transform;
    }

    /// <summary>A button with a picture and a label as its first child.</summary>
    public static Button Button(string name, Transform parent, string label, Color color, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 64f, string sprite = "ui/button")
    {
        var obj = new SceneObject(name, parent);
        var image = obj.AddComponent<Image>();
        image.Sprite = new Sprite(sprite);
        image.Color = color;
        image.CornerRadius = 36f;
        var button = obj.AddComponent<Button>();
        Place(obj, anchor, position, size);
        // The label must stay the first child, because callers fetch it with GetChild(0) to
        // restyle it; add other children after this call.
        var text = Text(name + "_Label", obj.Transform, label, fontSize, Center, Vector2.Zero, size);
        // Replaces the fixed size just given, so the label keeps covering the button if the button
        // is resized.
        text.Rect.Stretch();
        return button;
    }
}
