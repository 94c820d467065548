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
        t["ui/boss_chest"] = () => BossChest(open: false);
        t["ui/boss_chest_open"] = () => BossChest(open: true);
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

    /// <summary>
    /// The chest a beaten boss drops: dark iron banded in gold, studded, horns at its top corners
    /// and the boss's angry face on the lock plate. Open, its lid stands back and a red-gold light
    /// pours out over the coins inside.
    /// </summary>
    static void BossChest(bool open)
    {
        var iron = Rgb(58, 54, 84);
        var ironDark = Rgb(34, 30, 52);
        var rim = Rgb(16, 14, 26);
        var gold = Rgb(246, 196, 52);
        var red = Rgb(214, 40, 56);
        if (open)
        {
            // The lid, thrown back behind the box, its inside dark.
            RRectOutlined(40, 14, 176, 58, 24, ironDark, rim, 6);
            Rect(40, 40, 176, 8, gold);
            // Light pouring out, and the hoard.
            Tri(C, 30, 48, 118, 208, 118, Rgb(255, 120, 90, 120));
            Ellipse(C, 110, 98, 26, Rgb(255, 226, 130));
            Disc(92, 104, 20, Rgb(250, 192, 42));
            Disc(138, 96, 22, Rgb(250, 192, 42));
            Disc(172, 108, 18, Rgb(250, 192, 42));
            Disc(116, 114, 16, Rgb(255, 220, 90));
        }
        else
        {
            // Horns at the lid's corners, then the rounded lid.
            Tri(34, 70, 16, 16, 66, 58, rim);
            Tri(222, 70, 240, 16, 190, 58, rim);
            Tri(38, 64, 24, 26, 62, 56, Rgb(240, 230, 200));
            Tri(218, 64, 232, 26, 194, 56, Rgb(240, 230, 200));
            RRectOutlined(26, 54, 204, 72, 34, iron, rim, 6);
            Rect(26, 82, 204, 10, ironDark);
        }
        // The box, banded and studded.
        RRectOutlined(26, 116, 204, 116, 12, iron, rim, 6);
        Rect(26, 116, 204, 14, gold);
        Rect(26, 214, 204, 10, gold);
        Rect(50, 116, 16, 116, gold);
        Rect(190, 116, 16, 116, gold);
        foreach (float x in new[] { 58f, 198f })
        foreach (float y in new[] { 148f, 178f, 206f })
            Disc(x, y, 5, Rgb(255, 232, 140));
        // The lock plate: the boss's face in red, its visor glaring.
        RRectOutlined(98, 128, 60, 70, 14, red, rim, 5);
        Tri(100, 134, 92, 114, 112, 128, rim);
        Tri(156, 134, 164, 114, 144, 128, rim);
        RRect(106, 146, 44, 20, 9, Rgb(255, 196, 60));
        Tri(106, 146, 126, 154, 124, 146, rim);
        Tri(150, 146, 130, 154, 132, 146, rim);
        Disc(C, 184, 6, rim);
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
