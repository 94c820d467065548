using System.Numerics;
using Crewfall.Characters;
using Crewfall.Core;
using Crewfall.Platform;

namespace Crewfall.Screens;

/// <summary>
/// Teaches the first levels through play: a short line, and a pointer, while an idea matters on
/// a normal level (a kill marker to tap, a body to clean, the task bar passing half, a victim
/// someone watches, a door to shut), until the player has used it. The line keeps clear of the
/// buttons and of what it points at, moving from under the goal to above the banner when that
/// comes under it. The game's own texts and rules are left as they are.
/// </summary>
public sealed class Coach : Behaviour
{
    public static Coach? Instance
    {
        get => InstanceSlots.CurrentOrNull?.Coach;
        set => InstanceSlots.Current.Coach = value;
    }

    /// <summary>Authored: the line's backing (the line itself is its child), the arrow at the task bar, and a hand in the world that taps beside a marker.</summary>
    public Image? m_box;
    public Text? m_line;
    public Image? m_arrow;
    public TapHint? m_hand;
    /// <summary>Authored: where the line stands, under the goal or over the banner (anchored positions of the box).</summary>
    public Vector2 m_topSlot, m_bottomSlot;

    /// <summary>The lesson shown now, if any.</summary>
    public CoachLesson? Showing { get; private set; }
    /// <summary>Whether the line stands in its lower place (something it must not cover is under the upper one).</summary>
    public bool Low { get; private set; }
    // What the line must not cover: the marker it points at, or the eyes and markers of the danger cue.
    readonly List<Vector3> _keepClear = new(32);

    readonly bool[] _learnt = new bool[CoachHints.All.Length];
    // Shown since play began: an idea counts as learnt only once its hint has been seen (a body
    // cleaned on the first level, before the hint comes, has not taught why).
    readonly bool[] _shown = new bool[CoachHints.All.Length];
    bool _inPlay;
    int _level;
    int _deadAtStart;
    bool _aloneShown;
    int _deadWhenAloneShown;
    bool _clockDue;
    float _clockLeft;
    readonly List<bool> _doorsAtStart = new(16);

    static GameControl? Game => GameControl.Instance;

    protected internal override void Awake() => Instance = this;

    protected internal override void OnDisable() => Hide();

    /// <summary>Forgets what this run has learnt, after the settings asked for every hint again.</summary>
    public void Forget()
    {
        Array.Clear(_learnt);
        _inPlay = false;
    }

    protected internal override void Update()
    {
        var game = Game;
        if (PauseControl.Instance is { IsPaused: true })
        {
            // A pause is no new play: what this one has shown and taught is kept for when it goes on.
            Hide();
            return;
        }
        if (game == null || !game.m_checkPlay || game.m_levelMode != LevelMode.NORMAL)
        {
            _inPlay = false;
            Hide();
            return;
        }
        if (!_inPlay) BeginPlay(game);
        NoteLearnt(game);
        Show(Choose(game));
    }

    void BeginPlay(GameControl game)
    {
        _inPlay = true;
        _level = PlayerOptions.GetLevelOpen();
        foreach (var lesson in CoachHints.All) _learnt[(int)lesson] = CoachHints.Learnt(lesson);
        Array.Clear(_shown);
        _deadAtStart = Dead(game);
        _aloneShown = false;
        _clockDue = false;
        _clockLeft = 0f;
        _doorsAtStart.Clear();
        if (game.m_levelControl != null)
            foreach (var door in game.m_levelControl.m_listDoor) _doorsAtStart.Add(door.m_isOpen);
    }

    bool Open(CoachLesson lesson) => !_learnt[(int)lesson] && _level >= CoachHints.FirstLevel(lesson);

    void Learn(CoachLesson lesson)
    {
        if (_learnt[(int)lesson] || !_shown[(int)lesson]) return;
        _learnt[(int)lesson] = true;
        CoachHints.MarkLearnt(lesson);
    }

    static int Dead(GameControl game)
    {
        int n = 0;
        foreach (var c in game.m_listCrewmate)
            if (c.m_checkDeath) n++;
        return n;
    }

    /// <summary>What the player has done since play began: a strike, a body cleaned away, a door moved, a strike after waiting.</summary>
    void NoteLearnt(GameControl game)
    {
        int dead = 0;
        bool cleaned = false;
        foreach (var c in game.m_listCrewmate)
        {
            if (!c.m_checkDeath) continue;
            dead++;
            if (!c.m_animator.SceneObject.ActiveSelf) cleaned = true;
        }
        if (dead > _deadAtStart) Learn(CoachLesson.Strike);
        if (cleaned) Learn(CoachLesson.Clean);
        if (_aloneShown && dead > _deadWhenAloneShown) Learn(CoachLesson.Alone);
        var doors = game.m_levelControl?.m_listDoor;
        if (doors != null)
            for (int i = 0; i < doors.Count && i < _doorsAtStart.Count; i++)
                if (doors[i].m_isOpen != _doorsAtStart[i]) Learn(CoachLesson.Doors);

        var ui = UiManager.Instance;
        if (Open(CoachLesson.Clock) && ui != null && game.m_maxPoint > 0 && ui.m_taskComp > CoachHints.ClockShare * game.m_maxPoint)
        {
            // Shown once: it is learnt the moment it comes up.
            _shown[(int)CoachLesson.Clock] = true;
            Learn(CoachLesson.Clock);
            _clockDue = true;
            _clockLeft = CoachHints.ClockSeconds;
        }
    }

    /// <summary>The most pressing lesson now: a body to clean, a watched victim, the clock, a marker, a door.</summary>
    CoachLesson? Choose(GameControl game)
    {
        _keepClear.Clear();
        _tapped = null;
        if (Open(CoachLesson.Clean))
        {
            foreach (var c in game.m_listCrewmate)
            {
                if (!c.m_checkDeath || !c.m_objShowClean.ActiveSelf) continue;
                Aim(c.m_objShowClean.Transform);
                return CoachLesson.Clean;
            }
        }
        if (Open(CoachLesson.Alone) && WitnessCue.Instance is { Witnesses.Count: > 0 } cue)
        {
            if (!_aloneShown)
            {
                _aloneShown = true;
                _deadWhenAloneShown = Dead(game);
            }
            // By index: a foreach over the lists' read-only face would make an enumerator every frame.
            var witnesses = cue.Witnesses;
            for (int i = 0; i < witnesses.Count; i++) _keepClear.Add(witnesses[i].Transform.Position + new Vector3(0f, WitnessCue.EyeHeight, 0f));
            var watched = cue.Watched;
            for (int i = 0; i < watched.Count; i++) _keepClear.Add(watched[i].m_objectShowKill.Transform.Position);
            return CoachLesson.Alone;
        }
        if (_clockDue)
        {
            _clockLeft -= GameTime.DeltaTime;
            if (_clockLeft > 0f) return CoachLesson.Clock;
            _clockDue = false;
        }
        if (Open(CoachLesson.Strike))
        {
            CrewmateControl? nearest = null;
            float best = float.MaxValue;
            var impostor = ImposterControl.Instance;
            Vector3 me = impostor != null ? impostor.Transform.Position : Vector3.Zero;
            foreach (var c in game.m_listCrewmate)
            {
                if (c.m_checkDeath || !c.m_objectShowKill.ActiveSelf) continue;
                float d = Vector3.DistanceSquared(c.Transform.Position, me);
                if (d < best)
                {
                    best = d;
                    nearest = c;
                }
            }
            if (nearest != null)
            {
                // The first level's crewmates have a hand of their own beside their markers.
                if (nearest.m_handTut.ActiveSelf) _keepClear.Add(nearest.m_objectShowKill.Transform.Position);
                else Aim(nearest.m_objectShowKill.Transform);
                return CoachLesson.Strike;
            }
        }
        if (Open(CoachLesson.Doors) && game.m_levelControl != null)
        {
            foreach (var door in game.m_levelControl.m_listDoor)
            {
                if (!door.m_button.ActiveSelf) continue;
                Aim(door.m_button.Transform);
                return CoachLesson.Doors;
            }
        }
        return null;
    }

    // What the hand taps beside this frame.
    Transform? _tapped;

    void Aim(Transform marker)
    {
        _tapped = marker;
        _keepClear.Add(marker.Position);
    }

    void Show(CoachLesson? lesson)
    {
        if (lesson == null)
        {
            Hide();
            return;
        }
        if (Showing != lesson && m_line != null) m_line.Value = CoachHints.Line(lesson.Value);
        Showing = lesson;
        _shown[(int)lesson.Value] = true;
        if (m_box != null && !m_box.SceneObject.ActiveSelf) m_box.SceneObject.SetActive(true);
        if (m_arrow != null && m_arrow.SceneObject.ActiveSelf != (lesson == CoachLesson.Clock)) m_arrow.SceneObject.SetActive(lesson == CoachLesson.Clock);
        if (m_hand != null)
        {
            m_hand.m_marker = _tapped;
            bool shown = _tapped != null && PlaceHand(_tapped, m_hand);
            if (m_hand.SceneObject.ActiveSelf != shown) m_hand.SceneObject.SetActive(shown);
        }
        Place();
    }

    /// <summary>
    /// Under the goal, unless what the lesson is about shows there; then over the banner. It stays
    /// where it is while that covers nothing, and moves only where it covers less.
    /// </summary>
    void Place()
    {
        if (m_box == null) return;
        var cam = Camera.Main;
        bool low = false;
        if (_keepClear.Count > 0 && cam != null)
        {
            int top = Covered(m_topSlot, cam), bottom = Covered(m_bottomSlot, cam);
            // Low stays low unless it covers something and the upper place covers less; and the other way round.
            low = Low ? !(bottom > 0 && top < bottom) : top > 0 && bottom < top;
        }
        Low = low;
        var rect = m_box.Rect;
        Vector2 slot = low ? m_bottomSlot : m_topSlot;
        Vector2 anchor = low ? new Vector2(0.5f, 0f) : new Vector2(0.5f, 1f);
        if (rect.AnchorMin != anchor) rect.AnchorMin = rect.AnchorMax = anchor;
        if (rect.AnchoredPosition != slot) rect.AnchoredPosition = slot;
    }

    /// <summary>How many of the points to keep clear the box would cover (or come within a marker's reach of) in a slot.</summary>
    int Covered(Vector2 slot, Camera cam)
    {
        var (min, max) = SlotRect(slot);
        float clear = CoachHints.ClearPixels * Screen.Height / 960f;
        int n = 0;
        foreach (var p in _keepClear)
        {
            Vector3 s = cam.WorldToScreenPoint(p);
            if (s.Z > 0f && s.X > min.X - clear && s.X < max.X + clear && s.Y > min.Y - clear && s.Y < max.Y + clear) n++;
        }
        return n;
    }

    /// <summary>The box's rectangle on the screen (pixels) were it put in a slot.</summary>
    (Vector2 Min, Vector2 Max) SlotRect(Vector2 slot)
    {
        var rect = m_box!.Rect;
        Vector2 anchor = slot == m_bottomSlot ? new Vector2(0.5f, 0f) : new Vector2(0.5f, 1f);
        Vector2 keptAnchor = rect.AnchorMin, keptAt = rect.AnchoredPosition;
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.AnchoredPosition = slot;
        var r = rect.WorldRect();
        rect.AnchorMin = rect.AnchorMax = keptAnchor;
        rect.AnchoredPosition = keptAt;
        return r;
    }

    /// <summary>Metres kept round the hand beyond its picture, for a crewmate's step.</summary>
    const float HandSlack = 0.2f;
    // The other tappable things shown this frame, which the hand must not cover.
    readonly List<Vector3> _others = new(32);

    /// <summary>
    /// The side the hand stands on beside what it taps: the one it stands on while no other marker
    /// or door button shows under it there (so it does not flit), else the other if that is clear
    /// (a door button often has a crewmate's marker beside it). With both taken the hand steps
    /// away for the moment rather than hide a marker; false then.
    /// </summary>
    bool PlaceHand(Transform tapped, TapHint hand)
    {
        var cam = Camera.Main;
        var game = Game;
        if (cam == null || game == null) return true;
        _others.Clear();
        foreach (var c in game.m_listCrewmate)
        {
            if (c.m_objectShowKill.ActiveSelf && c.m_objectShowKill.Transform != tapped) _others.Add(c.m_objectShowKill.Transform.Position);
            if (c.m_objShowClean.ActiveSelf && c.m_objShowClean.Transform != tapped) _others.Add(c.m_objShowClean.Transform.Position);
        }
        if (game.m_levelControl != null)
            foreach (var door in game.m_levelControl.m_listDoor)
                if (door.m_button.ActiveSelf && door.m_button.Transform != tapped) _others.Add(door.m_button.Transform.Position);
        if (_others.Count == 0) return true;
        Vector3 at = tapped.Position;
        Vector3 mine = hand.At(at, cam, hand.m_left), other = hand.At(at, cam, !hand.m_left);
        // The room a hand and a marker need between their middles on the screen, with a step's
        // slack: the crew walk on after the coach has looked.
        float room = ScreenDistance(cam, mine, mine + cam.Transform.Right * (hand.m_size / 2f + hand.m_markerRadius + HandSlack));
        if (Clearance(cam, mine) >= room) return true;
        if (Clearance(cam, other) < room) return false;
        hand.m_left = !hand.m_left;
        return true;
    }

    float Clearance(Camera cam, Vector3 handAt)
    {
        float nearest = float.MaxValue;
        foreach (var p in _others) nearest = MathF.Min(nearest, ScreenDistance(cam, handAt, p));
        return nearest;
    }

    static float ScreenDistance(Camera cam, Vector3 a, Vector3 b)
    {
        Vector3 sa = cam.WorldToScreenPoint(a), sb = cam.WorldToScreenPoint(b);
        return Vector2.Distance(new Vector2(sa.X, sa.Y), new Vector2(sb.X, sb.Y));
    }

    void Hide()
    {
        Showing = null;
        _keepClear.Clear();
        if (m_box != null && m_box.SceneObject.ActiveSelf) m_box.SceneObject.SetActive(false);
        if (m_arrow != null && m_arrow.SceneObject.ActiveSelf) m_arrow.SceneObject.SetActive(false);
        if (m_hand != null && m_hand.SceneObject.ActiveSelf) m_hand.SceneObject.SetActive(false);
    }
}
