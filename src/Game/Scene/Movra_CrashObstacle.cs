using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Game.Scene;

/// <summary>
/// A moving obstacle hung on a joint: at start it makes a fixed, kinematic hinge body at its
/// <see cref="hingePoint"/> and connects its own joint to it; each physics step it pushes its body.
/// </summary>
public abstract class Movra_CrashObstacle : Component
{
    public Transform? hingePoint;
    protected Rigidbody? rigid;

    /// <summary>The hinge body made at start (in the scene root).</summary>
    public Rigidbody? Hinge { get; private set; }

    /// <summary>Whether the obstacle switches itself off without a joint.</summary>
    protected virtual bool NeedsJoint => false;

    protected override void OnStart()
    {
        rigid = GetComponent<Rigidbody>();
        var hinge = new SceneObject("Hinge_" + SceneObject.Name);
        if (hingePoint != null) hinge.Transform.SetPositionAndRotation(hingePoint.Position, hingePoint.Rotation);
        var body = hinge.AddComponent<Rigidbody>();
        body.isKinematic = true;
        body.useGravity = false;
        Hinge = body;
        var joint = GetComponent<ConfigurableJoint>();
        if (joint == null)
        {
            Log.Info("Configurable Joint of the " + SceneObject.Name + " not found! Be sure this gameobject has Configurable Joint with right config.");
            if (NeedsJoint) Enabled = false;
            return;
        }
        joint.autoConfigureConnectedAnchor = false;
        joint.connectedBody = body;
        joint.connectedAnchor = Vector3.Zero;
    }

    protected override void OnStep()
    {
        if (rigid != null) Push(rigid, Time.FixedTime);
    }

    /// <summary>This step's push, as an acceleration in the body's own frame.</summary>
    protected abstract void Push(Rigidbody body, float clock);

    /// <summary>Authoring default: a "Hinge Point" child at the origin when none is set.</summary>
    public void ResetToDefaults()
    {
        if (hingePoint != null) return;
        var o = new SceneObject("Hinge Point", Transform);
        o.Transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        hingePoint = o.Transform;
    }
}
