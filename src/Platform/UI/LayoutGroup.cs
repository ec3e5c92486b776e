using System.Numerics;
using Platform.Core;

namespace Platform.UI;

/// <summary>
/// Stacks the active children along an axis (top to bottom, or left to right) with padding and spacing;
/// each child keeps its size along the axis (its size delta) and is stretched across the other axis
/// when <see cref="StretchChildren"/> is set. With <see cref="FitContent"/> the element's own size along
/// the axis follows its children (when its anchors do not stretch it along that axis).
/// </summary>
public sealed class LayoutGroup : Component
{
    public LayoutAxis Axis { get; set; } = LayoutAxis.Vertical;
    public float Spacing { get; set; } = 4f;
    public float PaddingLeft { get; set; }
    public float PaddingRight { get; set; }
    public float PaddingTop { get; set; }
    public float PaddingBottom { get; set; }
    public bool StretchChildren { get; set; } = true;
    public bool FitContent { get; set; }

    /// <summary>The children's extent along the axis, padding included, as of the last layout.</summary>
    public float ContentLength { get; private set; }

    internal void FitSize(UiRect self)
    {
        float length = Measure();
        ContentLength = length;
        if (!FitContent) return;
        int a = Axis == LayoutAxis.Vertical ? 1 : 0;
        if (Get(self.AnchorMin, a) != Get(self.AnchorMax, a)) return;
        var size = self.SizeDelta;
        if (a == 1) size.Y = length; else size.X = length;
        self.SizeDelta = size;
    }

    private float Measure()
    {
        bool vertical = Axis == LayoutAxis.Vertical;
        float total = vertical ? PaddingTop + PaddingBottom : PaddingLeft + PaddingRight;
        int n = 0;
        var children = Transform.Children;
        for (int c = 0; c < children.Count; c++)
        {
            var child = children[c];
            if (!child.SceneObject.ActiveSelf || child.SceneObject.GetComponent<UiRect>() is not { } r) continue;
            total += vertical ? r.SizeDelta.Y : r.SizeDelta.X;
            n++;
        }
        if (n > 1) total += Spacing * (n - 1);
        return total;
    }

    internal void Arrange()
    {
        bool vertical = Axis == LayoutAxis.Vertical;
        float cursor = vertical ? PaddingTop : PaddingLeft;
        var children = Transform.Children;
        for (int c = 0; c < children.Count; c++)
        {
            var child = children[c];
            if (!child.SceneObject.ActiveSelf || child.SceneObject.GetComponent<UiRect>() is not { } r) continue;
            var pivot = r.Pivot;
            var sd = r.SizeDelta;
            if (vertical)
            {
                float h = sd.Y;
                float x;
                if (StretchChildren)
                {
                    r.AnchorMin = new Vector2(0f, 1f); r.AnchorMax = new Vector2(1f, 1f);
                    sd.X = -(PaddingLeft + PaddingRight);
                    x = PaddingLeft - pivot.X * (PaddingLeft + PaddingRight);
                }
                else
                {
                    r.AnchorMin = new Vector2(0f, 1f); r.AnchorMax = new Vector2(0f, 1f);
                    x = PaddingLeft + pivot.X * sd.X;
                }
                r.SizeDelta = sd;
                r.AnchoredPosition = new Vector2(x, -cursor - (1f - pivot.Y) * h);
                cursor += h + Spacing;
            }
            else
            {
                float w = sd.X;
                float y;
                if (StretchChildren)
                {
                    r.AnchorMin = new Vector2(0f, 0f); r.AnchorMax = new Vector2(0f, 1f);
                    sd.Y = -(PaddingTop + PaddingBottom);
                    y = PaddingBottom - pivot.Y * (PaddingTop + PaddingBottom);
                }
                else
                {
                    r.AnchorMin = new Vector2(0f, 1f); r.AnchorMax = new Vector2(0f, 1f);
                    y = -PaddingTop - (1f - pivot.Y) * sd.Y;
                }
                r.SizeDelta = sd;
                r.AnchoredPosition = new Vector2(cursor + pivot.X * w, y);
                cursor += w + Spacing;
            }
        }
    }

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
