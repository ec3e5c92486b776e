using System.Numerics;

namespace Platform.Physics;

/// <summary>Where and how a wheel touches the ground in the last physics step.</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
    public float forwardSlip;
    public float sidewaysSlip;
    /// <summary>The suspension force in newtons.</summary>
    public float force;
    public Collider collider;
}
