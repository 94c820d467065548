using System.Collections;
using System.Collections.Concurrent;

namespace Crewfall.Platform;

/// <summary>
/// Hands work from other threads (the ad network's callbacks, service completions) to the main
/// thread: queued step routines are started there once a frame, after the tweens.
/// </summary>
public sealed class MainThreadDispatcher
{
    readonly ConcurrentQueue<Func<IEnumerator>> _routines = new();
    readonly ConcurrentQueue<Action> _actions = new();
    DispatcherBehaviour? _runner;

    /// <summary>Queues a step routine, made on the main thread when it is started. Any thread.</summary>
    public void Enqueue(Func<IEnumerator> routine) => _routines.Enqueue(routine);

    /// <summary>Queues a plain action for the main thread. Any thread.</summary>
    public void Enqueue(Action action) => _actions.Enqueue(action);

    public int Pending => _routines.Count + _actions.Count;

    internal void Run(Scene scene)
    {
        while (_actions.TryDequeue(out var action))
        {
            try { action(); }
            catch (Exception e) { scene.ReportError(e, "main-thread action"); }
        }
        if (_routines.IsEmpty) return;
        _runner ??= CreateRunner(scene);
        while (_routines.TryDequeue(out var make))
        {
            IEnumerator body;
            try { body = make(); }
            catch (Exception e) { scene.ReportError(e, "main-thread routine"); continue; }
            _runner.StartRoutine(body);
        }
    }

    static DispatcherBehaviour CreateRunner(Scene scene)
    {
        var obj = new SceneObject("MainThreadDispatcher");
        return obj.AddComponent<DispatcherBehaviour>();
    }

    sealed class DispatcherBehaviour : Behaviour { }
}

/// <summary>The dispatcher of the current scene.</summary>
public static class MainThread
{
    public static void Enqueue(Func<IEnumerator> routine) => Scene.Current.Dispatcher.Enqueue(routine);
    public static void Enqueue(Action action) => Scene.Current.Dispatcher.Enqueue(action);
}
