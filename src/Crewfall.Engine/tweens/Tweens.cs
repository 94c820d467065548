using System.Numerics;

namespace Crewfall.Platform;

/// <summary>Advances every running tween once a frame with game time.</summary>
public sealed class TweenRunner
{
    readonly List<Tween> _running = new(64);
    readonly Stack<Tween> _free = new(64);
    readonly Scene _scene;

    /// <summary>Tweens made with the scene: a level's busiest moment (ten coins in flight and the screens' own) needs no new one.</summary>
    const int SpareTweens = 32;

    internal TweenRunner(Scene scene)
    {
        _scene = scene;
        for (int i = 0; i < SpareTweens; i++) _free.Push(new Tween());
    }

    public int RunningCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _running.Count; i++) if (_running[i].IsActive) n++;
            return n;
        }
    }

    internal Tween Make(Tween.Kind kind, Transform target, float duration)
    {
        var t = _free.Count > 0 ? _free.Pop() : new Tween();
        t.What = kind;
        t.Target = target;
        t.Duration = duration;
        t.Elapsed = 0f;
        t.Curve = Ease.None;
        t.Completed = null;
        t.PointCount = 0;
        t.Generation++;
        t.IsActive = true;
        _running.Add(t);
        return t;
    }

    /// <summary>Stops every running tween; none of their completion callbacks run.</summary>
    public void CancelAll()
    {
        for (int i = 0; i < _running.Count; i++) _running[i].IsActive = false;
    }

    internal void Advance(float dt)
    {
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _running[i];
            if (!t.IsActive) continue;
            if (t.Target.SceneObject.IsDestroyed)
            {
                t.IsActive = false;
                continue;
            }
            t.Elapsed += dt;
            bool done = t.Duration <= 0f || t.Elapsed >= t.Duration;
            t.Apply(done ? 1f : t.Elapsed / t.Duration);
            if (!done) continue;
            t.IsActive = false;
            var callback = t.Completed;
            t.Completed = null;
            if (callback != null)
            {
                try { callback(); }
                catch (Exception e) { _scene.ReportError(e, "tween completion"); }
            }
        }
        // Recycle the finished ones, keeping the order of the rest.
        int w = 0;
        for (int r = 0; r < _running.Count; r++)
        {
            var t = _running[r];
            if (t.IsActive) _running[w++] = t;
            else
            {
                t.Target = null!;
                t.Completed = null;
                _free.Push(t);
            }
        }
        _running.RemoveRange(w, _running.Count - w);
    }
}

/// <summary>Moves, slides and scales transforms over time (game time, so a time scale of 0 holds them).</summary>
public static class Tweens
{
    static TweenRunner Runner => Scene.Current.Tweens;

    public static Tween Move(Transform target, Vector3 to, float duration)
    {
        var t = Runner.Make(Tween.Kind.Position, target, duration);
        t.From = target.Position;
        t.To = to;
        return t;
    }

    public static Tween MoveLocal(Transform target, Vector3 to, float duration)
    {
        var t = Runner.Make(Tween.Kind.LocalPosition, target, duration);
        t.From = target.LocalPosition;
        t.To = to;
        return t;
    }

    public static Tween MoveLocalX(Transform target, float to, float duration)
    {
        var t = Runner.Make(Tween.Kind.LocalX, target, duration);
        t.From = target.LocalPosition;
        t.To = new Vector3(to, 0f, 0f);
        return t;
    }

    public static Tween MoveLocalY(Transform target, float to, float duration)
    {
        var t = Runner.Make(Tween.Kind.LocalY, target, duration);
        t.From = target.LocalPosition;
        t.To = new Vector3(0f, to, 0f);
        return t;
    }

    public static Tween Scale(Transform target, Vector3 to, float duration)
    {
        var t = Runner.Make(Tween.Kind.Scale, target, duration);
        t.From = target.LocalScale;
        t.To = to;
        return t;
    }

    public static Tween Scale(Transform target, float to, float duration) => Scale(target, new Vector3(to), duration);

    /// <summary>Moves along a spline through the points; the first and last points are end controls.</summary>
    public static Tween Path(Transform target, ReadOnlySpan<Vector3> points, float duration)
    {
        var t = Runner.Make(Tween.Kind.Path, target, duration);
        if (t.Points.Length < points.Length) t.Points = new Vector3[points.Length];
        points.CopyTo(t.Points);
        t.PointCount = points.Length;
        return t;
    }

    /// <summary>Stops every running tween of the game without running their completion callbacks.</summary>
    public static void CancelAll() => Runner.CancelAll();
}
