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

    public void Stop()
    {
        if (IsDone) return;
        IsDone = true;
        if (!Running && Body is IDisposable d) d.Dispose();
    }

    internal void Finish() => IsDone = true;
}
