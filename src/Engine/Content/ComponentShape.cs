using System.Collections.Concurrent;

namespace Rankrunner.Engine;

/// <summary>A component type's content members with their value plans, looked up by exact name; built once per type.</summary>
internal sealed class ComponentShape
{
    static readonly ConcurrentDictionary<Type, ComponentShape> Cache = new();

    readonly Dictionary<string, (ContentMember Member, ValuePlan Plan)> _members = new(StringComparer.Ordinal);

    ComponentShape(Type type)
    {
        Type = type;
        foreach (var m in ContentMembers.Of(type)) _members[m.Name] = (m, ValuePlan.For(m.Type));
    }

    public Type Type { get; }

    public static ComponentShape For(Type type) => Cache.GetOrAdd(type, t => new ComponentShape(t));

    public bool TryGet(string name, out ContentMember member, out ValuePlan plan)
    {
        if (_members.TryGetValue(name, out var entry))
        {
            (member, plan) = entry;
            return true;
        }
        member = null!;
        plan = null!;
        return false;
    }

    /// <summary>The fault text for a key that is no member: suggests the member it was most likely meant to be.</summary>
    public string Unknown(string name)
    {
        string? near = _members.Keys.FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase))
            ?? _members.Keys.Where(k => Distance(k.ToLowerInvariant(), name.ToLowerInvariant()) <= 2).OrderBy(k => Distance(k, name)).FirstOrDefault();
        if (near is not null) return $"'{Type.Name}' has no member '{name}'; did you mean '{near}'?";
        return _members.Count == 0
            ? $"'{Type.Name}' has no members content can set"
            : $"'{Type.Name}' has no member '{name}' (members: {string.Join(", ", _members.Keys)})";
    }

    /// <summary>Edit distance, for "did you mean".</summary>
    static int Distance(string a, string b)
    {
        var row = new int[b.Length + 1];
        for (int j = 0; j <= b.Length; j++) row[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            int diagonal = row[0];
            row[0] = i;
            for (int j = 1; j <= b.Length; j++)
            {
                int above = row[j];
                row[j] = Math.Min(Math.Min(row[j] + 1, row[j - 1] + 1), diagonal + (a[i - 1] == b[j - 1] ? 0 : 1));
                diagonal = above;
            }
        }
        return row[b.Length];
    }
}
