/*
 * Carries what is needed to draw one mesh, along with two sort orders. ByBatch brings items with
 * equal mesh and material together as one run, while FarToNear ignores both and looks at distance
 * alone.
 */
using System.Numerics;
using PMaterial = Platform.Rendering.Material;

namespace Platform.Raylib.Rendering;

/// <summary>One mesh to draw this frame.</summary>
internal readonly struct DrawItem(GpuMesh gpu, PMaterial material, Matrix4x4 world, Platform.Maths.Bounds bounds, float distanceSquared)
{
    public readonly GpuMesh Gpu = gpu;
    public readonly PMaterial Material = material;
    public readonly Matrix4x4 World = world;
    public readonly Platform.Maths.Bounds Bounds = bounds;
    /// <summary>
    /// Squared distances sort in the same order as real ones and need no square root.
    /// </summary>
    public readonly float DistanceSquared = distanceSquared;

    /// <summary>Groups equal (mesh, material) pairs so they can be instanced; near first inside a group.</summary>
    public sealed class ByBatch : IComparer<DrawItem>
    {
        public static readonly ByBatch Instance = new();
        public int Compare(DrawItem a, DrawItem b)
        {
            // Distance decides only when both ids are equal; compared earlier, it would split the
            // runs.
            int c = a.Gpu.Id.CompareTo(b.Gpu.Id);
            if (c != 0) return c;
            c = a.Material.Id.CompareTo(b.Material.Id);
            return c != 0 ? c : a.DistanceSquared.CompareTo(b.DistanceSquared);
        }
    }

    public sealed class FarToNear : IComparer<DrawItem>
    {
        public static readonly FarToNear Instance = new();
        /// <summary>
        /// The operands are swapped, so 9 comes before 4.
        /// </summary>
        public int Compare(DrawItem a, DrawItem b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    }
}
