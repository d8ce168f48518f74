using System.Numerics;
using System.Runtime.CompilerServices;

namespace Rankrunner.Engine;

/// <summary>
/// Placement of a scene object relative to its parent, and the parent/child tree.
/// World values are derived from the chain of parents on demand; sibling order is drawing order in the UI.
/// </summary>
public sealed class Transform
{
    Vector3 _localPosition;
    Quaternion _localRotation = Quaternion.Identity;
    Vector3 _localScale = Vector3.One;
    Transform? _parent;
    readonly List<Transform> _children = new();
    int _version;

    internal Transform(SceneObject owner) => SceneObject = owner;

    public SceneObject SceneObject { get; }

    /// <summary>
    /// The animator that poses this transform when someone next looks at it: a crowd's limbs are set only when
    /// drawn, read by game code or checked by physics, not every frame for nobody. Every read and write of the
    /// placement first takes the pose it owes.
    /// </summary>
    internal Animator? Driver;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    void Posed()
    {
        if (Driver is { PoseDue: true } driver) driver.ApplyPose();
    }

    /// <summary>Bumped whenever this placement changes; physics compares it to notice code moving a body.</summary>
    public int Version
    {
        get
        {
            Posed();
            return _version;
        }
    }

    /// <summary>The version as it stands, for the animator that is posing this transform.</summary>
    internal int PosedVersion => _version;

    public Transform? Parent => _parent;

    /// <summary>True when this is <paramref name="ancestor"/> or lies anywhere under it.</summary>
    public bool IsUnder(Transform ancestor)
    {
        for (var t = this; t is not null; t = t._parent)
            if (t == ancestor) return true;
        return false;
    }
    public IReadOnlyList<Transform> Children => _children;
    public int ChildCount => _children.Count;
    public Transform GetChild(int index) => _children[index];

    public Vector3 LocalPosition
    {
        get { Posed(); return _localPosition; }
        set { Posed(); _localPosition = value; _version++; }
    }

    public Quaternion LocalRotation
    {
        get { Posed(); return _localRotation; }
        set { Posed(); _localRotation = Rotation3.Normalize(value); _version++; }
    }

    /// <summary>Sets a local rotation the caller made of unit length (the animator's swings), without normalising it again.</summary>
    internal void SetLocalRotationUnit(Quaternion unit)
    {
        _localRotation = unit;
        _version++;
    }

    public Vector3 LocalScale
    {
        get { Posed(); return _localScale; }
        set { Posed(); _localScale = value; _version++; }
    }

    /// <summary>Local rotation as Euler angles in degrees (pitch x, yaw y, roll z).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotation3.ToEuler(LocalRotation);
        set => LocalRotation = Rotation3.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Posed();
            return _parent is null ? _localPosition : _parent.TransformPoint(_localPosition);
        }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Posed();
            return _parent is null ? _localRotation : _parent.Rotation * _localRotation;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotation3.ToEuler(Rotation);
        set => Rotation = Rotation3.Euler(value);
    }

    /// <summary>World scale, ignoring skew from rotated non-uniform parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            Posed();
            return _parent is null ? _localScale : _parent.LossyScale * _localScale;
        }
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = Rotation3.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Sets world position and rotation at once (one body teleport for physics).</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        Posed();
        Vector3 p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return _parent is null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Posed();
        Vector3 p = _parent is null ? world : _parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(
            _localScale.X == 0 ? 0 : p.X / _localScale.X,
            _localScale.Y == 0 ? 0 : p.Y / _localScale.Y,
            _localScale.Z == 0 ? 0 : p.Z / _localScale.Z);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>World matrix in System.Numerics row-vector layout (scale, then rotate, then translate).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Posed();
            Matrix4x4 local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                              Matrix4x4.CreateTranslation(_localPosition);
            return _parent is null ? local : local * _parent.LocalToWorldMatrix;
        }
    }

    public void Translate(Vector3 worldDelta) => Position += worldDelta;

    /// <summary>Turns so that forward points at the target; up stays world up.</summary>
    public void LookAt(Vector3 target)
    {
        Vector3 dir = target - Position;
        if (dir.LengthSquared() < 1e-10f) return;
        Rotation = Rotation3.LookRotation(dir, Vector3.UnitY);
    }

    /// <summary>
    /// Re-parents the object. With <paramref name="keepWorld"/> the world placement is kept,
    /// otherwise the local placement is kept and the world placement follows the new parent.
    /// </summary>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == _parent) return;
        for (Transform? p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{SceneObject.Path}' cannot become a child of its own descendant.");

        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = LossyScale;
        bool wasActive = SceneObject.ActiveInHierarchy;

        var oldParent = _parent;
        _parent?._children.Remove(this);
        _parent = parent;
        parent?._children.Add(this);
        bool adopted = SceneObject.OnParentChanged(oldParent);

        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
            Vector3 ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y, ps.Z == 0 ? 0 : worldScale.Z / ps.Z);
        }
        else
        {
            _version++;
        }
        if (!adopted) SceneObject.RefreshActive(wasActive);
        // Colliders that changed parent may now ride on another rigid body.
        SceneObject.Host?.Physics.OnParentChanged(this);
    }

    public int SiblingIndex => _parent is null ? SceneObject.Scene?.RootIndexOf(SceneObject) ?? 0 : _parent._children.IndexOf(this);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            SceneObject.Scene?.MoveRoot(SceneObject, index);
            return;
        }
        var list = _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    /// <summary>Finds a descendant by a slash-separated path of names ("Body/Sword").</summary>
    public Transform? Find(string path)
    {
        Transform current = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current._children)
                if (child.SceneObject.Name == part) { next = child; break; }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    /// <summary>Used by the loader and cloning: sets placement without notifying anyone.</summary>
    internal void SetLocal(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _localPosition = position;
        _localRotation = Rotation3.Normalize(rotation);
        _localScale = scale;
        _version++;
    }

    internal void DetachChildForDestroy(Transform child) => _children.Remove(child);

    /// <summary>A destroyed root taken out of its old parent is made loose again for reuse.</summary>
    internal void ClearParentRaw() => _parent = null;

    /// <summary>The placement of a reused object, with the version a newly copied one starts at.</summary>
    internal void ResetLocal(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _version = 0;
        SetLocal(position, rotation, scale);
    }

    internal void AttachChildRaw(Transform child)
    {
        child._parent = this;
        _children.Add(child);
    }
}
