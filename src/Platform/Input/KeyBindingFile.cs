using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Core;
using Platform.Storage;

namespace Platform.Input;

/// <summary>
/// The player's own key bindings, laid over the compiled-in action map: path overrides per
/// binding, replacement legacy axes and an optional accelerometer stand-in ("x,y,z"). Kept as
/// JSON in the data folder, written atomically; a file that cannot be read is set aside with one
/// log line and the compiled-in bindings stay.
/// </summary>
public sealed class KeyBindingFile
{
    public const string FileName = "keybindings.json";
    public const int FormatVersion = 1;
    public const int MaxFileBytes = 1024 * 1024;
    public const int MaxEntries = 4096;

    /// <summary>One override: which binding (its id, else its action and original path) and the path to use.</summary>
    public sealed record Entry(string? action, string? id, string? path, string overridePath);

    public static string DefaultPath => Path.Combine(DataFolder.Path, FileName);

    public List<Entry> Bindings { get; } = [];
    public List<InputAxis> Axes { get; } = [];
    public string? Accelerometer { get; set; }

    /// <summary>Reads the file; none gives an empty set, a broken one is set aside and logged.</summary>
    public static KeyBindingFile Load(string filePath)
    {
        string? error;
        KeyBindingFile? result = null;
        if (StoreFile.TryRead(filePath, MaxFileBytes, out byte[] bytes, out error))
        {
            try { result = TryParse(new UTF8Encoding(false, true).GetString(bytes), out error); }
            catch (DecoderFallbackException) { error = "not UTF-8 text"; }
        }
        else if (error is null) return new KeyBindingFile();
        if (result is not null) return result;
        string aside = StoreFile.SetAside(filePath);
        Log.Warning($"Key bindings {filePath} are unreadable ({error}); kept as {aside}, using the built-in bindings.");
        return new KeyBindingFile();
    }

    /// <summary>
    /// Reads the text; null with an error when it is not a key-binding object at all. Single bad
    /// entries are logged and left out.
    /// </summary>
    public static KeyBindingFile? TryParse(string? json, out string? error)
    {
        error = null;
        if (string.IsNullOrWhiteSpace(json)) { error = "empty"; return null; }
        JsonNode? root;
        try { root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip, MaxDepth = 16, AllowDuplicateProperties = false }); }
        catch (JsonException e) { error = e.Message; return null; }
        if (root is not JsonObject obj) { error = "not a JSON object"; return null; }
        var file = new KeyBindingFile();
        if (obj["bindings"] is JsonNode bn)
        {
            if (bn is not JsonArray arr) Log.Warning("Key bindings: \"bindings\" is not a list; ignored.");
            else
            {
                foreach (var item in arr)
                {
                    if (file.Bindings.Count >= MaxEntries) { Log.Warning($"Key bindings: more than {MaxEntries} entries; the rest are ignored."); break; }
                    if (item is not JsonObject e) { Log.Warning("Key bindings: an entry is not an object; skipped."); continue; }
                    string? action = Text(e, "action"), id = Text(e, "id"), path = Text(e, "path"), over = Text(e, "overridePath");
                    if (over is null || (id is null && (action is null || path is null)))
                    {
                        Log.Warning("Key bindings: an entry needs \"overridePath\" and either \"id\" or \"action\" with \"path\"; skipped.");
                        continue;
                    }
                    file.Bindings.Add(new Entry(action, id, path, over));
                }
            }
        }
        if (obj["axes"] is JsonNode an)
        {
            if (an is not JsonArray arr) Log.Warning("Key bindings: \"axes\" is not a list; ignored.");
            else
            {
                foreach (var item in arr)
                {
                    if (file.Axes.Count >= 256) break;
                    InputAxis? axis = null;
                    try { axis = item?.Deserialize<InputAxis>(JsonRecords.Options); }
                    catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException or ArgumentException) { }
                    if (axis is null || string.IsNullOrWhiteSpace(axis.name)) { Log.Warning("Key bindings: an axis entry is not usable; skipped."); continue; }
                    file.Axes.Add(axis);
                }
            }
        }
        file.Accelerometer = obj["accelerometer"] is JsonValue av && av.TryGetValue(out string? acc) ? acc : null;
        return file;
    }

    private static string? Text(JsonObject o, string key) =>
        o[key] is JsonValue v && v.TryGetValue(out string? s) && s.Length <= ControlPaths.MaxPathLength ? s : null;

    /// <summary>Sets (or replaces) the override of one binding.</summary>
    public void SetOverride(string? action, string? id, string? path, string overridePath)
    {
        Bindings.RemoveAll(e => (id is not null && InputBinding.IdEquals(e.id, id)) ||
                                (id is null && e.id is null && string.Equals(e.action, action, StringComparison.OrdinalIgnoreCase) &&
                                 string.Equals(e.path, path, StringComparison.OrdinalIgnoreCase)));
        Bindings.Add(new Entry(action, id, path, overridePath));
    }

    /// <summary>Applies every override to the asset; entries that match nothing or name unknown paths are logged and skipped.</summary>
    public int ApplyTo(InputActionAsset asset)
    {
        int applied = 0;
        foreach (var e in Bindings)
            if (asset.ApplyBindingOverride(e.action, e.id, e.path, e.overridePath)) applied++;
        return applied;
    }

    /// <summary>Replaces the legacy axes named in the file and switches on the accelerometer stand-in when set.</summary>
    public void ApplyTo(InputSystem system)
    {
        var replaced = new HashSet<string>(StringComparer.Ordinal);
        foreach (var a in Axes)
        {
            if (replaced.Add(a.name)) system.Axes.Remove(a.name);
            system.Axes.Define(a);
        }
        if (Accelerometer is not null && system.Accelerometer is SimulatedAccelerometer sim) sim.ApplySetting(Accelerometer);
    }

    public string ToJson()
    {
        var arr = new JsonArray();
        foreach (var e in Bindings)
        {
            var o = new JsonObject();
            if (e.action is not null) o["action"] = e.action;
            if (e.id is not null) o["id"] = e.id;
            if (e.path is not null) o["path"] = e.path;
            o["overridePath"] = e.overridePath;
            arr.Add(o);
        }
        var root = new JsonObject { ["version"] = FormatVersion, ["bindings"] = arr };
        if (Axes.Count > 0) root["axes"] = JsonSerializer.SerializeToNode(Axes, JsonRecords.Options);
        if (Accelerometer is not null) root["accelerometer"] = Accelerometer;
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Writes atomically (temporary file, flush, rename), keeping the previous file as ".bak". False with a log line on failure.</summary>
    public bool Save(string filePath)
    {
        try
        {
            StoreFile.WriteAtomically(filePath, ToJson(), filePath + ".bak");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Key bindings could not be written to {filePath}: {e.Message}");
            return false;
        }
    }
}
