using Platform.Assets;
using Platform.Core;

namespace Platform.Audio;

/// <summary>
/// A tree of mixer groups under one master, with parameters exposed by name. An exposed parameter drives a
/// setting of one group, optionally through a mapping (for example 0..1 to a cutoff in hertz).
/// </summary>
public sealed class AudioMixer : Asset
{
    private readonly List<AudioMixerGroup> _groups = [];
    private readonly Dictionary<string, Parameter> _parameters = new(StringComparer.Ordinal);

    private sealed class Parameter
    {
        public required AudioMixerGroup Group;
        public required AudioMixerParameterTarget Target;
        public Func<float, float>? Map;
        public float Value;
    }

    public AudioMixer(string name)
    {
        Name = name;
        master = new AudioMixerGroup(this, "Master", null);
        _groups.Add(master);
    }

    public AudioMixerGroup master { get; }

    public IReadOnlyList<AudioMixerGroup> groups => _groups;

    /// <summary>The group of another mixer this mixer's master plays into; null plays it to the audio system's default output.</summary>
    public AudioMixerGroup? outputAudioMixerGroup { get; set; }

    /// <summary>Adds a group under the given parent (the master when null).</summary>
    public AudioMixerGroup CreateGroup(string name, AudioMixerGroup? parent = null)
    {
        parent ??= master;
        if (parent.audioMixer != this) throw new ArgumentException("The parent belongs to another mixer.", nameof(parent));
        var g = new AudioMixerGroup(this, name, parent);
        _groups.Add(g);
        return g;
    }

    /// <summary>
    /// The groups whose path contains the given sub-path (case-insensitive); an empty sub-path gives all groups.
    /// "Master/Engine" and "Engine" both find the Engine group.
    /// </summary>
    public AudioMixerGroup[] FindMatchingGroups(string subPath)
    {
        subPath ??= "";
        var found = new List<AudioMixerGroup>();
        foreach (var g in _groups)
            if (g.path.Contains(subPath, StringComparison.OrdinalIgnoreCase)) found.Add(g);
        return found.ToArray();
    }

    /// <summary>Exposes a group setting under a name; the mapping turns the set value into the setting's units.</summary>
    public void ExposeParameter(string name, AudioMixerGroup group, AudioMixerParameterTarget target, float initialValue,
        Func<float, float>? map = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (group.audioMixer != this) throw new ArgumentException("The group belongs to another mixer.", nameof(group));
        var p = new Parameter { Group = group, Target = target, Map = map, Value = initialValue };
        _parameters[name] = p;
        group.Apply(target, map is null ? initialValue : map(initialValue));
    }

    public IEnumerable<string> exposedParameters => _parameters.Keys;

    /// <summary>Sets an exposed parameter; false (and one log line) when no parameter has that name or the value is not a number.</summary>
    public bool SetFloat(string name, float value)
    {
        if (name is null || !_parameters.TryGetValue(name, out var p))
        {
            Log.Warning($"Audio mixer '{Name}' has no exposed parameter '{name}'.");
            return false;
        }
        if (!float.IsFinite(value))
        {
            Log.Warning($"Audio mixer '{Name}': parameter '{name}' set to {value}; ignored.");
            return false;
        }
        p.Value = value;
        p.Group.Apply(p.Target, p.Map is null ? value : p.Map(value));
        return true;
    }

    /// <summary>Reads an exposed parameter as last set; false when there is none by that name.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (name is not null && _parameters.TryGetValue(name, out var p))
        {
            value = p.Value;
            return true;
        }
        value = 0f;
        return false;
    }
}
