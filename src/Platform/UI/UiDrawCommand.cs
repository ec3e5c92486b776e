using Platform.Maths;

namespace Platform.UI;

/// <summary>
/// One draw of the UI: a run of triangles with one sprite (none = plain colour), or a run of glyphs of one
/// font size and colour turned by <see cref="RotationDegrees"/> (counter-clockwise). Clipped to
/// <see cref="Clip"/> (screen pixels, y up) when <see cref="HasClip"/> is set.
/// </summary>
public struct UiDrawCommand
{
    public UiDrawKind Kind;
    public Sprite? Sprite;
    public int First;
    public int Count;
    public bool HasClip;
    public Rect Clip;
    public int FontPixelSize;
    public bool Bold;
    public Color Color;
    public float RotationDegrees;
}
