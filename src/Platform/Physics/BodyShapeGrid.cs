using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Platform.Physics;

/// <summary>
/// Every body filed over the cells of the ground its shapes can reach: a ray that looks for bodies
/// and volumes only (a traffic car's look-ahead) tests the shapes of the few bodies along it instead
/// of walking the whole query tree, most of whose leaves are ground and buildings. A body is filed
/// again only when the cells it reaches over change, seen where the world already reads its pose
/// (after each step, on a teleport), so keeping the grid costs next to nothing.
/// </summary>
internal sealed class BodyShapeGrid
{
    private const float CellSize = 8f;
    /// <summary>Bodies over more cells than this are tested by every query.</summary>
    private const int MaxCellsPerBody = 16;

    private readonly Dictionary<long, List<Rigidbody>> _cells = [];
    private readonly Stack<List<Rigidbody>> _spare = new();
    private readonly List<Rigidbody> _large = [];
    private int _query;

    /// <summary>Files a body (or re-files it) over the cells its shapes can reach from its centre now.</summary>
    public void Place(Rigidbody rb, JVector centre, float reach)
    {
        rb._gridReach = float.IsFinite(reach) ? reach : float.PositiveInfinity;
        Refile(rb, centre);
    }

    /// <summary>Follows a body's centre: re-files it only when the cells it reaches over have changed.</summary>
    public void Follow(Rigidbody rb, JVector centre)
    {
        if (rb._gridFiled) Refile(rb, centre);
    }

    private void Refile(Rigidbody rb, JVector centre)
    {
        rb._gridCentre = centre;
        float r = rb._gridReach;
        bool large = !float.IsFinite(centre.X) || !float.IsFinite(centre.Z) || !float.IsFinite(r);
        int x0 = 0, z0 = 0, x1 = -1, z1 = -1;
        if (!large)
        {
            x0 = CellOf(centre.X - r); z0 = CellOf(centre.Z - r);
            x1 = CellOf(centre.X + r); z1 = CellOf(centre.Z + r);
            large = (long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerBody;
        }
        if (large) { x0 = z0 = 0; x1 = z1 = -1; }
        if (rb._gridFiled && rb._gridLarge == large && x0 == rb._gridX0 && z0 == rb._gridZ0 && x1 == rb._gridX1 && z1 == rb._gridZ1) return;
        Remove(rb);
        rb._gridFiled = true;
        rb._gridLarge = large;
        (rb._gridX0, rb._gridZ0, rb._gridX1, rb._gridZ1) = (x0, z0, x1, z1);
        if (large) { _large.Add(rb); return; }
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                long key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list))
                {
                    list = _spare.Count > 0 ? _spare.Pop() : [];
                    _cells[key] = list;
                }
                list.Add(rb);
            }
    }

    public void Remove(Rigidbody rb)
    {
        if (!rb._gridFiled) return;
        rb._gridFiled = false;
        if (rb._gridLarge) { Take(_large, rb); return; }
        for (int x = rb._gridX0; x <= rb._gridX1; x++)
            for (int z = rb._gridZ0; z <= rb._gridZ1; z++)
            {
                long key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list)) continue;
                Take(list, rb);
                if (list.Count > 0) continue;
                _cells.Remove(key);
                _spare.Push(list);
            }
    }

    private static void Take(List<Rigidbody> list, Rigidbody rb)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], rb)) continue;
            list[i] = list[^1];
            list.RemoveAt(list.Count - 1);
            return;
        }
    }

    /// <summary>Adds to <paramref name="into"/> the shapes of the filed bodies whose shape boxes meet <paramref name="box"/>, each once.</summary>
    public void Query(in JBoundingBox box, List<IDynamicTreeProxy> into)
    {
        if (++_query == int.MaxValue) { _query = 1; ResetStamps(); }
        if (_cells.Count > 0)
        {
            int x0 = CellOf(box.Min.X), z0 = CellOf(box.Min.Z);
            int x1 = CellOf(box.Max.X), z1 = CellOf(box.Max.Z);
            // a long query walks the filed cells instead of the cells it spans
            if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > _cells.Count)
            {
                foreach (var (key, list) in _cells)
                {
                    int x = (int)(key >> 32), z = (int)key;
                    if (x >= x0 && x <= x1 && z >= z0 && z <= z1) AddShapes(list, in box, into);
                }
            }
            else
                for (int x = x0; x <= x1; x++)
                    for (int z = z0; z <= z1; z++)
                        if (_cells.TryGetValue(Key(x, z), out var list)) AddShapes(list, in box, into);
        }
        AddShapes(_large, in box, into);
    }

    private void AddShapes(List<Rigidbody> bodies, in JBoundingBox box, List<IDynamicTreeProxy> into)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            var rb = bodies[i];
            if (rb._gridQuery == _query) continue;
            rb._gridQuery = _query;
            // the body's reach round its centre first: most bodies in the cells are beside the query
            var c = rb._gridCentre;
            float r = rb._gridReach;
            if (c.X - r > box.Max.X || c.X + r < box.Min.X || c.Z - r > box.Max.Z || c.Z + r < box.Min.Z || c.Y - r > box.Max.Y || c.Y + r < box.Min.Y) continue;
            var cols = rb._colliders;
            for (int k = 0; k < cols.Count; k++)
            {
                var shapes = cols[k]._shapes;
                for (int s = 0; s < shapes.Count; s++)
                {
                    var shape = shapes[s];
                    var b = shape.WorldBoundingBox;
                    if (!JBoundingBox.Disjoint(in b, in box)) into.Add(shape);
                }
            }
        }
    }

    private void ResetStamps()
    {
        foreach (var list in _cells.Values) foreach (var rb in list) rb._gridQuery = 0;
        foreach (var rb in _large) rb._gridQuery = 0;
    }

    /// <summary>How far a body's shapes reach from its centre of mass, in any turn.</summary>
    public static float ReachOf(Rigidbody rb, JVector centre)
    {
        float reach = 0f;
        var cols = rb._colliders;
        for (int k = 0; k < cols.Count; k++)
            foreach (var s in cols[k]._shapes)
            {
                var b = s.WorldBoundingBox;
                var far = JVector.Max(b.Max - centre, centre - b.Min);
                reach = MathF.Max(reach, far.Length());
            }
        return reach;
    }

    /// <summary>Drops every filed body (a scene unloads).</summary>
    public void Clear()
    {
        foreach (var list in _cells.Values)
        {
            foreach (var rb in list) rb._gridFiled = false;
            list.Clear();
            _spare.Push(list);
        }
        _cells.Clear();
        foreach (var rb in _large) rb._gridFiled = false;
        _large.Clear();
    }

    private static int CellOf(float v) => GroundCells.Of(v, CellSize);

    private static long Key(int x, int z) => GroundCells.Key(x, z);
}
