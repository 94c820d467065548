using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Autoplay;

/// <summary>
/// When each thing on the screen may be reacted to, so the player reacts no faster than a person:
/// a fifth of a second after it came into sight at the earliest, a little later at times.
/// Things are followed from frame to frame by where they are: the nearest thing of the same kind
/// within a short distance of where one was is taken to be the same one, and keeps the number it
/// was given when it came into sight. Times are the screen's
/// own (real seconds, which run on through a pause), so a slow frame rate slows nobody down.
/// </summary>
public sealed class Sightings
{
    /// <summary>No one reacts sooner than a fifth of a second after something appears.</summary>
    public const float ReactionSeconds = 0.2f;
    /// <summary>On average a person takes this much longer again.</summary>
    public const float ExtraReactionSeconds = 0.08f;

    readonly float _followDistance;
    readonly GameRandom? _random;
    readonly Reaction _reaction;
    List<(int Kind, Vector3 At, double ReadyAt, Vector3 Velocity, int Id)> _last = new(32), _now = new(32);
    int _lastId;
    double _time;
    float _frameSeconds;

    /// <param name="followDistance">How far a thing may move between two frames and still be the same one.</param>
    /// <param name="random">Draws how much slower than the quickest each reaction is; none: always the quickest.</param>
    /// <param name="reaction">How quick the player is; a person's by default.</param>
    public Sightings(float followDistance, GameRandom? random = null, Reaction? reaction = null)
    {
        _followDistance = followDistance;
        _random = random;
        _reaction = reaction ?? Reaction.Person;
    }

    /// <summary>Starts a new frame at a time (seconds): what was seen in the last one is what new sightings are matched with.</summary>
    public void BeginFrame(double time)
    {
        _frameSeconds = (float)(time - _time);
        _time = time;
        (_last, _now) = (_now, _last);
        _now.Clear();
    }

    /// <summary>Notes a thing seen this frame; returns the time from which it may be reacted to.</summary>
    public double See(int kind, Vector3 at) => See(kind, at, out _, out _);

    public double See(int kind, Vector2 at) => See(kind, new Vector3(at, 0f), out _, out _);

    /// <summary>Notes a thing seen this frame; returns the time from which it may be reacted to, and the number it is followed by.</summary>
    public double See(int kind, Vector2 at, out int id) => See(kind, new Vector3(at, 0f), out _, out id);

    /// <summary>
    /// Notes a thing seen this frame; returns the time from which it may be reacted to, how fast it
    /// moves (units a second, smoothed) and the number it is followed by (the same for as long as it stays in sight).
    /// </summary>
    public double See(int kind, Vector3 at, out Vector3 velocity, out int id)
    {
        velocity = Vector3.Zero;
        float best = _followDistance;
        int match = -1;
        for (int i = 0; i < _last.Count; i++)
        {
            if (_last[i].Kind != kind) continue;
            float d = Vector3.Distance(_last[i].At, at);
            if (d < best)
            {
                best = d;
                match = i;
            }
        }
        double readyAt;
        if (match >= 0)
        {
            var was = _last[match];
            readyAt = was.ReadyAt;
            id = was.Id;
            // The eye follows a movement over a few frames, not from one frame to the next.
            if (_frameSeconds > 0f) velocity = Vector3.Lerp(was.Velocity, (at - was.At) / _frameSeconds, 0.1f);
            else velocity = was.Velocity;
            // One thing of the last frame is one thing of this frame.
            _last.RemoveAt(match);
        }
        else
        {
            readyAt = _time + _reaction.Least + Extra();
            id = ++_lastId;
        }
        _now.Add((kind, at, readyAt, velocity, id));
        return readyAt;
    }

    /// <summary>Seconds slower than the quickest: drawn evenly, or from an exponential spread.</summary>
    float Extra()
    {
        if (_random == null) return 0f;
        if (_reaction.Even) return _random.Value() * _reaction.Extra;
        float u = MathF.Max(_random.Value(), 1e-6f);
        return -MathF.Log(u) * _reaction.Extra;
    }
}
