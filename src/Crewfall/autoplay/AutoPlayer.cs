using System.Globalization;
using System.Numerics;
using Crewfall.Content.Map;
using Crewfall.Platform;

namespace Crewfall.Autoplay;

/// <summary>
/// A built-in player for playtesting the catalogue. It looks at the screen (buttons, markers,
/// figures, indicators) and moves the pointer as a finger would, through the same input path:
/// it presses Start, steers with the joystick towards a crewmate, taps a kill marker, cleans a
/// body away, takes the coins, goes on, and retries after a failure. It never reads the game's
/// state. It is no quicker than a person: it reacts to what appears on the screen a fifth of a
/// second later at the earliest, and its finger moves at a hand's speed (<see cref="Hand"/>).
/// How it picks its moments is its <see cref="Persona"/>.
/// </summary>
public sealed class AutoPlayer
{
    const float JoystickReach = 140f;
    /// <summary>How far inside the screen the game keeps its indicators, across and up.</summary>
    const float IndicatorInset = 50f, IndicatorInsetY = 200f;
    /// <summary>How high over a figure its marker floats, and its progress bar.</summary>
    const float MarkerHeight = 2.95f, BarHeight = 4f;
    /// <summary>Frames a person takes to see what a tap did before acting again.</summary>
    const int LookFrames = 12;
    const float FrameSeconds = 1f / 60f;

    readonly Scene _scene;
    readonly ScreenView _view;
    readonly RoutePlanner _routes;
    readonly Hand _hand;
    readonly GameRandom _random;
    readonly bool _watchVideos;
    /// <summary>This player's judgement, drawn for the game from the persona's kind of player.</summary>
    readonly Judgement _judgement;
    readonly Vector2 _joystickAt;
    bool _wasBusy;
    int _lookFrames;
    readonly List<(Vector3 At, int When)> _seen = new(32);
    /// <summary>How long a crewmate that walked out of sight is kept in mind.</summary>
    const int MemoryFrames = 720;
    Vector3 _lastSpot;
    int _stuckFrames, _exploreFrames, _exploreRoom;
    const int StuckFrames = 90;
    /// <summary>Near enough to the one it is after to stand and wait.</summary>
    const float CloseEnoughMetres = 2.5f;
    const int ExploreFrames = 300;
    /// <summary>Frames without a body or a task point after which doors it closed are opened again whatever they stand between.</summary>
    const int NoProgressFrames = 1800;
    int _lastProgressFrame;
    float _lastTaskShare;
    /// <summary>Frames it has held back from a victim in reach since its last strike.</summary>
    int _waitedFrames;
    Vector3 _kiteHeading = Vector3.UnitX;
    /// <summary>What it is heading for: a crewmate (where it was last seen) or a room, and until when it keeps to it.</summary>
    (Vector3 At, bool Figure, int Until)? _goal;
    /// <summary>How long it keeps heading for a room it chose from an indicator, or for where a crewmate slipped out of sight.</summary>
    const int RoomGoalFrames = 10 * 60, LostSightFrames = 5 * 60;
    /// <summary>How much shorter (in metres of walking) another goal must be to change its mind.</summary>
    const float StickToGoalMetres = 6f;
    /// <summary>What each other crewmate close to a victim adds to the walk, for the careful player.</summary>
    const float CrowdMetres = 15f;

    string _screen = "";

    /// <param name="seed">Draws this player's reactions and judgement; two seeds are two different people of the same persona.</param>
    public AutoPlayer(Scene scene, StationMap map, bool watchVideos, Persona persona = Persona.Careful, ulong seed = 1)
    {
        _scene = scene;
        _routes = new RoutePlanner(map);
        _watchVideos = watchVideos;
        Persona = persona;
        _random = new GameRandom(seed * 0x9E3779B97F4A7C15UL + 17UL);
        _view = new ScreenView(_random);
        _judgement = Judgement.Draw(_random);
        _joystickAt = new Vector2(scene.Screen.Width * _random.Range(0.4f, 0.6f), scene.Screen.Height * _random.Range(0.25f, 0.35f));
        _hand = new Hand(scene.Pointer, _joystickAt, _random);
    }

    /// <summary>
    /// How a player weighs a strike: how far off, walking, another crewmate must be from a victim
    /// for the strike to go unseen, how far ahead it follows a crewmate's way, how near the edge of
    /// the screen a crewmate out of sight may be, and how close someone may come to a body before
    /// the rushing player cleans it; and how long the careful player holds back from victims in reach,
    /// all told, before it strikes anyway rather than wait for ever.
    /// </summary>
    readonly record struct Judgement(float WitnessMetres, float LookAheadSeconds, float EdgeWitnessMetres, float ComingMetres, int PatienceFrames)
    {
        public static Judgement Draw(GameRandom r) =>
            new(r.Range(11f, 12.5f), r.Range(2.5f, 4.5f), r.Range(9.5f, 11f), r.Range(12f, 16f), r.Range(20 * 60, 40 * 60));
    }

    public Persona Persona { get; }
    /// <summary>What it did last, for anyone watching it play.</summary>
    public string LastAction { get; private set; } = "";
    public ScreenView View => _view;

    public int Won { get; private set; }
    public int Lost { get; private set; }
    public int Level => _view.LevelShown;
    public int Coins => Math.Max(0, _view.CoinsShown);
    /// <summary>Taps on door buttons, made on purpose or not.</summary>
    public int DoorTaps { get; private set; }

    public string Summary =>
        string.Create(CultureInfo.InvariantCulture, $"autoplay: won {Won}, lost {Lost}, level {Level}, coins {Coins}");

    /// <summary>Looks at the screen and moves the finger; call once before each frame.</summary>
    public void BeforeFrame()
    {
        _view.Refresh(_scene);
        _hand.Step();
        Remember();
        CountResults();
        _routes.SeeDoors(_scene);
        if (_hand.Busy)
        {
            _wasBusy = true;
            return;
        }
        if (_wasBusy)
        {
            _wasBusy = false;
            _lookFrames = LookFrames;
        }
        if (_lookFrames > 0)
        {
            _lookFrames--;
            return;
        }
        if (HandleScreens()) return;
        Play();
    }

    /// <summary>Taps a point that stays where it is (a button).</summary>
    void Tap(Vector2 at) => _hand.Tap(at, () => at);

    /// <summary>Taps a marker, following it as it moves; <paramref name="stillWanted"/> may call the tap off on the way.</summary>
    bool TapMarker(SeenMarker marker, string action, Func<bool>? stillWanted = null)
    {
        Vector2 last = marker.Screen;
        var kind = marker.Kind;
        bool started = _hand.Tap(marker.Screen, () =>
        {
            var now = NearestMarker(kind, last, 60f);
            if (now == null || (stillWanted != null && !stillWanted())) return null;
            last = now.Value.Screen;
            return last;
        });
        if (started)
        {
            LastAction = action;
            if (kind == MarkerKind.Door) DoorTaps++;
        }
        return started;
    }

    SeenMarker? NearestMarker(MarkerKind kind, Vector2 near, float within)
    {
        SeenMarker? best = null;
        float bestDistance = within;
        foreach (var m in _view.Markers)
        {
            if (m.Kind != kind) continue;
            float d = Vector2.Distance(m.Screen, near);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = m;
            }
        }
        return best;
    }

    /// <summary>Wins and losses, from the screens that follow a level.</summary>
    void CountResults()
    {
        string now = _view.FindButton(Words.Retry) != null || _view.FindButton(Words.Rewind) != null ? "fail"
            : _view.FindButton(Words.Triple) != null || _view.FindButton(Words.OpenGift) != null || _view.FindButton(Words.SkipGift) != null ? "complete"
            : _view.FindButton(Words.Play) != null ? "start" : "play";
        if (now != _screen)
        {
            if (now == "complete") Won++;
            if (now == "fail") Lost++;
            if (now == "start") _routes.NoteLevelStart();
            if (now == "play") _lastProgressFrame = _scene.Time.FrameCount;
            _screen = now;
        }
    }

    /// <summary>Buttons between levels: adverts, messages, start, retry, rewards.</summary>
    bool HandleScreens()
    {
        var closeAd = _view.FindButton(Words.CloseAdvert);
        if (closeAd != null)
        {
            if (_watchVideos && _view.HasText(Words.RewardCountdown)) return true;
            TapButton(closeAd.Value);
            return true;
        }
        SeenButton? pick =
            _view.FindButton(Words.Ok)
            ?? _view.FindButton(Words.Play)
            ?? (_watchVideos ? Interactable(_view.FindButton(Words.Triple)) ?? Interactable(_view.FindButton(Words.OpenGift)) ?? Interactable(_view.FindButton(Words.Rewind)) : null)
            ?? _view.FindButton(Words.NoThanks)
            ?? _view.FindButton(Words.Retry);
        if (pick == null) return false;
        if (pick.Value.Interactable) TapButton(pick.Value);
        else _hand.LetGo();
        return true;
    }

    /// <summary>A button is pressed once it has been in sight for a person's reaction time.</summary>
    void TapButton(SeenButton button)
    {
        if (_view.Ready(button.ReadyAt)) Tap(button.Screen);
        else _hand.LetGo();
    }

    static SeenButton? Interactable(SeenButton? b) => b is { Interactable: true } ? b : null;

    void Play()
    {
        var me = _view.Me;
        if (me == null)
        {
            _hand.LetGo();
            return;
        }
        if (_view.HasText(Words.KillTheBoss))
        {
            FightBoss(me.Value);
            return;
        }
        // Busy cleaning (its bar shows over it): a tap now would be wasted.
        if (!Busy(me.Value) && (Clean() || Strike(me.Value) || ReopenDoor(me.Value))) return;
        Steer(me.Value);
    }

    /// <summary>A progress bar shows over the impostor: it is cleaning, and takes no other order till done.</summary>
    bool Busy(SeenFigure me)
    {
        var cam = _scene.MainCamera;
        if (cam == null) return false;
        var s = cam.WorldToScreenPoint(me.Floor + new Vector3(0f, BarHeight, 0f));
        var over = new Vector2(s.X, s.Y);
        foreach (var bar in _view.Bars)
            if (Vector2.Distance(bar, over) < 40f) return true;
        return false;
    }

    /// <summary>The careful player cleans every body at once; the rushing one only when someone is coming.</summary>
    bool Clean()
    {
        foreach (var marker in _view.Markers)
        {
            if (marker.Kind != MarkerKind.Clean || !_view.Ready(marker.ReadyAt)) continue;
            var body = FigureUnder(marker.Screen, lying: true);
            if (body == null) continue;
            if (Persona == Persona.Rushing && NearestStanding(body.Value.Floor, exclude: null) >= _judgement.ComingMetres) continue;
            return TapMarker(marker, "clean");
        }
        return false;
    }

    bool Strike(SeenFigure me)
    {
        // On a free-kill level no one looks for bodies, so no one is a witness.
        bool freeKill = _view.HasText(Words.FreeKill);
        SeenMarker? strike = null;
        SeenFigure? victim = null;
        float bestDistance = float.MaxValue;
        bool held = false;
        foreach (var marker in _view.Markers)
        {
            if (marker.Kind != MarkerKind.Kill || !_view.Ready(marker.ReadyAt)) continue;
            var under = FigureUnder(marker.Screen, lying: false);
            if (under == null) continue;
            if (!freeKill && Persona == Persona.Careful && !OutOfPatience && !Unseen(under.Value))
            {
                held = true;
                continue;
            }
            float d = Vector2.Distance(me.Screen, marker.Screen);
            if (d < bestDistance)
            {
                bestDistance = d;
                strike = marker;
                victim = under;
            }
        }
        if (strike == null)
        {
            if (held) _waitedFrames++;
            return false;
        }
        Func<bool>? stillWanted = null;
        if (!freeKill && Persona == Persona.Careful && !OutOfPatience)
        {
            // A person sees a crewmate step into view while reaching for the marker, and holds back.
            var at = victim!.Value.Floor;
            stillWanted = () => FigureNear(at) is not { } v || Unseen(v);
        }
        return TapMarker(strike.Value, "strike", stillWanted);
    }

    /// <summary>It has held back from a victim so long since its last strike that waiting on might never end.</summary>
    bool OutOfPatience => _waitedFrames > _judgement.PatienceFrames;

    SeenFigure? FigureNear(Vector3 floor)
    {
        SeenFigure? best = null;
        float bestDistance = 2f;
        foreach (var f in _view.Figures)
        {
            if (f.IsMe || f.Lying) continue;
            float d = Vector3.Distance(f.Floor, floor);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = f;
            }
        }
        return best;
    }

    /// <summary>
    /// The careful player's test: no one in sight, in mind or at the screen's edge near the victim,
    /// and no one heading that way. The nearer the crew is to finishing its work, the less it waits.
    /// </summary>
    bool Unseen(SeenFigure victim)
    {
        float share = _view.TaskShare;
        float witness = share >= 0.55f ? 10.2f : _judgement.WitnessMetres;
        float lookAhead = share >= 0.8f ? 0f : share >= 0.55f ? _judgement.LookAheadSeconds / 2f : _judgement.LookAheadSeconds;
        foreach (var f in _view.Figures)
        {
            if (f.IsMe || f.Lying || f.Screen == victim.Screen || !_view.Ready(f.ReadyAt)) continue;
            if (_routes.Distance(victim.Floor, f.Floor) < witness) return false;
            for (float t = 1f; t <= lookAhead; t += 1f)
            {
                var ahead = _routes.OnFloor(f.Floor + f.Velocity * t);
                if (_routes.Distance(victim.Floor, ahead) < witness) return false;
            }
        }
        if (RememberedNear(victim.Floor, witness)) return false;
        if (share < 0.55f && IndicatorNear(victim.Floor)) return false;
        return true;
    }

    /// <summary>
    /// A door it closed that now stands between it and the crewmates is opened again: when the one
    /// it is after cannot be reached, or when nothing has come of a long while.
    /// </summary>
    bool ReopenDoor(SeenFigure me)
    {
        if (_routes.ClosedByMe.Count == 0) return false;
        var goal = Goal(me);
        bool blocked = goal != null && _routes.Distance(me.Floor, goal.Value) >= 999f && _routes.DistanceWithMyDoorsOpen(me.Floor, goal.Value) < 999f;
        bool idle = _scene.Time.FrameCount - _lastProgressFrame > NoProgressFrames;
        if (!blocked && !idle) return false;
        var door = _routes.NearestClosedByMe(me.Floor);
        if (door == null) return false;
        var cam = _scene.MainCamera;
        if (cam != null)
        {
            var s = cam.WorldToScreenPoint(door.Button);
            var marker = NearestMarker(MarkerKind.Door, new Vector2(s.X, s.Y), 80f);
            if (marker != null && _view.Ready(marker.Value.ReadyAt)) return TapMarker(marker.Value, "open door " + door.Name);
        }
        LastAction = "to door " + door.Name;
        SteerTo(me, door.Button);
        return true;
    }

    /// <summary>Walks towards the nearest crewmate by the way round the walls, or towards an indicator.</summary>
    void Steer(SeenFigure me)
    {
        var goal = Goal(me);
        // Beside the one it is after: stand and wait for the moment (that is not being stuck).
        if (goal != null && _exploreFrames == 0 && Vector3.Distance(me.Floor, goal.Value) < CloseEnoughMetres)
        {
            _hand.LetGo();
            _stuckFrames = 0;
            return;
        }
        // Stuck against a wall for a while: look round the rooms instead.
        if (Vector3.Distance(me.Floor, _lastSpot) > 0.8f)
        {
            _lastSpot = me.Floor;
            _stuckFrames = 0;
        }
        else if (_hand.Holding && ++_stuckFrames > StuckFrames)
        {
            _exploreFrames = ExploreFrames;
            _exploreRoom = (_exploreRoom + 1) % Math.Max(1, _routes.RoomCentres.Count);
            _stuckFrames = 0;
        }
        if (_exploreFrames > 0 && _routes.RoomCentres.Count > 0)
        {
            _exploreFrames--;
            goal = _routes.RoomCentres[_exploreRoom];
        }
        if (goal == null)
        {
            // No one in sight or in mind: look round the rooms in turn.
            if (_routes.RoomCentres.Count == 0)
            {
                _hand.LetGo();
                return;
            }
            if (Vector3.Distance(me.Floor, _routes.RoomCentres[_exploreRoom]) < 3f)
                _exploreRoom = (_exploreRoom + 1) % _routes.RoomCentres.Count;
            goal = _routes.RoomCentres[_exploreRoom];
        }
        SteerTo(me, goal.Value);
    }

    /// <summary>
    /// Where it is heading. A crewmate it sees, the shortest walk away; the careful player counts one
    /// with others close by as further off (it would only have to wait there). It keeps after the one
    /// it chose unless another is clearly better, and goes on to where it last saw it for a while
    /// when it slips out of sight. With no one in sight, the room an indicator at the screen's edge
    /// points to, or where one was seen a moment ago; it keeps to that room until it gets there or
    /// sees someone.
    /// </summary>
    Vector3? Goal(SeenFigure me)
    {
        int frame = _scene.Time.FrameCount;
        SeenFigure? pick = null;
        float best = float.MaxValue;
        SeenFigure? chosen = null;
        float chosenCost = float.MaxValue;
        foreach (var f in _view.Figures)
        {
            if (f.IsMe || f.Lying || !_view.Ready(f.ReadyAt)) continue;
            float cost = _routes.Distance(me.Floor, f.Floor);
            if (cost >= 999f) cost = 500f + Vector3.Distance(me.Floor, f.Floor);
            if (Persona == Persona.Careful) cost += CrowdMetres * Company(f);
            if (cost < best)
            {
                best = cost;
                pick = f;
            }
            if (_goal is { Figure: true } g && Vector3.Distance(g.At, f.Floor) < 2.5f && cost < chosenCost)
            {
                chosenCost = cost;
                chosen = f;
            }
        }
        if (chosen != null && chosenCost - StickToGoalMetres <= best) pick = chosen;
        if (pick != null)
        {
            _goal = (pick.Value.Floor, true, frame + LostSightFrames);
            return pick.Value.Floor;
        }
        // The one it was after, or the room it was heading for, out of sight: go on there a while.
        if (_goal is { } kept && frame < kept.Until && Vector3.Distance(me.Floor, kept.At) > 3f) return kept.At;
        var cam = _scene.MainCamera;
        Vector3? towards = null;
        float nearest = float.MaxValue;
        if (cam != null)
        {
            foreach (var indicator in _view.Indicators)
            {
                if (!_view.Ready(indicator.ReadyAt)) continue;
                float d = Vector2.Distance(indicator.Screen, me.Screen);
                if (d >= nearest) continue;
                nearest = d;
                towards = _view.FloorAt(cam, indicator.Screen);
            }
        }
        if (towards == null)
        {
            int newest = -1;
            foreach (var (at, when) in _seen)
            {
                if (when <= newest) continue;
                newest = when;
                towards = at;
            }
        }
        if (towards == null)
        {
            _goal = null;
            return null;
        }
        var room = _routes.RoomTowards(me.Floor, towards.Value);
        _goal = (room, false, frame + RoomGoalFrames);
        return room;
    }

    /// <summary>How many other crewmates it sees close enough to a crewmate to see a strike on it.</summary>
    int Company(SeenFigure crewmate)
    {
        int n = 0;
        foreach (var f in _view.Figures)
        {
            if (f.IsMe || f.Lying || f.Screen == crewmate.Screen) continue;
            if (_routes.Distance(crewmate.Floor, f.Floor) < _judgement.WitnessMetres + 2f) n++;
        }
        return n;
    }

    /// <summary>
    /// The boss chases and swings at whoever stands still near it: keep moving round it, inside
    /// the room and clear of its walls, and strike whenever its marker shows.
    /// </summary>
    void FightBoss(SeenFigure me)
    {
        foreach (var marker in _view.Markers)
        {
            if (marker.Kind != MarkerKind.Kill || !_view.Ready(marker.ReadyAt)) continue;
            if (TapMarker(marker, "strike the boss")) return;
        }
        SeenFigure? boss = null;
        foreach (var f in _view.Figures)
            if (!f.IsMe && !f.Lying) boss = f;
        if (boss == null)
        {
            Steer(me);
            return;
        }
        // Of sixteen headings, the one that keeps furthest from the boss over open floor, turning as little as it can.
        Vector3 best = Vector3.Zero;
        float bestScore = float.MinValue;
        for (int i = 0; i < 16; i++)
        {
            float a = i * MathF.Tau / 16f;
            var dir = new Vector3(MathF.Cos(a), 0f, MathF.Sin(a));
            var ahead = me.Floor + dir * 3f;
            float score = Vector3.Distance(ahead, boss.Value.Floor);
            if (!_routes.InRoomAwayFromWalls(ahead, 1.5f)) score -= 20f;
            if (_routes.Distance(me.Floor, ahead) > 4.5f) score -= 40f;
            score += 2f * Vector3.Dot(dir, _kiteHeading);
            if (score > bestScore)
            {
                bestScore = score;
                best = dir;
            }
        }
        _kiteHeading = best;
        LastAction = "round the boss";
        SteerTo(me, me.Floor + best * 3f);
    }

    /// <summary>Holds the joystick and slides the finger so the impostor walks to a floor point by the way round the walls.</summary>
    void SteerTo(SeenFigure me, Vector3 goal)
    {
        var cam = _scene.MainCamera;
        if (cam == null)
        {
            _hand.LetGo();
            return;
        }
        var next = _routes.NextWaypoint(me.Floor, goal);
        if (LastAction.Length == 0 || !LastAction.StartsWith("to door", StringComparison.Ordinal))
            LastAction = string.Create(CultureInfo.InvariantCulture, $"steer to {goal.X:F0},{goal.Z:F0} via {next.X:F0},{next.Z:F0}");
        var s = cam.WorldToScreenPoint(next);
        Vector2 dir = new Vector2(s.X, s.Y) - me.Screen;
        if (dir.LengthSquared() < 1f)
        {
            _hand.LetGo();
            return;
        }
        if (!_hand.Holding)
        {
            _hand.PressAt(_joystickAt);
            return;
        }
        _hand.SlideTowards(_joystickAt + Vector2.Normalize(dir) * JoystickReach, FrameSeconds);
    }

    /// <summary>The figure a marker floats over: the one whose head-top point shows nearest to it.</summary>
    SeenFigure? FigureUnder(Vector2 marker, bool lying)
    {
        var cam = _scene.MainCamera;
        if (cam == null) return null;
        SeenFigure? best = null;
        float bestDistance = 60f;
        foreach (var f in _view.Figures)
        {
            if (f.IsMe || f.Lying != lying) continue;
            var s = cam.WorldToScreenPoint(f.Floor + new Vector3(0f, MarkerHeight, 0f));
            float d = Vector2.Distance(new Vector2(s.X, s.Y), marker);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = f;
            }
        }
        return best;
    }

    /// <summary>How far, walking, the nearest standing figure is from a floor point.</summary>
    float NearestStanding(Vector3 at, SeenFigure? exclude)
    {
        float best = float.MaxValue;
        foreach (var f in _view.Figures)
        {
            if (f.IsMe || f.Lying || (exclude != null && f.Screen == exclude.Value.Screen)) continue;
            best = MathF.Min(best, _routes.Distance(at, f.Floor));
        }
        return best;
    }

    /// <summary>
    /// Where crewmates were last seen: one that walked off the screen a moment ago is still
    /// somewhere near there, out of sight.
    /// </summary>
    void Remember()
    {
        int frame = _scene.Time.FrameCount;
        var cam = _scene.MainCamera;
        for (int i = _seen.Count - 1; i >= 0; i--)
        {
            var (at, when) = _seen[i];
            bool inView = cam != null && InView(cam.WorldToScreenPoint(at));
            // Gone from where it stood while that spot is in view, or too long ago to count.
            if (frame - when > MemoryFrames || (inView && frame != when)) _seen.RemoveAt(i);
        }
        foreach (var f in _view.Figures)
        {
            if (f.IsMe || f.Lying) continue;
            int match = -1;
            for (int i = 0; i < _seen.Count; i++)
                if (Vector3.Distance(_seen[i].At, f.Floor) < 1.5f) match = i;
            if (match >= 0) _seen[match] = (f.Floor, frame);
            else if (_seen.Count < 32) _seen.Add((f.Floor, frame));
        }
        // A new body, or a task point, is progress: something is still happening.
        foreach (var f in _view.Figures)
            if (f.Lying && frame == f.ReadyAt)
            {
                _lastProgressFrame = frame;
                _waitedFrames = 0;
            }
        if (_view.TaskShare != _lastTaskShare)
        {
            _lastTaskShare = _view.TaskShare;
            _lastProgressFrame = frame;
        }
    }

    bool InView(Vector3 s) => s.Z > 0f && s.X >= 0f && s.X <= _view.Width && s.Y >= 0f && s.Y <= _view.Height;

    /// <summary>A crewmate seen a moment ago, now out of sight, close enough to a victim to see it.</summary>
    bool RememberedNear(Vector3 victim, float metres)
    {
        var cam = _scene.MainCamera;
        if (cam == null) return false;
        foreach (var (at, _) in _seen)
        {
            if (InView(cam.WorldToScreenPoint(at)) || Vector3.Distance(at, victim) < 1.5f) continue;
            if (_routes.Distance(victim, at) < metres + 3f) return true;
        }
        return false;
    }

    /// <summary>
    /// An indicator marks a crewmate out of sight, beyond the edge of the screen it sits at (it is
    /// kept a little inside the screen to be seen): a victim close to that edge may be seen by it.
    /// </summary>
    bool IndicatorNear(Vector3 victim)
    {
        var cam = _scene.MainCamera;
        if (cam == null) return false;
        foreach (var indicator in _view.Indicators)
        {
            var edge = indicator.Screen;
            if (edge.X >= _view.Width - IndicatorInset - 1f) edge.X = _view.Width;
            else if (edge.X <= IndicatorInset + 1f) edge.X = 0f;
            if (edge.Y >= _view.Height - IndicatorInsetY - 1f) edge.Y = _view.Height;
            else if (edge.Y <= IndicatorInsetY + 1f) edge.Y = 0f;
            if (Vector3.Distance(_view.FloorAt(cam, edge), victim) < _judgement.EdgeWitnessMetres) return true;
        }
        return false;
    }

    /// <summary>The words on the buttons and the screen the player looks for.</summary>
    static class Words
    {
        public static readonly string[] Play = ["PLAY"];
        public static readonly string[] Retry = ["RETRY"];
        public static readonly string[] Rewind = ["REWIND"];
        public static readonly string[] NoThanks = ["NO THANKS"];
        public static readonly string[] Triple = ["X3"];
        public static readonly string[] OpenGift = ["OPEN"];
        public static readonly string[] SkipGift = ["SKIP GIFT"];
        public static readonly string[] Ok = ["OK"];
        public static readonly string[] CloseAdvert = ["CLOSE", "×", "X"];
        public const string RewardCountdown = "Reward in";
        public const string FreeKill = "Free Kill";
        public const string KillTheBoss = "Kill The Boss";
    }
}
