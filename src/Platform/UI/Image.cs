using System.Numerics;
using Platform.Maths;

namespace Platform.UI;

/// <summary>A coloured rectangle, optionally textured by a sprite, sliced or partially filled.</summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>The texture; none draws plain colour.</summary>
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;
    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;
    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Radial fills turn clockwise when set.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Shown fraction for <see cref="ImageType.Filled"/>, in [0, 1] (NaN reads as 0).</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle (simple and filled images).</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Also draws the centre of a sliced image.</summary>
    public bool FillCenter { get; set; } = true;

    /// <summary>The rectangle actually drawn in local units (after preserve-aspect).</summary>
    public Rect DrawRect
    {
        get
        {
            var r = Rect.LocalRect;
            var s = Sprite;
            if (!PreserveAspect || s is null || s.Width <= 0 || s.Height <= 0 || Type == ImageType.Sliced || r.width <= 0 || r.height <= 0) return r;
            float aspect = s.Width / (float)s.Height;
            var pivot = Rect.Pivot;
            if (r.width / r.height > aspect)
            {
                float w = r.height * aspect;
                return new Rect(r.x + (r.width - w) * pivot.X, r.y, w, r.height);
            }
            float h = r.width / aspect;
            return new Rect(r.x, r.y + (r.height - h) * pivot.Y, r.width, h);
        }
    }

    internal override void Build(UiDrawList list, IUiFontMetrics metrics)
    {
        var color = DrawColor;
        if (color.a <= 0.0005f) return;
        var m = Transform.LocalToWorld;
        var r = DrawRect;
        if (r.width <= 0 || r.height <= 0) return;
        list.BeginTriangles(Sprite, _hasClip, _clip);
        switch (Type)
        {
            case ImageType.Sliced when Sprite is { } s && (s.Border != Vector4.Zero):
                UiGeometry.Sliced(list, r, s, color, m, FillCenter);
                break;
            case ImageType.Filled:
                UiGeometry.Filled(list, r, color, m, FillMethod, FillOrigin, FillClockwise, _fillAmount);
                break;
            default:
                UiGeometry.Quad(list, r, new Rect(0, 0, 1, 1), color, m);
                break;
        }
        list.EndCommand();
    }
}
