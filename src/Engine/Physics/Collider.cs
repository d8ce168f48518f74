using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rankrunner.Engine;

/// <summary>
/// A collision shape on an object. Without a rigid body on the object or a parent it is static level
/// geometry; otherwise it belongs to the nearest rigid body above it. A trigger collides with nothing and
/// reports entries and exits instead. The shape is scaled by the object's world scale.
/// </summary>
public abstract class Collider : Component
{
    Vector3 _center;
    bool _isTrigger;

    [ContentRange(-1_000, 1_000)]
    public Vector3 Center
    {
        get => _center;
        set { if (_center != value) { _center = value; ShapeChanged(); } }
    }

    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger != value) { _isTrigger = value; ShapeChanged(); } }
    }

    /// <summary>The rigid body this collider moves with, if any.</summary>
    [NotContent] public RigidBody? AttachedRigidBody { get; internal set; }

    [NotContent] public object? PhysicsHandle { get; internal set; }

    // ---- bookkeeping of the physics world (only it writes these) ----------------------------

    /// <summary>The world this collider is registered in: set while it is enabled on an active object.</summary>
    internal PhysicsWorld? World;
    /// <summary>Stable for the collider's life, so trigger pairs survive a disable and enable.</summary>
    internal int Id;
    internal int ListIndex = -1;
    internal int TriggerIndex = -1;
    internal int WatchIndex = -1;
    internal bool RebuildQueued;
    internal ColliderPart? Part;
    /// <summary>The body that carries a static collider's part; null when a rigid body carries it.</summary>
    internal JBody? StaticBody;
    /// <summary>Placement version the part was built from (world chain when static, up to the body otherwise).</summary>
    internal int PoseVersion;
    internal Vector3 BuiltScale;
    internal Quaternion BuiltTurn = Quaternion.Identity;
    /// <summary>The last step in which this part was built or moved apart from its body.</summary>
    internal int MovedStep;

    /// <summary>The unplaced shape for the given absolute world scale.</summary>
    internal abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Gives a spare shape of this collider's kind (made by <see cref="CreateShape"/>) the size for the scale.</summary>
    internal abstract void ResizeShape(RigidBodyShape shape, Vector3 scale);

    /// <summary>Size, centre or trigger flag changed: the part is rebuilt before the next step or ray cast.</summary>
    protected void ShapeChanged() => World?.QueueRebuild(this);

    protected internal override void OnEnable() => SceneObject.Host?.Physics.Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    protected internal override void OnDestroy() => World?.Unregister(this);

    /// <summary>
    /// A dimension scaled by the world scale, never zero and never past 10,000: degenerate and overflowing
    /// shapes break the solver (an inertia that cannot be inverted).
    /// </summary>
    internal static float Dim(float value) => float.IsFinite(value) ? Math.Clamp(MathF.Abs(value), 1e-3f, 1e4f) : 1e-3f;
}
