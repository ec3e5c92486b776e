using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// The shapes of every body filed in a flat grid over the ground, refilled once the bodies have
/// moved: a ray that looks for bodies and volumes only (a traffic car's look-ahead) tests the few
/// shapes along it instead of walking the whole query tree, most of whose leaves are ground and
/// buildings. The grid is a counting sort of the shapes into cells, so a refill allocates nothing
/// once its arrays have grown.
/// </summary>
internal sealed class BodyShapeGrid
{
    private const float BaseCellSize = 8f;
    private const int MaxCells = 1 << 16;
    private const int MaxCellsPerShape = 64;

    private RigidBodyShape[] _shapes = new RigidBodyShape[256];
    private JBoundingBox[] _boxes = new JBoundingBox[256];
    private int _count;
    // shapes too large (or too far out) for the grid: tested on every query
    private readonly List<int> _large = [];
    private int[] _cellStart = new int[1];
    private int[] _fill = [];
    private int[] _entries = new int[512];
    private int[] _seen = new int[256];
    private int _query;
    private float _minX, _minZ, _cell = BaseCellSize;
    private int _nx, _nz;
    private int _version = int.MinValue;

    public bool IsCurrent(int version) => _version == version;

    /// <summary>Files the shapes of the bodies as they are now.</summary>
    public void Rebuild(List<Rigidbody> bodies, int version)
    {
        _version = version;
        _count = 0;
        _large.Clear();
        float minX = float.PositiveInfinity, minZ = float.PositiveInfinity, maxX = float.NegativeInfinity, maxZ = float.NegativeInfinity;
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb._jb is null) continue;
            var cols = rb._colliders;
            for (int k = 0; k < cols.Count; k++)
            {
                var shapes = cols[k]._shapes;
                for (int s = 0; s < shapes.Count; s++)
                {
                    var box = shapes[s].WorldBoundingBox;
                    if (_count == _shapes.Length)
                    {
                        Array.Resize(ref _shapes, _count * 2);
                        Array.Resize(ref _boxes, _count * 2);
                    }
                    _shapes[_count] = shapes[s];
                    _boxes[_count] = box;
                    if (Finite(box))
                    {
                        minX = MathF.Min(minX, box.Min.X);
                        minZ = MathF.Min(minZ, box.Min.Z);
                        maxX = MathF.Max(maxX, box.Max.X);
                        maxZ = MathF.Max(maxZ, box.Max.Z);
                    }
                    _count++;
                }
            }
        }
        if (_seen.Length < _count) _seen = new int[_shapes.Length];
        Array.Clear(_seen);
        _query = 0;
        if (!(maxX >= minX))
        {
            _nx = _nz = 0;
            for (int i = 0; i < _count; i++) _large.Add(i);
            return;
        }
        // the cells grow for a wide world, so the grid stays small
        _cell = BaseCellSize;
        _minX = minX;
        _minZ = minZ;
        while (true)
        {
            _nx = (int)MathF.Min(MathF.Floor((maxX - minX) / _cell) + 1f, MaxCells);
            _nz = (int)MathF.Min(MathF.Floor((maxZ - minZ) / _cell) + 1f, MaxCells);
            if ((long)_nx * _nz <= MaxCells) break;
            _cell *= 2f;
        }
        int cells = _nx * _nz;
        if (_cellStart.Length < cells + 1) _cellStart = new int[cells + 1];
        if (_fill.Length < cells) _fill = new int[cells];
        Array.Clear(_cellStart, 0, cells + 1);
        int entries = 0;
        for (int i = 0; i < _count; i++)
        {
            if (!Span(in _boxes[i], out int x0, out int z0, out int x1, out int z1) || (x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerShape)
            {
                _large.Add(i);
                continue;
            }
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    _cellStart[z * _nx + x + 1]++;
            entries += (x1 - x0 + 1) * (z1 - z0 + 1);
        }
        for (int c = 0; c < cells; c++) _cellStart[c + 1] += _cellStart[c];
        if (_entries.Length < entries) _entries = new int[entries * 2];
        Array.Copy(_cellStart, _fill, cells);
        for (int i = 0; i < _count; i++)
        {
            if (!Span(in _boxes[i], out int x0, out int z0, out int x1, out int z1) || (x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerShape) continue;
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                    _entries[_fill[z * _nx + x]++] = i;
        }
    }

    /// <summary>Adds to <paramref name="into"/> every filed shape whose box meets <paramref name="box"/>, each once.</summary>
    public void Query(in JBoundingBox box, List<IDynamicTreeProxy> into)
    {
        if (_count == 0) return;
        if (++_query == int.MaxValue) { Array.Clear(_seen); _query = 1; }
        if (_nx > 0 && Span(in box, out int x0, out int z0, out int x1, out int z1))
            for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    int cell = z * _nx + x;
                    for (int k = _cellStart[cell]; k < _cellStart[cell + 1]; k++) Consider(_entries[k], in box, into);
                }
        for (int k = 0; k < _large.Count; k++) Consider(_large[k], in box, into);
    }

    private void Consider(int index, in JBoundingBox box, List<IDynamicTreeProxy> into)
    {
        if (_seen[index] == _query) return;
        _seen[index] = _query;
        // a shape without finite bounds is tested by its own ray test
        if (Finite(_boxes[index]) && JBoundingBox.Disjoint(in _boxes[index], in box)) return;
        into.Add(_shapes[index]);
    }

    /// <summary>The cells a box covers, clamped to the grid; false when it lies wholly outside or is not finite.</summary>
    private bool Span(in JBoundingBox box, out int x0, out int z0, out int x1, out int z1)
    {
        x0 = z0 = x1 = z1 = 0;
        if (!Finite(box)) return false;
        float fx0 = MathF.Floor((box.Min.X - _minX) / _cell), fz0 = MathF.Floor((box.Min.Z - _minZ) / _cell);
        float fx1 = MathF.Floor((box.Max.X - _minX) / _cell), fz1 = MathF.Floor((box.Max.Z - _minZ) / _cell);
        if (fx1 < 0f || fz1 < 0f || fx0 >= _nx || fz0 >= _nz) return false;
        x0 = (int)MathF.Max(fx0, 0f);
        z0 = (int)MathF.Max(fz0, 0f);
        x1 = (int)MathF.Min(fx1, _nx - 1);
        z1 = (int)MathF.Min(fz1, _nz - 1);
        return true;
    }

    private static bool Finite(in JBoundingBox b) =>
        float.IsFinite(b.Min.X) && float.IsFinite(b.Min.Z) && float.IsFinite(b.Max.X) && float.IsFinite(b.Max.Z);

    /// <summary>Drops the filed shapes (a scene unloads).</summary>
    public void Clear()
    {
        Array.Clear(_shapes, 0, _count);
        _count = 0;
        _large.Clear();
        _nx = _nz = 0;
        _version = int.MinValue;
    }
}
