using System.Numerics;
using Jitter2;
using Jitter2.Collision;

namespace Rankrunner.Engine;

/// <summary>
/// The engine-wide physics world on Jitter2: gravity, the fixed step, ray casts and trigger events.
/// Rigid bodies and colliders register themselves while they are enabled on an active object; a collider
/// with no rigid body on its object or above it is static level geometry with a body of its own.
/// One step: placements that code changed move the bodies, the world steps, dynamic bodies move their
/// objects, then trigger entries and exits are delivered.
/// </summary>
public sealed partial class PhysicsWorld : IDisposable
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
        _world.DynamicTree.Filter = ContactPairs.MayTouch;
        ContactRoom.Make(_world);
    }

    /// <summary>Bodies made dynamic since the last step: the pairs the tree turned away while they were kinematic are looked for again.</summary>
    readonly List<RigidBody> _madeDynamic = new();

    internal void MotionChanged(RigidBody rb)
    {
        if (rb.World == this && !rb.IsKinematic && !_madeDynamic.Contains(rb)) _madeDynamic.Add(rb);
    }

    /// <summary>A body became debris or stopped being it: the tree gathers its pairs again under the new rule.</summary>
    internal void DebrisChanged(RigidBody rb)
    {
        if (rb.World != this) return;
        rb.DebrisTree = rb.Debris ? Root(rb.SceneObject) : null;
        if (rb.Body is { } body) rb.ApplyRest(body);
        if (!rb.IsKinematic && !_madeDynamic.Contains(rb)) _madeDynamic.Add(rb);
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

    /// <summary>Bodies the world simulates now (kinematic ones that move, dynamic ones not asleep), static ones not counted.</summary>
    public int AwakeBodyCount => _world.RigidBodies.ActiveCount;

    /// <summary>Contacts between awake bodies that the solver works on in a step.</summary>
    public int AwakeContactCount => _world.RawData.ActiveContacts.Length;
    public int ColliderCount => _colliders.Count;

    /// <summary>Trigger volumes and colliders inside each other after the last step.</summary>
    public int TriggerPairCount => _tracker.PairCount;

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
