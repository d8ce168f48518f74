/*
 * Reads single JSON values into plain types for one place in one file. On a bad value each reader
 * adds a fault to the shared FaultList and returns the caller's fallback, or null for an array, so
 * reading can go on and collect further faults. A returned fallback therefore does not tell the
 * caller that something failed; the FaultList does.
 */
using System.Text.Json;

namespace Rankrunner.Engine;

/// <summary>Small typed reads of the plain fields of asset files (sounds, pictures, animations), each adding its fault.</summary>
internal readonly struct Fields
{
    readonly FaultList _faults;
    readonly string _where;

    public Fields(FaultList faults, string where)
    {
        _faults = faults;
        _where = where;
    }

    public void Fault(string field, string expected) => _faults.Add(_where, field, expected);

    public bool IsObject(JsonElement e, string field, string what)
    {
        if (e.ValueKind == JsonValueKind.Object) return true;
        Fault(field, $"expected {what}, got {ContentJson.Describe(e)}");
        return false;
    }

    /// <summary>
    /// Both limits are inclusive, and an infinite limit means that side is open, which also picks
    /// the wording of the fault: only a minimum of 0 reads "a number of at least 0".
    /// </summary>
    public float Number(JsonElement e, string field, float fallback, float min = float.NegativeInfinity, float max = float.PositiveInfinity)
    {
        if (ContentJson.TryNumber(e, out double d))
        {
            // The limits are tested after narrowing, on the value that is returned. A written 0.1
            // thus meets a minimum of 0.1f, although as a double it is slightly smaller.
            float v = (float)d;
            if (v >= min && v <= max) return v;
        }
        string range = float.IsNegativeInfinity(min)
            ? (float.IsPositiveInfinity(max) ? " " + ContentJson.NumberRange : $" at most {ContentJson.Number(max)}")
            : float.IsPositiveInfinity(max) ? $" of at least {ContentJson.Number(min)}" : $" in {ContentJson.Number(min)}..{ContentJson.Number(max)}";
        Fault(field, $"expected a number{range}, got {ContentJson.Describe(e)}");
        return fallback;
    }

    public bool Bool(JsonElement e, string field, bool fallback)
    {
        if (e.ValueKind is JsonValueKind.True or JsonValueKind.False) return e.GetBoolean();
        Fault(field, $"expected true or false, got {ContentJson.Describe(e)}");
        return fallback;
    }

    public string String(JsonElement e, string field, string fallback = "")
    {
        if (e.ValueKind == JsonValueKind.String && e.GetString() is { Length: <= ContentLimits.MaxStringLength } text) return text;
        Fault(field, $"expected a string of at most {ContentLimits.MaxStringLength} characters, got {ContentJson.Describe(e)}");
        return fallback;
    }

    /// <summary>
    /// The match is exact, including case.
    /// </summary>
    public string OneOf(JsonElement e, string field, string[] allowed, string fallback)
    {
        if (e.ValueKind == JsonValueKind.String && Array.IndexOf(allowed, e.GetString()) >= 0) return e.GetString()!;
        Fault(field, $"expected one of {string.Join(", ", allowed)}, got {ContentJson.Describe(e)}");
        return fallback;
    }

    /// <summary>
    /// One bad item rejects the whole array with a single fault and null. An empty array is valid
    /// and gives an empty result, so callers must tell null from empty.
    /// </summary>
    public float[]? Numbers(JsonElement e, string field)
    {
        if (e.ValueKind == JsonValueKind.Array)
        {
            var values = new float[e.GetArrayLength()];
            int i = 0;
            bool ok = true;
            foreach (var item in e.EnumerateArray())
            {
                if (!ContentJson.TryNumber(item, out double d)) { ok = false; break; }
                values[i++] = (float)d;
            }
            if (ok) return values;
        }
        Fault(field, $"expected an array of numbers {ContentJson.NumberRange}, got {ContentJson.Describe(e)}");
        return null;
    }

    public void Unknown(string field, string known) => Fault(field, $"unknown field (known: {known})");
}
