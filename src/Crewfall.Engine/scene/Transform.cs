using System.Numerics;

namespace Crewfall.Platform;

/// <summary>
/// Position, rotation and scale of a scene object, local to its parent. World values are
/// worked out from the parent chain on demand, and kept until something up the chain changes.
/// On screen elements the x and y of the local position come from the element's anchored
/// position (see <see cref="RectTransform"/>).
/// </summary>
public sealed class Transform
{
    readonly List<Transform> _children = new(0);
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;

    internal Transform(SceneObject owner)
    {
        SceneObject = owner;
        _scene = owner.Scene;
    }

    public SceneObject SceneObject { get; }
    public Transform? Parent
    {
        get => _parent;
        private set
        {
            _parent = value;
            Changed();
        }
    }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];
    internal RectTransform? Rect
    {
        get => _rect;
        set
        {
            _rect = value;
            Changed();
        }
    }

    Transform? _parent;
    RectTransform? _rect;

    // Kept world values. Every change of a transform (its local values, its parent, its element's
    // rectangle) takes the next number of its scene's count of changes; a world value worked out when
    // the count stood at some number still holds while no transform up the chain has changed since.
    readonly Scene _scene;
    long _changedAt;
    Vector3 _worldPosition;
    Quaternion _worldRotation;
    Vector3 _lossyScale;
    long _worldPositionAt = -1, _worldRotationAt = -1, _lossyScaleAt = -1;

    /// <summary>Something this transform's world values depend on has changed.</summary>
    internal void Changed() => _changedAt = ++_scene.TransformChanges;

    /// <summary>Whether nothing up the chain (this one included) has changed since the count stood at <paramref name="at"/>.</summary>
    bool UnchangedSince(long at)
    {
        if (at < 0) return false;
        for (var t = this; t != null; t = t._parent)
            if (t._changedAt > at || t._scene != _scene) return false;
        return true;
    }

    public Vector3 LocalPosition
    {
        get
        {
            if (Rect == null) return _localPosition;
            Vector2 xy = Rect.LocalPointOfAnchoredPosition();
            return new Vector3(xy.X, xy.Y, _localPosition.Z);
        }
        set
        {
            if (Rect != null) Rect.SetLocalPoint(new Vector2(value.X, value.Y));
            _localPosition = value;
            Changed();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            Changed();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            // Screens set their canvas's scale every frame, mostly to what it was.
            if (Bits.Same(value, _localScale)) return;
            _localScale = value;
            Changed();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get
        {
            // The rewind reads every character's angles every frame, and most have not turned since the last read.
            if (!_eulerKnown || !Bits.Same(_eulerOf, _localRotation))
            {
                _euler = Rotations.ToEuler(_localRotation);
                _eulerOf = _localRotation;
                _eulerKnown = true;
            }
            return _euler;
        }
        set
        {
            _localRotation = Rotations.Euler(value);
            Changed();
        }
    }

    // The local angles last worked out, and the local rotation they were worked out from.
    Quaternion _eulerOf;
    Vector3 _euler;
    bool _eulerKnown;

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    public Quaternion Rotation
    {
        get
        {
            var parent = _parent;
            if (parent == null) return _localRotation;
            if (UnchangedSince(_worldRotationAt)) return _worldRotation;
            long now = _scene.TransformChanges;
            _worldRotation = Quaternion.Normalize(parent.Rotation * _localRotation);
            _worldRotationAt = now;
            return _worldRotation;
        }
        set
        {
            value = Quaternion.Normalize(value);
            _localRotation = Parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
            Changed();
        }
    }

    public Vector3 Position
    {
        get
        {
            var parent = _parent;
            if (parent == null) return LocalPosition;
            if (UnchangedSince(_worldPositionAt)) return _worldPosition;
            long now = _scene.TransformChanges;
            _worldPosition = parent.TransformPoint(LocalPosition);
            _worldPositionAt = now;
            return _worldPosition;
        }
        set => LocalPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>Product of the scales up the chain (no shear).</summary>
    public Vector3 LossyScale
    {
        get
        {
            var parent = _parent;
            if (parent == null) return _localScale;
            if (UnchangedSince(_lossyScaleAt)) return _lossyScale;
            long now = _scene.TransformChanges;
            _lossyScale = parent.LossyScale * _localScale;
            _lossyScaleAt = now;
            return _lossyScale;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Vector3 scale = LossyScale;
        Vector3 v = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(Div(v.X, scale.X), Div(v.Y, scale.Y), Div(v.Z, scale.Z));
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    public void SetLocalX(float x) { var p = LocalPosition; p.X = x; LocalPosition = p; }
    public void SetLocalY(float y) { var p = LocalPosition; p.Y = y; LocalPosition = p; }

    /// <summary>Turns by <paramref name="degrees"/> about an axis given in local space (self) or world space.</summary>
    public void Rotate(Vector3 axis, float degrees, bool worldSpace = false)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    /// <summary>Turns about a world axis through a world point, moving the position with it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Turns so that forward points at the target.</summary>
    public void LookAt(Vector3 target)
    {
        Vector3 d = target - Position;
        if (d.LengthSquared() > 1e-12f) Rotation = Rotations.LookRotation(d, Vector3.UnitY);
    }

    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("a transform cannot be its own ancestor");
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        Parent?._children.Remove(this);
        Parent = parent;
        parent?._children.Add(this);
        if (worldPositionStays)
        {
            Rotation = worldRot;
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            Changed();
            Position = worldPos;
        }
        SceneObject.RefreshActive();
    }

    public int GetSiblingIndex() => Parent == null ? 0 : Parent._children.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (Parent == null) return;
        Parent._children.Remove(this);
        Parent._children.Add(this);
    }

    public Transform? Find(string name)
    {
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].SceneObject.Name == name) return _children[i];
        return null;
    }

    /// <summary>World matrix (row-vector convention of System.Numerics).</summary>
    public Matrix4x4 LocalToWorld =>
        Matrix4x4.CreateScale(LossyScale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);
}
