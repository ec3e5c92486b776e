using System.Numerics;
using Platform.Assets;
using Platform.Core;

namespace Platform.Physics;

/// <summary>
/// A height field: a square grid of normalised heights (0..1 of <see cref="size"/>.Y) spread over
/// size.X by size.Z, plus splat-map weights per surface layer.
/// </summary>
public sealed class TerrainData : Asset
{
    private int _resolution = 33;
    private float[,] _heights = new float[33, 33];
    private Vector3 _size = new(100f, 30f, 100f);
    private int _alphaWidth = 16, _alphaHeight = 16;
    private string[] _layers = ["Default"];
    private float[,,] _alphamaps = NewAlphamaps(16, 16, 1);

    /// <summary>Raised when heights or size change so colliders can rebuild.</summary>
    internal event Action? Changed;

    /// <summary>Samples per side; at least 2.</summary>
    public int heightmapResolution
    {
        get => _resolution;
        set
        {
            int r = Math.Clamp(value, 2, 4097);
            if (r != value) Log.Warning($"Terrain '{Name}': heightmap resolution {value} clamped to {r}.");
            _resolution = r;
            _heights = new float[r, r];
            Changed?.Invoke();
        }
    }

    public Vector3 size
    {
        get => _size;
        set
        {
            if (!PhysicsConvert.IsFinite(value) || value.X <= 0 || value.Z <= 0 || value.Y < 0)
            {
                Log.Warning($"Terrain '{Name}': size {value} refused.");
                return;
            }
            _size = value;
            Changed?.Invoke();
        }
    }

    /// <summary>Normalised height at a grid sample (x along width, y along length); out-of-range indices are clamped.</summary>
    public float GetHeightNormalized(int x, int y) => _heights[Math.Clamp(y, 0, _resolution - 1), Math.Clamp(x, 0, _resolution - 1)];

    /// <summary>Height in metres at a grid sample.</summary>
    public float GetHeight(int x, int y) => GetHeightNormalized(x, y) * _size.Y;

    /// <summary>Height in metres at a normalised position (0..1 on each axis), bilinear between samples.</summary>
    public float GetInterpolatedHeight(float u, float v)
    {
        if (!float.IsFinite(u) || !float.IsFinite(v)) return 0f;
        float fx = Math.Clamp(u, 0f, 1f) * (_resolution - 1);
        float fy = Math.Clamp(v, 0f, 1f) * (_resolution - 1);
        int x0 = Math.Min((int)fx, _resolution - 2), y0 = Math.Min((int)fy, _resolution - 2);
        float tx = fx - x0, ty = fy - y0;
        // same split as the collision triangles: diagonal from (x0,y0) to (x0+1,y0+1)
        float h00 = _heights[y0, x0], h10 = _heights[y0, x0 + 1], h01 = _heights[y0 + 1, x0], h11 = _heights[y0 + 1, x0 + 1];
        float h = tx >= ty
            ? h00 + (h10 - h00) * tx + (h11 - h10) * ty
            : h00 + (h11 - h01) * tx + (h01 - h00) * ty;
        return h * _size.Y;
    }

    /// <summary>A copy of a block of normalised heights, indexed [y, x].</summary>
    public float[,] GetHeights(int xBase, int yBase, int width, int height)
    {
        var result = new float[Math.Max(0, height), Math.Max(0, width)];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                result[y, x] = GetHeightNormalized(xBase + x, yBase + y);
        return result;
    }

    /// <summary>Writes normalised heights [y, x] at an offset; values are clamped to 0..1 and the part outside the grid is dropped.</summary>
    public void SetHeights(int xBase, int yBase, float[,] heights)
    {
        int h = heights.GetLength(0), w = heights.GetLength(1);
        int dropped = 0;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int gx = xBase + x, gy = yBase + y;
                if ((uint)gx >= (uint)_resolution || (uint)gy >= (uint)_resolution) { dropped++; continue; }
                float v = heights[y, x];
                _heights[gy, gx] = float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;
            }
        if (dropped > 0) Log.Warning($"Terrain '{Name}': {dropped} heights fell outside the {_resolution}x{_resolution} grid and were dropped.");
        Changed?.Invoke();
    }

    // ---- splat maps ----
    public int alphamapWidth => _alphaWidth;
    public int alphamapHeight => _alphaHeight;
    public int alphamapLayers => _layers.Length;

    /// <summary>Sets the splat map size; weights reset to the first layer.</summary>
    public int alphamapResolution
    {
        get => _alphaWidth;
        set
        {
            int r = Math.Clamp(value, 1, 4096);
            _alphaWidth = _alphaHeight = r;
            _alphamaps = NewAlphamaps(r, r, _layers.Length);
        }
    }

    /// <summary>Names of the surface layers; changing them resets the weights.</summary>
    public string[] terrainLayers
    {
        get => (string[])_layers.Clone();
        set
        {
            _layers = value is { Length: > 0 } ? (string[])value.Clone() : ["Default"];
            _alphamaps = NewAlphamaps(_alphaWidth, _alphaHeight, _layers.Length);
        }
    }

    /// <summary>A copy of the weights of a block, indexed [y, x, layer]; cells outside the map read as the first layer.</summary>
    public float[,,] GetAlphamaps(int x, int y, int width, int height)
    {
        int layers = _layers.Length;
        var result = new float[Math.Max(0, height), Math.Max(0, width), layers];
        for (int j = 0; j < height; j++)
            for (int i = 0; i < width; i++)
            {
                int ax = x + i, ay = y + j;
                bool inside = (uint)ax < (uint)_alphaWidth && (uint)ay < (uint)_alphaHeight;
                for (int l = 0; l < layers; l++)
                    result[j, i, l] = inside ? _alphamaps[ay, ax, l] : (l == 0 ? 1f : 0f);
            }
        return result;
    }

    /// <summary>Writes weights [y, x, layer]; each cell is normalised to sum 1, cells outside the map and extra layers are dropped.</summary>
    public void SetAlphamaps(int x, int y, float[,,] maps)
    {
        int h = maps.GetLength(0), w = maps.GetLength(1), l = maps.GetLength(2);
        if (l != _layers.Length) Log.Warning($"Terrain '{Name}': splat data has {l} layers, terrain has {_layers.Length}; missing layers read as zero.");
        for (int j = 0; j < h; j++)
            for (int i = 0; i < w; i++)
            {
                int ax = x + i, ay = y + j;
                if ((uint)ax >= (uint)_alphaWidth || (uint)ay >= (uint)_alphaHeight) continue;
                float sum = 0f;
                for (int k = 0; k < _layers.Length; k++)
                {
                    float v = k < l ? maps[j, i, k] : 0f;
                    v = float.IsFinite(v) ? MathF.Max(0f, v) : 0f;
                    _alphamaps[ay, ax, k] = v;
                    sum += v;
                }
                for (int k = 0; k < _layers.Length; k++)
                    _alphamaps[ay, ax, k] = sum > 0f ? _alphamaps[ay, ax, k] / sum : (k == 0 ? 1f : 0f);
            }
    }

    /// <summary>The dominant layer at a normalised position (0..1 on each axis).</summary>
    public int GetDominantLayer(float u, float v)
    {
        int ax = Math.Clamp((int)(Math.Clamp(float.IsFinite(u) ? u : 0f, 0f, 1f) * _alphaWidth), 0, _alphaWidth - 1);
        int ay = Math.Clamp((int)(Math.Clamp(float.IsFinite(v) ? v : 0f, 0f, 1f) * _alphaHeight), 0, _alphaHeight - 1);
        int best = 0;
        for (int k = 1; k < _layers.Length; k++)
            if (_alphamaps[ay, ax, k] > _alphamaps[ay, ax, best]) best = k;
        return best;
    }

    /// <summary>Largest number of grid cells per side the collision mesh uses; finer grids are sampled with a stride.</summary>
    internal const int MaxCollisionCells = 512;

    /// <summary>Triangles of the height field in the terrain's local frame (origin at the grid corner).</summary>
    internal void BuildTriangles(List<Vector3> vertices, List<int> indices)
    {
        int r = _resolution;
        int stride = Math.Max(1, (r - 2) / MaxCollisionCells + 1);
        if (stride > 1) Log.Info($"Terrain '{Name}': {r}x{r} heights collide at every {stride}th sample.");
        int n = (r - 1) / stride + 1;
        if ((r - 1) % stride != 0) n++;
        int baseIndex = vertices.Count;
        float dx = _size.X / (r - 1), dz = _size.Z / (r - 1);
        for (int j = 0; j < n; j++)
        {
            int y = Math.Min(j * stride, r - 1);
            for (int i = 0; i < n; i++)
            {
                int x = Math.Min(i * stride, r - 1);
                vertices.Add(new Vector3(x * dx, _heights[y, x] * _size.Y, y * dz));
            }
        }
        for (int y = 0; y < n - 1; y++)
            for (int x = 0; x < n - 1; x++)
            {
                int i00 = baseIndex + y * n + x, i10 = i00 + 1, i01 = i00 + n, i11 = i01 + 1;
                // wound so the normals face +y
                indices.Add(i00); indices.Add(i11); indices.Add(i10);
                indices.Add(i00); indices.Add(i01); indices.Add(i11);
            }
    }

    private static float[,,] NewAlphamaps(int w, int h, int layers)
    {
        var a = new float[h, w, layers];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                a[y, x, 0] = 1f;
        return a;
    }
}
