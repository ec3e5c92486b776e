namespace Platform.Core;

/// <summary>The scenes the game knows, by name and by build index (registration order).</summary>
public sealed class SceneRegistry
{
    private readonly List<SceneDefinition> _scenes = [];

    public IReadOnlyList<SceneDefinition> All => _scenes;

    public SceneDefinition Register(string name, Action<Scene> build, bool playable = false)
    {
        int existing = _scenes.FindIndex(s => s.Name == name);
        if (existing >= 0)
        {
            var replaced = new SceneDefinition(name, existing, build) { Playable = playable };
            _scenes[existing] = replaced;
            return replaced;
        }
        var def = new SceneDefinition(name, _scenes.Count, build) { Playable = playable };
        _scenes.Add(def);
        return def;
    }

    public SceneDefinition? Find(string name) => _scenes.Find(s => s.Name == name);

    public SceneDefinition? Find(int buildIndex) => (uint)buildIndex < (uint)_scenes.Count ? _scenes[buildIndex] : null;
}
