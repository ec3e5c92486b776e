namespace Platform.UI;

/// <summary>Headless stand-in: every character advances 0.6 of the size (spaces 0.3), lines 1.2 of it.</summary>
public sealed class ApproximateFontMetrics : IUiFontMetrics
{
    public static readonly ApproximateFontMetrics Instance = new();

    public float GetAdvance(int codepoint, int pixelSize, bool bold) => pixelSize * (codepoint == ' ' ? 0.3f : 0.6f);

    public float GetLineHeight(int pixelSize, bool bold) => pixelSize * 1.2f;
}
