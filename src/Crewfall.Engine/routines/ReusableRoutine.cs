using System.Collections;

namespace Crewfall.Platform;

/// <summary>
/// A step routine written as a small class that its behaviour keeps and starts again and again.
/// An iterator method makes a new object (and the engine a new <see cref="Routine"/>) each time it
/// starts; this one is made once, so a routine that restarts during play allocates nothing.
/// The subclass sets its state for a new run (a method returning <c>this</c>, say) and then is
/// started as any routine. Only one run at a time: stop the previous run before starting another.
/// A <see cref="Routine"/> handle of an earlier run stands for the new run once it has started.
/// </summary>
public abstract class ReusableRoutine : IEnumerator
{
    // Its routine is made with it (when its behaviour is built, mostly), not at its first start in play.
    internal Routine? Handle;

    protected ReusableRoutine() => Handle = Routine.MadeAhead(this);

    /// <summary>A run of it is under way (started and neither ended nor stopped).</summary>
    public bool IsRunning => Handle is { IsDone: false };

    /// <summary>What the current step waits for: null (next frame), a <see cref="WaitSeconds"/>, <see cref="Wait.EndOfFrame"/>.</summary>
    public object? Current { get; protected set; }

    /// <summary>Runs to the next wait; false when the routine is over.</summary>
    public abstract bool MoveNext();

    void IEnumerator.Reset() => throw new NotSupportedException();
}
