using System.Numerics;
using Content.Cars;
using Content.Meshes;
using Platform.Core;
using Platform.Rendering;
using Color = Platform.Maths.Color;

namespace Content.City;

/// <summary>
/// The lamps of traffic vehicles: lens meshes drawn with the palette's lamp materials. Head and
/// tail lamps glow at night (the district's lighting switches their two materials); brake lamps
/// glow whenever they are shown. No vehicle carries a light source of its own.
/// </summary>
public static class TrafficLamps
{
    /// <summary>The headlight, tail light and brake light lenses of one car model, at the car's lamp places in its body's frame.</summary>
    public static (Mesh Head, Mesh Tail, Mesh Brake) CarMeshes(CarDefinition def)
    {
        var head = new MeshBuilder();
        var tail = new MeshBuilder();
        var brake = new MeshBuilder();
        foreach (int side in new[] { -1, 1 })
        {
            // a hair proud of the body's own lens, so the glow is not hidden in it
            head.AddBox(CarEffects.HeadlightLensPosition(def, side) + new Vector3(0f, 0f, 0.01f), CarEffects.HeadlightLensSize(def), CarEffects.HeadlightLensColor);
            tail.AddBox(CarEffects.TaillightLensPosition(def, side) - new Vector3(0f, 0f, 0.01f), CarEffects.TaillightLensSize(def), CarEffects.TaillightLensColor);
            brake.AddBox(CarEffects.BrakelightLensPosition(def, side) - new Vector3(0f, 0f, 0.01f), CarEffects.TaillightLensSize(def), CarEffects.TaillightLensColor);
        }
        return (head.ToMesh($"City_TrafficHeadlights_{def.name}"), tail.ToMesh($"City_TrafficTaillights_{def.name}"), brake.ToMesh($"City_TrafficBrakelights_{def.name}"));
    }

    /// <summary>Puts a lens mesh under <paramref name="parent"/> with one of the palette's lamp materials.</summary>
    public static MeshRenderer Add(SceneObject parent, string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name, parent.Transform);
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        var r = o.AddComponent<MeshRenderer>();
        r.sharedMaterial = material;
        r.castShadows = false;
        return r;
    }

    /// <summary>A mesh of lamp boxes (centre, size) in one colour.</summary>
    public static Mesh Boxes(string name, Color color, params (Vector3 Center, Vector3 Size)[] boxes)
    {
        var b = new MeshBuilder();
        foreach (var (c, s) in boxes) b.AddBox(c, s, color);
        return b.ToMesh(name);
    }
}
