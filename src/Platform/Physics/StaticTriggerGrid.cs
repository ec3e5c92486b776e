using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// The shapes of static trigger colliders filed in a flat grid over the ground, so a moving body
/// finds the volumes it may be in without walking the whole query tree (most of whose leaves are
/// ground and buildings). Rebuilt when static triggers change; they rarely do.
/// </summary>
internal sealed class StaticTriggerGrid
{
    private const float CellSize = 16f;
    private const int MaxCellsPerShape = 256;

    private readonly Dictionary<long, List<int>> _cells = [];
    private readonly Stack<List<int>> _spareCells = new();
    private readonly List<RigidBodyShape> _shapes = [];
    private readonly List<JBoundingBox> _boxes = [];
    // shapes too large for the grid: tested on every query
    private readonly List<int> _large = [];
    private int[] _seen = [];
    private int _query;
    private int _version = int.MinValue;

    public bool IsCurrent(int version) => _version == version;

    public void Rebuild(IReadOnlyList<Collider> statics, int version)
    {
        foreach (var list in _cells.Values) { list.Clear(); _spareCells.Push(list); }
        _cells.Clear();
        _shapes.Clear();
        _boxes.Clear();
        _large.Clear();
        for (int i = 0; i < statics.Count; i++)
        {
            var c = statics[i];
            if (!c.isTrigger || !c._registered) continue;
            foreach (var s in c._shapes) Add(s);
        }
        if (_seen.Length < _shapes.Count) _seen = new int[_shapes.Count * 2];
        Array.Clear(_seen);
        _query = 0;
        _version = version;
    }

    private void Add(RigidBodyShape shape)
    {
        int index = _shapes.Count;
        var box = shape.WorldBoundingBox;
        _shapes.Add(shape);
        _boxes.Add(box);
        Span(box, out int x0, out int z0, out int x1, out int z1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerShape) { _large.Add(index); return; }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list))
                {
                    list = _spareCells.Count > 0 ? _spareCells.Pop() : [];
                    _cells[key] = list;
                }
                list.Add(index);
            }
    }

    /// <summary>Adds to <paramref name="into"/> every filed shape whose box meets <paramref name="box"/>, each once.</summary>
    public void Query(in JBoundingBox box, List<IDynamicTreeProxy> into)
    {
        if (_shapes.Count == 0) return;
        if (++_query == int.MaxValue) { Array.Clear(_seen); _query = 1; }
        Span(box, out int x0, out int z0, out int x1, out int z1);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                if (!_cells.TryGetValue(Key(x, z), out var list)) continue;
                for (int k = 0; k < list.Count; k++) Consider(list[k], in box, into);
            }
        for (int k = 0; k < _large.Count; k++) Consider(_large[k], in box, into);
    }

    private void Consider(int index, in JBoundingBox box, List<IDynamicTreeProxy> into)
    {
        if (_seen[index] == _query) return;
        _seen[index] = _query;
        var b = _boxes[index];
        if (JBoundingBox.Disjoint(in b, in box)) return;
        into.Add(_shapes[index]);
    }

    private static void Span(in JBoundingBox box, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = CellOf(box.Min.X);
        z0 = CellOf(box.Min.Z);
        x1 = Math.Max(x0, CellOf(box.Max.X));
        z1 = Math.Max(z0, CellOf(box.Max.Z));
    }

    private static int CellOf(float v) => GroundCells.Of(v, CellSize);

    private static long Key(int x, int z) => GroundCells.Key(x, z);
}
