using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Game.Population;

/// <summary>A traffic car's wheel colliders (0 and 1 front, 2 and 3 rear) and the tyres that follow them.</summary>
public sealed class CarWheels : Component
{
    public WheelCollider?[] WheelColliders = [];
    public Transform?[] tireMeshes = [];
    public bool useCustomCenterOfMass;
    public Vector3 centerOfMassOffset;

    /// <summary>Switched off while the car runs its simplified lane following (the tyres hold their pose).</summary>
    public bool Frozen { get; set; }

    protected override void OnStart()
    {
        if (useCustomCenterOfMass && GetComponent<Rigidbody>() is { } body) body.centerOfMass = centerOfMassOffset;
    }

    protected override void OnFrame()
    {
        if (Frozen) return;
        int n = Math.Min(WheelColliders.Length, tireMeshes.Length);
        for (int i = 0; i < n; i++)
        {
            var w = WheelColliders[i];
            var t = tireMeshes[i];
            if (w == null || t == null || !w.enabled) continue;
            w.GetWorldPose(out var pos, out var rot);
            t.SetPositionAndRotation(pos, rot);
        }
    }
}
