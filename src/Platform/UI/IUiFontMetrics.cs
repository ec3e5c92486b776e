namespace Platform.UI;

/// <summary>Glyph measurements of the font the back-end draws with, at a size in pixels.</summary>
public interface IUiFontMetrics
{
    /// <summary>Horizontal advance of a character, in pixels.</summary>
    float GetAdvance(int codepoint, int pixelSize, bool bold);

    /// <summary>Distance between two lines' tops, in pixels.</summary>
    float GetLineHeight(int pixelSize, bool bold);
}
