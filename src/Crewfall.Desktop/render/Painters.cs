using static Crewfall.Desktop.Render.Pen;
using RColor = Raylib_cs.Color;

namespace Crewfall.Desktop.Render;

/// <summary>
/// The game's pictures, painted by name on a 256 × 256 canvas. Pictures the game tints (rings,
/// knobs, stars, arrows, the crewmate icon) are painted white; the rest carry their own colours.
/// </summary>
internal static class Painters
{
    public static readonly IReadOnlyDictionary<string, Action> Table = Build();

    static Dictionary<string, Action> Build()
    {
        var t = new Dictionary<string, Action>(StringComparer.Ordinal)
        {
            ["ui/ring"] = () => Ring(C, C, 100, 124, White),
            ["ui/knob"] = () => { Disc(C, C, 124, Rgb(200, 202, 212)); Disc(C, C - 4, 108, White); },
            ["ui/circle"] = () => Disc(C, C, 126, White),
            ["ui/hand"] = Hand,
            ["ui/coin"] = Coin,
            ["ui/lock"] = Lock,
            ["ui/check"] = Check,
            ["ui/gift"] = Gift,
            ["ui/chest"] = Chest,
            ["ui/star"] = () => { Star(C, 138, 126, 54, Shade); Star(C, 138, 104, 45, White); },
            ["ui/arrow"] = Arrow,
            ["ui/door"] = Door,
            ["marker/kill"] = KillMarker,
            ["marker/clean"] = CleanMarker,
            ["icon/crewmate"] = Crewmate,
            ["emote/sad_0"] = () => Sad(false),
            ["emote/sad_1"] = () => Sad(true),
        };
        for (int i = 0; i < 5; i++)
        {
            int n = i;
            t[$"emote/happy_{n}"] = () => Happy(n);
        }
        for (int i = 0; i < 12; i++)
        {
            int n = i;
            t[$"hat/{n}"] = () => Hat(n);
        }
        for (int i = 0; i < 4; i++)
        {
            int n = i;
            t[$"knife/{n}"] = () => Knife(n);
            t[$"gun/{n}"] = () => Gun(n);
        }
        return t;
    }

    // ----- interface -----

    static void Hand()
    {
        // A white glove pointing up, outlined so it reads on any background.
        void Pieces(float g, RColor c)
        {
            RRect(98 - g, 14 - g, 44 + 2 * g, 150 + 2 * g, 22 + g, c);   // index finger
            RRect(70 - g, 112 - g, 136 + 2 * g, 118 + 2 * g, 34 + g, c); // palm
            RRect(140 - g, 96 - g, 34 + 2 * g, 70 + 2 * g, 17 + g, c);   // middle
            RRect(170 - g, 106 - g, 32 + 2 * g, 62 + 2 * g, 16 + g, c);  // ring finger
            RRect(36 - g, 128 - g, 64 + 2 * g, 36 + 2 * g, 18 + g, c);   // thumb
            RRect(80 - g, 222 - g, 116 + 2 * g, 26 + 2 * g, 8 + g, c);   // cuff
        }
        Pieces(8, Ink);
        Pieces(0, White);
        Rect(80, 222, 116, 6, Rgb(210, 214, 226));
    }

    static void Coin()
    {
        Disc(C, C, 124, Rgb(176, 112, 16));
        Disc(C, C, 112, Rgb(250, 192, 42));
        Ring(C, C, 80, 90, Rgb(204, 140, 24));
        Star(C, 134, 56, 24, Rgb(255, 232, 130));
        Sector(C - 38, C - 38, 26, 180, 270, Rgb(255, 236, 160));
    }

    static void Lock()
    {
        var steel = Rgb(160, 166, 182);
        Ring(C, 100, 40, 64, steel, 180, 360);
        Rect(64, 98, 24, 36, steel);
        Rect(168, 98, 24, 36, steel);
        RRectOutlined(40, 124, 176, 116, 24, Rgb(242, 182, 40), Rgb(150, 96, 12), 8);
        Disc(C, 168, 18, Ink);
        Tri(C, 172, 114, 214, 142, 214, Ink);
    }

    static void Check()
    {
        Line(46, 132, 106, 192, 46, Ink);
        Line(106, 192, 214, 68, 46, Ink);
        Line(46, 132, 106, 192, 28, White);
        Line(106, 192, 214, 68, 28, White);
    }

    static void Gift()
    {
        var ribbon = Rgb(255, 214, 60);
        RRectOutlined(40, 112, 176, 124, 10, Rgb(222, 52, 70), Rgb(120, 20, 34), 6);
        RRectOutlined(28, 86, 200, 40, 10, Rgb(244, 78, 94), Rgb(120, 20, 34), 6);
        Rect(112, 86, 32, 150, ribbon);
        Ellipse(98, 66, 34, 22, ribbon);
        Ellipse(158, 66, 34, 22, ribbon);
        Ellipse(98, 66, 14, 9, Rgb(200, 150, 20));
        Ellipse(158, 66, 14, 9, Rgb(200, 150, 20));
        Disc(C, 76, 18, Rgb(240, 190, 30));
    }

    static void Chest()
    {
        var gold = Rgb(246, 196, 52);
        var wood = Rgb(150, 88, 40);
        RRectOutlined(28, 114, 200, 116, 12, wood, Rgb(80, 42, 16), 6);
        RRectOutlined(28, 54, 200, 70, 34, Rgb(176, 106, 52), Rgb(80, 42, 16), 6);
        Rect(28, 112, 200, 14, gold);
        Rect(54, 54, 18, 176, gold);
        Rect(184, 54, 18, 176, gold);
        RRect(108, 96, 40, 50, 8, gold);
        Disc(C, 116, 8, Ink);
        Rect(125, 116, 6, 18, Ink);
    }

    static void Arrow()
    {
        // Points up; the game turns it.
        Tri(C, 8, 16, 128, 240, 128, Shade);
        Rect(80, 120, 96, 130, Shade);
        Tri(C, 24, 36, 118, 220, 118, White);
        Rect(92, 116, 72, 124, White);
    }

    static void Door()
    {
        Disc(C, C, 124, Rgb(20, 60, 120));
        Disc(C, C, 110, Rgb(60, 150, 240));
        RRect(78, 56, 100, 144, 10, White);
        Rect(86, 64, 40, 128, Rgb(40, 110, 200));
        Rect(130, 64, 40, 128, Rgb(40, 110, 200));
        Tri(60, C, 84, 108, 84, 148, White);
        Tri(196, C, 172, 108, 172, 148, White);
    }

    // ----- markers -----

    static void KillMarker()
    {
        Disc(C, C, 124, Rgb(110, 8, 18));
        Disc(C, C, 110, Rgb(226, 36, 48));
        var f = new Frame(C, C, -45f);
        f.Quad(-92, -13, -30, 13, Rgb(60, 34, 24));     // handle
        f.Disc(-92, 0, 13, Rgb(60, 34, 24));
        f.Quad(-30, -28, -18, 28, Rgb(190, 196, 210));  // guard
        f.Poly(Rgb(240, 244, 252), -18, -18, 56, -18, 96, 14, -18, 16); // blade
        f.Quad(-18, -4, 60, 2, Rgb(190, 198, 214));     // the blade's ridge
    }

    static void CleanMarker()
    {
        Disc(C, C, 124, Rgb(8, 64, 104));
        Disc(C, C, 110, Rgb(40, 170, 232));
        var f = new Frame(C, C, -45f);
        f.Quad(-96, -8, 24, 8, Rgb(150, 92, 44));       // stick
        f.Poly(Rgb(250, 210, 70), 24, -20, 96, -44, 96, 44, 24, 20); // bristles
        f.Quad(18, -22, 34, 22, Rgb(200, 60, 60));      // band
        for (int i = 0; i < 3; i++) f.Quad(54 + i * 14, -30 + i * -4, 58 + i * 14, 30 + i * 4, Rgb(220, 170, 40));
    }

    static void Crewmate()
    {
        // A little crewmate: body white (tinted by the game), visor blue.
        RRect(26, 92, 52, 104, 20, Ink);
        RRect(46, 30, 164, 210, 70, Ink);
        RRect(34, 100, 36, 88, 14, White);
        RRect(54, 38, 148, 194, 62, White);
        Rect(112, 196, 30, 44, Ink);
        RRect(98, 70, 118, 66, 32, Ink);
        RRect(106, 78, 102, 50, 25, Rgb(150, 220, 250));
        RRect(130, 86, 48, 14, 7, Rgb(235, 250, 255));
    }

    // ----- emotes -----

    static void Face()
    {
        Disc(C, C, 124, Rgb(196, 122, 16));
        Disc(C, C, 114, Rgb(255, 206, 62));
    }

    static void Sad(bool crying)
    {
        Face();
        Line(70, 80, 106, 96, 10, Rgb(120, 70, 10));
        Line(186, 80, 150, 96, 10, Rgb(120, 70, 10));
        Disc(90, 116, 13, Ink);
        Disc(166, 116, 13, Ink);
        Ring(C, 214, 48, 60, Ink, 215, 325);
        if (crying)
        {
            var tear = Rgb(80, 170, 250);
            RRect(80, 124, 20, 70, 10, tear);
            RRect(156, 124, 20, 70, 10, tear);
            Disc(90, 196, 14, tear);
            Disc(166, 196, 14, tear);
        }
    }

    static void Happy(int variant)
    {
        Face();
        var mouth = Rgb(130, 30, 30);
        switch (variant)
        {
            case 0: // smile
                Disc(90, 108, 13, Ink);
                Disc(166, 108, 13, Ink);
                Ring(C, 130, 58, 70, Ink, 25, 155);
                break;
            case 1: // big grin, happy eyes
                Ring(90, 118, 14, 24, Ink, 190, 350);
                Ring(166, 118, 14, 24, Ink, 190, 350);
                Sector(C, 140, 66, 0, 180, mouth);
                Rect(70, 140, 116, 14, White);
                Sector(C, 186, 26, 180, 360, Rgb(240, 100, 110));
                break;
            case 2: // wink
                Disc(90, 108, 13, Ink);
                Line(148, 110, 184, 110, 10, Ink);
                Ring(C, 130, 58, 70, Ink, 25, 155);
                Ellipse(200, 150, 16, 10, Rgb(250, 140, 110));
                Ellipse(56, 150, 16, 10, Rgb(250, 140, 110));
                break;
            case 3: // heart eyes
                Heart(88, 108, 48, Rgb(230, 40, 70));
                Heart(168, 108, 48, Rgb(230, 40, 70));
                Sector(C, 150, 50, 0, 180, mouth);
                break;
            default: // laughing with tears of joy
                Line(70, 96, 104, 112, 10, Ink);
                Line(70, 128, 104, 112, 10, Ink);
                Line(186, 96, 152, 112, 10, Ink);
                Line(186, 128, 152, 112, 10, Ink);
                Sector(C, 146, 62, 0, 180, mouth);
                Rect(66, 146, 124, 12, White);
                Disc(40, 150, 16, Rgb(80, 170, 250));
                Disc(216, 150, 16, Rgb(80, 170, 250));
                break;
        }
    }

    // ----- hats (each sits on the bottom of its picture) -----

    static void Hat(int variant)
    {
        switch (variant)
        {
            case 0: // top hat
                RRect(34, 196, 188, 26, 13, Rgb(28, 28, 36));
                RRect(74, 52, 108, 152, 8, Rgb(36, 36, 46));
                Rect(74, 164, 108, 24, Rgb(210, 40, 50));
                Rect(84, 60, 14, 100, Rgb(70, 70, 86));
                break;
            case 1: // party cone
                Tri(C, 22, 58, 222, 198, 222, Rgb(240, 86, 170));
                Tri(C, 22, 100, 100, 156, 100, Rgb(255, 220, 60));
                Disc(104, 170, 10, Rgb(80, 200, 250));
                Disc(150, 150, 10, Rgb(80, 200, 250));
                Disc(134, 196, 10, Rgb(255, 220, 60));
                Disc(C, 22, 20, Rgb(255, 240, 120));
                break;
            case 2: // crown
                var gold = Rgb(248, 196, 40);
                Rect(46, 150, 164, 64, gold);
                Tri(46, 152, 46, 64, 96, 152, gold);
                Tri(96, 152, C, 48, 160, 152, gold);
                Tri(160, 152, 210, 64, 210, 152, gold);
                Rect(46, 196, 164, 18, Rgb(214, 150, 20));
                Disc(C, 180, 14, Rgb(220, 30, 60));
                Disc(84, 180, 10, Rgb(40, 120, 240));
                Disc(172, 180, 10, Rgb(40, 200, 120));
                Disc(C, 48, 10, gold);
                break;
            case 3: // cap with a brim
                Sector(112, 200, 84, 180, 360, Rgb(46, 108, 228));
                RRect(112, 190, 128, 24, 12, Rgb(30, 74, 170));
                Disc(112, 118, 10, Rgb(250, 250, 255));
                Rect(100, 150, 24, 14, White);
                break;
            case 4: // beanie with a bobble
                Sector(C, 184, 84, 180, 360, Rgb(220, 50, 50));
                RRect(40, 170, 176, 44, 14, Rgb(170, 30, 36));
                for (int i = 0; i < 8; i++) Rect(52 + i * 20, 176, 8, 32, Rgb(200, 44, 48));
                Disc(C, 92, 26, White);
                break;
            case 5: // cowboy hat
                Ellipse(C, 200, 118, 24, Rgb(140, 86, 40));
                RRect(70, 86, 116, 116, 40, Rgb(164, 104, 52));
                Rect(70, 168, 116, 18, Rgb(70, 40, 20));
                Tri(C, 90, 112, 110, 144, 110, Rgb(140, 86, 40));
                break;
            case 6: // chef's hat
                var grey = Rgb(190, 194, 206);
                Disc(84, 96, 48, grey); Disc(172, 96, 48, grey); Disc(C, 70, 56, grey);
                Rect(72, 100, 112, 96, grey);
                Disc(84, 96, 42, White); Disc(172, 96, 42, White); Disc(C, 70, 50, White);
                Rect(78, 100, 100, 92, White);
                RRect(66, 180, 124, 38, 8, Rgb(226, 228, 236));
                break;
            case 7: // horned helmet
                var horn = Rgb(240, 226, 190);
                Tri(64, 176, 16, 60, 90, 150, horn);
                Tri(192, 176, 240, 60, 166, 150, horn);
                Sector(C, 194, 78, 180, 360, Rgb(150, 156, 170));
                Rect(48, 178, 160, 28, Rgb(130, 84, 40));
                Rect(120, 116, 16, 64, Rgb(120, 126, 140));
                break;
            case 8: // propeller cap
                Sector(C, 196, 80, 180, 225, Rgb(230, 50, 50));
                Sector(C, 196, 80, 225, 270, Rgb(255, 210, 50));
                Sector(C, 196, 80, 270, 315, Rgb(50, 120, 230));
                Sector(C, 196, 80, 315, 360, Rgb(60, 200, 90));
                Rect(122, 76, 12, 44, Rgb(90, 90, 100));
                Ellipse(88, 72, 40, 10, Rgb(230, 50, 50));
                Ellipse(168, 72, 40, 10, Rgb(50, 120, 230));
                Disc(C, 74, 10, Rgb(255, 210, 50));
                break;
            case 9: // flower
                Line(C, 130, C, 230, 12, Rgb(60, 160, 60));
                Ellipse(156, 200, 26, 12, Rgb(80, 190, 80));
                for (int i = 0; i < 6; i++)
                {
                    float a = i * MathF.Tau / 6f;
                    Disc(C + MathF.Cos(a) * 50, 110 + MathF.Sin(a) * 50, 34, Rgb(250, 120, 180));
                }
                Disc(C, 110, 32, Rgb(255, 214, 60));
                break;
            case 10: // witch's hat
                Ellipse(C, 204, 116, 22, Rgb(90, 40, 140));
                Tri(160, 14, 70, 200, 190, 200, Rgb(110, 54, 170));
                Rect(78, 170, 104, 22, Rgb(60, 200, 110));
                Rect(118, 166, 24, 30, Rgb(250, 220, 80));
                Rect(124, 172, 12, 18, Rgb(60, 200, 110));
                break;
            default: // halo
                for (int i = 0; i < 60; i++)
                {
                    float a = i * MathF.Tau / 60f;
                    Disc(C + MathF.Cos(a) * 94, 150 + MathF.Sin(a) * 34, 14, Rgb(230, 170, 20));
                }
                for (int i = 0; i < 60; i++)
                {
                    float a = i * MathF.Tau / 60f;
                    Disc(C + MathF.Cos(a) * 94, 146 + MathF.Sin(a) * 34, 7, Rgb(255, 236, 120));
                }
                break;
        }
    }

    // ----- weapons (handle bottom-left, point top-right) -----

    static void Knife(int variant)
    {
        var f = new Frame(C, C, -45f);
        switch (variant)
        {
            case 0: // kitchen knife
                f.Quad(-110, -15, -34, 15, Rgb(30, 30, 36));
                f.Disc(-34, -8, 3, Rgb(200, 200, 210));
                f.Disc(-70, 0, 5, Rgb(200, 200, 210));
                f.Poly(Rgb(222, 228, 240), -34, -18, 70, -18, 110, 12, -34, 20);
                f.Quad(-34, -18, 70, -12, Rgb(170, 176, 192));
                break;
            case 1: // dagger
                f.Quad(-104, -12, -40, 12, Rgb(170, 30, 40));
                f.Disc(-106, 0, 16, Rgb(240, 190, 40));
                f.Quad(-42, -36, -28, 36, Rgb(240, 190, 40));
                f.Poly(Rgb(230, 236, 248), -28, -20, 80, -10, 116, 0, 80, 10, -28, 20);
                f.Quad(-28, -3, 96, 3, Rgb(170, 178, 196));
                break;
            case 2: // cleaver
                f.Quad(-110, -13, -30, 13, Rgb(120, 74, 36));
                f.Disc(-60, 0, 5, Rgb(220, 220, 230));
                f.Poly(Rgb(200, 206, 220), -30, -22, 96, -22, 96, 60, -30, 60);
                f.Quad(-30, 50, 96, 60, Rgb(240, 244, 252));
                f.Disc(70, -4, 10, Rgb(90, 96, 110));
                break;
            default: // long curved blade
                f.Quad(-118, -10, -56, 10, Rgb(30, 40, 110));
                for (int i = 0; i < 4; i++) f.Quad(-112 + i * 15, -10, -106 + i * 15, 10, Rgb(230, 200, 80));
                f.Disc(-54, 0, 20, Rgb(210, 170, 50));
                f.Poly(Rgb(226, 236, 248), -44, -10, 40, -14, 90, -22, 120, -34, 104, -10, 40, 6, -44, 10);
                break;
        }
    }

    static void Gun(int variant)
    {
        switch (variant)
        {
            case 0: // pistol
                var steel = Rgb(70, 76, 90);
                RRect(34, 82, 184, 44, 8, steel);
                Rect(40, 86, 172, 10, Rgb(110, 118, 136));
                Poly(Rgb(46, 50, 60), new(58, 120), new(112, 120), new(100, 220), new(46, 220));
                Ring(128, 132, 14, 22, steel, 0, 180);
                Rect(206, 74, 10, 10, steel);
                break;
            case 1: // revolver
                Rect(120, 92, 112, 22, Rgb(150, 156, 170));
                RRect(86, 80, 56, 52, 14, Rgb(120, 126, 140));
                for (int i = 0; i < 3; i++) Rect(94 + i * 16, 84, 6, 44, Rgb(90, 96, 110));
                Poly(Rgb(140, 84, 40), new(56, 96), new(98, 100), new(84, 214), new(30, 206));
                Ring(112, 140, 12, 20, Rgb(120, 126, 140), 0, 180);
                Rect(222, 82, 8, 10, Rgb(150, 156, 170));
                break;
            case 2: // ray gun
                RRect(50, 84, 140, 56, 28, Rgb(60, 200, 190));
                Rect(180, 100, 40, 24, Rgb(40, 150, 150));
                Disc(226, 112, 18, Rgb(255, 150, 40));
                Disc(226, 112, 9, Rgb(255, 240, 160));
                for (int i = 0; i < 3; i++) RRect(80 + i * 28, 70, 14, 84, 7, Rgb(240, 240, 250));
                Poly(Rgb(80, 60, 140), new(70, 132), new(114, 132), new(104, 216), new(58, 216));
                break;
            default: // shotgun
                Rect(60, 96, 186, 16, Rgb(80, 84, 96));
                Rect(60, 114, 150, 12, Rgb(70, 74, 86));
                RRect(150, 110, 56, 24, 8, Rgb(150, 94, 46));
                Poly(Rgb(150, 94, 46), new(10, 120), new(70, 96), new(80, 132), new(20, 170));
                Ring(92, 136, 10, 18, Rgb(70, 74, 86), 0, 180);
                break;
        }
    }
}
