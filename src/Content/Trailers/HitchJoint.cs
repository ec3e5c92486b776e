using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Content.Trailers;

/// <summary>
/// A ball hitch: the trailer's joint at the hitch point, held in place and free to pitch, swing and
/// roll within limits (degrees).
/// </summary>
public static class HitchJoint
{
    public static ConfigurableJoint Add(SceneObject trailer, Vector3 hitch, float pitch, float swing, float roll)
    {
        var joint = trailer.AddComponent<ConfigurableJoint>();
        joint.anchor = hitch;
        joint.xMotion = joint.yMotion = joint.zMotion = ConfigurableJointMotion.Locked;
        joint.angularXMotion = ConfigurableJointMotion.Limited;
        joint.angularYMotion = ConfigurableJointMotion.Limited;
        joint.angularZMotion = ConfigurableJointMotion.Limited;
        joint.lowAngularXLimit = new SoftJointLimit(-pitch);
        joint.highAngularXLimit = new SoftJointLimit(pitch);
        joint.angularYLimit = new SoftJointLimit(swing);
        joint.angularZLimit = new SoftJointLimit(roll);
        return joint;
    }
}
