/*
 * Creates drawn-only child objects: Box makes the mesh and Mesh attaches it with a material,
 * adding no collider, so callers such as StuntSection add their own.
 */
using System.Numerics;
using Content.Meshes;
using Platform.Core;
using Platform.Maths;
using Platform.Rendering;

namespace Content.Props;

/// <summary>Plain coloured boxes that dress the trailers and track props.</summary>
public static class PropVisuals
{
    public static SceneObject Box(SceneObject parent, string name, Vector3 size, Vector3 at, Color color) =>
        Mesh(parent, name, Shapes.Box(size), at, color);

    public static SceneObject Mesh(SceneObject parent, string name, Mesh mesh, Vector3 at, Color color)
    {
        var o = new SceneObject(name, parent.Transform);
        o.Transform.LocalPosition = at;
        o.AddComponent<MeshFilter>().sharedMesh = mesh;
        // A new material per object lets one be recoloured without changing the others.
        o.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Lit, "Prop_" + name) { color = color };
        return o;
    }
}
