using System.Numerics;

namespace Crewfall.Platform;

/// <summary>
/// An object of the scene: a name, an active flag, a layer, a transform with parent and
/// children, and components. Deactivating an object disables its behaviours and stops their
/// step routines; its children go inactive with it.
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> _components = new(4);
    bool _activeSelf = true;
    bool _activeInHierarchy;
    bool _destroyed;

    public SceneObject(string name = "Object", Transform? parent = null)
    {
        Name = name;
        Scene = Scene.Current;
        Transform = new Transform(this);
        if (parent != null) Transform.SetParent(parent, false);
        _activeInHierarchy = ComputeActiveInHierarchy();
        Scene.Register(this);
    }

    public string Name { get; set; }

    /// <summary>Named physics layer ("Crewmate", "Door", ...), or empty.</summary>
    public string Layer { get; set; } = "";

    /// <summary>Free-form tag the drawing uses to pick a look (e.g. "wall", "console").</summary>
    public string Tag { get; set; } = "";

    public Transform Transform { get; }
    public Scene Scene { get; }
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;
    public bool IsDestroyed => _destroyed;
    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void RefreshActive()
    {
        bool now = ComputeActiveInHierarchy();
        if (now == _activeInHierarchy) return;
        _activeInHierarchy = now;
        if (now)
        {
            Scene.ObjectBecameActive(this);
            var children = Transform.Children;
            for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActive();
        }
        else
        {
            var children = Transform.Children;
            for (int i = 0; i < children.Count; i++) children[i].SceneObject.RefreshActive();
            Scene.ObjectBecameInactive(this);
        }
    }

    bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf || _destroyed) return false;
        var parent = Transform.Parent;
        return parent == null || parent.SceneObject._activeInHierarchy;
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (component.SceneObject != null) throw new InvalidOperationException("component already attached");
        component.SceneObject = this;
        _components.Add(component);
        component.OnAttached();
        Scene.ComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) return t;
        return null;
    }

    /// <summary>First component of the type on this object or any descendant (active or not), depth first.</summary>
    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null) return own;
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = children[i].SceneObject.GetComponentInChildren<T>();
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) into.Add(t);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++) children[i].SceneObject.GetComponentsInChildren(into);
    }

    /// <summary>Removes the object and its children from the scene for good.</summary>
    public void Destroy()
    {
        if (_destroyed) return;
        SetActive(false);
        var children = Transform.Children;
        for (int i = children.Count - 1; i >= 0; i--) children[i].SceneObject.Destroy();
        _destroyed = true;
        Transform.SetParent(null, true);
        Scene.Unregister(this);
    }

    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    public override string ToString() => Name;
}
