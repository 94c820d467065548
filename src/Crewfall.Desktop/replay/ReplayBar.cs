using System.Globalization;
using System.Numerics;
using Crewfall.Desktop.Render;
using Crewfall.Platform;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Crewfall.Desktop.Replay;

/// <summary>
/// What the window shows over a replay: the recorded finger (a ring, filled while it is down)
/// and a strip at the bottom with the replay's state, a timeline to click, the time and the
/// speed. It is drawn after any screenshot is taken, so pictures of a replay are the game's own.
/// </summary>
internal sealed class ReplayBar
{
    public const float Height = 58f;
    const float Pad = 10f, TextSize = 17f;
    static readonly RColor Back = new(10, 12, 22, 215), Track = new(70, 78, 110, 255), Fill = new(240, 196, 60, 255),
        Ink = new(235, 240, 255, 255), Wrong = new(255, 110, 100, 255), Finger = new(255, 255, 255, 230);

    readonly TextDrawer _text;
    readonly char[] _line = new char[160];

    public ReplayBar(TextDrawer text) => _text = text;

    /// <summary>The timeline's rectangle in a window of that size.</summary>
    public static Rectangle Timeline(int width, int height) =>
        new(Pad, height - Height + 34f, Math.Max(10f, width - 2 * Pad), 14f);

    /// <summary>The level's frame a point of the timeline stands for; null when the point is off it.</summary>
    public static int? FrameAt(Vector2 point, int width, int height, int frames)
    {
        var t = Timeline(width, height);
        if (point.Y < t.Y - 12f || point.Y > t.Y + t.Height + 12f || point.X < t.X - 6f || point.X > t.X + t.Width + 6f) return null;
        float share = Math.Clamp((point.X - t.X) / t.Width, 0f, 1f);
        return (int)MathF.Round(share * frames);
    }

    public void Draw(ReplayViewer viewer, int width, int height)
    {
        DrawFinger(viewer.Playback.LastInput, height);
        Raylib.DrawRectangleRec(new Rectangle(0, height - Height, width, Height), Back);

        var r = viewer.Recording;
        float step = 1f / 60f;
        double seconds = viewer.Playback.Seconds, total = Math.Max(r.Seconds, step);
        int n = 0;
        n = Put(n, viewer.AtEnd ? "END" : viewer.Paused ? "PAUSED" : "PLAYING");
        n = Put(n, "   ");
        n = Put(n, r.Label);
        n = Put(n, string.Create(CultureInfo.InvariantCulture, $"   {seconds:F1} / {total:F1} s   frame {viewer.Frame} / {viewer.LevelFrames}   {Speed(viewer.Speed)}"));
        var top = new Rectangle(Pad, height - Height + 6f, width - 2 * Pad, 24f);
        var difference = viewer.Playback.FirstDifference;
        var color = Ink;
        if (difference is not null)
        {
            n = Put(n, "   went another way at " + (difference.InLeadIn ? "its start" : "frame " + difference.Frame.ToString(CultureInfo.InvariantCulture)));
            color = Wrong;
        }
        _text.Draw(_line.AsSpan(0, n), top, TextSize, TextAlign.Left, color, outline: false);

        var t = Timeline(width, height);
        Raylib.DrawRectangleRounded(t, 0.5f, 6, Track);
        float share = viewer.LevelFrames == 0 ? 1f : viewer.Frame / (float)viewer.LevelFrames;
        var done = new Rectangle(t.X, t.Y, MathF.Max(t.Height, t.Width * share), t.Height);
        Raylib.DrawRectangleRounded(done, 0.5f, 6, difference is null ? Fill : Wrong);
        Raylib.DrawCircleV(new Vector2(t.X + t.Width * share, t.Y + t.Height / 2f), t.Height * 0.9f, Ink);
    }

    static string Speed(float speed) => speed switch
    {
        0.25f => "0.25x",
        0.5f => "0.5x",
        _ => string.Create(CultureInfo.InvariantCulture, $"{speed:0}x"),
    };

    /// <summary>The recorded pointer, where the player's finger was.</summary>
    static void DrawFinger(in FrameInput input, int height)
    {
        var at = new Vector2(input.Position.X, height - input.Position.Y);
        bool down = (input.Pointer & PointerButtons.Held) != 0;
        if (down) Raylib.DrawCircleV(at, 13f, new RColor(255, 255, 255, 90));
        Raylib.DrawRing(at, 12f, 16f, 0f, 360f, 32, Finger);
    }

    int Put(int at, string text)
    {
        int count = Math.Min(text.Length, _line.Length - at);
        text.AsSpan(0, count).CopyTo(_line.AsSpan(at));
        return at + count;
    }
}
