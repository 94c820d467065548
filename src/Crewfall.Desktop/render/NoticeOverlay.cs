using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Crewfall.Desktop.Render;

/// <summary>A line of the window's own across the top of the picture for a few seconds (where F9 saved a replay).</summary>
internal sealed class NoticeOverlay
{
    const float Size = 17f, Pad = 8f;
    readonly TextDrawer _text;
    string _line = "";
    double _until;

    public NoticeOverlay(TextDrawer text) => _text = text;

    public void Show(string line, double now, double seconds = 5)
    {
        _line = line;
        _until = now + seconds;
    }

    public void Draw(int width, double now)
    {
        if (now > _until || _line.Length == 0) return;
        float lines = 1 + _line.Count(c => c == '\n');
        var box = new Rectangle(Pad, Pad, width - 2 * Pad, lines * Size * 1.2f + 2 * Pad);
        Raylib.DrawRectangleRec(box, new RColor(10, 12, 20, 215));
        var inner = new Rectangle(box.X + Pad, box.Y + Pad, box.Width - 2 * Pad, box.Height - 2 * Pad);
        _text.Draw(_line, inner, Size, Platform.TextAlign.Left, new RColor(235, 240, 255, 255), outline: false);
    }
}
