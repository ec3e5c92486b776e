namespace Game.Camera;

/// <summary>The player camera's views: chase, hood, wheel, roadside, cinematic and top-down.</summary>
public enum CameraMode
{
    TPS = 0,
    FPS = 1,
    WHEEL = 2,
    FIXED = 3,
    CINEMATIC = 4,
    TOP = 5,
}
