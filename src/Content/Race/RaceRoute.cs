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
    /// <summary>
    /// Brake zones on the approach to each corner: from how far before it, to how far before it
    /// (negative: past its centre), and the speed cap inside, km/h.
    /// </summary>
    public IReadOnlyList<(float Start, float End, float Speed)> Zones { get; init; } = [(70f, 36f, 60f), (36f, -8f, 30f)];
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
            var dir = Vector3.Normalize(new Vector3(leg.X, 0f, leg.Z));
            foreach (var (start, end, speed) in Zones)
            {
                if (speed <= 0f || start <= end || start > length) continue;
                float mid = (start + end) * 0.5f;
                var z = new SceneObject($"BrakeZone_{zoneList.Count}", zones.Transform);
                z.Transform.Position = b - dir * mid + new Vector3(0f, 1.5f, 0f);
                z.Transform.Rotation = VectorMath.LookRotation(dir);
                var box = z.AddComponent<BoxCollider>();
                box.size = new Vector3(ZoneWidth, 4f, start - end);
                box.isTrigger = true;
                z.AddComponent<Movra_AIBrakeZone>().targetSpeed = speed;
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
