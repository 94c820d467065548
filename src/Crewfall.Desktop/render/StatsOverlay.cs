using System.Globalization;
using Crewfall.Platform;
using Crewfall.Platform.Diagnostics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Crewfall.Desktop.Render;

/// <summary>
/// The figures overlay that F3 shows and hides: frames per second, milliseconds of logic and of
/// drawing, bytes allocated per frame and the collections so far. Its text is written into a
/// buffer of its own a few times a second, so showing it allocates nothing. It sits in a corner
/// of the window where it covers no button (the settings gear, the retry), looked for again with
/// its text.
/// </summary>
internal sealed class StatsOverlay
{
    const int RefreshFrames = 15;
    const float Size = 20f;
    const float Pad = 8f;

    readonly TextDrawer _text;
    readonly char[] _buffer = new char[160];
    int _length;
    int _sinceRefresh = RefreshFrames;

    public StatsOverlay(TextDrawer text) => _text = text;

    public bool Shown { get; private set; }

    public void Toggle()
    {
        Shown = !Shown;
        _sinceRefresh = RefreshFrames;
    }

    /// <summary>The panel's size in pixels.</summary>
    public static readonly System.Numerics.Vector2 BoxSize = new(250f, 4 * Size * 1.12f + 2 * Pad);

    Rectangle _box = new(Pad, Pad, BoxSize.X, BoxSize.Y);
    // The buttons shown, gathered afresh with each look for a place (kept, so a look allocates nothing).
    readonly List<Rectangle> _buttons = new();

    public void Draw(FrameStats stats, Scene scene)
    {
        if (!Shown) return;
        if (++_sinceRefresh >= RefreshFrames)
        {
            _sinceRefresh = 0;
            Compose(stats);
            _box = Place(scene, Math.Max(1, Raylib.GetScreenWidth()), Math.Max(1, Raylib.GetScreenHeight()), _buttons);
        }
        var box = _box;
        Raylib.DrawRectangleRec(box, new RColor(10, 12, 20, 190));
        var inner = new Rectangle(box.X + Pad, box.Y + Pad, box.Width - 2 * Pad, box.Height - 2 * Pad);
        _text.Draw(_buffer.AsSpan(0, _length), inner, Size, TextAlign.Left, new RColor(235, 240, 255, 255), outline: false);
    }

    /// <summary>
    /// Where the panel goes (pixels from the top-left): the first place down the left edge, then
    /// down the right edge, that covers no button shown; the top-left corner when none is free.
    /// </summary>
    public static Rectangle Place(Scene scene, int width, int height, List<Rectangle> buttons)
    {
        buttons.Clear();
        var objects = scene.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!obj.ActiveInHierarchy || obj.GetComponent<Button>() == null || obj.GetComponent<RectTransform>() is not { } rect) continue;
            // The widget's rectangle is measured from the bottom of the window; the panel's from the top.
            var (min, max) = rect.WorldRect();
            buttons.Add(new Rectangle(min.X, height - max.Y, max.X - min.X, max.Y - min.Y));
        }
        float step = BoxSize.Y / 2f;
        for (int side = 0; side < 2; side++)
        {
            float x = side == 0 ? Pad : width - Pad - BoxSize.X;
            for (float y = Pad; y + BoxSize.Y <= height - Pad; y += step)
            {
                var box = new Rectangle(x, y, BoxSize.X, BoxSize.Y);
                if (!Covers(box, buttons)) return box;
            }
        }
        return new Rectangle(Pad, Pad, BoxSize.X, BoxSize.Y);
    }

    static bool Covers(Rectangle box, List<Rectangle> buttons)
    {
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (b.X < box.X + box.Width && b.X + b.Width > box.X && b.Y < box.Y + box.Height && b.Y + b.Height > box.Y) return true;
        }
        return false;
    }

    void Compose(FrameStats stats)
    {
        _length = 0;
        Text("fps "); Number(stats.RecentFps, "0.0");
        Text("\nlogic "); Number(stats.RecentLogicMs, "0.00"); Text(" ms, draw "); Number(stats.RecentDrawMs, "0.00"); Text(" ms");
        Text("\nalloc "); Number(stats.RecentBytesPerFrame, "0"); Text(" B/frame");
        Text("\ngc "); Number(GC.CollectionCount(0), "0"); Text(" / "); Number(GC.CollectionCount(1), "0"); Text(" / "); Number(GC.CollectionCount(2), "0");
    }

    // The text is written straight into the buffer; what does not fit is dropped.
    void Text(ReadOnlySpan<char> text)
    {
        int n = Math.Min(text.Length, _buffer.Length - _length);
        text[..n].CopyTo(_buffer.AsSpan(_length));
        _length += n;
    }

    void Number(double value, ReadOnlySpan<char> format)
    {
        if (value.TryFormat(_buffer.AsSpan(_length), out int written, format, CultureInfo.InvariantCulture)) _length += written;
    }
}
