using System.Numerics;
using Crewfall.Platform;
using Raylib_cs;
using Image = Crewfall.Platform.Image;
using Transform = Crewfall.Platform.Transform;
using RColor = Raylib_cs.Color;

namespace Crewfall.Desktop.Render;

/// <summary>
/// Draws the screen interface over the scene: canvases by sort order, each depth first in child
/// order, active objects only. Images show their picture (or a plain rounded rectangle when the
/// picture has no painter), filled horizontally, vertically or radially; texts go through
/// <see cref="TextDrawer"/>; a button that is not interactable is drawn dimmed with its children.
/// </summary>
internal sealed class UiRenderer
{
    const int RadialSteps = 96;
    static readonly Comparison<Canvas> BySortOrder = (a, b) => a.SortOrder.CompareTo(b.SortOrder);

    readonly SpriteAtlas _atlas;
    readonly TextDrawer _text;
    readonly List<Canvas> _canvases = new(8);
    int _screenHeight;
    float _scale;

    public UiRenderer(SpriteAtlas atlas, TextDrawer text)
    {
        _atlas = atlas;
        _text = text;
    }

    public void Draw(Scene scene, int screenHeight)
    {
        _screenHeight = screenHeight;
        _canvases.Clear();
        var all = scene.Canvases;
        for (int i = 0; i < all.Count; i++)
            if (all[i].SceneObject.ActiveInHierarchy) _canvases.Add(all[i]);
        // Insertion sort keeps canvases of equal order in the order they were made.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && BySortOrder(_canvases[j], c) > 0) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
        var focus = scene.Focus.Shown;
        var focusCanvas = focus != null ? CanvasOf(focus.Transform) : null;
        for (int i = 0; i < _canvases.Count; i++)
        {
            _scale = _canvases[i].ScaleFactor;
            Walk(_canvases[i].Transform, 1f);
            // Over its own canvas, under any drawn after it (an advert over the screen hides it too).
            if (_canvases[i] == focusCanvas) DrawFocusRing(focus!);
        }
        Rlgl.DrawRenderBatchActive();
    }

    static Canvas? CanvasOf(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p.SceneObject.GetComponent<Canvas>() is { } canvas) return canvas;
        return null;
    }

    static readonly RColor RingLight = new(255, 255, 255, 255);
    static readonly RColor RingDark = new(14, 16, 30, 235);

    /// <summary>
    /// The keys' focus: a thick white ring with a dark edge on each side, a little outside the
    /// widget, so that it reads over any colour the widget or the scene behind it has.
    /// </summary>
    void DrawFocusRing(Component widget)
    {
        var rt = widget.SceneObject.GetComponent<RectTransform>();
        if (rt == null) return;
        var rect = ScreenRect(rt);
        float unit = MathF.Max(_scale, 0.2f);
        float gap = 10f * unit, light = MathF.Max(3f, 9f * unit), dark = MathF.Max(2f, 4f * unit);
        float radius = (widget.SceneObject.GetComponent<Image>()?.CornerRadius ?? 0f) * unit;
        Ring(rect, gap + light + dark, radius, dark, RingDark);
        Ring(rect, gap + light, radius, light, RingLight);
        Ring(rect, gap, radius, dark, RingDark);
    }

    /// <summary>A rounded outline <paramref name="thickness"/> wide whose outer edge lies <paramref name="outset"/> outside the rectangle.</summary>
    static void Ring(Rectangle rect, float outset, float radius, float thickness, RColor color)
    {
        var outer = new Rectangle(rect.X - outset, rect.Y - outset, rect.Width + 2f * outset, rect.Height + 2f * outset);
        float m = MathF.Min(outer.Width, outer.Height);
        if (m <= 0f) return;
        float r = Math.Clamp(2f * (radius + outset) / m, 0f, 1f);
        // raylib draws the lines' thickness inward from the rectangle it is given.
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(outer.X + thickness, outer.Y + thickness, outer.Width - 2f * thickness, outer.Height - 2f * thickness), r, 12, thickness, color);
    }

    /// <summary>
    /// How many rows at the bottom of the screen the interface is sure to paint over completely
    /// with solid colour (the ad banner): whatever the scene draws there is never seen, so the
    /// scene may leave those rows out. Only flat panels and shades count, at full opacity,
    /// reaching across the whole width and down to the bottom edge; a row counts only where
    /// every one of its samples lies inside, with a row to spare.
    /// </summary>
    public int CoveredRowsAtBottom(Scene scene, int screenWidth, int screenHeight)
    {
        _screenHeight = screenHeight;
        _coverWidth = screenWidth;
        _coverTop = screenHeight;
        var all = scene.Canvases;
        for (int i = 0; i < all.Count; i++)
        {
            if (!all[i].SceneObject.ActiveInHierarchy) continue;
            _scale = all[i].ScaleFactor;
            FindCover(all[i].Transform, 1f);
        }
        int top = (int)MathF.Ceiling(_coverTop) + 1;
        return Math.Clamp(screenHeight - top, 0, screenHeight);
    }

    int _coverWidth;
    float _coverTop;

    /// <summary>Walks as <see cref="Walk"/> does, noting the highest top of a solid band at the bottom.</summary>
    void FindCover(Transform t, float dim)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var button = obj.GetComponent<Button>();
        if (button is not null && !button.Interactable) dim *= 0.5f;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Image image && image.Enabled) NoteCover(image, dim);
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) FindCover(children[i], dim);
    }

    void NoteCover(Image image, float dim)
    {
        string? name = image.Sprite?.Name;
        // Pictures may have clear pixels; raised buttons and bars are not solid to their edges.
        if (name is not ("ui/panel" or "ui/shade") || _atlas.TryGet(name, out _)) return;
        if (image.Fill != FillMethod.None && image.FillAmount < 1f) return;
        if (Dimmed(image.Color, dim).A != 255) return;
        var rect = ScreenRect(image.Rect);
        float x0 = rect.X, x1 = rect.X + rect.Width, y0 = rect.Y, y1 = rect.Y + rect.Height;
        if (rect.Width <= 0f || rect.Height <= 0f || x0 > 0f || x1 < _coverWidth) return;
        // The rounded corners, as drawn (see DrawPanel and RoundedRect).
        float radius = name == "ui/shade" ? 0f
            : MathF.Min(image.CornerRadius > 0f ? image.CornerRadius * _scale : MathF.Min(rect.Width, rect.Height) * 0.22f, MathF.Min(rect.Width, rect.Height) * 0.5f);
        // With its corners off the screen a panel is solid from top to bottom edge; else only between its corners.
        bool cornersOff = x0 + radius <= 0f && x1 - radius >= _coverWidth;
        float top = cornersOff ? y0 : y0 + radius;
        float bottom = cornersOff ? y1 : y1 - radius;
        // The lowest samples of the bottom row lie above its lower edge by an eighth of a pixel.
        if (bottom < _screenHeight - 0.1f) return;
        _coverTop = MathF.Min(_coverTop, top);
    }

    void Walk(Transform t, float dim)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveInHierarchy) return;
        var button = obj.GetComponent<Button>();
        if (button is not null && !button.Interactable) dim *= 0.5f;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is Image image && image.Enabled) DrawImage(image, dim);
            else if (comps[i] is Text text && text.Enabled) DrawText(text, dim);
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], dim);
    }

    Rectangle ScreenRect(RectTransform rt)
    {
        var (min, max) = rt.WorldRect();
        return new Rectangle(min.X, _screenHeight - max.Y, max.X - min.X, max.Y - min.Y);
    }

    static RColor Dimmed(Platform.Color c, float dim) =>
        dim >= 1f ? Conv.ToRaylib(c) : Conv.ToRaylib(new Platform.Color(c.R * (0.45f + 0.55f * dim), c.G * (0.45f + 0.55f * dim), c.B * (0.45f + 0.55f * dim), c.A * (0.4f + 0.6f * dim)));

    void DrawImage(Image image, float dim)
    {
        var rect = ScreenRect(image.Rect);
        if (rect.Width <= 0f || rect.Height <= 0f) return;
        var color = Dimmed(image.Color, dim);
        if (color.A == 0) return;
        string? name = image.Sprite?.Name;
        float fill = image.Fill == FillMethod.None ? 1f : image.FillAmount;
        if (fill <= 0f) return;

        bool known = _atlas.TryGet(name, out var tex);
        // A picture not painted yet would show as a blank shape (it is painted before the frame it first shows in).
        if (!known && _atlas.IsUnpainted(name)) return;
        if (image.Fill == FillMethod.Radial && fill < 1f)
        {
            DrawRadial(known ? tex.Id : Rlgl.GetTextureIdDefault(), rect, fill, color);
            return;
        }

        bool clip = fill < 1f && image.Fill is FillMethod.Horizontal or FillMethod.Vertical;
        if (clip)
        {
            // A bar filled from the left, or from the bottom.
            Rectangle shown = image.Fill == FillMethod.Horizontal
                ? new Rectangle(rect.X, rect.Y, rect.Width * fill, rect.Height)
                : new Rectangle(rect.X, rect.Y + rect.Height * (1f - fill), rect.Width, rect.Height * fill);
            Raylib.BeginScissorMode((int)MathF.Floor(shown.X), (int)MathF.Floor(shown.Y), (int)MathF.Ceiling(shown.Width), (int)MathF.Ceiling(shown.Height));
        }

        if (known && !clip && IsTurned(image.Transform, out float degrees))
            DrawTurned(tex, image.Rect, degrees, color);
        else if (known)
            Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), rect, Vector2.Zero, 0f, color);
        else if (name == "ui/band")
            DrawBand(rect, color);
        else if (name == "ui/shade")
            Raylib.DrawRectangleRec(rect, color);
        else if (name == "ui/bar")
            DrawBar(rect, image.CornerRadius > 0f ? image.CornerRadius * _scale : rect.Height * 0.5f, color);
        else if (SpriteAtlas.IsPanelShape(name))
            DrawPanel(rect, image.CornerRadius > 0f ? image.CornerRadius * _scale : MathF.Min(rect.Width, rect.Height) * 0.22f, color, name == "ui/button");
        else
            RoundedRect(rect, image.CornerRadius * _scale, color);

        if (clip)
        {
            Rlgl.DrawRenderBatchActive();
            Raylib.EndScissorMode();
        }
    }

    /// <summary>Whether a picture is turned in the plane of the screen, and by how much (degrees clockwise).</summary>
    static bool IsTurned(Transform t, out float degrees)
    {
        degrees = 0f;
        if (MathF.Abs(t.LocalRotation.W) > 0.99999f) return false;
        Vector3 up = t.Up;
        degrees = MathF.Atan2(up.X, up.Y) * (180f / MathF.PI);
        return MathF.Abs(degrees) > 0.01f;
    }

    /// <summary>A picture turned about its pivot, at its own (unturned) size.</summary>
    void DrawTurned(Texture2D tex, RectTransform rt, float degrees, RColor color)
    {
        Vector2 size = rt.Size;
        Vector2 lo = -rt.Pivot * size;
        Vector3 scale = rt.Transform.LossyScale;
        Vector3 pivot = rt.Transform.TransformPoint(Vector3.Zero);
        float w = size.X * scale.X, h = size.Y * scale.Y;
        // The pivot's place within the picture, in pixels from its top-left corner (y down).
        var origin = new Vector2(-lo.X * scale.X, h + lo.Y * scale.Y);
        var dest = new Rectangle(pivot.X, _screenHeight - pivot.Y, w, h);
        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), dest, origin, degrees, color);
    }

    static void RoundedRect(Rectangle rect, float radius, RColor color)
    {
        float m = MathF.Min(rect.Width, rect.Height);
        if (radius <= 0.5f || m <= 0f) Raylib.DrawRectangleRec(rect, color);
        else Raylib.DrawRectangleRounded(rect, Math.Clamp(2f * radius / m, 0f, 1f), 10, color);
    }

    /// <summary>A panel (flat, with a light rim) or a button (raised on a darker lip).</summary>
    static void DrawPanel(Rectangle rect, float radius, RColor color, bool raised)
    {
        var dark = new RColor((byte)(color.R * 0.62f), (byte)(color.G * 0.62f), (byte)(color.B * 0.62f), color.A);
        if (raised)
        {
            float lip = MathF.Max(2f, rect.Height * 0.1f);
            RoundedRect(rect, radius, dark);
            var face = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height - lip);
            RoundedRect(face, radius, color);
            var shine = new RColor((byte)255, (byte)255, (byte)255, (byte)(color.A * 0.22f));
            var top = new Rectangle(face.X + radius * 0.6f, face.Y + face.Height * 0.12f, face.Width - radius * 1.2f, face.Height * 0.22f);
            if (top.Width > 0f) RoundedRect(top, top.Height * 0.5f, shine);
        }
        else
        {
            RoundedRect(rect, radius, dark);
            float rim = MathF.Max(2f, MathF.Min(rect.Width, rect.Height) * 0.03f);
            RoundedRect(new Rectangle(rect.X + rim, rect.Y + rim, rect.Width - 2 * rim, rect.Height - 2 * rim), MathF.Max(0f, radius - rim), color);
        }
    }

    /// <summary>A soft band: solid through the middle, fading out over its top and bottom fifths.</summary>
    static void DrawBand(Rectangle rect, RColor color)
    {
        float edge = rect.Height * 0.2f;
        var clear = new RColor(color.R, color.G, color.B, (byte)0);
        Raylib.DrawRectangleGradientV((int)rect.X, (int)rect.Y, (int)MathF.Ceiling(rect.Width), (int)edge, clear, color);
        Raylib.DrawRectangleRec(new Rectangle(rect.X, rect.Y + edge, rect.Width, rect.Height - 2f * edge), color);
        Raylib.DrawRectangleGradientV((int)rect.X, (int)(rect.Y + rect.Height - edge), (int)MathF.Ceiling(rect.Width), (int)MathF.Ceiling(edge), color, clear);
    }

    /// <summary>A bar (or a bar's fill): rounded, with a soft shine along its top.</summary>
    static void DrawBar(Rectangle rect, float radius, RColor color)
    {
        RoundedRect(rect, radius, color);
        float inset = MathF.Max(2f, rect.Height * 0.16f);
        var shine = new Rectangle(rect.X + MathF.Max(inset, radius * 0.6f), rect.Y + inset, rect.Width - 2f * MathF.Max(inset, radius * 0.6f), rect.Height * 0.22f);
        if (shine.Width > 0f && shine.Height > 0f)
            RoundedRect(shine, shine.Height * 0.5f, new RColor((byte)255, (byte)255, (byte)255, (byte)(color.A * 0.2f)));
    }

    /// <summary>A clock-hand fill: starts at the top and runs clockwise.</summary>
    static void DrawRadial(uint texture, Rectangle rect, float fill, RColor color)
    {
        Vector2 centre = new(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
        float hw = rect.Width * 0.5f, hh = rect.Height * 0.5f;
        int steps = Math.Max(1, (int)MathF.Ceiling(RadialSteps * fill));
        // A new kind of primitive resets the batch's texture, so the texture is set after Begin.
        Rlgl.Begin(DrawMode.Triangles);
        Rlgl.SetTexture(texture);
        Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        Vector2 prev = EdgePoint(0f, hw, hh);
        for (int i = 1; i <= steps; i++)
        {
            float a = MathF.Tau * fill * i / steps;
            Vector2 next = EdgePoint(a, hw, hh);
            // Screen y is down; clockwise on screen keeps raylib's winding.
            Vertex(centre, Vector2.Zero, hw, hh);
            Vertex(centre, next, hw, hh);
            Vertex(centre, prev, hw, hh);
            prev = next;
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>Where a ray from the centre at angle a (0 = up, clockwise) leaves the rectangle.</summary>
    static Vector2 EdgePoint(float a, float hw, float hh)
    {
        float dx = MathF.Sin(a), dy = -MathF.Cos(a);
        float k = float.MaxValue;
        if (MathF.Abs(dx) > 1e-6f) k = MathF.Min(k, hw / MathF.Abs(dx));
        if (MathF.Abs(dy) > 1e-6f) k = MathF.Min(k, hh / MathF.Abs(dy));
        return new Vector2(dx * k, dy * k);
    }

    static void Vertex(Vector2 centre, Vector2 offset, float hw, float hh)
    {
        Rlgl.TexCoord2f(0.5f + offset.X / (2f * hw), 0.5f + offset.Y / (2f * hh));
        Rlgl.Vertex2f(centre.X + offset.X, centre.Y + offset.Y);
    }

    void DrawText(Text text, float dim)
    {
        var rect = ScreenRect(text.Rect);
        var color = Dimmed(text.Color, dim);
        // A text grown or shrunk by its own scale (a counter's pop) grows its letters too.
        float local = text.Rect.Height;
        float scale = local > 0f ? rect.Height / local : _scale;
        _text.Draw(text.Characters, rect, text.FontSize * scale, text.Align, color, text.Outline);
    }
}
