using static Crewfall.Desktop.Render.Pen;
using RColor = Raylib_cs.Color;

namespace Crewfall.Desktop.Render;

// The pictures of the boss-fight offer, the chest and the two shops.
internal static partial class Painters
{
    static void AddShopPictures(Dictionary<string, Action> t)
    {
        t["ui/boss"] = Boss;
        t["ui/chest_open"] = ChestOpen;
        t["ui/frame"] = Frame;
        t["ui/glow"] = Glow;
    }

    /// <summary>The boss's face for the fight offer: a big crewmate in dark red, angry visor, two horns.</summary>
    static void Boss()
    {
        var body = Rgb(178, 32, 44);
        var dark = Rgb(96, 14, 24);
        Tri(58, 70, 40, 8, 92, 52, Ink);
        Tri(198, 70, 216, 8, 164, 52, Ink);
        Tri(64, 62, 48, 20, 88, 52, Rgb(240, 230, 200));
        Tri(192, 62, 208, 20, 168, 52, Rgb(240, 230, 200));
        RRect(28, 40, 200, 210, 86, Ink);
        RRect(38, 50, 180, 192, 78, body);
        Ellipse(C, 218, 76, 18, dark);
        RRect(56, 90, 144, 72, 34, Ink);
        RRect(64, 98, 128, 56, 28, Rgb(255, 196, 60));
        // Angry brows over the visor.
        Tri(70, 96, 124, 118, 120, 98, Ink);
        Tri(186, 96, 132, 118, 136, 98, Ink);
        RRect(94, 124, 68, 12, 6, Rgb(255, 240, 190));
    }

    /// <summary>The chest with its lid thrown back and its gold shining out.</summary>
    static void ChestOpen()
    {
        var gold = Rgb(246, 196, 52);
        var wood = Rgb(150, 88, 40);
        var rim = Rgb(80, 42, 16);
        // The lid, thrown back behind the box.
        RRectOutlined(38, 22, 180, 56, 26, Rgb(176, 106, 52), rim, 6);
        Rect(64, 22, 16, 56, gold);
        Rect(176, 22, 16, 56, gold);
        // Light and coins inside.
        Ellipse(C, 108, 96, 26, Rgb(255, 236, 140));
        Disc(96, 104, 20, Rgb(250, 192, 42));
        Disc(140, 98, 22, Rgb(250, 192, 42));
        Disc(170, 110, 18, Rgb(250, 192, 42));
        Disc(118, 114, 16, Rgb(255, 220, 90));
        // The box.
        RRectOutlined(28, 114, 200, 116, 12, wood, rim, 6);
        Rect(28, 114, 200, 14, gold);
        Rect(54, 114, 18, 116, gold);
        Rect(184, 114, 18, 116, gold);
        RRect(108, 112, 40, 34, 8, gold);
    }

    /// <summary>A rounded frame, white so the game tints it: the selection round a weapon.</summary>
    static void Frame()
    {
        var box = new Raylib_cs.Rectangle(14, 14, 228, 228);
        Raylib_cs.Raylib.DrawRectangleRoundedLinesEx(box, 0.34f, 16, 16f, White);
    }

    /// <summary>A soft round glow, white so the game tints it: behind the opening chest and the prize.</summary>
    static void Glow()
    {
        for (int i = 0; i < 12; i++)
        {
            float r = 124 - i * 9;
            Disc(C, C, r, new RColor((byte)255, (byte)255, (byte)255, (byte)(18 + i * 6)));
        }
    }
}
