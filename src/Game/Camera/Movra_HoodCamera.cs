using Game.Vehicle;
using Platform.Core;
using Platform.Physics;

namespace Game.Camera;

/// <summary>
/// The hood-view mount inside a car; it may hang on a configurable joint to the car body, which it
/// connects to the car when the joint was left unconnected.
/// </summary>
public class Movra_HoodCamera : Movra_Component
{
    // A mount may stand outside a car (a showroom prop); its joint check at start reports that case.
    protected override void OnCreate() { }

    protected override void OnStart() => CheckJoint();

    public void FixShake() => StartRoutine(CameraMountShake.FixShake(GetComponent<Rigidbody>()));

    /// <summary>Authoring-time defaults: a joint inside a car hangs on the car body with no mass scale.</summary>
    public void ResetToDefaults()
    {
        var joint = GetComponent<ConfigurableJoint>();
        var car = GetComponentInParent<Movra_CarController>(true);
        if (joint == null || car == null) return;
        joint.connectedBody = car.Rigid;
        joint.connectedMassScale = 0f;
    }

    private void CheckJoint()
    {
        var joint = GetComponent<ConfigurableJoint>();
        if (joint == null || joint.connectedBody != null) return;
        var car = GetComponentInParent<Movra_CarController>(true);
        if (car != null)
        {
            joint.connectedBody = car.Rigid;
            return;
        }
        Log.Error("Hood camera of the " + Transform.Root.SceneObject.Name + " has configurable joint with no connected body! Disabling rigid and joint of the camera.");
        Destroy(joint);
        var body = GetComponent<Rigidbody>();
        if (body != null) Destroy(body);
    }
}
