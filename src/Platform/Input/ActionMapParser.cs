/*
 * Turns action-map JSON into an InputActionAsset and links its bindings to controls. Parse checks
 * the text and the root object, then ReadMaps fills each map's actions and bindings and
 * ReadSchemes adds the control schemes. ResolveMap comes last, because it looks actions up by name
 * and depends on parts following their composite in the binding list. Problems go to the log, and
 * Parse returns an asset, possibly an empty one, rather than null. The readers keep no state of
 * their own; everything they gather lives in the asset and its maps.
 */
using System.Text.Json;
using Platform.Core;

namespace Platform.Input;

/// <summary>
/// Reads the action-map text: { "version", "name", "maps": [ { "name", "id", "actions": [...],
/// "bindings": [...] } ], "controlSchemes": [ { "name", "bindingGroup", "devices": [...] } ] }.
/// Every problem is one log line and leaves out only the piece it concerns.
/// </summary>
internal static class ActionMapParser
{
    /// <summary>
    /// Counted in UTF-16 characters, not bytes; a text of exactly 4,194,304 characters is still
    /// read.
    /// </summary>
    public const int MaxTextLength = 4 * 1024 * 1024;
    /// <summary>
    /// This limit and the three below are compared with the number of entries already stored, so
    /// skipped entries do not use them up.
    /// </summary>
    public const int MaxMaps = 64;
    public const int MaxActionsPerMap = 1024;
    public const int MaxBindingsPerMap = 8192;
    public const int MaxSchemes = 64;
    /// <summary>
    /// Longer names are cut, not refused. Two map names that differ only after character 256
    /// therefore collide, and the second is skipped as a duplicate.
    /// </summary>
    public const int MaxNameLength = 256;

    /// <summary>
    /// The layout read here nests five levels deep (root, maps, map, actions, action). Text nested
    /// deeper than 16 makes JsonDocument.Parse throw a JsonException, which Parse reports as
    /// invalid JSON.
    /// </summary>
    private static readonly JsonDocumentOptions _options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
        MaxDepth = 16,
    };

    /// <summary>
    /// Null, blank, oversized or malformed text gives an empty asset with version 0 and a name in
    /// parentheses that tells the case, so callers need no null check.
    /// </summary>
    public static InputActionAsset Parse(string? json)
    {
        if (string.IsNullOrWhiteSpace(json))
        {
            Log.Warning("Action map text is empty; no actions.");
            return new InputActionAsset("(empty)", 0);
        }
        // Tested before parsing, so an oversized text costs no more than this comparison.
        if (json.Length > MaxTextLength)
        {
            Log.Warning($"Action map text is {json.Length} characters, more than {MaxTextLength}; not read.");
            return new InputActionAsset("(too large)", 0);
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json, _options); }
        catch (JsonException e)
        {
            Log.Warning($"Action map text is not valid JSON: {e.Message}");
            return new InputActionAsset("(invalid)", 0);
        }
        // Every JsonElement is a view into this document and becomes unusable once it is disposed.
        // The readers must copy out strings, numbers and flags, and must not store an element in
        // the asset.
        using (doc)
        {
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Action map text must be a JSON object, not {root.ValueKind}.");
                return new InputActionAsset("(invalid)", 0);
            }
            // No asset exists yet, so none is passed and a wrong type is logged directly. A
            // missing name and a wrongly typed one both end as "(unnamed)".
            string assetName = Str(root, "name", "action map", out bool nameOk) ?? "(unnamed)";
            if (!nameOk) assetName = "(unnamed)";
            int version = 0;
            if (root.TryGetProperty("version", out var v))
            {
                // TryGetInt32 refuses fractions and values outside the int range: 1.5 or
                // 3000000000 is logged and the version stays 0.
                if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int ver)) version = ver;
                else Log.Warning($"Action map '{assetName}': \"version\" is not a whole number; ignored.");
            }
            var asset = new InputActionAsset(Shorten(assetName), version);
            if (root.TryGetProperty("maps", out var maps))
            {
                if (maps.ValueKind != JsonValueKind.Array) asset.LogOnce($"Action map '{asset.name}': \"maps\" is not an array; no actions.");
                else ReadMaps(asset, maps);
            }
            else asset.LogOnce($"Action map '{asset.name}' has no \"maps\".");
            if (root.TryGetProperty("controlSchemes", out var schemes))
            {
                if (schemes.ValueKind != JsonValueKind.Array) asset.LogOnce($"Action map '{asset.name}': \"controlSchemes\" is not an array; ignored.");
                else ReadSchemes(asset, schemes);
            }
            // Resolving waits until the maps are filled, since a binding can be linked only to an
            // action already in its map's list.
            foreach (var map in asset.MapList) ResolveMap(map);
            return asset;
        }
    }

    private static string Shorten(string s) => s.Length <= MaxNameLength ? s : s[..MaxNameLength];

    /// <summary>A string member: null when absent; ok false (with a log line) when present but not a string.</summary>
    private static string? Str(JsonElement e, string key, string where, out bool ok, InputActionAsset? asset = null)
    {
        // An explicit JSON null counts as absent and leaves ok true. A caller that requires the
        // value must therefore test both ok and the returned string.
        ok = true;
        if (!e.TryGetProperty(key, out var p) || p.ValueKind == JsonValueKind.Null) return null;
        if (p.ValueKind == JsonValueKind.String) return p.GetString();
        ok = false;
        string line = $"{where}: \"{key}\" is not a string.";
        if (asset is not null) asset.LogOnce(line);
        else Log.Warning(line);
        return null;
    }

    /// <summary>
    /// Absent or null gives the fallback with ok true; any other non-boolean, including the string
    /// "true", gives the fallback with ok false and a log line.
    /// </summary>
    private static bool Bool(JsonElement e, string key, bool fallback, string where, InputActionAsset asset, out bool ok)
    {
        ok = true;
        if (!e.TryGetProperty(key, out var p) || p.ValueKind == JsonValueKind.Null) return fallback;
        if (p.ValueKind == JsonValueKind.True) return true;
        if (p.ValueKind == JsonValueKind.False) return false;
        ok = false;
        asset.LogOnce($"{where}: \"{key}\" is not true or false.");
        return fallback;
    }

    /// <summary>
    /// Stores each valid map and then reads its content. An entry that is no object, has no usable
    /// name or repeats a name is skipped, and the loop goes on with the next.
    /// </summary>
    private static void ReadMaps(InputActionAsset asset, JsonElement maps)
    {
        int index = 0;
        foreach (var m in maps.EnumerateArray())
        {
            // Counts skipped entries too, so the one-based number in a log line matches the
            // position in the JSON array.
            index++;
            if (asset.MapList.Count >= MaxMaps)
            {
                asset.LogOnce($"Action map '{asset.name}' has more than {MaxMaps} maps; the rest are ignored.");
                break;
            }
            string where = $"Action map '{asset.name}', map {index}";
            if (m.ValueKind != JsonValueKind.Object) { asset.LogOnce($"{where} is not an object; skipped."); continue; }
            string? name = Str(m, "name", where, out bool ok, asset);
            if (!ok || string.IsNullOrWhiteSpace(name)) { asset.LogOnce($"{where} has no name; skipped."); continue; }
            name = Shorten(name);
            // The first map of a name wins. The lookup uses the shortened name, the same form that
            // is stored.
            if (asset.FindActionMap(name) is not null) { asset.LogOnce($"{where}: a second map named '{name}'; skipped."); continue; }
            // The id is optional: one of the wrong type is logged, and the map is kept without it.
            string? id = Str(m, "id", where, out _, asset);
            var map = new InputActionMap(asset, name, id is null ? null : Shorten(id));
            // Added before its content is read, so a map whose "actions" or "bindings" is
            // malformed still exists with whatever could be read.
            asset.MapList.Add(map);
            where = $"Action map '{asset.name}/{name}'";
            if (m.TryGetProperty("actions", out var actions))
            {
                if (actions.ValueKind != JsonValueKind.Array) asset.LogOnce($"{where}: \"actions\" is not an array.");
                else ReadActions(map, actions, where);
            }
            if (m.TryGetProperty("bindings", out var bindings))
            {
                if (bindings.ValueKind != JsonValueKind.Array) asset.LogOnce($"{where}: \"bindings\" is not an array.");
                else ReadBindings(map, bindings, where);
            }
        }
    }

    /// <summary>
    /// Only a bad entry, a missing name or a repeated name drops an action. A bad type, processor
    /// list or interaction is logged and replaced by a default, so bindings that name the action
    /// still find it.
    /// </summary>
    private static void ReadActions(InputActionMap map, JsonElement actions, string where)
    {
        var asset = map.asset;
        int index = 0;
        foreach (var a in actions.EnumerateArray())
        {
            index++;
            if (map.ActionList.Count >= MaxActionsPerMap)
            {
                asset.LogOnce($"{where} has more than {MaxActionsPerMap} actions; the rest are ignored.");
                break;
            }
            string w = $"{where}, action {index}";
            if (a.ValueKind != JsonValueKind.Object) { asset.LogOnce($"{w} is not an object; skipped."); continue; }
            string? name = Str(a, "name", w, out bool ok, asset);
            if (!ok || string.IsNullOrWhiteSpace(name)) { asset.LogOnce($"{w} has no name; skipped."); continue; }
            name = Shorten(name);
            w = $"{where}/{name}";
            if (map.FindAction(name) is not null) { asset.LogOnce($"{w}: a second action of that name; skipped."); continue; }
            var type = InputActionType.Value;
            string? typeText = Str(a, "type", w, out _, asset);
            // Enum.TryParse also accepts numeric text, so "99" parses even when no member has that
            // value; IsDefined catches this. With no type given, the first half is false and the
            // preset Value passes. A failed parse overwrites type with the enum's default, which
            // is why the branch sets Value again.
            if (typeText is not null && !Enum.TryParse(typeText, true, out type) || !Enum.IsDefined(type))
            {
                asset.LogOnce($"{w}: unknown action type '{Shorten(typeText ?? "")}'; read as Value.");
                type = InputActionType.Value;
            }
            string? id = Str(a, "id", w, out _, asset);
            string? control = Str(a, "expectedControlType", w, out _, asset);
            string? processors = Str(a, "processors", w, out _, asset);
            string? interactions = Str(a, "interactions", w, out _, asset);
            // Must follow the type check, because the default depends on the final type: true for
            // Value, false for the others. An unknown type read as Value therefore also defaults
            // to true.
            bool initial = Bool(a, "initialStateCheck", type == InputActionType.Value, w, asset, out _);
            var action = new InputAction(map, name, id is null ? null : Shorten(id), type, control is null ? null : Shorten(control),
                processors, interactions, initial);
            // A null result means the list could not be read. The action then keeps the processors
            // it was constructed with, while the original text stays stored on it; only the log
            // line shows a shortened form.
            var procs = InputProcessor.ParseList(processors, out string? error);
            if (procs is null) asset.LogOnce($"{w}: processors '{Shorten(processors ?? "")}' not used ({error}).");
            else action.ActionProcessors = procs;
            if (PressInteraction.TryParse(interactions, out var interaction, out error)) action.ActionInteraction = interaction;
            else asset.LogOnce($"{w}: interactions '{Shorten(interactions ?? "")}' not used ({error}).");
            map.ActionList.Add(action);
        }
    }

    /// <summary>
    /// Stricter than ReadActions: one field of the wrong type drops the whole binding. Entries are
    /// stored in JSON order, which ResolveMap needs to tell which parts belong to which composite.
    /// </summary>
    private static void ReadBindings(InputActionMap map, JsonElement bindings, string where)
    {
        var asset = map.asset;
        int index = 0;
        foreach (var b in bindings.EnumerateArray())
        {
            index++;
            if (map.BindingList.Count >= MaxBindingsPerMap)
            {
                asset.LogOnce($"{where} has more than {MaxBindingsPerMap} bindings; the rest are ignored.");
                break;
            }
            string w = $"{where}, binding {index}";
            if (b.ValueKind != JsonValueKind.Object) { asset.LogOnce($"{w} is not an object; skipped."); continue; }
            // Set by the two local functions below, which keep just the first problem through ??=.
            // The initializer reads all fields before this is tested, so a binding with three bad
            // fields gives one log line.
            string? problem = null;
            string? S(string key)
            {
                if (!b.TryGetProperty(key, out var p) || p.ValueKind == JsonValueKind.Null) return null;
                if (p.ValueKind != JsonValueKind.String) { problem ??= $"\"{key}\" is not a string"; return null; }
                string s = p.GetString()!;
                // These three texts are parsed later, and cutting them could change their meaning,
                // so they keep their full length. The path has its own limit, checked below.
                return key is "path" or "processors" or "interactions" ? s : Shorten(s);
            }
            bool B(string key)
            {
                if (!b.TryGetProperty(key, out var p) || p.ValueKind == JsonValueKind.Null) return false;
                if (p.ValueKind is JsonValueKind.True or JsonValueKind.False) return p.GetBoolean();
                problem ??= $"\"{key}\" is not true or false";
                return false;
            }
            string? path = S("path");
            // The pattern does not match null, so a binding without a path passes here and is
            // stored; ResolveMap decides what to do with it.
            if (path is { Length: > ControlPaths.MaxPathLength }) { asset.LogOnce($"{w}: path is too long; skipped."); continue; }
            var binding = new InputBinding
            {
                id = S("id"),
                name = S("name"),
                path = path,
                interactions = S("interactions"),
                processors = S("processors"),
                groups = S("groups"),
                action = S("action"),
                isComposite = B("isComposite"),
                isPartOfComposite = B("isPartOfComposite"),
            };
            if (problem is not null) { asset.LogOnce($"{w}: {problem}; skipped."); continue; }
            // ResolveMap tests the part flag first, so a binding with both flags would be handled
            // as a part and its composite would never be created.
            if (binding.isComposite && binding.isPartOfComposite) { asset.LogOnce($"{w} is both a composite and a part; skipped."); continue; }
            map.BindingList.Add(binding);
        }
    }

    /// <summary>
    /// Reads names and device requirements as plain data. Device paths are checked for being
    /// present, not resolved to controls, so an unknown layout is stored as written.
    /// </summary>
    private static void ReadSchemes(InputActionAsset asset, JsonElement schemes)
    {
        int index = 0;
        foreach (var s in schemes.EnumerateArray())
        {
            index++;
            if (asset.SchemeList.Count >= MaxSchemes) { asset.LogOnce($"Action map '{asset.name}' has more than {MaxSchemes} control schemes; the rest are ignored."); break; }
            string w = $"Action map '{asset.name}', control scheme {index}";
            if (s.ValueKind != JsonValueKind.Object) { asset.LogOnce($"{w} is not an object; skipped."); continue; }
            string? name = Str(s, "name", w, out bool ok, asset);
            if (!ok || string.IsNullOrWhiteSpace(name)) { asset.LogOnce($"{w} has no name; skipped."); continue; }
            name = Shorten(name);
            if (asset.FindControlSchemeIndex(name) >= 0) { asset.LogOnce($"{w}: a second scheme named '{name}'; skipped."); continue; }
            // A missing or wrongly typed group falls back to the scheme's own name: scheme
            // "Gamepad" without a bindingGroup gets the group "Gamepad".
            string group = Str(s, "bindingGroup", w, out _, asset) ?? name;
            var requirements = new List<InputControlScheme.DeviceRequirement>();
            if (s.TryGetProperty("devices", out var devices))
            {
                if (devices.ValueKind != JsonValueKind.Array) asset.LogOnce($"{w}: \"devices\" is not an array; ignored.");
                else
                {
                    foreach (var d in devices.EnumerateArray())
                    {
                        // Limits the stored requirements to 32 per scheme; entries skipped as
                        // invalid do not count.
                        if (requirements.Count >= 32) break;
                        if (d.ValueKind != JsonValueKind.Object) { asset.LogOnce($"{w}: a device entry is not an object; skipped."); continue; }
                        string? path = Str(d, "devicePath", w, out bool pok, asset);
                        if (!pok || string.IsNullOrWhiteSpace(path)) { asset.LogOnce($"{w}: a device entry has no devicePath; skipped."); continue; }
                        // Both flags read as false when absent or not boolean, so a bad flag does
                        // not cost the scheme its device entry.
                        requirements.Add(new InputControlScheme.DeviceRequirement(Shorten(path),
                            Bool(d, "isOptional", false, w, asset, out _), Bool(d, "isOR", false, w, asset, out _)));
                    }
                }
            }
            asset.SchemeList.Add(new InputControlScheme(name, Shorten(group), requirements));
        }
    }

    /// <summary>Turns a map's bindings into readable bindings of its actions (again after an override).</summary>
    internal static void ResolveMap(InputActionMap map)
    {
        var asset = map.asset;
        // Emptying the actions first makes the method repeatable: a second call replaces the
        // earlier results instead of adding to them. The map's own BindingList is the source and
        // stays unchanged.
        foreach (var a in map.ActionList)
        {
            a.Resolved.Clear();
            a.BindingList.Clear();
            a.InvalidateMasks();
        }
        // These three carry state from one binding to the next. With the order composite, up,
        // down, plain binding, the two parts join the composite and the plain binding closes it.
        // skipParts marks a composite that was refused, whose parts were already covered by its
        // log line.
        CompositeBinding? composite = null;
        InputAction? compositeAction = null;
        bool skipParts = false;
        foreach (var b in map.BindingList)
        {
            string w = $"Action map '{asset.name}/{map.name}', binding '{Describe(b)}'";
            if (b.isPartOfComposite)
            {
                if (composite is null || compositeAction is null)
                {
                    if (!skipParts) asset.LogOnce($"{w} is a composite part without a composite; skipped.");
                    continue;
                }
                // Listed on the action before the checks below, so a part with an unknown name or
                // path still shows among the action's bindings although it never reaches
                // composite.Parts.
                compositeAction.BindingList.Add(b);
                if (string.IsNullOrWhiteSpace(b.name) || !composite.KnowsPart(b.name))
                {
                    asset.LogOnce($"{w}: {composite.Kind} has no part '{b.name}'; skipped.");
                    continue;
                }
                // A blank effective path is no error: the part stays listed but reads nothing, and
                // no line is logged.
                if (string.IsNullOrWhiteSpace(b.effectivePath)) continue;
                var partControl = ControlPaths.Resolve(b.effectivePath, out string? pathError);
                if (partControl is null) { asset.LogOnce($"{w}: {pathError}; skipped."); continue; }
                var partProcs = InputProcessor.ParseList(b.processors, out string? procError);
                if (partProcs is null) { asset.LogOnce($"{w}: {procError}; skipped."); continue; }
                composite.Parts.Add(new CompositeBinding.Part(b.name, b, partControl, partProcs));
                continue;
            }
            // Any binding that is not a part ends the composite before it. For a composite,
            // skipParts starts true and is cleared only after Create succeeds, so each early
            // continue in between silences the parts that follow. A new early exit for composites
            // belongs before that reset.
            composite = null;
            compositeAction = null;
            skipParts = b.isComposite;
            var action = FindAction(map, b.action);
            if (action is null)
            {
                asset.LogOnce($"{w} names no action of the map ('{b.action}'); skipped.");
                continue;
            }
            // Listed before its texts are parsed, so a binding that fails below is still visible
            // on the action, just not in Resolved.
            action.BindingList.Add(b);
            var procs = InputProcessor.ParseList(b.processors, out string? error);
            if (procs is null) { asset.LogOnce($"{w}: {error}; skipped."); continue; }
            if (!PressInteraction.TryParse(b.interactions, out var interaction, out error)) { asset.LogOnce($"{w}: {error}; skipped."); continue; }
            if (b.isComposite)
            {
                // Takes path rather than effectivePath, because for a composite this text names
                // the kind and its parameters, not a control.
                var c = CompositeBinding.Create(b.path ?? "", out error);
                if (c is null) { asset.LogOnce($"{w}: {error}; skipped with its parts."); continue; }
                composite = c;
                compositeAction = action;
                skipParts = false;
                // Added while it still has no parts. The following part bindings fill the same
                // object through the composite variable, so its place among the resolved bindings
                // is that of the composite itself.
                action.Resolved.Add(new ResolvedBinding(b, null, c, procs, interaction));
                continue;
            }
            if (string.IsNullOrWhiteSpace(b.effectivePath)) continue;
            var control = ControlPaths.Resolve(b.effectivePath, out error);
            if (control is null) { asset.LogOnce($"{w}: {error}; skipped."); continue; }
            action.Resolved.Add(new ResolvedBinding(b, control, null, procs, interaction));
        }
    }

    /// <summary>
    /// Accepts "Jump" as well as "Player/Jump". The whole name is tried first, so an action with a
    /// slash in its own name wins. In map "Player", "player/Jump" has its slash at 6, the prefix
    /// matches without regard to case, and "Jump" is looked up; "Menu/Jump" gives null.
    /// </summary>
    private static InputAction? FindAction(InputActionMap map, string? name)
    {
        if (string.IsNullOrWhiteSpace(name)) return null;
        var a = map.FindAction(name);
        if (a is not null) return a;
        int slash = name.IndexOf('/');
        if (slash > 0 && name[..slash].Equals(map.name, StringComparison.OrdinalIgnoreCase)) return map.FindAction(name[(slash + 1)..]);
        return null;
    }

    /// <summary>
    /// Text for log lines only. A part reads like "up: path", a composite like "name 2DVector"; an
    /// empty result falls back to the id. Anything over 80 characters is cut there and gets three
    /// dots, so the result has at most 83.
    /// </summary>
    private static string Describe(InputBinding b)
    {
        string s = b.isPartOfComposite ? $"{b.name}: {b.effectivePath}" : b.isComposite ? $"{b.name} {b.path}" : b.effectivePath;
        if (string.IsNullOrEmpty(s)) s = b.id ?? "(no path)";
        return s.Length <= 80 ? s : s[..80] + "...";
    }
}
