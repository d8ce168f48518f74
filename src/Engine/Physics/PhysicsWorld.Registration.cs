using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>Bodies and colliders joining and leaving the world, re-homing, and the queues of forces and masses.</summary>
public sealed partial class PhysicsWorld
{
    internal void Register(RigidBody rb)
    {
        if (rb.World is not null) return;
        var t = rb.Transform;
        var body = TakeBody(rb.IsKinematic ? Jitter2.Dynamics.MotionType.Kinematic : Jitter2.Dynamics.MotionType.Dynamic);
        body.Tag = rb;
        rb.DebrisTree = rb.Debris ? Root(rb.SceneObject) : null;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        rb.CenterOfMass = Vector3.Zero;
        rb.ApplyPending(body);
        rb.World = this;
        if (rb.HasPendingForce) QueueForce(rb);
        rb.Body = body;
        rb.PhysicsHandle = body;
        rb.SyncedVersion = JitterMath.ChainVersion(t);
        rb.SyncedPosition = t.Position;
        rb.SyncedRotation = t.Rotation;
        rb.Following = false;
        rb.MovedStep = _step;
        rb.ListIndex = _bodies.Count;
        _bodies.Add(rb);
        Rehome(rb.SceneObject);
        _layoutChanged = true;
    }

    static SceneObject Root(SceneObject obj)
    {
        var t = obj.Transform;
        while (t.Parent is { } parent) t = parent;
        return t.SceneObject;
    }

    internal void Unregister(RigidBody rb)
    {
        if (rb.World != this) return;
        var body = rb.Body!;
        rb.KeepVelocity(body);
        for (int i = 0; i < rb.Attached.Count; i++)
        {
            // Their parts leave with the body; they are rebuilt on whatever carries them now.
            var c = rb.Attached[i];
            c.Part = null;
            c.PhysicsHandle = null;
            if (c.WatchIndex >= 0)
            {
                RemoveAt(_watched, c.WatchIndex, static (x, j) => x.WatchIndex = j);
                c.WatchIndex = -1;
            }
        }
        var attached = rb.Attached;
        WakeAround(body);
        ReleaseBody(body);
        RemoveAt(_bodies, rb.ListIndex, static (b, i) => b.ListIndex = i);
        rb.ListIndex = -1;
        rb.World = null;
        rb.Body = null;
        rb.PhysicsHandle = null;
        for (int i = 0; i < attached.Count; i++)
        {
            var c = attached[i];
            c.AttachedRigidBody = FindOwner(c);
            QueueRebuild(c);
        }
        attached.Clear();
        rb.PartsElsewhere = 0;
        _layoutChanged = true;
    }

    internal void Register(Collider c)
    {
        if (c.World is not null) return;
        if (c.Id == 0) c.Id = ++_nextColliderId;
        c.World = this;
        c.ListIndex = _colliders.Count;
        _colliders.Add(c);
        c.AttachedRigidBody = FindOwner(c);
        QueueRebuild(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        Detach(c);
        RemoveAt(_colliders, c.ListIndex, static (x, i) => x.ListIndex = i);
        c.ListIndex = -1;
        if (c.TriggerIndex >= 0)
        {
            RemoveAt(_triggers, c.TriggerIndex, static (x, i) => x.TriggerIndex = i);
            c.TriggerIndex = -1;
        }
        // The attached body is kept so that exit hooks can still tell what left.
        c.World = null;
        _layoutChanged = true;
    }

    /// <summary>The nearest registered rigid body on the collider's object or above it.</summary>
    RigidBody? FindOwner(Collider c)
    {
        for (Transform? t = c.Transform; t is not null; t = t.Parent)
        {
            var components = t.SceneObject.Components;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is RigidBody { World: not null } rb && rb.World == this) return rb;
        }
        return null;
    }

    /// <summary>Colliders at and below an object look for their body again (a body came or went, a parent changed).</summary>
    void Rehome(SceneObject obj)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider { World: not null } c || c.World != this) continue;
            var owner = FindOwner(c);
            if (owner == c.AttachedRigidBody && c.Part is not null) continue;
            c.AttachedRigidBody = owner;
            QueueRebuild(c);
        }
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Rehome(children[i].SceneObject);
    }

    /// <summary>Called when an object got a new parent: its colliders may now belong to another body.</summary>
    internal void OnParentChanged(Transform t)
    {
        if (_colliders.Count > 0 && t.SceneObject.Scene?.Host == _host) Rehome(t.SceneObject);
    }

    internal void QueueRebuild(Collider c)
    {
        if (c.World != this || c.RebuildQueued) return;
        c.RebuildQueued = true;
        _rebuild.Add(c);
    }

    internal void QueueForce(RigidBody rb)
    {
        if (rb.ForceQueued || rb.World != this) return;
        rb.ForceQueued = true;
        _forceQueue.Add(rb);
    }

    /// <summary>Forces gathered since the last step act for this one: their velocity change comes first.</summary>
    void ApplyForces(float dt)
    {
        for (int i = 0; i < _forceQueue.Count; i++)
        {
            var rb = _forceQueue[i];
            rb.ForceQueued = false;
            // A body that left the world keeps its push for when it comes back.
            if (rb.World == this && rb.Body is { } body) rb.ApplyPendingForce(body, dt);
        }
        _forceQueue.Clear();
    }

    internal void QueueMass(RigidBody rb)
    {
        if (rb.MassQueued || rb.World != this) return;
        rb.MassQueued = true;
        _massQueue.Add(rb);
    }
}
