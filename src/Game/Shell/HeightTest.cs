using System.Numerics;
using Platform.Core;
using Platform.Physics;

namespace Game.Shell;

/// <summary>Keeps its object on the terrain: each frame its height becomes the terrain's at its x and z.</summary>
[ExecutionOrder(100)]
public class HeightTest : Component
{
    private Terrain? _terrain;

    protected override void OnFrame()
    {
        if (_terrain == null || !_terrain.IsActiveAndEnabled) _terrain = FindObjectOfType<Terrain>();
        if (_terrain == null) return;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, _terrain.SampleWorldHeight(p), p.Z);
    }
}
