using Platform.Core;

namespace Game.Camera;

/// <summary>
/// An animatable field of view for the cinematic camera: each frame the camera above it takes
/// <see cref="FOV"/> as its target, so animating FOV (a field animation track) animates the view.
/// </summary>
public sealed class Movra_FOVForCinematicCamera : Component
{
    private Movra_CinematicCamera? cinematicCamera;
    public float FOV = 30f;

    protected override void OnCreate() => cinematicCamera = GetComponentInParent<Movra_CinematicCamera>(true);

    protected override void OnFrame()
    {
        if (cinematicCamera != null) cinematicCamera.targetFOV = FOV;
    }
}
