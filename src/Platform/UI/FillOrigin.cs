namespace Platform.UI;

/// <summary>Where a fill starts: horizontal fills use Left/Right, vertical Bottom/Top, radial any side.</summary>
public enum FillOrigin
{
    Left,
    Right,
    Bottom,
    Top,
}
