using System.Numerics;
using Crewfall.Platform.Navigation;

namespace Crewfall.Platform;

/// <summary>
/// Walks its object over the scene's navigation mesh: destination, speed, acceleration, a
/// stopped flag and an enabled flag. It never leaves the mesh, and turns its object towards
/// the way it walks. Moving the object by hand while the agent is enabled puts the agent
/// on the mesh nearest to the new place.
/// </summary>
public sealed class NavAgent : Component, IEngineTick
{
    const float SnapDistance = 2f;

    NavAgentMotion? _motion;
    bool _enabled = true;
    bool _placed;
    Vector3 _lastWritten;
    float _speed = 3.5f;
    float _acceleration = 8f;

    /// <summary>Degrees per second the object turns towards its walking direction.</summary>
    public float AngularSpeed { get; set; } = 720f;
    public bool UpdateRotation { get; set; } = true;

    NavAgentMotion? Motion
    {
        get
        {
            if (_motion == null && SceneObject.Scene.NavMesh is { } mesh)
            {
                _motion = new NavAgentMotion(mesh) { Speed = _speed, Acceleration = _acceleration };
            }
            return _motion;
        }
    }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            _placed = false;
            if (value) Place();
        }
    }

    public float Speed
    {
        get => _speed;
        set
        {
            _speed = value < 0f ? 0f : value;
            if (_motion != null) _motion.Speed = _speed;
        }
    }

    public float Acceleration
    {
        get => _acceleration;
        set
        {
            _acceleration = value > 0f ? value : 0.01f;
            if (_motion != null) _motion.Acceleration = _acceleration;
        }
    }

    public bool IsStopped
    {
        get => _motion?.IsStopped ?? false;
        set
        {
            if (Motion is { } m) m.IsStopped = value;
        }
    }

    public Vector3 Velocity => _enabled && _motion != null ? _motion.Velocity : Vector3.Zero;
    public bool HasPath => _motion?.HasPath ?? false;
    public float RemainingDistance => _motion?.RemainingDistance ?? 0f;

    /// <summary>Enabled, on an active object, and standing on the mesh.</summary>
    public bool IsOnNavMesh
    {
        get
        {
            if (!_enabled || !SceneObject.ActiveInHierarchy || Motion == null) return false;
            Sync();
            return _motion!.IsOnMesh;
        }
    }

    /// <summary>The station has no jump links, so an agent is never on one.</summary>
    public bool IsOnOffMeshLink => false;

    public Vector3 Destination
    {
        get => _motion?.Destination ?? Transform.Position;
        set => SetDestination(value);
    }

    public bool SetDestination(Vector3 target)
    {
        if (!_enabled || !SceneObject.ActiveInHierarchy || Motion == null) return false;
        Sync();
        return _motion!.SetDestination(target);
    }

    public void ResetPath() => _motion?.ResetPath();

    public bool Warp(Vector3 position)
    {
        if (Motion == null) return false;
        bool ok = _motion!.Warp(position);
        WriteBack();
        _placed = ok;
        return ok;
    }

    /// <summary>Path from the agent to a point, for reach checks.</summary>
    public bool CalculatePath(Vector3 target, NavPath path)
    {
        path.Clear();
        if (!IsOnNavMesh) return false;
        return _motion!.Mesh.CalculatePath(_motion.Position, target, path);
    }

    internal override void OnHierarchyActiveChanged(bool active)
    {
        _placed = false;
        if (active && _enabled) Place();
    }

    void Place()
    {
        if (Motion == null || !SceneObject.ActiveInHierarchy) return;
        var mesh = _motion!.Mesh;
        Vector3 here = Transform.Position;
        if (mesh.SamplePosition(here, SnapDistance, out Vector3 onMesh))
        {
            _motion.ResetPath();
            _motion.Warp(onMesh);
            _placed = true;
            WriteBack();
        }
        else
        {
            _motion.Position = here;
            _placed = false;
        }
    }

    /// <summary>Takes over a position set by hand since the agent last moved the object.</summary>
    void Sync()
    {
        if (!_placed || Vector3.DistanceSquared(Transform.Position, _lastWritten) > 1e-6f) Place();
    }

    void WriteBack()
    {
        Transform.Position = _motion!.Position;
        _lastWritten = _motion.Position;
    }

    void IEngineTick.EngineTick(float deltaTime)
    {
        if (!_enabled || Motion == null) return;
        Sync();
        if (!_placed) return;
        _motion!.Step(deltaTime);
        WriteBack();
        if (!UpdateRotation) return;
        Vector3 v = _motion.Velocity;
        v.Y = 0f;
        if (v.LengthSquared() < 0.01f) return;
        var goal = Rotations.LookRotation(v, Vector3.UnitY);
        Quaternion current = Transform.Rotation;
        float dot = MathF.Abs(Quaternion.Dot(current, goal));
        // Already facing the way it walks, as on a straight stretch: no angle to work out.
        if (dot >= 1f)
        {
            Transform.Rotation = goal;
            return;
        }
        float angle = 2f * MathF.Acos(dot) * Rotations.Rad2Deg;
        float step = AngularSpeed * deltaTime;
        Transform.Rotation = angle <= step || angle < 1e-3f ? goal : Quaternion.Slerp(current, goal, step / angle);
    }
}
