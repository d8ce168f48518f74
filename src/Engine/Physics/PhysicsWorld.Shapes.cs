using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rankrunner.Engine;

/// <summary>Building the parts of colliders, their placement on their body, waking what they touch, and mass.</summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Builds the parts that wait and sets the masses of bodies whose shapes changed.</summary>
    void Flush()
    {
        // A shape put back in the tree looks for its pairs again, now that its body may touch what it overlaps.
        for (int i = 0; i < _madeDynamic.Count; i++)
        {
            var rb = _madeDynamic[i];
            if (rb.World != this || rb.IsKinematic || rb.Body is not { } body) continue;
            var shapes = body.Shapes;
            for (int k = 0; k < shapes.Count; k++)
            {
                _world.DynamicTree.RemoveProxy(shapes[k]);
                _world.DynamicTree.AddProxy(shapes[k], body.IsActive);
            }
        }
        _madeDynamic.Clear();
        for (int i = 0; i < _rebuild.Count; i++)
        {
            var c = _rebuild[i];
            c.RebuildQueued = false;
            if (c.World == this) Build(c);
        }
        _rebuild.Clear();
        for (int i = 0; i < _massQueue.Count; i++)
        {
            var rb = _massQueue[i];
            rb.MassQueued = false;
            if (rb.Body is { } body) Balance(rb, body);
        }
        _massQueue.Clear();
    }

    void Build(Collider c)
    {
        Detach(c);
        var t = c.Transform;
        Vector3 scale = Abs(t.LossyScale);
        var owner = c.AttachedRigidBody;
        if (owner?.Body is { } body)
        {
            RelativePlacement(c, owner, out Vector3 offset, out Quaternion turn);
            var part = TakePart(c, scale, (offset - owner.CenterOfMass).ToJ(), JMatrix.CreateFromQuaternion(turn.ToJ()));
            body.AddShape(part, MassInertiaUpdateMode.Preserve);
            c.Part = part;
            c.BuiltTurn = turn;
            c.PoseVersion = JitterMath.ChainVersion(t, owner.Transform);
            owner.Attached.Add(c);
            if (c.SceneObject != owner.SceneObject) owner.PartsElsewhere++;
            QueueMass(owner);
        }
        else
        {
            var part = TakePart(c, scale, (c.Center * t.LossyScale).ToJ(), JMatrix.Identity);
            var staticBody = TakeStaticBody();
            staticBody.AddShape(part);
            staticBody.Position = t.Position.ToJ();
            staticBody.Orientation = t.Rotation.ToJ();
            staticBody.MotionType = MotionType.Static;
            if (!c.IsTrigger) ContactRoom.Make(staticBody, ContactRoom.ForGround(part.WorldBoundingBox));
            c.StaticBody = staticBody;
            c.Part = part;
            c.BuiltTurn = Quaternion.Identity;
            c.PoseVersion = JitterMath.ChainVersion(t);
        }
        c.BuiltScale = t.LossyScale;
        c.PhysicsHandle = c.Part;
        c.MovedStep = _step;
        if (c.StaticBody is not null || c.SceneObject != owner?.SceneObject)
        {
            c.WatchIndex = _watched.Count;
            _watched.Add(c);
        }
        if (c.IsTrigger && c.TriggerIndex < 0)
        {
            c.TriggerIndex = _triggers.Count;
            _triggers.Add(c);
        }
        else if (!c.IsTrigger && c.TriggerIndex >= 0)
        {
            RemoveAt(_triggers, c.TriggerIndex, static (x, i) => x.TriggerIndex = i);
            c.TriggerIndex = -1;
        }
        _layoutChanged = true;
    }

    /// <summary>Takes the collider's part out of the world; bodies resting on solid geometry wake.</summary>
    void Detach(Collider c)
    {
        if (c.WatchIndex >= 0)
        {
            RemoveAt(_watched, c.WatchIndex, static (x, i) => x.WatchIndex = i);
            c.WatchIndex = -1;
        }
        if (c.Part is not { } part) return;
        if (c.StaticBody is { } staticBody)
        {
            if (!c.IsTrigger) WakeAround(part.WorldBoundingBox);
            ReleaseBody(staticBody);
            c.StaticBody = null;
        }
        else if (part.RigidBody is { } body && body.Tag is RigidBody { Body: not null } owner && owner.Body == body)
        {
            body.RemoveShape(part, MassInertiaUpdateMode.Preserve);
            ReleasePart(part);
            if (owner.Attached.Remove(c) && c.SceneObject != owner.SceneObject) owner.PartsElsewhere--;
            QueueMass(owner);
        }
        c.Part = null;
        c.PhysicsHandle = null;
        _layoutChanged = true;
    }

    /// <summary>Where the collider's shape sits in its body's frame: centre scaled, then the child's placement.</summary>
    static void RelativePlacement(Collider c, RigidBody owner, out Vector3 offset, out Quaternion turn)
    {
        var t = c.Transform;
        if (c.SceneObject == owner.SceneObject)
        {
            offset = c.Center * t.LossyScale;
            turn = Quaternion.Identity;
            return;
        }
        var ot = owner.Transform;
        Quaternion inverse = Quaternion.Inverse(ot.Rotation);
        offset = Vector3.Transform(t.TransformPoint(c.Center) - ot.Position, inverse);
        turn = Quaternion.Normalize(inverse * t.Rotation);
    }

    /// <summary>Moves a child collider's part on its body; true when it actually moved.</summary>
    bool UpdatePlacement(Collider c, RigidBody owner)
    {
        if (c.Part is not { } part) return false;
        if (!JitterMath.Near(c.Transform.LossyScale, c.BuiltScale))
        {
            QueueRebuild(c);
            return true;
        }
        RelativePlacement(c, owner, out Vector3 offset, out Quaternion turn);
        offset -= owner.CenterOfMass;
        if (JitterMath.Near(part.Translation.ToNumerics(), offset) && JitterMath.Near(turn, c.BuiltTurn)) return false;
        part.Translation = offset.ToJ();
        part.Transformation = JMatrix.CreateFromQuaternion(turn.ToJ());
        c.BuiltTurn = turn;
        c.MovedStep = _step;
        // The broad phase refreshes the bounds of awake bodies only: the step must see where the part is now.
        owner.Body!.SetActivationState(true);
        // Trigger volumes weigh nothing: only a moving solid part changes the balance.
        if (!part.IsTrigger) QueueMass(owner);
        return true;
    }

    /// <summary>After code placed a body: its colliders follow a changed scale or child placement.</summary>
    void RefreshAttached(RigidBody rb)
    {
        // A body whose parts all sit on its own object (every walker) has them change only with its scale.
        Vector3 scale = rb.Transform.LossyScale;
        if (rb.PartsElsewhere == 0 && scale == rb.PartsScale) return;
        rb.PartsScale = scale;
        var attached = rb.Attached;
        for (int i = 0; i < attached.Count; i++)
        {
            var c = attached[i];
            if (c.SceneObject == rb.SceneObject)
            {
                if (!JitterMath.Near(c.Transform.LossyScale, c.BuiltScale)) QueueRebuild(c);
            }
            else
            {
                c.PoseVersion = JitterMath.ChainVersion(c.Transform, rb.Transform);
                UpdatePlacement(c, rb);
            }
        }
    }

    void WakeAround(JBody body)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++) WakeAround(shapes[i].WorldBoundingBox);
    }

    /// <summary>Wakes the bodies near a box (solid geometry there moved or went away).</summary>
    void WakeAround(JBoundingBox box)
    {
        _near.Clear();
        var grown = new JBoundingBox(box.Min - new JVector(0.1f), box.Max + new JVector(0.1f));
        _world.DynamicTree.Query(_near, in grown);
        for (int i = 0; i < _near.Count; i++)
            if (_near[i] is ColliderPart { RigidBody: { } b } && b.MotionType == MotionType.Dynamic) b.SetActivationState(true);
    }

    /// <summary>The centre of the body's colliders in the world (where an explosion pushes it from).</summary>
    internal Vector3 CenterOf(RigidBody rb)
    {
        Flush();
        return rb.Body is { } body ? body.Position.ToNumerics() : rb.Transform.Position;
    }

    /// <summary>
    /// Puts the body at the centre of mass of its solid parts (triggers weigh nothing) and gives it the
    /// inertia of those parts, scaled to the body's mass. Without solid parts the mass sits at the origin.
    /// </summary>
    void Balance(RigidBody rb, JBody body)
    {
        CatchUpOrientation(rb);
        var shapes = body.Shapes;
        float total = 0f;
        JVector weighted = JVector.Zero;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i] is not ColliderPart { IsTrigger: false } part) continue;
            part.CalculateMassInertia(out _, out JVector com, out float m);
            weighted += com * m;
            total += m;
        }
        // From the current body position to the new centre, in the body's frame.
        Vector3 shift = total > 0f ? (weighted * (1f / total)).ToNumerics() : -rb.CenterOfMass;
        if (shift.LengthSquared() > 1e-12f)
        {
            JVector jShift = shift.ToJ();
            for (int i = 0; i < shapes.Count; i++)
                if (shapes[i] is ColliderPart part) part.Translation -= jShift;
            rb.CenterOfMass += shift;
            body.Position += JVector.Transform(jShift, body.Orientation);
        }
        float mass = rb.SafeMass;
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        for (int i = 0; i < shapes.Count && total > 0f; i++)
        {
            if (shapes[i] is not ColliderPart { IsTrigger: false } part) continue;
            part.CalculateMassInertia(out JSymmetricMatrix partInertia, out _, out _);
            inertia = JSymmetricMatrix.Add(inertia, partInertia);
        }
        inertia = total > 0f ? JSymmetricMatrix.Multiply(inertia, mass / total) : JSymmetricMatrix.Multiply(JSymmetricMatrix.Identity, mass);
        body.SetMassInertia(inertia, mass, false);
        rb.TurnsFreely = TurnsFreely(rb, body);
    }

    static bool TurnsFreely(RigidBody rb, JBody body)
    {
        // The body's list by its own type: through the interface it would be boxed on every call.
        var shapes = body.Shapes;
        if (shapes.Count == 0) return false;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i] is not ColliderPart { Collider: CapsuleCollider or SphereCollider } part) return false;
            if (part.Collider.SceneObject != rb.SceneObject) return false;
            if (MathF.Abs(part.Translation.X) > 1e-5f || MathF.Abs(part.Translation.Z) > 1e-5f) return false;
        }
        return true;
    }
}
