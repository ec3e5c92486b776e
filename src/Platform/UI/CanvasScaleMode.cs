namespace Platform.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="Canvas.ScaleFactor"/> pixels.</summary>
    ConstantPixelSize,

    /// <summary>Scaled from the reference resolution, matching width, height or a blend of both.</summary>
    ScaleWithScreenSize,
}
