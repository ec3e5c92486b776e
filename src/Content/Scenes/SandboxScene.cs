using System.Numerics;
using Platform.Core;

namespace Content.Scenes;

/// <summary>A minimal scene: a ground object and a spinning marker, for smoke runs.</summary>
public static class SandboxScene
{
    public static void Build(Scene scene)
    {
        var ground = new SceneObject("Ground");
        ground.Transform.LocalScale = new Vector3(50, 1, 50);
        var marker = new SceneObject("Marker");
        marker.Transform.Position = new Vector3(0, 1, 0);
        marker.AddComponent<Spinner>();
    }
}
