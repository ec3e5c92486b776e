using Raylib_cs;
using RL = Raylib_cs.Raylib;
using PMesh = Platform.Rendering.Mesh;
using PTexture = Platform.Rendering.Texture;

namespace Platform.Raylib.Rendering;

/// <summary>
/// The GPU copies of the scene's meshes and textures, made on first draw and kept in step with
/// the data (a mesh re-uploads only what changed). Copies nothing has drawn for a while are freed
/// (spawned and destroyed objects).
/// </summary>
internal sealed unsafe class GpuCache
{
    private const int KeepFrames = 600;

    private readonly Dictionary<PMesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<PTexture, (Texture2D tex, int version)> _textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<PMesh> _prune = [];

    public int MeshCount => _meshes.Count;

    /// <summary>Vertex bytes of in-place edits sent since the last <see cref="TakeBytesUpdated"/>.</summary>
    private long _bytesUpdated;

    public long TakeBytesUpdated()
    {
        long n = _bytesUpdated;
        _bytesUpdated = 0;
        return n;
    }

    /// <summary>The up-to-date GPU copy of a mesh, used in frame <paramref name="frame"/>.</summary>
    public GpuMesh Mesh(PMesh mesh, long frame)
    {
        if (!_meshes.TryGetValue(mesh, out var g)) _meshes[mesh] = g = new GpuMesh();
        if (g.LastUsedFrame != frame)
        {
            long before = g.UploadedBytes;
            g.Sync(mesh);
            _bytesUpdated += g.UploadedBytes - before;
        }
        g.LastUsedFrame = frame;
        return g;
    }

    public Texture2D Texture(PTexture t)
    {
        if (_textures.TryGetValue(t, out var e) && e.version == t.Version) return e.tex;
        if (e.tex.Id != 0) RL.UnloadTexture(e.tex);
        // texture row 0 is v = 0, the bottom row of our textures
        var px = t.Pixels;
        var bytes = new byte[px.Length * 4];
        for (int i = 0; i < px.Length; i++)
        {
            var c = ColorConversion.ToRl(px[i]);
            bytes[i * 4] = c.R; bytes[i * 4 + 1] = c.G; bytes[i * 4 + 2] = c.B; bytes[i * 4 + 3] = c.A;
        }
        Texture2D tex;
        fixed (byte* data = bytes)
        {
            var img = new Image { Data = data, Width = t.Width, Height = t.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = RL.LoadTextureFromImage(img);
        }
        RL.SetTextureFilter(tex, t.Smooth ? TextureFilter.Bilinear : TextureFilter.Point);
        RL.SetTextureWrap(tex, TextureWrap.Repeat);
        _textures[t] = (tex, t.Version);
        return tex;
    }

    /// <summary>Frees the copies not drawn in the last frames.</summary>
    public void Prune(long frame)
    {
        _prune.Clear();
        foreach (var (mesh, g) in _meshes)
            if (frame - g.LastUsedFrame > KeepFrames) _prune.Add(mesh);
        foreach (var m in _prune)
        {
            _meshes[m].Dispose();
            _meshes.Remove(m);
        }
    }

    /// <summary>Frees every copy; with <paramref name="contextLost"/> the context took them already, so they are only forgotten.</summary>
    public void Clear(bool contextLost)
    {
        if (!contextLost)
        {
            foreach (var g in _meshes.Values) g.Dispose();
            foreach (var t in _textures.Values) RL.UnloadTexture(t.tex);
        }
        _meshes.Clear();
        _textures.Clear();
    }
}
