using static Crewfall.Desktop.Render.Pen;
using RColor = Raylib_cs.Color;

namespace Crewfall.Desktop.Render;

/// <summary>The gamepad's pictures for the hints: the four face buttons with their letters, any other button, and the left stick.</summary>
internal static partial class Painters
{
    static void AddPadPictures(Dictionary<string, Action> t)
    {
        t["pad/a"] = () => FaceButton(Rgb(58, 178, 82), LetterA);
        t["pad/b"] = () => FaceButton(Rgb(214, 62, 62), LetterB);
        t["pad/x"] = () => FaceButton(Rgb(58, 120, 222), LetterX);
        t["pad/y"] = () => FaceButton(Rgb(232, 188, 36), LetterY);
        t["pad/button"] = () => FaceButton(Rgb(120, 126, 146), PadShape);
        t["pad/stick"] = Stick;
    }

    const float Stroke = 24f;

    /// <summary>A round button, raised on a dark rim, its mark in white: readable by its letter whatever its colour.</summary>
    static void FaceButton(RColor colour, Action mark)
    {
        Disc(C, C + 6, 124, Ink);
        Disc(C, C, 118, Rgb(24, 26, 38));
        Disc(C, C, 104, colour);
        Sector(C, C, 104, 200, 340, Rgb(255, 255, 255, 50));
        mark();
    }

    static void LetterA()
    {
        Line(86, 184, 128, 70, Stroke, White);
        Line(128, 70, 170, 184, Stroke, White);
        Line(104, 146, 152, 146, Stroke * 0.85f, White);
    }

    static void LetterB()
    {
        Line(98, 74, 98, 182, Stroke, White);
        Line(98, 74, 124, 74, Stroke, White);
        Line(98, 126, 128, 126, Stroke, White);
        Line(98, 182, 130, 182, Stroke, White);
        Ring(124, 100, 14, 38, White, -90, 90);
        Ring(130, 154, 16, 40, White, -90, 90);
    }

    static void LetterX()
    {
        Line(90, 78, 166, 178, Stroke, White);
        Line(166, 78, 90, 178, Stroke, White);
    }

    static void LetterY()
    {
        Line(88, 76, 128, 128, Stroke, White);
        Line(168, 76, 128, 128, Stroke, White);
        Line(128, 128, 128, 182, Stroke, White);
    }

    /// <summary>A small pad: a body with two grips, a cross on the left and a dot on the right.</summary>
    static void PadShape()
    {
        RRect(62, 92, 132, 64, 30, White);
        Disc(78, 150, 22, White);
        Disc(178, 150, 22, White);
        var ink = Rgb(120, 126, 146);
        Rect(80, 116, 30, 10, ink);
        Rect(90, 106, 10, 30, ink);
        Disc(168, 120, 9, ink);
    }

    /// <summary>The left stick from above: its well, the cap with a grip ring, and an arrow each way it can lean.</summary>
    static void Stick()
    {
        Disc(C, C, 110, Ink);
        Disc(C, C, 100, Rgb(64, 68, 86));
        Disc(C, C + 5, 66, Rgb(20, 22, 32));
        Disc(C, C, 62, Rgb(214, 218, 230));
        Ring(C, C, 40, 50, Rgb(168, 172, 188));
        Disc(C, C, 30, Rgb(236, 238, 246));
        var arrow = White;
        Tri(C, 6, C - 20, 30, C + 20, 30, arrow);
        Tri(C, 250, C - 20, 226, C + 20, 226, arrow);
        Tri(6, C, 30, C - 20, 30, C + 20, arrow);
        Tri(250, C, 226, C - 20, 226, C + 20, arrow);
    }
}
