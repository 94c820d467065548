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
public sealed class AutoPlayer
{
    const int TapGapFrames = 20;
    const float JoystickReach = 140f;
    /// <summary>On the screen, how close another crewmate may stand to a victim before a strike is too risky.</summary>
    const float WitnessPixels = 330f;
    /// <summary>How close a crewmate may come to a body before it is cleaned away.</summary>
    const float ComingPixels = 380f;

    readonly Scene _scene;
    readonly ScreenView _view = new();
    readonly RoutePlanner _routes;
    readonly bool _watchVideos;
    bool _holding;
    bool _tapping;
    Vector2 _pressAt;
    int _quietFrames;
    string _screen = "";

    public AutoPlayer(Scene scene, StationMap map, bool watchVideos)
    {
        _scene = scene;
        _routes = new RoutePlanner(map);
        _watchVideos = watchVideos;
    }

    /// <summary>What it did last, for anyone watching it play.</summary>
    public string LastAction { get; private set; } = "";
    public ScreenView View => _view;

    public int Won { get; private set; }
    public int Lost { get; private set; }
    public int Level => _view.LevelShown;
    public int Coins => Math.Max(0, _view.CoinsShown);

    public string Summary =>
        string.Create(CultureInfo.InvariantCulture, $"autoplay: won {Won}, lost {Lost}, level {Level}, coins {Coins}");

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
        string now = _view.FindButton(Words.Retry) != null ? "fail"
            : _view.FindButton(Words.TakeCoins) != null || _view.FindButton(Words.Triple) != null ? "complete"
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
        SeenButton? pick =
            _view.FindButton(Words.Ok)
            ?? _view.FindButton(Words.Play)
            ?? (_watchVideos ? Interactable(_view.FindButton(Words.Triple)) ?? Interactable(_view.FindButton(Words.OpenGift)) : null)
            ?? _view.FindButton(Words.TakeCoins)
            ?? _view.FindButton(Words.SkipRewind)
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
                if (NearestStanding(marker.Screen, exclude: null, out float d) != null && d < ComingPixels)
                {
                    LastAction = "clean";
                    Tap(marker.Screen);
                    return;
                }
            }
            // On a free-kill level no one looks for bodies, so no one is a witness.
            bool freeKill = _view.HasText(Words.FreeKill);
            SeenMarker? strike = null;
            float bestDistance = float.MaxValue;
            foreach (var marker in _view.Markers)
            {
                if (marker.Kind != MarkerKind.Kill) continue;
                var victim = FigureUnder(marker.Screen);
                if (victim == null) continue;
                if (!freeKill && NearestStanding(victim.Value.Screen, exclude: victim, out float witness) != null && witness < WitnessPixels) continue;
                float d = Vector2.Distance(myScreen, marker.Screen);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    strike = marker;
                }
            }
            if (strike != null)
            {
                LastAction = "strike";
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
            float nearest = float.MaxValue;
            foreach (var at in _view.Indicators)
            {
                float d = Vector2.Distance(at, me.Screen);
                if (d < nearest)
                {
                    nearest = d;
                    goal = _view.FloorAt(cam, at);
                }
            }
        }
        if (goal == null || cam == null)
        {
            if (_holding) ReleaseJoystick();
            return;
        }
        var next = _routes.NextWaypoint(me.Floor, goal.Value);
        LastAction = string.Create(CultureInfo.InvariantCulture, $"steer to {goal.Value.X:F0},{goal.Value.Z:F0} via {next.X:F0},{next.Z:F0}");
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

    SeenFigure? FigureUnder(Vector2 marker)
    {
        SeenFigure? best = null;
        float bestDistance = float.MaxValue;
        foreach (var f in _view.Figures)
        {
            if (f.IsMe || f.Lying || f.Screen.Y > marker.Y) continue;
            float d = Vector2.Distance(f.Screen, marker);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = f;
            }
        }
        return best;
    }

    SeenFigure? NearestStanding(Vector2 at, SeenFigure? exclude, out float distance)
    {
        SeenFigure? best = null;
        distance = float.MaxValue;
        foreach (var f in _view.Figures)
        {
            if (f.IsMe || f.Lying || (exclude != null && f.Screen == exclude.Value.Screen)) continue;
            float d = Vector2.Distance(f.Screen, at);
            if (d < distance)
            {
                distance = d;
                best = f;
            }
        }
        return best;
    }

    /// <summary>The words on the buttons the player looks for.</summary>
    static class Words
    {
        public static readonly string[] Play = ["PLAY"];
        public static readonly string[] Retry = ["RETRY"];
        public static readonly string[] SkipRewind = ["NO THANKS", "SKIP"];
        public static readonly string[] TakeCoins = ["NEXT", "CLAIM", "NO THANKS", "CONTINUE"];
        public static readonly string[] Triple = ["X3", "×3"];
        public static readonly string[] OpenGift = ["OPEN"];
        public static readonly string[] Ok = ["OK"];
        public static readonly string[] CloseAdvert = ["CLOSE", "×", "X"];
        public const string RewardCountdown = "Reward in";
        public const string FreeKill = "Free Kill";
    }
}
