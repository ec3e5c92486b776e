using Platform.Core;

namespace Game.Population;

/// <summary>The authoring tool's source of new path points: the template a point object is copied from.</summary>
public interface IPathPointTemplate
{
    SceneObject? PointTemplate { get; }
}
