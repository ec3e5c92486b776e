using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using PMesh = Platform.Rendering.Mesh;

namespace Platform.Raylib.Rendering;

public sealed unsafe partial class RenderSystem
{
    private readonly StaticBatcher _batcher = new();
    // the merged static meshes stay on the GPU as long as their batch lives (never pruned)
    private readonly Dictionary<PMesh, GpuMesh> _batchGpu = new(ReferenceEqualityComparer.Instance);

    /// <summary>Merge static renderers (on by default; off draws them like any other).</summary>
    public bool MergeStatic { get; set; } = true;

    /// <summary>How often the merged static batches were built (once per scene unless static objects change).</summary>
    public int StaticRebuilds => _batcher.Rebuilds;

    /// <summary>Rebuilds the merged static batches when the set of static renderers changed, and uploads them.</summary>
    private void SyncStatic(RenderWorld world)
    {
        if (!MergeStatic)
        {
            if (_batchGpu.Count > 0) ReleaseStatic();
            return;
        }
        if (!_batcher.Sync(world, _view.DefaultMaterial)) return;
        FreeBatchGpu();
        var batches = _batcher.Batches;
        for (int i = 0; i < batches.Count; i++)
        {
            var gpu = new GpuMesh();
            gpu.Sync(batches[i].Mesh);
            _batchGpu[batches[i].Mesh] = gpu;
        }
    }

    private void ReleaseStatic()
    {
        FreeBatchGpu();
        _batcher.Clear();
    }

    private void FreeBatchGpu()
    {
        foreach (var g in _batchGpu.Values) g.Dispose();
        _batchGpu.Clear();
    }

    private GpuMesh GpuOf(in DrawItem it) =>
        it.Batch is not null && _batchGpu.TryGetValue(it.Mesh, out var g) ? g : _gpu.Mesh(it.Mesh, _frame);

    /// <summary>Draws a queue sorted by batch: long runs of one (mesh, material) become one instanced draw, the rest one draw each.</summary>
    private void DrawRuns(RenderQueue queue, bool withLights)
    {
        var items = queue.Items;
        foreach (var run in queue.Runs)
        {
            if (UseInstancing && run.Count >= InstanceThreshold) DrawInstanced(items.Slice(run.Start, run.Count), withLights);
            else
                for (int k = run.Start; k < run.Start + run.Count; k++) DrawOne(items[k], withLights);
        }
    }

    private void DrawOne(in DrawItem it, bool withLights)
    {
        var gpu = GpuOf(it);
        if (!gpu.Ready) return;
        bool worldSpace = it.World.IsIdentity;
        var prog = Program(worldSpace ? KindWorld : KindPlain, it.Bounds, withLights);
        ApplyMaterial(prog, it.Material);
        if (!worldSpace)
        {
            // normals go through the inverse transpose so scaled objects stay lit right
            var nm = it.World;
            nm.Translation = Vector3.Zero;
            if (Matrix4x4.Invert(nm, out var inv)) nm = Matrix4x4.Transpose(inv);
            prog.Set(prog.NormalMatrix, nm);
        }
        if (withLights) UploadLights(prog);
        // a mirrored copy (negative scale) turns its faces inside out: draw it from both sides
        bool mirrored = !worldSpace && it.World.GetDeterminant() < 0f;
        if (mirrored) Rlgl.DisableBackfaceCulling();
        RL.DrawMesh(gpu.Mesh, prog.Material, it.World);
        if (mirrored) Rlgl.EnableBackfaceCulling();
        Stats.DrawCalls++;
    }
}
