using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Content.Cars;

/// <summary>
/// A scripted drive: scene, car, spawn, end time and a timeline of input changes and calls
/// (each value holds until changed). Parsed strictly: a bad field is named in the error.
/// </summary>
public sealed class DriveScript
{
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
    };

    public enum ArgumentKind { None, Integer, Bool }

    public string Scene = "";
    public string Car = "";
    /// <summary>Name of a spawn point of the scene, or null when a pose is given.</summary>
    public string? SpawnName;
    public Vector3 SpawnPosition;
    public float SpawnYaw;
    public float Until;
    public List<Step> Steps = [];

    public sealed class Step
    {
        public float At;
        public float? Throttle, Brake, Steer, Handbrake, Clutch, Nos;
        public string? Call;
        public string? CallName;
        public string? CallArgument;
    }

    public static DriveScript? Parse(string text, out string? error)
    {
        error = null;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException e)
        {
            error = $"line {(e.LineNumber ?? 0) + 1}: not valid JSON ({FirstSentence(e.Message)})";
            return null;
        }
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) { error = "the script must be a JSON object"; return null; }
            var s = new DriveScript();
            if (!RequiredString(root, "scene", out s.Scene, out error)) return null;
            if (!RequiredString(root, "car", out s.Car, out error)) return null;
            if (!root.TryGetProperty("spawn", out var spawn)) { error = "field 'spawn' is missing"; return null; }
            if (spawn.ValueKind == JsonValueKind.String)
            {
                s.SpawnName = spawn.GetString();
                if (string.IsNullOrWhiteSpace(s.SpawnName)) { error = "field 'spawn' is empty"; return null; }
            }
            else if (spawn.ValueKind == JsonValueKind.Object)
            {
                float x = 0, y = 0, z = 0, yaw = 0;
                if (!Number(spawn, "x", "spawn.x", true, float.MinValue, float.MaxValue, ref x, out error) ||
                    !Number(spawn, "y", "spawn.y", true, float.MinValue, float.MaxValue, ref y, out error) ||
                    !Number(spawn, "z", "spawn.z", true, float.MinValue, float.MaxValue, ref z, out error) ||
                    !Number(spawn, "yaw", "spawn.yaw", false, -3600f, 3600f, ref yaw, out error))
                    return null;
                s.SpawnPosition = new Vector3(x, y, z);
                s.SpawnYaw = yaw;
            }
            else { error = "field 'spawn' must be a spawn point name or { \"x\", \"y\", \"z\", \"yaw\" }"; return null; }

            if (!Number(root, "until", "until", true, 0.02f, 7200f, ref s.Until, out error)) return null;
            if (root.TryGetProperty("steps", out var steps))
            {
                if (steps.ValueKind != JsonValueKind.Array) { error = "field 'steps' must be an array"; return null; }
                int i = 0;
                float last = 0f;
                foreach (var item in steps.EnumerateArray())
                {
                    string at = $"steps[{i}]";
                    if (item.ValueKind != JsonValueKind.Object) { error = $"{at} must be an object"; return null; }
                    var step = new Step();
                    if (!Number(item, "at", at + ".at", true, 0f, 7200f, ref step.At, out error)) return null;
                    if (step.At < last) { error = $"{at}.at ({step.At.ToString(CultureInfo.InvariantCulture)}) is earlier than the step before it"; return null; }
                    last = step.At;
                    if (!Optional(item, "throttle", at, 0f, 1f, out step.Throttle, out error) ||
                        !Optional(item, "brake", at, 0f, 1f, out step.Brake, out error) ||
                        !Optional(item, "steer", at, -1f, 1f, out step.Steer, out error) ||
                        !Optional(item, "handbrake", at, 0f, 1f, out step.Handbrake, out error) ||
                        !Optional(item, "clutch", at, 0f, 1f, out step.Clutch, out error) ||
                        !Optional(item, "nos", at, 0f, 1f, out step.Nos, out error))
                        return null;
                    if (item.TryGetProperty("call", out var call))
                    {
                        if (call.ValueKind != JsonValueKind.String) { error = $"{at}.call must be a text"; return null; }
                        step.Call = call.GetString();
                        if (!ParseCall(step, at, out error)) return null;
                    }
                    foreach (var p in item.EnumerateObject())
                        if (p.Name is not ("at" or "throttle" or "brake" or "steer" or "handbrake" or "clutch" or "nos" or "call"))
                        { error = $"{at}.{p.Name} is not a known field"; return null; }
                    s.Steps.Add(step);
                    i++;
                }
            }
            return s;
        }
    }

    private static bool ParseCall(Step step, string at, out string? error)
    {
        error = null;
        string call = step.Call ?? "";
        int colon = call.IndexOf(':');
        string name = colon < 0 ? call : call[..colon];
        string? arg = colon < 0 ? null : call[(colon + 1)..];
        if (!Calls.TryGetValue(name, out var kind))
        {
            error = $"{at}.call '{call}' is not a known operation (known: {string.Join(", ", Calls.Keys)})";
            return false;
        }
        switch (kind)
        {
            case ArgumentKind.None when arg is not null:
                error = $"{at}.call '{call}': {name} takes no argument";
                return false;
            case ArgumentKind.Integer when !int.TryParse(arg, NumberStyles.Integer, CultureInfo.InvariantCulture, out _):
                error = $"{at}.call '{call}': {name} needs a whole number, as in {name}:2";
                return false;
            case ArgumentKind.Bool when arg is not ("true" or "false" or "on" or "off"):
                error = $"{at}.call '{call}': {name} needs true or false, as in {name}:false";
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
        if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString())) { error = $"field '{field}' must be a non-empty text"; return false; }
        value = v.GetString()!;
        return true;
    }

    private static bool Number(JsonElement o, string field, string path, bool required, float min, float max, ref float value, out string? error)
    {
        error = null;
        if (!o.TryGetProperty(field, out var v))
        {
            if (required) error = $"field '{path}' is missing";
            return !required;
        }
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out float f) || !float.IsFinite(f))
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

    private static bool Optional(JsonElement o, string field, string at, float min, float max, out float? value, out string? error)
    {
        value = null;
        float f = 0f;
        if (!o.TryGetProperty(field, out _)) { error = null; return true; }
        if (!Number(o, field, at + "." + field, true, min, max, ref f, out error)) return false;
        value = f;
        return true;
    }

    private static string FirstSentence(string message)
    {
        int dot = message.IndexOf(". ", StringComparison.Ordinal);
        return dot > 0 ? message[..dot] : message;
    }
}
