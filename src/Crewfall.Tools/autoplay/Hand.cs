using System.Numerics;
using Crewfall.Platform;

namespace Crewfall.Autoplay;

/// <summary>
/// The built-in player's finger, as slow as a person's: a lifted finger takes the time Fitts's
/// law gives to reach a target, a tap is held a twelfth of a second, and a finger held down on the
/// joystick slides at a hand's speed. A joystick press is held long enough never to count as a tap.
/// </summary>
public sealed class Hand
{
    /// <summary>Fitts's law for a finger on a phone: seconds to start, and seconds per bit of difficulty.</summary>
    public const float ReachStartSeconds = 0.12f, ReachSecondsPerBit = 0.1f;
    /// <summary>How wide the things it aims at are, in pixels (a marker or a button).</summary>
    public const float TargetPixels = 44f;
    /// <summary>How fast a held finger slides, in pixels a second.</summary>
    public const float SlidePixelsPerSecond = 1500f;
    /// <summary>How long a tap is held: about a twelfth of a second.</summary>
    public const float TapSeconds = 0.08f;
    /// <summary>How long a joystick press is held at least, so that letting go is never a tap.</summary>
    public const float MinHoldSeconds = 0.3f;

    enum State { Free, Reaching, Tapping, Holding }

    readonly PointerInput _pointer;
    readonly GameRandom? _random;
    State _state = State.Free;
    float _secondsLeft;
    float _heldSeconds;
    // Where the reach goes: a fixed point, or asked of _aim every frame (a moving target).
    Func<Vector2?>? _aim;
    Vector2 _fixedTarget;
    bool _pressWhenThere;

    /// <param name="random">Draws how much slower than the law each reach is; none: always as the law says.</param>
    public Hand(PointerInput pointer, Vector2 restAt, GameRandom? random = null)
    {
        _pointer = pointer;
        _random = random;
        At = restAt;
    }

    /// <summary>Where the finger is, over the screen or on it.</summary>
    public Vector2 At { get; private set; }
    /// <summary>Reaching for a target or tapping it: the player waits for the finger.</summary>
    public bool Busy => _state is State.Reaching or State.Tapping;
    public bool Holding => _state == State.Holding;
    /// <summary>A joystick press may be let go of now without it being a tap.</summary>
    public bool CanLetGo => _state != State.Holding || _heldSeconds >= MinHoldSeconds;
    /// <summary>Taps made, for anyone counting.</summary>
    public int Taps { get; private set; }

    /// <summary>Seconds a lifted finger takes to reach a target this far away.</summary>
    public static float ReachSeconds(float pixels) => ReachStartSeconds + ReachSecondsPerBit * MathF.Log2(1f + pixels / TargetPixels);

    /// <summary>Moves on by a frame of this many seconds: a reach or a tap under way goes on. Call once a frame before deciding anything.</summary>
    public void Step(float seconds)
    {
        switch (_state)
        {
            case State.Holding:
                _heldSeconds += seconds;
                break;
            case State.Tapping:
                _secondsLeft -= seconds;
                if (_secondsLeft > 1e-4f) break;
                _pointer.DeviceRelease(At);
                _state = State.Free;
                break;
            case State.Reaching:
                // The eye follows the target on the way; the finger gives up if it goes.
                var target = _aim is null ? _fixedTarget : _aim();
                if (target == null)
                {
                    _aim = null;
                    _state = State.Free;
                    break;
                }
                _secondsLeft -= seconds;
                if (_secondsLeft > 1e-4f) break;
                _aim = null;
                At = target.Value;
                _pointer.DevicePress(At);
                if (_pressWhenThere)
                {
                    _state = State.Holding;
                    _heldSeconds = 0f;
                }
                else
                {
                    _state = State.Tapping;
                    _secondsLeft = TapSeconds;
                    Taps++;
                }
                break;
        }
    }

    /// <summary>
    /// Reaches for a target and taps it. <paramref name="aim"/> is asked every frame on the way where
    /// the target is (it may move), or null to give up (it has gone); without one the target stays
    /// where it is. Ignored while busy or while a
    /// joystick press may not yet be let go of.
    /// </summary>
    public bool Tap(Vector2 target, Func<Vector2?>? aim)
    {
        if (!CanTap) return false;
        LetGo();
        StartReach(target, aim, press: false);
        return true;
    }

    /// <summary>A tap would start now (the finger is neither busy nor held down too briefly to let go).</summary>
    public bool CanTap => !Busy && CanLetGo;

    /// <summary>Reaches for a point that stays where it is (a button) and taps it.</summary>
    public bool Tap(Vector2 target) => Tap(target, null);

    /// <summary>Puts the finger down at a point to hold it there (the joystick), after reaching it.</summary>
    public void PressAt(Vector2 point)
    {
        if (Busy || Holding) return;
        StartReach(point, null, press: true);
    }

    /// <summary>Slides the held finger towards a point, no faster than a hand moves.</summary>
    public void SlideTowards(Vector2 point, float frameSeconds)
    {
        if (!Holding) return;
        Vector2 d = point - At;
        float step = SlidePixelsPerSecond * frameSeconds;
        At = d.Length() <= step ? point : At + Vector2.Normalize(d) * step;
        _pointer.DeviceMove(At);
    }

    /// <summary>Lifts a held finger, if that is not a tap yet; true when the finger is free.</summary>
    public bool LetGo()
    {
        if (_state != State.Holding) return _state == State.Free;
        if (!CanLetGo) return false;
        _pointer.DeviceRelease(At);
        _state = State.Free;
        return true;
    }

    /// <param name="aim">Asked every frame where the target is; none: it stays at <paramref name="target"/>.</param>
    void StartReach(Vector2 target, Func<Vector2?>? aim, bool press)
    {
        _fixedTarget = target;
        // People are not machines: a reach takes up to a third longer than the law's time.
        _secondsLeft = ReachSeconds(Vector2.Distance(At, target)) * (_random == null ? 1f : _random.Range(1f, 1.35f));
        _aim = aim;
        _pressWhenThere = press;
        _state = State.Reaching;
    }
}
