using System.Collections;

namespace Crewfall.Platform;

/// <summary>A running step routine owned by a behaviour.</summary>
public sealed class Routine
{
    internal enum WaitKind { None, NextFrame, Seconds, EndOfFrame, Routine }

    internal Routine(Behaviour owner, IEnumerator body, string? name)
    {
        Owner = owner;
        Body = body;
        Name = name;
    }

    public Behaviour Owner { get; }
    public string? Name { get; }
    public bool IsDone { get; private set; }
    internal IEnumerator Body { get; }
    internal WaitKind Kind;
    internal float ResumeAt;
    internal int YieldFrame;
    internal Routine? AwaitedRoutine;
    internal Routine? Parent;
    internal bool Running;
    /// <summary>In the scheduler's list (until the end-of-frame pass takes the finished ones out).</summary>
    internal bool Listed;

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        if (!Running && Body is IDisposable d) d.Dispose();
    }

    internal void Finish() => IsDone = true;

    /// <summary>Ready for a new run of the same body.</summary>
    internal void Revive()
    {
        IsDone = false;
        Kind = WaitKind.None;
        ResumeAt = 0f;
        YieldFrame = 0;
        AwaitedRoutine = null;
        Parent = null;
        Running = false;
    }
}
