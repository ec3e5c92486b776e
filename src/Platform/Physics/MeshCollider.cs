/*
 * Supplies a mesh either as one convex point cloud shape or as raw triangles appended to the
 * caller's lists. CreateConvexShape and GetTriangles read the shared mesh afresh at each call, and
 * setting the mesh or the convex flag goes through ShapeChanged. A mesh that cannot form a hull
 * gives null, while a triangle with a bad index is skipped and the rest are kept.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Platform.Core;

namespace Platform.Physics;

/// <summary>
/// A collider from mesh data: convex (the hull of the vertices, usable on moving bodies) or a
/// triangle mesh (static geometry only).
/// </summary>
public sealed class MeshCollider : Collider
{
    private CollisionMesh? _mesh;
    private bool _convex;

    public CollisionMesh? sharedMesh { get => _mesh; set { _mesh = value; ShapeChanged(); } }
    public bool convex { get => _convex; set { _convex = value; ShapeChanged(); } }

    /// <summary>
    /// False for a registered collider that belongs to a body, even when convex is off.
    /// </summary>
    internal bool UsesTriangles => !_convex && (_body is null || !_registered);

    internal override RigidBodyShape? CreateConvexShape(Vector3 scale, out Vector3 offset, out Quaternion rotation)
    {
        offset = Vector3.Zero;
        rotation = Quaternion.Identity;
        // Fewer than four points cannot enclose a volume.
        if (_mesh is null || _mesh.Vertices.Length < 4) return null;
        var points = new JVector[_mesh.Vertices.Length];
        for (int i = 0; i < points.Length; i++)
        {
            var v = _mesh.Vertices[i];
            if (!PhysicsConvert.IsFinite(v)) { Log.Warning($"Mesh collider '{Name}': mesh '{_mesh.Name}' has a non-finite vertex; no shape."); return null; }
            points[i] = (v * scale).ToJ();
        }
        try { return new PointCloudShape(points); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Warning($"Mesh collider '{Name}': mesh '{_mesh.Name}' has no volume ({e.Message}); no shape.");
            return null;
        }
    }

    internal override bool GetTriangles(List<Vector3> vertices, List<int> indices)
    {
        if (_mesh is null) return false;
        var v = _mesh.Vertices;
        var ix = _mesh.Indices;
        int n = ix.Length - ix.Length % 3;
        if (n != ix.Length) Log.Warning($"Mesh collider '{Name}': index count {ix.Length} is not a multiple of 3; extra indices ignored.");
        // With 8 vertices already in the list, mesh index 2 is stored as 10.
        int baseIndex = vertices.Count;
        // A non-finite vertex becomes a zero placeholder, since dropping it would shift the
        // indices of all later vertices.
        foreach (var p in v) vertices.Add(PhysicsConvert.IsFinite(p) ? p : Vector3.Zero);
        for (int i = 0; i < n; i += 3)
        {
            int a = ix[i], b = ix[i + 1], c = ix[i + 2];
            // The unsigned cast catches negative indices as well: -1 becomes 4294967295, which
            // exceeds any array length.
            if ((uint)a >= (uint)v.Length || (uint)b >= (uint)v.Length || (uint)c >= (uint)v.Length)
            {
                Log.Warning($"Mesh collider '{Name}': triangle {i / 3} indexes outside the {v.Length} vertices; skipped.");
                continue;
            }
            indices.Add(baseIndex + a); indices.Add(baseIndex + b); indices.Add(baseIndex + c);
        }
        return indices.Count > 0;
    }
}
