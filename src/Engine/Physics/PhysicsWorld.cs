using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rankrunner.Engine;

/// <summary>
/// The engine-wide physics world on Jitter2: gravity, the fixed step, ray casts and trigger events.
/// Rigid bodies and colliders register themselves while they are enabled on an active object; a collider
/// with no rigid body on its object or above it is static level geometry with a body of its own.
/// One step: placements that code changed move the bodies, the world steps, dynamic bodies move their
/// objects, then trigger entries and exits are delivered.
/// </summary>
public sealed class PhysicsWorld : IDisposable
{
    /// <summary>A kinematic body that jumps further than this in one step is teleported rather than swept.</summary>
    const float KinematicJump = 2f;

    readonly GameHost _host;
    readonly World _world;
    readonly List<RigidBody> _bodies = new();
    readonly List<Collider> _colliders = new();
    /// <summary>Built colliders whose placement can change apart from a body's: static ones and children of a body.</summary>
    readonly List<Collider> _watched = new();
    readonly List<Collider> _triggers = new();
    readonly List<Collider> _rebuild = new();
    readonly List<RigidBody> _massQueue = new();
    readonly List<RigidBody> _forceQueue = new();
    readonly List<IDynamicTreeProxy> _near = new();
    readonly List<Collider> _movers = new();
    readonly TriggerTracker _tracker = new();
    readonly DynamicTree.RayCastFilterPre _solidOnly = static proxy => proxy is ColliderPart { IsTrigger: false };
    Vector3 _gravity = new(0f, -9.8f, 0f);
    int _nextColliderId;
    /// <summary>Number of the step to come (or running); what moved in it carries this stamp.</summary>
    int _step = 1;
    /// <summary>Something was added, removed or rebuilt since the last trigger pass.</summary>
    bool _layoutChanged;

    internal PhysicsWorld(GameHost host)
    {
        _host = host;
        _world = new World
        {
            Gravity = _gravity.ToJ(),
            // Our fixed step is 1/50 s; the solver wants no more than 1/60 s per substep.
            SubstepCount = 2,
            // The same level plays out the same way on every run (and in every test), at no measured cost.
            SolveMode = SolveMode.Deterministic,
            BroadPhaseFilter = new TriggerFilter(),
        };
    }

    /// <summary>Engine-wide gravity, settable at any time; sleeping bodies wake on a change.</summary>
    public Vector3 Gravity
    {
        get => _gravity;
        set
        {
            if (_gravity == value) return;
            _gravity = value;
            _world.Gravity = value.ToJ();
            for (int i = 0; i < _bodies.Count; i++)
                if (!_bodies[i].IsKinematic && _bodies[i].UseGravity) _bodies[i].Body!.SetActivationState(true);
        }
    }

    /// <summary>The underlying world, for the engine's own tests.</summary>
    internal World Jitter => _world;

    /// <summary>Whether bodies at rest fall asleep (they do in play); benchmarks keep them awake for the worst case.</summary>
    public bool AllowSleep
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    /// <summary>Trigger volumes and colliders inside each other after the last step.</summary>
    public int TriggerPairCount => _tracker.PairCount;

    // ---- the step ------------------------------------------------------------------------------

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
            _movers.Clear();
            for (int i = 0; i < _colliders.Count; i++)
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
            if (turned) body.Orientation = rotation.ToJ();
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

    // ---- registration --------------------------------------------------------------------------

    internal void Register(RigidBody rb)
    {
        if (rb.World is not null) return;
        var t = rb.Transform;
        var body = _world.CreateRigidBody();
        body.Tag = rb;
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
        _world.Remove(body);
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

    /// <summary>Builds the parts that wait and sets the masses of bodies whose shapes changed.</summary>
    void Flush()
    {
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
        var shape = c.CreateShape(scale);
        var owner = c.AttachedRigidBody;
        if (owner?.Body is { } body)
        {
            RelativePlacement(c, owner, out Vector3 offset, out Quaternion turn);
            var part = new ColliderPart(c, shape, (offset - owner.CenterOfMass).ToJ(), JMatrix.CreateFromQuaternion(turn.ToJ()));
            body.AddShape(part, MassInertiaUpdateMode.Preserve);
            c.Part = part;
            c.BuiltTurn = turn;
            c.PoseVersion = JitterMath.ChainVersion(t, owner.Transform);
            owner.Attached.Add(c);
            QueueMass(owner);
        }
        else
        {
            var part = new ColliderPart(c, shape, (c.Center * t.LossyScale).ToJ(), JMatrix.Identity);
            var staticBody = _world.CreateRigidBody();
            staticBody.AddShape(part);
            staticBody.Position = t.Position.ToJ();
            staticBody.Orientation = t.Rotation.ToJ();
            staticBody.MotionType = MotionType.Static;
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
            _world.Remove(staticBody);
            c.StaticBody = null;
        }
        else if (part.RigidBody is { } body && body.Tag is RigidBody { Body: not null } owner && owner.Body == body)
        {
            body.RemoveShape(part, MassInertiaUpdateMode.Preserve);
            owner.Attached.Remove(c);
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
    static void Balance(RigidBody rb, JBody body)
    {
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
    }

    // ---- queries -------------------------------------------------------------------------------

    /// <summary>
    /// First solid collider along the ray within <paramref name="maxDistance"/> (a hit at exactly that distance
    /// is missed); triggers and disabled colliders are ignored. A ray starting inside a collider hits it at 0.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        float length = direction.Length();
        if (length < 1e-5f || !(maxDistance > 0f)) return false;
        Flush();
        Vector3 dir = direction / length;
        float limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        if (!_world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), limit, _solidOnly, null,
                out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)) return false;
        if (proxy is not ColliderPart part) return false;
        hit = new RaycastHit(part.Collider, origin + dir * lambda, normal.ToNumerics(), lambda);
        return true;
    }

    static Vector3 Abs(Vector3 v) => Vector3.Abs(v);

    static void RemoveAt<T>(List<T> list, int index, Action<T, int> setIndex)
    {
        int last = list.Count - 1;
        if (index != last)
        {
            list[index] = list[last];
            setIndex(list[index], index);
        }
        list.RemoveAt(last);
    }

    public void Dispose()
    {
        _tracker.Clear();
        if (!_world.IsDisposed) _world.Dispose();
    }
}
