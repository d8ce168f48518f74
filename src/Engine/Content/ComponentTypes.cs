using System.Reflection;

namespace Rankrunner.Engine;

/// <summary>
/// Component classes by the names content writes in "type": the class name, or the full name when two
/// assemblies share one. The engine's own assembly is always known; the game registers its own.
/// The name table is built once, at the first look-up after a registration.
/// </summary>
public sealed class ComponentTypes
{
    readonly List<Assembly> _assemblies = new() { typeof(Component).Assembly };
    Dictionary<string, List<Type>>? _byName;

    public IReadOnlyList<Assembly> Assemblies => _assemblies;

    public void Register(Assembly assembly)
    {
        if (_assemblies.Contains(assembly)) return;
        _assemblies.Add(assembly);
        _byName = null;
    }

    /// <summary>The component type for a name; false with the reason when there is none or more than one.</summary>
    public bool TryResolve(string name, out Type? type, out string error)
    {
        var table = _byName ??= Build();
        type = null;
        error = "";
        if (!table.TryGetValue(name, out var found))
        {
            error = $"no component type '{name}' (known assemblies: {string.Join(", ", _assemblies.Select(a => a.GetName().Name))})";
            return false;
        }
        if (found.Count > 1)
        {
            error = $"'{name}' names several component types ({string.Join(", ", found.Select(t => t.FullName))}); write the full name";
            return false;
        }
        type = found[0];
        return true;
    }

    Dictionary<string, List<Type>> Build()
    {
        var table = new Dictionary<string, List<Type>>(StringComparer.Ordinal);
        foreach (var assembly in _assemblies)
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t is not null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsAbstract || t.IsGenericTypeDefinition || !typeof(Component).IsAssignableFrom(t)) continue;
                if (t.GetConstructor(Type.EmptyTypes) is null) continue;
                AddName(table, t.Name, t);
                if (t.FullName is { } full && full != t.Name) AddName(table, full, t);
            }
        }
        return table;
    }

    static void AddName(Dictionary<string, List<Type>> table, string name, Type type)
    {
        if (!table.TryGetValue(name, out var list)) table[name] = list = new List<Type>(1);
        if (!list.Contains(type)) list.Add(type);
    }
}
