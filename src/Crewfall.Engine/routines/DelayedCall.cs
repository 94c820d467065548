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
    object _waitFor = null!;
    bool _waited;

    public DelayedCall After(float seconds)
    {
        _wait.Seconds = seconds;
        _waitFor = _wait;
        _waited = false;
        return this;
    }

    /// <summary>Makes the call at the end of the frame instead.</summary>
    public DelayedCall AtEndOfFrame()
    {
        _waitFor = Wait.EndOfFrame;
        _waited = false;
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
        call();
        return false;
    }
}
