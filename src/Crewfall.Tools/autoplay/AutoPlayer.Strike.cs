using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Autoplay;

/// <summary>When to strike and when to clean: the persona's judgement of who could see.</summary>
public sealed partial class AutoPlayer
{
    /// <summary>
    /// The careful player cleans every body at once; the rushing one only when someone is coming;
    /// the novice only when nobody is.
    /// </summary>
    bool Clean()
    {
        foreach (var marker in _view.Markers)
        {
            if (marker.Kind != MarkerKind.Clean || !_view.Ready(marker.ReadyAt)) continue;
            var body = FigureUnder(marker.Screen, lying: true);
            if (body == null) continue;
            if (KeepsOffDoors(marker.Screen)) continue;
            bool coming = Persona != Persona.Careful && NearestStanding(body.Value.Floor, exclude: null) < _judgement.ComingMetres;
            if (Persona == Persona.Rushing && !coming) continue;
            if (Persona == Persona.Novice && coming) continue;
            return TapMarker(marker, "clean");
        }
        return false;
    }

    /// <summary>How near a door's button a marker may be before a tap on it could work the door too, in pixels.</summary>
    const float DoorButtonPixels = 70f;

    /// <summary>The novice never works a door: it leaves a marker alone while a door's button shows right beside it.</summary>
    bool KeepsOffDoors(Vector2 marker) => Persona == Persona.Novice && NearestMarker(MarkerKind.Door, marker, DoorButtonPixels) != null;

    /// <summary>Whether the persona waits for a victim to be alone before it strikes (the rushing player never does).</summary>
    bool HoldsBack => Persona != Persona.Rushing && !OutOfPatience;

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
            if (under == null || KeepsOffDoors(marker.Screen)) continue;
            if (!freeKill && HoldsBack && !Unseen(under.Value))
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
            if (held) _waitedSeconds += _frameSeconds;
            return false;
        }
        Vector3? holdBack = !freeKill && HoldsBack ? victim!.Value.Floor : null;
        return TapMarker(strike.Value, "strike", holdBack);
    }

    /// <summary>A person sees a crewmate step into view while reaching for the marker, and holds back.</summary>
    bool StillUnseen(Vector3 victim) => FigureNear(victim) is not { } v || Unseen(v);

    /// <summary>It has held back from a victim so long since its last strike that waiting on might never end.</summary>
    bool OutOfPatience => _waitedSeconds > _judgement.PatienceSeconds;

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
    /// The novice looks only at who it sees standing near the victim now.
    /// </summary>
    bool Unseen(SeenFigure victim)
    {
        if (Persona == Persona.Novice) return NearestStanding(victim.Floor, exclude: victim, ready: true) >= _judgement.WitnessMetres;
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

    /// <summary>How far, walking, the nearest standing figure (with <paramref name="ready"/>, one in sight long enough to react to) is from a floor point.</summary>
    float NearestStanding(Vector3 at, SeenFigure? exclude, bool ready = false)
    {
        float best = float.MaxValue;
        foreach (var f in _view.Figures)
        {
            if (f.IsMe || f.Lying || (exclude != null && f.Screen == exclude.Value.Screen) || (ready && !_view.Ready(f.ReadyAt))) continue;
            best = MathF.Min(best, _routes.Distance(at, f.Floor));
        }
        return best;
    }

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
        foreach (var indicator in _view.Indicators)
        {
            Vector2 d = indicator.Screen - centre;
            float k = float.MaxValue;
            if (MathF.Abs(d.X) > 1e-3f) k = MathF.Min(k, centre.X / MathF.Abs(d.X));
            if (MathF.Abs(d.Y) > 1e-3f) k = MathF.Min(k, centre.Y / MathF.Abs(d.Y));
            if (k == float.MaxValue) continue;
            var edge = centre + d * k;
            if (Vector3.Distance(_view.FloorAt(cam, edge), victim) < _judgement.EdgeWitnessMetres) return true;
        }
        return false;
    }
}
