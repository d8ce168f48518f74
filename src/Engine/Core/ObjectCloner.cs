using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Rankrunner.Engine;

/// <summary>
/// Deep copy of an object tree: objects, placement and components with their content members.
/// References to objects, components or transforms inside the tree are redirected to the copies;
/// references outside it, and shared assets, are kept. Private component state starts fresh.
/// Copying is compiled once per component type, so spawning pickups and effects stays cheap.
/// </summary>
public static class ObjectCloner
{
    /// <summary>Maps originals to copies while one tree is copied.</summary>
    public sealed class Context
    {
        internal readonly Dictionary<SceneObject, SceneObject> Objects = new();
        internal readonly Dictionary<Component, Component> Components = new();

        public object? Remap(object? value) => ObjectCloner.Remap(value, this);
    }

    sealed class Plan
    {
        public required Func<Component> Create;
        public required Action<Component, Component, Context> Copy;
    }

    static readonly ConcurrentDictionary<Type, Plan> Plans = new();

    [ThreadStatic] static Context? _context;

    public static SceneObject Clone(SceneObject source)
    {
        var ctx = _context ??= new Context();
        ctx.Objects.Clear();
        ctx.Components.Clear();
        var copy = CopyTree(source, ctx);
        foreach (var (from, to) in ctx.Components)
        {
            PlanFor(from.GetType()).Copy(from, to, ctx);
            if (from is ICloneAware aware) aware.CopyRuntimeTo(to);
        }
        ctx.Objects.Clear();
        ctx.Components.Clear();
        return copy;
    }

    /// <summary>
    /// Makes a used copy of a tree new again: every component reset to a new one of its type, then given the
    /// original's switch and content members (references into the tree pointing into the copy), in the order
    /// <see cref="Clone"/> gives them. Both arrays list the trees' objects and components in the same order.
    /// </summary>
    internal static void Reapply(SceneObject[] fromNodes, SceneObject[] toNodes, Component[] from, Component[] to)
    {
        var ctx = _context ??= new Context();
        ctx.Objects.Clear();
        ctx.Components.Clear();
        for (int i = 0; i < fromNodes.Length; i++) ctx.Objects[fromNodes[i]] = toNodes[i];
        for (int i = 0; i < from.Length; i++)
        {
            ComponentReset.Reset(to[i]);
            to[i].Enabled = from[i].Enabled;
            ctx.Components[from[i]] = to[i];
        }
        for (int i = 0; i < from.Length; i++)
        {
            PlanFor(from[i].GetType()).Copy(from[i], to[i], ctx);
            if (from[i] is ICloneAware aware) aware.CopyRuntimeTo(to[i]);
        }
        ctx.Objects.Clear();
        ctx.Components.Clear();
    }

    static SceneObject CopyTree(SceneObject source, Context ctx)
    {
        var copy = new SceneObject(source.Name) { Tag = source.Tag, ContentId = source.ContentId };
        if (!source.ActiveSelf) copy.SetActive(false);
        var t = source.Transform;
        copy.Transform.SetLocal(t.LocalPosition, t.LocalRotation, t.LocalScale);
        ctx.Objects[source] = copy;
        var components = source.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var clone = PlanFor(c.GetType()).Create();
            clone.Enabled = c.Enabled;
            copy.AddComponentRaw(clone);
            ctx.Components[c] = clone;
        }
        var children = source.Transform.Children;
        for (int i = 0; i < children.Count; i++)
            copy.Transform.AttachChildRaw(CopyTree(children[i].SceneObject, ctx).Transform);
        return copy;
    }

    static Plan PlanFor(Type type) => Plans.GetOrAdd(type, Compile);

    static Plan Compile(Type type)
    {
        var create = Expression.Lambda<Func<Component>>(Expression.Convert(Expression.New(type), typeof(Component))).Compile();
        var fromParam = Expression.Parameter(typeof(Component), "from");
        var toParam = Expression.Parameter(typeof(Component), "to");
        var ctxParam = Expression.Parameter(typeof(Context), "ctx");
        var from = Expression.Variable(type, "f");
        var to = Expression.Variable(type, "t");
        var body = new List<Expression>
        {
            Expression.Assign(from, Expression.Convert(fromParam, type)),
            Expression.Assign(to, Expression.Convert(toParam, type)),
        };
        var remap = typeof(Context).GetMethod(nameof(Context.Remap))!;
        foreach (var member in ContentMembers.Of(type))
        {
            var info = (MemberInfo?)type.GetField(member.Name, BindingFlags.Instance | BindingFlags.Public)
                       ?? type.GetProperty(member.Name, BindingFlags.Instance | BindingFlags.Public);
            if (info is null) continue;
            Expression source = Expression.MakeMemberAccess(from, info);
            Expression value = NeedsRemap(member.Type)
                ? Expression.Convert(Expression.Call(ctxParam, remap, Expression.Convert(source, typeof(object))), member.Type)
                : source;
            body.Add(Expression.Assign(Expression.MakeMemberAccess(to, info), value));
        }
        var copy = Expression.Lambda<Action<Component, Component, Context>>(
            Expression.Block(new[] { from, to }, body), fromParam, toParam, ctxParam).Compile();
        return new Plan { Create = create, Copy = copy };
    }

    /// <summary>Values and shared assets are copied as they are; anything that may point into the tree is remapped.</summary>
    static bool NeedsRemap(Type type)
    {
        if (type.IsValueType || type == typeof(string)) return false;
        if (type == typeof(Template) || type == typeof(SoundClip) || type == typeof(Picture) || type == typeof(AnimatorController)) return false;
        return true;
    }

    static object? Remap(object? value, Context ctx)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject o:
                return ctx.Objects.TryGetValue(o, out var mo) ? mo : o;
            case Component c:
                return ctx.Components.TryGetValue(c, out var mc) ? mc : c;
            case Transform t:
                return ctx.Objects.TryGetValue(t.SceneObject, out var mt) ? mt.Transform : t;
            case string:
                return value;
            case Array array when !NeedsRemap(array.GetType().GetElementType()!):
                // Each copy owns its arrays (ammunition counts and the like are changed per instance).
                return array.Clone();
            case Array array:
            {
                var copy = Array.CreateInstance(array.GetType().GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), ctx), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(Remap(item, ctx));
                return copy;
            }
            case ActionBinding binding:
                return binding.Target is { } target && ctx.Components.TryGetValue(target, out var mb) ? binding.WithTarget(mb) : binding;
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
