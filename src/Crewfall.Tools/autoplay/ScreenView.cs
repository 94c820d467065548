using System.Globalization;
using System.Numerics;
using System.Runtime.CompilerServices;
using Crewfall.Characters;
using Crewfall.Platform;

namespace Crewfall.Autoplay;

public enum MarkerKind
{
    Kill = 0,
    Clean = 1,
    Door = 2,
}

/// <summary>
/// A marker floating over the world, where it shows on the screen, the time (real seconds) from
/// which the player may react to it, and the number the eye follows it by from frame to frame.
/// </summary>
public readonly record struct SeenMarker(MarkerKind Kind, Vector2 Screen, double ReadyAt, int Id = 0);

/// <summary>
/// A figure on the screen: where its feet are, on the floor and on the screen, how it stands, the
/// time from which the player may react to it, how it moves over the floor (metres a second), and
/// the number the eye follows it by from frame to frame (0 for the player's own).
/// </summary>
public readonly record struct SeenFigure(Vector2 Screen, Vector3 Floor, bool Lying, bool IsMe, double ReadyAt, Vector3 Velocity, int Id = 0);

/// <summary>A button on the screen with the words on it, and the time (real seconds) from which the player may react to it.</summary>
public readonly record struct SeenButton(Button Button, string Label, Vector2 Screen, bool Interactable, int Layer, double ReadyAt);

/// <summary>An indicator at the screen's edge for a crewmate out of sight, and the time (real seconds) from which the player may react to it.</summary>
public readonly record struct SeenIndicator(Vector2 Screen, double ReadyAt);

/// <summary>
/// What a player sees on the screen this frame: buttons and their labels, the markers over the
/// world, the figures (standing or lying, and which one is the player's), the indicators at the
/// edges and the numbers shown. Read from what is drawn, nothing more: no game state. Each thing
/// carries the time from which the player may react to it, so it reacts no faster than a person.
/// </summary>
public sealed class ScreenView
{
    readonly List<SeenMarker> _markers = new(32);
    readonly List<SeenFigure> _figures = new(32);
    readonly List<SeenButton> _buttons = new(32);
    readonly List<SeenIndicator> _indicators = new(16);
    readonly List<Vector2> _bars = new(16);
    // The labels themselves, read as characters: a counter's label is not made into a string to be looked at.
    readonly List<Text> _texts = new(64);
    // Markers and indicators move a little on the screen between frames, figures a little on the floor.
    readonly Sightings _markerSights, _buttonSights, _indicatorSights, _figureSights;
    // Real seconds in double precision: a single-precision clock of a run some days long moves
    // in steps longer than a reaction, and stops altogether past 2^19 seconds.
    double _time;

    /// <param name="random">Draws how quickly the player reacts to each new thing; none: always as quickly as a person can.</param>
    /// <param name="reaction">How quick the player is; a person's by default.</param>
    public ScreenView(GameRandom? random = null, Reaction? reaction = null)
    {
        _markerSights = new Sightings(32f, random, reaction);
        _buttonSights = new Sightings(12f, random, reaction);
        _indicatorSights = new Sightings(48f, random, reaction);
        _figureSights = new Sightings(1.2f, random, reaction);
    }

    // The view's own lists, to be read only: as lists (not interfaces) a foreach over them makes
    // no garbage, and the player looks at them every frame.
    public List<SeenMarker> Markers => _markers;
    public List<SeenFigure> Figures => _figures;
    public List<SeenButton> Buttons => _buttons;
    public List<SeenIndicator> Indicators => _indicators;
    /// <summary>Progress bars floating over the world: someone is busy under each.</summary>
    public List<Vector2> Bars => _bars;
    public List<Text> Texts => _texts;
    public int LevelShown { get; private set; }
    public int CoinsShown { get; private set; } = -1;
    /// <summary>How far the crew's task bar has got, from its "done/total" label (0 when none shows).</summary>
    public float TaskShare { get; private set; }
    public int Width { get; private set; }
    public int Height { get; private set; }

    public SeenFigure? Me
    {
        get
        {
            foreach (var f in _figures) if (f.IsMe) return f;
            return null;
        }
    }

    // Looks over every object of the scene each frame: compiled at its best from the first
    // call, since swapping in a better version half way through a frame's look takes milliseconds.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Refresh(Scene scene)
    {
        _markers.Clear();
        _figures.Clear();
        _buttons.Clear();
        _indicators.Clear();
        _bars.Clear();
        _texts.Clear();
        TaskShare = 0f;
        _time = scene.Time.RealTime;
        _markerSights.BeginFrame(_time);
        _buttonSights.BeginFrame(_time);
        _indicatorSights.BeginFrame(_time);
        _figureSights.BeginFrame(_time);
        Width = scene.Screen.Width;
        Height = scene.Screen.Height;
        var cam = scene.MainCamera;
        var objects = scene.ObjectList;
        for (int i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!obj.ActiveInHierarchy) continue;
            if (cam != null) SeeWorld(obj, cam);
            SeeInterface(obj);
        }
    }

    bool OnScreen(Vector3 s) => s.Z > 0f && s.X >= 0f && s.X <= Width && s.Y >= 0f && s.Y <= Height;

    void SeeWorld(SceneObject obj, Camera cam)
    {
        var sprite = obj.GetComponent<SpriteRenderer>();
        if (sprite != null && sprite.Enabled && sprite.Sprite?.Name == "bar/back")
        {
            var b = cam.WorldToScreenPoint(obj.Transform.Position);
            if (OnScreen(b)) _bars.Add(new Vector2(b.X, b.Y));
        }
        if (sprite != null && sprite.Enabled && sprite.Sprite != null && sprite.Billboard)
        {
            MarkerKind? kind = sprite.Sprite.Name switch
            {
                "marker/kill" => MarkerKind.Kill,
                "marker/clean" => MarkerKind.Clean,
                DoorButtonLook.OpenPicture or DoorButtonLook.ShutPicture => MarkerKind.Door,
                _ => null,
            };
            if (kind.HasValue)
            {
                var s = cam.WorldToScreenPoint(obj.Transform.Position);
                var at = new Vector2(s.X, s.Y);
                if (OnScreen(s))
                {
                    double markerReady = _markerSights.See((int)kind.Value, at, out int markerId);
                    _markers.Add(new SeenMarker(kind.Value, at, markerReady, markerId));
                }
            }
        }
        if (obj.Tag != "character") return;
        var body = obj.GetComponentInChildren<MeshRenderer>();
        // See-through figures are ghosts: they find no one and cannot be struck.
        if (body?.Material == null || body.Material.Color.A < 0.9f) return;
        var feet = cam.WorldToScreenPoint(obj.Transform.Position);
        if (!OnScreen(feet)) return;
        var rig = obj.Transform.Find("Rig");
        bool lying = rig != null && rig.Up.Y < 0.6f;
        bool me = obj.Transform.Parent?.SceneObject.Tag == "impostor";
        var screen = new Vector2(feet.X, feet.Y);
        var floor = FloorAt(cam, screen);
        Vector3 velocity = Vector3.Zero;
        int id = 0;
        double readyAt = me ? 0 : _figureSights.See(lying ? 1 : 0, floor, out velocity, out id);
        _figures.Add(new SeenFigure(screen, floor, lying, me, readyAt, velocity, id));
    }

    /// <summary>The point of the floor under a screen point.</summary>
    public Vector3 FloorAt(Camera cam, Vector2 screen)
    {
        var ray = cam.ScreenPointToRay(screen, Width, Height);
        if (MathF.Abs(ray.Direction.Y) < 1e-5f) return ray.Origin;
        float t = -ray.Origin.Y / ray.Direction.Y;
        return ray.Origin + ray.Direction * MathF.Max(t, 0f);
    }

    void SeeInterface(SceneObject obj)
    {
        var rect = obj.GetComponent<RectTransform>();
        if (rect == null) return;
        var button = obj.GetComponent<Button>();
        if (button != null)
        {
            string label = "";
            for (int c = 0; c < obj.Transform.ChildCount && label.Length == 0; c++)
            {
                var text = obj.Transform.GetChild(c).SceneObject.GetComponent<Text>();
                if (text != null && obj.Transform.GetChild(c).SceneObject.ActiveInHierarchy) label = text.Value;
            }
            var (min, max) = rect.WorldRect();
            var centre = (min + max) / 2f;
            if (centre.X >= 0 && centre.X <= Width && centre.Y >= 0 && centre.Y <= Height)
                _buttons.Add(new SeenButton(button, label.Trim(), centre, button.Interactable, CanvasOrder(obj),
                    _buttonSights.See(StringComparer.Ordinal.GetHashCode(label), centre)));
        }
        var image = obj.GetComponent<Image>();
        if (image != null && obj.Tag == "indicator")
        {
            var (min, max) = rect.WorldRect();
            var centre = (min + max) / 2f;
            _indicators.Add(new SeenIndicator(centre, _indicatorSights.See(0, centre)));
        }
        var label2 = obj.GetComponent<Text>();
        if (label2 != null && label2.Characters.Length > 0)
        {
            _texts.Add(label2);
            var chars = label2.Characters;
            // The level title, not a weapon's upgrade level (written on its card, a button).
            if (chars.StartsWith("Level ", StringComparison.Ordinal) && !InsideButton(obj) &&
                int.TryParse(chars[6..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int level))
                LevelShown = level;
            int slash = chars.IndexOf('/');
            if (slash > 0 && int.TryParse(chars[..slash], NumberStyles.Integer, CultureInfo.InvariantCulture, out int done)
                && int.TryParse(chars[(slash + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out int total) && total > 0)
                TaskShare = MathF.Max(TaskShare, (float)done / total);
            if (NextToCoin(obj) && int.TryParse(chars, NumberStyles.Integer, CultureInfo.InvariantCulture, out int coins))
                CoinsShown = coins;
        }
    }

    static bool InsideButton(SceneObject obj)
    {
        for (var t = obj.Transform.Parent; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Button>() != null) return true;
        return false;
    }

    static int CanvasOrder(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var canvas = t.SceneObject.GetComponent<Canvas>();
            if (canvas != null) return canvas.SortOrder;
        }
        return 0;
    }

    /// <summary>A number printed beside a coin picture is the coin total.</summary>
    static bool NextToCoin(SceneObject label)
    {
        var parent = label.Transform.Parent;
        if (parent == null) return false;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var image = parent.GetChild(i).SceneObject.GetComponent<Image>();
            if (image?.Sprite?.Name == "ui/coin" && parent.GetChild(i).SceneObject.ActiveInHierarchy) return true;
        }
        return false;
    }

    /// <summary>The time by which every button now on the screen may be reacted to.</summary>
    public double ButtonsReadyAt
    {
        get
        {
            double latest = 0;
            foreach (var b in _buttons) latest = Math.Max(latest, b.ReadyAt);
            return latest;
        }
    }

    /// <summary>In sight long enough to react to.</summary>
    public bool Ready(double readyAt) => _time >= readyAt;

    /// <summary>The screen's time now (real seconds).</summary>
    public double Time => _time;

    public bool HasText(string contains)
    {
        foreach (var t in _texts)
            if (t.Characters.Contains(contains, StringComparison.OrdinalIgnoreCase)) return true;
        return false;
    }

    /// <summary>The topmost visible button whose label is one of the words (case ignored).</summary>
    public SeenButton? FindButton(params string[] labels)
    {
        SeenButton? best = null;
        foreach (var b in _buttons)
        {
            foreach (var l in labels)
            {
                if (!string.Equals(b.Label, l, StringComparison.OrdinalIgnoreCase)) continue;
                if (best == null || b.Layer > best.Value.Layer) best = b;
            }
        }
        return best;
    }
}
