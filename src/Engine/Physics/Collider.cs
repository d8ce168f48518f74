using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// A collision shape on an object. Without a rigid body on the object or a parent it is static level
/// geometry; otherwise it belongs to the nearest rigid body above it. A trigger collides with nothing and
/// reports entries and exits instead.
/// </summary>
public abstract class Collider : Component
{
    public Vector3 Center { get; set; }
    public bool IsTrigger { get; set; }

    /// <summary>The rigid body this collider moves with, if any.</summary>
    [NotContent] public RigidBody? AttachedRigidBody { get; internal set; }

    [NotContent] public object? PhysicsHandle { get; internal set; }
}
