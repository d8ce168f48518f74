using System.Collections.Concurrent;
using System.Reflection;

namespace Rankrunner.Engine;

/// <summary>
/// The members content binds by exact name, per component type, found once by reflection:
/// public instance fields and public read/write properties declared below <see cref="Component"/>.
/// </summary>
public static class ContentMembers
{
    static readonly ConcurrentDictionary<Type, ContentMember[]> Cache = new();
    static readonly ConcurrentDictionary<Type, Dictionary<string, ContentMember>> ByName = new();

    public static ContentMember[] Of(Type type) => Cache.GetOrAdd(type, Compute);

    public static ContentMember? Find(Type type, string name) =>
        ByName.GetOrAdd(type, t => Of(t).ToDictionary(m => m.Name, StringComparer.Ordinal)).GetValueOrDefault(name);

    /// <summary>
    /// Members of the assembly's components that content could not write (a type with no JSON form), as
    /// "Type.member (MemberType)": such a member wants [NotContent], or a form in the loader.
    /// </summary>
    public static List<string> WithoutJsonForm(Assembly assembly) =>
        assembly.GetTypes()
            .Where(t => !t.IsAbstract && typeof(Component).IsAssignableFrom(t))
            .SelectMany(t => Of(t).Select(m => (Type: t, Member: m)))
            .Where(x => !ValuePlan.For(x.Member.Type).IsWritable)
            .Select(x => $"{x.Type.Name}.{x.Member.Name} ({x.Member.Type.Name})")
            .ToList();

    static ContentMember[] Compute(Type type)
    {
        var result = new List<ContentMember>();
        var chain = new List<Type>();
        for (Type? t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType) chain.Add(t);
        chain.Reverse();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NotContentAttribute))) continue;
                result.Add(new ContentMember(f));
            }
            foreach (var p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.DeclaredOnly))
            {
                if (p.GetIndexParameters().Length > 0 || p.GetGetMethod() is null || p.GetSetMethod() is null) continue;
                if (p.IsDefined(typeof(NotContentAttribute))) continue;
                result.Add(new ContentMember(p));
            }
        }
        return result.ToArray();
    }
}
