using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;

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

        /// <summary>While a used copy is made new: what its members held before, in the order they are copied.</summary>
        internal readonly List<object?> Kept = new();
        internal int KeptAt = -1;

        /// <summary>The copy's component being given its members.</summary>
        internal Component? Current;

        public object? Remap(object? value) =>
            ObjectCloner.Remap(value, this, KeptAt >= 0 ? Kept[KeptAt++] : null);
    }

    sealed class Plan
    {
        public required Func<Component> Create;
        public required Action<Component, Component, Context> Copy;

        /// <summary>Adds the values of the members <see cref="Copy"/> remaps, in its order, to the list.</summary>
        public required Action<Component, List<object?>> Gather;
    }

    /// <summary>
    /// Arrays and lists the cloner made, with the copy's component it made each for: a used copy made new refills
    /// its own rather than taking new ones, so a pooled shot or hit effect coming back allocates nothing.
    /// </summary>
    static readonly ConditionalWeakTable<object, Component> Owned = new();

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
            ctx.Current = to;
            PlanFor(from.GetType()).Copy(from, to, ctx);
            if (from is ICloneAware aware) aware.CopyRuntimeTo(to);
        }
        ctx.Current = null;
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
        ctx.Kept.Clear();
        for (int i = 0; i < fromNodes.Length; i++) ctx.Objects[fromNodes[i]] = toNodes[i];
        for (int i = 0; i < from.Length; i++)
        {
            PlanFor(from[i].GetType()).Gather(to[i], ctx.Kept);
            ComponentReset.Reset(to[i]);
            to[i].Enabled = from[i].Enabled;
            ctx.Components[from[i]] = to[i];
        }
        ctx.KeptAt = 0;
        try
        {
            for (int i = 0; i < from.Length; i++)
            {
                ctx.Current = to[i];
                PlanFor(from[i].GetType()).Copy(from[i], to[i], ctx);
                if (from[i] is ICloneAware aware) aware.CopyRuntimeTo(to[i]);
            }
        }
        finally
        {
            ctx.KeptAt = -1;
            ctx.Current = null;
            ctx.Kept.Clear();
            ctx.Objects.Clear();
            ctx.Components.Clear();
        }
    }

    static Array? OwnArray(object? held, Array array, Context ctx) =>
        held is Array own && own.GetType() == array.GetType() && own.Length == array.Length && IsOwn(own, array, ctx) ? own : null;

    /// <summary>Whether <paramref name="held"/> was made for the component being copied (not shared, not the original's).</summary>
    static bool IsOwn(object held, object original, Context ctx) =>
        !ReferenceEquals(held, original) && ctx.Current is { } current && Owned.TryGetValue(held, out var owner) && owner == current;

    static T MadeFor<T>(T made, Context ctx) where T : class
    {
        if (ctx.Current is { } current) Owned.AddOrUpdate(made, current);
        return made;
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
        var keptParam = Expression.Parameter(typeof(List<object?>), "kept");
        var add = typeof(List<object?>).GetMethod(nameof(List<object?>.Add))!;
        var gather = new List<Expression> { Expression.Assign(to, Expression.Convert(toParam, type)) };
        foreach (var member in ContentMembers.Of(type))
        {
            var info = (MemberInfo?)type.GetField(member.Name, BindingFlags.Instance | BindingFlags.Public)
                       ?? type.GetProperty(member.Name, BindingFlags.Instance | BindingFlags.Public);
            if (info is null) continue;
            Expression source = Expression.MakeMemberAccess(from, info);
            Expression value = source;
            if (NeedsRemap(member.Type))
            {
                value = Expression.Convert(Expression.Call(ctxParam, remap, Expression.Convert(source, typeof(object))), member.Type);
                gather.Add(Expression.Call(keptParam, add, Expression.Convert(Expression.MakeMemberAccess(to, info), typeof(object))));
            }
            body.Add(Expression.Assign(Expression.MakeMemberAccess(to, info), value));
        }
        var copy = Expression.Lambda<Action<Component, Component, Context>>(
            Expression.Block(new[] { from, to }, body), fromParam, toParam, ctxParam).Compile();
        var gathered = Expression.Lambda<Action<Component, List<object?>>>(
            Expression.Block(new[] { to }, gather), toParam, keptParam).Compile();
        return new Plan { Create = create, Copy = copy, Gather = gathered };
    }

    /// <summary>Values and shared assets are copied as they are; anything that may point into the tree is remapped.</summary>
    static bool NeedsRemap(Type type)
    {
        if (type.IsValueType || type == typeof(string)) return false;
        if (type == typeof(Template) || type == typeof(SoundClip) || type == typeof(Picture) || type == typeof(AnimatorController)) return false;
        return true;
    }

    /// <summary>What a copy's member takes for the original's <paramref name="value"/>; <paramref name="held"/> is what the copy held before, refilled when it is the copy's own.</summary>
    static object? Remap(object? value, Context ctx, object? held)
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
            {
                // Each copy owns its arrays (ammunition counts and the like are changed per instance).
                if (OwnArray(held, array, ctx) is { } own)
                {
                    Array.Copy(array, own, array.Length);
                    return own;
                }
                return MadeFor(array.Clone(), ctx);
            }
            case Array array:
            {
                var copy = OwnArray(held, array, ctx) ?? MadeFor(Array.CreateInstance(array.GetType().GetElementType()!, array.Length), ctx);
                for (int i = 0; i < array.Length; i++) copy.SetValue(Remap(array.GetValue(i), ctx, null), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                IList copy;
                if (held is IList own && held.GetType() == value.GetType() && IsOwn(held, value, ctx))
                {
                    copy = own;
                    copy.Clear();
                }
                else copy = MadeFor((IList)Activator.CreateInstance(value.GetType())!, ctx);
                for (int i = 0; i < list.Count; i++) copy.Add(Remap(list[i], ctx, null));
                return copy;
            }
            case ActionBinding binding:
                if (binding.Target is not { } target || !ctx.Components.TryGetValue(target, out var mb)) return binding;
                // A binding is fixed once made: the copy's own, made before for this target, is as good as new.
                return held is ActionBinding kept && kept.Target == mb && kept.Same(binding) ? kept : binding.WithTarget(mb);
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
