using Platform.Assets;
using Color = Platform.Maths.Color;

namespace Platform.Rendering;

/// <summary>An RGBA texture held on the CPU; the back-end uploads it when <see cref="Version"/> changes.</summary>
public sealed class Texture : Asset
{
    private Color[] _pixels;

    public Texture(int width, int height, string name = "")
    {
        Width = Math.Clamp(width, 1, 8192);
        Height = Math.Clamp(height, 1, 8192);
        Name = name;
        _pixels = new Color[Width * Height];
        Array.Fill(_pixels, Color.White);
    }

    public int Width { get; }
    public int Height { get; }
    public int Version { get; private set; }
    public bool Smooth { get; set; } = true;

    public ReadOnlySpan<Color> Pixels => _pixels;

    /// <summary>Pixel at (x, y), y up from the bottom row; out-of-range coordinates are clamped.</summary>
    public Color GetPixel(int x, int y) => _pixels[Math.Clamp(y, 0, Height - 1) * Width + Math.Clamp(x, 0, Width - 1)];

    public void SetPixel(int x, int y, Color c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        _pixels[y * Width + x] = c;
    }

    public void SetPixels(ReadOnlySpan<Color> pixels)
    {
        if (pixels.Length != _pixels.Length)
        {
            Platform.Core.Log.Error($"Texture '{Name}': {pixels.Length} pixels for {Width}x{Height}; ignored.");
            return;
        }
        pixels.CopyTo(_pixels);
    }

    /// <summary>Marks the pixels changed so the GPU copy is refreshed.</summary>
    public void Apply() => Version++;
}
