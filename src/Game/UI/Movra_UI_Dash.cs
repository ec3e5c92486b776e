using System.Numerics;
using Game.Scene;
using Platform.Core;

namespace Game.UI;

/// <summary>
/// The three-dimensional dashboard: a model with its own camera drawn into a corner of the HUD.
/// Each frame its needle turns from its resting angle with the engine's RPM, and the camera is kept
/// level (its pitch and yaw stay, its roll goes).
/// </summary>
public class Movra_UI_Dash : Component
{
    public Platform.Rendering.Camera? dashCamera;
    public SceneObject? needle;
    public float needleRotationMultiplier = 1f;
    public float startingAngle;

    protected override void OnCreate()
    {
        dashCamera = GetComponentInChildren<Platform.Rendering.Camera>(true);
        if (needle != null) startingAngle = needle.Transform.LocalEulerAngles.Z;
    }

    protected override void OnFrame()
    {
        var car = Movra_SceneManager.Existing?.activePlayerVehicle;
        if (dashCamera == null || car == null) return;
        Refresh(car.engineRPM);
    }

    /// <summary>Shows an engine speed on the needle and levels the camera.</summary>
    public void Refresh(float engineRPM)
    {
        if (needle != null)
        {
            var e = needle.Transform.LocalEulerAngles;
            needle.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, startingAngle - needleRotationMultiplier * engineRPM);
        }
        if (dashCamera != null)
        {
            var w = dashCamera.Transform.EulerAngles;
            if (w.Z != 0f) dashCamera.Transform.EulerAngles = new Vector3(w.X, w.Y, 0f);
        }
    }
}
