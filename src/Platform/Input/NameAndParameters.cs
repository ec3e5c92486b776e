/*
 * Turns a text list of named entries into objects, each with a name and a set of string
 * parameters. ParseList skips separators and passes its position by reference to ParseOne, which
 * consumes one entry and leaves the position at the next separator or the end; ParseSingle runs
 * the same parse and insists on one entry. The first malformed entry fails the whole text. Values
 * stay strings until a consumer such as PressInteraction checks the keys with OnlyKnown and
 * converts the values with TryFloat.
 */
using System.Globalization;

namespace Platform.Input;

/// <summary>"Name(a=1,b=true);Other" lists as used for composites, processors and interactions.</summary>
internal sealed class NameAndParameters
{
    /// <summary>
    /// ParseList enforces both limits: exactly 1024 characters or 16 entries still pass, one more
    /// fails.
    /// </summary>
    public const int MaxTextLength = 1024;
    public const int MaxItems = 16;

    public string Name { get; }
    public IReadOnlyDictionary<string, string> Parameters { get; }

    private NameAndParameters(string name, Dictionary<string, string> parameters)
    {
        Name = name;
        Parameters = parameters;
    }

    /// <summary>Parses a list; null with an error for malformed text. Empty text is an empty list.</summary>
    public static List<NameAndParameters>? ParseList(string? text, out string? error)
    {
        error = null;
        var list = new List<NameAndParameters>();
        // error stays null here, so callers recognise failure by the null list, not by an empty
        // one.
        if (string.IsNullOrWhiteSpace(text)) return list;
        if (text.Length > MaxTextLength) { error = $"longer than {MaxTextLength} characters"; return null; }
        int i = 0;
        while (i < text.Length)
        {
            while (i < text.Length && (char.IsWhiteSpace(text[i]) || text[i] == ';' || text[i] == ',')) i++;
            // Reached after trailing separators, so "A;" yields one entry. It also guarantees
            // ParseOne a character at i, which its error message reads.
            if (i >= text.Length) break;
            var item = ParseOne(text, ref i, out error);
            if (item is null) return null;
            list.Add(item);
            if (list.Count > MaxItems) { error = $"more than {MaxItems} entries"; return null; }
        }
        return list;
    }

    /// <summary>Parses exactly one entry (a composite path).</summary>
    public static NameAndParameters? ParseSingle(string text, out string? error)
    {
        var list = ParseList(text, out error);
        if (list is null) return null;
        if (list.Count != 1) { error = "expected one name"; return null; }
        return list[0];
    }

    private static NameAndParameters? ParseOne(string text, ref int i, out string? error)
    {
        error = null;
        int start = i;
        while (i < text.Length && (char.IsLetterOrDigit(text[i]) || text[i] == '_')) i++;
        string name = text[start..i];
        if (name.Length == 0) { error = $"unexpected '{text[i]}' at {i}"; return null; }
        // Keys ignore case and a repeated key keeps its last value: "(a=1,A=2)" leaves one
        // parameter with value 2.
        var parameters = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
        if (i < text.Length && text[i] == '(')
        {
            i++;
            // The first ')' ends the parameters, so a value cannot contain one: "A(x=(1))" fails
            // on the second ')'.
            int close = text.IndexOf(')', i);
            if (close < 0) { error = $"'(' after {name} is not closed"; return null; }
            foreach (var pair in text[i..close].Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            {
                int eq = pair.IndexOf('=');
                // An index of 0 means an empty key, as in "=5". Only the first '=' splits, so
                // "a=b=c" gives key a and value "b=c".
                if (eq <= 0) { error = $"parameter '{pair}' of {name} is not name=value"; return null; }
                string key = pair[..eq].Trim();
                string value = pair[(eq + 1)..].Trim();
                if (key.Length == 0 || value.Length == 0) { error = $"parameter '{pair}' of {name} is empty"; return null; }
                parameters[key] = value;
            }
            i = close + 1;
        }
        while (i < text.Length && char.IsWhiteSpace(text[i])) i++;
        // Without this check "A B" would pass as two entries with no separator between them.
        if (i < text.Length && text[i] != ';' && text[i] != ',') { error = $"unexpected '{text[i]}' after {name}"; return null; }
        return new NameAndParameters(name, parameters);
    }

    /// <summary>A finite float parameter, the fallback when absent; false for bad text.</summary>
    public bool TryFloat(string key, float fallback, out float value, ref string? error)
    {
        // error is written only on failure, so one variable can be passed through a chain of
        // checks.
        value = fallback;
        if (!Parameters.TryGetValue(key, out var text)) return true;
        if (text.Equals("true", StringComparison.OrdinalIgnoreCase)) { value = 1f; return true; }
        if (text.Equals("false", StringComparison.OrdinalIgnoreCase)) { value = 0f; return true; }
        // TryParse accepts "NaN" and "Infinity", so finiteness is tested separately; magnitudes
        // above 1e9 are refused too.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v) && MathF.Abs(v) <= 1e9f)
        {
            value = v;
            return true;
        }
        error = $"parameter {key}='{text}' of {Name} is not a usable number";
        return false;
    }

    public bool TryBool(string key, bool fallback, out bool value, ref string? error)
    {
        value = fallback;
        // Any non-zero number counts as true, so "2" and "true" agree, while "yes" fails in
        // TryFloat.
        if (!TryFloat(key, fallback ? 1f : 0f, out float f, ref error)) return false;
        value = f != 0f;
        return true;
    }

    /// <summary>Names parameters this entry does not know; error set when there is one.</summary>
    public bool OnlyKnown(ref string? error, params string[] known)
    {
        foreach (var k in Parameters.Keys)
        {
            if (Array.Exists(known, n => n.Equals(k, StringComparison.OrdinalIgnoreCase))) continue;
            error = $"{Name} has no parameter '{k}'";
            return false;
        }
        return true;
    }

    public override string ToString() => Parameters.Count == 0 ? Name : $"{Name}({string.Join(",", Parameters.Select(p => p.Key + "=" + p.Value))})";
}
