namespace Platform.Rendering;

/// <summary>How important a light is when the back-end has to choose which lights to shade per pixel.</summary>
public enum LightRenderMode
{
    Auto,
    ForcePixel,
    ForceVertex,
}
