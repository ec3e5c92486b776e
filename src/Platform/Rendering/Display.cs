namespace Platform.Rendering;

/// <summary>The size of the frame being drawn, in pixels; set by the window back-end (tests may set it).</summary>
public static class Display
{
    private static int _width = 1280, _height = 720;

    public static int Width { get => _width; set => _width = Math.Max(1, value); }
    public static int Height { get => _height; set => _height = Math.Max(1, value); }
    public static float Aspect => (float)_width / _height;
}
