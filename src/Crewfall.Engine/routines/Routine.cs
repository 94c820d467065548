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

    public Behaviour Owner { get; private set; }
    public string? Name { get; private set; }
    public bool IsDone { get; private set; }
    internal IEnumerator Body { get; }
    internal WaitKind Kind;
    internal double ResumeAt;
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

    /// <summary>Made with its kept body, before any behaviour has started it: the first start takes it (see <see cref="ReusableRoutine"/>).</summary>
    internal bool Unclaimed { get; private set; }

    internal static Routine MadeAhead(IEnumerator body)
    {
        var r = new Routine(null!, body, null) { Unclaimed = true };
        r.Finish();
        return r;
    }

    /// <summary>The first start of a routine made ahead: it runs for this behaviour, under this name, from now on.</summary>
    internal void Claim(Behaviour owner, string? name)
    {
        Owner = owner;
        Name = name;
        Unclaimed = false;
    }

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
