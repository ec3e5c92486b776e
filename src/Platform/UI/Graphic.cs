using Platform.Core;
using Platform.Maths;

namespace Platform.UI;

/// <summary>Something the UI draws in its element's rectangle: an image or a text.</summary>
public abstract class Graphic : Component
{
    private UiRect? _rect;
    internal float _inheritedAlpha = 1f;
    internal bool _blocksPointers = true;
    internal bool _hasClip;
    internal Rect _clip;
    internal bool _visibleThisLayout;

    /// <summary>The authored colour.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>A multiplier set by selectables for their state tints (white when none).</summary>
    public Color TintColor { get; set; } = Color.White;

    /// <summary>Whether pointers hit this graphic.</summary>
    public bool PointerTarget { get; set; } = true;

    public UiRect Rect => _rect != null ? _rect! : (_rect = SceneObject.GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>());

    /// <summary>Colour as drawn: authored colour, tint and the alpha of the canvas groups above.</summary>
    public Color DrawColor
    {
        get
        {
            var c = Color * TintColor;
            c.a *= _inheritedAlpha;
            return c;
        }
    }

    /// <summary>Whether the last layout showed this graphic (active, enabled, in an enabled canvas).</summary>
    public bool IsVisible => _visibleThisLayout && IsActiveAndEnabled;

    protected override void OnCreate() => _ = Rect;

    /// <summary>Hit test against the laid-out rectangle and the masks above.</summary>
    public virtual bool HitTest(System.Numerics.Vector2 screen)
    {
        if (_hasClip && !_clip.Contains(screen)) return false;
        return Rect.ContainsScreenPoint(screen);
    }

    internal abstract void Build(UiDrawList list, IUiFontMetrics metrics);
}
