using System.Numerics;
using Game.AI;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;

namespace Content.Race;

/// <summary>
/// Builds a closed waypoint route from its corners: waypoints along each leg at the cruising
/// speed, the corner itself at the cornering speed, and a brake zone on the approach to it.
/// </summary>
public sealed class RaceRoute
{
    /// <summary>Corners in driving order; the route closes from the last back to the first.</summary>
    public required IReadOnlyList<Vector3> Corners { get; init; }
    /// <summary>Distance between waypoints along a leg, metres.</summary>
    public float Spacing { get; init; } = 32f;
    public float CruiseSpeed { get; init; } = 90f;
    /// <summary>Arrival speed at each corner, km/h (one for all, or one per corner).</summary>
    public float CornerSpeed { get; init; } = 30f;
    public IReadOnlyList<float>? CornerSpeeds { get; init; }
    /// <summary>Speed cap of the brake zone before each corner, km/h; 0 for none.</summary>
    public float ZoneSpeed { get; init; } = 45f;
    /// <summary>The zone runs from this far before the corner ...</summary>
    public float ZoneStart { get; init; } = 34f;
    /// <summary>... to this far before it.</summary>
    public float ZoneEnd { get; init; } = 14f;
    public float ZoneWidth { get; init; } = 12f;

    public Movra_AIWaypointsContainer Build(string name, Transform? parent = null)
    {
        var root = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        var route = new SceneObject("Waypoints", root.Transform);
        var zones = new SceneObject("BrakeZones", root.Transform);
        int n = Corners.Count;
        int w = 0;
        var zoneList = new List<Transform>();
        for (int i = 0; i < n; i++)
        {
            var a = Corners[i];
            var b = Corners[(i + 1) % n];
            var leg = b - a;
            float length = new Vector3(leg.X, 0f, leg.Z).Length();
            if (length < 1e-3f) continue;
            int steps = Math.Max(1, (int)MathF.Round(length / Spacing));
            for (int k = 1; k <= steps; k++)
            {
                bool corner = k == steps;
                var p = a + leg * (k / (float)steps);
                var o = new SceneObject($"Waypoint_{w++}", route.Transform);
                o.Transform.Position = p;
                o.AddComponent<Movra_Waypoint>().targetSpeed = corner ? CornerSpeedAt((i + 1) % n) : CruiseSpeed;
            }
            if (ZoneSpeed > 0f && length > ZoneStart + 1f)
            {
                var dir = Vector3.Normalize(new Vector3(leg.X, 0f, leg.Z));
                float mid = (ZoneStart + ZoneEnd) * 0.5f;
                var z = new SceneObject($"BrakeZone_{zoneList.Count}", zones.Transform);
                z.Transform.Position = b - dir * mid + new Vector3(0f, 1.5f, 0f);
                z.Transform.Rotation = VectorMath.LookRotation(dir);
                var box = z.AddComponent<BoxCollider>();
                box.size = new Vector3(ZoneWidth, 4f, ZoneStart - ZoneEnd);
                box.isTrigger = true;
                z.AddComponent<Movra_AIBrakeZone>().targetSpeed = ZoneSpeed;
                zoneList.Add(z.Transform);
            }
        }
        var container = route.AddComponent<Movra_AIWaypointsContainer>();
        var zonesContainer = zones.AddComponent<Movra_AIBrakeZonesContainer>();
        zonesContainer.brakeZones.AddRange(zoneList);
        return container;
    }

    private float CornerSpeedAt(int corner) =>
        CornerSpeeds is { } list && corner < list.Count ? list[corner] : CornerSpeed;
}
