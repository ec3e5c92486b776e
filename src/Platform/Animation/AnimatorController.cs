using Platform.Assets;
using Platform.Core;

namespace Platform.Animation;

/// <summary>
/// A shared state-machine definition: float and bool parameters with defaults, and layers of named
/// states (each playing a clip or a blend tree) joined by transitions. Animators play it, each with its
/// own parameter values and times. Build it completely before animators play it; a change later makes
/// them bind afresh.
/// </summary>
public sealed class AnimatorController : Asset
{
    private readonly List<AnimatorControllerLayer> _layers = [];
    private readonly List<AnimatorControllerParameter> _parameters = [];
    private ControllerTables? _tables;

    public AnimatorController(string name)
    {
        Name = name;
        _layers.Add(new AnimatorControllerLayer(this, "Base Layer", 0, 1f));
    }

    public IReadOnlyList<AnimatorControllerLayer> Layers => _layers;
    public IReadOnlyList<AnimatorControllerParameter> Parameters => _parameters;

    /// <summary>Bumped on every structural change.</summary>
    internal int Version { get; private set; }

    internal void Changed()
    {
        Version++;
        _tables = null;
    }

    public AnimatorControllerParameter AddFloat(string name, float defaultValue = 0f) =>
        AddParameter(name, AnimatorParameterType.Float, defaultValue, false);

    public AnimatorControllerParameter AddBool(string name, bool defaultValue = false) =>
        AddParameter(name, AnimatorParameterType.Bool, 0f, defaultValue);

    private AnimatorControllerParameter AddParameter(string name, AnimatorParameterType type, float f, bool b)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindParameter(name) is not null) throw new ArgumentException($"Controller '{Name}' already has a parameter '{name}'.", nameof(name));
        var p = new AnimatorControllerParameter(name, type, _parameters.Count) { DefaultFloat = f, DefaultBool = b };
        _parameters.Add(p);
        Changed();
        return p;
    }

    public AnimatorControllerParameter? FindParameter(string name)
    {
        foreach (var p in _parameters)
            if (p.Name == name) return p;
        return null;
    }

    /// <summary>A layer laid over the ones before it, mixed in by its weight.</summary>
    public AnimatorControllerLayer AddLayer(string name, float weight = 1f)
    {
        var layer = new AnimatorControllerLayer(this, name, _layers.Count, weight);
        _layers.Add(layer);
        Changed();
        return layer;
    }

    /// <summary>Adds a state to the base layer (the first becomes its default state).</summary>
    public AnimatorState AddState(string name, Motion? motion) => _layers[0].AddState(name, motion);

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination) =>
        _layers[destination.Layer].AddAnyStateTransition(destination);

    public AnimatorState? FindState(string name, int layer = 0) =>
        (uint)layer < (uint)_layers.Count ? _layers[layer].Find(name) : null;

    /// <summary>The flattened tables animators bind to, built once per version.</summary>
    internal ControllerTables Tables => _tables ??= ControllerTables.Build(this);
}
