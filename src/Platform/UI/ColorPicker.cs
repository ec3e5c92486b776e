/*
 * Keeps a colour as hue, saturation, brightness and alpha, and lets the pointer change it on a
 * ring or a square. A press decides which part is held and stores that in _dragMode; drags then
 * keep feeding Apply until release clears it. Apply turns the position into new components and
 * goes through SetHsv, which clamps them, moves the markers and raises the event. Code can also
 * set Value, which follows the same pattern starting from RGB.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Platform.UI;

/// <summary>
/// Picks a colour on a hue ring (angle = hue, red at the right, counter-clockwise) around a
/// saturation/value square (saturation to the right, value up). Pressing on the ring or the square
/// and dragging keeps changing that part until release.
/// </summary>
public sealed class ColorPicker : Component, IPointerDownHandler, IDragHandler, IInitializePotentialDragHandler, IPointerUpHandler
{
    /// <summary>
    /// All four run from 0 to 1; hue is a fraction of a full turn. They are stored instead of the
    /// RGB colour because RGB cannot hold the hue of a grey.
    /// </summary>
    private float _h, _s = 1f, _v = 1f, _alpha = 1f;
    private int _dragMode; // 0 none, 1 ring, 2 square

    /// <summary>Inner radius of the ring as a fraction of the outer radius.</summary>
    public float RingInner { get; set; } = 0.78f;

    public UiRect? SvArea { get; set; }
    public Image? SvHueImage { get; set; }
    public UiRect? HueMarker { get; set; }
    public UiRect? SvMarker { get; set; }

    public AuthoredEvent<Color> OnValueChanged { get; private set; } = new();

    public float Hue => _h;
    public float Saturation => _s;
    public float Brightness => _v;

    public Color Value
    {
        get { var c = Color.FromHsv(_h, _s, _v); c.a = _alpha; return c; }
        set
        {
            // The comparison uses the resulting colour, after clamping, so a value that changes
            // nothing visible raises no event.
            var before = Value;
            SetValueWithoutNotify(value);
            if (Value != before) OnValueChanged.Invoke(Value);
        }
    }

    public void SetValueWithoutNotify(Color c)
    {
        // A non-finite red, green or blue rejects the whole colour and leaves the state as it was,
        // whereas a non-finite alpha only becomes 1.
        if (!float.IsFinite(c.r) || !float.IsFinite(c.g) || !float.IsFinite(c.b)) return;
        var clamped = new Color(Mathx.Clamp01(c.r), Mathx.Clamp01(c.g), Mathx.Clamp01(c.b));
        clamped.ToHsv(out float h, out float s, out float v);
        // Keep the hue (and saturation) of greys and black so the ring does not jump.
        if (s > 1e-4f && v > 1e-4f) _h = h;
        if (v > 1e-4f) _s = s;
        _v = v;
        _alpha = float.IsFinite(c.a) ? Mathx.Clamp01(c.a) : 1f;
        UpdateVisuals();
    }

    public void SetHsv(float h, float s, float v)
    {
        var before = Value;
        // Hue wraps, so 1.25 becomes 0.25, while saturation and brightness stop at their limits.
        // Alpha is left alone.
        _h = Mathx.Repeat(h, 1f); _s = Mathx.Clamp01(s); _v = Mathx.Clamp01(v);
        UpdateVisuals();
        if (Value != before) OnValueChanged.Invoke(Value);
    }

    protected override void OnEnable() => UpdateVisuals();

    private void UpdateVisuals()
    {
        if (SvHueImage != null) SvHueImage!.Color = Color.FromHsv(_h, 1f, 1f);
        if (SvMarker != null)
        {
            SvMarker!.AnchorMin = SvMarker.AnchorMax = new Vector2(_s, _v);
            SvMarker.AnchoredPosition = Vector2.Zero;
        }
        if (HueMarker != null && SceneObject.GetComponent<UiRect>() is { } rect)
        {
            // Puts the marker midway across the ring's band. For a 200 by 200 rect and RingInner
            // 0.78, the radius is 100 * 1.78 * 0.5 = 89, between 78 and 100.
            float radius = MathF.Min(rect.SizeDelta.X, rect.SizeDelta.Y) * 0.5f * (1f + RingInner) * 0.5f;
            float a = _h * 2f * MathF.PI;
            HueMarker!.AnchorMin = HueMarker.AnchorMax = new Vector2(0.5f, 0.5f);
            HueMarker.AnchoredPosition = new Vector2(MathF.Cos(a), MathF.Sin(a)) * radius;
        }
    }

    /// <summary>
    /// Without the threshold, even the smallest movement after a press counts as a drag.
    /// </summary>
    public void OnInitializePotentialDrag(PointerEventData pointer) => pointer.UseDragThreshold = false;

    public void OnPointerDown(PointerEventData pointer)
    {
        if (!pointer.IsPrimary) { _dragMode = 0; return; }
        var rect = SceneObject.GetComponent<UiRect>()!;
        var local = rect.ScreenToLocal(pointer.Position) - rect.LocalRect.Center;
        float outer = MathF.Min(rect.Width, rect.Height) * 0.5f;
        float d = local.Length();
        // The inner edge is widened by 3 percent: with an outer radius of 100 and RingInner 0.78,
        // distances from about 75.7 to 100 hold the ring. The ring is tested first, so it wins
        // where the square overlaps it.
        if (d <= outer && d >= outer * RingInner * 0.97f) _dragMode = 1;
        else if (SvArea != null && SvArea!.ContainsScreenPoint(pointer.Position)) _dragMode = 2;
        else _dragMode = 0;
        // Applies the press itself, so a click without a drag also sets the colour.
        Apply(pointer.Position);
    }

    public void OnDrag(PointerEventData pointer)
    {
        if (pointer.IsPrimary) Apply(pointer.Position);
    }

    public void OnPointerUp(PointerEventData pointer) => _dragMode = 0;

    private void Apply(Vector2 screen)
    {
        if (_dragMode == 1)
        {
            var rect = SceneObject.GetComponent<UiRect>()!;
            var local = rect.ScreenToLocal(screen) - rect.LocalRect.Center;
            // The exact centre has no direction, so the hue stays as it is.
            if (local.LengthSquared() < 1e-6f) return;
            float h = MathF.Atan2(local.Y, local.X) / (2f * MathF.PI);
            // Atan2 gives negative angles for the lower half; straight down is -0.25 of a turn and
            // becomes 0.75.
            SetHsv(h < 0 ? h + 1f : h, _s, _v);
        }
        else if (_dragMode == 2 && SvArea != null)
        {
            var area = SvArea!;
            var local = area.ScreenToLocal(screen);
            var r = area.LocalRect;
            // Positions beyond the square end up at its nearest edge, because SetHsv clamps
            // saturation and brightness to 0 to 1.
            SetHsv(_h, Mathx.InverseLerp(r.XMin, r.XMax, local.X), Mathx.InverseLerp(r.YMin, r.YMax, local.Y));
        }
    }
}
