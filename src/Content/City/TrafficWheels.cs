using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Content.City;

/// <summary>The wheel colliders of traffic vehicles: a road tyre's grip, and springs that settle a given load at the target.</summary>
public static class TrafficWheels
{
    public static readonly WheelFrictionCurve ForwardGrip = new() { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1f };
    public static readonly WheelFrictionCurve SideGrip = new() { extremumSlip = 0.35f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1.2f };

    /// <summary>
    /// A wheel collider named <paramref name="name"/> under <paramref name="root"/>, mounted so that
    /// with <paramref name="load"/> newtons on it the wheel rests at the target with its tyre on the
    /// ground under the root's origin; damped at <paramref name="dampingRatio"/>. Returns it and where its tyre rests.
    /// </summary>
    public static WheelCollider Add(SceneObject root, string name, float x, float z, float radius, float mass, float travel, float target,
        float load, float dampingRatio, out Vector3 tyreRest)
    {
        var mount = new Vector3(x, radius + travel * (1f - target), z);
        var o = new SceneObject(name, root.Transform);
        o.Transform.LocalPosition = mount;
        var wc = o.AddComponent<WheelCollider>();
        wc.radius = radius;
        wc.mass = mass;
        wc.suspensionDistance = travel;
        float spring = load / (travel * target);
        wc.suspensionSpring = new JointSpring { spring = spring, damper = 2f * dampingRatio * MathF.Sqrt(spring * load / 9.81f), targetPosition = target };
        wc.forwardFriction = ForwardGrip;
        wc.sidewaysFriction = SideGrip;
        tyreRest = mount - new Vector3(0f, travel * (1f - target), 0f);
        return wc;
    }
}
