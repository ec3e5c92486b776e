using System.Numerics;
using Platform.Assets;

namespace Platform.UI;

/// <summary>
/// A picture for images: RGBA pixels made in code (rows from the top), or an image file the back-end
/// loads. <see cref="Border"/> (left, bottom, right, top, in pixels) marks the nine-slice edges.
/// </summary>
public sealed class Sprite : Asset
{
    public Sprite(int width, int height, byte[] pixels)
    {
        if (width <= 0 || height <= 0 || pixels.Length != width * height * 4)
            throw new ArgumentException($"Sprite pixels must be {width}x{height} RGBA.");
        Width = width; Height = height; Pixels = pixels;
    }

    private Sprite(string file) { File = file; }

    /// <summary>A sprite read from an image file by the back-end (PNG and the like); a missing file draws white.</summary>
    public static Sprite FromFile(string file) => new(file);

    public int Width { get; private set; }
    public int Height { get; private set; }

    /// <summary>RGBA bytes, rows from the top; none for file sprites.</summary>
    public byte[]? Pixels { get; }

    public string? File { get; }

    public Vector4 Border { get; set; }

    /// <summary>Sprite pixels per canvas unit for sliced borders.</summary>
    public float PixelsPerUnit { get; set; } = 1f;

    /// <summary>Sampled with bilinear filtering when set, nearest otherwise.</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Bumped when the pixels change, so the back-end uploads them again.</summary>
    public int Version { get; private set; }

    public void MarkChanged() => Version++;

    /// <summary>The back-end reports the size of a file sprite once it has read it.</summary>
    public void SetLoadedSize(int width, int height)
    {
        if (Pixels is null && width > 0 && height > 0) { Width = width; Height = height; }
    }
}
