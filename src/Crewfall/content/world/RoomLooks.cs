using System.Numerics;
using Crewfall.Content.Map;
using Crewfall.Platform;

namespace Crewfall.Content.World;

/// <summary>
/// What makes each room of the station its own place: a floor colour and pattern, the props that
/// say what the room is for, and its name painted on the floor. Props stand along the walls and
/// in corners, out of the ways the crew walks; none of them changes where anyone can walk (the
/// floors of the map alone decide that). Each room's floor and each room's props are one static
/// mesh apiece.
/// </summary>
public static class RoomLooks
{
    static Color C(byte r, byte g, byte b, byte a = 255) => Color.FromBytes(r, g, b, a);

    /// <summary>A room's name on its floor: the words, where their middle lies, how wide they are, their paint.</summary>
    public sealed record Sign(string Words, float X, float Z, float Width, Color Paint);

    static readonly Color DarkPaint = C(30, 38, 62, 150);
    static readonly Color LightPaint = C(240, 244, 255, 120);

    public static readonly IReadOnlyDictionary<string, Sign> Signs = new Dictionary<string, Sign>(StringComparer.Ordinal)
    {
        ["Hall"] = new("MAIN HALL", 0f, -2.7f, 5.2f, DarkPaint),
        ["Cafeteria"] = new("CAFETERIA", 0f, 26.3f, 5.6f, DarkPaint),
        ["Storage"] = new("STORAGE", 0f, -12.4f, 4.6f, LightPaint),
        ["Reactor"] = new("REACTOR", -20.6f, 3.6f, 4.4f, LightPaint),
        ["Medbay"] = new("MEDBAY", 20.8f, 4.3f, 4.0f, DarkPaint),
        ["Electrical"] = new("ELECTRICAL", -21.2f, 35.6f, 5.2f, LightPaint),
        ["Navigation"] = new("NAVIGATION", 21.2f, 35.6f, 5.2f, LightPaint),
        ["Engine"] = new("ENGINE", -21f, -20.6f, 4.0f, LightPaint),
        ["Admin"] = new("ADMIN", 21f, -20.6f, 3.6f, LightPaint),
    };

    /// <summary>The floor's own colour.</summary>
    public static Color FloorColor(MapFloor f) => f.IsGate ? Palette.GateFloor : f.Name switch
    {
        "Hall" => C(150, 162, 186),
        "Cafeteria" => C(226, 216, 192),
        "Storage" => C(146, 138, 124),
        "Reactor" => C(80, 88, 108),
        "Medbay" => C(214, 228, 232),
        "Electrical" => C(78, 80, 92),
        "Navigation" => C(62, 86, 138),
        "Engine" => C(128, 98, 82),
        "Admin" => C(88, 128, 104),
        _ => Palette.CorridorFloor,
    };

    /// <summary>Builds every floor (with its pattern), every room's props and signs under <paramref name="parent"/>.</summary>
    public static void Dress(Transform parent, StationMap map)
    {
        var floors = new SceneObject("Floors", parent);
        var props = new SceneObject("Props", parent);
        var signs = new SceneObject("Signs", parent);
        foreach (var f in map.Floors)
        {
            var floor = new Dresser(f.Center);
            var room = new Dresser(f.Center);
            Decorate(f, floor, room);
            // The plain floor goes after its pattern: drawn last, it is not shaded where the
            // pattern already lies over it. Floors reach under the walls so no gap shows at the edges.
            float grow = f.IsGate ? 0f : StationMap.WallMargin;
            floor.Box(f.Center + new Vector3(0f, -0.1f - (f.IsGate ? 0f : 0.01f), 0f), new Vector3(f.SizeX + 2 * grow, 0.2f, f.SizeZ + 2 * grow), FloorColor(f));
            floor.Place(f.Name, floors.Transform, "floor");
            room.Place(f.Name + "_Props", props.Transform, "room-prop");
            if (Signs.TryGetValue(f.Name, out var sign)) PlaceSign(signs.Transform, sign);
        }
    }

    static void PlaceSign(Transform parent, Sign sign)
    {
        var obj = new SceneObject("Sign_" + sign.Words, parent) { Tag = "sign" };
        obj.Transform.Position = new Vector3(sign.X, 0.03f, sign.Z);
        // Lying on the floor, its letters' tops towards +z: upright as the camera sees it.
        obj.Transform.Rotation = Rotations.Euler(90f, 0f, 0f);
        var sprite = obj.AddComponent<SpriteRenderer>();
        sprite.Sprite = new Sprite(SignSprite(sign.Words));
        sprite.Billboard = false;
        sprite.Size = new Vector2(sign.Width, sign.Width * SignAspect);
        sprite.Color = sign.Paint;
    }

    /// <summary>The picture of a sign's words (the drawing paints the words in the game's font).</summary>
    public static string SignSprite(string words) => "sign/" + words;

    /// <summary>A sign's height against its width.</summary>
    public const float SignAspect = 0.2f;

    static void Decorate(MapFloor f, Dresser floor, Dresser room)
    {
        switch (f.Name)
        {
            case "Hall": Hall(f, floor, room); break;
            case "Cafeteria": Cafeteria(f, floor, room); break;
            case "Storage": Storage(f, floor, room); break;
            case "Reactor": Reactor(f, floor, room); break;
            case "Medbay": Medbay(f, floor, room); break;
            case "Electrical": Electrical(f, floor, room); break;
            case "Navigation": Navigation(f, floor, room); break;
            case "Engine": Engine(f, floor, room); break;
            case "Admin": Admin(f, floor, room); break;
            default:
                if (!f.IsGate) Corridor(f, floor);
                break;
        }
    }

    // ----- floor patterns -----

    static void Grid(MapFloor f, Dresser d, float spacing, Color line, float width)
    {
        for (float x = f.MinX + spacing; x < f.MaxX - 0.01f; x += spacing) d.Patch(x, f.Center.Z, width, f.SizeZ, line);
        for (float z = f.MinZ + spacing; z < f.MaxZ - 0.01f; z += spacing) d.Patch(f.Center.X, z, f.SizeX, width, line);
    }

    static void Checker(MapFloor f, Dresser d, float tile, Color other)
    {
        int nx = (int)MathF.Round(f.SizeX / tile), nz = (int)MathF.Round(f.SizeZ / tile);
        for (int i = 0; i < nx; i++)
        for (int j = 0; j < nz; j++)
        {
            if ((i + j) % 2 == 0) continue;
            d.Patch(f.MinX + (i + 0.5f) * tile, f.MinZ + (j + 0.5f) * tile, tile, tile, other);
        }
    }

    static void Border(MapFloor f, Dresser d, float inset, float width, Color color, bool glow = false)
    {
        float w = f.SizeX - 2 * inset, h = f.SizeZ - 2 * inset;
        d.Patch(f.Center.X, f.MinZ + inset, w, width, color, 0.001f, glow);
        d.Patch(f.Center.X, f.MaxZ - inset, w, width, color, 0.001f, glow);
        d.Patch(f.MinX + inset, f.Center.Z, width, h, color, 0.001f, glow);
        d.Patch(f.MaxX - inset, f.Center.Z, width, h, color, 0.001f, glow);
    }

    static void Corridor(MapFloor f, Dresser d)
    {
        // Two light edge lines along the corridor's length.
        bool alongZ = f.SizeZ >= f.SizeX;
        var line = C(124, 136, 160);
        if (alongZ)
        {
            d.Patch(f.MinX + 0.3f, f.Center.Z, 0.12f, f.SizeZ, line);
            d.Patch(f.MaxX - 0.3f, f.Center.Z, 0.12f, f.SizeZ, line);
        }
        else
        {
            d.Patch(f.Center.X, f.MinZ + 0.3f, f.SizeX, 0.12f, line);
            d.Patch(f.Center.X, f.MaxZ - 0.3f, f.SizeX, 0.12f, line);
        }
    }

    // ----- props that are used in more than one room -----

    static void Plant(Dresser d, float x, float z)
    {
        d.Drum(new Vector3(x, 0f, z), 0.8f, 0.6f, C(170, 96, 60));
        d.Drum(new Vector3(x, 0.55f, z), 0.9f, 0.08f, C(90, 60, 40));
        d.Ball(new Vector3(x, 1.05f, z), 1.1f, C(60, 160, 80));
        d.Ball(new Vector3(x + 0.25f, 1.35f, z - 0.1f), 0.7f, C(80, 190, 96));
    }

    static void Crate(Dresser d, float x, float y, float z, float size, float yaw = 0f)
    {
        d.Block(new Vector3(x, y, z), new Vector3(size, size, size), C(176, 122, 66), yaw);
        // Darker boards across the faces.
        d.Block(new Vector3(x, y + size * 0.42f, z), new Vector3(size * 1.02f, size * 0.14f, size * 1.02f), C(132, 88, 46), yaw);
    }

    static void Screen(Dresser d, Vector3 centre, float width, float height, Color glow, float yaw = 0f)
    {
        d.Box(centre, new Vector3(width + 0.16f, height + 0.16f, 0.1f), C(40, 44, 56), yaw);
        d.Box(centre + Vector3.Transform(new Vector3(0f, 0f, -0.04f), Rotations.Euler(0f, yaw, 0f)), new Vector3(width, height, 0.06f), glow, yaw, glow: true);
    }

    // ----- the rooms -----

    static void Hall(MapFloor f, Dresser floor, Dresser room)
    {
        Grid(f, floor, 2.5f, C(132, 144, 170), 0.07f);
        // The station's emblem in the middle of the hall.
        floor.Disc(0f, 7f, 6.8f, C(226, 186, 64), 0.001f);
        floor.Disc(0f, 7f, 6.0f, C(110, 128, 176), 0.002f);
        floor.Disc(0f, 7f, 2.4f, C(226, 186, 64), 0.003f);
        floor.Patch(0f, 7f, 0.5f, 5.4f, C(226, 186, 64), 0.003f);
        floor.Patch(0f, 7f, 5.4f, 0.5f, C(226, 186, 64), 0.003f);
        foreach (float x in new[] { -9.3f, 9.3f })
        {
            Plant(room, x, 17.3f);
            Plant(room, x, -3.4f);
        }
        foreach (float side in new[] { -1f, 1f })
        {
            // A bench against the north wall and a screen over it.
            room.Block(new Vector3(side * 6f, 0f, 18.15f), new Vector3(3.4f, 0.45f, 0.6f), C(90, 104, 140));
            room.Block(new Vector3(side * 6f, 0.45f, 18.4f), new Vector3(3.4f, 0.5f, 0.12f), C(70, 82, 114));
            Screen(room, new Vector3(side * 6f, 1.75f, 18.44f), 2.4f, 0.9f, C(90, 200, 240));
        }
    }

    static void Cafeteria(MapFloor f, Dresser floor, Dresser room)
    {
        Checker(f, floor, 2f, C(190, 206, 212));
        foreach (float x in new[] { -4.6f, 4.6f })
        foreach (float z in new[] { 29.6f, 34.4f })
        {
            // A round table with four stools.
            room.Drum(new Vector3(x, 0f, z), 0.3f, 0.72f, C(120, 124, 136));
            room.Drum(new Vector3(x, 0.72f, z), 1.9f, 0.1f, C(236, 236, 240));
            for (int k = 0; k < 4; k++)
            {
                float a = k * MathF.PI * 0.5f + MathF.PI * 0.25f;
                room.Drum(new Vector3(x + MathF.Cos(a) * 1.35f, 0f, z + MathF.Sin(a) * 1.35f), 0.55f, 0.45f, C(220, 90, 70));
            }
        }
        // The serving counter on the north wall, trays on it.
        room.Block(new Vector3(0f, 0f, 39.15f), new Vector3(10f, 0.95f, 0.7f), C(178, 112, 70));
        room.Block(new Vector3(0f, 0.95f, 39.15f), new Vector3(10.2f, 0.08f, 0.8f), C(230, 232, 238));
        for (int i = 0; i < 5; i++) room.Block(new Vector3(-4f + i * 2f, 1.03f, 39.1f), new Vector3(0.9f, 0.12f, 0.45f), i % 2 == 0 ? C(250, 200, 80) : C(120, 200, 110));
        foreach (float x in new[] { -9.2f, 9.2f })
        {
            // Vending machines in the south corners, lit fronts towards the room.
            room.Block(new Vector3(x, 0f, 25.35f), new Vector3(1.2f, 2.1f, 0.7f), C(200, 60, 70));
            room.Box(new Vector3(x, 1.25f, 25.74f), new Vector3(0.9f, 1.1f, 0.04f), C(250, 240, 200), glow: true);
        }
    }

    static void Storage(MapFloor f, Dresser floor, Dresser room)
    {
        // Loading bays marked out in yellow.
        var paint = C(232, 196, 60);
        foreach (float x in new[] { -5f, 5f })
        {
            floor.Patch(x, -14f, 3.6f, 0.14f, paint, 0.001f);
            floor.Patch(x, -18f, 3.6f, 0.14f, paint, 0.001f);
            floor.Patch(x - 1.8f, -16f, 0.14f, 4f, paint, 0.001f);
            floor.Patch(x + 1.8f, -16f, 0.14f, 4f, paint, 0.001f);
        }
        Border(f, floor, 0.35f, 0.16f, C(110, 104, 94));
        // Crates stacked in the corners and along the walls.
        Crate(room, -9.2f, 0f, -11.8f, 1.3f);
        Crate(room, -7.8f, 0f, -11.9f, 1.2f, 15f);
        Crate(room, -9.2f, 1.3f, -11.8f, 1.1f, -10f);
        Crate(room, 9.2f, 0f, -11.8f, 1.3f);
        Crate(room, 9.2f, 1.3f, -11.9f, 1.0f, 20f);
        Crate(room, 7.9f, 0f, -11.85f, 1.1f, -8f);
        foreach (float x in new[] { -10.2f, 10.2f })
        {
            // Shelves against the side walls, south of the corridors there, boxes on them.
            room.Block(new Vector3(x, 0f, -21.7f), new Vector3(0.6f, 2.2f, 2.6f), C(100, 104, 116));
            for (int level = 0; level < 3; level++)
                room.Block(new Vector3(x, 0.25f + level * 0.7f, -21.7f), new Vector3(0.62f, 0.35f, 2.2f), level == 1 ? C(196, 140, 80) : C(160, 170, 190));
        }
        foreach (float x in new[] { -5.5f, -4.7f, 4.7f, 5.5f })
        {
            // Fuel barrels by the south wall.
            room.Drum(new Vector3(x, 0f, -22.9f), 0.75f, 1.1f, C(60, 120, 200));
            room.Drum(new Vector3(x, 0.85f, -22.9f), 0.77f, 0.08f, C(230, 230, 235));
        }
    }

    static void Reactor(MapFloor f, Dresser floor, Dresser room)
    {
        Grid(f, floor, 2f, C(70, 210, 230), 0.05f);
        Border(f, floor, 0.3f, 0.2f, C(230, 180, 50));
        foreach (float z in new[] { 1.4f, 12.6f })
        {
            // Coolant columns in the west corners, glowing bands.
            room.Drum(new Vector3(-30.3f, 0f, z), 1.4f, 3.4f, C(150, 160, 178));
            room.Drum(new Vector3(-30.3f, 0.9f, z), 1.46f, 0.18f, C(80, 230, 255), glow: true);
            room.Drum(new Vector3(-30.3f, 2.1f, z), 1.46f, 0.18f, C(80, 230, 255), glow: true);
        }
        // The core behind its console on the west wall.
        room.Block(new Vector3(-31.25f, 0f, 7f), new Vector3(0.5f, 2.6f, 4.2f), C(60, 66, 84));
        room.Box(new Vector3(-31.0f, 1.4f, 7f), new Vector3(0.08f, 1.6f, 3.4f), C(90, 240, 220), glow: true);
        // Pipes along the north wall either side of its door.
        foreach (var (x, w) in new[] { (-29f, 3.6f), (-19f, 3.6f) })
        {
            room.Add(MeshShape.Cylinder, new Vector3(x, 1.9f, 14.3f), new Vector3(0.35f, w, 0.35f), C(170, 176, 190), new Vector3(0f, 0f, 90f));
            room.Add(MeshShape.Cylinder, new Vector3(x, 1.3f, 14.3f), new Vector3(0.28f, w, 0.28f), C(200, 120, 60), new Vector3(0f, 0f, 90f));
        }
    }

    static void Medbay(MapFloor f, Dresser floor, Dresser room)
    {
        Grid(f, floor, 1.75f, C(184, 212, 218), 0.05f);
        // A green cross in the middle, and the scanner's ring by its console.
        floor.Patch(24f, 7f, 3.6f, 1.1f, C(80, 200, 130), 0.001f);
        floor.Patch(24f, 7f, 1.1f, 3.6f, C(80, 200, 130), 0.001f);
        floor.Disc(29.2f, 7f, 2.0f, C(90, 230, 170), 0.002f, glow: true);
        floor.Disc(29.2f, 7f, 1.6f, C(214, 228, 232), 0.003f);
        foreach (float x in new[] { 18.6f, 29.4f })
        {
            // Beds against the north wall, pillows at the wall.
            room.Block(new Vector3(x, 0f, 12.9f), new Vector3(1.3f, 0.45f, 2.4f), C(150, 160, 176));
            room.Block(new Vector3(x, 0.45f, 12.85f), new Vector3(1.2f, 0.18f, 2.3f), C(240, 244, 248));
            room.Block(new Vector3(x, 0.63f, 13.6f), new Vector3(0.9f, 0.16f, 0.5f), C(255, 255, 255));
            room.Block(new Vector3(x, 0.63f, 12.4f), new Vector3(1.22f, 0.05f, 1.4f), C(110, 190, 230));
            room.Block(new Vector3(x, 0f, 14.3f), new Vector3(1.3f, 1.1f, 0.15f), C(150, 160, 176));
        }
        // A cabinet with a red cross on the south wall.
        room.Block(new Vector3(28.6f, 0f, -0.2f), new Vector3(2.2f, 1.8f, 0.5f), C(236, 240, 244));
        room.Box(new Vector3(28.6f, 1.2f, 0.06f), new Vector3(0.5f, 0.14f, 0.04f), C(220, 50, 60));
        room.Box(new Vector3(28.6f, 1.2f, 0.06f), new Vector3(0.14f, 0.5f, 0.04f), C(220, 50, 60));
    }

    static void Electrical(MapFloor f, Dresser floor, Dresser room)
    {
        // Hazard stripes along the west wall, where the live cabinets stand.
        var yellow = C(236, 196, 40);
        for (int i = 0; i < 12; i++) floor.Patch(-30.2f, 25.9f + i * 1.1f, 1.2f, 0.45f, yellow, 0.001f, yaw: 35f);
        Grid(f, floor, 3.5f, C(64, 66, 76), 0.08f);
        for (int i = 0; i < 4; i++)
        {
            float z = 27f + i * 2.3f;
            room.Block(new Vector3(-31.2f, 0f, z), new Vector3(0.6f, 2.3f, 2f), C(150, 156, 166));
            room.Box(new Vector3(-30.88f, 1.6f, z - 0.5f), new Vector3(0.04f, 0.16f, 0.16f), i % 2 == 0 ? C(90, 255, 120) : C(255, 90, 80), glow: true);
            room.Box(new Vector3(-30.88f, 1.6f, z), new Vector3(0.04f, 0.16f, 0.16f), C(255, 210, 80), glow: true);
            room.Box(new Vector3(-30.88f, 0.9f, z), new Vector3(0.03f, 0.9f, 1.5f), C(120, 126, 136));
        }
        // The generator in the north-east corner, and cables running off it.
        room.Block(new Vector3(-18.3f, 0f, 38.2f), new Vector3(2.2f, 1.5f, 1.4f), C(236, 180, 40));
        room.Block(new Vector3(-18.3f, 1.5f, 38.2f), new Vector3(1.6f, 0.3f, 1.0f), C(60, 60, 66));
        room.Patch(-21.5f, 38.6f, 4.6f, 0.22f, C(40, 40, 46), 0.004f);
        room.Patch(-23.8f, 38.9f, 0.22f, 0.8f, C(40, 40, 46), 0.004f);
    }

    static void Navigation(MapFloor f, Dresser floor, Dresser room)
    {
        // Stars on a deep blue floor, a compass in the middle.
        uint seed = 0x51ED27u;
        for (int i = 0; i < 40; i++)
        {
            seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
            float x = f.MinX + 0.5f + (seed % 1000) / 1000f * (f.SizeX - 1f);
            float z = f.MinZ + 0.5f + (seed / 1000 % 1000) / 1000f * (f.SizeZ - 1f);
            floor.Disc(x, z, 0.12f + (seed % 3) * 0.06f, C(210, 226, 255), 0.001f, glow: true);
        }
        var brass = C(230, 200, 110);
        floor.Disc(24f, 31.5f, 4.2f, brass, 0.002f);
        floor.Disc(24f, 31.5f, 3.8f, C(50, 72, 122), 0.003f);
        floor.Patch(24f, 31.5f, 0.2f, 4.4f, brass, 0.004f);
        floor.Patch(24f, 31.5f, 4.4f, 0.2f, brass, 0.004f);
        floor.Patch(24f, 31.5f, 0.14f, 3f, brass, 0.004f, yaw: 45f);
        floor.Patch(24f, 31.5f, 3f, 0.14f, brass, 0.004f, yaw: 45f);
        // The big window onto space along the north wall, seats before it.
        Screen(room, new Vector3(23f, 1.5f, 39.44f), 8f, 1.6f, C(24, 40, 96));
        for (int i = 0; i < 7; i++) room.Ball(new Vector3(19.6f + i * 1.1f, 1.1f + (i * 37 % 10) * 0.08f, 39.38f), 0.1f, C(230, 240, 255), glow: true);
        room.Block(new Vector3(23f, 0f, 39.1f), new Vector3(8.4f, 0.9f, 0.8f), C(80, 90, 110));
        room.Box(new Vector3(23f, 0.95f, 38.9f), new Vector3(8f, 0.06f, 0.3f), C(100, 230, 255), glow: true);
        foreach (float x in new[] { 20.5f, 25.5f })
        {
            room.Drum(new Vector3(x, 0f, 37.6f), 0.22f, 0.5f, C(90, 94, 104));
            room.Block(new Vector3(x, 0.5f, 37.6f), new Vector3(0.8f, 0.14f, 0.8f), C(200, 70, 70));
            room.Block(new Vector3(x, 0.64f, 37.25f), new Vector3(0.8f, 0.7f, 0.14f), C(200, 70, 70));
        }
    }

    static void Engine(MapFloor f, Dresser floor, Dresser room)
    {
        // Riveted plates.
        Grid(f, floor, 2.4f, C(104, 78, 66), 0.1f);
        for (float x = f.MinX + 1.2f; x < f.MaxX; x += 2.4f)
        for (float z = f.MinZ + 1.2f; z < f.MaxZ; z += 2.4f)
            floor.Disc(x, z, 0.14f, C(170, 140, 118), 0.001f);
        // The engine itself along the west wall: a long drum with its nozzle glowing.
        room.Add(MeshShape.Cylinder, new Vector3(-30.4f, 1.1f, -15.6f), new Vector3(1.9f, 6.4f, 1.9f), C(150, 156, 170), new Vector3(90f, 0f, 0f));
        room.Add(MeshShape.Cylinder, new Vector3(-30.4f, 1.1f, -15.6f), new Vector3(2.0f, 0.3f, 2.0f), C(210, 120, 50), new Vector3(90f, 0f, 0f));
        room.Add(MeshShape.Cylinder, new Vector3(-30.4f, 1.1f, -17.4f), new Vector3(2.0f, 0.3f, 2.0f), C(210, 120, 50), new Vector3(90f, 0f, 0f));
        room.Add(MeshShape.Cone, new Vector3(-30.4f, 1.1f, -11.9f), new Vector3(1.6f, 1.2f, 1.6f), C(90, 94, 104), new Vector3(-90f, 0f, 0f));
        room.Add(MeshShape.Cylinder, new Vector3(-30.4f, 1.1f, -19.0f), new Vector3(1.5f, 0.5f, 1.5f), C(255, 150, 60), new Vector3(90f, 0f, 0f), glow: true);
        room.Block(new Vector3(-30.4f, 0f, -15.6f), new Vector3(1.4f, 0.25f, 5.6f), C(70, 70, 78));
        // Pipes along the south wall.
        room.Add(MeshShape.Cylinder, new Vector3(-21.5f, 1.6f, -23.3f), new Vector3(0.35f, 7f, 0.35f), C(190, 120, 60), new Vector3(0f, 0f, 90f));
        room.Add(MeshShape.Cylinder, new Vector3(-21.5f, 1.0f, -23.3f), new Vector3(0.25f, 7f, 0.25f), C(170, 176, 190), new Vector3(0f, 0f, 90f));
    }

    static void Admin(MapFloor f, Dresser floor, Dresser room)
    {
        // A carpet with a border, and the station's map table.
        Border(f, floor, 0.8f, 0.3f, C(200, 180, 110));
        Border(f, floor, 1.25f, 0.12f, C(72, 108, 88));
        room.Drum(new Vector3(24f, 0f, -17.3f), 2.4f, 0.8f, C(70, 80, 96));
        room.Drum(new Vector3(24f, 0.8f, -17.3f), 2.5f, 0.06f, C(90, 220, 200), glow: true);
        room.Box(new Vector3(24f, 0.86f, -17.3f), new Vector3(1.2f, 0.04f, 0.7f), C(220, 255, 240), glow: true);
        // Filing cabinets on the east wall.
        for (int i = 0; i < 4; i++)
        {
            float z = -18.8f + i * 1.5f;
            room.Block(new Vector3(31.2f, 0f, z), new Vector3(0.6f, 1.5f, 1.3f), C(120, 130, 150));
            for (int k = 0; k < 3; k++) room.Box(new Vector3(30.88f, 0.3f + k * 0.45f, z), new Vector3(0.04f, 0.06f, 0.5f), C(220, 224, 232));
        }
        // A desk with a screen in the north-east corner.
        room.Block(new Vector3(28.6f, 0f, -11.45f), new Vector3(3f, 0.8f, 1f), C(150, 104, 70));
        Screen(room, new Vector3(28.6f, 1.25f, -11.2f), 1.2f, 0.6f, C(120, 210, 255));
        Plant(room, 18f, -11.9f);
    }
}
