/*
 * Each mount is searched for on first request and then kept; the search runs again only when the
 * kept reference compares equal to null.
 */
using Game.Vehicle;

namespace Game.Camera;

/// <summary>A car's camera mounts: finds its hood and wheel cameras, inactive ones included.</summary>
public class Movra_Exterior_Cameras : Movra_Component
{
    private Movra_HoodCamera? _hoodCamera;
    private Movra_WheelCamera? _wheelCamera;

    public Movra_HoodCamera? HoodCamera
    {
        get
        {
            if (_hoodCamera == null) _hoodCamera = GetComponentInChildren<Movra_HoodCamera>(true);
            // Anything that compares equal to null leaves as a real null, so a caller's ?. stops
            // there.
            return _hoodCamera != null ? _hoodCamera : null;
        }
    }

    public Movra_WheelCamera? WheelCamera
    {
        get
        {
            if (_wheelCamera == null) _wheelCamera = GetComponentInChildren<Movra_WheelCamera>(true);
            return _wheelCamera != null ? _wheelCamera : null;
        }
    }
}
