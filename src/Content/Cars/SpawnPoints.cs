using System.Numerics;
using Platform.Core;

namespace Content.Cars;

/// <summary>Named spawn points of a scene: objects named "Spawn_" + the point's name.</summary>
public static class SpawnPoints
{
    public const string Prefix = "Spawn_";

    public static SceneObject Add(string name, Vector3 position, Quaternion rotation)
    {
        var o = new SceneObject(Prefix + name);
        o.Transform.SetPositionAndRotation(position, rotation);
        return o;
    }
}
