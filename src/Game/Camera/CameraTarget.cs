/*
 * Gives the camera's views the followed car's mounts; each property searches the car's children
 * until it finds one, then keeps it.
 */
using Game.Vehicle;

namespace Game.Camera;

/// <summary>The car the player camera follows, with its hood and wheel mounts found on first use.</summary>
[Serializable]
public sealed class CameraTarget
{
    public Movra_CarController? playerVehicle;
    private Movra_HoodCamera? _hoodCamera;
    private Movra_WheelCamera? _wheelCamera;

    public Movra_HoodCamera? HoodCamera
    {
        get
        {
            if (_hoodCamera == null && playerVehicle != null) _hoodCamera = playerVehicle.GetComponentInChildren<Movra_HoodCamera>();
            // A destroyed mount compares equal to null but is still a reference, so a real null is
            // returned for callers that use ?. on the result.
            return _hoodCamera != null ? _hoodCamera : null;
        }
    }

    public Movra_WheelCamera? WheelCamera
    {
        get
        {
            if (_wheelCamera == null && playerVehicle != null) _wheelCamera = playerVehicle.GetComponentInChildren<Movra_WheelCamera>();
            return _wheelCamera != null ? _wheelCamera : null;
        }
    }
}
