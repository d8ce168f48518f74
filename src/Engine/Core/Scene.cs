namespace Rankrunner.Engine;

/// <summary>
/// A loaded scene: its root objects, a tag index and the per-hook lists the frame loop walks.
/// Components join the frame, physics and system lists when their start hook has run.
/// </summary>
public sealed class Scene
{
    readonly List<SceneObject> _roots = new();
    readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);
    readonly List<Component> _pendingStart = new();
    readonly List<Component> _updates = new();
    readonly List<Component> _fixedUpdates = new();
    readonly List<Component> _systemUpdates = new();
    bool _listsNeedCompaction;

    public Scene(GameHost host, string name, int buildIndex = -1)
    {
        Host = host;
        Name = name;
        BuildIndex = buildIndex;
    }

    public GameHost Host { get; }
    public string Name { get; }

    /// <summary>Position in the build list; -1 for scenes built in code.</summary>
    public int BuildIndex { get; }

    public bool IsUnloaded { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    /// <summary>Creates an object in this scene, under a parent when one is given.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var obj = new SceneObject(name);
        if (parent is not null) obj.Transform.SetParent(parent.Transform, keepWorld: false);
        else Add(obj);
        return obj;
    }

    /// <summary>Adds a loose object tree as a root: wakes its active components.</summary>
    public void Add(SceneObject root)
    {
        if (root.Transform.Parent is not null) throw new InvalidOperationException($"'{root.Path}' has a parent; add its root.");
        AdoptSubtree(root);
    }

    readonly List<SceneObject> _staged = new();

    /// <summary>Adds a root that joins the scene when the scene becomes active (the loader builds scenes this way).</summary>
    public void Stage(SceneObject root) => _staged.Add(root);

    /// <summary>Brings staged roots in: every object belongs to the scene before the first wake hook runs.</summary>
    internal void Wake()
    {
        foreach (var root in _staged)
        {
            SetSceneRecursive(root);
            _roots.Add(root);
        }
        foreach (var root in _staged) root.RefreshActive(false);
        _staged.Clear();
    }

    internal void AdoptSubtree(SceneObject obj)
    {
        if (obj.Scene == this) return;
        bool wasActive = obj.ActiveInHierarchy;
        SetSceneRecursive(obj);
        if (obj.Transform.Parent is null) _roots.Add(obj);
        obj.RefreshActive(wasActive);
    }

    void SetSceneRecursive(SceneObject obj)
    {
        obj.Scene = this;
        obj.SetActiveInHierarchyRaw(false);
        if (obj.Tag.Length > 0) TagList(obj.Tag).Add(obj);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) SetSceneRecursive(children[i].SceneObject);
    }

    List<SceneObject> TagList(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list))
        {
            list = new List<SceneObject>();
            _byTag[tag] = list;
        }
        return list;
    }

    internal void RetagObject(SceneObject obj, string oldTag, string newTag)
    {
        if (oldTag.Length > 0 && _byTag.TryGetValue(oldTag, out var old)) old.Remove(obj);
        if (newTag.Length > 0) TagList(newTag).Add(obj);
    }

    internal int RootIndexOf(SceneObject obj) => _roots.IndexOf(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void AddRoot(SceneObject obj)
    {
        if (!_roots.Contains(obj)) _roots.Add(obj);
    }

    internal void MoveRoot(SceneObject obj, int index)
    {
        if (!_roots.Remove(obj)) return;
        _roots.Insert(Math.Clamp(index, 0, _roots.Count), obj);
    }

    /// <summary>The first active object carrying the tag, or null.</summary>
    public SceneObject? FindWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return null;
        foreach (var obj in list)
            if (obj.ActiveInHierarchy && !obj.IsDestroyed) return obj;
        return null;
    }

    /// <summary>Every active object carrying the tag.</summary>
    public SceneObject[] FindAllWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return Array.Empty<SceneObject>();
        int count = 0;
        foreach (var obj in list)
            if (obj.ActiveInHierarchy && !obj.IsDestroyed) count++;
        var result = new SceneObject[count];
        int i = 0;
        foreach (var obj in list)
            if (obj.ActiveInHierarchy && !obj.IsDestroyed) result[i++] = obj;
        return result;
    }

    /// <summary>Counts active objects with the tag without allocating.</summary>
    public int CountWithTag(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list)) return 0;
        int count = 0;
        foreach (var obj in list)
            if (obj.ActiveInHierarchy && !obj.IsDestroyed) count++;
        return count;
    }

    /// <summary>Finds an object by name (or a slash path from a root), active or not.</summary>
    public SceneObject? Find(string path)
    {
        int slash = path.IndexOf('/');
        string first = slash < 0 ? path : path[..slash];
        foreach (var root in _roots)
        {
            if (root.Name != first || root.IsDestroyed) continue;
            if (slash < 0) return root;
            var t = root.Transform.Find(path[(slash + 1)..]);
            if (t is not null) return t.SceneObject;
        }
        foreach (var root in _roots)
        {
            var found = FindDeep(root, path);
            if (found is not null) return found;
        }
        return null;
    }

    static SceneObject? FindDeep(SceneObject obj, string name)
    {
        foreach (var child in obj.Transform.Children)
        {
            if (child.SceneObject.Name == name && !child.SceneObject.IsDestroyed) return child.SceneObject;
            var found = FindDeep(child.SceneObject, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Visits every live object of the scene, parents before children.</summary>
    public void ForEachObject(Action<SceneObject> visit)
    {
        for (int i = 0; i < _roots.Count; i++) Visit(_roots[i], visit);
    }

    static void Visit(SceneObject obj, Action<SceneObject> visit)
    {
        if (obj.IsDestroyed) return;
        visit(obj);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i].SceneObject, visit);
    }

    // ---- lifecycle -------------------------------------------------------------------------

    internal void OnComponentAdded(Component component)
    {
        if (component.SceneObject.ActiveInHierarchy) ActivateComponent(component);
    }

    internal void OnActiveChanged(SceneObject obj, bool active)
    {
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (active)
            {
                if (!obj.ActiveInHierarchy) return; // a wake hook switched the object off again
                ActivateComponent(c);
            }
            else if (c.EnableNotified)
            {
                c.EnableNotified = false;
                Host.Call(c, Hooks.Disable);
            }
        }
        if (!active) Host.Routines.StopAll(obj);
    }

    void ActivateComponent(Component c)
    {
        if (c.State == ComponentState.Destroyed) return;
        if (c.State == ComponentState.Created)
        {
            c.State = ComponentState.Awake;
            Host.Call(c, Hooks.Awake);
        }
        if (c.Enabled && !c.EnableNotified && c.SceneObject.ActiveInHierarchy && c.State != ComponentState.Destroyed)
        {
            c.EnableNotified = true;
            Host.Call(c, Hooks.Enable);
            QueueStart(c);
        }
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        if (!c.SceneObject.ActiveInHierarchy || c.State is ComponentState.Created or ComponentState.Destroyed) return;
        if (c.Enabled && !c.EnableNotified)
        {
            c.EnableNotified = true;
            Host.Call(c, Hooks.Enable);
            QueueStart(c);
        }
        else if (!c.Enabled && c.EnableNotified)
        {
            c.EnableNotified = false;
            Host.Call(c, Hooks.Disable);
        }
    }

    void QueueStart(Component c)
    {
        if (c.State != ComponentState.Awake || c.StartQueued) return;
        c.StartQueued = true;
        _pendingStart.Add(c);
    }

    /// <summary>Runs the start hooks that are due: once, for active and enabled components.</summary>
    internal void RunPendingStarts()
    {
        // Start hooks may instantiate objects whose components queue here too: they start this frame.
        for (int i = 0; i < _pendingStart.Count; i++)
        {
            var c = _pendingStart[i];
            c.StartQueued = false;
            if (c.State != ComponentState.Awake || !c.IsActiveAndEnabled) continue;
            c.State = ComponentState.Started;
            if ((c.HookMask & Hooks.Start) != 0) Host.Call(c, Hooks.Start);
            if (c.State == ComponentState.Destroyed) continue;
            if ((c.HookMask & Hooks.Update) != 0) _updates.Add(c);
            if ((c.HookMask & Hooks.FixedUpdate) != 0) _fixedUpdates.Add(c);
            if ((c.HookMask & Hooks.SystemUpdate) != 0) _systemUpdates.Add(c);
        }
        _pendingStart.Clear();
    }

    internal void RunUpdates() => RunList(_updates, Hooks.Update);

    internal void RunFixedUpdates() => RunList(_fixedUpdates, Hooks.FixedUpdate);

    internal void RunSystemUpdates() => RunList(_systemUpdates, Hooks.SystemUpdate);

    void RunList(List<Component> list, Hooks hook)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (c.Runs) Host.Call(c, hook);
        }
    }

    /// <summary>
    /// Delivers a trigger entry or exit to the components of <paramref name="target"/>. As with collisions in
    /// most engines, disabled behaviours still hear their triggers; objects that are inactive do not.
    /// </summary>
    public void DispatchTrigger(SceneObject target, Collider other, bool enter)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return;
        var components = target.Components;
        Hooks hook = enter ? Hooks.TriggerEnter : Hooks.TriggerExit;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if ((c.HookMask & hook) == 0 || c.State is ComponentState.Created or ComponentState.Destroyed) continue;
            Host.CallTrigger(c, other, enter);
        }
    }

    // ---- destruction -----------------------------------------------------------------------

    /// <summary>Takes one destruction into effect: hooks, lists, tags, parent.</summary>
    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        bool wasActive = obj.ActiveInHierarchy;
        DestroySubtree(obj, wasActive);
        var parent = obj.Transform.Parent;
        if (parent is not null) parent.DetachChildForDestroy(obj.Transform);
        else _roots.Remove(obj);
        _listsNeedCompaction = true;
    }

    void DestroySubtree(SceneObject obj, bool active)
    {
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) DestroySubtree(children[i].SceneObject, active && children[i].SceneObject.ActiveSelf);
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++) DestroyComponentHooks(components[i]);
        Host.Routines.StopAll(obj);
        if (obj.Tag.Length > 0 && _byTag.TryGetValue(obj.Tag, out var list)) list.Remove(obj);
        obj.IsDestroyed = true;
        obj.IsDestroyPending = false;
        obj.SetActiveInHierarchyRaw(false);
    }

    void DestroyComponentHooks(Component c)
    {
        if (c.State == ComponentState.Destroyed) return;
        if (c.EnableNotified)
        {
            c.EnableNotified = false;
            Host.Call(c, Hooks.Disable);
        }
        bool woken = c.State != ComponentState.Created;
        if (woken) Host.Call(c, Hooks.Destroy);
        c.State = ComponentState.Destroyed;
        Host.Routines.StopAll(c);
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.State == ComponentState.Destroyed) return;
        DestroyComponentHooks(c);
        c.SceneObject.RemoveComponentRaw(c);
        _listsNeedCompaction = true;
    }

    internal void CompactLists()
    {
        if (!_listsNeedCompaction) return;
        _listsNeedCompaction = false;
        _updates.RemoveAll(static c => c.IsDestroyed);
        _fixedUpdates.RemoveAll(static c => c.IsDestroyed);
        _systemUpdates.RemoveAll(static c => c.IsDestroyed);
    }

    /// <summary>Destroys every object at once (scene change or shutdown).</summary>
    internal void Unload()
    {
        for (int i = _roots.Count - 1; i >= 0; i--)
        {
            var root = _roots[i];
            DestroySubtree(root, root.ActiveInHierarchy);
            // Spawned copies still about when the scene goes (a coin drop, a dead body) serve the next scene.
            root.PoolEntry?.Pool.Return(root.PoolEntry, Host.Time.FrameCount);
        }
        _roots.Clear();
        _byTag.Clear();
        _updates.Clear();
        _fixedUpdates.Clear();
        _systemUpdates.Clear();
        _pendingStart.Clear();
        IsUnloaded = true;
    }

    internal int UpdateCount => _updates.Count;
}
