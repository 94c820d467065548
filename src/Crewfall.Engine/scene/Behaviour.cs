using System.Collections;

namespace Crewfall.Platform;

/// <summary>
/// A component with a life cycle: wake (<see cref="Awake"/>) once, enable and disable as its
/// flag and its object's activity change, a first frame (<see cref="Start"/>) once before its
/// first <see cref="Update"/>, and an <see cref="Update"/> every frame while active and enabled.
/// It owns step routines; deactivating its object stops them, disabling it does not.
/// </summary>
public abstract class Behaviour : Component
{
    bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal bool StartQueued;
    internal int Order;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (SceneObject != null) SceneObject.Scene.BehaviourEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && SceneObject != null && SceneObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }

    /// <summary>Starts a step routine; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator body) => SceneObject.Scene.Routines.Start(this, body, null);

    /// <summary>Starts a step routine under a name, so that it can be stopped by that name.</summary>
    public Routine StartRoutine(string name, IEnumerator body) => SceneObject.Scene.Routines.Start(this, body, name);

    public void StopRoutine(Routine? routine)
    {
        if (routine != null && routine.Owner == this) routine.Stop();
    }

    public void StopRoutine(string name) => SceneObject.Scene.Routines.StopByName(this, name);

    public void StopAllRoutines() => SceneObject.Scene.Routines.StopAll(this);

    public bool IsRoutineRunning(string name) => SceneObject.Scene.Routines.IsRunning(this, name);
}
