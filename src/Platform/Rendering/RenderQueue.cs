using System.Runtime.InteropServices;

namespace Platform.Rendering;

/// <summary>
/// The draw items of one pass in the order they are drawn. Opaque passes sort by batch so equal
/// (mesh, material) pairs form runs, drawn near to far so hidden surfaces fail the depth test
/// early; transparent passes sort far to near. Reused frame after frame without allocating.
/// </summary>
public sealed class RenderQueue
{
    private readonly List<DrawItem> _items = [];
    private readonly List<DrawRun> _runs = [];
    // cached delegates: sorting through an IComparer would allocate a delegate per call
    private static readonly Comparison<DrawItem> s_byBatch = ByBatch;
    private static readonly Comparison<DrawItem> s_farToNear = (a, b) => b.DistanceSquared.CompareTo(a.DistanceSquared);
    private static readonly Comparison<DrawRun> s_nearFirst = (a, b) => a.NearestDistanceSquared.CompareTo(b.NearestDistanceSquared);

    public int Count => _items.Count;

    public ReadOnlySpan<DrawItem> Items => CollectionsMarshal.AsSpan(_items);

    /// <summary>The runs of equal (mesh, material) after <see cref="SortByBatch"/>, nearest run first.</summary>
    public ReadOnlySpan<DrawRun> Runs => CollectionsMarshal.AsSpan(_runs);

    public void Clear()
    {
        _items.Clear();
        _runs.Clear();
    }

    internal void Add(in DrawItem item) => _items.Add(item);

    /// <summary>Groups equal (mesh, material) pairs, near first inside a run, then orders the runs near to far.</summary>
    public void SortByBatch()
    {
        _items.Sort(s_byBatch);
        _runs.Clear();
        var items = Items;
        int i = 0;
        while (i < items.Length)
        {
            var first = items[i];
            int j = i + 1;
            while (j < items.Length && ReferenceEquals(items[j].Mesh, first.Mesh) && ReferenceEquals(items[j].Material, first.Material)) j++;
            _runs.Add(new DrawRun(i, j - i, first.DistanceSquared));
            i = j;
        }
        _runs.Sort(s_nearFirst);
    }

    public void SortFarToNear()
    {
        _items.Sort(s_farToNear);
        _runs.Clear();
    }

    private static int ByBatch(DrawItem a, DrawItem b)
    {
        int c = a.MeshKey.CompareTo(b.MeshKey);
        if (c != 0) return c;
        c = a.Material.Id.CompareTo(b.Material.Id);
        return c != 0 ? c : a.DistanceSquared.CompareTo(b.DistanceSquared);
    }
}
