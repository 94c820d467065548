using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Crewfall.Desktop.Render;

/// <summary>
/// Drawing helpers for painting the game's pictures on a 256 × 256 canvas (y down, as raylib
/// draws). Triangles may be given in either winding. A <see cref="Frame"/> lets a picture be
/// drawn along a turned axis (a knife lying diagonally).
/// </summary>
internal static class Pen
{
    public const float S = 256f;
    public const float C = S * 0.5f;

    public static RColor Rgb(byte r, byte g, byte b, byte a = 255) => new(r, g, b, a);

    public static readonly RColor White = Rgb(255, 255, 255);
    public static readonly RColor Ink = Rgb(34, 34, 46);
    public static readonly RColor Shade = Rgb(150, 150, 162);

    public static void Disc(float x, float y, float r, RColor c) => Raylib.DrawCircleSector(new Vector2(x, y), r, 0f, 360f, Math.Max(24, (int)(r * 0.6f)), c);

    public static void Ring(float x, float y, float inner, float outer, RColor c, float from = 0f, float to = 360f) =>
        Raylib.DrawRing(new Vector2(x, y), inner, outer, from, to, 64, c);

    /// <summary>Pie slice; angles in degrees, 0 = right, 90 = down.</summary>
    public static void Sector(float x, float y, float r, float from, float to, RColor c) =>
        Raylib.DrawCircleSector(new Vector2(x, y), r, from, to, 48, c);

    public static void Rect(float x, float y, float w, float h, RColor c) => Raylib.DrawRectangleRec(new Rectangle(x, y, w, h), c);

    public static void RRect(float x, float y, float w, float h, float radius, RColor c)
    {
        float m = MathF.Min(w, h);
        if (m <= 0f) return;
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), Math.Clamp(2f * radius / m, 0f, 1f), 12, c);
    }

    /// <summary>A rounded rectangle with an outline of the given width around it.</summary>
    public static void RRectOutlined(float x, float y, float w, float h, float radius, RColor fill, RColor outline, float width = 8f)
    {
        RRect(x - width, y - width, w + 2 * width, h + 2 * width, radius + width, outline);
        RRect(x, y, w, h, radius, fill);
    }

    public static void Ellipse(float x, float y, float rx, float ry, RColor c)
    {
        const int n = 48;
        for (int i = 0; i < n; i++)
        {
            float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
            Tri(new Vector2(x, y), new Vector2(x + MathF.Cos(a0) * rx, y + MathF.Sin(a0) * ry), new Vector2(x + MathF.Cos(a1) * rx, y + MathF.Sin(a1) * ry), c);
        }
    }

    public static void Tri(Vector2 a, Vector2 b, Vector2 c, RColor col)
    {
        float cross = (b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X);
        if (cross > 0f) (b, c) = (c, b);
        Raylib.DrawTriangle(a, b, c, col);
    }

    public static void Tri(float ax, float ay, float bx, float by, float cx, float cy, RColor col) =>
        Tri(new Vector2(ax, ay), new Vector2(bx, by), new Vector2(cx, cy), col);

    /// <summary>The upper half of an ellipse standing on the line y (a dome, a cap's crown).</summary>
    public static void Dome(float x, float y, float rx, float ry, RColor c)
    {
        const int n = 32;
        for (int i = 0; i < n; i++)
        {
            float a0 = MathF.PI + i * MathF.PI / n, a1 = MathF.PI + (i + 1) * MathF.PI / n;
            Tri(new Vector2(x, y), new Vector2(x + MathF.Cos(a0) * rx, y + MathF.Sin(a0) * ry), new Vector2(x + MathF.Cos(a1) * rx, y + MathF.Sin(a1) * ry), c);
        }
    }

    /// <summary>A convex polygon, as a fan from its first point.</summary>
    public static void Poly(RColor col, params Vector2[] points)
    {
        for (int i = 1; i + 1 < points.Length; i++) Tri(points[0], points[i], points[i + 1], col);
    }

    /// <summary>A thick line with round ends.</summary>
    public static void Line(float ax, float ay, float bx, float by, float width, RColor c)
    {
        Raylib.DrawLineEx(new Vector2(ax, ay), new Vector2(bx, by), width, c);
        Disc(ax, ay, width * 0.5f, c);
        Disc(bx, by, width * 0.5f, c);
    }

    public static void Star(float x, float y, float outer, float inner, RColor c, int points = 5)
    {
        int n = points * 2;
        for (int i = 0; i < n; i++)
        {
            float a0 = -MathF.PI / 2f + i * MathF.PI / points, a1 = -MathF.PI / 2f + (i + 1) * MathF.PI / points;
            float r0 = i % 2 == 0 ? outer : inner, r1 = i % 2 == 0 ? inner : outer;
            Tri(new Vector2(x, y), new Vector2(x + MathF.Cos(a0) * r0, y + MathF.Sin(a0) * r0), new Vector2(x + MathF.Cos(a1) * r1, y + MathF.Sin(a1) * r1), c);
        }
    }

    public static void Heart(float x, float y, float size, RColor c)
    {
        float r = size * 0.3f;
        Disc(x - r * 0.95f, y - r * 0.3f, r, c);
        Disc(x + r * 0.95f, y - r * 0.3f, r, c);
        Tri(x - r * 1.9f, y - r * 0.05f, x + r * 1.9f, y - r * 0.05f, x, y + size * 0.62f, c);
    }

    /// <summary>Local axes for drawing along a direction: x along the angle, y across it.</summary>
    public readonly struct Frame(float ox, float oy, float degrees)
    {
        readonly Vector2 _o = new(ox, oy);
        readonly Vector2 _u = new(MathF.Cos(degrees * MathF.PI / 180f), MathF.Sin(degrees * MathF.PI / 180f));

        public Vector2 P(float x, float y) => _o + _u * x + new Vector2(-_u.Y, _u.X) * y;

        public void Quad(float x0, float y0, float x1, float y1, RColor c)
        {
            Tri(P(x0, y0), P(x1, y0), P(x1, y1), c);
            Tri(P(x0, y0), P(x1, y1), P(x0, y1), c);
        }

        public void Poly(RColor c, params float[] xy)
        {
            var pts = new Vector2[xy.Length / 2];
            for (int i = 0; i < pts.Length; i++) pts[i] = P(xy[i * 2], xy[i * 2 + 1]);
            Pen.Poly(c, pts);
        }

        public void Disc(float x, float y, float r, RColor c)
        {
            var p = P(x, y);
            Pen.Disc(p.X, p.Y, r, c);
        }
    }

    /// <summary>
    /// Paints a picture's pieces in two passes: first each piece grown by a margin in ink (the
    /// outline that keeps a picture readable on any background), then the pieces themselves.
    /// Details that should carry no outline of their own are painted only when
    /// <see cref="Outline"/> is false. Coordinates go through a <see cref="Frame"/>.
    /// </summary>
    public readonly struct Brush(Frame frame, float grow, bool outline)
    {
        public bool Outline => outline;
        RColor K(RColor c) => outline ? Ink : c;

        public static void Outlined(Frame frame, Action<Brush> pieces, float width = 7f)
        {
            pieces(new Brush(frame, width, true));
            pieces(new Brush(frame, 0f, false));
        }

        public static void Outlined(Action<Brush> pieces, float width = 7f) => Outlined(new Frame(0f, 0f, 0f), pieces, width);

        public void Disc(float x, float y, float r, RColor c)
        {
            var p = frame.P(x, y);
            Pen.Disc(p.X, p.Y, r + grow, K(c));
        }

        /// <summary>An ellipse along the frame's axes.</summary>
        public void Ellipse(float x, float y, float rx, float ry, RColor c)
        {
            const int n = 40;
            var o = frame.P(x, y);
            for (int i = 0; i < n; i++)
            {
                float a0 = i * MathF.Tau / n, a1 = (i + 1) * MathF.Tau / n;
                Pen.Tri(o, frame.P(x + MathF.Cos(a0) * (rx + grow), y + MathF.Sin(a0) * (ry + grow)),
                    frame.P(x + MathF.Cos(a1) * (rx + grow), y + MathF.Sin(a1) * (ry + grow)), K(c));
            }
        }

        /// <summary>The upper half of an ellipse standing on y; its outline runs under the flat side too.</summary>
        public void Dome(float x, float y, float rx, float ry, RColor c)
        {
            const int n = 32;
            var o = frame.P(x, y + grow);
            for (int i = 0; i < n; i++)
            {
                float a0 = MathF.PI + i * MathF.PI / n, a1 = MathF.PI + (i + 1) * MathF.PI / n;
                Pen.Tri(o, frame.P(x + MathF.Cos(a0) * (rx + grow), y + grow + MathF.Sin(a0) * (ry + 2f * grow)),
                    frame.P(x + MathF.Cos(a1) * (rx + grow), y + grow + MathF.Sin(a1) * (ry + 2f * grow)), K(c));
            }
        }

        /// <summary>A convex polygon given as x, y pairs.</summary>
        public void Poly(RColor c, params float[] xy)
        {
            var pts = new Vector2[xy.Length / 2];
            for (int i = 0; i < pts.Length; i++) pts[i] = frame.P(xy[i * 2], xy[i * 2 + 1]);
            var col = K(c);
            if (grow > 0f)
            {
                for (int i = 0; i < pts.Length; i++)
                {
                    var a = pts[i];
                    var b = pts[(i + 1) % pts.Length];
                    Pen.Line(a.X, a.Y, b.X, b.Y, 2f * grow, col);
                }
            }
            Pen.Poly(col, pts);
        }

        public void Quad(float x0, float y0, float x1, float y1, RColor c) => Poly(c, x0, y0, x1, y0, x1, y1, x0, y1);

        public void Tri(float ax, float ay, float bx, float by, float cx, float cy, RColor c) => Poly(c, ax, ay, bx, by, cx, cy);

        /// <summary>A rounded rectangle (upright frames only: the corners follow the canvas axes).</summary>
        public void RRect(float x, float y, float w, float h, float r, RColor c)
        {
            var p = frame.P(x, y);
            Pen.RRect(p.X - grow, p.Y - grow, w + 2f * grow, h + 2f * grow, r + grow, K(c));
        }

        /// <summary>A thick line with round ends.</summary>
        public void Line(float ax, float ay, float bx, float by, float width, RColor c)
        {
            var a = frame.P(ax, ay);
            var b = frame.P(bx, by);
            Pen.Line(a.X, a.Y, b.X, b.Y, width + 2f * grow, K(c));
        }

        /// <summary>Part of a ring; angles in degrees, 0 = along the frame's x, 90 = along its y.</summary>
        public void Arc(float x, float y, float inner, float outer, float from, float to, RColor c)
        {
            const int n = 40;
            var col = K(c);
            float ri = MathF.Max(0f, inner - grow), ro = outer + grow;
            float f = (from - grow * 0.8f) * MathF.PI / 180f, t = (to + grow * 0.8f) * MathF.PI / 180f;
            for (int i = 0; i < n; i++)
            {
                float a0 = f + (t - f) * i / n, a1 = f + (t - f) * (i + 1) / n;
                var p0 = frame.P(x + MathF.Cos(a0) * ri, y + MathF.Sin(a0) * ri);
                var p1 = frame.P(x + MathF.Cos(a0) * ro, y + MathF.Sin(a0) * ro);
                var p2 = frame.P(x + MathF.Cos(a1) * ro, y + MathF.Sin(a1) * ro);
                var p3 = frame.P(x + MathF.Cos(a1) * ri, y + MathF.Sin(a1) * ri);
                Pen.Tri(p0, p1, p2, col);
                Pen.Tri(p0, p2, p3, col);
            }
        }
    }
}
