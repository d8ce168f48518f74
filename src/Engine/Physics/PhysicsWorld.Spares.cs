using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rankrunner.Engine;

/// <summary>
/// Bodies and parts that left the world, kept for the next ones to join: a pooled shot, a coin or a dead body
/// coming back takes a body and parts that are already built instead of making new ones. A spare body stays in
/// the world with no shape, at rest, so it touches nothing: the bodies of rigid bodies wait kinematic, those of
/// static colliders static, each for its own kind (a static body is never made to move).
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Spares kept at most of each kind; more than that leave the world for good.</summary>
    const int MaxSpares = 1024;

    /// <summary>The friction of a body the physics package makes (static level geometry keeps it).</summary>
    const float DefaultFriction = 0.2f;

    readonly Stack<JBody> _spareMovers = new();
    readonly Stack<JBody> _spareStatics = new();
    readonly Stack<ColliderPart> _spareBoxes = new();
    readonly Stack<ColliderPart> _spareSpheres = new();
    readonly Stack<ColliderPart> _spareCapsules = new();

    /// <summary>Spare bodies waiting in the world (for tests).</summary>
    internal int SpareBodyCount => _spareMovers.Count + _spareStatics.Count;

    /// <summary>Spare parts waiting for colliders (for tests).</summary>
    internal int SparePartCount => _spareBoxes.Count + _spareSpheres.Count + _spareCapsules.Count;

    /// <summary>
    /// A scene starts: the spares of the one before leave the world, so the new scene's bodies come as they would
    /// in a fresh world (a run recorded after the menu replays the same in a host that went straight to the level).
    /// </summary>
    internal void DropSpares()
    {
        while (_spareMovers.TryPop(out var body)) _world.Remove(body);
        while (_spareStatics.TryPop(out var body)) _world.Remove(body);
        _spareBoxes.Clear();
        _spareSpheres.Clear();
        _spareCapsules.Clear();
    }

    int _moversAhead, _staticsAhead, _boxesAhead, _spheresAhead, _capsulesAhead;

    /// <summary>Notes what <paramref name="copies"/> copies of a template's component take from the world.</summary>
    internal void CountAhead(Component c, int copies)
    {
        switch (c)
        {
            case RigidBody: _moversAhead += copies; break;
            case BoxCollider: _boxesAhead += copies; break;
            case SphereCollider: _spheresAhead += copies; break;
            case CapsuleCollider: _capsulesAhead += copies; break;
        }
        if (c is Collider && !HasBodyAbove(c.SceneObject)) _staticsAhead += copies;
    }

    static bool HasBodyAbove(SceneObject obj)
    {
        for (Transform? t = obj.Transform; t is not null; t = t.Parent)
            if (t.SceneObject.GetComponent<RigidBody>() is not null) return true;
        return false;
    }

    /// <summary>Makes the spares counted since the scene started, so the first spawns of play build nothing.</summary>
    internal void MakeSparesAhead()
    {
        // The world's own lists of what is in it, with room for every copy made ahead joining at once.
        int colliders = _colliders.Count + _boxesAhead + _spheresAhead + _capsulesAhead;
        _bodies.EnsureCapacity(_bodies.Count + _moversAhead);
        _colliders.EnsureCapacity(colliders);
        _movers.EnsureCapacity(colliders);
        _watched.EnsureCapacity(colliders);
        _massQueue.EnsureCapacity(_bodies.Capacity);
        _forceQueue.EnsureCapacity(_bodies.Capacity);
        _madeDynamic.EnsureCapacity(_bodies.Capacity);
        _tracker.MakeRoom(colliders);
        ContactRoom.MakeForShapes(_world, colliders);
        for (; _moversAhead > 0 && _spareMovers.Count < MaxSpares; _moversAhead--) _spareMovers.Push(Park(NewBody(ContactRoom.Moving), MotionType.Kinematic));
        for (; _staticsAhead > 0 && _spareStatics.Count < MaxSpares; _staticsAhead--) _spareStatics.Push(Park(NewBody(ContactRoom.Static), MotionType.Static));
        MakeParts(_spareBoxes, ref _boxesAhead, static () => new BoxShape(1f));
        MakeParts(_spareSpheres, ref _spheresAhead, static () => new SphereShape(1f));
        MakeParts(_spareCapsules, ref _capsulesAhead, static () => new CapsuleShape(0.5f, 1f));
        _moversAhead = _staticsAhead = _boxesAhead = _spheresAhead = _capsulesAhead = 0;
        ContactRoom.MakeForBodies(_world, _world.RigidBodies.Count + _bodies.Capacity - _bodies.Count);
    }

    static void MakeParts(Stack<ColliderPart> spares, ref int count, Func<RigidBodyShape> shape)
    {
        for (; count > 0 && spares.Count < MaxSpares; count--) spares.Push(ColliderPart.Spare(shape()));
    }

    /// <summary>A new body of the physics package's, with room for its first contacts.</summary>
    JBody NewBody(int contacts) => ContactRoom.Make(_world.CreateRigidBody(), contacts);

    /// <summary>A body with no shape, awake and at rest, for a rigid body of the given motion: a spare when there is one.</summary>
    JBody TakeBody(MotionType motion)
    {
        if (!_spareMovers.TryPop(out var body)) return NewBody(ContactRoom.Moving);
        if (body.MotionType != motion) body.MotionType = motion;
        body.SetActivationState(true);
        return body;
    }

    /// <summary>A body with no shape for a static collider (the caller makes it static): a spare when there is one.</summary>
    JBody TakeStaticBody()
    {
        if (!_spareStatics.TryPop(out var body)) return NewBody(ContactRoom.Static);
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
        var spares = body.MotionType == MotionType.Static ? _spareStatics : _spareMovers;
        if (spares.Count >= MaxSpares)
        {
            _world.Remove(body);
            return;
        }
        spares.Push(Park(body, body.MotionType == MotionType.Static ? MotionType.Static : MotionType.Kinematic));
    }

    /// <summary>
    /// At rest, of the given motion, with a new body's friction. It is not put to sleep: a sleep asked for lands at
    /// the next step, after a wake asked for by whoever takes it in between, and would leave that one asleep in the
    /// air. Left alone, it falls asleep by itself.
    /// </summary>
    static JBody Park(JBody body, MotionType motion)
    {
        if (body.MotionType != MotionType.Static)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.Force = JVector.Zero;
            body.Torque = JVector.Zero;
        }
        body.MotionType = motion;
        body.Friction = DefaultFriction;
        return body;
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
