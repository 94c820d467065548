using System.Numerics;

namespace Crewfall.Platform;

/// <summary>A template the pool makes copies of: a function that builds one copy.</summary>
public sealed class Prefab
{
    readonly Func<SceneObject> _build;

    public Prefab(string name, Func<SceneObject> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds an inactive copy; its behaviours wake when it is first made active.</summary>
    public SceneObject BuildInactive(Scene scene)
    {
        using (scene.Building())
        {
            var obj = _build();
            obj.SetActive(false);
            return obj;
        }
    }

    /// <summary>Builds an active copy, woken at once.</summary>
    public SceneObject Instantiate(Scene scene)
    {
        using (scene.Building()) return _build();
    }
}

/// <summary>
/// Copies of templates kept for reuse: preload under a name, spawn by name (making another copy
/// when all are in use), return to the pool.
/// </summary>
public sealed class ObjectPool
{
    sealed class Entry
    {
        public required Prefab Prefab;
        public readonly Stack<SceneObject> Free = new();
        public readonly List<SceneObject> All = new();
    }

    readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    readonly Dictionary<SceneObject, Entry> _owner = new();
    // As many copies as a level has out at once, so that spawning them does not grow the set during play.
    readonly HashSet<SceneObject> _spawned = new(256);
    readonly Scene _scene;
    SceneObject? _root;

    internal ObjectPool(Scene scene) => _scene = scene;

    SceneObject Root => _root ??= new SceneObject("Pool");

    public bool HasTemplate(string name) => _entries.ContainsKey(name);

    public void Preload(Prefab prefab, string name, int count)
    {
        if (!_entries.TryGetValue(name, out var entry))
        {
            entry = new Entry { Prefab = prefab };
            _entries[name] = entry;
        }
        for (int i = 0; i < count; i++) entry.Free.Push(MakeCopy(entry, name));
    }

    SceneObject MakeCopy(Entry entry, string name)
    {
        var obj = entry.Prefab.BuildInactive(_scene);
        obj.Name = name;
        obj.Transform.SetParent(Root.Transform, false);
        entry.All.Add(obj);
        _owner[obj] = entry;
        return obj;
    }

    /// <summary>A copy of the named template, active at the given place; null (and a log line) for an unknown name.</summary>
    public SceneObject? Spawn(string name, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        if (!_entries.TryGetValue(name, out var entry))
        {
            PlatformLog.Error($"pool: no template named '{name}'");
            return null;
        }
        var obj = entry.Free.Count > 0 ? entry.Free.Pop() : MakeCopy(entry, name);
        obj.Transform.SetParent(parent, false);
        obj.Transform.Position = position;
        obj.Transform.Rotation = rotation;
        _spawned.Add(obj);
        obj.SetActive(true);
        return obj;
    }

    public SceneObject? Spawn(string name, Vector3 position) => Spawn(name, position, Quaternion.Identity);

    public bool IsSpawned(SceneObject obj) => _spawned.Contains(obj);

    /// <summary>Returns a spawned copy to its pool; objects that are not pooled are only deactivated.</summary>
    public void Despawn(SceneObject obj)
    {
        if (!_owner.TryGetValue(obj, out var entry))
        {
            obj.SetActive(false);
            return;
        }
        if (!_spawned.Remove(obj)) return;
        obj.SetActive(false);
        obj.Transform.SetParent(Root.Transform, false);
        entry.Free.Push(obj);
    }

    public int CountOf(string name) => _entries.TryGetValue(name, out var e) ? e.All.Count : 0;
}

/// <summary>The pool of the current scene.</summary>
public static class Pool
{
    public static void Preload(Prefab prefab, string name, int count) => Scene.Current.Pool.Preload(prefab, name, count);
    public static SceneObject? Spawn(string name, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Scene.Current.Pool.Spawn(name, position, rotation, parent);
    public static void Despawn(SceneObject obj) => Scene.Current.Pool.Despawn(obj);
}
