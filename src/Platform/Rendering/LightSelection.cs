namespace Platform.Rendering;

/// <summary>
/// The point and spot lights that reach one draw, picked from the frame's lights in their order:
/// per-pixel ones (at most <see cref="MaxPixelLights"/>) and per-vertex ones (at most <see cref="MaxVertexLights"/>).
/// </summary>
public sealed class LightSelection
{
    public const int MaxPixelLights = 8;
    public const int MaxVertexLights = 4;

    private readonly Light[] _pixel = new Light[MaxPixelLights];
    private readonly Light[] _vertex = new Light[MaxVertexLights];

    public int PixelCount { get; private set; }
    public int VertexCount { get; private set; }

    /// <summary>Bit i is set when frame light i was picked; equal sets mean equal uploads.</summary>
    public ulong Set { get; private set; }

    public ReadOnlySpan<Light> PixelLights => _pixel.AsSpan(0, PixelCount);
    public ReadOnlySpan<Light> VertexLights => _vertex.AsSpan(0, VertexCount);

    internal bool Full => PixelCount >= MaxPixelLights && VertexCount >= MaxVertexLights;

    internal void Clear()
    {
        Array.Clear(_pixel, 0, PixelCount);
        Array.Clear(_vertex, 0, VertexCount);
        PixelCount = VertexCount = 0;
        Set = 0;
    }

    /// <summary>Adds frame light <paramref name="index"/> when its kind has room; false when full.</summary>
    internal bool TryAdd(Light light, int index)
    {
        if (light.renderMode == LightRenderMode.ForceVertex)
        {
            if (VertexCount >= MaxVertexLights) return false;
            _vertex[VertexCount++] = light;
        }
        else
        {
            if (PixelCount >= MaxPixelLights) return false;
            _pixel[PixelCount++] = light;
        }
        Set |= 1UL << index;
        return true;
    }

    internal bool HasRoomFor(Light light) =>
        light.renderMode == LightRenderMode.ForceVertex ? VertexCount < MaxVertexLights : PixelCount < MaxPixelLights;
}
