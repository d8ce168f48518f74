/*
 * Converts one JSON value at a time into an object that fits a ValuePlan. Read first replaces
 * "$name" with the balance value, then branches on the plan's kind; arrays, nullables and balance
 * values call Read again with the matching plan. References to scene objects go through
 * ResolveObject, those to components through ResolveComponent on top of it, and assets are looked
 * up in the loader's library. Faults travel upward as returned text, and each level may put its
 * place in front, such as "[2]: ".
 */
using System.Collections;
using System.Numerics;
using System.Text.Json;

namespace Rankrunner.Engine;

/// <summary>
/// Turns a JSON value into the member's type, resolving references within one file ("#id", "#id>Child",
/// "#id/Type"), assets of the library ("@Template", "sound:", "picture:", "anim:") and balance values ("$name").
/// Each method returns null on success or the fault text ("expected ..., got ...").
/// </summary>
internal sealed class ValueReader
{
    readonly ContentLoader _loader;
    /// <summary>
    /// Kept as passed, not copied. An object must be in this dictionary before a reference to its
    /// id is read, or the reference is reported as unknown.
    /// </summary>
    readonly Dictionary<string, SceneObject> _ids;

    public ValueReader(ContentLoader loader, Dictionary<string, SceneObject> ids)
    {
        _loader = loader;
        _ids = ids;
    }

    /// <summary>
    /// A null return does not promise a value: JSON null for a nullable or a reference, and an
    /// asset whose own entry is broken, also succeed with value null.
    /// </summary>
    public string? Read(JsonElement e, ValuePlan plan, out object? value)
    {
        value = null;
        // The pattern asks for at least two characters, so a lone "$" is ordinary text. The test
        // stands before the switch so that a balance name works for any kind, including whole
        // arrays and vectors.
        if (e.ValueKind == JsonValueKind.String && e.GetString() is ['$', _, ..] s)
        {
            // A doubled sign escapes the first one: "$$5" becomes the string "$5". For other kinds
            // it is a fault, since no balance name is looked up for it.
            if (s[1] == '$')
            {
                if (plan.Kind != ValueKind.String) return Expected(plan, e);
                value = s[1..];
                return null;
            }
            if (!_loader.Balance.TryGetValue(s[1..], out var tuned)) return $"expected a value of balance.json, but it has no '{s[1..]}'";
            // The balance value is read with the caller's plan, so it must fit the member that
            // uses it, and the fault names the balance entry rather than only the place that
            // refers to it.
            string? inner = Read(tuned, plan, out value);
            return inner is null ? null : $"balance value '{s[1..]}': {inner}";
        }
        switch (plan.Kind)
        {
            case ValueKind.Int:
                // TryGetInt32 refuses fractions and overflow instead of rounding, so 2.5 and
                // 3000000000 are faults here; the latter fits the Long case.
                if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int i)) { value = i; return null; }
                return Expected(plan, e);
            case ValueKind.Long:
                if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out long l)) { value = l; return null; }
                return Expected(plan, e);
            case ValueKind.Float:
                if (ContentJson.TryNumber(e, out double f1)) { value = (float)f1; return null; }
                return Expected(plan, e);
            case ValueKind.Double:
                if (ContentJson.TryNumber(e, out double d1)) { value = d1; return null; }
                return Expected(plan, e);
            case ValueKind.Bool:
                if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) { value = e.GetBoolean(); return null; }
                return Expected(plan, e);
            case ValueKind.String:
                if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: <= ContentLimits.MaxStringLength } text0) { value = text0; return null; }
                return Expected(plan, e);
            case ValueKind.Enum:
                return ReadEnum(e, plan, out value);
            case ValueKind.Vector2:
            {
                if (!ReadFloats(e, 2, out var f)) return Expected(plan, e);
                value = new Vector2(f[0], f[1]);
                return null;
            }
            case ValueKind.Vector3:
            case ValueKind.Quaternion:
            {
                if (!ReadFloats(e, 3, out var f)) return Expected(plan, e);
                var v = new Vector3(f[0], f[1], f[2]);
                // Content gives rotations as three Euler degrees; the quaternion is worked out
                // here, so the two kinds share the same array check.
                value = plan.Kind == ValueKind.Vector3 ? v : Rotation3.Euler(v);
                return null;
            }
            case ValueKind.Rgba:
                return ReadColor(e, plan, out value);
            case ValueKind.Nullable:
                // The value is already null at this point. Anything else is read with the
                // underlying plan, so an int? yields a boxed int, which is also how .NET boxes a
                // nullable that has a value.
                if (e.ValueKind == JsonValueKind.Null) return null;
                return Read(e, plan.Element!, out value);
            case ValueKind.Array:
            case ValueKind.List:
                return ReadArray(e, plan, out value);
            case ValueKind.Action:
                return ReadAction(e, plan, out value);
            case ValueKind.Unsupported:
                return Expected(plan, e);
        }
        // Everything left is a reference: null leaves it empty.
        if (e.ValueKind == JsonValueKind.Null) return null;
        if (e.ValueKind != JsonValueKind.String) return Expected(plan, e);
        string text = e.GetString()!;
        switch (plan.Kind)
        {
            case ValueKind.SceneObject:
            case ValueKind.Transform:
            {
                // ResolveObject cuts off the first character without looking at it, so the '#'
                // must be checked before the call.
                if (!text.StartsWith('#')) return Expected(plan, e);
                string? error = ResolveObject(text, out var obj, out var typeName);
                if (error is not null) return error;
                // ResolveObject accepts "#id/Type" for the sake of components; for a plain object
                // or transform the type part would be silently ignored, so it is refused.
                if (typeName is not null) return $"expected an object reference without a component type, got \"{text}\"";
                value = plan.Kind == ValueKind.SceneObject ? obj : obj!.Transform;
                return null;
            }
            case ValueKind.Component:
            {
                if (!text.StartsWith('#')) return Expected(plan, e);
                string? error = ResolveComponent(text, plan.Type, out var component);
                value = component;
                return error;
            }
            case ValueKind.Template:
            {
                if (!text.StartsWith('@')) return Expected(plan, e);
                string? error = _loader.FindTemplate(text[1..], out var template);
                value = template;
                return error;
            }
            case ValueKind.Sound:
                return Asset(text, "sound:", _loader.Library.Sounds, "sounds.json", plan, e, out value);
            case ValueKind.Picture:
                return Asset(text, "picture:", _loader.Library.Pictures, "pictures.json", plan, e, out value);
            case ValueKind.Animation:
                return Asset(text, "anim:", _loader.Library.Animations, "animations/", plan, e, out value);
        }
        // Reached only by a kind that has no case in either switch.
        return Expected(plan, e);
    }

    static string Expected(ValuePlan plan, JsonElement e) => $"expected {plan.Expected}, got {ContentJson.Describe(e)}";

    /// <summary>
    /// Looks up an asset by the text after its prefix. The prefix match is by exact characters, so
    /// "Sound:hit" is a fault and "sound:hit" searches for "hit".
    /// </summary>
    string? Asset<T>(string text, string prefix, Dictionary<string, T> assets, string source, ValuePlan plan, JsonElement e, out object? value)
    {
        value = null;
        if (!text.StartsWith(prefix, StringComparison.Ordinal)) return Expected(plan, e);
        string name = text[prefix.Length..];
        if (assets.TryGetValue(name, out var asset)) { value = asset; return null; }
        // IsBroken gets the text with its prefix, the form in which the picture and sound readers
        // record broken entries. The reference then stays null without a second fault.
        if (_loader.IsBroken(text)) return null; // its own file's faults already say why
        return $"expected {plan.Expected}, but {source} has no '{name}'";
    }

    static string? ReadEnum(JsonElement e, ValuePlan plan, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.String)
        {
            string name = e.GetString()!;
            // The name is compared with the declared ones, case included, before parsing, because
            // Enum.Parse alone would also accept digits and comma-separated lists.
            foreach (var n in Enum.GetNames(plan.Type))
                if (n == name) { value = Enum.Parse(plan.Type, name); return null; }
        }
        else if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int number))
        {
            var boxed = Enum.ToObject(plan.Type, number);
            // Only numbers that match a declared member pass. With flags 1 and 2 and no member for
            // 3, the number 3 is a fault.
            if (Enum.IsDefined(plan.Type, boxed)) { value = boxed; return null; }
        }
        return Expected(plan, e);
    }

    static string? ReadColor(JsonElement e, ValuePlan plan, out object? value)
    {
        value = null;
        if (e.ValueKind == JsonValueKind.String && Rgba.TryParse(e.GetString()!, out var c)) { value = c; return null; }
        if (e.ValueKind == JsonValueKind.Array && e.GetArrayLength() is 3 or 4)
        {
            // Alpha starts at 255, so three channels give an opaque colour: [255, 0, 0] becomes
            // 255, 0, 0, 255. The length test above keeps k within the four bytes.
            Span<byte> ch = stackalloc byte[4] { 0, 0, 0, 255 };
            int k = 0;
            foreach (var item in e.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out int n) || n is < 0 or > 255) return Expected(plan, e);
                ch[k++] = (byte)n;
            }
            value = new Rgba(ch[0], ch[1], ch[2], ch[3]);
            return null;
        }
        return Expected(plan, e);
    }

    /// <summary>
    /// The exact length is checked before filling, which keeps the index in range. On false the
    /// array may be partly filled, so callers must not use it.
    /// </summary>
    static bool ReadFloats(JsonElement e, int count, out float[] values)
    {
        values = new float[count];
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() != count) return false;
        int k = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (!ContentJson.TryNumber(item, out double d)) return false;
            values[k++] = (float)d;
        }
        return true;
    }

    string? ReadArray(JsonElement e, ValuePlan plan, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Array) return Expected(plan, e);
        var elementPlan = plan.Element!;
        int n = e.GetArrayLength();
        // The limit is tested before anything is allocated for the elements.
        if (n > ContentLimits.MaxArrayLength) return $"expected at most {ContentLimits.MaxArrayLength} elements, got {n}";
        // Both results are handled as IList, but filled differently below: an array has its full
        // length from the start and refuses Add, while a new List is empty and has no index to
        // set.
        IList list = plan.Kind == ValueKind.Array
            ? Array.CreateInstance(elementPlan.Type, n)
            : (IList)Activator.CreateInstance(plan.Type)!;
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            string? error = Read(item, elementPlan, out var element);
            // The first bad element ends the read. Nested arrays stack their positions, so a fault
            // in the first element of the second row begins with "[1]: [0]: ".
            if (error is not null) return $"[{i}]: {error}";
            if (plan.Kind == ValueKind.Array) list[i] = element;
            else list.Add(element);
            i++;
        }
        value = list;
        return null;
    }

    /// <summary>"#id", "#id>Child>Grand", each optionally followed by "/Type".</summary>
    public string? ResolveObject(string text, out SceneObject? obj, out string? typeName)
    {
        obj = null;
        typeName = null;
        // The first slash parts the object path from the type: "#door>Hinge/Light" gives the steps
        // "door" and "Hinge" and the type name "Light". Without a slash typeName stays null, which
        // callers use to tell whether a type was written.
        int slash = text.IndexOf('/');
        string objectPart = slash < 0 ? text[1..] : text[1..slash];
        if (slash >= 0) typeName = text[(slash + 1)..];
        string[] steps = objectPart.Split('>');
        // Only the first step is an id. The later ones are names of direct children, matched
        // exactly at each level; where siblings share a name, the first one is taken.
        if (!_ids.TryGetValue(steps[0], out var current)) return $"\"{text}\": no object with id '{steps[0]}' in this file";
        for (int s = 1; s < steps.Length; s++)
        {
            SceneObject? next = null;
            foreach (var child in current.Transform.Children)
                if (child.SceneObject.Name == steps[s]) { next = child.SceneObject; break; }
            if (next is null) return $"\"{text}\": '{current.Name}' has no child '{steps[s]}'";
            current = next;
        }
        obj = current;
        return null;
    }

    /// <summary>
    /// Finds the component a reference points to. Without a type part the member's own type is
    /// searched for; with one, that narrower type is used, after checking that the member can hold
    /// it. The text must begin with '#', as for ResolveObject.
    /// </summary>
    public string? ResolveComponent(string text, Type wanted, out Component? component)
    {
        component = null;
        string? error = ResolveObject(text, out var obj, out var typeName);
        if (error is not null) return error;
        Type type = wanted;
        if (typeName is not null)
        {
            if (!_loader.Types.TryResolve(typeName, out var named, out var why)) return $"\"{text}\": {why}";
            if (!wanted.IsAssignableFrom(named)) return $"\"{text}\": expected a {wanted.Name}, but '{typeName}' is not one";
            type = named!;
        }
        component = obj!.GetComponent(type);
        return component is null ? $"\"{text}\": '{obj.Name}' has no {type.Name}" : null;
    }

    /// <summary>
    /// Collects the three fields first and resolves them after the loop, so their order in the JSON
    /// does not matter. Unlike the readers that fill a fault list, it returns at the first fault.
    /// </summary>
    string? ReadAction(JsonElement e, ValuePlan plan, out object? value)
    {
        value = null;
        if (e.ValueKind != JsonValueKind.Object) return Expected(plan, e);
        string? target = null, method = null;
        object? argument = null;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "target":
                    if (p.Value.ValueKind != JsonValueKind.String || !p.Value.GetString()!.StartsWith('#'))
                        return $"'target': expected \"#id/Type\", got {ContentJson.Describe(p.Value)}";
                    target = p.Value.GetString();
                    break;
                case "method":
                    if (p.Value.ValueKind != JsonValueKind.String) return $"'method': expected the operation's name, got {ContentJson.Describe(p.Value)}";
                    method = p.Value.GetString();
                    break;
                case "arg":
                {
                    string? error = ReadArgument(p.Value, out argument);
                    if (error is not null) return "'arg': " + error;
                    break;
                }
                default:
                    return $"an action has no field '{p.Name}' (fields: target, method, arg)";
            }
        }
        if (target is null || method is null) return "an action needs \"target\" and \"method\"";
        string? resolveError = ResolveComponent(target, typeof(Component), out var component);
        if (resolveError is not null) return "'target': " + resolveError;
        // A bare "#id" would resolve above, because any component satisfies the wanted type. It is
        // refused here so that the content says which component receives the call.
        if (!target.Contains('/')) return $"'target': expected \"#id/Type\" naming the component, got \"{target}\"";
        // The argument arrives as a double, string, bool or null, and null covers both a missing
        // "arg" and a JSON null. A mismatch that TryCreate reports becomes this method's fault.
        if (!ActionBinding.TryCreate(component!, method, argument, out var binding, out var bindError)) return bindError;
        value = binding;
        return null;
    }

    /// <summary>An operation's argument: a number, string or bool (or a balance value); null for none.</summary>
    public string? ReadArgument(JsonElement e, out object? argument)
    {
        argument = null;
        // One "$" followed by another character names a balance value, which replaces the element
        // before its kind is examined. "$$" is left for the string case, which drops one sign, and
        // a lone "$" stays as it is.
        if (e.ValueKind == JsonValueKind.String && e.GetString() is ['$', not '$', ..] s)
        {
            if (!_loader.Balance.TryGetValue(s[1..], out var tuned)) return $"balance.json has no '{s[1..]}'";
            e = tuned;
        }
        switch (e.ValueKind)
        {
            case JsonValueKind.Null: return null;
            case JsonValueKind.Number:
                if (!ContentJson.TryNumber(e, out double number)) return $"expected a number {ContentJson.NumberRange}, got {ContentJson.Describe(e)}";
                // There is no plan to say which numeric type is wanted, so every number is passed
                // on as a double, even a whole one such as 3.
                argument = number;
                return null;
            case JsonValueKind.String: argument = e.GetString()!.StartsWith("$$", StringComparison.Ordinal) ? e.GetString()![1..] : e.GetString(); return null;
            case JsonValueKind.True:
            case JsonValueKind.False: argument = e.GetBoolean(); return null;
            default: return $"expected a number, string or bool, got {ContentJson.Describe(e)}";
        }
    }
}
