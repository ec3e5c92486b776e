namespace Platform.Core;

/// <summary>The scenes the game knows, by name and by build index (registration order).</summary>
public sealed class SceneRegistry
{
    private readonly List<SceneDefinition> _scenes = [];

    public IReadOnlyList<SceneDefinition> All => _scenes;

    /// <summary>Adds a scene, or replaces the one of that name in its place.</summary>
    public SceneDefinition Register(string name, Action<Scene> build, SceneParameters? parameters = null, bool playable = false)
    {
        int existing = _scenes.FindIndex(s => s.Name == name);
        var def = new SceneDefinition(name, existing >= 0 ? existing : _scenes.Count, build) { Parameters = parameters ?? SceneParameters.None, Playable = playable };
        if (existing >= 0) _scenes[existing] = def;
        else _scenes.Add(def);
        return def;
    }

    public SceneDefinition? Find(string name) => _scenes.Find(s => s.Name == name);

    public SceneDefinition? Find(int buildIndex) => (uint)buildIndex < (uint)_scenes.Count ? _scenes[buildIndex] : null;
}
