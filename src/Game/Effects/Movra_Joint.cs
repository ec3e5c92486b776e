/*
 * Remembers how a part's joint was configured and where the part sat, so that it can be locked,
 * freed and put back. GetProperties takes the snapshot, LockPart freezes the joint, SetMotions
 * frees it again, and SetProperties restores pose and joint together. The snapshot has to be taken
 * before the first LockPart, or the locked motions would be stored as the part's freedom.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Game.Effects;

/// <summary>A snapshot of a configurable joint's settings and its part's authored parent and pose, to re-apply after a repair.</summary>
[Serializable]
public sealed class Movra_Joint
{
    public Rigidbody? connectedBody;
    public Vector3 anchor;
    public Vector3 axis = Vector3.UnitX;
    public ConfigurableJointMotion jointMotionAngularX;
    public ConfigurableJointMotion jointMotionAngularY;
    public ConfigurableJointMotion jointMotionAngularZ;
    public ConfigurableJointMotion jointMotionX;
    public ConfigurableJointMotion jointMotionY;
    public ConfigurableJointMotion jointMotionZ;
    public SoftJointLimit linearLimit;
    public SoftJointLimit lowAngularXLimit;
    public SoftJointLimit highAngularXLimit;
    public SoftJointLimit angularYLimit;
    public SoftJointLimit angularZLimit;
    /// <summary>
    /// The pose is local to orgParent, so the two are useful only together.
    /// </summary>
    public Vector3 orgLocalPosition;
    public Quaternion orgLocalRotation = Quaternion.Identity;
    public Transform? orgParent;

    public void GetProperties(ConfigurableJoint joint)
    {
        connectedBody = joint.connectedBody;
        anchor = joint.anchor;
        axis = joint.axis;
        jointMotionAngularX = joint.angularXMotion;
        jointMotionAngularY = joint.angularYMotion;
        jointMotionAngularZ = joint.angularZMotion;
        jointMotionX = joint.xMotion;
        jointMotionY = joint.yMotion;
        jointMotionZ = joint.zMotion;
        linearLimit = joint.linearLimit;
        lowAngularXLimit = joint.lowAngularXLimit;
        highAngularXLimit = joint.highAngularXLimit;
        angularYLimit = joint.angularYLimit;
        angularZLimit = joint.angularZLimit;
        // Must be read while the part still hangs under its authored parent, since loosening
        // detaches it.
        var t = joint.Transform;
        orgLocalPosition = t.LocalPosition;
        orgLocalRotation = t.LocalRotation;
        orgParent = t.Parent;
    }

    public void SetProperties(ConfigurableJoint joint)
    {
        var t = joint.Transform;
        // The parent goes first, because the local pose set next is measured from it.
        t.SetParent(orgParent, false);
        t.SetLocalPositionAndRotation(orgLocalPosition, orgLocalRotation);
        joint.connectedBody = connectedBody;
        joint.anchor = anchor;
        joint.axis = axis;
        // This leaves the joint free to move; a caller that wants the part fixed calls LockPart
        // afterwards, as OnRepair does.
        SetMotions(joint);
        joint.linearLimit = linearLimit;
        joint.lowAngularXLimit = lowAngularXLimit;
        joint.highAngularXLimit = highAngularXLimit;
        joint.angularYLimit = angularYLimit;
        joint.angularZLimit = angularZLimit;
    }

    /// <summary>Gives the joint back its configured freedom.</summary>
    public void SetMotions(ConfigurableJoint joint)
    {
        joint.angularXMotion = jointMotionAngularX;
        joint.angularYMotion = jointMotionAngularY;
        joint.angularZMotion = jointMotionAngularZ;
        joint.xMotion = jointMotionX;
        joint.yMotion = jointMotionY;
        joint.zMotion = jointMotionZ;
    }

    /// <summary>
    /// Changes the six motions and nothing else, so anchor, axis and limits survive and SetMotions
    /// alone can undo it.
    /// </summary>
    public static void LockPart(ConfigurableJoint joint)
    {
        joint.angularXMotion = ConfigurableJointMotion.Locked;
        joint.angularYMotion = ConfigurableJointMotion.Locked;
        joint.angularZMotion = ConfigurableJointMotion.Locked;
        joint.xMotion = ConfigurableJointMotion.Locked;
        joint.yMotion = ConfigurableJointMotion.Locked;
        joint.zMotion = ConfigurableJointMotion.Locked;
    }
}
