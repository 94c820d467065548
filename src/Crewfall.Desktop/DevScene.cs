/*
 * Assembles a fixed test scene in code, rather than a level, and runs it as an IRunningGame. Build
 * creates the camera, lights, boxes, characters, shapes and effects, then hands the box corners,
 * the sun and the two particle effects to BuildUi, which lays out the canvas over them. BuildUi
 * also attaches a ProjectionProbe, whose Update moves the rings as the scene is stepped. Objects
 * have to be created while the scene's Building scope is open, and the animators are set going
 * only after it closes.
 */
using Crewfall.Hosting;
using System.Numerics;
using Crewfall.Content;
using Crewfall.Content.World;
using Crewfall.Desktop.Render;
using Crewfall.Platform;
using Color = Crewfall.Platform.Color;
using Image = Crewfall.Platform.Image;

namespace Crewfall.Desktop;

/// <summary>
/// A small scene for checking the drawing by eye (--dev-scene): a floor with coloured boxes on
/// known spots, characters, a see-through ghost, every primitive shape, a lamp, a burst of
/// sparks, world pictures, and an interface showing every painted picture, a button, a dimmed
/// button, filled bars and text. Small rings on the interface are placed each frame where the
/// engine's camera says the boxes' top corners are, so a ring off its corner means the drawing
/// and the engine's projection disagree. Tapping the ghost button toggles the sun.
/// </summary>
internal sealed class DevScene : IRunningGame
{
    /// <summary>
    /// Private, so other classes get an instance through Build, which returns it only once the
    /// scene is filled.
    /// </summary>
    DevScene(Scene scene) => Scene = scene;

    public Scene Scene { get; }
    public GameHost? Host => null;

    public void Step(float dt) => Scene.Step(dt);

    public void Resize(int width, int height)
    {
        // A width or height of zero or less is stored as 1, so the screen size stays positive.
        Scene.Screen.Width = Math.Max(1, width);
        Scene.Screen.Height = Math.Max(1, height);
    }

    public void Dispose() { }

    public static DevScene Build(GameOptions options)
    {
        var scene = new Scene(options.Seed);
        scene.Screen.Width = options.Width;
        scene.Screen.Height = options.Height;
        var dev = new DevScene(scene);
        Animator walking, dead;
        // The SceneObjects below are not told which scene they belong to, so they must be created
        // inside this scope. Leaving it wakes them, which is why the animator calls wait until
        // after the closing brace.
        using (scene.Building())
        {
            var cam = new SceneObject("Main Camera");
            // From height 9 with a 32 degree downward pitch, the line of sight meets the floor 9 /
            // tan 32°, about 14.4 units, ahead. That is near z = 1.4, close to the middle of the
            // floor.
            cam.Transform.Position = new Vector3(0f, 9f, -13f);
            cam.Transform.LocalEulerAngles = new Vector3(32f, 0f, 0f);
            var camera = cam.AddComponent<Camera>();
            camera.FieldOfView = 60f;
            camera.Background = Palette.Background;
            scene.MainCamera = camera;

            var sunObj = new SceneObject("Sun");
            sunObj.Transform.LocalEulerAngles = new Vector3(55f, -35f, 0f);
            var sun = sunObj.AddComponent<Light>();

            // The box is 0.2 thick and centred at y = -0.1, so its top lies exactly at y = 0 and
            // objects placed at height 0 stand on it. It covers x from -7 to 7 and z from -9 to 9.
            Shapes.Box("Floor", null, new Vector3(0f, -0.1f, 0f), new Vector3(14f, 0.2f, 18f), Palette.HallFloor, "floor");
            // Red on +x, green on -x, blue far (+z): with +x on the right of the screen.
            var corners = new List<Vector3>();
            // Stands a unit cube on the given floor point and records two diagonally opposite top
            // corners for the probe. For the box at (5, 0, 0) these are (5.5, 1, 0.5) and (4.5, 1,
            // -0.5). The corners are worked out once, so a box moved later would leave its rings
            // behind.
            void Marker(string name, Vector3 at, Color color)
            {
                Shapes.Box(name, null, at + new Vector3(0f, 0.5f, 0f), Vector3.One, color);
                corners.Add(at + new Vector3(0.5f, 1f, 0.5f));
                corners.Add(at + new Vector3(-0.5f, 1f, -0.5f));
            }
            Marker("Right", new Vector3(5f, 0f, 0f), Color.FromBytes(230, 50, 50));
            Marker("Left", new Vector3(-5f, 0f, 0f), Color.FromBytes(60, 200, 80));
            Marker("Far", new Vector3(0f, 0f, 6f), Color.FromBytes(60, 110, 240));
            Marker("Near", new Vector3(0f, 0f, -6.5f), Color.FromBytes(240, 220, 60));

            // The game's own character model, bare-headed.
            var noHat = new Crewfall.Content.Looks.LookVariant("No Hat", "hat/0", new Mesh("NoHat"), Array.Empty<Color>());
            var red = new SceneObject("Impostor");
            Crewfall.Content.Templates.CharacterParts.Build(red, Palette.ImpostorRed, noHat);
            red.Transform.Position = new Vector3(-2.5f, 0f, 0f);
            red.Transform.Rotation = Rotations.Euler(0f, 180f, 0f);
            // A crewmate walking on the spot (its legs step), and a struck one lying dead.
            var blue = new SceneObject("Crewmate");
            walking = Crewfall.Content.Templates.CharacterParts.Build(blue, Color.FromBytes(50, 90, 230), noHat).Animator;
            blue.Transform.Position = new Vector3(2.5f, 0f, 0f);
            blue.Transform.Rotation = Rotations.Euler(0f, 90f, 0f);
            var body = new SceneObject("Body");
            var bodyParts = Crewfall.Content.Templates.CharacterParts.Build(body, Color.FromBytes(60, 190, 90), noHat);
            // As a crewmate's death leaves it: no head, no backpack.
            bodyParts.Head.SetActive(false);
            bodyParts.BackPackObject.SetActive(false);
            dead = bodyParts.Animator;
            body.Transform.Position = new Vector3(0.5f, 0f, -2f);
            body.Transform.Rotation = Rotations.Euler(0f, 150f, 0f);
            var ghost = new SceneObject("Ghost");
            var ghostParts = Crewfall.Content.Templates.CharacterParts.Build(ghost, Color.FromBytes(240, 240, 255, 110), noHat);
            // Replaces the colour of the body's first material only, with an alpha of 0.4; the
            // other parts keep what Build made from the colour passed in, whose alpha is 110 of
            // 255.
            ghostParts.Body.Materials[0].Color = new Color(0.9f, 0.95f, 1f, 0.4f);
            ghost.Transform.Position = new Vector3(0f, 0.4f, 1f);
            ghost.Transform.Rotation = Rotations.Euler(0f, 200f, 0f);

            var shapes = new[] { MeshShape.Sphere, MeshShape.Capsule, MeshShape.Cylinder, MeshShape.Cone, MeshShape.Torus, MeshShape.Plane, MeshShape.Box };
            for (int i = 0; i < shapes.Length; i++)
            {
                var o = new SceneObject(shapes[i].ToString());
                // Seven shapes spaced 1.5 apart run from x = -4.5 to 4.5, centred on the scene.
                // The 0.01 lift keeps their undersides off the floor's top face, where two
                // surfaces at the same depth would flicker.
                o.Transform.Position = new Vector3(-4.5f + i * 1.5f, 0.01f, -4f);
                // The tint shifts with the index: the last shape, i = 6, gets red 222 and green
                // 100. Red would pass 255 at i = 8, so a longer list needs smaller steps. The last
                // shape is also the unlit one, so reordering the array changes which shape ignores
                // the lights.
                Shapes.AddMesh(o, new Mesh(shapes[i].ToString(), new MeshPart(shapes[i], new Vector3(0f, 0.5f, 0f), new Vector3(1f, shapes[i] == MeshShape.Torus ? 0.25f : 1f, 1f))),
                    new Material(Color.FromBytes((byte)(90 + i * 22), (byte)(220 - i * 20), 200)) { Unlit = i == shapes.Length - 1 });
            }

            var lamp = new SceneObject("Lamp");
            lamp.Transform.Position = new Vector3(4f, 2f, 5f);
            // The interface button switches only the sun, so this point light stays on and its own
            // effect can be judged with the sun off.
            var point = lamp.AddComponent<Light>();
            point.Kind = LightKind.Point;
            point.Color = Color.FromBytes(255, 170, 60);
            point.Intensity = 2.5f;
            point.Range = 7f;

            var sparks = new SceneObject("Sparks");
            sparks.Transform.Position = new Vector3(-4f, 0f, 4f);
            var fx = sparks.AddComponent<ParticleEffect>();
            fx.Color = Color.FromBytes(255, 220, 80);
            fx.Duration = 1.2f;
            var puffObj = new SceneObject("Puff");
            puffObj.Transform.Position = new Vector3(4f, 0f, -1f);
            var puff = puffObj.AddComponent<ParticleEffect>();
            puff.Kind = "puff";
            puff.Duration = 1.5f;
            puff.Color = Color.FromBytes(220, 220, 230);

            // The name serves both as the object's name and as the key of the picture to draw.
            void WorldSprite(string name, Vector3 at)
            {
                var s = new SceneObject(name);
                s.Transform.Position = at;
                var sr = s.AddComponent<SpriteRenderer>();
                sr.Sprite = new Sprite(name);
                sr.Size = new Vector2(1.4f, 1.4f);
            }
            WorldSprite("marker/kill", new Vector3(2.5f, 3.1f, 0f));
            WorldSprite("marker/clean", new Vector3(-2.5f, 3.1f, 0f));
            WorldSprite("ui/door_open", new Vector3(5f, 2.4f, 0f));
            WorldSprite("ui/door_shut", new Vector3(5f, 4f, 0f));
            // A deliberately unmatched name, to show how the drawing copes with a picture it
            // cannot find.
            WorldSprite("no/such/picture", new Vector3(-5f, 2.4f, 0f));

            // Called inside the scope because it creates SceneObjects too, and last because it
            // needs the finished corner list, the sun and both effects.
            BuildUi(scene, corners, sun, fx, puff);
        }
        // Once awake: a controller wakes in its first state.
        walking.SetBool("IsMove", true);
        // The walker is steered by a parameter, but this body goes straight to its lying state by
        // name, as no death is played out here.
        dead.Play("DeathIdle");
        return dev;
    }

    static void BuildUi(Scene scene, List<Vector3> corners, Light sun, ParticleEffect fx, ParticleEffect puff)
    {
        var canvasObj = new SceneObject("Canvas");
        var canvas = canvasObj.AddComponent<Canvas>();
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1080f, 1920f);
        // Zero takes the scale from the width alone. On a screen 540 pixels wide, half the
        // reference, the scale is 0.5 and the 1040-unit grid covers 520 pixels.
        scaler.MatchWidthOrHeight = 0f;

        // Both anchors share one point, so the size given is the element's full size and the
        // position is an offset from that point in canvas units. An anchor of (0.5, 0) with
        // position (-250, 170) means 250 left of centre and 170 up from the bottom edge.
        RectTransform Element(string name, Transform parent, Vector2 anchor, Vector2 pos, Vector2 size)
        {
            var o = new SceneObject(name, parent);
            var rt = o.AddComponent<RectTransform>();
            rt.AnchorMin = rt.AnchorMax = anchor;
            rt.AnchoredPosition = pos;
            rt.SizeDelta = size;
            return rt;
        }

        // Created with no size and then stretched, so the text area follows its parent's
        // rectangle.
        Text Label(Transform parent, string value, float size, TextAlign align = TextAlign.Center)
        {
            var rt = Element("Label", parent, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
            rt.Stretch();
            var t = rt.SceneObject.AddComponent<Text>();
            t.Value = value;
            t.FontSize = size;
            t.Align = align;
            return t;
        }

        // Every painted picture in a grid along the top.
        var names = Painters.Table.Keys.Concat(["ui/panel", "ui/button", "ui/bar", "ui/band", "unknown"]).ToArray();
        var grid = Element("Grid", canvasObj.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -300f), new Vector2(1040f, 560f));
        var gridBack = grid.SceneObject.AddComponent<Image>();
        gridBack.Sprite = new Sprite("ui/panel");
        gridBack.Color = Color.FromBytes(30, 40, 70, 220);
        const int perRow = 11;
        for (int i = 0; i < names.Length; i++)
        {
            // Integer division and remainder fill the grid row by row: i = 25 gives row 2, column
            // 3, placed at (332.5, -232) from the panel's top left corner. Six rows, or 66
            // pictures, fit in the panel's height of 560; more would need a taller panel or
            // smaller steps.
            int row = i / perRow, col = i % perRow;
            var cell = Element(names[i], grid.Transform, new Vector2(0f, 1f), new Vector2(52f + col * 93.5f, -48f - row * 92f), new Vector2(76f, 76f));
            var img = cell.SceneObject.AddComponent<Image>();
            img.Sprite = new Sprite(names[i]);
            img.CornerRadius = 14f;
            // The tints are matched by exact picture name and no name is in two lists, so at most
            // one applies; pictures not listed keep the image's default colour.
            if (names[i] is "ui/ring" or "ui/knob" or "ui/circle" or "ui/star" or "ui/arrow" or "icon/crewmate")
                img.Color = Color.FromBytes(120, 220, 255);
            if (names[i] is "ui/retry" or "ui/plug") img.Color = Color.FromBytes(255, 220, 90);
            if (names[i] is "bar/back") img.Color = Color.FromBytes(25, 30, 45);
            if (names[i] is "ui/panel" or "ui/button" or "ui/bar" or "ui/band" or "unknown") img.Color = Color.FromBytes(250, 170, 60);
        }

        // A button that toggles the sun, a dimmed one, bars and a radial fill.
        var buttonRt = Element("SunButton", canvasObj.Transform, new Vector2(0.5f, 0f), new Vector2(-250f, 170f), new Vector2(440f, 140f));
        var buttonImg = buttonRt.SceneObject.AddComponent<Image>();
        buttonImg.Sprite = new Sprite("ui/button");
        buttonImg.Color = Color.FromBytes(80, 200, 90);
        var button = buttonRt.SceneObject.AddComponent<Button>();
        var buttonText = Label(buttonRt.Transform, "LIGHTS OFF", 56f);
        buttonText.Outline = true;
        button.OnClick.AddListener(() =>
        {
            sun.Enabled = !sun.Enabled;
            // Read after the toggle, so the label names what the next tap will do, not the present
            // state.
            buttonText.Value = sun.Enabled ? "LIGHTS OFF" : "LIGHTS ON";
            fx.Play();
            puff.Play();
        });

        // Same picture, size and colour as the sun button, so any difference on screen comes from
        // Interactable being false.
        var dimRt = Element("Dimmed", canvasObj.Transform, new Vector2(0.5f, 0f), new Vector2(250f, 170f), new Vector2(440f, 140f));
        var dimImg = dimRt.SceneObject.AddComponent<Image>();
        dimImg.Sprite = new Sprite("ui/button");
        dimImg.Color = Color.FromBytes(80, 200, 90);
        dimRt.SceneObject.AddComponent<Button>().Interactable = false;
        Label(dimRt.Transform, "LOCKED", 56f).Outline = true;

        var barRt = Element("Bar", canvasObj.Transform, new Vector2(0.5f, 0f), new Vector2(-150f, 330f), new Vector2(640f, 50f));
        var barBack = barRt.SceneObject.AddComponent<Image>();
        barBack.Color = Color.FromBytes(20, 24, 40);
        barBack.CornerRadius = 25f;
        var fillRt = Element("Fill", barRt.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        fillRt.Stretch();
        var fill = fillRt.SceneObject.AddComponent<Image>();
        fill.Color = Color.FromBytes(250, 80, 80);
        fill.CornerRadius = 25f;
        fill.Fill = FillMethod.Horizontal;
        // The label below quotes this amount, so change both together.
        fill.FillAmount = 0.65f;
        Label(barRt.Transform, "Left 0.65 bar", 34f, TextAlign.Left).Color = Color.White;

        var radialRt = Element("Radial", canvasObj.Transform, new Vector2(0.5f, 0f), new Vector2(330f, 330f), new Vector2(150f, 150f));
        var radial = radialRt.SceneObject.AddComponent<Image>();
        radial.Sprite = new Sprite("ui/circle");
        radial.Color = Color.FromBytes(255, 200, 60);
        radial.Fill = FillMethod.Radial;
        // Only a starting value: the probe overwrites it on each update.
        radial.FillAmount = 0.3f;

        var title = Element("Title", canvasObj.Transform, new Vector2(0.5f, 1f), new Vector2(0f, -640f), new Vector2(1000f, 70f));
        var titleText = title.SceneObject.AddComponent<Text>();
        // The umlauts, accent, dash and star show whether the font reaches beyond plain ASCII.
        titleText.Value = "Crewfall drawing check – ÄÖÜ é ★";
        titleText.FontSize = 48f;
        titleText.Outline = true;
        titleText.Color = Color.FromBytes(255, 240, 120);

        var rings = new List<RectTransform>();
        foreach (var _ in corners)
        {
            // Anchored at the canvas's bottom left corner, so the probe can use a projected screen
            // point as the position once it is divided by the scale.
            var r = Element("Probe", canvasObj.Transform, Vector2.Zero, Vector2.Zero, new Vector2(36f, 36f));
            var img = r.SceneObject.AddComponent<Image>();
            img.Sprite = new Sprite("ui/ring");
            img.Color = Color.FromBytes(255, 0, 255);
            // Keeps a ring that lies over a button from catching its taps.
            img.RaycastTarget = false;
            rings.Add(r);
        }
        var probe = canvasObj.AddComponent<ProjectionProbe>();
        probe.Corners = corners;
        probe.Rings = rings;
        probe.Canvas = canvas;
        probe.Radial = radial;
        probe.Bar = fill;
    }

    /// <summary>Puts the probe rings where the engine projects the corners, and animates the fills.</summary>
    sealed class ProjectionProbe : Behaviour
    {
        /// <summary>
        /// World positions, paired by index with Rings. Update loops over this list's count, so
        /// Rings must hold at least as many entries.
        /// </summary>
        public List<Vector3> Corners = new();
        public List<RectTransform> Rings = new();
        public Canvas? Canvas;
        public Image? Radial;
        public Image? Bar;

        protected internal override void Update()
        {
            var camera = SceneObject.Scene.MainCamera;
            // Without a camera or canvas the whole update is skipped, the radial animation
            // included.
            if (camera is null || Canvas is null) return;
            // Read on each update because resizing the window changes it. At a scale of 0.5, a
            // corner projected to pixel x = 270 puts its ring at canvas x = 540.
            float scale = Canvas.ScaleFactor;
            for (int i = 0; i < Corners.Count; i++)
            {
                Vector3 s = camera.WorldToScreenPoint(Corners[i]);
                Rings[i].AnchoredPosition = new Vector2(s.X, s.Y) / scale;
            }
            float t = SceneObject.Scene.Time.LooksClock;
            // The sine is first mapped to 0..1, so the fill swings between 0.15 and 0.95 and never
            // quite empties or closes. One cycle takes 2π / 1.3, about 4.8 units of the clock.
            if (Radial is not null) Radial.FillAmount = 0.15f + 0.8f * (0.5f + 0.5f * MathF.Sin(t * 1.3f));
        }
    }
}
