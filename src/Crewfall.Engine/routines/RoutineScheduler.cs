using System.Collections;

namespace Crewfall.Platform;

/// <summary>
/// Runs step routines. A routine starts at once and runs to its first wait; afterwards it is
/// resumed by the frame loop: next-frame and seconds waits in the routine pass, end-of-frame
/// waits after the dispatcher queue. Seconds are game time, so a time scale of 0 holds them.
/// </summary>
public sealed class RoutineScheduler
{
    readonly List<Routine> _routines = new(256);
    readonly Scene _scene;

    internal RoutineScheduler(Scene scene) => _scene = scene;

    public int Count => _routines.Count;

    internal Routine Start(Behaviour owner, IEnumerator body, string? name)
    {
        var routine = Make(owner, body, name);
        if (!owner.SceneObject.ActiveInHierarchy)
        {
            // As with any routine of an inactive object: it never runs.
            routine.Finish();
            return routine;
        }
        Add(routine);
        Advance(routine);
        return routine;
    }

    /// <summary>A new routine for the body, or, for a reusable body, its own routine made ready again.</summary>
    Routine Make(Behaviour owner, IEnumerator body, string? name)
    {
        if (body is not ReusableRoutine reusable) return new Routine(owner, body, name);
        var routine = reusable.Handle;
        if (routine is { Unclaimed: true })
        {
            routine.Claim(owner, name);
            routine.Revive();
            return routine;
        }
        if (routine == null || routine.Owner != owner || routine.Name != name)
            return reusable.Handle = new Routine(owner, body, name);
        if (!routine.IsDone) throw new InvalidOperationException($"{body.GetType().Name} started again while it still runs");
        if (routine.Listed)
        {
            // Its finished run still holds a place in the list: the new run goes to the end, as a new routine would.
            int at = _routines.IndexOf(routine);
            if (at >= 0) _routines[at] = Finished;
            routine.Listed = false;
        }
        routine.Revive();
        return routine;
    }

    void Add(Routine routine)
    {
        routine.Listed = true;
        _routines.Add(routine);
    }

    /// <summary>Holds the place of a finished run whose routine has started again.</summary>
    static readonly Routine Finished = MakeFinished();

    static Routine MakeFinished()
    {
        var r = new Routine(null!, Array.Empty<object>().GetEnumerator(), null);
        r.Finish();
        return r;
    }

    internal void StopByName(Behaviour owner, string name)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Owner == owner && !r.IsDone && r.Name == name) r.Stop();
        }
    }

    internal void StopAll(Behaviour owner)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Owner == owner) r.Stop();
        }
    }

    /// <summary>How many routines of a behaviour are still running.</summary>
    public int CountOwnedBy(Behaviour owner)
    {
        int n = 0;
        for (int i = 0; i < _routines.Count; i++)
            if (_routines[i].Owner == owner && !_routines[i].IsDone) n++;
        return n;
    }

    internal bool IsRunning(Behaviour owner, string name)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.Owner == owner && !r.IsDone && r.Name == name) return true;
        }
        return false;
    }

    internal void StopAllOf(SceneObject obj)
    {
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && r.Owner.SceneObject == obj) r.Stop();
        }
    }

    /// <summary>Resumes routines waiting for this frame or whose seconds have run out.</summary>
    internal void ResumeFrameWaits()
    {
        int frame = _scene.Time.FrameCount;
        double now = _scene.Time.Time;
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (r.IsDone || r.YieldFrame >= frame) continue;
            switch (r.Kind)
            {
                case Routine.WaitKind.NextFrame:
                    Advance(r);
                    break;
                case Routine.WaitKind.Seconds:
                    if (now >= r.ResumeAt) Advance(r);
                    break;
                case Routine.WaitKind.Routine:
                    if (r.AwaitedRoutine == null || r.AwaitedRoutine.IsDone) Advance(r);
                    break;
            }
        }
    }

    internal void ResumeEndOfFrame()
    {
        int count = _routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _routines[i];
            if (!r.IsDone && r.Kind == Routine.WaitKind.EndOfFrame && !(r.Running)) Advance(r);
        }
        Compact();
    }

    void Compact()
    {
        int w = 0;
        for (int i = 0; i < _routines.Count; i++)
        {
            var r = _routines[i];
            if (r.IsDone) r.Listed = false;
            else _routines[w++] = r;
        }
        _routines.RemoveRange(w, _routines.Count - w);
    }

    void Advance(Routine r)
    {
        while (true)
        {
            r.Running = true;
            bool more;
            try
            {
                more = r.Body.MoveNext();
            }
            catch (Exception e)
            {
                r.Running = false;
                r.Finish();
                _scene.ReportError(e, $"step routine of {r.Owner.GetType().Name} on '{r.Owner.SceneObject.Name}'");
                ResumeParent(r);
                return;
            }
            r.Running = false;
            if (!more || r.IsDone)
            {
                bool wasStopped = r.IsDone;
                r.Finish();
                if (wasStopped && r.Body is IDisposable d) d.Dispose();
                if (!wasStopped) ResumeParent(r);
                return;
            }
            r.YieldFrame = _scene.Time.FrameCount;
            switch (r.Body.Current)
            {
                case null:
                    r.Kind = Routine.WaitKind.NextFrame;
                    return;
                case WaitSeconds ws:
                    r.Kind = Routine.WaitKind.Seconds;
                    r.ResumeAt = _scene.Time.Time + ws.Seconds;
                    return;
                case WaitEndOfFrame:
                    // Reached during the end-of-frame pass itself, it waits for the next frame's end:
                    // each pass resumes a routine at most once.
                    r.Kind = Routine.WaitKind.EndOfFrame;
                    return;
                case Routine other:
                    if (other.IsDone) continue;
                    r.Kind = Routine.WaitKind.Routine;
                    r.AwaitedRoutine = other;
                    other.Parent ??= r;
                    return;
                case IEnumerator nested:
                {
                    // A nested routine runs at once; when it ends without waiting, so does the wait.
                    var child = Make(r.Owner, nested, null);
                    child.Parent = r;
                    r.Kind = Routine.WaitKind.Routine;
                    r.AwaitedRoutine = child;
                    Add(child);
                    // The caller goes on here, in this loop, should the child end at once: marked as
                    // running, it is not resumed a second time from the child's end.
                    r.Running = true;
                    Advance(child);
                    r.Running = false;
                    if (!child.IsDone) return;
                    if (r.IsDone) return;
                    r.AwaitedRoutine = null;
                    continue;
                }
                default:
                    r.Kind = Routine.WaitKind.NextFrame;
                    return;
            }
        }
    }

    /// <summary>A routine waiting for one that just ended goes on at once, as if the two were one.</summary>
    void ResumeParent(Routine child)
    {
        var parent = child.Parent;
        if (parent == null || parent.IsDone || parent.Running || parent.AwaitedRoutine != child) return;
        parent.AwaitedRoutine = null;
        Advance(parent);
    }
}
