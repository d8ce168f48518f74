namespace Rankrunner.Engine;

/// <summary>
/// Copies of one template that were destroyed whole, kept to be handed out again by
/// <see cref="GameHost.Instantiate(Template, System.Numerics.Vector3, System.Numerics.Quaternion)"/>. A copy comes back
/// exactly as a fresh one would: every object's name, tag, switch and placement as in the template, every
/// component reset to a new one of its type and given the template's content members, and it wakes, starts and
/// gets its hooks as a new copy does. A copy goes back only when it was destroyed as a root and still has the
/// template's shape (no child or component added, removed or moved), and it waits a while before it is reused,
/// so whatever still held it when it was destroyed has let go.
/// </summary>
internal sealed class TemplatePool
{
    /// <summary>
    /// Frames a destroyed copy rests before it is handed out again: by then the scene's lists, the physics and
    /// the trigger pairs have all let it go, and so has code that checked it in the frames after it went.
    /// </summary>
    internal const int RestFrames = 5;

    /// <summary>Copies kept at most; more destroyed at once are left to the collector.</summary>
    const int Capacity = 1024;

    readonly Template _template;
    readonly SceneObject[] _protoNodes;
    readonly Component[] _protoComponents;
    readonly int[] _childCounts;
    readonly Queue<Entry> _free = new();

    internal sealed class Entry
    {
        public required TemplatePool Pool;
        public required SceneObject[] Nodes;
        public required Component[] Components;
        public long FreedFrame;
    }

    TemplatePool(Template template, List<SceneObject> nodes, List<Component> components)
    {
        _template = template;
        _protoNodes = nodes.ToArray();
        _protoComponents = components.ToArray();
        _childCounts = new int[_protoNodes.Length];
        for (int i = 0; i < _protoNodes.Length; i++) _childCounts[i] = _protoNodes[i].Transform.ChildCount;
    }

    public int FreeCount => _free.Count;

    /// <summary>New copies made while the level loaded, for the first spawns of play to take.</summary>
    readonly Stack<SceneObject> _ahead = new();

    /// <summary>Makes new copies until this many wait, rested or made ahead.</summary>
    public void MakeAhead(int count)
    {
        while (_free.Count + _ahead.Count < count)
        {
            var copy = Clone();
            // Its animators find their objects now, as a pooled copy's come back bound, not at their first show.
            foreach (var c in copy.PoolEntry!.Components)
                if (c is Animator animator) animator.BindAhead();
            _ahead.Push(copy);
        }
    }

    /// <summary>A copy made ahead, or null when none is left.</summary>
    public SceneObject? TakeAhead() => _ahead.TryPop(out var copy) ? copy : null;

    /// <summary>A pool for the template, or null when one of its components cannot be reset (it is copied fresh each time).</summary>
    public static TemplatePool? For(Template template)
    {
        var nodes = new List<SceneObject>();
        var components = new List<Component>();
        Walk(template.Prototype, nodes, components);
        for (int i = 0; i < components.Count; i++)
            if (ComponentReset.Obstacle(components[i].GetType()) is not null) return null;
        return new TemplatePool(template, nodes, components);
    }

    static void Walk(SceneObject obj, List<SceneObject> nodes, List<Component> components)
    {
        nodes.Add(obj);
        var cs = obj.Components;
        for (int i = 0; i < cs.Count; i++) components.Add(cs[i]);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i].SceneObject, nodes, components);
    }

    /// <summary>A new copy, marked as this pool's so it can come back.</summary>
    public SceneObject Clone()
    {
        var copy = _template.CloneLoose();
        var nodes = new SceneObject[_protoNodes.Length];
        var components = new Component[_protoComponents.Length];
        int n = 0, c = 0;
        Collect(copy, nodes, components, ref n, ref c);
        copy.PoolEntry = new Entry { Pool = this, Nodes = nodes, Components = components };
        return copy;
    }

    static void Collect(SceneObject obj, SceneObject[] nodes, Component[] components, ref int n, ref int c)
    {
        nodes[n++] = obj;
        var cs = obj.Components;
        for (int i = 0; i < cs.Count; i++) components[c++] = cs[i];
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, nodes, components, ref n, ref c);
    }

    /// <summary>A rested copy made new again, or null when none has rested long enough.</summary>
    public SceneObject? TryTake(long frame)
    {
        if (_free.Count == 0 || frame - _free.Peek().FreedFrame < RestFrames) return null;
        var entry = _free.Dequeue();
        var nodes = entry.Nodes;
        for (int i = 0; i < nodes.Length; i++) nodes[i].ResetForReuse(_protoNodes[i], root: i == 0);
        ObjectCloner.Reapply(_protoNodes, nodes, _protoComponents, entry.Components);
        return nodes[0];
    }

    /// <summary>Takes back a copy destroyed as a root, when it still has the template's shape.</summary>
    public void Return(Entry entry, long frame)
    {
        if (_free.Count >= Capacity || !KeepsShape(entry)) return;
        entry.FreedFrame = frame;
        _free.Enqueue(entry);
    }

    bool KeepsShape(Entry entry)
    {
        var nodes = entry.Nodes;
        var components = entry.Components;
        int c = 0;
        for (int i = 0; i < nodes.Length; i++)
        {
            var node = nodes[i];
            if (!node.IsDestroyed || node.Transform.ChildCount != _childCounts[i]) return false;
            var cs = node.Components;
            if (cs.Count != _protoNodes[i].Components.Count) return false;
            for (int k = 0; k < cs.Count; k++)
                if (!ReferenceEquals(cs[k], components[c++])) return false;
        }
        // Children in their places: each node's children are the next nodes of its subtree, in order.
        int next = 1;
        return Placed(nodes, 0, ref next);
    }

    bool Placed(SceneObject[] nodes, int index, ref int next)
    {
        var children = nodes[index].Transform.Children;
        for (int k = 0; k < children.Count; k++)
        {
            int child = next++;
            if (child >= nodes.Length || !ReferenceEquals(children[k].SceneObject, nodes[child])) return false;
            if (!Placed(nodes, child, ref next)) return false;
        }
        return true;
    }
}
