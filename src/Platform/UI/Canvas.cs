using System.Numerics;
using Platform.Core;

namespace Platform.UI;

/// <summary>
/// A screen-overlay canvas: the root of a UI tree, covering the screen. Canvases draw in ascending
/// <see cref="SortingOrder"/> (ties in the order they were enabled); the highest receives pointers first.
/// A canvas under another canvas is laid out as an ordinary element of its parent.
/// </summary>
public sealed class Canvas : Component
{
    private float _scaleFactor = 1f;
    internal long _enableSequence;
    private static long _nextSequence;

    public CanvasScaleMode ScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;
    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);

    /// <summary>0 matches the width, 1 the height; values between blend logarithmically.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    public int SortingOrder { get; set; }

    /// <summary>Pixels per canvas unit: set for constant pixel size, computed when scaling with the screen.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => _scaleFactor = value > 0.0001f && float.IsFinite(value) ? value : 1f;
    }

    public bool IsRootCanvas => Transform.Parent?.SceneObject.GetComponentInParent<Canvas>(true) is null;

    /// <summary>The pixel scale for a screen size (also updates <see cref="ScaleFactor"/> when scaling).</summary>
    public float ComputeScale(Vector2 screen)
    {
        if (ScaleMode == CanvasScaleMode.ScaleWithScreenSize)
        {
            var reference = ReferenceResolution;
            if (reference.X <= 0 || reference.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return _scaleFactor;
            float logW = MathF.Log2(screen.X / reference.X), logH = MathF.Log2(screen.Y / reference.Y);
            float match = Platform.Maths.Mathx.Clamp01(MatchWidthOrHeight);
            _scaleFactor = MathF.Pow(2f, logW + (logH - logW) * match);
        }
        return _scaleFactor;
    }

    protected override void OnEnable()
    {
        _enableSequence = Interlocked.Increment(ref _nextSequence);
        if (SceneObject.GetComponent<UiRect>() is null) SceneObject.AddComponent<UiRect>();
        UiSystem.Find(SceneObject)?.Register(this);
    }

    protected override void OnDisable() => UiSystem.Find(SceneObject)?.Unregister(this);
}
