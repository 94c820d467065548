namespace Crewfall.Platform;

/// <summary>Anything attached to a scene object.</summary>
public abstract class Component
{
    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;

    /// <summary>Called once when the component is attached, before any wake call.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called when the owning object becomes active or inactive in the hierarchy.</summary>
    internal virtual void OnHierarchyActiveChanged(bool active) { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
}
