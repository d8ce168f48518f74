namespace Rankrunner.Engine;

/// <summary>
/// Settings that the game leaves to us (web addresses, advertising unit ids, ads on/off), read from
/// the content's config.json and overridden by the environment (RANKRUNNER_name) and the command line.
/// </summary>
public sealed class GameConfig
{
    readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public GameConfig() { }

    public GameConfig(IEnumerable<KeyValuePair<string, string>> values)
    {
        foreach (var (k, v) in values) _values[k] = v;
    }

    public string Get(string key, string fallback = "") => _values.TryGetValue(key, out var v) ? v : fallback;

    public bool GetBool(string key, bool fallback) =>
        _values.TryGetValue(key, out var v) ? v is "1" or "true" or "True" or "yes" or "on" : fallback;

    /// <summary>The setting as a number; text that is no finite number ("NaN", "1e309") gives the fallback.</summary>
    public float GetFloat(string key, float fallback) =>
        _values.TryGetValue(key, out var v) && float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f) && float.IsFinite(f) ? f : fallback;

    public void Set(string key, string value) => _values[key] = value;

    public IReadOnlyDictionary<string, string> Values => _values;
}
