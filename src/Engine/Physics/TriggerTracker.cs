using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Rankrunner.Engine;

/// <summary>
/// Which colliders are inside which trigger volumes. Entries and exits come from the difference between
/// last step's overlapping pairs and this step's, so each pair enters and leaves exactly once; a participant
/// that left the world (disabled, switched off, destroyed) ends its pairs with an exit.
/// </summary>
internal sealed class TriggerTracker
{
    struct Pair
    {
        public Collider Trigger;
        public Collider Other;
        public int Stamp;
    }

    readonly record struct TriggerEvent(Collider Trigger, Collider Other, bool Enter);

    readonly List<Pair> _pairs = new();
    readonly Dictionary<long, int> _index = new();
    readonly List<TriggerEvent> _events = new();
    readonly List<IDynamicTreeProxy> _hits = new();
    int _stamp;

    public int PairCount => _pairs.Count;

    /// <summary>
    /// Room for a scene of <paramref name="colliders"/> colliders: two pairs each (a hero in a pickup's volume and a
    /// hit zone, a heap of drops in a coin magnet), their entries and exits in one step, and every collider found
    /// around a volume. A fight that fills more volumes than the last one makes nothing.
    /// </summary>
    public void MakeRoom(int colliders)
    {
        _pairs.EnsureCapacity(2 * colliders);
        _index.EnsureCapacity(2 * colliders);
        _events.EnsureCapacity(colliders);
        _hits.EnsureCapacity(colliders);
    }

    /// <summary>
    /// Finds this step's pairs and queues the entries and exits. Only pairs with a side that moved (or was
    /// built) this step can change. With fewer movers than trigger volumes, the movers look for the volumes
    /// around them; otherwise every volume looks around itself. Pairs of two still sides are kept as they are.
    /// </summary>
    public void Update(PhysicsWorld owner, World world, List<Collider> triggers, List<Collider> movers, int step)
    {
        _stamp++;
        var tree = world.DynamicTree;
        bool fromMovers = movers.Count < triggers.Count;
        for (int t = 0; t < triggers.Count; t++)
        {
            var trigger = triggers[t];
            if (trigger.Part is not { } part || (fromMovers && !Moving(trigger, step))) continue;
            Query(tree, part);
            for (int h = 0; h < _hits.Count; h++)
                if (_hits[h] is ColliderPart otherPart && otherPart.Collider != trigger) Visit(part, otherPart, step);
        }
        if (fromMovers)
        {
            for (int m = 0; m < movers.Count; m++)
            {
                // Moving triggers have looked around themselves already.
                if (movers[m].Part is not { IsTrigger: false } part) continue;
                Query(tree, part);
                for (int h = 0; h < _hits.Count; h++)
                    if (_hits[h] is ColliderPart { IsTrigger: true } volume && !Moving(volume.Collider, step)) Visit(volume, part, step);
            }
        }
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            ref var pair = ref CollectionsMarshal.AsSpan(_pairs)[i];
            if (pair.Stamp == _stamp) continue;
            bool kept = pair.Trigger.World == owner && pair.Other.World == owner && !Moving(pair.Trigger, step) && !Moving(pair.Other, step);
            if (kept) pair.Stamp = _stamp;
            else RemoveAt(i);
        }
    }

    void Query(DynamicTree tree, ColliderPart part)
    {
        _hits.Clear();
        JBoundingBox box = part.WorldBoundingBox;
        tree.Query(_hits, in box);
        // The tree hands its hits out in the order of its own shape, which the physics package builds from a
        // hash seeded anew in every process (and random widening of moving boxes): sorted, entries come in the
        // same order on every run, so two enemies falling to one swing fall in the same order in a replay.
        if (_hits.Count > 1) _hits.Sort(ByCollider);
    }

    static readonly Comparison<IDynamicTreeProxy> ByCollider = static (a, b) => IdOf(a).CompareTo(IdOf(b));

    static int IdOf(IDynamicTreeProxy proxy) => proxy is ColliderPart { Collider: { } c } ? c.Id : 0;

    void Visit(ColliderPart part, ColliderPart otherPart, int step)
    {
        var trigger = part.Collider;
        var other = otherPart.Collider;
        if (!Qualifies(part, otherPart)) return;
        long key = Key(trigger, other);
        // Neither side moved since the last pass: the pair is as it was, no need to test.
        bool still = !Moving(trigger, step) && !Moving(other, step);
        if (_index.TryGetValue(key, out int i))
        {
            // Two triggers meet each other from both sides: test the pair once.
            if (_pairs[i].Stamp == _stamp) return;
            if (still || Overlap(part, otherPart)) CollectionsMarshal.AsSpan(_pairs)[i].Stamp = _stamp;
        }
        else if (!still && Overlap(part, otherPart))
        {
            _index[key] = _pairs.Count;
            _pairs.Add(new Pair { Trigger = trigger, Other = other, Stamp = _stamp });
            _events.Add(new TriggerEvent(trigger, other, true));
        }
    }

    /// <summary>Ends the pairs whose trigger or other collider is no longer in the world.</summary>
    public void DropDeparted(PhysicsWorld world)
    {
        for (int i = _pairs.Count - 1; i >= 0; i--)
            if (_pairs[i].Trigger.World != world || _pairs[i].Other.World != world) RemoveAt(i);
    }

    /// <summary>Delivers the queued entries and exits to both objects (and their bodies' objects).</summary>
    public void Dispatch()
    {
        // Hooks may switch colliders off or destroy objects: that only queues work for later passes.
        for (int i = 0; i < _events.Count; i++)
        {
            var e = _events[i];
            DispatchTo(e.Trigger, e.Other, e.Enter);
            DispatchTo(e.Other, e.Trigger, e.Enter);
        }
        _events.Clear();
    }

    /// <summary>Forgets every pair without telling anyone (the scene they lived in is gone).</summary>
    public void Clear()
    {
        _pairs.Clear();
        _index.Clear();
        _events.Clear();
    }

    static void DispatchTo(Collider self, Collider other, bool enter)
    {
        var obj = self.SceneObject;
        obj.Scene?.DispatchTrigger(obj, other, enter);
        var bodyObj = self.AttachedRigidBody?.SceneObject;
        if (bodyObj is not null && bodyObj != obj) bodyObj.Scene?.DispatchTrigger(bodyObj, other, enter);
    }

    void RemoveAt(int i)
    {
        var pair = _pairs[i];
        _events.Add(new TriggerEvent(pair.Trigger, pair.Other, false));
        _index.Remove(Key(pair.Trigger, pair.Other));
        int last = _pairs.Count - 1;
        if (i != last)
        {
            var moved = _pairs[last];
            _pairs[i] = moved;
            _index[Key(moved.Trigger, moved.Other)] = i;
        }
        _pairs.RemoveAt(last);
    }

    /// <summary>A trigger reports a collider only if one of them moves with a rigid body, and never its own body's.</summary>
    static bool Qualifies(ColliderPart trigger, ColliderPart other)
    {
        var a = trigger.Collider.AttachedRigidBody;
        var b = other.Collider.AttachedRigidBody;
        return (a is not null || b is not null) && a != b;
    }

    internal static bool Moving(Collider c, int step) => c.MovedStep == step || c.AttachedRigidBody?.MovedStep == step;

    static bool Overlap(ColliderPart a, ColliderPart b)
    {
        var ba = a.RigidBody;
        var bb = b.RigidBody;
        JQuaternion oa = ba.Orientation, ob = bb.Orientation;
        JVector pa = ba.Position, pb = bb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    static long Key(Collider a, Collider b)
    {
        int lo = Math.Min(a.Id, b.Id), hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }
}
