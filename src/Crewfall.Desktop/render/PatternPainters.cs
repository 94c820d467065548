using System.Numerics;
using static Crewfall.Desktop.Render.Pen;
using RColor = Raylib_cs.Color;

namespace Crewfall.Desktop.Render;

/// <summary>
/// The shapes of the colour-vision help: one white shape for each skin colour on a dark round
/// plate (readable on any body colour), the impostor's gold crown, and the clean marker as a
/// square so that it differs from the round kill marker by its outline as well.
/// </summary>
internal static partial class Painters
{
    static void AddPatternPictures(Dictionary<string, Action> t)
    {
        Action[] shapes =
        [
            () => Disc(C, C, 66, White),
            () => Tri(128, 50, 204, 186, 52, 186, White),
            () => Rect(66, 66, 124, 124, White),
            () => Poly(White, new Vector2(128, 40), new Vector2(216, 128), new Vector2(128, 216), new Vector2(40, 128)),
            () => Star(C, C + 8, 92, 38, White),
            () => { Rect(106, 46, 44, 164, White); Rect(46, 106, 164, 44, White); },
            () => { Line(70, 70, 186, 186, 42, White); Line(186, 70, 70, 186, 42, White); },
            () => Heart(C, C - 8, 156, White),
            () => Hexagon(84),
            () => Ring(C, C, 42, 80, White),
            () => Ring(C, C, 44, 84, White, 50, 310),
            () => { Tri(150, 34, 70, 146, 136, 146, White); Tri(120, 112, 188, 112, 100, 224, White); },
            () => { Rect(52, 76, 152, 38, White); Rect(52, 142, 152, 38, White); },
            () => { Disc(66, C, 28, White); Disc(C, C, 28, White); Disc(190, C, 28, White); },
        ];
        for (int i = 0; i < shapes.Length; i++)
        {
            var shape = shapes[i];
            t[$"pattern/{i}"] = () => { Plate(); shape(); };
        }
        t["pattern/impostor"] = Crown;
        t["marker/clean_square"] = CleanMarkerSquare;
    }

    /// <summary>How many colour shapes there are: the game shares them round past this many colours.</summary>
    public const int PatternCount = 14;

    static void Plate()
    {
        Disc(C, C, 126, Rgb(255, 255, 255, 220));
        Disc(C, C, 118, Ink);
    }

    static void Hexagon(float r)
    {
        var p = new Vector2[6];
        for (int i = 0; i < 6; i++) p[i] = new Vector2(C + MathF.Cos(i * MathF.PI / 3f) * r, C + MathF.Sin(i * MathF.PI / 3f) * r);
        Poly(White, p);
    }

    static void Crown()
    {
        var gold = Rgb(255, 205, 60);
        Disc(C, C, 126, gold);
        Disc(C, C, 118, Ink);
        Rect(62, 150, 132, 40, gold);
        Tri(62, 152, 84, 70, 108, 152, gold);
        Tri(104, 152, 128, 58, 152, 152, gold);
        Tri(148, 152, 172, 70, 194, 152, gold);
        Disc(128, 170, 12, Rgb(220, 40, 60));
    }

    static void CleanMarkerSquare()
    {
        RRect(6, 6, 244, 244, 44, Rgb(8, 64, 104));
        RRect(20, 20, 216, 216, 34, Rgb(40, 170, 232));
        var f = new Frame(C, C, -45f);
        f.Quad(-96, -8, 24, 8, Rgb(150, 92, 44));
        f.Poly(Rgb(250, 210, 70), 24, -20, 96, -44, 96, 44, 24, 20);
        f.Quad(18, -22, 34, 22, Rgb(200, 60, 60));
        for (int i = 0; i < 3; i++) f.Quad(54 + i * 14, -30 + i * -4, 58 + i * 14, 30 + i * 4, Rgb(220, 170, 40));
    }
}
