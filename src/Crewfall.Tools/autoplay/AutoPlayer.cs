using Crewfall.Hosting;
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
public sealed partial class AutoPlayer : IHeadlessDriver
{
    /// <summary>How high over a figure its marker floats, and its progress bar.</summary>
    const float MarkerHeight = 2.95f, BarHeight = 4f;
    /// <summary>Which figure each marker belongs to, followed from frame to frame.</summary>
    readonly MarkerPairing _pairing = new();
    readonly Func<Vector3, Vector2> _headOnScreen;
    /// <summary>Seconds a person takes to see what a tap did before acting again.</summary>
    const float LookSeconds = 0.2f;

    readonly Scene _scene;
    readonly ScreenView _view;
    readonly RoutePlanner _routes;
    readonly Hand _hand;
    readonly bool _watchVideos;
    /// <summary>This player's judgement, drawn for the game from the persona's kind of player.</summary>
    readonly Judgement _judgement;
    readonly Vector2 _joystickAt;
    bool _wasBusy;
    double _lookUntil;
    /// <summary>The screen's time (real seconds) at this frame, and the length of the frame.</summary>
    double _now;
    float _frameSeconds;
    readonly List<(Vector3 At, double When)> _seen = new(32);
    /// <summary>How long (seconds) a crewmate that walked out of sight is kept in mind.</summary>
    const float MemorySeconds = 12f;
    /// <summary>Seconds without a body or a task point after which doors it closed are opened again whatever they stand between.</summary>
    const float NoProgressSeconds = 30f;
    double _lastProgress;
    float _lastTaskShare;
    /// <summary>Seconds it has held back from a victim in reach since its last strike.</summary>
    float _waitedSeconds;

    string _screen = "";

    /// <param name="seed">Draws this player's reactions and judgement; two seeds are two different people of the same persona.</param>
    public AutoPlayer(Scene scene, StationMap map, bool watchVideos, Persona persona = Persona.Careful, ulong seed = 1)
    {
        _scene = scene;
        _routes = new RoutePlanner(map);
        _watchVideos = watchVideos;
        Persona = persona;
        // A source of its own, so that the player's draws never shift the game's.
        var random = new GameRandom(seed * 0x9E3779B97F4A7C15UL + 17UL);
        _view = new ScreenView(random);
        _judgement = Judgement.Draw(random);
        _joystickAt = new Vector2(scene.Screen.Width * random.Range(0.4f, 0.6f), scene.Screen.Height * random.Range(0.25f, 0.35f));
        _hand = new Hand(scene.Pointer, _joystickAt, random);
        _headOnScreen = HeadOnScreen;
    }

    /// <summary>
    /// How a player weighs a strike: how far off, walking, another crewmate must be from a victim
    /// for the strike to go unseen, how far ahead it follows a crewmate's way, how near the edge of
    /// the screen a crewmate out of sight may be, and how close someone may come to a body before
    /// the rushing player cleans it; and how long the careful player holds back from victims in reach,
    /// all told, before it strikes anyway rather than wait for ever.
    /// </summary>
    readonly record struct Judgement(float WitnessMetres, float LookAheadSeconds, float EdgeWitnessMetres, float ComingMetres, float PatienceSeconds)
    {
        public static Judgement Draw(GameRandom r) =>
            new(r.Range(11f, 12.5f), r.Range(2.5f, 4.5f), r.Range(9.5f, 11f), r.Range(12f, 16f), r.Range(20f, 40f));
    }

    public Persona Persona { get; }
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
    /// <summary>Taps it made on door buttons, to open a door it had shut.</summary>
    public int DoorTaps { get; private set; }
    /// <summary>Taps its finger has made, anywhere.</summary>
    public int Taps => _hand.Taps;

    public string Summary =>
        string.Create(CultureInfo.InvariantCulture, $"autoplay: won {Won}, lost {Lost}, level {Level}, coins {Coins}, bought {Bought}");

    /// <summary>Looks at the screen and moves the finger; call once before each frame.</summary>
    public void BeforeFrame()
    {
        _view.Refresh(_scene);
        // Every frame, busy or not: a marker is followed from the moment it shows.
        if (_scene.MainCamera != null) _pairing.Pair(_view.Markers, _view.Figures, _headOnScreen);
        _frameSeconds = (float)(_view.Time - _now);
        _now = _view.Time;
        _hand.Step(_frameSeconds);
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
            _lookUntil = _now + LookSeconds;
        }
        if (_now < _lookUntil) return;
        if (HandleScreens()) return;
        Play();
    }

    /// <summary>Taps a point that stays where it is (a button).</summary>
    void Tap(Vector2 at) => _hand.Tap(at);

    // The marker the finger is reaching for (one reach at a time), followed by _followMarker,
    // one delegate made once: a tap allocates nothing.
    MarkerKind _reachKind;
    Vector2 _reachLast;
    Vector3? _reachVictimUnseen;
    Func<Vector2?>? _followMarker;

    /// <summary>
    /// Taps a marker, following it as it moves. With <paramref name="holdBackIfSeen"/> (a careful
    /// strike at the crewmate standing there), the tap is called off on the way when someone sees
    /// that crewmate.
    /// </summary>
    bool TapMarker(SeenMarker marker, string action, Vector3? holdBackIfSeen = null)
    {
        if (!_hand.CanTap) return false;
        _reachKind = marker.Kind;
        _reachLast = marker.Screen;
        _reachVictimUnseen = holdBackIfSeen;
        bool started = _hand.Tap(marker.Screen, _followMarker ??= FollowMarker);
        if (started)
        {
            Did(action);
            if (marker.Kind == MarkerKind.Door) DoorTaps++;
        }
        return started;
    }

    /// <summary>Where the marker reached for is now, or null when it has gone or is no longer wanted.</summary>
    Vector2? FollowMarker()
    {
        var now = NearestMarker(_reachKind, _reachLast, 60f);
        if (now == null || (_reachVictimUnseen is { } victim && !StillUnseen(victim))) return null;
        _reachLast = now.Value.Screen;
        return _reachLast;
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
            if (now == "play") _lastProgress = _now;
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
        // Between levels a new screen is looked at for a person's reaction time before anything on it is pressed.
        bool betweenLevels = _view.FindButton(Words.Play) != null || _view.FindButton(MetaWords.Back) != null || _view.FindButton(MetaWords.Fight) != null;
        if (betweenLevels && !_view.Ready(_view.ButtonsReadyAt))
        {
            _hand.LetGo();
            return true;
        }
        if (HandleShopsAndFight()) return true;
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

    /// <summary>The figure a marker belongs to, as this frame's pairing tells (<see cref="MarkerPairing"/>).</summary>
    SeenFigure? FigureUnder(Vector2 marker, bool lying) => _pairing.FigureOf(marker, lying);

    /// <summary>Where a marker floats over a figure at a floor point when nothing pushes it aside.</summary>
    Vector2 HeadOnScreen(Vector3 floor)
    {
        var s = _scene.MainCamera!.WorldToScreenPoint(floor + new Vector3(0f, MarkerHeight, 0f));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>
    /// Where crewmates were last seen: one that walked off the screen a moment ago is still
    /// somewhere near there, out of sight.
    /// </summary>
    void Remember()
    {
        double now = _now;
        var cam = _scene.MainCamera;
        for (int i = _seen.Count - 1; i >= 0; i--)
        {
            var (at, when) = _seen[i];
            bool inView = cam != null && InView(cam.WorldToScreenPoint(at));
            // Gone from where it stood while that spot is in view, or too long ago to count.
            if (now - when > MemorySeconds || (inView && now != when)) _seen.RemoveAt(i);
        }
        foreach (var f in _view.Figures)
        {
            if (f.IsMe || f.Lying) continue;
            int match = -1;
            for (int i = 0; i < _seen.Count; i++)
                if (Vector3.Distance(_seen[i].At, f.Floor) < 1.5f) match = i;
            if (match >= 0) _seen[match] = (f.Floor, now);
            else if (_seen.Count < 32) _seen.Add((f.Floor, now));
        }
        // A new body, or a task point, is progress: something is still happening.
        foreach (var f in _view.Figures)
            // (a body that came to notice in this very frame)
            if (f.Lying && f.ReadyAt <= now && f.ReadyAt > now - _frameSeconds)
            {
                _lastProgress = now;
                _waitedSeconds = 0f;
            }
        if (_view.TaskShare != _lastTaskShare)
        {
            _lastTaskShare = _view.TaskShare;
            _lastProgress = now;
        }
    }

    bool InView(Vector3 s) => s.Z > 0f && s.X >= 0f && s.X <= _view.Width && s.Y >= 0f && s.Y <= _view.Height;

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
