using System.Globalization;
using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Autoplay;

/// <summary>Where to walk: after a crewmate, to a room, round the boss, back to a door it shut.</summary>
public sealed partial class AutoPlayer
{
    /// <summary>How far from where the finger went down it slides to steer, in pixels.</summary>
    const float JoystickReach = 140f;
    /// <summary>Where it stood a moment ago, and how long it has held the joystick without getting anywhere (a wall).</summary>
    Vector3 _lastSpot;
    float _stuckSeconds, _exploreSeconds;
    int _exploreRoom;
    /// <summary>Seconds without getting anywhere before it looks round the rooms instead, and for how long.</summary>
    const float StuckSeconds = 1.5f, ExploreSeconds = 5f;
    /// <summary>Near enough to the one it is after to stand and wait.</summary>
    const float CloseEnoughMetres = 2.5f;
    /// <summary>The way it last went round the boss.</summary>
    Vector3 _kiteHeading = Vector3.UnitX;
    /// <summary>What it is heading for: a crewmate (where it was last seen) or a room, and until when it keeps to it.</summary>
    (Vector3 At, bool Figure, double Until)? _goal;
    /// <summary>How long it keeps heading for a room it chose from an indicator, or for where a crewmate slipped out of sight.</summary>
    const float RoomGoalSeconds = 20f, LostSightSeconds = 5f;
    /// <summary>Near enough to the middle of a room to see all of it, and how long a room found empty is left alone.</summary>
    const float RoomReachedMetres = 1.5f;
    const float EmptyRoomSeconds = 45f;
    /// <summary>How much shorter (in metres of walking) another goal must be to change its mind.</summary>
    const float StickToGoalMetres = 6f;
    /// <summary>What each other crewmate close to a victim adds to the walk, for the careful player.</summary>
    const float CrowdMetres = 15f;

    /// <summary>
    /// A door it closed that now stands between it and the crewmates is opened again: when the one
    /// it is after cannot be reached, or when nothing has come of a long while.
    /// </summary>
    bool ReopenDoor(SeenFigure me)
    {
        // A novice leaves the doors alone, whatever happened to them.
        if (Persona == Persona.Novice || _routes.ClosedByMe.Count == 0) return false;
        var goal = Goal(me);
        bool blocked = goal != null && _routes.Distance(me.Floor, goal.Value) >= 999f && _routes.DistanceWithMyDoorsOpen(me.Floor, goal.Value) < 999f;
        bool idle = _now - _lastProgress > NoProgressSeconds;
        if (!blocked && !idle) return false;
        var door = _routes.NearestClosedByMe(me.Floor);
        if (door == null) return false;
        var cam = _scene.MainCamera;
        if (cam != null)
        {
            var s = cam.WorldToScreenPoint(door.Button);
            var marker = NearestMarker(MarkerKind.Door, new Vector2(s.X, s.Y), 80f);
            if (marker != null && _view.Ready(marker.Value.ReadyAt)) return TapMarker(marker.Value, "open a door it shut");
        }
        Did("to a door it shut");
        SteerTo(me, door.Button, describe: false);
        return true;
    }

    /// <summary>Walks towards the nearest crewmate by the way round the walls, or towards an indicator.</summary>
    void Steer(SeenFigure me)
    {
        var goal = Goal(me);
        // Beside the one it is after: stand and wait for the moment (that is not being stuck).
        if (goal != null && _goal is { Figure: true } && _exploreSeconds <= 0f && Vector3.Distance(me.Floor, goal.Value) < CloseEnoughMetres)
        {
            _hand.LetGo();
            _stuckSeconds = 0f;
            return;
        }
        // Stuck against a wall for a while: look round the rooms instead.
        if (Vector3.Distance(me.Floor, _lastSpot) > 0.8f)
        {
            _lastSpot = me.Floor;
            _stuckSeconds = 0f;
        }
        else if (_hand.Holding && (_stuckSeconds += _frameSeconds) > StuckSeconds)
        {
            _exploreSeconds = ExploreSeconds;
            _exploreRoom = (_exploreRoom + 1) % Math.Max(1, _routes.RoomCentres.Count);
            _stuckSeconds = 0f;
        }
        if (_exploreSeconds > 0f && _routes.RoomCentres.Count > 0)
        {
            _exploreSeconds -= _frameSeconds;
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
        double now = _now;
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
            _goal = (pick.Value.Floor, true, now + LostSightSeconds);
            return pick.Value.Floor;
        }
        // A room it has come to and found no one in is not worth looking in again for a while.
        if (_goal is { Figure: false } reached && Vector3.Distance(me.Floor, reached.At) <= RoomReachedMetres)
            _routes.NoteEmpty(reached.At, now + EmptyRoomSeconds);
        // The one it was after, or the room it was heading for, out of sight: go on there a while.
        if (_goal is { } kept && now < kept.Until && Vector3.Distance(me.Floor, kept.At) > RoomReachedMetres) return kept.At;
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
            double newest = double.MinValue;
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
        var room = _routes.RoomTowards(me.Floor, towards.Value, now);
        _goal = (room, false, now + RoomGoalSeconds);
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
        Did("round the boss");
        SteerTo(me, me.Floor + best * 3f, describe: false);
    }

    /// <summary>Holds the joystick and slides the finger so the impostor walks to a floor point by the way round the walls.</summary>
    /// <param name="describe">Whether what it does is told as steering (else the last action told stands).</param>
    void SteerTo(SeenFigure me, Vector3 goal, bool describe = true)
    {
        var cam = _scene.MainCamera;
        if (cam == null)
        {
            _hand.LetGo();
            return;
        }
        var next = _routes.NextWaypoint(me.Floor, goal);
        if (describe)
        {
            _steering = true;
            _steerGoal = goal;
            _steerNext = next;
        }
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
        _hand.SlideTowards(_joystickAt + Vector2.Normalize(dir) * JoystickReach, _frameSeconds);
    }
}
