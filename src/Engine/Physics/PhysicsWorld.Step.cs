using System.Numerics;
using Jitter2.LinearMath;

namespace Rankrunner.Engine;

/// <summary>The fixed step: placements code changed move the bodies, the world steps, bodies move their objects, triggers follow.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>
    /// One fixed step: the world step, then trigger entries and exits. The host runs it in each fixed step; a
    /// benchmark or a golden run may step physics alone with it.
    /// </summary>
    public void Step(float dt)
    {
        Flush();
        bool moved = PullPlacements(dt);
        ApplyForces(dt);
        _world.Step(dt, multiThread: false);
        moved |= PushPlacements();
        // Nothing moved and nothing changed: every pair is as it was, so the overlap pass is skipped.
        if (moved || _layoutChanged)
        {
            _layoutChanged = false;
            // The movers are only of use while fewer than the trigger volumes (see TriggerTracker.Update): a
            // crowd on the move stops the count early, and a level without volumes needs none.
            _movers.Clear();
            for (int i = 0; i < _colliders.Count && _movers.Count < _triggers.Count; i++)
                if (_colliders[i].Part is not null && TriggerTracker.Moving(_colliders[i], _step)) _movers.Add(_colliders[i]);
            _tracker.Update(this, _world, _triggers, _movers, _step);
        }
        _step++;
        _tracker.Dispatch();
    }

    /// <summary>Reports exits for colliders destroyed (or switched off) this frame.</summary>
    internal void AfterDestructions()
    {
        _tracker.DropDeparted(this);
        _tracker.Dispatch();
    }

    /// <summary>Code that placed an object since the last step moves its body; kinematic bodies sweep to it.</summary>
    bool PullPlacements(float dt)
    {
        bool moved = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            rb.WasActive = body.IsActive;
            var t = rb.Transform;
            int version = JitterMath.ChainVersion(t);
            if (version == rb.SyncedVersion)
            {
                if (rb.Following)
                {
                    body.Velocity = JVector.Zero;
                    rb.Following = false;
                }
                continue;
            }
            rb.SyncedVersion = version;
            Vector3 position = t.Position;
            Quaternion rotation = t.Rotation;
            bool placed = !JitterMath.Near(position, rb.SyncedPosition);
            bool turned = !JitterMath.Near(rotation, rb.SyncedRotation);
            // The body sits at its centre of mass; turning the object about its origin moves that too.
            Vector3 target = position + Vector3.Transform(rb.CenterOfMass, rotation);
            placed |= turned && rb.CenterOfMass != Vector3.Zero;
            if (rb.IsKinematic && placed)
            {
                Vector3 delta = target - body.Position.ToNumerics();
                if (delta.Length() > KinematicJump)
                {
                    body.Position = target.ToJ();
                    body.Velocity = JVector.Zero;
                    rb.Following = false;
                }
                else
                {
                    body.Velocity = (delta / dt).ToJ();
                    rb.Following = true;
                }
            }
            else if (placed)
            {
                body.Position = target.ToJ();
            }
            if (turned)
            {
                // An upright capsule (or a ball) turned about the vertical fills the same space: its bounds in
                // the tree stay as they are, so a crowd of walkers turning costs no broad-phase updates.
                if (rb.IsKinematic && rb.TurnsFreely && SameUp(rotation, body.Orientation)) rb.OrientationLags = true;
                else
                {
                    body.Orientation = rotation.ToJ();
                    rb.OrientationLags = false;
                }
            }
            rb.SyncedPosition = position;
            rb.SyncedRotation = rotation;
            if (placed || turned) { rb.MovedStep = _step; moved = true; }
            RefreshAttached(rb);
        }

        for (int i = 0; i < _watched.Count; i++)
        {
            var c = _watched[i];
            if (c.Part is null) continue;
            if (c.StaticBody is { } staticBody)
            {
                int version = JitterMath.ChainVersion(c.Transform);
                if (version == c.PoseVersion) continue;
                c.PoseVersion = version;
                if (!JitterMath.Near(c.Transform.LossyScale, c.BuiltScale)) { QueueRebuild(c); continue; }
                if (!c.IsTrigger) WakeAround(c.Part.WorldBoundingBox);
                staticBody.Position = c.Transform.Position.ToJ();
                staticBody.Orientation = c.Transform.Rotation.ToJ();
                if (!c.IsTrigger) WakeAround(c.Part.WorldBoundingBox);
                c.MovedStep = _step;
                moved = true;
            }
            else if (c.AttachedRigidBody is { } owner && c.SceneObject != owner.SceneObject)
            {
                // A child collider moved on its body (a swinging weapon): move the part on the body.
                int version = JitterMath.ChainVersion(c.Transform, owner.Transform);
                if (version == c.PoseVersion) continue;
                c.PoseVersion = version;
                if (UpdatePlacement(c, owner)) moved = true;
            }
        }
        Flush();
        return moved;
    }

    static bool SameUp(Quaternion rotation, JQuaternion orientation) =>
        Vector3.Dot(Vector3.Transform(Vector3.UnitY, rotation), Vector3.Transform(Vector3.UnitY, orientation.ToNumerics())) > 0.99999f;

    /// <summary>Gives a body whose orientation lagged its object's turn that turn, before anything reads it.</summary>
    internal void CatchUpOrientation(RigidBody rb)
    {
        if (!rb.OrientationLags || rb.Body is not { } body) return;
        rb.OrientationLags = false;
        body.Orientation = rb.SyncedRotation.ToJ();
    }

    /// <summary>Dynamic bodies place their objects where the step took them.</summary>
    bool PushPlacements()
    {
        bool moved = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var body = rb.Body!;
            if (rb.WasActive || body.IsActive) { rb.MovedStep = _step; moved = true; }
            if (rb.IsKinematic || !(rb.WasActive || body.IsActive)) continue;
            var t = rb.Transform;
            Quaternion rotation = body.Orientation.ToNumerics();
            Vector3 position = body.Position.ToNumerics() - Vector3.Transform(rb.CenterOfMass, rotation);
            if (!JitterMath.Near(position, rb.SyncedPosition)) t.Position = position;
            if (!rb.FreezeRotation && !JitterMath.Near(rotation, rb.SyncedRotation)) t.Rotation = rotation;
            rb.SyncedPosition = t.Position;
            rb.SyncedRotation = t.Rotation;
            rb.SyncedVersion = JitterMath.ChainVersion(t);
        }
        return moved;
    }
}
