namespace Platform.Core;

/// <summary>A scene that can be loaded by name or build index: a name and the code that builds it.</summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<Scene> Build)
{
    /// <summary>A scene the player drives in (with the player's car), as opposed to a renderer demo.</summary>
    public bool Playable { get; init; }
}
