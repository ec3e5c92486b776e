using System.Numerics;
using Platform.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Platform.Raylib.Rendering;

public sealed unsafe partial class RenderSystem
{
    /// <summary>Runs of at least this many equal (mesh, material) draws are drawn instanced.</summary>
    public const int InstanceThreshold = 3;

    private Matrix4x4[] _instanceScratch = new Matrix4x4[256];

    public bool UseInstancing { get; set; } = true;

    /// <summary>One draw call for a run of equal (mesh, material) items; the lights are those reaching the run's whole area.</summary>
    private void DrawInstanced(ReadOnlySpan<DrawItem> run, bool withLights)
    {
        var first = run[0];
        var gpu = GpuOf(first);
        if (!gpu.Ready) return;
        int n = run.Length;
        if (_instanceScratch.Length < n) _instanceScratch = new Matrix4x4[Math.Max(n, _instanceScratch.Length * 2)];
        var area = first.Bounds;
        bool mirrored = false;
        for (int k = 0; k < n; k++)
        {
            _instanceScratch[k] = run[k].World;
            mirrored |= run[k].World.GetDeterminant() < 0f;
            area.Encapsulate(run[k].Bounds);
        }
        var prog = Program(KindInstanced, area, withLights);
        ApplyMaterial(prog, first.Material);
        if (withLights) UploadLights(prog);
        if (mirrored) Rlgl.DisableBackfaceCulling();
        RL.DrawMeshInstanced(gpu.Mesh, prog.Material, _instanceScratch, n);
        if (mirrored) Rlgl.EnableBackfaceCulling();
        Stats.DrawCalls++;
        Stats.InstancedDraws++;
        Stats.Instances += n;
    }
}
