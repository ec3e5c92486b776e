/*
 * Turns a JSON drive script into a checked DriveScript object. Load reads the file as strict UTF-8
 * and hands the text to Parse, which checks the top-level fields, the spawn, the end time and then
 * each step in order. The small helpers each check one value and report through the same out
 * error, and parsing stops at the first failure with a null result. Calls are checked for name and
 * argument form only; nothing is run here.
 */
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json;
using Platform.Storage;

namespace Content.Cars;

/// <summary>
/// A scripted drive: scene, car, spawn, end time and a timeline of input changes and calls
/// (each value holds until changed). Parsed strictly: a bad, unknown or repeated field is named in
/// the error, and echoed texts are cut short.
/// </summary>
public sealed class DriveScript
{
    /// <summary>Largest script file read (a step a physics step for the longest drive fits well within it).</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;

    /// <summary>Longest scene, car or spawn name.</summary>
    public const int MaxNameLength = 200;

    /// <summary>Longest drive, in simulated seconds.</summary>
    public const double MaxDuration = 7200;

    /// <summary>Spawn coordinates stay within this distance of the origin on each axis (metres).</summary>
    public const float MaxSpawnCoordinate = 100_000f;

    /// <summary>
    /// Parse refuses any top-level name not in this list, so a new field must be added here as well
    /// as read there. The order is also the order shown in the error text.
    /// </summary>
    private static readonly string[] TopLevelFields = ["scene", "car", "spawn", "until", "steps"];

    /// <summary>Calls a step may make, with whether they take an argument.</summary>
    public static readonly IReadOnlyDictionary<string, ArgumentKind> Calls = new Dictionary<string, ArgumentKind>(StringComparer.Ordinal)
    {
        ["StartEngine"] = ArgumentKind.None,
        ["KillEngine"] = ArgumentKind.None,
        ["StopEngine"] = ArgumentKind.None,
        ["ShiftUp"] = ArgumentKind.None,
        ["ShiftDown"] = ArgumentKind.None,
        ["ShiftToN"] = ArgumentKind.None,
        ["ShiftReverse"] = ArgumentKind.None,
        ["ShiftToGear"] = ArgumentKind.Integer,
        ["SetBehavior"] = ArgumentKind.Integer,
        ["SetAutomaticGear"] = ArgumentKind.Bool,
        ["SetControl"] = ArgumentKind.Bool,
        ["ABS"] = ArgumentKind.Bool,
        ["ESP"] = ArgumentKind.Bool,
        ["TCS"] = ArgumentKind.Bool,
        ["Repair"] = ArgumentKind.None,
        ["Headlights"] = ArgumentKind.Bool,
        ["HighBeams"] = ArgumentKind.Bool,
        ["Indicator"] = ArgumentKind.Integer,
        ["Deflate"] = ArgumentKind.Integer,
        ["Inflate"] = ArgumentKind.Integer,
        ["Record"] = ArgumentKind.None,
        ["Replay"] = ArgumentKind.None,
        ["SetCamera"] = ArgumentKind.Integer,
        ["DetachTrailer"] = ArgumentKind.None,
        ["Paint"] = ArgumentKind.Text,
        ["Wheel"] = ArgumentKind.Integer,
        ["Spoiler"] = ArgumentKind.Integer,
        ["Siren"] = ArgumentKind.Integer,
        ["Decal"] = ArgumentKind.Text,
        ["Neon"] = ArgumentKind.Integer,
        ["Upgrade"] = ArgumentKind.Text,
        ["Suspension"] = ArgumentKind.Text,
        ["SaveLoadout"] = ArgumentKind.None,
        ["DeleteLoadout"] = ArgumentKind.None,
        ["Customize"] = ArgumentKind.Integer,
    };

    /// <summary>Text: any argument, checked by the operation when it runs.</summary>
    public enum ArgumentKind { None, Integer, Bool, Text }

    public string Scene = "";
    public string Car = "";
    /// <summary>Name of a spawn point of the scene, or null when a pose is given.</summary>
    public string? SpawnName;
    /// <summary>
    /// Set, with SpawnYaw, only when the script gives a pose; both stay zero when SpawnName is set.
    /// </summary>
    public Vector3 SpawnPosition;
    public float SpawnYaw;
    public float Until;
    /// <summary>
    /// In order of time, with no step later than Until; steps with equal times keep their order in
    /// the script. Empty when the script has no "steps".
    /// </summary>
    public List<Step> Steps = [];

    public sealed class Step
    {
        public float At;
        /// <summary>
        /// Null means the step does not mention the input, which is different from 0: a throttle of
        /// 0 is a change, a null throttle leaves the earlier value holding.
        /// </summary>
        public float? Throttle, Brake, Steer, Handbrake, Clutch, Nos;
        /// <summary>
        /// The call as written, such as "ShiftToGear:2"; ParseCall splits it into CallName
        /// "ShiftToGear" and CallArgument "2". All three stay null in a step without a call.
        /// </summary>
        public string? Call;
        public string? CallName;
        public string? CallArgument;
    }

    /// <summary>Reads and parses a script file; null with one line of error for any bad file.</summary>
    public static DriveScript? Load(string path, out string? error)
    {
        if (!StoreFile.TryRead(path, MaxFileBytes, out byte[] bytes, out error))
        {
            // A failed read that brings no error of its own is reported as an absent file, so a
            // null result comes with a message.
            error ??= "no such file";
            return null;
        }
        string text;
        // The second constructor argument makes invalid bytes throw; the default decoder would
        // quietly replace them and the damage could end up inside a name.
        try { text = new UTF8Encoding(false, true).GetString(bytes); }
        catch (DecoderFallbackException) { error = "not UTF-8 text"; return null; }
        return Parse(text, out error);
    }

    /// <summary>
    /// Returns the script with a null error, or null with the first problem found.
    /// </summary>
    public static DriveScript? Parse(string text, out string? error)
    {
        error = null;
        JsonDocument doc;
        try
        {
            // Comments and trailing commas are accepted for hand-written scripts. Repeated names
            // must be refused here, because later lookups by name would not notice them. A valid
            // script nests only three levels (root, steps, step), well below the depth limit.
            doc = JsonDocument.Parse(text, new JsonDocumentOptions
            {
                AllowTrailingCommas = true,
                CommentHandling = JsonCommentHandling.Skip,
                AllowDuplicateProperties = false,
                MaxDepth = 16,
            });
        }
        catch (JsonException e)
        {
            // LineNumber counts from 0, so 1 is added to match what an editor shows.
            error = $"line {(e.LineNumber ?? 0) + 1}: not valid JSON ({FirstSentence(e.Message)})";
            return null;
        }
        // The document is disposed on leaving this block, so the script may keep only copied
        // strings and numbers, never a JsonElement.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "the script must be a JSON object"; return null; }
            var s = new DriveScript();
            // Unknown names are looked for before missing ones, so a misspelt "scen" is reported
            // as unknown rather than as a missing "scene".
            foreach (var p in root.EnumerateObject())
                if (Array.IndexOf(TopLevelFields, p.Name) < 0)
                { error = $"'{Echo.Short(p.Name)}' is not a known field (known: {string.Join(", ", TopLevelFields)})"; return null; }
            if (!RequiredString(root, "scene", out s.Scene, out error)) return null;
            if (!RequiredString(root, "car", out s.Car, out error)) return null;
            if (!root.TryGetProperty("spawn", out var spawn)) { error = "field 'spawn' is missing"; return null; }
            if (spawn.ValueKind == JsonValueKind.String)
            {
                s.SpawnName = spawn.GetString();
                if (string.IsNullOrWhiteSpace(s.SpawnName)) { error = "field 'spawn' is empty"; return null; }
                if (s.SpawnName.Length > MaxNameLength) { error = $"field 'spawn' is longer than {MaxNameLength} characters"; return null; }
            }
            else if (spawn.ValueKind == JsonValueKind.Object)
            {
                // Number leaves its target alone when an optional field is absent, so a spawn
                // without "yaw" gets 0.
                double x = 0, y = 0, z = 0, yaw = 0;
                const float far = MaxSpawnCoordinate;
                foreach (var p in spawn.EnumerateObject())
                    if (p.Name is not ("x" or "y" or "z" or "yaw")) { error = $"spawn.{Echo.Short(p.Name)} is not a known field"; return null; }
                // The || chain stops at the first failure, which keeps that error from being
                // overwritten by the next call.
                if (!Number(spawn, "x", "spawn.x", true, -far, far, ref x, out error) ||
                    !Number(spawn, "y", "spawn.y", true, -far, far, ref y, out error) ||
                    !Number(spawn, "z", "spawn.z", true, -far, far, ref z, out error) ||
                    !Number(spawn, "yaw", "spawn.yaw", false, -3600, 3600, ref yaw, out error))
                    return null;
                s.SpawnPosition = new Vector3((float)x, (float)y, (float)z);
                s.SpawnYaw = (float)yaw;
            }
            else { error = "field 'spawn' must be a spawn point name or { \"x\", \"y\", \"z\", \"yaw\" }"; return null; }

            double until = 0;
            // The range is inclusive, and the lower limit above zero rules out a drive of no
            // length.
            if (!Number(root, "until", "until", true, 0.02, MaxDuration, ref until, out error)) return null;
            s.Until = (float)until;
            if (root.TryGetProperty("steps", out var steps))
            {
                // Leaving "steps" out is allowed, but an explicit null is not an array and fails
                // here.
                if (steps.ValueKind != JsonValueKind.Array) { error = "field 'steps' must be an array"; return null; }
                int i = 0;
                float last = 0f;
                foreach (var item in steps.EnumerateArray())
                {
                    string at = $"steps[{i}]";
                    if (item.ValueKind != JsonValueKind.Object) { error = $"{at} must be an object"; return null; }
                    var step = new Step();
                    double when = 0;
                    if (!Number(item, "at", at + ".at", true, 0, MaxDuration, ref when, out error)) return null;
                    step.At = (float)when;
                    // Both sides have already been narrowed to float, so a step at 0.1 in a drive
                    // until 0.1 compares equal and is accepted.
                    if (step.At > s.Until)
                    {
                        error = $"{at}.at ({step.At.ToString(CultureInfo.InvariantCulture)}) is after the drive ends (until {s.Until.ToString(CultureInfo.InvariantCulture)})";
                        return null;
                    }
                    // Equal times pass, so several calls can share one moment: 1, 1, 2 is fine,
                    // while 1, 0.5 is refused.
                    if (step.At < last) { error = $"{at}.at ({step.At.ToString(CultureInfo.InvariantCulture)}) is earlier than the step before it"; return null; }
                    last = step.At;
                    if (!Optional(item, "throttle", at, 0f, 1f, out step.Throttle, out error) ||
                        !Optional(item, "brake", at, 0f, 1f, out step.Brake, out error) ||
                        !Optional(item, "steer", at, -1f, 1f, out step.Steer, out error) ||
                        !Optional(item, "handbrake", at, 0f, 1f, out step.Handbrake, out error) ||
                        !Optional(item, "clutch", at, 0f, 1f, out step.Clutch, out error) ||
                        !Optional(item, "nos", at, 0f, 1f, out step.Nos, out error))
                        return null;
                    // A step may set inputs and make one call together; a second call at the same
                    // time needs a step of its own.
                    if (item.TryGetProperty("call", out var call))
                    {
                        if (call.ValueKind != JsonValueKind.String) { error = $"{at}.call must be a text"; return null; }
                        step.Call = call.GetString();
                        if (!ParseCall(step, at, out error)) return null;
                    }
                    // Runs after the known fields are read, so within a step a bad value is
                    // reported before an unknown name.
                    foreach (var p in item.EnumerateObject())
                        if (p.Name is not ("at" or "throttle" or "brake" or "steer" or "handbrake" or "clutch" or "nos" or "call"))
                        { error = $"{at}.{Echo.Short(p.Name)} is not a known field"; return null; }
                    s.Steps.Add(step);
                    i++;
                }
            }
            return s;
        }
    }

    /// <summary>
    /// Splits "Name:argument" at the first colon and checks the argument against the kind listed in
    /// Calls. Later colons belong to the argument: "Paint:a:b" gives the name Paint and the
    /// argument "a:b". Names are case-sensitive. CallName and CallArgument are set only once the
    /// checks pass.
    /// </summary>
    private static bool ParseCall(Step step, string at, out string? error)
    {
        error = null;
        string call = step.Call ?? "";
        int colon = call.IndexOf(':');
        string name = colon < 0 ? call : call[..colon];
        string? arg = colon < 0 ? null : call[(colon + 1)..];
        if (!Calls.TryGetValue(name, out var kind))
        {
            // the list helps with a typo; a long text is no typo
            string known = name.Length <= 64 ? $" (known: {string.Join(", ", Calls.Keys)})" : "";
            error = $"{at}.call '{Echo.Short(call)}' is not a known operation{known}";
            return false;
        }
        // Each case matches only a wrong argument; a good one matches none and falls out of the
        // switch.
        switch (kind)
        {
            // No colon gives null but a trailing colon gives "", so "StartEngine:" is refused
            // while "StartEngine" passes.
            case ArgumentKind.None when arg is not null:
                error = $"{at}.call '{Echo.Short(call)}': {name} takes no argument";
                return false;
            // TryParse returns false for null, which covers a missing argument too. Negative
            // numbers pass, and no range is checked here.
            case ArgumentKind.Integer when !int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out _):
                error = $"{at}.call '{Echo.Short(call)}': {name} needs a whole number, as in {name}:2";
                return false;
            case ArgumentKind.Text when string.IsNullOrEmpty(arg):
                error = $"{at}.call '{Echo.Short(call)}': {name} needs an argument, as in {name}:...";
                return false;
            // Lower case only, and null fails as well. The word is stored as written, so whoever
            // reads CallArgument must accept on and off besides true and false.
            case ArgumentKind.Bool when arg is not ("true" or "false" or "on" or "off"):
                error = $"{at}.call '{Echo.Short(call)}': {name} needs true or false, as in {name}:false";
                return false;
        }
        step.CallName = name;
        step.CallArgument = arg;
        return true;
    }

    private static bool RequiredString(JsonElement o, string field, out string value, out string? error)
    {
        value = "";
        error = null;
        if (!o.TryGetProperty(field, out var v)) { error = $"field '{field}' is missing"; return false; }
        // The kind is tested first because GetString throws on a number, object or array. Text of
        // only spaces counts as empty.
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString())) { error = $"field '{field}' must be a non-empty text"; return false; }
        value = v.GetString()!;
        if (value.Length > MaxNameLength) { error = $"field '{field}' is longer than {MaxNameLength} characters"; return false; }
        return true;
    }

    /// <summary>
    /// Reads a finite number within min..max, both ends included. The field name is used for the
    /// lookup and the path only for messages, as in "steps[3].at". An absent optional field returns
    /// true with value untouched, so the caller's starting value is the default.
    /// </summary>
    private static bool Number(JsonElement o, string field, string path, bool required, double min, double max, ref double value, out string? error)
    {
        error = null;
        if (!o.TryGetProperty(field, out var v))
        {
            if (required) error = $"field '{path}' is missing";
            return !required;
        }
        // The order matters: TryGetDouble throws on an element that is not a number. The finite
        // test stops literals too large for a double, such as 1e999.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double f) || !double.IsFinite(f))
        {
            error = $"field '{path}' must be a number";
            return false;
        }
        if (f < min || f > max)
        {
            error = $"field '{path}' = {f.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}";
            return false;
        }
        value = f;
        return true;
    }

    /// <summary>
    /// Tests for presence itself so that an absent field becomes null instead of 0. A field that is
    /// present must then be a valid number, so "throttle": null is an error.
    /// </summary>
    private static bool Optional(JsonElement o, string field, string at, float min, float max, out float? value, out string? error)
    {
        value = null;
        double f = 0;
        if (!o.TryGetProperty(field, out _)) { error = null; return true; }
        if (!Number(o, field, at + "." + field, true, min, max, ref f, out error)) return false;
        value = (float)f;
        return true;
    }

    /// <summary>
    /// Cuts the parser's message at the first full stop followed by a space, which drops the
    /// position details the library appends; the caller gives the line itself. A message without
    /// such a stop is kept whole.
    /// </summary>
    private static string FirstSentence(string message)
    {
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? message[..dot] : message;
    }
}
