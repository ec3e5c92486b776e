using System.Numerics;
using Game.Vehicle;
using Platform.Core;
using Platform.Physics;

namespace Game.Scene;

/// <summary>
/// A trailer: its own body on its own wheels, hitched to a car by connecting its joint to the car's
/// body when the two hitch volumes touch, released by the driver's trailer-release button. While
/// hitched its wheels roll free and its parking legs are hidden; unhitched they brake and the legs
/// stand. Each hitch or release blocks the next change for a second.
/// </summary>
public sealed class Movra_TruckTrailer : Component, IMovra_Trailer
{
    /// <summary>Brake torque of each wheel of a trailer that stands unhitched.</summary>
    public const float ParkingBrakeTorque = 5000f;

    private Movra_CarController? carController;
    private Rigidbody? rigid;
    private ConfigurableJoint? joint;
    public TrailerWheel[] trailerWheels = [];
    public Transform? COM;
    public SceneObject? legs;
    private bool isSleeping;
    private float timer;
    public Movra_TrailerAttacher? attacher;
    public bool attached;
    public JointRestrictions jointRestrictions = new();

    /// <summary>Hitches apart, in metres, before a touch of the car that released the trailer hitches it again.</summary>
    public const float RehitchSeparation = 1.5f;

    private Movra_CarController? _releasedFrom;

    public Movra_CarController? CarController => carController != null ? carController : null;

    /// <summary>
    /// Whether a touch of this car's hitch may hitch the trailer: not the car that released it until
    /// the two hitches have been apart (a release with the hitches still touching is no new touch).
    /// </summary>
    public bool AcceptsTouchFrom(Movra_CarController car) => _releasedFrom == null || car != _releasedFrom;
    public bool IsSleeping => isSleeping;
    public float Timer => timer;

    protected override void OnStart()
    {
        rigid = GetComponent<Rigidbody>();
        joint = GetComponent<ConfigurableJoint>();
        if (joint == null) return;
        jointRestrictions.Get(joint);
        if (rigid != null)
        {
            var mode = rigid.interpolation;
            rigid.interpolation = RigidbodyInterpolation.None;
            rigid.interpolation = mode == RigidbodyInterpolation.None ? RigidbodyInterpolation.Interpolate : mode;
        }
        var connected = joint.connectedBody;
        var owner = connected != null ? connected.GetComponentInParent<Movra_CarController>(true) : null;
        if (owner != null) AttachTrailer(owner);
        else
        {
            carController = null;
            joint.connectedBody = null;
            JointRestrictions.Reset(joint);
            ApplyParked();
        }
    }

    /// <summary>Hitches to the car (ignored within a second of the last hitch or release).</summary>
    public void AttachTrailer(Movra_CarController vehicle)
    {
        if (timer > 0f || vehicle == null || joint == null) return;
        var body = vehicle.Rigid;
        if (body == null) return;
        carController = vehicle;
        _releasedFrom = null;
        timer = 1f;
        joint.autoConfigureConnectedAnchor = true;
        joint.connectedBody = body;
        jointRestrictions.Set(joint);
        if (legs != null) legs.SetActive(false);
        if (rigid != null) rigid.isKinematic = false;
        for (int i = 0; i < trailerWheels.Length; i++) trailerWheels[i].Brake(0f);
        if (Movra_SceneManager.Existing?.activePlayerCamera is { } camera && camera != null && camera.TPSAutoFocus)
            camera.AutoFocus(Transform, vehicle.Transform);
    }

    /// <summary>Lets go of the car: the joint frees, the legs stand and the wheels brake.</summary>
    public void DetachTrailer()
    {
        var car = carController;
        carController = null;
        _releasedFrom = car;
        timer = 1f;
        if (joint != null)
        {
            joint.connectedBody = null;
            JointRestrictions.Reset(joint);
        }
        if (legs != null) legs.SetActive(true);
        // a released trailer parks: its wheels keep no drive and hold it where it stands
        ApplyParked();
        if (car != null && Movra_SceneManager.Existing?.activePlayerCamera is { } camera && camera != null && camera.TPSAutoFocus)
            camera.AutoFocus(car.Transform);
    }

    private void ApplyParked()
    {
        for (int i = 0; i < trailerWheels.Length; i++)
        {
            trailerWheels[i].Torque(0f);
            trailerWheels[i].Brake(ParkingBrakeTorque);
        }
    }

    protected override void OnStep()
    {
        if (joint == null) return;
        attached = joint.connectedBody != null;
        if (rigid != null && COM != null) rigid.centerOfMass = Transform.InverseTransformPoint(COM.Position);
        if (_releasedFrom != null && (_releasedFrom.OtherAddonsManager?.TrailAttacher is not { } theirs || attacher == null
            || Vector3.Distance(theirs.Transform.Position, attacher.Transform.Position) > RehitchSeparation)) _releasedFrom = null;
        if (carController == null) return;
        for (int i = 0; i < trailerWheels.Length; i++)
        {
            // towed wheels roll free: a trailer pushing with the car's throttle would fight the hitch
            trailerWheels[i].Torque(0f);
            trailerWheels[i].Brake(attached ? 0f : ParkingBrakeTorque);
        }
    }

    protected override void OnFrame()
    {
        if (rigid != null) isSleeping = rigid.velocity.Length() < 0.01f && rigid.angularVelocity.Length() < 0.01f;
        if (timer > 0f) timer -= Time.DeltaTime;
        timer = Math.Clamp(timer, 0f, 1f);
        if (isSleeping) return;
        for (int i = 0; i < trailerWheels.Length; i++)
        {
            var w = trailerWheels[i];
            if (w.wheelModel == null)
            {
                Log.Error(SceneObject.Name + " wheel of the " + SceneObject.Name + " is missing wheel model. This wheel is disabled");
                Enabled = false;
                return;
            }
            if (w.wheelCollider == null) continue;
            w.wheelCollider.GetWorldPose(out Vector3 position, out Quaternion rotation);
            w.wheelModel.SetPositionAndRotation(position, rotation);
        }
    }

    /// <summary>Authoring defaults: the marker, wheel groups and own hitch volume, and a 500 kg body.</summary>
    public void ResetToDefaults()
    {
        foreach (string name in (string[])["COM", "Wheel Models", "Wheel Colliders"])
        {
            if (Transform.Find(name) != null) continue;
            var o = new SceneObject(name, Transform);
            o.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
            o.Transform.LocalScale = Vector3.One;
            if (name == "COM") COM = o.Transform;
        }
        if (Transform.Find("Movra_TrailerAttacher") == null)
        {
            var o = new SceneObject("Movra_TrailerAttacher", Transform);
            attacher = o.AddComponent<Movra_TrailerAttacher>();
            attacher.ResetToDefaults();
            o.Transform.LocalPosition = new Vector3(0f, 0f, 2.75f);
        }
        var body = GetComponent<Rigidbody>() ?? AddComponent<Rigidbody>();
        body.mass = 500f;
    }
}
