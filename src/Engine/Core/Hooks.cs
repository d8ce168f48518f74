/*
 * Finds by reflection which lifecycle methods of Component a type overrides, and returns them as
 * bit flags. A lookup goes through a shared cache; on a miss, each hook name is checked and its
 * flag ORed in. The names are plain strings, so renaming a hook method means changing its string
 * here too.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Rankrunner.Engine;

/// <summary>Which lifecycle hooks a component type overrides; the scene lists a component only under those.</summary>
[Flags]
public enum Hooks
{
    None = 0,
    Awake = 1 << 0,
    Start = 1 << 1,
    Update = 1 << 2,
    FixedUpdate = 1 << 3,
    TriggerEnter = 1 << 4,
    TriggerExit = 1 << 5,
    Destroy = 1 << 6,
    Enable = 1 << 7,
    Disable = 1 << 8,
    SystemUpdate = 1 << 9,
}

internal static class HookTable
{
    static readonly ConcurrentDictionary<Type, Hooks> Cache = new();

    public static Hooks For(Type type) => Cache.GetOrAdd(type, Compute);

    /// <summary>
    /// Overriding Awake and Update, for example, gives 1 | 4 = 5.
    /// </summary>
    static Hooks Compute(Type type)
    {
        Hooks hooks = Hooks.None;
        Check(type, "Awake", Hooks.Awake, ref hooks);
        Check(type, "Start", Hooks.Start, ref hooks);
        Check(type, "Update", Hooks.Update, ref hooks);
        Check(type, "FixedUpdate", Hooks.FixedUpdate, ref hooks);
        Check(type, "OnTriggerEnter", Hooks.TriggerEnter, ref hooks);
        Check(type, "OnTriggerExit", Hooks.TriggerExit, ref hooks);
        Check(type, "OnDestroy", Hooks.Destroy, ref hooks);
        Check(type, "OnEnable", Hooks.Enable, ref hooks);
        Check(type, "OnDisable", Hooks.Disable, ref hooks);
        Check(type, "SystemUpdate", Hooks.SystemUpdate, ref hooks);
        return hooks;
    }

    static void Check(Type type, string name, Hooks flag, ref Hooks hooks)
    {
        // Stops before Component, so overrides inherited from classes in between count.
        for (Type? t = type; t is not null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly);
            // A method that only shares the name, such as one declared with new, is its own base
            // definition, so the walk continues past it.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Component))
            {
                hooks |= flag;
                return;
            }
        }
    }
}
