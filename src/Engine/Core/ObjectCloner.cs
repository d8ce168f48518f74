using System.Collections;

namespace Rankrunner.Engine;

/// <summary>
/// Deep copy of an object tree: objects, placement and components with their content members.
/// References to objects, components or transforms inside the tree are redirected to the copies;
/// references outside it, and shared assets, are kept. Private component state starts fresh.
/// </summary>
public static class ObjectCloner
{
    public static SceneObject Clone(SceneObject source)
    {
        var objects = new Dictionary<SceneObject, SceneObject>();
        var components = new Dictionary<Component, Component>();
        var copy = CopyTree(source, objects, components);
        foreach (var (from, to) in components) CopyMembers(from, to, objects, components);
        return copy;
    }

    static SceneObject CopyTree(SceneObject source, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag, ContentId = source.ContentId };
        if (!source.ActiveSelf) copy.SetActive(false);
        var t = source.Transform;
        copy.Transform.SetLocal(t.LocalPosition, t.LocalRotation, t.LocalScale);
        objects[source] = copy;
        foreach (var c in source.Components)
        {
            var clone = (Component)Activator.CreateInstance(c.GetType())!;
            clone.Enabled = c.Enabled;
            copy.AddComponentRaw(clone);
            components[c] = clone;
        }
        foreach (var child in source.Transform.Children)
            copy.Transform.AttachChildRaw(CopyTree(child.SceneObject, objects, components).Transform);
        return copy;
    }

    static void CopyMembers(Component from, Component to, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        foreach (var member in ContentMembers.Of(from.GetType()))
        {
            object? value = member.Get(from);
            member.Set(to, Remap(value, objects, components));
        }
        if (from is ICloneAware aware) aware.CopyRuntimeTo(to);
    }

    static object? Remap(object? value, Dictionary<SceneObject, SceneObject> objects, Dictionary<Component, Component> components)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject o:
                return objects.TryGetValue(o, out var mo) ? mo : o;
            case Component c:
                return components.TryGetValue(c, out var mc) ? mc : c;
            case Transform t:
                return objects.TryGetValue(t.SceneObject, out var mt) ? mt.Transform : t;
            case string:
                return value;
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), objects, components), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(Remap(item, objects, components));
                return copy;
            }
            case ActionBinding binding:
                return binding.Target is { } target && components.TryGetValue(target, out var mb) ? binding.WithTarget(mb) : binding;
            default:
                return value;
        }
    }
}

/// <summary>Engine components whose copies need more than their content members (an animator's controller, say).</summary>
public interface ICloneAware
{
    void CopyRuntimeTo(Component copy);
}
