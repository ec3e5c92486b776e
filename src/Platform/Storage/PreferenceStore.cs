using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Platform.Core;

namespace Platform.Storage;

/// <summary>
/// A key-value store of ints, floats and strings persisted as one JSON file. Every change is
/// written at once and atomically (temporary file, flush, rename) keeping the previous file as a
/// backup. A file that cannot be read (bad JSON, a key twice, a wrong type, too large, not a regular
/// file) is set aside under a new name, logged, and the backup (or an empty store) is used, so the
/// player's data is never silently overwritten. Several processes may share the file: each write
/// re-reads it under a lock and lays this store's changes over it, so the last writer wins per key.
/// </summary>
public sealed class PreferenceStore
{
    private const int FormatVersion = 1;

    /// <summary>Largest store file read; anything bigger is damaged.</summary>
    public const int MaxFileBytes = 8 * 1024 * 1024;

    private static readonly TimeSpan LockTimeout = TimeSpan.FromSeconds(2);

    private readonly object _lock = new();
    private Values _values = new();
    // what this store changed since it last wrote: a value, or null for a deleted key
    private readonly Dictionary<string, object?> _changes = new(StringComparer.Ordinal);
    private bool _cleared;
    private bool _warnedLock;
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
        lock (_lock) return _values.Has(key);
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_lock) return _values.Ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_lock) return _values.Floats.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_lock) return _values.Strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    /// <summary>Sets the value; false when it could not be written (it is kept in memory; inside a batch the write comes later).</summary>
    public bool SetInt(string key, int value) => Set(key, value);
    public bool SetFloat(string key, float value) => Set(key, value);
    public bool SetString(string key, string value) => Set(key, value ?? "");

    /// <summary>Makes every later write fail as a full disk would (tests and the read-only drive).</summary>
    public bool RefuseWrites { get; set; }

    private bool Set(string key, object value)
    {
        if (string.IsNullOrEmpty(key))
        {
            Log.Warning("Preference key must not be empty.");
            return false;
        }
        lock (_lock)
        {
            _values.Set(key, value);
            _changes[key] = value;
            Changed();
            return _batchDepth > 0 || LastWriteSucceeded;
        }
    }

    /// <summary>Removes the key; false when the removal could not be written.</summary>
    public bool DeleteKey(string key)
    {
        lock (_lock)
        {
            if (!_values.Remove(key)) return true;
            _changes[key] = null;
            Changed();
            return _batchDepth > 0 || LastWriteSucceeded;
        }
    }

    public void DeleteAll()
    {
        lock (_lock)
        {
            _values = new Values();
            _changes.Clear();
            _cleared = true;
            Changed();
        }
    }

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (_lock) return _values.Keys.ToArray();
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

    /// <summary>
    /// Writes the store now (normally automatic). Under the file's lock the file is read again and
    /// this store's changes since its last write are laid over what another process may have
    /// written meanwhile; the result is written and becomes this store's values.
    /// </summary>
    public void Save()
    {
        if (FilePath.Length == 0)
        {
            LastWriteSucceeded = !RefuseWrites;
            return;
        }
        lock (_lock)
        {
            using var fileLock = StoreFile.Lock(FilePath, LockTimeout, out string? lockError);
            if (fileLock is null && !_warnedLock)
            {
                _warnedLock = true;
                Log.Warning($"Preferences {FilePath}: could not take the lock ({lockError}); writing without it.");
            }
            try
            {
                if (RefuseWrites) throw new IOException("writes are refused");
                var merged = Merged();
                StoreFile.WriteAtomically(FilePath, Serialize(merged), BackupPath);
                _values = merged;
                _changes.Clear();
                _cleared = false;
                _dirty = false;
                LastWriteSucceeded = true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // said once per run of failures; each caller learns it from the result
                if (LastWriteSucceeded) Log.Error($"Preferences could not be written to {FilePath}: {e.Message}");
                LastWriteSucceeded = false;
            }
        }
    }

    private Values Merged()
    {
        // after DeleteAll nothing on disk counts; without a file this store's values are all there is
        if (_cleared) return _values;
        if (!TryRead(FilePath, out var disk, out string? error))
        {
            if (error is not null)
                Log.Error($"Preferences file {FilePath} became unreadable ({error}); kept it as {StoreFile.SetAside(FilePath)} and wrote this game's values.");
            return _values;
        }
        foreach (var (key, value) in _changes)
        {
            if (value is null) disk.Remove(key);
            else disk.Set(key, value);
        }
        return disk;
    }

    private static string Serialize(Values values)
    {
        var root = new JsonObject { ["version"] = FormatVersion };
        var ints = new JsonObject();
        foreach (var (k, v) in values.Ints.OrderBy(p => p.Key, StringComparer.Ordinal)) ints[k] = v;
        var floats = new JsonObject();
        foreach (var (k, v) in values.Floats.OrderBy(p => p.Key, StringComparer.Ordinal))
            floats[k] = float.IsFinite(v) ? JsonValue.Create(v) : JsonValue.Create(v.ToString(CultureInfo.InvariantCulture));
        var strings = new JsonObject();
        foreach (var (k, v) in values.Strings.OrderBy(p => p.Key, StringComparer.Ordinal)) strings[k] = v;
        root["ints"] = ints;
        root["floats"] = floats;
        root["strings"] = strings;
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private void Load()
    {
        if (TryRead(FilePath, out var values, out string? error))
        {
            _values = values;
            return;
        }
        if (error is null)
        {
            // no file yet; a backup alone (interrupted first rename) still counts
            if (TryRead(BackupPath, out values, out string? onlyBackupError))
            {
                _values = values;
                Log.Warning($"Preferences file missing; restored from backup {BackupPath}.");
            }
            else if (onlyBackupError is not null)
                Log.Warning($"Preferences file missing and its backup {BackupPath} is unreadable ({onlyBackupError}); started empty.");
            return;
        }
        string aside = StoreFile.SetAside(FilePath);
        if (TryRead(BackupPath, out values, out string? backupError))
        {
            _values = values;
            Log.Error($"Preferences file {FilePath} is unreadable ({error}); kept it as {aside} and restored the backup.");
        }
        else
        {
            string why = backupError is null ? "no backup" : "the backup is unreadable too: " + backupError;
            Log.Error($"Preferences file {FilePath} is unreadable ({error}); kept it as {aside} and started empty ({why}).");
        }
    }

    /// <summary>Reads a store file; false with a null error when there is no file, false with an error when it is damaged.</summary>
    private static bool TryRead(string path, out Values values, out string? error)
    {
        values = new Values();
        if (!StoreFile.TryRead(path, MaxFileBytes, out byte[] bytes, out error)) return false;
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 16 });
            error = Parse(doc.RootElement, values);
        }
        catch (JsonException e) { error = e.Message; }
        catch (InvalidOperationException e) { error = e.Message; } // text that is not UTF-8
        return error is null;
    }

    // null when the whole file is usable; a file with any bad entry counts as damaged, so its backup is used
    private static string? Parse(JsonElement root, Values values)
    {
        if (root.ValueKind != JsonValueKind.Object) return "not a JSON object";
        var sections = new HashSet<string>(StringComparer.Ordinal);
        foreach (var section in root.EnumerateObject())
        {
            if (!sections.Add(section.Name)) return $"\"{Echo.Short(section.Name)}\" appears twice";
            if (section.Name == "version") continue;
            if (section.Name is not ("ints" or "floats" or "strings")) continue;
            if (section.Value.ValueKind != JsonValueKind.Object) return $"\"{section.Name}\" is not an object";
            foreach (var entry in section.Value.EnumerateObject())
            {
                string key = entry.Name;
                if (key.Length == 0) return $"an empty key in \"{section.Name}\"";
                if (values.Has(key)) return $"key \"{Echo.Short(key)}\" appears twice";
                var v = entry.Value;
                switch (section.Name)
                {
                    case "ints":
                        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out int i)) return $"ints.{Echo.Short(key)} is not a whole number";
                        values.Ints[key] = i;
                        break;
                    case "floats":
                        if (v.ValueKind == JsonValueKind.String &&
                            float.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out float named))
                            values.Floats[key] = named;
                        else if (v.ValueKind == JsonValueKind.Number && v.TryGetSingle(out float f) && float.IsFinite(f))
                            values.Floats[key] = f;
                        else return $"floats.{Echo.Short(key)} is not a number";
                        break;
                    default:
                        if (v.ValueKind != JsonValueKind.String) return $"strings.{Echo.Short(key)} is not a text";
                        values.Strings[key] = v.GetString()!;
                        break;
                }
            }
        }
        return null;
    }

    /// <summary>The three typed maps; a key is in at most one.</summary>
    private sealed class Values
    {
        public readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);
        public readonly Dictionary<string, float> Floats = new(StringComparer.Ordinal);
        public readonly Dictionary<string, string> Strings = new(StringComparer.Ordinal);

        public IEnumerable<string> Keys => Ints.Keys.Concat(Floats.Keys).Concat(Strings.Keys);

        public bool Has(string key) => Ints.ContainsKey(key) || Floats.ContainsKey(key) || Strings.ContainsKey(key);

        public bool Remove(string key) => Ints.Remove(key) | Floats.Remove(key) | Strings.Remove(key);

        public void Set(string key, object value)
        {
            Remove(key);
            switch (value)
            {
                case int i: Ints[key] = i; break;
                case float f: Floats[key] = f; break;
                case string s: Strings[key] = s; break;
            }
        }
    }
}
