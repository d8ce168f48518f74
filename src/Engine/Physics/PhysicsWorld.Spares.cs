using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rankrunner.Engine;

/// <summary>
/// Bodies and parts that left the world, kept for the next ones to join: a pooled shot, a coin or a dead body
/// coming back takes a body and parts that are already built instead of making new ones. A spare body stays in
/// the world, static, with no shape and asleep, so the step never looks at it.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Spares kept at most of each kind; more than that leave the world for good.</summary>
    const int MaxSpares = 1024;

    /// <summary>The friction of a body the physics package makes (static level geometry keeps it).</summary>
    const float DefaultFriction = 0.2f;

    readonly Stack<JBody> _spareBodies = new();
    readonly Stack<ColliderPart> _spareBoxes = new();
    readonly Stack<ColliderPart> _spareSpheres = new();
    readonly Stack<ColliderPart> _spareCapsules = new();

    /// <summary>
    /// A scene starts: the spares of the one before leave the world, so the new scene's bodies come as they would
    /// in a fresh world (a run recorded after the menu replays the same in a host that went straight to the level).
    /// </summary>
    internal void DropSpares()
    {
        while (_spareBodies.TryPop(out var body)) _world.Remove(body);
        _spareBoxes.Clear();
        _spareSpheres.Clear();
        _spareCapsules.Clear();
    }

    /// <summary>Spare bodies waiting in the world (for tests).</summary>
    internal int SpareBodyCount => _spareBodies.Count;

    /// <summary>A dynamic body with no shape, awake and at rest: a spare when there is one.</summary>
    JBody TakeBody()
    {
        if (!_spareBodies.TryPop(out var body)) return _world.CreateRigidBody();
        body.MotionType = MotionType.Dynamic;
        body.SetActivationState(true);
        return body;
    }

    /// <summary>Takes the body's shapes off (their parts become spares too) and keeps the body for the next one.</summary>
    void ReleaseBody(JBody body)
    {
        var shapes = body.Shapes;
        for (int i = shapes.Count - 1; i >= 0; i--)
        {
            var shape = shapes[i];
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            if (shape is ColliderPart part) ReleasePart(part);
        }
        body.Tag = null;
        if (_spareBodies.Count >= MaxSpares)
        {
            _world.Remove(body);
            return;
        }
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.Force = JVector.Zero;
            body.Torque = JVector.Zero;
            body.MotionType = MotionType.Static;
        }
        // As a new body has it: a static collider's body takes the rest as it comes.
        body.Friction = DefaultFriction;
        body.SetActivationState(false);
        _spareBodies.Push(body);
    }

    /// <summary>A part for the collider in its current shape: a spare of the same kind resized, or a new one.</summary>
    ColliderPart TakePart(Collider c, System.Numerics.Vector3 scale, JVector translation, JMatrix turn)
    {
        var spares = SparesFor(c);
        if (spares.TryPop(out var part))
        {
            c.ResizeShape(part.OriginalShape, scale);
            part.Reuse(c, translation, turn);
            return part;
        }
        return new ColliderPart(c, c.CreateShape(scale), translation, turn);
    }

    void ReleasePart(ColliderPart part)
    {
        var spares = SparesFor(part.OriginalShape);
        part.Release();
        if (spares.Count < MaxSpares) spares.Push(part);
    }

    Stack<ColliderPart> SparesFor(Collider c) => c switch
    {
        BoxCollider => _spareBoxes,
        SphereCollider => _spareSpheres,
        _ => _spareCapsules,
    };

    Stack<ColliderPart> SparesFor(RigidBodyShape shape) => shape switch
    {
        BoxShape => _spareBoxes,
        SphereShape => _spareSpheres,
        _ => _spareCapsules,
    };
}
