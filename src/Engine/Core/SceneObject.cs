using System.Diagnostics.CodeAnalysis;
using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// A node of a scene: a name, a tag, an active flag, a placement and its components.
/// Objects of a template belong to no scene and never receive hooks.
/// </summary>
public sealed class SceneObject
{
    readonly List<Component> _components = new();
    string _tag = "";
    bool _activeSelf = true;
    bool _activeInHierarchy;

    /// <summary>Creates a loose object; it joins a scene through <see cref="Scene.Add"/> or by parenting.</summary>
    public SceneObject(string name = "Object")
    {
        Name = name;
        Transform = new Transform(this);
    }

    public string Name { get; set; }

    /// <summary>Stable identifier from the content ("#id" references); empty for objects made in code.</summary>
    public string ContentId { get; set; } = "";

    public Transform Transform { get; }

    /// <summary>The scene the object lives in; null for template objects and destroyed ones.</summary>
    public Scene? Scene { get; internal set; }

    public GameHost? Host => Scene?.Host;

    public string Tag
    {
        get => _tag;
        set
        {
            value ??= "";
            if (_tag == value) return;
            Scene?.RetagObject(this, _tag, value);
            _tag = value;
        }
    }

    public bool CompareTag(string tag) => _tag == tag;

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every parent active; only such objects get hooks and are found by tag.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool IsDestroyed { get; internal set; }

    /// <summary>Destruction was asked for this frame; it takes effect at the frame's end.</summary>
    public bool IsDestroyPending { get; internal set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Slash-separated names from the scene root, for log lines and errors.</summary>
    public string Path
    {
        get
        {
            var parent = Transform.Parent;
            return parent is null ? Name : parent.SceneObject.Path + "/" + Name;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool was = _activeInHierarchy;
        _activeSelf = active;
        RefreshActive(was);
    }

    /// <summary>Keeps the scene's root list right after a re-parent; true when the subtree joined a new scene.</summary>
    internal bool OnParentChanged(Transform? oldParent)
    {
        var parentScene = Transform.Parent?.SceneObject.Scene;
        if (parentScene is not null && Scene != parentScene)
        {
            parentScene.AdoptSubtree(this);
            return true;
        }
        if (Scene is not null)
        {
            if (oldParent is null && Transform.Parent is not null) Scene.RemoveRoot(this);
            else if (oldParent is not null && Transform.Parent is null) Scene.AddRoot(this);
        }
        return false;
    }

    /// <summary>Recomputes the hierarchy flag for this subtree and fires enable/disable hooks on changes.</summary>
    internal void RefreshActive(bool wasActiveInHierarchy)
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent is null ? Scene is not null : parent.SceneObject._activeInHierarchy) && !IsDestroyed;
        SetActiveFlag(now);
        if (now != wasActiveInHierarchy) Scene?.OnActiveChanged(this, now);
        var children = Transform.Children;
        for (int i = 0; i < children.Count; i++)
            children[i].SceneObject.RefreshActive(children[i].SceneObject._activeInHierarchy);
    }

    /// <summary>Used when a subtree leaves or joins a scene: recompute without hooks for template objects.</summary>
    internal void SetActiveInHierarchyRaw(bool value) => SetActiveFlag(value);

    /// <summary>Each component keeps a copy of the flag, so the frame's lists of a crowd read the component alone.</summary>
    void SetActiveFlag(bool value)
    {
        if (_activeInHierarchy == value) return;
        _activeInHierarchy = value;
        for (int i = 0; i < _components.Count; i++) _components[i].ObjectActive = value;
    }

    /// <summary>The pooled copy of a template this object is the root of; null for every other object.</summary>
    internal TemplatePool.Entry? PoolEntry;

    /// <summary>A destroyed object of a pooled copy made loose and new again, as its template object is.</summary>
    internal void ResetForReuse(SceneObject template, bool root)
    {
        Name = template.Name;
        _tag = template._tag;
        ContentId = template.ContentId;
        Scene = null;
        IsDestroyed = false;
        IsDestroyPending = false;
        _activeSelf = template._activeSelf;
        SetActiveFlag(false);
        var t = template.Transform;
        Transform.ResetLocal(t.LocalPosition, t.LocalRotation, t.LocalScale);
        if (root) Transform.ClearParentRaw();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.SceneObject is not null) throw new InvalidOperationException("A component belongs to one object only.");
        component.SceneObject = this;
        component.ObjectActive = _activeInHierarchy;
        _components.Add(component);
        Scene?.OnComponentAdded(component);
        return component;
    }

    internal void AddComponentRaw(Component component)
    {
        component.SceneObject = this;
        component.ObjectActive = _activeInHierarchy;
        _components.Add(component);
    }

    internal void RemoveComponentRaw(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>([NotNullWhen(true)] out T? component) where T : class
    {
        component = GetComponent<T>();
        return component is not null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) results.Add(t);
    }

    /// <summary>First component of the type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Scene is not null) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && Scene is not null) return;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.SceneObject.GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>First component of the type on this object or on a parent.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (Transform? t = Transform; t is not null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public override string ToString() => Path;

    /// <summary>Convenience for code that builds objects: sets world position (and rotation).</summary>
    public SceneObject At(Vector3 position, Quaternion? rotation = null)
    {
        Transform.Position = position;
        if (rotation is { } r) Transform.Rotation = r;
        return this;
    }
}
