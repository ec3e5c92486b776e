using System.Numerics;
using Platform.Maths;

namespace Platform.UI;

/// <summary>A vertex of UI geometry: screen position (pixels, y up), texture coordinate (v down), colour.</summary>
public struct UiVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color Color;

    public UiVertex(Vector2 position, Vector2 uv, Color color)
    {
        Position = position; Uv = uv; Color = color;
    }
}
