using System.Numerics;
using Crewfall.Characters;
using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>
/// Why the found failure came: the line "Blue saw Red's body!" and, under it, the last two
/// seconds of play again from the rewind's snapshots, seen from above: the rooms, the crew in
/// their colours, the impostor, the body, and the finder with its reach and its "!". A body is
/// found the moment a crewmate comes within reach of it, so this is shown after the fact, on the
/// fail screen, rather than as a wait before it; the rule is untouched.
/// </summary>
public sealed class FoundReplay : Behaviour
{
    public static FoundReplay? Instance
    {
        get => InstanceSlots.CurrentOrNull?.FoundReplay;
        set => InstanceSlots.Current.FoundReplay = value;
    }

    /// <summary>Authored: the parts shown only when a crewmate found a body (not for the boss's swing).</summary>
    public SceneObject? m_group;
    public Text? m_caption;
    /// <summary>Authored: the map's frame; the rooms, figures and the ring are placed inside its rectangle.</summary>
    public RectTransform? m_frame;
    public List<Image> m_floors = new();
    /// <summary>Authored: each floor's rectangle on the map, metres (min x, min z, max x, max z).</summary>
    public List<Vector4> m_floorRects = new();
    public List<Image> m_figures = new();
    public Image? m_impostor;
    public Image? m_reach;
    public Image? m_alert;
    /// <summary>Authored: the pool of blood under the body that was found, once it is one.</summary>
    public Image? m_blood;
    /// <summary>Authored: the names of the skin colours, by the game's colour index.</summary>
    public List<string> m_colorNames = new();
    public Color m_bodyTint = Color.FromBytes(90, 90, 100);

    /// <summary>Seconds of play shown again, and how long the last moment is held before it starts over.</summary>
    public const float ReplaySeconds = 2f, HoldSeconds = 1.2f;
    /// <summary>How much of the map the frame shows, metres across its height: the finder's reach with room to spare.</summary>
    public const float ViewMetres = 28f;

    /// <summary>The crewmate that found a body and the body, for the failure that is on the screen.</summary>
    public CrewmateControl? Finder { get; private set; }
    public CrewmateControl? Body { get; private set; }

    // The moment of the find, as the snapshots cannot show it (none is taken once play has stopped).
    readonly List<Vector3> _foundAt = new(16);
    readonly List<bool> _foundDead = new(16), _foundShown = new(16);
    Vector3 _foundImpostor;

    int _finder = -1, _body = -1;
    int _first, _count;
    float _clock;
    bool _shown;
    Vector2 _centre;
    float _scale;

    protected internal override void Awake() => Instance = this;

    /// <summary>A crewmate found a body: the first find of a failure is the one told.</summary>
    public void Note(CrewmateControl finder, CrewmateControl body)
    {
        var game = GameControl.Instance;
        if (game == null || !game.m_checkPlay) return;
        Finder = finder;
        Body = body;
        _shown = false;
        _foundAt.Clear();
        _foundDead.Clear();
        _foundShown.Clear();
        foreach (var c in game.m_listCrewmate)
        {
            _foundAt.Add(c.Transform.Position);
            _foundDead.Add(c.m_checkDeath);
            _foundShown.Add(c.m_animator.SceneObject.ActiveSelf);
        }
        _foundImpostor = ImposterControl.Instance?.Transform.Position ?? Vector3.Zero;
    }

    /// <summary>Play goes on or a new level is built: the last failure is told no more.</summary>
    public void Forget()
    {
        Finder = null;
        Body = null;
        _shown = false;
    }

    protected internal override void OnDisable() => _shown = false;

    protected internal override void Update()
    {
        var game = GameControl.Instance;
        var ui = UiManager.Instance;
        // A boss's swing shows the same screen, with no body to tell of.
        bool found = game != null && game.m_levelMode == LevelMode.NORMAL && Finder != null && Body != null
            && ui?.m_showFailByFind is { ActiveInHierarchy: true };
        if (game != null && game.m_checkPlay) Forget();
        if (!found)
        {
            if (m_group != null && m_group.ActiveSelf) m_group.SetActive(false);
            return;
        }
        if (!_shown) Begin(game!);
        if (_count == 0) return;
        _clock += GameTime.DeltaTime;
        if (_clock > ReplaySeconds + HoldSeconds) _clock = 0f;
        Draw(game!, MathF.Min(_clock / ReplaySeconds, 1f));
    }

    void Begin(GameControl game)
    {
        _shown = true;
        _clock = 0f;
        var crew = game.m_listCrewmate;
        _finder = crew.IndexOf(Finder!);
        _body = crew.IndexOf(Body!);
        var snapshots = game.m_saveInfo;
        int frameRate = Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60;
        _count = Math.Min(snapshots.Count, (int)(ReplaySeconds * frameRate));
        _first = snapshots.Count - _count;
        if (m_caption != null) m_caption.Value = Caption(Finder!, Body!);
        int skin = PlayerOptions.GetIdSkin();
        if (m_impostor != null && skin >= 0 && skin < game.m_listColorSkin.Count) m_impostor.Color = game.m_listColorSkin[skin];
        m_group?.SetActive(true);
        if (_count == 0 || _finder < 0 || _body < 0) return;
        // The view is centred on the finder as it found the body: its reach, with the body inside it, fits the frame.
        Vector3 f = _finder < _foundAt.Count ? _foundAt[_finder] : Finder!.Transform.Position;
        _centre = new Vector2(f.X, f.Z);
        _scale = m_frame != null ? m_frame.SizeDelta.Y / ViewMetres : 20f;
        LayFloors();
        if (m_reach != null)
        {
            float d = 2f * game.m_maxDistanceShowKill * _scale;
            m_reach.Rect.SizeDelta = new Vector2(d, d);
        }
    }

    /// <summary>"Blue saw Red's body!", by the colours the two wear.</summary>
    string Caption(CrewmateControl finder, CrewmateControl body) => $"{ColorName(finder)} saw {ColorName(body)}'s body!";

    string ColorName(CrewmateControl c) => c.m_idColor >= 0 && c.m_idColor < m_colorNames.Count ? m_colorNames[c.m_idColor] : "A crewmate";

    /// <summary>Where a floor point is on the map, in the frame's own units from its centre; false when outside it.</summary>
    bool OnMap(Vector3 world, out Vector2 at)
    {
        at = (new Vector2(world.X, world.Z) - _centre) * _scale;
        if (m_frame == null) return false;
        Vector2 half = m_frame.SizeDelta * 0.5f;
        return MathF.Abs(at.X) <= half.X && MathF.Abs(at.Y) <= half.Y;
    }

    /// <summary>Each room and corridor, cut to the frame.</summary>
    void LayFloors()
    {
        if (m_frame == null) return;
        Vector2 half = m_frame.SizeDelta * 0.5f;
        for (int i = 0; i < m_floors.Count && i < m_floorRects.Count; i++)
        {
            var r = m_floorRects[i];
            Vector2 min = Vector2.Max((new Vector2(r.X, r.Y) - _centre) * _scale, -half);
            Vector2 max = Vector2.Min((new Vector2(r.Z, r.W) - _centre) * _scale, half);
            bool shown = max.X > min.X && max.Y > min.Y;
            m_floors[i].SceneObject.SetActive(shown);
            if (!shown) continue;
            m_floors[i].Rect.AnchoredPosition = (min + max) * 0.5f;
            m_floors[i].Rect.SizeDelta = max - min;
        }
    }

    /// <summary>The replay at share <paramref name="t"/> of its two seconds; at the end, the moment of the find itself.</summary>
    void Draw(GameControl game, float t)
    {
        var snapshots = game.m_saveInfo;
        bool end = t >= 1f;
        var info = snapshots[_first + Math.Min(_count - 1, (int)(t * (_count - 1)))];
        var crew = info.m_infoCrewmates;
        int count = end ? _foundAt.Count : crew.Count;
        for (int i = 0; i < m_figures.Count; i++)
        {
            var figure = m_figures[i];
            bool shown = i < count && (end ? _foundShown[i] : crew[i].m_checkClean);
            Vector3 pos = i < count ? (end ? _foundAt[i] : crew[i].m_pos) : Vector3.Zero;
            if (!shown || !OnMap(pos, out var at))
            {
                if (figure.SceneObject.ActiveSelf) figure.SceneObject.SetActive(false);
                continue;
            }
            if (!figure.SceneObject.ActiveSelf) figure.SceneObject.SetActive(true);
            var who = i < game.m_listCrewmate.Count ? game.m_listCrewmate[i] : null;
            Color colour = who != null && who.m_idColor < game.m_listColorSkin.Count ? game.m_listColorSkin[who.m_idColor] : Color.White;
            bool dead = end ? _foundDead[i] : crew[i].m_checkDeath;
            figure.Color = dead ? Color.Lerp(colour, m_bodyTint, 0.45f) : colour;
            figure.Rect.AnchoredPosition = at;
            // A body lies on its side.
            figure.Transform.LocalRotation = dead ? Lying : Quaternion.Identity;
        }
        if (m_blood != null)
        {
            bool dead = _body >= 0 && _body < count && (end ? _foundDead[_body] : crew[_body].m_checkDeath);
            Vector3 bodyPos = _body >= 0 && _body < count ? (end ? _foundAt[_body] : crew[_body].m_pos) : Vector3.Zero;
            bool shown = OnMap(bodyPos, out var bodyAt) && dead;
            if (m_blood.SceneObject.ActiveSelf != shown) m_blood.SceneObject.SetActive(shown);
            // A little below the figure's middle, where it lies.
            m_blood.Rect.AnchoredPosition = bodyAt + new Vector2(0f, -8f);
        }
        if (m_impostor != null)
        {
            bool shown = OnMap(end ? _foundImpostor : info.m_infoImpostor.m_pos, out var at);
            if (m_impostor.SceneObject.ActiveSelf != shown) m_impostor.SceneObject.SetActive(shown);
            m_impostor.Rect.AnchoredPosition = at;
        }
        Vector3 finderPos = _finder < 0 ? Vector3.Zero : end ? (_finder < _foundAt.Count ? _foundAt[_finder] : Vector3.Zero) : (_finder < crew.Count ? crew[_finder].m_pos : Vector3.Zero);
        bool finderShown = OnMap(finderPos, out var finderAt) && _finder >= 0;
        if (m_reach != null)
        {
            if (m_reach.SceneObject.ActiveSelf != finderShown) m_reach.SceneObject.SetActive(finderShown);
            m_reach.Rect.AnchoredPosition = finderAt;
        }
        if (m_alert != null)
        {
            bool alert = finderShown && end;
            if (m_alert.SceneObject.ActiveSelf != alert) m_alert.SceneObject.SetActive(alert);
            m_alert.Rect.AnchoredPosition = finderAt + new Vector2(0f, AlertRise);
        }
    }

    /// <summary>How far over a figure's centre its "!" floats, in the frame's units.</summary>
    const float AlertRise = 40f;
    static readonly Quaternion Lying = Rotations.Euler(0f, 0f, 90f);
}
