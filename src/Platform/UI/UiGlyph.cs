using System.Numerics;

namespace Platform.UI;

/// <summary>One placed character: the top-left corner of its cell in screen pixels (y up).</summary>
public struct UiGlyph
{
    public int Codepoint;
    public Vector2 Position;
}
