/*
 * Turns static colliders or raw geometry into a NavMesh made of grid-aligned rectangles. Bake
 * filters a world's colliders, Gather sorts them into three lists (upright boxes, loose triangles,
 * closed solids), and Build, which can also be called directly, writes those lists into one
 * Heightfield. CompactCells copies the walkable floors out of that grid into flat arrays and works
 * on cell indices from there on. Its methods depend on the order Build uses: Connect fills the
 * links the others read, Erode and DropSmallRegions only clear _alive flags, and BuildPolygons
 * covers what is still alive.
 */
using System.Diagnostics;
using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.Physics;

namespace Platform.Navigation;

/// <summary>
/// Bakes a navigation mesh from static geometry: rasterise colliders into a grid of solid spans,
/// keep the floors that are flat enough and have head room, connect neighbouring floors within a
/// step, pull the walkable area back from every edge by the agent's radius, drop small islands,
/// then merge the remaining cells into convex polygons with their adjacency.
/// </summary>
public static class NavMeshBuilder
{
    /// <summary>Largest grid the bake accepts; a bigger area is baked with coarser cells.</summary>
    public const int MaxColumns = 16 * 1024 * 1024;

    /// <summary>
    /// Direction numbers shared by the whole bake: 0 is +X, 1 is +Z, 2 is -X, 3 is -Z. Relax,
    /// BuildPolygons and Side are passed these numbers as literals, so reordering the tables breaks
    /// them without a compile error.
    /// </summary>
    private static readonly int[] Dx = [1, 0, -1, 0];
    private static readonly int[] Dz = [0, 1, 0, -1];

    /// <summary>Bakes the static colliders of a physics world (no bodies, no triggers, no wheels).</summary>
    public static NavMesh Bake(PhysicsWorld world, NavMeshBuildSettings settings)
    {
        var s = settings.Sanitised();
        var watch = Stopwatch.StartNew();
        // Runs before the loop because Gather reads each collider's LocalToWorld matrix or world
        // bounds.
        world.SyncTransforms();
        var boxes = new List<(Vector3 Min, Vector3 Max)>();
        var triangles = new List<Vector3>();
        var solids = new List<Vector3>();
        // Scratch lists lent to Gather, which clears them for each mesh or terrain collider, so
        // one pair of buffers serves the whole bake.
        var vertices = new List<Vector3>();
        var indices = new List<int>();
        int used = 0;
        foreach (var c in world.StaticColliders)
        {
            if (c.isTrigger || !c.IsActiveAndEnabled || c is WheelCollider || !Layers.InMask(c.SceneObject.Layer, s.layerMask)) continue;
            used++;
            Gather(c, boxes, triangles, solids, vertices, indices);
        }
        var mesh = Build(boxes, triangles, s, solids);
        // Replaces the time Build stored, so the figure also covers syncing and gathering the
        // colliders.
        mesh.BakeMilliseconds = watch.Elapsed.TotalMilliseconds;
        Log.Info($"Navigation mesh baked: {mesh.PolygonCount} polygons, {mesh.Area:F0} m² from {used} colliders in {mesh.BakeMilliseconds:F0} ms.");
        return mesh;
    }

    /// <summary>
    /// Adds one collider's world-space shape to exactly one of the three output lists, or to none
    /// when it yields no triangles or has an empty box.
    /// </summary>
    private static void Gather(Collider c, List<(Vector3, Vector3)> boxes, List<Vector3> triangles, List<Vector3> solids, List<Vector3> vertices, List<int> indices)
    {
        var m = c.Transform.LocalToWorld;
        switch (c)
        {
            case BoxCollider box:
            {
                var half = box.size * 0.5f;
                Span<Vector3> corners = stackalloc Vector3[8];
                for (int i = 0; i < 8; i++)
                {
                    // The bits of i choose the sides: bit 0 for X, bit 1 for Y, bit 2 for Z.
                    // Corner 5 (binary 101) is therefore +X, -Y, +Z. The face index table below
                    // relies on this numbering.
                    var local = box.center + new Vector3((i & 1) != 0 ? half.X : -half.X, (i & 2) != 0 ? half.Y : -half.Y, (i & 4) != 0 ? half.Z : -half.Z);
                    corners[i] = Vector3.Transform(local, m);
                }
                if (IsAxisAligned(m))
                {
                    var lo = corners[0];
                    var hi = corners[0];
                    // Takes the min and max over all eight corners, because a negative scale can
                    // make corner 0 the upper one.
                    for (int i = 1; i < 8; i++) { lo = Vector3.Min(lo, corners[i]); hi = Vector3.Max(hi, corners[i]); }
                    boxes.Add((lo, hi));
                    return;
                }
                // a turned box is a closed solid: its twelve triangles go in as one group
                ReadOnlySpan<int> faces = [0, 1, 3, 0, 3, 2, 4, 6, 7, 4, 7, 5, 0, 4, 5, 0, 5, 1, 2, 3, 7, 2, 7, 6, 0, 2, 6, 0, 6, 4, 1, 5, 7, 1, 7, 3];
                // Writes 36 points per box. Build steps through this list in strides of 36, so a
                // partial group here would shift every box after it.
                foreach (int f in faces) solids.Add(corners[f]);
                return;
            }
            case MeshCollider or TerrainCollider:
            {
                vertices.Clear();
                indices.Clear();
                if (!c.GetTriangles(vertices, indices)) return;
                // The bound i + 2 ignores a trailing incomplete triangle.
                for (int i = 0; i + 2 < indices.Count; i += 3)
                {
                    triangles.Add(Vector3.Transform(vertices[indices[i]], m));
                    triangles.Add(Vector3.Transform(vertices[indices[i + 1]], m));
                    triangles.Add(Vector3.Transform(vertices[indices[i + 2]], m));
                }
                return;
            }
            default:
            {
                // spheres and capsules block as their box
                var b = c.bounds;
                if (b.Size.LengthSquared() > 0f) boxes.Add((b.Min, b.Max));
                return;
            }
        }
    }

    /// <summary>
    /// Tests only the off-diagonal terms, so scaling and mirroring pass. A box turned by exactly
    /// 90° about Y fails, as its X and Z terms sit off the diagonal, and goes in as a solid
    /// instead.
    /// </summary>
    private static bool IsAxisAligned(in Matrix4x4 m)
    {
        const float e = 1e-5f;
        return MathF.Abs(m.M12) < e && MathF.Abs(m.M13) < e && MathF.Abs(m.M21) < e
            && MathF.Abs(m.M23) < e && MathF.Abs(m.M31) < e && MathF.Abs(m.M32) < e;
    }

    /// <summary>
    /// Bakes from axis-aligned solid boxes, world triangles (three points each) and closed solids
    /// given as groups of twelve triangles (turned boxes).
    /// </summary>
    public static NavMesh Build(IReadOnlyList<(Vector3 Min, Vector3 Max)> boxes, IReadOnlyList<Vector3> triangles, NavMeshBuildSettings settings,
        IReadOnlyList<Vector3>? boxSolids = null)
    {
        boxSolids ??= [];
        // Works on a checked copy, since callers can come here without Bake. It also means the
        // coarser cell size set below never reaches the caller's settings.
        var s = settings.Sanitised();
        var watch = Stopwatch.StartNew();

        // the grid: the given box, else everything given
        Vector3 lo, hi;
        // Only X and Z decide whether the given box counts; one with no height still defines the
        // grid.
        if (s.bounds.Size.X > 0f && s.bounds.Size.Z > 0f) { lo = s.bounds.Min; hi = s.bounds.Max; }
        else
        {
            lo = new Vector3(float.MaxValue);
            hi = new Vector3(float.MinValue);
            foreach (var (bmin, bmax) in boxes) { lo = Vector3.Min(lo, bmin); hi = Vector3.Max(hi, bmax); }
            foreach (var t in triangles) { lo = Vector3.Min(lo, t); hi = Vector3.Max(hi, t); }
            foreach (var t in boxSolids) { lo = Vector3.Min(lo, t); hi = Vector3.Max(hi, t); }
            // With no geometry at all, lo is still above hi. Collapsing both to zero gives a grid
            // of one empty column and so a mesh without polygons.
            if (lo.X > hi.X) { lo = hi = Vector3.Zero; }
        }
        float cs = s.cellSize;
        // Counted in double, because the product of two large sides could overflow an int before
        // the limit is checked.
        double columns = Math.Ceiling((hi.X - lo.X) / cs) * Math.Ceiling((hi.Z - lo.Z) / cs);
        if (columns > MaxColumns)
        {
            // Columns shrink with the square of the cell size, hence the root. With four times
            // MaxColumns, 0.25 m cells become 0.25 * 2 * 1.01 = 0.505 m; the extra 1% leaves room
            // for rounding the sides up.
            cs *= (float)Math.Sqrt(columns / MaxColumns) * 1.01f;
            Log.Warning($"Navigation bake: {columns:F0} cells exceed {MaxColumns}; baking with {cs:F2} m cells.");
            // Stored back so that the settings handed to the NavMesh carry the cell size really
            // used.
            s.cellSize = cs;
        }
        int w = Math.Max(1, (int)MathF.Ceiling((hi.X - lo.X) / cs));
        int d = Math.Max(1, (int)MathF.Ceiling((hi.Z - lo.Z) / cs));
        var hf = new Heightfield(w, d, lo.X, lo.Z, cs, s.agentClimb);

        // A face's slope is compared through the vertical share of its unit normal: 45° gives
        // about 0.7071. The small deduction keeps a face lying exactly on the limit walkable
        // despite rounding.
        float cosSlope = MathF.Cos(s.agentSlope * MathF.PI / 180f) - 1e-4f;
        foreach (var (bmin, bmax) in boxes) hf.RasteriseBox(bmin, bmax, walkableTop: true);
        for (int i = 0; i + 2 < triangles.Count; i += 3)
        {
            var a = triangles[i];
            var b = triangles[i + 1];
            var c = triangles[i + 2];
            var n = Vector3.Cross(b - a, c - a);
            float len = n.Length();
            // Skips triangles without area, whose normal has no direction. Written as a negated
            // comparison so that a NaN length is skipped too.
            if (!(len > 1e-12f)) continue;
            // The absolute value makes the slope test independent of the triangle's winding.
            hf.RasteriseTriangle(a, b, c, MathF.Abs(n.Y) / len >= cosSlope);
        }
        // Allocated once outside the loop, since stackalloc memory is released only when the
        // method returns.
        Span<Vector3> solid = stackalloc Vector3[36];
        Span<bool> solidWalkable = stackalloc bool[12];
        for (int i = 0; i + 35 < boxSolids.Count; i += 36)
        {
            for (int k = 0; k < 36; k++) solid[k] = boxSolids[i + k];
            for (int t = 0; t < 12; t++)
            {
                var n = Vector3.Cross(solid[3 * t + 1] - solid[3 * t], solid[3 * t + 2] - solid[3 * t]);
                float len = n.Length();
                // A face without area is marked unwalkable rather than skipped, because
                // RasteriseConvex is given the whole solid with one flag per triangle.
                solidWalkable[t] = len > 1e-12f && MathF.Abs(n.Y) / len >= cosSlope;
            }
            hf.RasteriseConvex(solid, solidWalkable);
        }

        var cells = new CompactCells(hf, s);
        cells.Connect(s.agentClimb, s.agentHeight);
        // Radius in whole cells, rounded up: 0.5 m at 0.25 m cells is 2. The small deduction stops
        // a quotient such as 2.00001 from becoming 3.
        cells.Erode((int)MathF.Ceiling(s.agentRadius / cs - 1e-4f));
        // Area in cells: 2 m² at 0.25 m cells is 2 / 0.0625 = 32. It follows erosion, so islands
        // are measured by the ground left after the edges are pulled back.
        cells.DropSmallRegions((int)MathF.Ceiling(s.minRegionArea / (cs * cs)));
        var mesh = cells.BuildPolygons(s);
        mesh.BakeMilliseconds = watch.Elapsed.TotalMilliseconds;
        return mesh;
    }

    /// <summary>The walkable floors of the grid, several per column where floors stack.</summary>
    private sealed class CompactCells
    {
        private readonly int _w, _d;
        private readonly float _ox, _oz, _cs;
        /// <summary>
        /// The cells of column z * _w + x are the _colCount entries from _colFirst on; every
        /// per-cell array uses the same index.
        /// </summary>
        private readonly int[] _colFirst, _colCount;
        private readonly float[] _floor, _ceiling;
        /// <summary>
        /// Four entries per cell, one per direction, holding a neighbour's cell index or -1. Until
        /// Connect has run they are all 0, which would read as links to cell 0.
        /// </summary>
        private readonly int[] _conn;
        /// <summary>
        /// Cells are removed by clearing their flag, so indices and links stay valid through all
        /// the steps.
        /// </summary>
        private readonly bool[] _alive;
        private readonly int _n;

        public CompactCells(Heightfield hf, NavMeshBuildSettings s)
        {
            _w = hf.Width; _d = hf.Depth; _ox = hf.OriginX; _oz = hf.OriginZ; _cs = hf.CellSize;
            _colFirst = new int[_w * _d];
            _colCount = new int[_w * _d];
            var floors = new List<float>(_w * _d);
            var ceilings = new List<float>(_w * _d);
            var excluded = s.excludedAreas;
            for (int z = 0; z < _d; z++)
                for (int x = 0; x < _w; x++)
                {
                    int col = z * _w + x;
                    _colFirst[col] = floors.Count;
                    // Follows the column's linked spans. The next span's bottom is taken as this
                    // floor's ceiling, which relies on the list running from bottom to top.
                    for (int sp = hf.Head[col]; sp >= 0; sp = hf.Next[sp])
                    {
                        if (!hf.Walkable[sp]) continue;
                        float floor = hf.Max[sp];
                        float ceiling = hf.Next[sp] >= 0 ? hf.Min[hf.Next[sp]] : float.PositiveInfinity;
                        // With an agent height of 2, a floor at 0 under a span starting at 1.5 is
                        // dropped; the top span has unlimited room.
                        if (ceiling - floor < s.agentHeight) continue;
                        // Tests the centre of the cell at floor height. Only the floor is left
                        // out: the span itself still serves as the ceiling of the floor beneath
                        // it.
                        if (excluded.Count > 0 && IsExcluded(excluded, new Vector3(_ox + (x + 0.5f) * _cs, floor, _oz + (z + 0.5f) * _cs))) continue;
                        floors.Add(floor);
                        ceilings.Add(ceiling);
                    }
                    _colCount[col] = floors.Count - _colFirst[col];
                }
            _floor = [.. floors];
            _ceiling = [.. ceilings];
            _n = _floor.Length;
            _conn = new int[_n * 4];
            _alive = new bool[_n];
            Array.Fill(_alive, true);
        }

        private static bool IsExcluded(List<Bounds> areas, Vector3 p)
        {
            foreach (var b in areas)
            {
                var min = b.Min;
                var max = b.Max;
                if (p.X >= min.X && p.X <= max.X && p.Z >= min.Z && p.Z <= max.Z && p.Y >= min.Y && p.Y <= max.Y) return true;
            }
            return false;
        }

        /// <summary>
        /// Links each cell, in each direction, to the floor of the adjacent column with the
        /// smallest step that passes both tests. The choice is made from one side only, so where
        /// floors stack closely a link need not lead back.
        /// </summary>
        public void Connect(float climb, float height)
        {
            for (int z = 0; z < _d; z++)
                for (int x = 0; x < _w; x++)
                {
                    int col = z * _w + x;
                    for (int i = _colFirst[col], end = i + _colCount[col]; i < end; i++)
                        for (int dir = 0; dir < 4; dir++)
                        {
                            _conn[i * 4 + dir] = -1;
                            int nx = x + Dx[dir], nz = z + Dz[dir];
                            // The unsigned cast turns -1 into a huge number, so one comparison
                            // covers both ends of the grid.
                            if ((uint)nx >= (uint)_w || (uint)nz >= (uint)_d) continue;
                            int ncol = nz * _w + nx;
                            float best = float.PositiveInfinity;
                            for (int j = _colFirst[ncol], jend = j + _colCount[ncol]; j < jend; j++)
                            {
                                float step = MathF.Abs(_floor[j] - _floor[i]);
                                if (step > climb) continue;
                                // Height of the opening shared by both cells. Floors at 0 and 0.4
                                // under ceilings at 2.2 and 3 leave 2.2 - 0.4 = 1.8, too low for
                                // an agent of 2 even though each floor has room by itself.
                                float gap = MathF.Min(_ceiling[i], _ceiling[j]) - MathF.Max(_floor[i], _floor[j]);
                                if (gap < height) continue;
                                if (step < best) { best = step; _conn[i * 4 + dir] = j; }
                            }
                        }
                }
        }

        /// <summary>
        /// Reads a link but treats a removed neighbour as missing, so later steps see eroded ground
        /// as an edge. Erode reads _conn directly, as it needs the links from before any removal.
        /// </summary>
        private int Link(int cell, int dir)
        {
            int n = _conn[cell * 4 + dir];
            return n >= 0 && _alive[n] ? n : -1;
        }

        /// <summary>Removes every cell nearer than the radius (in cells) to an edge of the walkable area.</summary>
        public void Erode(int radiusCells)
        {
            if (radiusCells <= 0 || _n == 0) return;
            var dist = new ushort[_n];
            for (int i = 0; i < _n; i++)
            {
                bool edge = false;
                // A cell lacking a link on any side is an edge with distance 0; that includes
                // cells on the border of the grid.
                for (int dir = 0; dir < 4; dir++) if (_conn[i * 4 + dir] < 0) { edge = true; break; }
                dist[i] = edge ? (ushort)0 : ushort.MaxValue;
            }
            // chamfer distance: 2 per side step, 3 per diagonal
            for (int z = 0; z < _d; z++)
                for (int x = 0; x < _w; x++)
                {
                    int col = z * _w + x;
                    for (int i = _colFirst[col], end = i + _colCount[col]; i < end; i++)
                    {
                        Relax(dist, i, 2, 3);
                        Relax(dist, i, 3, 0);
                    }
                }
            for (int z = _d - 1; z >= 0; z--)
                for (int x = _w - 1; x >= 0; x--)
                {
                    int col = z * _w + x;
                    for (int i = _colFirst[col] + _colCount[col] - 1; i >= _colFirst[col]; i--)
                    {
                        Relax(dist, i, 0, 1);
                        Relax(dist, i, 1, 2);
                    }
                }
            // Distances count 2 per cell, so the radius is doubled. A radius of 2 gives a limit of
            // 4: along a straight edge the cells at 0 and 2 go and the one at 4 stays.
            int limit = radiusCells * 2;
            for (int i = 0; i < _n; i++) if (dist[i] < limit) _alive[i] = false;
        }

        // distance through the neighbour in dir (2) and through that neighbour's neighbour in diagDir (3)
        private void Relax(ushort[] dist, int i, int dir, int diagDir)
        {
            int a = _conn[i * 4 + dir];
            if (a < 0) return;
            // The sum is computed as int, so an unreached 65535 becomes 65537 and fails the test
            // instead of wrapping round to a small distance.
            if (dist[a] + 2 < dist[i]) dist[i] = (ushort)(dist[a] + 2);
            int b = _conn[a * 4 + diagDir];
            if (b >= 0 && dist[b] + 3 < dist[i]) dist[i] = (ushort)(dist[b] + 3);
        }

        /// <summary>
        /// Flood-fills the living cells along their links and clears each group smaller than
        /// minCells. A minimum of 1 or less returns early, as no group can be smaller.
        /// </summary>
        public void DropSmallRegions(int minCells)
        {
            if (minCells <= 1) return;
            var seen = new bool[_n];
            var stack = new Stack<int>();
            var region = new List<int>();
            for (int i = 0; i < _n; i++)
            {
                if (!_alive[i] || seen[i]) continue;
                region.Clear();
                stack.Push(i);
                seen[i] = true;
                while (stack.Count > 0)
                {
                    int c = stack.Pop();
                    region.Add(c);
                    for (int dir = 0; dir < 4; dir++)
                    {
                        int nb = Link(c, dir);
                        // Marked when pushed, not when popped, so a cell reachable from several
                        // sides is stacked and counted once.
                        if (nb >= 0 && !seen[nb]) { seen[nb] = true; stack.Push(nb); }
                    }
                }
                if (region.Count < minCells) foreach (int c in region) _alive[c] = false;
            }
        }

        /// <summary>
        /// Covers the living cells with rectangles, greedily in scan order, then turns each into a
        /// polygon. The second loop needs rectOf complete, because an edge may face a rectangle
        /// made later.
        /// </summary>
        public NavMesh BuildPolygons(NavMeshBuildSettings s)
        {
            var rectOf = new int[_n];
            Array.Fill(rectOf, -1);
            var rects = new List<(int X, int Z, int W, int D, int First)>();
            var rectCells = new List<int>();
            // Heights are compared with the seed, not the previous cell, so a slope can't drift
            // without limit. With a tolerance of 0.4 and 0.25 of rise per cell, the cells at 0 and
            // 0.25 join and the one at 0.5 ends the row.
            float tol = MathF.Max(s.agentClimb, 0.05f);
            int max = s.maxPolygonCells;
            var row = new List<int>();
            for (int z = 0; z < _d; z++)
                for (int x = 0; x < _w; x++)
                {
                    int col = z * _w + x;
                    for (int seed = _colFirst[col], end = seed + _colCount[col]; seed < end; seed++)
                    {
                        if (!_alive[seed] || rectOf[seed] >= 0) continue;
                        float h0 = _floor[seed];
                        int first = rectCells.Count;
                        rectCells.Add(seed);
                        int width = 1;
                        // Grows the first row toward +X; its width is then fixed, and rows of that
                        // width are added toward +Z.
                        for (int cur = seed; width < max;)
                        {
                            int nb = Link(cur, 0);
                            if (nb < 0 || rectOf[nb] >= 0 || MathF.Abs(_floor[nb] - h0) > tol) break;
                            rectCells.Add(nb);
                            cur = nb;
                            width++;
                        }
                        int depth = 1;
                        while (depth < max)
                        {
                            row.Clear();
                            int prevRow = first + (depth - 1) * width;
                            bool ok = true;
                            for (int k = 0; k < width && ok; k++)
                            {
                                int nb = Link(rectCells[prevRow + k], 1);
                                // The last test requires each new cell to link back to the one
                                // before it in the row. Without it, stacked floors could put cells
                                // of different levels side by side in one rectangle.
                                if (nb < 0 || rectOf[nb] >= 0 || MathF.Abs(_floor[nb] - h0) > tol || (k > 0 && Link(nb, 2) != row[k - 1])) ok = false;
                                else row.Add(nb);
                            }
                            if (!ok) break;
                            // Added only once the row is complete, which keeps rectCells row by
                            // row: cell (i, k) sits at first + k * width + i, as Cell below
                            // expects.
                            rectCells.AddRange(row);
                            depth++;
                        }
                        int id = rects.Count;
                        for (int k = first; k < rectCells.Count; k++) rectOf[rectCells[k]] = id;
                        rects.Add((x, z, width, depth, first));
                    }
                }

            var vertices = new List<Vector3>(rects.Count * 6);
            var neighbours = new List<int>(rects.Count * 6);
            var starts = new List<int>(rects.Count);
            var counts = new List<int>(rects.Count);
            var boxes = new List<Vector4>(rects.Count);
            var heights = new List<Vector4>(rects.Count);
            foreach (var r in rects)
            {
                int Cell(int i, int k) => rectCells[r.First + k * r.W + i];
                starts.Add(vertices.Count);
                // south side west to east, east side south to north, north side east to west, west side north to south
                Side(r.W, i => Cell(i, 0), 3, i => new Vector2(r.X + i, r.Z), vertices, neighbours, rectOf);
                Side(r.D, k => Cell(r.W - 1, k), 0, k => new Vector2(r.X + r.W, r.Z + k), vertices, neighbours, rectOf);
                Side(r.W, i => Cell(r.W - 1 - i, r.D - 1), 1, i => new Vector2(r.X + r.W - i, r.Z + r.D), vertices, neighbours, rectOf);
                Side(r.D, k => Cell(0, r.D - 1 - k), 2, k => new Vector2(r.X, r.Z + r.D - k), vertices, neighbours, rectOf);
                counts.Add(vertices.Count - starts[^1]);
                boxes.Add(new Vector4(_ox + r.X * _cs, _oz + r.Z * _cs, _ox + (r.X + r.W) * _cs, _oz + (r.Z + r.D) * _cs));
                // Floor heights of the four corner cells, in the order low X low Z, high X low Z,
                // low X high Z, high X high Z.
                heights.Add(new Vector4(_floor[Cell(0, 0)], _floor[Cell(r.W - 1, 0)], _floor[Cell(0, r.D - 1)], _floor[Cell(r.W - 1, r.D - 1)]));
            }
            return new NavMesh(vertices, neighbours, starts, counts, boxes, heights, s);
        }

        // one side of a rectangle: a corner at the start of each run of cells that face the same neighbour
        private void Side(int length, Func<int, int> cellAt, int dir, Func<int, Vector2> gridCorner,
            List<Vector3> vertices, List<int> neighbours, int[] rectOf)
        {
            // No rectangle id or -1 equals this value, so the first cell of a side adds its corner
            // even when it faces open edge.
            int last = int.MinValue;
            for (int i = 0; i < length; i++)
            {
                int cell = cellAt(i);
                int nb = Link(cell, dir);
                int rect = nb >= 0 ? rectOf[nb] : -1;
                // Cells facing rectangles 7, 7, -1, 3 add corners at i = 0, 2 and 3. Each
                // neighbours entry belongs to the edge starting at the vertex with the same index;
                // -1 is an edge with nothing beyond it.
                if (rect == last) continue;
                last = rect;
                var g = gridCorner(i);
                vertices.Add(new Vector3(_ox + g.X * _cs, _floor[cell], _oz + g.Y * _cs));
                neighbours.Add(rect);
            }
        }
    }
}
