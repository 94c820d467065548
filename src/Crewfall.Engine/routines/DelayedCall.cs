namespace Crewfall.Platform;

/// <summary>
/// A step routine that waits some seconds of game time, then makes one call: kept by its behaviour
/// and started again, with the call's delegate made once, so a pause before an action that comes
/// again and again allocates nothing. <paramref name="first"/>, when given, is called as the
/// routine starts, before the wait.
/// </summary>
public sealed class DelayedCall(Action call, Action? first = null) : ReusableRoutine
{
    readonly WaitSeconds _wait = new(0f);
    object? _waitFor;
    bool _waited;
    /// <summary>Seconds of real time still to wait, when the wait goes by real time (<see cref="AfterRealSeconds"/>).</summary>
    float _realLeft;
    bool _real;

    public DelayedCall After(float seconds)
    {
        _wait.Seconds = seconds;
        _waitFor = _wait;
        _waited = false;
        _real = false;
        return this;
    }

    /// <summary>Makes the call at the end of the frame instead.</summary>
    public DelayedCall AtEndOfFrame()
    {
        _waitFor = Wait.EndOfFrame;
        _waited = false;
        _real = false;
        return this;
    }

    /// <summary>Makes the call after <paramref name="seconds"/> of real time: it comes also while game time stands still.</summary>
    public DelayedCall AfterRealSeconds(float seconds)
    {
        _realLeft = seconds;
        _waitFor = null;
        _waited = false;
        _real = true;
        return this;
    }

    public override bool MoveNext()
    {
        if (!_waited)
        {
            _waited = true;
            first?.Invoke();
            Current = _waitFor;
            return true;
        }
        if (_real)
        {
            _realLeft -= Scene.Current.Time.UnscaledDeltaTime;
            if (_realLeft > 0f)
            {
                Current = null;
                return true;
            }
        }
        call();
        return false;
    }
}
