using Platform.Core;

namespace Game.AI;

/// <summary>Holds the brake zones of a route and puts them on "Ignore Raycast", out of the obstacle rays.</summary>
public sealed class Movra_AIBrakeZonesContainer : Component
{
    public List<Transform> brakeZones = [];

    protected override void OnCreate()
    {
        int layer = Layers.NameToLayer("Ignore Raycast");
        if (layer < 0) layer = Layers.IgnoreRaycast;
        foreach (var zone in brakeZones)
            if (zone != null) zone.SceneObject.Layer = layer;
    }
}
