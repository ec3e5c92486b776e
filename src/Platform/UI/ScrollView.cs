using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Platform.UI;

/// <summary>
/// Scrolls a content rectangle inside a clipped viewport by dragging, by the mouse wheel, or by a
/// scroll bar slider. The content is anchored at the viewport's top-left; its offset stays within
/// the range that keeps it covering the viewport.
/// </summary>
public sealed class ScrollView : Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private bool _syncingBar;

    public UiRect? Content { get; set; }

    /// <summary>The clipped area; the scroll view's own rectangle when none.</summary>
    public UiRect? Viewport { get; set; }

    public bool Vertical { get; set; } = true;
    public bool Horizontal { get; set; }

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>A vertical slider (0 = bottom, 1 = top) kept in step with the content.</summary>
    public Slider? VerticalBar
    {
        get => _bar;
        set
        {
            _bar?.OnValueChanged.RemoveListener(OnBarChanged);
            _bar = value;
            _bar?.OnValueChanged.AddListener(OnBarChanged);
        }
    }
    private Slider? _bar;

    public bool IsDragging { get; private set; }

    public UiRect Rect => SceneObject.GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    public Rect ViewRect => (Viewport != null ? Viewport! : SceneObject.GetComponent<UiRect>()!).LocalRect;

    /// <summary>How far the content can move on each axis, in canvas units.</summary>
    public Vector2 ScrollRange
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var view = ViewRect.Size;
            var content = Content!.Size;
            return new Vector2(MathF.Max(0f, content.X - view.X), MathF.Max(0f, content.Y - view.Y));
        }
    }

    /// <summary>Vertical position: 1 at the top of the content, 0 at the bottom.</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            float range = ScrollRange.Y;
            return range <= 0 || Content == null ? 1f : 1f - Mathx.Clamp01(Content!.AnchoredPosition.Y / range);
        }
        set
        {
            if (Content == null || float.IsNaN(value)) return;
            var p = Content!.AnchoredPosition;
            p.Y = (1f - Mathx.Clamp01(value)) * ScrollRange.Y;
            Content.AnchoredPosition = p;
            SyncBar();
        }
    }

    /// <summary>Scrolls so that item <paramref name="index"/> of equal-height rows is in view.</summary>
    public void ScrollTo(int index, int count, float itemHeight, float viewHeight)
    {
        if (Content == null || count <= 0) return;
        float contentHeight = count * itemHeight;
        float max = MathF.Max(0, contentHeight - viewHeight);
        float y = Math.Clamp(index * itemHeight - (viewHeight - itemHeight) * 0.5f, 0f, max);
        var p = Content!.AnchoredPosition;
        p.Y = y;
        Content.AnchoredPosition = p;
    }

    public void OnBeginDrag(PointerEventData pointer) => IsDragging = true;

    public void OnDrag(PointerEventData pointer)
    {
        if (Content == null) return;
        float scale = MathF.Max(1e-4f, MathF.Abs(Transform.LossyScale.Y));
        var d = pointer.Delta / scale;
        MoveBy(new Vector2(Horizontal ? d.X : 0f, Vertical ? d.Y : 0f));
    }

    public void OnEndDrag(PointerEventData pointer) => IsDragging = false;

    public void OnScroll(PointerEventData pointer)
    {
        var s = pointer.ScrollDelta * ScrollSensitivity;
        if (Vertical) MoveBy(new Vector2(0f, -s.Y));
        else if (Horizontal) MoveBy(new Vector2(s.Y, 0f));
    }

    private void MoveBy(Vector2 delta)
    {
        if (Content == null) return;
        var p = Content!.AnchoredPosition + delta;
        Content.AnchoredPosition = Clamp(p);
        SyncBar();
    }

    private Vector2 Clamp(Vector2 p)
    {
        var range = ScrollRange;
        if (Horizontal) p.X = Math.Clamp(p.X, -range.X, 0f);
        if (Vertical) p.Y = Math.Clamp(p.Y, 0f, range.Y);
        return p;
    }

    protected override void OnFrame()
    {
        if (Content == null) return;
        var c = Content!;
        var p = c.AnchoredPosition;
        var clamped = Clamp(p);
        if (clamped != p) c.AnchoredPosition = clamped;
        SyncBar();
        if (_bar != null) _bar!.SceneObject.SetActive(ScrollRange.Y > 0.5f);
    }

    private void SyncBar()
    {
        if (_bar == null) return;
        _syncingBar = true;
        _bar!.SetValueWithoutNotify(VerticalNormalizedPosition);
        _syncingBar = false;
    }

    private void OnBarChanged(float value)
    {
        if (!_syncingBar) VerticalNormalizedPosition = value;
    }
}
