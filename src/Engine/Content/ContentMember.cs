/*
 * Wraps one reflected field or property behind a single Get and Set, together with the length and
 * number limits its attributes declare. ContentMembers makes and caches these per component type;
 * an instance holds no target, so one serves every component of that type. ObjectBuilder passes
 * each value through Check before it calls Set. Set itself tests nothing, so the limits hold only
 * where Check ran first.
 */
using System.Reflection;

namespace Rankrunner.Engine;

/// <summary>A field or property that content may set on a component: public, readable and writable.</summary>
public sealed class ContentMember
{
    readonly FieldInfo? _field;
    readonly PropertyInfo? _property;

    /// <summary>
    /// Exactly one of _field and _property is set, here or in the next constructor, and Get and Set
    /// rely on that. The shared constructor runs first and its placeholder Type of object is
    /// replaced here.
    /// </summary>
    internal ContentMember(FieldInfo field) : this((MemberInfo)field) { _field = field; Type = field.FieldType; }
    internal ContentMember(PropertyInfo property) : this((MemberInfo)property) { _property = property; Type = property.PropertyType; }

    ContentMember(MemberInfo member)
    {
        Name = member.Name;
        Type = typeof(object);
        Range = member.GetCustomAttribute<ContentRangeAttribute>();
        var length = member.GetCustomAttribute<ContentLengthAttribute>();
        MinLength = length?.Min ?? 0;
        MaxLength = length?.Max ?? int.MaxValue;
    }

    /// <summary>The numbers content may give this member, or null for any content number.</summary>
    public ContentRangeAttribute? Range { get; }

    /// <summary>The fewest and the most elements of an array or list member.</summary>
    public int MinLength { get; }

    public int MaxLength { get; }

    public string Name { get; }
    public Type Type { get; }

    /// <summary>The fault text when a read value is outside what the member takes, else null.</summary>
    internal string? Check(object? value)
    {
        // Null is no collection and passes. With limits 2 and 4, a count of 5 gives "expected 2 to
        // 4 elements, got 5".
        if (value is System.Collections.ICollection { Count: var count } && (count < MinLength || count > MaxLength))
            return MinLength == MaxLength ? $"expected {MinLength} elements, got {count}"
                : MaxLength == int.MaxValue ? $"expected at least {MinLength} elements, got {count}"
                : $"expected {MinLength} to {MaxLength} elements, got {count}";
        if (Range is not { } r) return null;
        switch (value)
        {
            case float f: return InRange(f, r);
            case double d: return InRange(d, r);
            case int i: return InRange(i, r);
            // The first component outside the range supplies the fault; later ones are then not
            // tested.
            case System.Numerics.Vector2 v: return InRange(v.X, r) ?? InRange(v.Y, r);
            case System.Numerics.Vector3 v: return InRange(v.X, r) ?? InRange(v.Y, r) ?? InRange(v.Z, r);
            // A string is also enumerable, so it is excluded by name and passes without a range
            // test.
            case System.Collections.IEnumerable items and not string:
                foreach (var item in items)
                    if (item is float or double or int && InRange(Convert.ToDouble(item, System.Globalization.CultureInfo.InvariantCulture), r) is { } fault) return fault;
                return null;
            default: return null;
        }
    }

    /// <summary>
    /// Both ends are allowed. NaN fails both comparisons and so is a fault.
    /// </summary>
    static string? InRange(double v, ContentRangeAttribute r) =>
        v >= r.Min && v <= r.Max ? null : $"expected numbers in {Show(r.Min)}..{Show(r.Max)}, got {Show(v)}";

    static string Show(double v) => v.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture);

    public object? Get(object target) => _field is not null ? _field.GetValue(target) : _property!.GetValue(target);

    public void Set(object target, object? value)
    {
        if (_field is not null) _field.SetValue(target, value);
        else _property!.SetValue(target, value);
    }
}
