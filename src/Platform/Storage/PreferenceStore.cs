using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Core;

namespace Platform.Storage;

/// <summary>
/// A key-value store of ints, floats and strings persisted as one JSON file. Every change is
/// written at once and atomically (temporary file, flush, rename) keeping the previous file as a
/// backup. A file that cannot be read is set aside under a new name, logged, and the backup (or an
/// empty store) is used, so the player's data is never silently overwritten.
/// </summary>
public sealed class PreferenceStore
{
    private const int FormatVersion = 1;
    private readonly object _lock = new();
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private int _batchDepth;
    private bool _dirty;

    public PreferenceStore(string filePath)
    {
        FilePath = filePath;
        Load();
    }

    private PreferenceStore() => FilePath = "";

    /// <summary>A store that keeps its values in memory only (an engine's until it is given the player's).</summary>
    public static PreferenceStore InMemory() => new();

    /// <summary>Empty for a store kept in memory only.</summary>
    public string FilePath { get; }
    public string BackupPath => FilePath + ".bak";

    /// <summary>False after a write failed (disk full, read-only folder); values stay in memory.</summary>
    public bool LastWriteSucceeded { get; private set; } = true;

    public bool HasKey(string key)
    {
        lock (_lock) return _ints.ContainsKey(key) || _floats.ContainsKey(key) || _strings.ContainsKey(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock) return _ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock) return _floats.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock) return _strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetInt(string key, int value) => Set(key, () => _ints[key] = value);
    public void SetFloat(string key, float value) => Set(key, () => _floats[key] = value);
    public void SetString(string key, string value) => Set(key, () => _strings[key] = value ?? "");

    private void Set(string key, Action write)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Warning("Preference key must not be empty.");
            return;
        }
        lock (_lock)
        {
            _ints.Remove(key);
            _floats.Remove(key);
            _strings.Remove(key);
            write();
            Changed();
        }
    }

    public void DeleteKey(string key)
    {
        lock (_lock)
        {
            bool removed = _ints.Remove(key) | _floats.Remove(key) | _strings.Remove(key);
            if (removed) Changed();
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            _ints.Clear();
            _floats.Clear();
            _strings.Clear();
            Changed();
        }
    }

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (_lock) return _ints.Keys.Concat(_floats.Keys).Concat(_strings.Keys).ToArray();
        }
    }

    /// <summary>Groups several changes into one write.</summary>
    public IDisposable Batch()
    {
        lock (_lock) _batchDepth++;
        return new BatchScope(this);
    }

    private sealed class BatchScope(PreferenceStore store) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done) return;
            _done = true;
            lock (store._lock)
            {
                store._batchDepth--;
                if (store._batchDepth == 0 && store._dirty) store.Save();
            }
        }
    }

    private void Changed()
    {
        _dirty = true;
        if (_batchDepth == 0) Save();
    }

    /// <summary>Writes the store now (normally automatic).</summary>
    public void Save()
    {
        if (FilePath.Length == 0) return;
        lock (_lock)
        {
            string json = Serialize();
            string tmp = FilePath + ".tmp";
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(FilePath))!);
                using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
                using (var w = new StreamWriter(fs))
                {
                    w.Write(json);
                    w.Flush();
                    fs.Flush(true);
                }
                if (File.Exists(FilePath)) File.Replace(tmp, FilePath, BackupPath, true);
                else File.Move(tmp, FilePath);
                _dirty = false;
                LastWriteSucceeded = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                LastWriteSucceeded = false;
                Log.Error($"Preferences could not be written to {FilePath}: {e.Message}");
                try { if (File.Exists(tmp)) File.Delete(tmp); } catch (IOException) { }
            }
        }
    }

    private string Serialize()
    {
        var root = new JsonObject { ["version"] = FormatVersion };
        var ints = new JsonObject();
        foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) ints[k] = v;
        var floats = new JsonObject();
        foreach (var (k, v) in _floats.OrderBy(p => p.Key, StringComparer.Ordinal))
            floats[k] = float.IsFinite(v) ? JsonValue.Create(v) : JsonValue.Create(v.ToString(CultureInfo.InvariantCulture));
        var strings = new JsonObject();
        foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) strings[k] = v;
        root["ints"] = ints;
        root["floats"] = floats;
        root["strings"] = strings;
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private void Load()
    {
        if (TryRead(FilePath, out string? error)) return;
        if (error is null)
        {
            // no file yet; a backup alone (interrupted first rename) still counts
            if (File.Exists(BackupPath) && TryRead(BackupPath, out _))
                Log.Warning($"Preferences file missing; restored from backup {BackupPath}.");
            return;
        }
        string aside = $"{FilePath}.corrupt-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try { File.Move(FilePath, aside, true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { aside = "(could not move: " + e.Message + ")"; }
        if (File.Exists(BackupPath) && TryRead(BackupPath, out _))
            Log.Error($"Preferences file {FilePath} is unreadable ({error}); kept it as {aside} and restored the backup.");
        else
            Log.Error($"Preferences file {FilePath} is unreadable ({error}); kept it as {aside} and started empty.");
    }

    /// <summary>Reads a store file; false with a null error when there is no file, false with an error when it is corrupt.</summary>
    private bool TryRead(string path, out string? error)
    {
        error = null;
        if (!File.Exists(path)) return false;
        try
        {
            string text = File.ReadAllText(path);
            if (string.IsNullOrWhiteSpace(text)) { error = "empty file"; return false; }
            var root = JsonNode.Parse(text) as JsonObject;
            if (root is null) { error = "not a JSON object"; return false; }
            var ints = new Dictionary<string, int>();
            var floats = new Dictionary<string, float>();
            var strings = new Dictionary<string, string>();
            if (root["ints"] is JsonObject io)
                foreach (var (k, v) in io) ints[k] = v!.GetValue<int>();
            if (root["floats"] is JsonObject fo)
                foreach (var (k, v) in fo)
                    floats[k] = v!.GetValueKind() == JsonValueKind.String
                        ? float.Parse(v.GetValue<string>(), CultureInfo.InvariantCulture)
                        : v.GetValue<float>();
            if (root["strings"] is JsonObject so)
                foreach (var (k, v) in so) strings[k] = v!.GetValue<string>();
            _ints.Clear(); _floats.Clear(); _strings.Clear();
            foreach (var (k, v) in ints) _ints[k] = v;
            foreach (var (k, v) in floats) _floats[k] = v;
            foreach (var (k, v) in strings) _strings[k] = v;
            return true;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or NullReferenceException or IOException)
        {
            error = e.Message;
            return false;
        }
    }
}
