/*
 * Classifies .NET types by how content may write them, so that readers can branch on a small enum
 * instead of inspecting types again. ValuePlan.For looks a type up in a shared cache and lets Make
 * build the plan on a miss; arrays, lists and nullables link to the plan of their inner type, so
 * nested types form a chain. ValueReader follows that chain to convert JSON, and Expected follows
 * it to word the fault when the JSON does not fit.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Rankrunner.Engine;

/// <summary>
/// A new kind needs a branch in Make, a text in Expected and a case in ValueReader.Read; without
/// the last, it is treated there as a reference and ends in a fault.
/// </summary>
internal enum ValueKind
{
    Unsupported, Int, Long, Float, Double, Bool, String, Enum, Vector2, Vector3, Quaternion, Rgba,
    SceneObject, Transform, Component, Template, Sound, Picture, Animation, Action, Array, List, Nullable,
}

/// <summary>How content writes a value of one .NET type; worked out once per type.</summary>
internal sealed class ValuePlan
{
    /// <summary>
    /// Shared by all threads. Two threads missing at once may both run Make, which does no harm:
    /// plans do not change once built, and GetOrAdd hands both the one that was stored.
    /// </summary>
    static readonly ConcurrentDictionary<Type, ValuePlan> Cache = new();

    ValuePlan(Type type, ValueKind kind, ValuePlan? element)
    {
        Type = type;
        Kind = kind;
        Element = element;
    }

    public Type Type { get; }
    public ValueKind Kind { get; }

    /// <summary>Element plan of arrays and lists, the underlying plan of a nullable value.</summary>
    public ValuePlan? Element { get; }

    public static ValuePlan For(Type type) => Cache.GetOrAdd(type, Make);

    /// <summary>Content can write this type (and its elements).</summary>
    public bool IsWritable => Kind != ValueKind.Unsupported && (Element is null || Element.IsWritable);

    /// <summary>
    /// Wrappers are peeled first, calling For on the inner type: int?[] gives Array, then Nullable,
    /// then Int. A list of an unsupported type still gets kind List, which is why IsWritable looks
    /// down the chain as well.
    /// </summary>
    static ValuePlan Make(Type t)
    {
        if (Nullable.GetUnderlyingType(t) is { } under) return new ValuePlan(t, ValueKind.Nullable, For(under));
        if (t.IsArray && t.GetArrayRank() == 1) return new ValuePlan(t, ValueKind.Array, For(t.GetElementType()!));
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return new ValuePlan(t, ValueKind.List, For(t.GetGenericArguments()[0]));
        // These are exact matches except for enums and components. Any class derived from
        // Component gets the Component kind, and the plan's Type keeps the derived class so that
        // references can be checked against it.
        ValueKind kind =
            t == typeof(int) ? ValueKind.Int :
            t == typeof(long) ? ValueKind.Long :
            t == typeof(float) ? ValueKind.Float :
            t == typeof(double) ? ValueKind.Double :
            t == typeof(bool) ? ValueKind.Bool :
            t == typeof(string) ? ValueKind.String :
            t.IsEnum ? ValueKind.Enum :
            t == typeof(Vector2) ? ValueKind.Vector2 :
            t == typeof(Vector3) ? ValueKind.Vector3 :
            t == typeof(Quaternion) ? ValueKind.Quaternion :
            t == typeof(Rgba) ? ValueKind.Rgba :
            t == typeof(SceneObject) ? ValueKind.SceneObject :
            t == typeof(Transform) ? ValueKind.Transform :
            typeof(Component).IsAssignableFrom(t) ? ValueKind.Component :
            t == typeof(Template) ? ValueKind.Template :
            t == typeof(SoundClip) ? ValueKind.Sound :
            t == typeof(Picture) ? ValueKind.Picture :
            t == typeof(AnimatorController) ? ValueKind.Animation :
            t == typeof(ActionBinding) ? ValueKind.Action :
            ValueKind.Unsupported;
        return new ValuePlan(t, kind, null);
    }

    /// <summary>What the JSON should look like, for fault messages.</summary>
    public string Expected => Kind switch
    {
        ValueKind.Int or ValueKind.Long => "a whole number",
        ValueKind.Float or ValueKind.Double => "a number " + ContentJson.NumberRange,
        ValueKind.Bool => "true or false",
        ValueKind.String => $"a string of at most {ContentLimits.MaxStringLength} characters",
        ValueKind.Enum => "one of " + string.Join(", ", System.Enum.GetNames(Type)),
        ValueKind.Vector2 => "[x, y], numbers " + ContentJson.NumberRange,
        ValueKind.Vector3 => "[x, y, z], numbers " + ContentJson.NumberRange,
        ValueKind.Quaternion => "Euler degrees [x, y, z]",
        ValueKind.Rgba => "a colour \"#rrggbb\", \"#rrggbbaa\" or [r, g, b(, a)] in 0..255",
        ValueKind.SceneObject => "an object reference \"#id\" or \"#id>Child\", or null",
        ValueKind.Transform => "an object reference \"#id\" or \"#id>Child\", or null",
        ValueKind.Component => $"a reference \"#id\" or \"#id/{Type.Name}\" to a {Type.Name}, or null",
        ValueKind.Template => "a template \"@Name\", or null",
        ValueKind.Sound => "a sound \"sound:name\", or null",
        ValueKind.Picture => "a picture \"picture:name\", or null",
        ValueKind.Animation => "an animation controller \"anim:name\", or null",
        ValueKind.Action => "an action { \"target\": \"#id/Type\", \"method\": \"Operation\", \"arg\": value }",
        ValueKind.Array or ValueKind.List => $"an array of {Element!.Expected}",
        ValueKind.Nullable => Element!.Expected + " or null",
        _ => $"nothing: members of type {Type.Name} cannot be set from content",
    };
}
