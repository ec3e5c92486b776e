/*
 * Keeps a snapshot of a joint's linear and angular motion modes so the joint can be freed and
 * later restricted again. Call Get first, then Reset, then Set with the same instance.
 */
using Platform.Physics;

namespace Game.Scene;

/// <summary>The six motion modes of a joint, saved from it and written back.</summary>
public sealed class JointRestrictions
{
    public ConfigurableJointMotion motionX, motionY, motionZ;
    public ConfigurableJointMotion angularMotionX, angularMotionY, angularMotionZ;

    /// <summary>
    /// Overwrites the previous snapshot; calling it after Reset would store Free on all axes and
    /// lose the real limits.
    /// </summary>
    public void Get(ConfigurableJoint joint)
    {
        motionX = joint.xMotion;
        motionY = joint.yMotion;
        motionZ = joint.zMotion;
        angularMotionX = joint.angularXMotion;
        angularMotionY = joint.angularYMotion;
        angularMotionZ = joint.angularZMotion;
    }

    public void Set(ConfigurableJoint joint)
    {
        joint.xMotion = motionX;
        joint.yMotion = motionY;
        joint.zMotion = motionZ;
        joint.angularXMotion = angularMotionX;
        joint.angularYMotion = angularMotionY;
        joint.angularZMotion = angularMotionZ;
    }

    /// <summary>
    /// Static because it touches no snapshot, so saved modes survive it.
    /// </summary>
    public static void Reset(ConfigurableJoint joint)
    {
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Free;
        joint.angularXMotion = joint.angularYMotion = joint.angularZMotion = ConfigurableJointMotion.Free;
    }
}
