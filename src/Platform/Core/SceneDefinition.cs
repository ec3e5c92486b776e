namespace Platform.Core;

/// <summary>
/// A scene that can be loaded by name or build index: a name, the code that builds it and the
/// variant it builds (its parameters, read by the build code through <see cref="Scene.Parameters"/>).
/// </summary>
public sealed record SceneDefinition(string Name, int BuildIndex, Action<Scene> Build)
{
    public SceneParameters Parameters { get; init; } = SceneParameters.None;

    /// <summary>A scene the player drives in (with the player's car), as opposed to a renderer demo.</summary>
    public bool Playable { get; init; }
}
