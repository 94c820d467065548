using System.Globalization;
using Crewfall.Platform;
using Crewfall.Platform.Diagnostics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Crewfall.Desktop.Render;

/// <summary>
/// The figures overlay that F3 shows and hides: frames per second, milliseconds of logic and of
/// drawing, bytes allocated per frame and the collections so far. Its text is written into a
/// buffer of its own a few times a second, so showing it allocates nothing.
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

    public void Draw(FrameStats stats)
    {
        if (!Shown) return;
        if (++_sinceRefresh >= RefreshFrames)
        {
            _sinceRefresh = 0;
            Compose(stats);
        }
        var box = new Rectangle(Pad, Pad, 250f, 4 * Size * 1.12f + 2 * Pad);
        Raylib.DrawRectangleRec(box, new RColor(10, 12, 20, 190));
        var inner = new Rectangle(box.X + Pad, box.Y + Pad, box.Width - 2 * Pad, box.Height - 2 * Pad);
        _text.Draw(_buffer.AsSpan(0, _length), inner, Size, TextAlign.Left, new RColor(235, 240, 255, 255), outline: false);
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
