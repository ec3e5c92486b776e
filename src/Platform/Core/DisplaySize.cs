namespace Platform.Core;

/// <summary>The size of the frame an engine draws, in pixels; set by the window back-end (tests may set it).</summary>
public sealed class DisplaySize
{
    private int _width = 1280, _height = 720;

    public int Width { get => _width; set => _width = Math.Max(1, value); }
    public int Height { get => _height; set => _height = Math.Max(1, value); }
    public float Aspect => (float)_width / _height;
}
