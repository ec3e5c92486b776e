/*
 * Keeps a number within two limits and mirrors it in the anchors of a fill and a handle. Presses
 * and drags become a fraction of the track in SetFromPointer, arrow steps become an offset in
 * OnMove, and both go through the Value setter, which raises OnValueChanged. All changes end in
 * SetValueWithoutNotify, which clamps, rounds and calls UpdateVisuals. Changes to the limits or to
 * whole-number mode take that silent route directly.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Platform.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/> picked by pressing or dragging along
/// the slider, or by the arrow keys along its axis while selected. The fill rectangle and the handle
/// follow the value through their anchors.
/// </summary>
public sealed class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler
{
    private float _min, _max = 1f, _value;
    private bool _wholeNumbers;
    private Vector2 _grabOffset;

    /// <summary>
    /// Assigning this, HandleRect or Direction moves nothing by itself; the anchors follow at the
    /// next value or limit change, or on enable.
    /// </summary>
    public UiRect? FillRect { get; set; }
    public UiRect? HandleRect { get; set; }
    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public AuthoredEvent<float> OnValueChanged { get; private set; } = new();

    /// <summary>
    /// The current value is fitted to the new range at once, without an event. NaN and infinities
    /// leave the limit as it was.
    /// </summary>
    public float MinValue { get => _min; set { _min = Finite(value, _min); SetValueWithoutNotify(_value); } }
    public float MaxValue { get => _max; set { _max = Finite(value, _max); SetValueWithoutNotify(_value); } }

    public bool WholeNumbers { get => _wholeNumbers; set { _wholeNumbers = value; SetValueWithoutNotify(_value); } }

    public float Value
    {
        get => _value;
        set
        {
            float before = _value;
            SetValueWithoutNotify(value);
            // Compares after clamping and rounding, so listeners hear only real changes: in
            // whole-number mode at 3, setting 3.4 stores 3 again and raises nothing.
            if (_value != before) OnValueChanged.Invoke(_value);
        }
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float NormalizedValue
    {
        // An empty range has no fraction, so it reads as 0 rather than dividing by zero.
        get => _max == _min ? 0f : Mathx.InverseLerp(_min, _max, _value);
        set => Value = _min + (_max - _min) * Mathx.Clamp01(value);
    }

    private bool Horizontal => Direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
    private bool Reversed => Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;

    public void SetValueWithoutNotify(float value)
    {
        if (float.IsNaN(value)) return;
        // The limits may be given in either order, while Math.Clamp throws if its lower bound
        // exceeds the upper.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float v = Math.Clamp(value, lo, hi);
        // Halves round to the even neighbour: 2.5 becomes 2 and 3.5 becomes 4.
        if (_wholeNumbers) v = MathF.Round(v);
        _value = v;
        UpdateVisuals();
    }

    private static float Finite(float v, float fallback) => float.IsFinite(v) ? v : fallback;

    protected override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    private void UpdateVisuals()
    {
        float n = NormalizedValue;
        if (Reversed) n = 1f - n;
        int axis = Horizontal ? 0 : 1;
        if (FillRect != null)
        {
            var fill = FillRect!;
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // The fill grows from the end where the minimum lies. At a quarter of the range it
            // spans 0 to 0.25, or 0.75 to 1 when reversed.
            if (Reversed) Set(ref min, axis, n); else Set(ref max, axis, n);
            fill.AnchorMin = min; fill.AnchorMax = max;
        }
        if (HandleRect != null)
        {
            var handle = HandleRect!;
            Vector2 min = Vector2.Zero, max = Vector2.One;
            // Both anchors meet at one point along the axis, so the handle's length there comes
            // from its size alone; across the axis it spans its parent.
            Set(ref min, axis, n); Set(ref max, axis, n);
            handle.AnchorMin = min; handle.AnchorMax = max;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0) v.X = value; else v.Y = value;
    }

    /// <summary>The rectangle the handle moves in: the handle's parent, else the fill's parent, else the slider.</summary>
    private UiRect Track
    {
        get
        {
            if (HandleRect != null && HandleRect!.Transform.Parent?.SceneObject.GetComponent<UiRect>() is { } h) return h;
            if (FillRect != null && FillRect!.Transform.Parent?.SceneObject.GetComponent<UiRect>() is { } f) return f;
            return Rect;
        }
    }

    public override void OnPointerDown(PointerEventData pointer)
    {
        // Runs before the early return so that secondary pointers are counted too and balance
        // their later OnPointerUp.
        base.OnPointerDown(pointer);
        if (!pointer.IsPrimary || !IsInteractable()) return;
        _grabOffset = Vector2.Zero;
        if (HandleRect != null && HandleRect!.ContainsScreenPoint(pointer.Position))
        {
            var track = Track;
            // Remembers how far from the handle's position it was grabbed, so it does not jump
            // under the pointer. With the handle at 60 and a press at 65, the offset is -5 and the
            // value stays at 60. Drags reuse the offset; a press elsewhere has none and jumps to
            // the pointer.
            _grabOffset = track.ScreenToLocal(HandleRect!.ScreenPosition) - track.ScreenToLocal(pointer.Position);
        }
        SetFromPointer(pointer.Position);
    }

    public void OnInitializePotentialDrag(PointerEventData pointer) => pointer.UseDragThreshold = false;

    public void OnDrag(PointerEventData pointer)
    {
        if (pointer.IsPrimary && IsInteractable()) SetFromPointer(pointer.Position);
    }

    private void SetFromPointer(Vector2 screen)
    {
        var track = Track;
        var local = track.ScreenToLocal(screen) + _grabOffset;
        var r = track.LocalRect;
        // On a track from 0 to 200, a pointer at 50 gives 0.25, or 0.75 when reversed.
        // NormalizedValue clamps the result, so dragging past an end holds the value at that
        // limit.
        float t = Horizontal ? Mathx.InverseLerp(r.XMin, r.XMax, local.X) : Mathx.InverseLerp(r.YMin, r.YMax, local.Y);
        if (Reversed) t = 1f - t;
        NormalizedValue = t;
    }

    protected internal override bool OnMove(MoveDirection direction)
    {
        if (!IsInteractable()) return false;
        int sign = (Horizontal, direction) switch
        {
            (true, MoveDirection.Right) or (false, MoveDirection.Up) => 1,
            (true, MoveDirection.Left) or (false, MoveDirection.Down) => -1,
            _ => 0,
        };
        // Steps across the slider's axis are refused, which leaves them free for moving to a
        // neighbour.
        if (sign == 0) return false;
        if (Reversed) sign = -sign;
        // One unit for whole numbers, otherwise a tenth of the range: 0.1 for 0 to 1.
        float step = _wholeNumbers ? 1f : (_max - _min) * 0.1f;
        Value = _value + sign * step * MathF.Sign(_max - _min == 0 ? 1 : _max - _min);
        // Reported as used even when the value is already at its limit, so pressing on at the end
        // does not leave the slider.
        return true;
    }
}
