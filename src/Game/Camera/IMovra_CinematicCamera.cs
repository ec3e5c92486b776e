using Platform.Core;

namespace Game.Camera;

/// <summary>What the player camera needs of the cinematic camera (found in the scene when present).</summary>
public interface IMovra_CinematicCamera
{
    Transform Transform { get; }
    /// <summary>The orbiting point the player camera rides on.</summary>
    Transform Pivot { get; }
    float targetFOV { get; }
}
