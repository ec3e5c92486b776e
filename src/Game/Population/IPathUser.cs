using Platform.Core;

namespace Game.Population;

/// <summary>
/// A road user's controller that takes its settings from the path that spawns it (pedestrians and
/// riders; traffic cars are set up by their path directly).
/// </summary>
public interface IPathUser
{
    void InitFromPath(WalkPath path, SceneRandom random);
}
