using System.Globalization;
using System.Numerics;
using Crewfall.Content.Map;
using Crewfall.Platform;

namespace Crewfall.Autoplay;

/// <summary>
/// A built-in player for playtesting the catalogue. It looks at the screen (buttons, markers,
/// figures, indicators) and moves the pointer exactly as a finger would, through the same input
/// path: it presses Start, steers with the joystick towards a crewmate, taps a kill marker when
/// no other crewmate is close enough to see, cleans a body when someone is coming, takes the
/// coins, goes on, and retries after a failure. It never reads the game's state.
/// </summary>
public sealed partial class AutoPlayer
{
    const int TapGapFrames = 20;
    const float JoystickReach = 140f;
    /// <summary>How far (walking, in metres on the floor) another crewmate must be from a victim for a strike to go unseen.</summary>
    const float WitnessMetres = 10.8f;
    /// <summary>How close a crewmate may come to a body before it is cleaned away.</summary>
    const float ComingMetres = 14f;
    /// <summary>How close to the screen's edge (on the floor) a victim may be to a crewmate shown out of sight there.</summary>
    const float EdgeWitnessMetres = 7.5f;
    /// <summary>How high over a figure its marker floats.</summary>
    const float MarkerHeight = 2.95f;

    readonly Scene _scene;
    readonly ScreenView _view = new();
    readonly RoutePlanner _routes;
    readonly bool _watchVideos;
    bool _holding;
    bool _tapping;
    Vector2 _pressAt;
    int _quietFrames;
    readonly List<(Vector3 At, int When)> _seen = new(32);
    /// <summary>How long a crewmate that walked out of sight is kept in mind.</summary>
    const int MemoryFrames = 720;
    Vector3 _lastSpot;
    int _stuckFrames, _exploreFrames, _exploreRoom;
    const int StuckFrames = 90;
    const int ExploreFrames = 300;
    string _screen = "";

    public AutoPlayer(Scene scene, StationMap map, bool watchVideos)
    {
        _scene = scene;
        _routes = new RoutePlanner(map);
        _watchVideos = watchVideos;
    }

    /// <summary>What it did last, for anyone watching it play.</summary>
    /// <remarks>Made into words only when read, so that steering makes no garbage every frame.</remarks>
    public string LastAction => _steering
        ? string.Create(CultureInfo.InvariantCulture, $"steer to {_steerGoal.X:F0},{_steerGoal.Z:F0} via {_steerNext.X:F0},{_steerNext.Z:F0}")
        : _lastAction;

    string _lastAction = "";
    bool _steering;
    Vector3 _steerGoal, _steerNext;

    void Did(string action)
    {
        _lastAction = action;
        _steering = false;
    }
    public ScreenView View => _view;

    public int Won { get; private set; }
    public int Lost { get; private set; }
    public int Level => _view.LevelShown;
    public int Coins => Math.Max(0, _view.CoinsShown);

    public string Summary =>
        string.Create(CultureInfo.InvariantCulture, $"autoplay: won {Won}, lost {Lost}, level {Level}, coins {Coins}, bought {Bought}");

    PointerInput Finger => _scene.Pointer;

    /// <summary>Looks at the screen and moves the finger; call once before each frame.</summary>
    public void BeforeFrame()
    {
        if (_tapping)
        {
            Finger.DeviceRelease(_pressAt);
            _tapping = false;
            _quietFrames = TapGapFrames;
            return;
        }
        _view.Refresh(_scene);
        Remember();
        CountResults();
        if (_quietFrames > 0)
        {
            _quietFrames--;
            if (!_holding) return;
        }
        if (HandleScreens()) return;
        Play();
    }

    void Tap(Vector2 at)
    {
        if (_holding) ReleaseJoystick();
        _pressAt = at;
        Finger.DevicePress(at);
        _tapping = true;
    }

    void ReleaseJoystick()
    {
        Finger.DeviceRelease(Finger.Position);
        _holding = false;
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
            if (_quietFrames == 0) Tap(closeAd.Value.Screen);
            return true;
        }
        if (_quietFrames > 0) return _holding && _view.FindButton(Words.Play) != null;
        if (HandleShopsAndFight()) return true;
        SeenButton? pick =
            _view.FindButton(Words.Ok)
            ?? _view.FindButton(Words.Play)
            ?? (_watchVideos ? Interactable(_view.FindButton(Words.Triple)) ?? Interactable(_view.FindButton(Words.OpenGift)) ?? Interactable(_view.FindButton(Words.Rewind)) : null)
            ?? _view.FindButton(Words.NoThanks)
            ?? _view.FindButton(Words.Retry);
        if (pick == null) return false;
        if (pick.Value.Interactable) Tap(pick.Value.Screen);
        return true;
    }

    static SeenButton? Interactable(SeenButton? b) => b is { Interactable: true } ? b : null;

    void Play()
    {
        var me = _view.Me;
        if (me == null)
        {
            if (_holding) ReleaseJoystick();
            return;
        }
        _routes.SeeDoors(_scene);
        Vector2 myScreen = me.Value.Screen;

        if (_quietFrames == 0)
        {
            // A body with someone coming up to it goes first.
            foreach (var marker in _view.Markers)
            {
                if (marker.Kind != MarkerKind.Clean) continue;
                var body = FigureUnder(marker.Screen, lying: true);
                if (body != null && NearestStanding(body.Value, exclude: null) < ComingMetres)
                {
                    Did("clean");
                    Tap(marker.Screen);
                    return;
                }
            }
            // On a free-kill level no one looks for bodies, so no one is a witness.
            bool freeKill = _view.HasText(Words.FreeKill);
            // With the crew's work nearly done, a riskier strike beats a certain loss.
            bool hurry = _view.TaskShare >= 0.55f;
            float witnessMetres = hurry ? 10.2f : WitnessMetres;
            SeenMarker? strike = null;
            float bestDistance = float.MaxValue;
            foreach (var marker in _view.Markers)
            {
                if (marker.Kind != MarkerKind.Kill) continue;
                var victim = FigureUnder(marker.Screen, lying: false);
                if (victim == null) continue;
                if (!freeKill && (NearestStanding(victim.Value, exclude: victim) < witnessMetres || RememberedNear(victim.Value.Floor, witnessMetres)))
                {
                    Did("hold: seen");
                    continue;
                }
                if (!freeKill && !hurry && IndicatorNear(victim.Value.Floor))
                {
                    Did("hold: someone out of sight");
                    continue;
                }
                float d = Vector2.Distance(myScreen, marker.Screen);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    strike = marker;
                }
            }
            if (strike != null)
            {
                Did("strike");
                Tap(strike.Value.Screen);
                return;
            }
        }
        Steer(me.Value);
    }

    /// <summary>Walks towards the nearest crewmate by the way round the walls, or towards an indicator.</summary>
    void Steer(SeenFigure me)
    {
        Vector3? goal = null;
        float best = float.MaxValue;
        foreach (var f in _view.Figures)
        {
            if (f.IsMe || f.Lying) continue;
            float d = _routes.Distance(me.Floor, f.Floor);
            if (d >= 999f) d = 500f + Vector3.Distance(me.Floor, f.Floor);
            if (d < best)
            {
                best = d;
                goal = f.Floor;
            }
        }
        var cam = _scene.MainCamera;
        if (goal == null && cam != null)
        {
            // No one in sight: head for the nearest indicator, past the screen's edge it sits at.
            float nearest = float.MaxValue;
            foreach (var at in _view.Indicators)
            {
                float d = Vector2.Distance(at, me.Screen);
                if (d < nearest)
                {
                    nearest = d;
                    Vector2 beyond = me.Screen + (at - me.Screen) * 1.6f;
                    goal = _routes.OnFloor(_view.FloorAt(cam, beyond));
                }
            }
        }
        // Stuck against a wall for a while: look round the rooms instead.
        if (Vector3.Distance(me.Floor, _lastSpot) > 0.8f)
        {
            _lastSpot = me.Floor;
            _stuckFrames = 0;
        }
        else if (_holding && ++_stuckFrames > StuckFrames)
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
        if (goal == null || cam == null)
        {
            if (_holding) ReleaseJoystick();
            return;
        }
        var next = _routes.NextWaypoint(me.Floor, goal.Value);
        _steering = true;
        _steerGoal = goal.Value;
        _steerNext = next;
        var s = cam.WorldToScreenPoint(next);
        Vector2 dir = new Vector2(s.X, s.Y) - me.Screen;
        if (dir.LengthSquared() < 1f)
        {
            if (_holding) ReleaseJoystick();
            return;
        }
        dir = Vector2.Normalize(dir);
        if (!_holding)
        {
            _pressAt = new Vector2(_view.Width * 0.5f, _view.Height * 0.3f);
            Finger.DevicePress(_pressAt);
            _holding = true;
            return;
        }
        Finger.DeviceMove(_pressAt + dir * JoystickReach);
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

    /// <summary>How far, walking, the nearest other standing figure is from a figure.</summary>
    float NearestStanding(SeenFigure at, SeenFigure? exclude)
    {
        float best = float.MaxValue;
        foreach (var f in _view.Figures)
        {
            if (f.IsMe || f.Lying || (exclude != null && f.Screen == exclude.Value.Screen)) continue;
            best = MathF.Min(best, _routes.Distance(at.Floor, f.Floor));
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
    /// An indicator marks a crewmate out of sight, past the window's edge on the line from the
    /// window's centre through the indicator: a victim close to that edge may be seen by it.
    /// </summary>
    bool IndicatorNear(Vector3 victim)
    {
        var cam = _scene.MainCamera;
        if (cam == null) return false;
        var centre = new Vector2(_view.Width * 0.5f, _view.Height * 0.5f);
        foreach (var at in _view.Indicators)
        {
            Vector2 d = at - centre;
            float k = float.MaxValue;
            if (MathF.Abs(d.X) > 1e-3f) k = MathF.Min(k, centre.X / MathF.Abs(d.X));
            if (MathF.Abs(d.Y) > 1e-3f) k = MathF.Min(k, centre.Y / MathF.Abs(d.Y));
            if (k == float.MaxValue) continue;
            var edge = centre + d * k;
            if (Vector3.Distance(_view.FloorAt(cam, edge), victim) < EdgeWitnessMetres) return true;
        }
        return false;
    }

    /// <summary>The words on the buttons the player looks for.</summary>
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
    }
}
