using static Crewfall.Desktop.Render.Pen;
using RColor = Raylib_cs.Color;

namespace Crewfall.Desktop.Render;

/// <summary>
/// The game's pictures, painted by name on a 256 × 256 canvas. Pictures the game tints (rings,
/// knobs, stars, arrows, the crewmate icon) are painted white; the rest carry their own colours.
/// </summary>
internal static partial class Painters
{
    /// <summary>
    /// Holds the actions, not the finished pictures: running an entry twice paints it twice. An
    /// exception in Build would surface as a TypeInitializationException on first use of the class.
    /// </summary>
    public static readonly IReadOnlyDictionary<string, Action> Table = Build();

    static Dictionary<string, Action> Build()
    {
        var t = new Dictionary<string, Action>(StringComparer.Ordinal)
        {
            // The joystick: thin dark edges keep the ring and the knob readable on the pale floors.
            ["ui/ring"] = () => { Ring(C, C, 92, 127, Rgb(40, 44, 60, 150)); Ring(C, C, 97, 122, White); },
            ["ui/knob"] = () => { Disc(C, C, 127, Rgb(40, 44, 60, 170)); Disc(C, C, 121, Rgb(200, 202, 212)); Disc(C, C - 5, 106, White); },
            ["ui/circle"] = () => Disc(C, C, 126, White),
            ["ui/hand"] = Hand,
            ["ui/coin"] = Coin,
            ["ui/lock"] = Lock,
            ["ui/check"] = Check,
            ["ui/gift"] = Gift,
            ["ui/chest"] = Chest,
            ["ui/star"] = () => { Star(C, 138, 126, 54, Shade); Star(C, 138, 104, 45, White); },
            ["ui/arrow"] = Arrow,
            ["ui/door_open"] = () => Door(open: true),
            ["ui/door_shut"] = () => Door(open: false),
            ["marker/kill"] = KillMarker,
            ["marker/clean"] = CleanMarker,
            ["icon/crewmate"] = Crewmate,
            ["icon/indicator"] = Indicator,
            ["ui/retry"] = Retry,
            ["ui/gear"] = Gear,
            ["ui/muted"] = Muted,
            ["app/icon"] = AppIcon,
            ["ui/plug"] = Plug,
            ["ui/video"] = Video,
            ["fx/sweat"] = Sweat,
            ["fx/alert"] = Alert,
            ["fx/swing_ring"] = SwingRing,
            ["fx/swing_fill"] = () => Disc(C, C, 124, White),
            ["fx/eye"] = Eye,
            ["fx/reach"] = Reach,
            ["bar/back"] = BarBack,
            ["bar/fill"] = BarFill,
            ["emote/sad_0"] = () => Sad(false),
            ["emote/sad_1"] = () => Sad(true),
        };
        for (int i = 0; i < 5; i++)
        {
            int n = i;
            t[$"emote/happy_{n}"] = () => Happy(n);
        }
        AddShopPictures(t);
        AddPadPictures(t);
        AddPatternPictures(t);
        for (int i = 0; i < HatCount; i++)
        {
            int n = i;
            t[$"hat/{n}"] = () => Hat(n);
        }
        for (int i = 0; i < WeaponCount; i++)
        {
            int n = i;
            t[$"knife/{n}"] = () => Knife(n);
            t[$"gun/{n}"] = () => Gun(n);
        }
        return t;
    }

    /// <summary>Hats, knives and guns painted, in the order of the authored looks.</summary>
    public const int HatCount = 14;
    /// <summary>
    /// Both counts have to be compile-time constants or be set before Table: static fields are
    /// initialised in the order they are written, and Build reads the counts while Table, higher
    /// up, is being set. A static readonly count placed here would still be 0 then, and the loops
    /// would add nothing.
    /// </summary>
    public const int WeaponCount = 5;

    /// <summary>
    /// The canvas of a picture in pixels. Most are square; the bar over a working crewmate is
    /// long and thin, and is painted at its own shape so its rounded ends stay round.
    /// </summary>
    public static (int Width, int Height) CanvasOf(string name) => name switch
    {
        "bar/back" => (BarBackWidth, BarBackHeight),
        "bar/fill" => (BarFillWidth, BarFillHeight),
        "ui/video" => (VideoWidth, VideoHeight),
        _ => ((int)S, (int)S),
    };

    // The world bar is 2.56 m × 0.52 m behind, with a 2.4 m × 0.36 m fill: 200 pixels a metre.
    const int VideoWidth = 256, VideoHeight = 186;
    /// <summary>
    /// Worked out at 200 pixels a metre: 2.56 m gives 512, 0.52 m gives 104, 2.4 m gives 480 and
    /// 0.36 m gives 72. A centred fill therefore leaves 16 pixels, or 0.08 m, of the back showing
    /// on each side. CanvasOf and the bar painters read the same constants, so canvas and drawing
    /// change together.
    /// </summary>
    const int BarBackWidth = 512, BarBackHeight = 104, BarFillWidth = 480, BarFillHeight = 72;

    // ----- interface -----

    static void Hand()
    {
        // A white glove pointing up, outlined so it reads on any background.
        void Pieces(float g, RColor c)
        {
            // Growing a piece by g moves its corner out by g, adds 2g to both sides and g to the
            // radius, which keeps the rim equally wide round the bends. With g = 8 the finger
            // becomes 60 × 166 at (90, 6) with radius 30.
            RRect(98 - g, 14 - g, 44 + 2 * g, 150 + 2 * g, 22 + g, c);   // index finger
            RRect(70 - g, 112 - g, 136 + 2 * g, 118 + 2 * g, 34 + g, c); // palm
            RRect(140 - g, 96 - g, 34 + 2 * g, 70 + 2 * g, 17 + g, c);   // middle
            RRect(170 - g, 106 - g, 32 + 2 * g, 62 + 2 * g, 16 + g, c);  // ring finger
            RRect(36 - g, 128 - g, 64 + 2 * g, 36 + 2 * g, 18 + g, c);   // thumb
            RRect(80 - g, 222 - g, 116 + 2 * g, 26 + 2 * g, 8 + g, c);   // cuff
        }
        // The whole hand goes down in ink before any white. Outlining piece by piece would leave
        // dark seams where the fingers overlap the palm.
        Pieces(8, Ink);
        Pieces(0, White);
        // The palm reaches down to y = 230 and the cuff starts at 222, both white; this grey strip
        // along the cuff's top edge is what separates them.
        Rect(80, 222, 116, 6, Rgb(210, 214, 226));
    }

    /// <summary>
    /// Stacked from the outside in: the 124 disc shows as a 12-pixel rim round the 112 one, and
    /// ring, star and shine lie on top. Angles run clockwise from the right because y points down,
    /// so 180 to 270 is the upper-left quarter.
    /// </summary>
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
        // The shackle is the upper half of a ring, 180 to 360 degrees, with a band of 64 - 40 = 24
        // pixels. The two legs below are also 24 wide, to run on from its ends.
        Ring(C, 100, 40, 64, steel, 180, 360);
        // The legs start at y = 98, two pixels above the arc's centre, so no gap opens, and end at
        // 134, ten pixels inside the body. The body is painted afterwards and hides those ends.
        Rect(64, 98, 24, 36, steel);
        Rect(168, 98, 24, 36, steel);
        RRectOutlined(40, 124, 176, 116, 24, Rgb(242, 182, 40), Rgb(150, 96, 12), 8);
        Disc(C, 168, 18, Ink);
        // The slot starts at y = 172, inside the keyhole's round part (150 to 186), so the two
        // read as one hole.
        Tri(C, 172, 114, 214, 142, 214, Ink);
    }

    static void Check()
    {
        // Both strokes are laid in ink before either is laid in white; otherwise the second dark
        // stroke would cut across the first white one at their shared corner (106, 192). The
        // widths 46 and 28 leave a rim of 9 pixels on each side.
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
        // Runs from the lid's top at 86 to the box's bottom at 236, so it has to follow both
        // boxes.
        Rect(112, 86, 32, 150, ribbon);
        Ellipse(98, 66, 34, 22, ribbon);
        Ellipse(158, 66, 34, 22, ribbon);
        Ellipse(98, 66, 14, 9, Rgb(200, 150, 20));
        Ellipse(158, 66, 14, 9, Rgb(200, 150, 20));
        // The knot comes last: the loops overlap between x = 124 and 132, and it covers that
        // meeting point.
        Disc(C, 76, 18, Rgb(240, 190, 30));
    }

    static void Chest()
    {
        var gold = Rgb(246, 196, 52);
        var wood = Rgb(150, 88, 40);
        RRectOutlined(28, 114, 200, 116, 12, wood, Rgb(80, 42, 16), 6);
        // The lid reaches y = 124 and overlaps the body, which starts at 114. The gold band from
        // 112 to 126 then covers the lid's lower edge.
        RRectOutlined(28, 54, 200, 70, 34, Rgb(176, 106, 52), Rgb(80, 42, 16), 6);
        Rect(28, 112, 200, 14, gold);
        Rect(54, 54, 18, 176, gold);
        Rect(184, 54, 18, 176, gold);
        // The lock plate follows the band and straps, and the keyhole follows the plate; earlier,
        // they would be painted over.
        RRect(108, 96, 40, 50, 8, gold);
        Disc(C, 116, 8, Ink);
        Rect(125, 116, 6, 18, Ink);
    }

    static void Arrow()
    {
        // Points up; the game turns it.
        Tri(C, 8, 16, 128, 240, 128, Shade);
        // Head and shaft overlap by 8 pixels (the head ends at 128), so no line shows between
        // them. Both dark parts precede the white ones, which are inset 12 pixels at the shaft's
        // sides and 10 at its foot.
        Rect(80, 120, 96, 130, Shade);
        Tri(C, 24, 36, 118, 220, 118, White);
        Rect(92, 116, 72, 124, White);
    }

    /// <summary>
    /// A door button, showing how the door stands: open, two leaves drawn apart on green with
    /// arrows out; shut, the leaves together on red with a bar across. The shapes differ as well
    /// as the colours.
    /// </summary>
    static void Door(bool open)
    {
        var rim = open ? Rgb(16, 90, 48) : Rgb(120, 24, 24);
        var face = open ? Rgb(52, 180, 96) : Rgb(222, 70, 60);
        var leaf = Rgb(40, 110, 200);
        Disc(C, C, 124, rim);
        Disc(C, C, 110, face);
        RRect(70, 56, 116, 144, 10, White);
        if (open)
        {
            // The leaves slid into the frame's sides, the way through dark.
            Rect(78, 64, 22, 128, leaf);
            Rect(156, 64, 22, 128, leaf);
            Rect(102, 64, 52, 128, Rgb(30, 34, 52));
            Tri(56, C, 76, 106, 76, 150, White);
            Tri(200, C, 180, 106, 180, 150, White);
        }
        else
        {
            // The leaves meeting in the middle, barred shut.
            Rect(78, 64, 48, 128, leaf);
            Rect(130, 64, 48, 128, leaf);
            RRect(64, 118, 128, 22, 8, Rgb(250, 214, 70));
        }
    }

    static void Retry()
    {
        // A round button with a clockwise arrow; painted light so the game's tint colours it.
        Disc(C, C + 6, 122, Rgb(150, 152, 160));
        // Covers the grey disc, which is larger by 4 but set 6 lower: 10 pixels of it show at the
        // bottom and none at the top, which gives the button its thickness.
        Disc(C, C, 118, White);
        Disc(C, C, 104, Rgb(236, 238, 244));
        RColor arrow = Ink;
        // The arc runs clockwise from 30 to 318 degrees, leaving a gap of 72 for the arrowhead.
        Ring(C, C + 4, 50, 78, arrow, 30, 318);
        // The angle repeats the arc's end and r = 64 is the middle of its band (50 to 78).
        // Changing the ring means changing these too, or the head comes off the arc.
        const float a = 318f * MathF.PI / 180f, r = 64f;
        var at = new System.Numerics.Vector2(C + MathF.Cos(a) * r, C + 4 + MathF.Sin(a) * r);
        // The derivative of (cos, sin), so it points the way the arc travels. At 318 degrees it is
        // about (0.67, 0.74): right and down, clockwise on the canvas.
        var along = new System.Numerics.Vector2(-MathF.Sin(a), MathF.Cos(a));
        var across = new System.Numerics.Vector2(MathF.Cos(a), MathF.Sin(a));
        // The tip lies 44 pixels ahead of the arc's end. The base lies 4 behind it, overlapping
        // the band so no crack shows, and is 68 wide against the band's 28.
        Tri(at + along * 44f, at + across * 34f - along * 4f, at - across * 34f - along * 4f, arrow);
    }

    static void Gear()
    {
        // The settings gear on a round button like the retry one; painted light for the game's tint.
        Disc(C, C + 6, 122, Rgb(150, 152, 160));
        Disc(C, C, 118, White);
        Disc(C, C, 104, Rgb(236, 238, 244));
        for (int i = 0; i < 8; i++)
        {
            // Eight teeth, 45 degrees apart.
            float a = i * MathF.PI / 4f;
            float cx = MathF.Cos(a), cy = MathF.Sin(a);
            // Each tooth runs from radius 40 to 80. The disc of 62 painted next hides the inner
            // ends, leaving 18 pixels sticking out.
            Line(C + cx * 40f, C + cy * 40f, C + cx * 80f, C + cy * 80f, 30f, Ink);
        }
        Disc(C, C, 62, Ink);
        // Uses the colour of the button's face, so the hub looks cut through. Its radius must stay
        // below 62 to leave a gear body.
        Disc(C, C, 26, Rgb(236, 238, 244));
    }

    static void Muted()
    {
        // A speaker struck through, on a dark round badge so it reads over any floor.
        Disc(C, C, 124, Rgb(20, 24, 40, 220));
        Ring(C, C, 112, 122, Rgb(235, 240, 255));
        Rect(62, 100, 40, 56, White);
        Tri(100, 100, 154, 60, 154, 196, White);
        Tri(100, 100, 100, 156, 154, 196, White);
        Line(172, 92, 212, 164, 16, Rgb(240, 70, 70));
        Line(212, 92, 172, 164, 16, Rgb(240, 70, 70));
    }

    static void AppIcon()
    {
        // The window's icon: the red impostor with its knife, on a patch of night sky.
        RRect(6, 6, 244, 244, 56, Rgb(20, 26, 58));
        // Inset by 8 pixels, which leaves the darker square as a border.
        RRect(14, 14, 228, 228, 50, Rgb(30, 38, 82));
        // The tuples are x, y and radius. The stars come before the figure, which covers whatever
        // it overlaps.
        foreach (var (x, y, r) in new[] { (48f, 52f, 5f), (206f, 40f, 4f), (222f, 120f, 3f), (36f, 200f, 3f), (118f, 30f, 3f) }) Disc(x, y, r, Rgb(230, 236, 255));
        CrewmateFigure(6f, -6f, Rgb(214, 44, 56), Rgb(150, 24, 36));
        // The knife, held low at the front.
        Line(172, 206, 236, 142, 18, Ink);
        // The blade lies 4 pixels inside its ink stroke at both ends and both sides (18 against 10
        // wide).
        Line(176, 202, 232, 146, 10, Rgb(214, 220, 232));
        // The handle lies on the blade's own diagonal (x + y = 378) and is painted after it, so it
        // covers the blade's root at (172, 206).
        Line(150, 228, 178, 200, 20, Ink);
        Line(153, 225, 175, 203, 12, Rgb(60, 40, 30));
    }

    static void Plug()
    {
        // A power plug pulled out of its socket, a spark in the gap; painted light for the game's tint.
        Brush.Outlined(b =>
        {
            b.Line(20, 236, 30, 170, 18, White);                    // cable
            b.Line(30, 170, 58, 136, 18, White);
            b.RRect(46, 96, 78, 80, 16, White);                    // plug body
            // Quad takes two opposite corners, unlike Rect and RRect, which take a corner and a
            // size: this prong is 30 × 12 pixels.
            b.Quad(124, 110, 154, 122, Rgb(200, 200, 200));        // prongs
            b.Quad(124, 150, 154, 162, Rgb(200, 200, 200));
            b.RRect(196, 70, 46, 132, 14, Rgb(190, 190, 190));     // socket in the wall
            // Outline tells the lambda that the silhouette is being laid down. Shapes before the
            // check take part in it; inner details are left out, or they would count towards the
            // outline. The other outlined pictures follow the same rule, often as an early return.
            if (!b.Outline)
            {
                b.Quad(56, 106, 66, 166, Rgb(220, 220, 220));
                // The slots line up with the prongs, 2 pixels larger above and below: 108 to 124
                // against 110 to 122.
                b.Quad(206, 108, 216, 124, Ink);
                b.Quad(206, 148, 216, 164, Ink);
            }
        });
        // The spark is drawn outside the outlined block and so gets no dark rim. Its first three
        // strokes share end points to make one zigzag in the gap between prongs (154) and socket
        // (196).
        Line(160, 92, 176, 112, 6, White);
        Line(176, 112, 164, 124, 6, White);
        Line(164, 124, 184, 146, 6, White);
        Line(170, 170, 186, 182, 5, White);
    }

    static void Video()
    {
        // The mark of a rewarded video: a film camera, wider than tall like its place on the button.
        Brush.Outlined(b =>
        {
            b.RRect(14, 44, 162, 110, 22, White);
            // The lens starts at x = 170, inside the body that ends at 176, so the two share one
            // silhouette. Its point at y = 99 is on the body's middle line, as is that of the play
            // triangle.
            b.Poly(White, 170, 99, 240, 56, 240, 142);
            b.Disc(54, 30, 22, White);
            b.Disc(116, 30, 22, White);
            if (b.Outline) return;
            b.Disc(54, 30, 9, Rgb(190, 194, 206));
            b.Disc(116, 30, 9, Rgb(190, 194, 206));
            b.Poly(Rgb(230, 52, 60), 76, 72, 124, 99, 76, 126);
        }, 8f);
    }

    static void Sweat()
    {
        // Three drops flying off a worried brow.
        var water = Rgb(110, 196, 255);
        void Drop(float x, float y, float r, float tilt)
        {
            // The drop is described upright around its own centre and the frame places and tilts
            // it. A positive tilt leans the tip to the right, a negative one to the left.
            var f = new Frame(x, y, tilt);
            Brush.Outlined(f, b =>
            {
                b.Disc(0, 0, r, water);
                // The lower corners lie on the circle, since 0.92² + 0.4² is about 1, and close to
                // where lines from the tip touch it, so the sides flow into the round part. For r
                // = 40 they are at (±36.8, -16), with the tip at -92.
                b.Tri(-r * 0.92f, -r * 0.4f, r * 0.92f, -r * 0.4f, 0, -r * 2.3f, water);
                if (!b.Outline) b.Disc(-r * 0.35f, -r * 0.2f, r * 0.3f, Rgb(230, 246, 255));
            }, 8f);
        }
        Drop(70, 170, 40, -20f);
        Drop(166, 106, 30, 20f);
        Drop(178, 206, 22, 40f);
    }

    static void Alert()
    {
        // A yellow warning bubble with a tail, and a bold "!".
        Tri(104, 206, 152, 206, 112, 250, Ink);
        Disc(C, 112, 110, Ink);
        // The yellow tail follows both ink shapes and the yellow disc follows the tail, so the
        // tail opens into the bubble with no dark line across its neck.
        Tri(112, 196, 146, 196, 116, 236, Rgb(255, 206, 40));
        Disc(C, 112, 98, Rgb(255, 206, 40));
        RRect(110, 42, 36, 96, 18, Ink);
        // The dot's top is at y = 146, 8 pixels below the bar's end at 138.
        Disc(C, 166, 20, Ink);
    }

    static void SwingRing()
    {
        // The edge of a boss's swing on the floor: a bold ring with a dark line inside it, and
        // short ticks pointing in, white for the game's tint.
        Ring(C, C, 94, 127, White);
        Ring(C, C, 88, 94, Rgb(40, 20, 20, 200));
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            Line(C + MathF.Cos(a) * 92f, C + MathF.Sin(a) * 92f, C + MathF.Cos(a) * 66f, C + MathF.Sin(a) * 66f, 14f, White);
        }
    }

    static void Eye()
    {
        // A red badge with a wide-open eye: this crewmate is watching.
        Disc(C, C, 124, Ink);
        Disc(C, C, 112, Rgb(226, 44, 56));
        Ellipse(C, C, 92, 56, Ink);
        Ellipse(C, C, 82, 46, White);
        Disc(C, C, 38, Rgb(60, 120, 210));
        Disc(C, C, 20, Ink);
        Disc(C + 12, C - 12, 8, White);
    }

    static void Reach()
    {
        // How far a crewmate sees, lying on the floor: a clear edge round a faint fill (tinted by the game).
        Disc(C, C, 120, Rgb(255, 255, 255, 34));
        Ring(C, C, 117, 126, White);
    }

    static void BarBack()
    {
        // A dark, slightly raised rim around a sunken well the fill sits in (tinted by the game).
        const float w = BarBackWidth, h = BarBackHeight;
        // A radius of half the height makes the ends true half circles.
        RRect(0, 0, w, h, h * 0.5f, White);
        // The well is inset 12 pixels on all sides, leaving 488 × 80 with a radius of 40.
        RRect(12, 12, w - 24, h - 24, (h - 24) * 0.5f, Rgb(120, 120, 128));
        // A darker strip over the top 36 pixels (45% of 80), like a shadow cast by the rim, makes
        // the well look sunken.
        RRect(12, 12, w - 24, (h - 24) * 0.45f, (h - 24) * 0.45f * 0.5f, Rgb(96, 96, 104));
    }

    static void BarFill()
    {
        // Flat white with a soft shine along the top; its ends are only lightly rounded because
        // the game stretches the fill along the bar as the work goes on.
        const float w = BarFillWidth, h = BarFillHeight;
        RRect(0, 0, w, h, 14, Rgb(200, 208, 222));
        // Covers the top 62%, about 45 of 72 pixels; the bluish base stays visible as a 27-pixel
        // band below.
        RRect(0, 0, w, h * 0.62f, 14, White);
    }

    // ----- markers -----

    static void KillMarker()
    {
        Disc(C, C, 124, Rgb(110, 8, 18));
        Disc(C, C, 110, Rgb(226, 36, 48));
        // The knife is laid out level and the frame turns it, so local +x points to the upper
        // right. Its far ends, about 105 at the butt and 97 at the tip, stay inside the inner
        // disc's 110.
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
        // Painted over x = 24, where stick and bristles meet, to hide the joint.
        f.Quad(18, -22, 34, 22, Rgb(200, 60, 60));      // band
        // The strands at x = 54, 68 and 82 have half lengths of 30, 34 and 38, growing with the
        // brush, whose half width there is about 30, 35 and 39. They stay inside its slanted
        // edges.
        for (int i = 0; i < 3; i++) f.Quad(54 + i * 14, -30 + i * -4, 58 + i * 14, 30 + i * 4, Rgb(220, 170, 40));
    }

    // A little crewmate: body white (tinted by the game), visor blue.
    static void Crewmate() => CrewmateFigure(0f, 0f, White, White);

    /// <summary>
    /// The offsets move the whole figure and the two colours fill it; rim, visor and leg gap keep
    /// fixed colours. Both dark shapes come first, and the body then covers the backpack from x =
    /// 54 on, so the two touch without a dark seam.
    /// </summary>
    static void CrewmateFigure(float dx, float dy, RColor body, RColor backpack)
    {
        RRect(26 + dx, 92 + dy, 52, 104, 20, Ink);
        RRect(46 + dx, 30 + dy, 164, 210, 70, Ink);
        RRect(34 + dx, 100 + dy, 36, 88, 14, backpack);
        RRect(54 + dx, 38 + dy, 148, 194, 62, body);
        // The gap between the legs runs down to y = 240, past the body's end at 232, so it merges
        // with the dark rim below.
        Rect(112 + dx, 196 + dy, 30, 44, Ink);
        RRect(98 + dx, 70 + dy, 118, 66, 32, Ink);
        RRect(106 + dx, 78 + dy, 102, 50, 25, Rgb(150, 220, 250));
        RRect(130 + dx, 86 + dy, 48, 14, 7, Rgb(235, 250, 255));
    }

    static void Indicator()
    {
        // A badge, not a figure: a rim in the crewmate's colour (the game tints it) round a dark
        // disc with a small crewmate inside.
        Disc(C, C, 126, Ink);
        // With the dark disc of 96 on top, this leaves a white ring 20 pixels wide to take the
        // tint.
        Disc(C, C, 116, White);
        Disc(C, C, 96, Rgb(52, 56, 74));
        // The small figure has no ink rim of its own; the dark disc behind it sets it off.
        RRect(84, 100, 26, 58, 11, White);
        RRect(100, 70, 84, 112, 36, White);
        // The legs start at y = 166 inside the body, which ends at 182, and show 12 pixels below
        // it, 8 apart.
        Rect(130, 166, 16, 28, White);
        Rect(106, 166, 16, 28, White);
        RRect(132, 88, 60, 34, 16, Ink);
        RRect(137, 93, 50, 24, 12, Rgb(170, 226, 250));
    }

    // ----- emotes -----

    static void Face()
    {
        // Fills the whole badge, so a painter has to call this before its features or they vanish
        // under it.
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
        // The upper part of a ring centred low, at y = 214: its top is at 154 and the ends drop to
        // about 183, which makes a frown. The smiles use angles below the centre instead.
        Ring(C, 214, 48, 60, Ink, 215, 325);
        // The two sad pictures differ in the tears alone. They start at y = 124, over the lower
        // edge of the eyes, so they come after them.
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
        // The default branch serves number 4 and whatever lies outside 0 to 3, so an extra emote
        // without its own case would repeat the laughing face.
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
                // The teeth follow the mouth and stay inside it: at their lower edge, 14 below the
                // centre, the mouth of radius 66 is still about 129 wide against their 116.
                Rect(70, 140, 116, 14, White);
                // An upper half disc makes the tongue, from y = 160 to its flat edge at 186,
                // within the mouth that ends at 206.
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
                // Two strokes meeting at (104, 112) make a squeezed eye pointing inwards; the next
                // pair mirrors it.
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

    // ----- hats, as data/looks.json lists them (each sits on the bottom of its picture) -----

    static void Hat(int variant)
    {
        // Numbers 0 to 12 have cases and the default paints 13. Raising HatCount without adding a
        // case gives a second propeller cap rather than an error.
        switch (variant)
        {
            case 0: // no hat: a crossed-out circle
            {
                var red = Rgb(224, 56, 64);
                Brush.Outlined(b =>
                {
                    b.Arc(C, C, 84, 110, 0, 360, red);
                    // The slash ends 70 × √2, about 99 pixels, from the centre: within the ring's
                    // band of 84 to 110, so it neither falls short nor sticks out.
                    b.Line(C - 70, C - 70, C + 70, C + 70, 24, red);
                });
                break;
            }
            case 1: // top hat with a red band
            {
                var black = Rgb(35, 35, 40);
                Brush.Outlined(b =>
                {
                    b.RRect(34, 198, 188, 24, 12, black);
                    b.RRect(72, 50, 112, 158, 8, black);
                    if (b.Outline) return;
                    b.Quad(72, 164, 184, 190, Rgb(200, 30, 45));
                    b.Quad(84, 60, 98, 156, Rgb(78, 78, 90));
                    b.Quad(44, 202, 212, 206, Rgb(70, 70, 82));
                });
                break;
            }
            case 2: // party hat: a pink cone with a yellow bobble
            {
                var pink = Rgb(230, 60, 170);
                // Half the cone's width at height y: 0 at the tip (34) and 66 at the base (218),
                // 184 pixels lower. At y = 92 it gives about 20.8 and at 110 about 27.3, which are
                // the corners of the first stripe.
                float Half(float y) => 66f * (y - 34f) / 184f;
                Brush.Outlined(b =>
                {
                    b.Tri(C, 34, C - 66, 218, C + 66, 218, pink);
                    b.Ellipse(C, 218, 66, 12, Rgb(196, 40, 140));
                    // An enclosing if rather than an early return: the bobble after it belongs to
                    // the silhouette too and has to cover the tip.
                    if (!b.Outline)
                    {
                        foreach (float y in new[] { 92f, 150f })
                            b.Poly(Rgb(250, 130, 210), C - Half(y), y, C + Half(y), y, C + Half(y + 18), y + 18, C - Half(y + 18), y + 18);
                        b.Disc(112, 196, 8, Rgb(250, 220, 60));
                        b.Disc(150, 124, 7, Rgb(250, 220, 60));
                        b.Disc(116, 128, 6, Rgb(120, 220, 255));
                        b.Disc(150, 192, 6, Rgb(120, 220, 255));
                    }
                    b.Disc(C, 32, 24, Rgb(250, 220, 60));
                });
                break;
            }
            case 3: // chef's hat: a white puff over a pleated band
            {
                var white = Rgb(248, 248, 250);
                Brush.Outlined(b =>
                {
                    b.RRect(66, 150, 124, 70, 10, Rgb(240, 240, 244));
                    b.Disc(82, 106, 46, white);
                    b.Disc(174, 106, 46, white);
                    b.Disc(C, 80, 56, white);
                    // Fills the space between the puffs and overlaps the band's top 10 rows, which
                    // the grey strip below then shades.
                    b.Quad(80, 100, 176, 160, white);
                    if (b.Outline) return;
                    b.Quad(66, 150, 190, 160, Rgb(220, 222, 230));
                    for (int i = 0; i < 4; i++) b.Quad(86 + i * 26, 168, 92 + i * 26, 212, Rgb(214, 216, 226));
                    b.Disc(106, 74, 12, White);
                });
                break;
            }
            case 4: // halo: a glowing golden ring
            {
                Brush.Outlined(b =>
                {
                    // 72 discs at 5-degree steps around an ellipse. Neighbours are at most about
                    // 8.4 pixels apart (96 × 0.087) against a radius of 15, so they merge into a
                    // smooth ring.
                    for (int i = 0; i < 72; i++)
                    {
                        float a = i * MathF.Tau / 72f;
                        b.Disc(C + MathF.Cos(a) * 96, 158 + MathF.Sin(a) * 36, 15, Rgb(255, 220, 90));
                    }
                    if (b.Outline) return;
                    for (int i = 0; i < 72; i++)
                    {
                        float a = i * MathF.Tau / 72f;
                        // Positive sines are the lower, nearer side. Skipping those above 0.2
                        // leaves out 15 to 165 degrees, so the shine stays on the far side and the
                        // ring's two ends.
                        if (MathF.Sin(a) > 0.2f) continue;
                        b.Disc(C + MathF.Cos(a) * 96, 153 + MathF.Sin(a) * 36, 6, Rgb(255, 244, 180));
                    }
                });
                break;
            }
            case 5: // crown: gold points and a red gem
            {
                var gold = Rgb(245, 195, 45);
                Brush.Outlined(b =>
                {
                    b.Quad(48, 146, 208, 214, gold);
                    // The points start at y = 150, 4 pixels inside the base that begins at 146, so
                    // gold joins gold without a gap.
                    b.Tri(48, 150, 60, 72, 104, 150, gold);
                    b.Tri(88, 150, C, 52, 168, 150, gold);
                    b.Tri(152, 150, 196, 72, 208, 150, gold);
                    b.Disc(60, 70, 11, gold);
                    b.Disc(C, 50, 12, gold);
                    b.Disc(196, 70, 11, gold);
                    if (b.Outline) return;
                    b.Quad(48, 196, 208, 214, Rgb(214, 156, 28));
                    b.Disc(C, 174, 16, Rgb(220, 30, 70));
                    b.Disc(C - 5, 168, 5, Rgb(255, 150, 170));
                    b.Disc(80, 176, 9, Rgb(60, 130, 240));
                    b.Disc(176, 176, 9, Rgb(60, 200, 120));
                });
                break;
            }
            case 6: // beanie: orange knit, cream cuff and bobble
            {
                var orange = Rgb(240, 120, 40);
                var cream = Rgb(250, 240, 220);
                Brush.Outlined(b =>
                {
                    b.Dome(C, 196, 90, 104, orange);
                    // The cuff, from 178 to 220, goes over the foot of the dome at 196.
                    b.RRect(34, 178, 188, 42, 18, cream);
                    b.Disc(C, 80, 28, cream);
                    if (b.Outline) return;
                    b.Line(C, 120, C, 172, 6, Rgb(214, 98, 28));
                    b.Line(C - 42, 128, C - 48, 174, 6, Rgb(214, 98, 28));
                    b.Line(C + 42, 128, C + 48, 174, 6, Rgb(214, 98, 28));
                    for (int i = 0; i < 8; i++) b.Quad(48 + i * 21, 186, 54 + i * 21, 212, Rgb(226, 214, 192));
                    b.Disc(C - 8, 72, 8, White);
                });
                break;
            }
            case 7: // cowboy hat: a wide curled brim, dented crown, dark band
            {
                var brown = Rgb(160, 100, 50);
                Brush.Outlined(b =>
                {
                    b.Ellipse(C, 200, 118, 24, brown);
                    // The two small ellipses sit 14 pixels higher than the brim's centre and turn
                    // its ends up.
                    b.Ellipse(26, 186, 20, 16, brown);
                    b.Ellipse(230, 186, 20, 16, brown);
                    b.RRect(70, 92, 116, 110, 40, brown);
                    if (b.Outline) return;
                    b.Tri(C, 94, 106, 106, 150, 106, Rgb(120, 72, 34));
                    b.Quad(72, 168, 184, 186, Rgb(70, 45, 25));
                    b.Ellipse(C, 206, 100, 10, Rgb(136, 84, 40));
                });
                break;
            }
            case 8: // antenna: a grey stalk with a red ball
            {
                Brush.Outlined(b =>
                {
                    b.RRect(94, 204, 68, 22, 10, Rgb(130, 130, 140));
                    // The stalk runs into both the base and the ball, and the ball is painted
                    // later to cover its top.
                    b.Line(C, 206, C, 84, 14, Rgb(165, 165, 175));
                    b.Disc(C, 70, 32, Rgb(255, 60, 60));
                    if (b.Outline) return;
                    b.Disc(C - 10, 60, 10, Rgb(255, 176, 176));
                    b.Arc(C, 70, 46, 54, 200, 250, Rgb(255, 236, 120));
                    b.Arc(C, 70, 46, 54, 290, 340, Rgb(255, 236, 120));
                });
                break;
            }
            case 9: // sprout: a stem and two leaves
            {
                var stem = Rgb(60, 170, 60);
                var leaf = Rgb(80, 200, 70);
                Brush.Outlined(b =>
                {
                    b.Line(C, 222, C, 128, 14, stem);
                });
                foreach (float side in new[] { -1f, 1f })
                {
                    // 200 and -20 degrees are mirror images about the vertical, so the leaves rise
                    // evenly to both sides.
                    var f = new Frame(C, 130, side < 0 ? 200f : -20f);
                    // Each leaf is outlined separately, so its rim also shows where it crosses the
                    // stem or the other leaf.
                    Brush.Outlined(f, b =>
                    {
                        // Centre and half length are both 54, so the leaf begins exactly at the
                        // frame's origin, near the top of the stem.
                        b.Ellipse(54, 0, 54, 22, leaf);
                        if (!b.Outline) b.Line(10, 0, 92, 0, 5, Rgb(50, 150, 50));
                    });
                }
                break;
            }
            case 10: // viking helmet: a grey dome with cream horns
            {
                var horn = Rgb(240, 230, 200);
                Brush.Outlined(b =>
                {
                    // The end is included so that k reaches 1: 13 overlapping discs form the horn.
                    for (int i = 0; i <= 12; i++)
                    {
                        float k = i / 12f;
                        // Tapers from 22 to 6. With the curve below, k = 0 gives (60, 170), k =
                        // 0.5 gives (40.5, 132.5) with radius 14, and k = 1 gives the tip at (26,
                        // 60).
                        float r = 22f - 16f * k;
                        // Each horn sweeps out and up from the side of the helmet.
                        float x = 60f - 44f * k + 10f * k * k, y = 170f - 40f * k - 70f * k * k;
                        b.Disc(x, y, r, horn);
                        b.Disc(S - x, y, r, horn);
                    }
                    // Dome and band come after the horns and cover their roots.
                    b.Dome(C, 200, 90, 100, Rgb(170, 175, 185));
                    b.RRect(32, 184, 192, 32, 12, Rgb(140, 145, 156));
                    if (b.Outline) return;
                    b.Quad(120, 102, 136, 184, Rgb(146, 151, 162));
                    for (int i = 0; i < 5; i++) b.Disc(54 + i * 37, 200, 5, Rgb(206, 210, 220));
                    b.Disc(98, 130, 12, Rgb(206, 210, 220));
                });
                break;
            }
            case 11: // cap: teal crown, brim to the front
            {
                Brush.Outlined(b =>
                {
                    // The brim precedes the crown, which overlaps its left part; the crown sits
                    // left of the middle to leave room for it.
                    b.RRect(120, 192, 120, 26, 13, Rgb(20, 120, 130));
                    b.Dome(116, 206, 88, 96, Rgb(30, 160, 175));
                    if (b.Outline) return;
                    b.Disc(116, 112, 10, Rgb(20, 120, 130));
                    b.Line(116, 118, 116, 204, 4, Rgb(24, 136, 150));
                    b.Disc(84, 150, 12, Rgb(110, 206, 216));
                });
                break;
            }
            case 12: // bunny ears: white with pink insides
            {
                foreach (float side in new[] { -1f, 1f })
                {
                    // At about -90 degrees local +x points up, so an ear is drawn lying along x.
                    // The 12 degrees are added on the right (-78) and taken off on the left
                    // (-102), leaning both ears outwards.
                    var f = new Frame(C + side * 34f, 212, -90f + side * 12f);
                    Brush.Outlined(f, b =>
                    {
                        b.Ellipse(92, 0, 96, 30, Rgb(250, 250, 250));
                        if (!b.Outline) b.Ellipse(100, 0, 70, 14, Rgb(250, 160, 190));
                    });
                }
                // Painted last to hide the roots of the ears, and in a block of its own because it
                // uses plain canvas coordinates, not an ear's frame.
                Brush.Outlined(b => b.RRect(60, 206, 136, 20, 10, Rgb(236, 236, 242)));
                break;
            }
            default: // propeller cap: yellow crown, red and blue blades
            {
                Brush.Outlined(b =>
                {
                    b.Ellipse(86, 84, 48, 12, Rgb(230, 50, 50));
                    b.Ellipse(170, 84, 48, 12, Rgb(40, 100, 230));
                    b.Quad(122, 84, 134, 124, Rgb(60, 60, 70));
                    // Follows the post, which runs down to y = 124, and so hides its foot; the hub
                    // then covers the place where the blades overlap.
                    b.Dome(C, 208, 92, 92, Rgb(250, 210, 40));
                    b.Disc(C, 84, 11, Rgb(60, 60, 70));
                    if (b.Outline) return;
                    b.Line(C, 120, C, 204, 5, Rgb(222, 178, 24));
                    b.Line(C - 50, 140, C - 62, 204, 5, Rgb(222, 178, 24));
                    b.Line(C + 50, 140, C + 62, 204, 5, Rgb(222, 178, 24));
                    b.Disc(96, 150, 12, Rgb(255, 240, 150));
                });
                break;
            }
        }
    }

    // ----- weapons, as data/looks.json lists them -----

    // Knives lie along the diagonal: handle bottom-left, point top-right. In the frame, x runs
    // along the knife and +y is its cutting edge.
    static void Knife(int variant)
    {
        // Shared by the cases below, so their numbers are positions along and across a level
        // knife. Local +y comes out as right and down on the canvas.
        var f = new Frame(C, C, -45f);
        var steel = Rgb(200, 205, 215);
        switch (variant)
        {
            case 0: // kitchen knife: black handle with rivets, pointed blade
                Brush.Outlined(f, b =>
                {
                    b.Quad(-112, -14, -34, 14, Rgb(35, 35, 40));
                    b.Disc(-112, 0, 14, Rgb(35, 35, 40));
                    b.Quad(-36, -16, -26, 18, Rgb(150, 155, 165));
                    // The corners go along the back to the tip, then return along the cutting
                    // edge. Keep them in that order when moving one, or the outline crosses
                    // itself.
                    b.Poly(steel, -26, -16, 72, -16, 116, -10, 92, 8, 40, 20, -26, 22);
                    if (b.Outline) return;
                    b.Disc(-90, 0, 4, Rgb(200, 205, 215));
                    b.Disc(-58, 0, 4, Rgb(200, 205, 215));
                    b.Line(-20, 15, 64, 12, 5, Rgb(236, 240, 248));
                });
                break;
            case 1: // cleaver: brown round handle, broad square blade
                Brush.Outlined(f, b =>
                {
                    b.Quad(-114, -12, -36, 12, Rgb(125, 80, 45));
                    b.Disc(-114, 0, 12, Rgb(125, 80, 45));
                    // Reaches 60 on the cutting side but 26 on the back, which hangs the blade
                    // below the handle; the bright strip from 48 to 60 marks the edge.
                    b.Quad(-36, -26, 104, 60, Rgb(175, 180, 190));
                    if (b.Outline) return;
                    b.Quad(-36, 48, 104, 60, Rgb(220, 224, 232));
                    b.Disc(82, -8, 9, Ink);
                });
                break;
            case 2: // machete: green grip, black guard, long blade
                Brush.Outlined(f, b =>
                {
                    b.Quad(-118, -12, -54, 12, Rgb(40, 90, 50));
                    b.Disc(-118, 0, 12, Rgb(40, 90, 50));
                    b.Quad(-54, -22, -42, 22, Rgb(30, 30, 30));
                    b.Poly(steel, -42, -11, 92, -14, 122, -6, 118, 8, 70, 16, -42, 13);
                    if (b.Outline) return;
                    b.Line(-36, 8, 100, 6, 5, Rgb(236, 240, 248));
                    // Three grooves 18 apart, the last ending at -66, inside the grip that ends at
                    // -54.
                    for (int i = 0; i < 3; i++) b.Quad(-108 + i * 18, -12, -102 + i * 18, 12, Rgb(30, 64, 36));
                });
                break;
            case 3: // dagger: purple grip, gold guard and pommel, leaf blade
                Brush.Outlined(f, b =>
                {
                    b.Quad(-100, -10, -42, 10, Rgb(110, 40, 150));
                    b.Disc(-104, 0, 15, Rgb(245, 195, 45));
                    b.Quad(-44, -34, -32, 34, Rgb(245, 195, 45));
                    // Mirrored about y = 0, unlike the other steel blades: both sides are edges.
                    b.Poly(steel, -32, -14, 64, -12, 116, 0, 64, 12, -32, 14);
                    if (b.Outline) return;
                    b.Line(-26, 0, 80, 0, 5, Rgb(168, 174, 188));
                    b.Disc(-38, -34, 6, Rgb(255, 226, 120));
                    b.Disc(-38, 34, 6, Rgb(255, 226, 120));
                });
                break;
            default: // laser sword: grey hilt, glowing cyan blade
                Brush.Outlined(f, b =>
                {
                    b.Quad(-114, -14, -36, 14, Rgb(120, 125, 135));
                    b.Quad(-38, -19, -28, 19, Rgb(170, 175, 186));
                    b.Line(-24, 0, 110, 0, 26, Rgb(80, 240, 255));
                    if (b.Outline) return;
                    for (int i = 0; i < 3; i++) b.Quad(-104 + i * 16, -14, -98 + i * 16, 14, Rgb(80, 85, 95));
                    b.Disc(-60, -12, 5, Rgb(230, 40, 50));
                    // A pale core 9 wide inside the 26-wide blade makes it glow. It stops 2 to 4
                    // pixels short at the ends to leave cyan around it.
                    b.Line(-22, 0, 106, 0, 9, Rgb(232, 255, 255));
                });
                break;
        }
    }

    // Guns stand side on, muzzle to the right, grip below.
    static void Gun(int variant)
    {
        switch (variant)
        {
            case 0: // pistol: grey slide, black frame and grip
                Brush.Outlined(b =>
                {
                    b.Poly(Rgb(35, 35, 40), 56, 118, 112, 118, 100, 222, 44, 218);
                    // The lower half of a ring whose ends lie at y = 132, inside the frame that
                    // reaches 136, so the trigger guard hangs from it without a gap.
                    b.Arc(128, 132, 14, 24, 0, 180, Rgb(35, 35, 40));
                    b.Quad(54, 112, 206, 136, Rgb(35, 35, 40));
                    // The slide overlaps the frame by 8 pixels and comes later, so its lower edge
                    // is the one that shows.
                    b.RRect(36, 74, 180, 46, 8, Rgb(90, 95, 105));
                    b.Quad(212, 86, 226, 108, Rgb(35, 35, 40));
                    if (b.Outline) return;
                    b.Quad(42, 80, 210, 88, Rgb(124, 130, 142));
                    for (int i = 0; i < 4; i++) b.Quad(56 + i * 10, 92, 60 + i * 10, 114, Rgb(68, 72, 82));
                    b.Quad(62, 150, 98, 160, Rgb(60, 62, 72));
                    b.Quad(204, 66, 212, 76, Rgb(90, 95, 105));
                });
                break;
            case 1: // revolver: silver barrel and cylinder, brown grip
            {
                var silver = Rgb(190, 195, 205);
                Brush.Outlined(b =>
                {
                    b.Poly(Rgb(125, 80, 45), 60, 110, 104, 114, 92, 220, 32, 206);
                    b.Arc(112, 136, 12, 22, 0, 180, Rgb(150, 155, 165));
                    b.Quad(120, 88, 232, 112, silver);
                    b.Quad(66, 84, 120, 130, Rgb(160, 165, 176));
                    // The cylinder goes over x = 120, where barrel and frame meet, and hides the
                    // joint.
                    b.RRect(84, 76, 60, 58, 14, silver);
                    b.Tri(62, 86, 74, 62, 84, 86, Rgb(150, 155, 165));
                    b.Quad(222, 78, 230, 90, silver);
                    if (b.Outline) return;
                    for (int i = 0; i < 3; i++) b.Quad(94 + i * 16, 82, 100 + i * 16, 128, Rgb(150, 155, 166));
                    b.Quad(124, 92, 230, 98, Rgb(226, 230, 238));
                    b.Disc(60, 160, 5, Rgb(230, 200, 90));
                });
                break;
            }
            case 2: // blaster: white body, cyan ring, orange grip and nozzle
            {
                var orange = Rgb(245, 130, 30);
                Brush.Outlined(b =>
                {
                    b.Poly(orange, 64, 124, 112, 124, 104, 218, 54, 212);
                    b.Poly(orange, 196, 84, 238, 94, 238, 118, 196, 128);
                    // Painted after grip and nozzle to cover their inner ends; the nozzle starts
                    // at 196, 8 pixels inside the body.
                    b.RRect(34, 74, 170, 60, 30, Rgb(245, 245, 250));
                    b.RRect(166, 70, 18, 68, 8, Rgb(70, 230, 255));
                    if (b.Outline) return;
                    b.RRect(50, 82, 110, 12, 6, White);
                    b.Disc(88, 110, 12, Rgb(70, 230, 255));
                    b.Disc(84, 106, 4, Rgb(220, 250, 255));
                    b.Disc(242, 106, 6, Rgb(255, 210, 120));
                });
                break;
            }
            case 3: // rifle: wooden stock, dark body, long barrel, scope on top
                Brush.Outlined(b =>
                {
                    b.Poly(Rgb(125, 80, 45), 8, 104, 72, 98, 72, 136, 14, 162);
                    b.Poly(Rgb(50, 55, 60), 112, 128, 138, 128, 130, 176, 104, 176);
                    b.Quad(140, 128, 160, 164, Rgb(50, 55, 60));
                    b.Quad(68, 96, 172, 132, Rgb(50, 55, 60));
                    b.Quad(168, 104, 250, 118, Rgb(35, 35, 40));
                    b.RRect(84, 66, 84, 22, 10, Rgb(35, 35, 40));
                    // The mounts reach 2 pixels into both the scope (ends at 88) and the body
                    // (starts at 96), so the scope does not float.
                    b.Quad(110, 86, 118, 98, Rgb(35, 35, 40));
                    b.Quad(136, 86, 144, 98, Rgb(35, 35, 40));
                    if (b.Outline) return;
                    b.Quad(14, 108, 68, 114, Rgb(160, 108, 64));
                    b.Quad(74, 100, 168, 106, Rgb(80, 86, 94));
                    b.Disc(164, 77, 7, Rgb(120, 200, 255));
                });
                break;
            default: // water gun: green body, yellow grip and nozzle, a blue tank of water
                Brush.Outlined(b =>
                {
                    b.Poly(Rgb(250, 210, 40), 64, 128, 112, 128, 106, 220, 58, 216);
                    b.Quad(204, 102, 236, 122, Rgb(250, 210, 40));
                    b.RRect(36, 90, 176, 48, 24, Rgb(60, 200, 90));
                    // The tank overlaps the body by 12 pixels and is painted in front of it. The
                    // darker ellipse drawn later, set 8 pixels lower, is the water inside.
                    b.Ellipse(104, 70, 40, 32, Rgb(90, 170, 255));
                    if (b.Outline) return;
                    b.Ellipse(104, 78, 32, 18, Rgb(60, 140, 240));
                    b.Disc(90, 58, 8, Rgb(210, 236, 255));
                    b.RRect(52, 98, 130, 10, 5, Rgb(120, 226, 140));
                    // The drops lie beyond the nozzle's end at 236. Being after the Outline check,
                    // they add nothing to the silhouette.
                    b.Disc(246, 112, 6, Rgb(140, 210, 255));
                    b.Disc(244, 96, 4, Rgb(140, 210, 255));
                });
                break;
        }
    }
}
