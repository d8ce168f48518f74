using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Emit;

namespace Rankrunner.Engine;

/// <summary>
/// Puts a used component back into the state a new one of its type has, field by field, from an instance made
/// once per type and never used: values and strings are copied; collections the constructor made are emptied;
/// arrays it made get its contents again. A type with any other field the constructor fills (an object of its
/// own that cannot be emptied) cannot be reset, and templates holding one are always copied fresh.
/// </summary>
internal static class ComponentReset
{
    /// <summary>Resets <c>target</c> from <c>pristine</c>; null for a type that cannot be reset.</summary>
    sealed record Plan(Action<Component, Component>? Reset, Component? Pristine, string? Reason);

    static readonly ConcurrentDictionary<Type, Plan> Plans = new();

    /// <summary>Why the type cannot be reset, or null when it can.</summary>
    public static string? Obstacle(Type type) => PlanFor(type).Reason;

    public static void Reset(Component target)
    {
        var plan = PlanFor(target.GetType());
        var owner = target.SceneObject;
        plan.Reset!(target, plan.Pristine!);
        target.SceneObject = owner;
    }

    static Plan PlanFor(Type type) => Plans.GetOrAdd(type, Compile);

    static readonly MethodInfo ClearListMethod = typeof(ComponentReset).GetMethod(nameof(ClearList), BindingFlags.NonPublic | BindingFlags.Static)!;
    static readonly MethodInfo ClearSetMethod = typeof(ComponentReset).GetMethod(nameof(ClearSet), BindingFlags.NonPublic | BindingFlags.Static)!;
    static readonly MethodInfo ClearMapMethod = typeof(ComponentReset).GetMethod(nameof(ClearMap), BindingFlags.NonPublic | BindingFlags.Static)!;
    static readonly MethodInfo CopyArrayMethod = typeof(ComponentReset).GetMethod(nameof(CopyArray), BindingFlags.NonPublic | BindingFlags.Static)!;

    static Plan Compile(Type type)
    {
        Component pristine;
        try { pristine = (Component)Activator.CreateInstance(type)!; }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException) { return new Plan(null, null, $"{type.Name} has no plain constructor"); }

        var method = new DynamicMethod("Reset" + type.Name, null, [typeof(Component), typeof(Component)], typeof(ComponentReset).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var target = il.DeclareLocal(type);
        var source = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, target);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, source);
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                object? made = f.GetValue(pristine);
                if (ft.IsValueType || ft == typeof(string) || made is null || IsShared(made))
                {
                    il.Emit(OpCodes.Ldloc, target);
                    il.Emit(OpCodes.Ldloc, source);
                    il.Emit(OpCodes.Ldfld, f);
                    il.Emit(OpCodes.Stfld, f);
                }
                else if (Clearer(ft) is { } clear)
                {
                    il.Emit(OpCodes.Ldloc, target);
                    il.Emit(OpCodes.Ldflda, f);
                    il.Emit(OpCodes.Call, clear);
                }
                else if (ft.IsArray && ft.GetArrayRank() == 1 && (ft.GetElementType()!.IsValueType || ft.GetElementType() == typeof(string)))
                {
                    il.Emit(OpCodes.Ldloc, target);
                    il.Emit(OpCodes.Ldflda, f);
                    il.Emit(OpCodes.Ldloc, source);
                    il.Emit(OpCodes.Ldfld, f);
                    il.Emit(OpCodes.Call, CopyArrayMethod.MakeGenericMethod(ft.GetElementType()!));
                }
                else return new Plan(null, null, $"{type.Name}.{f.Name} holds a {ft.Name} of its own");
            }
        }
        il.Emit(OpCodes.Ret);
        return new Plan(method.CreateDelegate<Action<Component, Component>>(), pristine, null);
    }

    /// <summary>Objects every copy may share: assets, delegates to static code, empty arrays.</summary>
    static bool IsShared(object value) =>
        value is Template or SoundClip or Picture or AnimatorController or Type ||
        value is Delegate { Target: null } ||
        value is Array { Length: 0 };

    static MethodInfo? Clearer(Type type)
    {
        if (!type.IsGenericType) return null;
        var def = type.GetGenericTypeDefinition();
        var args = type.GetGenericArguments();
        if (def == typeof(List<>)) return ClearListMethod.MakeGenericMethod(args);
        if (def == typeof(HashSet<>)) return ClearSetMethod.MakeGenericMethod(args);
        if (def == typeof(Dictionary<,>)) return ClearMapMethod.MakeGenericMethod(args);
        return null;
    }

    static void ClearList<T>(ref List<T>? list)
    {
        if (list is null) list = new List<T>();
        else list.Clear();
    }

    static void ClearSet<T>(ref HashSet<T>? set)
    {
        if (set is null) set = new HashSet<T>();
        else set.Clear();
    }

    static void ClearMap<TKey, TValue>(ref Dictionary<TKey, TValue>? map) where TKey : notnull
    {
        if (map is null) map = new Dictionary<TKey, TValue>();
        else map.Clear();
    }

    static void CopyArray<T>(ref T[]? target, T[] made)
    {
        if (target is null || target.Length != made.Length) target = (T[])made.Clone();
        else Array.Copy(made, target, made.Length);
    }
}
