namespace Game.Population;

/// <summary>Gait of a pedestrian; the names are the animation states the figures provide.</summary>
public enum AnimationState
{
    idle1 = 0,
    walk = 1,
    run = 2,
}
