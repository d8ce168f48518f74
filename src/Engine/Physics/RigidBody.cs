using System.Numerics;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Rankrunner.Engine;

/// <summary>
/// A simulated body. Dynamic bodies fall and are pushed; kinematic ones follow their transform and push
/// others. The transform and the body stay in step both ways: code that places the object moves the body,
/// and each physics step places a dynamic body's object where the simulation took it.
/// </summary>
public sealed class RigidBody : Component
{
    float _mass = 1f;
    bool _isKinematic;
    bool _useGravity = true;
    bool _freezeRotation;
    bool _debris;
    float _friction = 0.2f;
    Vector3 _velocity;
    Vector3 _pendingForce;

    [ContentRange(0, 10_000)]
    public float Mass
    {
        get => _mass;
        set
        {
            _mass = value;
            // At once: an impulse right after a new mass must see it.
            if (Body is not null) Body.SetMassInertia(SafeMass);
            if (Body is not null) World!.QueueMass(this);
        }
    }

    /// <summary>Kinematic bodies ignore gravity, forces and impulses and follow their transform.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body is null) return;
            World?.CatchUpOrientation(this);
            // Both ways the body starts from rest: a kinematic body's speed is only its following of the
            // transform, and one that stops being pushed must not drift on.
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            Body.Velocity = Jitter2.LinearMath.JVector.Zero;
            Body.AngularVelocity = Jitter2.LinearMath.JVector.Zero;
            Body.AffectedByGravity = _useGravity && !value;
            Following = false;
            Body.SetActivationState(true);
            World?.MotionChanged(this);
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            if (_useGravity == value) return;
            _useGravity = value;
            if (Body is null) return;
            Body.AffectedByGravity = value && !_isKinematic;
            Body.SetActivationState(true);
        }
    }

    /// <summary>Rotation is locked: only linear motion (heroes and enemies stay upright).</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set
        {
            if (_freezeRotation == value) return;
            _freezeRotation = value;
            if (Body is not null) Body.AllowedMotion = value ? MotionAxes.Linear : MotionAxes.All;
        }
    }

    /// <summary>Friction against what the body touches; the larger of the two sides' values acts.</summary>
    [ContentRange(0, 100)]
    public float Friction
    {
        get => _friction;
        set
        {
            _friction = MathF.Max(0f, value);
            if (Body is not null) Body.Friction = _friction;
        }
    }

    /// <summary>
    /// A loose piece (a body's remains, rubble): it lands on the level, meets the bodies that are thrown about and
    /// the pieces of its own object tree, but passes through kinematic bodies (walkers, doors) and the pieces of
    /// other trees, so the remains of a fight make few contacts and soon fall asleep.
    /// </summary>
    public bool Debris
    {
        get => _debris;
        set
        {
            if (_debris == value) return;
            _debris = value;
            World?.DebrisChanged(this);
        }
    }

    /// <summary>World velocity. Setting it wakes a sleeping body; a kinematic body ignores it and follows its transform.</summary>
    [NotContent]
    public Vector3 Velocity
    {
        get => Body is null ? _velocity : Body.Velocity.ToNumerics();
        set
        {
            if (Body is null) { _velocity = value; return; }
            if (_isKinematic) return;
            Body.Velocity = value.ToJ();
            Body.SetActivationState(true);
        }
    }

    /// <summary>Velocity change of impulse / mass, at once. A kinematic body is not moved by it.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (_isKinematic) return;
        if (Body is null) { _velocity += impulse / SafeMass; return; }
        Body.ApplyImpulse(impulse.ToJ());
    }

    /// <summary>
    /// A push away from <paramref name="center"/> for one physics step, of <paramref name="strength"/> at the
    /// centre falling linearly to nothing at <paramref name="radius"/>. A body right at the centre is thrown up.
    /// </summary>
    public void AddExplosionForce(float strength, Vector3 center, float radius)
    {
        if (_isKinematic || radius <= 0f) return;
        Vector3 from = World?.CenterOf(this) ?? Transform.Position;
        Vector3 offset = from - center;
        float distance = offset.Length();
        if (distance > radius) return;
        Vector3 direction = distance < 1e-5f ? Vector3.UnitY : offset / distance;
        Vector3 force = direction * (strength * (1f - distance / radius));
        // Turned into a velocity change as the next step begins, so that step already moves the body
        // (the physics library itself would only apply it in the step after).
        _pendingForce += force;
        World?.QueueForce(this);
    }

    [NotContent] public object? PhysicsHandle { get; internal set; }

    // ---- bookkeeping of the physics world (only it writes these) ----------------------------

    internal PhysicsWorld? World;
    internal JBody? Body;
    /// <summary>The root of the object tree a piece of debris came with: pieces of one tree still meet.</summary>
    internal SceneObject? DebrisTree;
    internal int ListIndex = -1;
    internal readonly List<Collider> Attached = new(4);
    /// <summary>How many of the attached colliders sit on other objects (children) than the body's own.</summary>
    internal int PartsElsewhere;
    /// <summary>The body object's scale when its own parts were last checked against it.</summary>
    internal Vector3 PartsScale;
    /// <summary>Placement version of the transform chain when body and transform last agreed.</summary>
    internal int SyncedVersion;
    /// <summary>World placement of the transform when body and transform last agreed.</summary>
    internal Vector3 SyncedPosition;
    internal Quaternion SyncedRotation = Quaternion.Identity;
    /// <summary>A kinematic body was given a velocity to reach its transform this step.</summary>
    internal bool Following;
    /// <summary>Every part is a capsule or sphere on the body's vertical axis: a turn about that axis changes nothing.</summary>
    internal bool TurnsFreely;
    /// <summary>The body's own orientation lags a turn about its vertical axis (see <see cref="TurnsFreely"/>).</summary>
    internal bool OrientationLags;
    internal bool WasActive;
    /// <summary>The last step in which the body was awake, placed by code or registered.</summary>
    internal int MovedStep;
    internal bool MassQueued;
    /// <summary>Where the body's centre of mass sits in the object's frame (the simulated body is there).</summary>
    internal Vector3 CenterOfMass;

    internal float SafeMass => MathF.Max(_mass, 1e-4f);

    /// <summary>Applies what was set before the body existed, then forgets it.</summary>
    internal void ApplyPending(JBody body)
    {
        var motion = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (body.MotionType != motion) body.MotionType = motion;
        body.AffectedByGravity = _useGravity && !_isKinematic;
        body.AllowedMotion = _freezeRotation ? MotionAxes.Linear : MotionAxes.All;
        body.Friction = _friction;
        body.SetMassInertia(SafeMass);
        ApplyRest(body);
        if (!_isKinematic && _velocity != Vector3.Zero) body.Velocity = _velocity.ToJ();
        _velocity = Vector3.Zero;
    }

    // Debris falls asleep after half the usual second at rest: a piece lying still is not looked at closely.
    static readonly TimeSpan RestTime = TimeSpan.FromSeconds(1);
    static readonly TimeSpan DebrisRestTime = TimeSpan.FromSeconds(0.5);

    internal void ApplyRest(JBody body) => body.DeactivationTime = _debris ? DebrisRestTime : RestTime;

    /// <summary>A push waits for the next step; the world turns it into a velocity change then.</summary>
    internal bool HasPendingForce => _pendingForce != Vector3.Zero;

    internal bool ForceQueued;

    /// <summary>The velocity change of the force gathered since the last step, acting for one step of <paramref name="dt"/>.</summary>
    internal void ApplyPendingForce(JBody body, float dt)
    {
        Vector3 force = _pendingForce;
        _pendingForce = Vector3.Zero;
        if (_isKinematic || force == Vector3.Zero) return;
        body.Velocity += (force * (dt / SafeMass)).ToJ();
        body.SetActivationState(true);
    }

    /// <summary>Keeps the velocity while the body is out of the world (its object switched off).</summary>
    internal void KeepVelocity(JBody body) => _velocity = _isKinematic ? Vector3.Zero : body.Velocity.ToNumerics();

    protected internal override void OnEnable() => SceneObject.Host?.Physics.Register(this);

    protected internal override void OnDisable() => World?.Unregister(this);

    protected internal override void OnDestroy() => World?.Unregister(this);
}
