using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Color = Platform.Maths.Color;

namespace Platform.Rendering;

/// <summary>
/// Merges a scene's static mesh renderers per material, layer, tag, shadow setting and ground chunk
/// into world-space meshes, so static geometry costs a few draw calls. Rebuilds when a static
/// renderer joins or leaves, moves, or has its mesh edited. Renderers of dynamic meshes (rewritten
/// often) stay out of the batches and are drawn on their own.
/// </summary>
public sealed class StaticBatcher
{
    /// <summary>Side of the square ground chunks static geometry is merged in, in metres.</summary>
    public const float ChunkSize = 128f;

    /// <summary>A merged mesh is closed before it passes this many vertices (16-bit indices).</summary>
    public const int MaxBatchVertices = 65000;

    private readonly List<StaticBatch> _batches = [];
    private RenderWorld? _world;
    private int _version = -1;
    private long _poses;

    public IReadOnlyList<StaticBatch> Batches => _batches;

    /// <summary>How often the batches were built (once per scene unless static objects change).</summary>
    public int Rebuilds { get; private set; }

    /// <summary>The chunk a world point falls in.</summary>
    public static (int X, int Z) ChunkOf(Vector3 point) => ((int)MathF.Floor(point.X / ChunkSize), (int)MathF.Floor(point.Z / ChunkSize));

    /// <summary>Forgets the batches (their meshes belong to no one after this).</summary>
    public void Clear()
    {
        _batches.Clear();
        _world = null;
        _version = -1;
    }

    /// <summary>Brings the batches up to date with the world; true when they were rebuilt (the previous ones are gone).</summary>
    /// <param name="fallback">the material of static renderers that have none</param>
    public bool Sync(RenderWorld world, Material fallback)
    {
        // a moved static object, an edited static mesh or a new layer, tag or shadow setting also makes the batches stale
        long poses = 17;
        var renderers = world._renderers;
        for (int i = 0; i < renderers.Count; i++)
            if (renderers[i] is MeshRenderer mr && mr != null && Merges(mr))
                poses = unchecked(poses * 31 + Signature(mr));
        if (ReferenceEquals(world, _world) && world.StaticVersion == _version && poses == _poses) return false;
        Rebuild(world, fallback);
        _world = world;
        _version = world.StaticVersion;
        _poses = poses;
        Rebuilds++;
        return true;
    }

    /// <summary>True when the renderer's geometry goes into the merged batches.</summary>
    public static bool Merges(MeshRenderer renderer) => renderer.isStatic && renderer.Mesh is not { IsDynamic: true };

    private static long Signature(MeshRenderer mr)
    {
        var so = mr.SceneObject;
        // the tag's hash only has to tell this run's tags apart
        return unchecked(mr.Transform.Version * 31L + (mr.Mesh?.Version ?? 0) * 7L + so.Layer * 131L + so.Tag.GetHashCode() + (mr.castShadows ? 1 : 0));
    }

    private void Rebuild(RenderWorld world, Material fallback)
    {
        _batches.Clear();
        var groups = new Dictionary<(Material, int, string, int, int, bool), List<MeshRenderer>>();
        foreach (var r in world._renderers)
        {
            if (r is not MeshRenderer mr || !Merges(mr) || !mr.IsActiveAndEnabled || mr.Mesh is not { vertexCount: > 0 }) continue;
            var (cx, cz) = ChunkOf(mr.bounds.Center);
            var key = (mr.MaterialAt(0) ?? fallback, mr.SceneObject.Layer, mr.SceneObject.Tag, cx, cz, mr.castShadows);
            if (!groups.TryGetValue(key, out var list)) groups[key] = list = [];
            list.Add(mr);
        }
        var v = new List<Vector3>();
        var n = new List<Vector3>();
        var col = new List<Color>();
        var uv = new List<Vector2>();
        var t = new List<int>();
        foreach (var (key, list) in groups)
        {
            Bounds bounds = default;
            int merged = 0;
            SceneObject? sample = null;
            void Flush()
            {
                if (v.Count > 0 && t.Count >= 3)
                {
                    var mesh = new Mesh($"Static {key.Item1.Name} {key.Item4},{key.Item5}");
                    mesh.Assign(v.ToArray(), n.ToArray(), col.ToArray(), uv.ToArray(), t.ToArray());
                    mesh.bounds = bounds;
                    _batches.Add(new StaticBatch
                    {
                        Mesh = mesh, Material = key.Item1, Bounds = bounds, Layer = key.Item2, Tag = key.Item3,
                        ChunkX = key.Item4, ChunkZ = key.Item5, CastShadows = key.Item6, RendererCount = merged, Sample = sample,
                    });
                }
                v.Clear(); n.Clear(); col.Clear(); uv.Clear(); t.Clear();
                merged = 0;
            }
            foreach (var mr in list)
            {
                var mesh = mr.Mesh!;
                if (v.Count + mesh.vertexCount > MaxBatchVertices) Flush();
                Append(mr, mesh, v, n, col, uv, t);
                var rb = mr.bounds;
                if (merged == 0) bounds = rb; else bounds.Encapsulate(rb);
                merged++;
                sample ??= mr.SceneObject;
            }
            Flush();
        }
    }

    private static void Append(MeshRenderer mr, Mesh mesh, List<Vector3> v, List<Vector3> n, List<Color> col, List<Vector2> uv, List<int> t)
    {
        var m = mr.Transform.LocalToWorld;
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        int start = v.Count;
        var mv = mesh.VerticesView; var mn = mesh.NormalsView; var mc = mesh.ColorsView; var mu = mesh.UvView; var mt = mesh.TrianglesView;
        for (int i = 0; i < mv.Length; i++)
        {
            v.Add(Vector3.Transform(mv[i], m));
            n.Add(i < mn.Length ? VectorMath.NormalizeOrZero(Vector3.TransformNormal(mn[i], nm)) : Vector3.UnitY);
            col.Add(i < mc.Length ? mc[i] : Color.White);
            uv.Add(i < mu.Length ? mu[i] : Vector2.Zero);
        }
        // a mirroring transform turns the winding over; swap two corners to keep the front side
        bool flip = m.GetDeterminant() < 0;
        for (int i = 0; i + 2 < mt.Length; i += 3)
        {
            t.Add(start + mt[i]);
            if (flip) { t.Add(start + mt[i + 2]); t.Add(start + mt[i + 1]); }
            else { t.Add(start + mt[i + 1]); t.Add(start + mt[i + 2]); }
        }
    }
}
