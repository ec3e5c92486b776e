using System.Globalization;

namespace Platform.Core;

/// <summary>
/// The variant of a scene a definition builds (night, seed, view ...): named values, read by the
/// scene's build code. Immutable; <see cref="With(string, string)"/> makes a changed copy.
/// </summary>
public sealed class SceneParameters
{
    public static readonly SceneParameters None = new([]);

    private readonly SortedDictionary<string, string> _values;

    private SceneParameters(SortedDictionary<string, string> values) => _values = values;

    public SceneParameters(IEnumerable<KeyValuePair<string, string>> values) : this(new SortedDictionary<string, string>(StringComparer.Ordinal))
    {
        foreach (var (k, v) in values) _values[k] = v;
    }

    public IEnumerable<KeyValuePair<string, string>> All => _values;
    public int Count => _values.Count;

    public SceneParameters With(string key, string value)
    {
        var copy = new SortedDictionary<string, string>(_values, StringComparer.Ordinal) { [key] = value };
        return new SceneParameters(copy);
    }

    public SceneParameters With(string key, bool value) => With(key, value ? "true" : "false");
    public SceneParameters With(string key, int value) => With(key, value.ToString(CultureInfo.InvariantCulture));

    /// <summary>These values with the other's on top.</summary>
    public SceneParameters With(SceneParameters overrides)
    {
        if (overrides.Count == 0) return this;
        var copy = new SortedDictionary<string, string>(_values, StringComparer.Ordinal);
        foreach (var (k, v) in overrides._values) copy[k] = v;
        return new SceneParameters(copy);
    }

    public bool Has(string key) => _values.ContainsKey(key);

    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) ? v : fallback;

    /// <summary>The value as a bool ("true"/"false", "1"/"0"); a value that is neither logs one line and gives the fallback.</summary>
    public bool GetBool(string key, bool fallback = false)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        if (v is "1" || v.Equals("true", StringComparison.OrdinalIgnoreCase)) return true;
        if (v is "0" || v.Equals("false", StringComparison.OrdinalIgnoreCase)) return false;
        Log.Warning($"Scene parameter '{key}' is '{v}', not true or false; using {(fallback ? "true" : "false")}.");
        return fallback;
    }

    /// <summary>The value as an int within [min, max]; anything else logs one line and gives the fallback.</summary>
    public int GetInt(string key, int fallback = 0, int min = int.MinValue, int max = int.MaxValue)
    {
        if (!_values.TryGetValue(key, out var v)) return fallback;
        if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max) return n;
        Log.Warning($"Scene parameter '{key}' is '{v}', not a whole number from {min} to {max}; using {fallback}.");
        return fallback;
    }

    public override string ToString() => string.Join(", ", _values.Select(kv => $"{kv.Key}={kv.Value}"));
}
