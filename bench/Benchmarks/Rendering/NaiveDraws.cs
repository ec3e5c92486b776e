/*
 * Turns a scene's mesh renderers into a flat list of raylib meshes and world matrices, which the
 * caller draws one by one. The window must be open first, since uploading needs a graphics
 * context, and the caller owns the returned GPU meshes.
 */
using System.Numerics;
using Platform.Core;
using Platform.Rendering;
using RL = Raylib_cs.Raylib;

namespace Benchmarks.Rendering;

/// <summary>The naive baseline: every distinct mesh of a scene uploaded once, one draw per renderer.</summary>
public static class NaiveDraws
{
    public static List<(Raylib_cs.Mesh mesh, Matrix4x4 world)> Upload(Scene scene)
    {
        var draws = new List<(Raylib_cs.Mesh, Matrix4x4)>();
        // Keyed by reference, so renderers sharing one mesh object share one upload.
        var uploaded = new Dictionary<Platform.Rendering.Mesh, Raylib_cs.Mesh>(ReferenceEqualityComparer.Instance);
        foreach (var r in RenderWorld.Of(scene).Renderers)
        {
            if (r is not MeshRenderer mr || mr.Mesh is not { } m) continue;
            if (!uploaded.TryGetValue(m, out var gm))
            {
                gm = new Raylib_cs.Mesh(m.vertexCount, m.triangleIndexCount / 3);
                gm.AllocVertices(); gm.AllocNormals(); gm.AllocIndices();
                m.VerticesView.CopyTo(gm.VerticesAs<Vector3>());
                m.NormalsView.CopyTo(gm.NormalsAs<Vector3>());
                var idx = gm.IndicesAs<ushort>();
                var t = m.TrianglesView;
                // raylib's index buffers are 16-bit, so the indices are narrowed one at a time.
                for (int i = 0; i < t.Length; i++) idx[i] = (ushort)t[i];
                RL.UploadMesh(ref gm, false);
                uploaded[m] = gm;
            }
            // System.Numerics keeps translation in the last row, raylib in the last column, hence
            // the transpose.
            draws.Add((gm, Matrix4x4.Transpose(mr.Transform.LocalToWorld)));
        }
        return draws;
    }
}
