/*
 * Assembles widgets as trees of scene objects and wires their parts together. CreateRect makes the
 * bare element, CreateImage and CreateText add a graphic to it, and the widget methods combine
 * these, add the behaviour component and assign its references. Methods that take a theme fall
 * back to UiTheme.Default when given null. Initial values are set last and without notification,
 * once the parts that display them are connected.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Platform.UI;

/// <summary>
/// Builds the standard object trees of the widgets (background, fill, handle, label...) with a theme.
/// Each returns the widget; place it through its <see cref="UiRect"/>.
/// </summary>
public static class UiBuilder
{
    public static Canvas CreateCanvas(string name, Vector2 referenceResolution, float matchWidthOrHeight = 0.5f, int sortingOrder = 0)
    {
        var obj = new SceneObject(name);
        obj.AddComponent<UiRect>();
        var canvas = obj.AddComponent<Canvas>();
        canvas.ReferenceResolution = referenceResolution;
        canvas.MatchWidthOrHeight = matchWidthOrHeight;
        canvas.SortingOrder = sortingOrder;
        return canvas;
    }

    public static UiRect CreateRect(string name, Transform parent)
    {
        var obj = new SceneObject(name, parent);
        return obj.AddComponent<UiRect>();
    }

    /// <summary>A rectangle at a position and size, anchored and pivoted at the same point of its parent.</summary>
    public static UiRect Place(this UiRect rect, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Using one point for both anchors and the pivot makes the position an offset from that
        // point: anchor (1, 1) with position (-10, -10) puts the top right corner 10 units in from
        // the parent's.
        rect.Set(anchor, anchor, anchor, position, size);
        return rect;
    }

    public static Image CreateImage(Transform parent, Color color, Sprite? sprite = null, string name = "Image")
    {
        var image = CreateRect(name, parent).SceneObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        // A sprite with a border is sliced so that its corners keep their shape at any size;
        // others keep the image's default type.
        if (sprite is not null && sprite.Border != Vector4.Zero) image.Type = ImageType.Sliced;
        return image;
    }

    public static Image CreatePanel(Transform parent, UiTheme? theme = null, string name = "Panel")
    {
        theme ??= UiTheme.Default;
        return CreateImage(parent, theme.PanelBackground, theme.PanelSprite, name);
    }

    /// <summary>A focus frame just outside a widget's rectangle, shown while the widget is selected.</summary>
    public static Image AddFocusFrame(Selectable selectable, Transform around, UiTheme? theme = null, float margin = 4f)
    {
        theme ??= UiTheme.Default;
        var frame = CreateImage(around, theme.FocusColor, theme.FocusSprite, "Focus");
        // Negative insets push the frame outwards: around a 220 by 52 button, a margin of 4 gives
        // 228 by 60.
        frame.Rect.Stretch(-margin, -margin, -margin, -margin);
        // The frame overlaps the widget, so it must not take pointers meant for it.
        frame.PointerTarget = false;
        // Starts hidden; Selectable.UpdateMarker switches it on while the widget is selected and
        // usable.
        frame.Enabled = false;
        selectable.SelectedMarker = frame;
        return frame;
    }

    public static Text CreateText(Transform parent, string value, int fontSize, TextAnchor alignment, Color color, string name = "Text")
    {
        var text = CreateRect(name, parent).SceneObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = color;
        return text;
    }

    public static Button CreateButton(Transform parent, string label, UiTheme? theme = null, string name = "Button")
    {
        theme ??= UiTheme.Default;
        var bg = CreateImage(parent, theme.WidgetBackground, theme.PanelSprite, name);
        bg.Rect.SizeDelta = new Vector2(220, 52);
        // Sits on the same object as the background, which is thus both the area that takes
        // pointers and the graphic that gets tinted.
        var button = bg.SceneObject.AddComponent<Button>();
        button.TargetGraphic = bg;
        button.Tints = theme.ButtonTints;
        var text = CreateText(bg.Transform, label, theme.FontSize, TextAnchor.MiddleCenter, theme.TextColor, "Label");
        text.Rect.Stretch(8, 0, 8, 0);
        AddFocusFrame(button, bg.Transform, theme);
        return button;
    }

    public static Toggle CreateToggle(Transform parent, string label, bool isOn, UiTheme? theme = null, string name = "Toggle")
    {
        theme ??= UiTheme.Default;
        var root = CreateRect(name, parent);
        root.SizeDelta = new Vector2(260, 40);
        var box = CreateImage(root.Transform, theme.WidgetBackground, theme.PanelSprite, "Box");
        // Pinned to the middle of the row's left edge, so the box keeps its 36 units if the row is
        // resized.
        box.Rect.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), Vector2.Zero, new Vector2(36, 36));
        var check = CreateImage(box.Transform, theme.Accent, theme.PanelSprite, "Checkmark");
        check.Rect.Stretch(7, 7, 7, 7);
        var text = CreateText(root.Transform, label, theme.FontSize, TextAnchor.MiddleLeft, theme.TextColor, "Label");
        // The label starts at 50: 36 for the box and a gap of 14.
        text.Rect.Stretch(50, 0, 0, 0);
        var toggle = root.SceneObject.AddComponent<Toggle>();
        // The whole row takes pointers, through a transparent hit area behind it.
        var hit = root.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        toggle.TargetGraphic = box;
        toggle.Tints = theme.ButtonTints;
        toggle.Checkmark = check;
        // Comes after Checkmark is assigned, since the property does not refresh the graphic, and
        // raises no event for the initial state.
        toggle.SetIsOnWithoutNotify(isOn);
        // The frame surrounds the box only, not the whole row with its label.
        AddFocusFrame(toggle, box.Transform, theme);
        return toggle;
    }

    public static Slider CreateSlider(Transform parent, float min, float max, float value, bool wholeNumbers = false,
        SliderDirection direction = SliderDirection.LeftToRight, UiTheme? theme = null, string name = "Slider")
    {
        theme ??= UiTheme.Default;
        bool horizontal = direction is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        var root = CreateRect(name, parent);
        root.SizeDelta = horizontal ? new Vector2(320, 36) : new Vector2(36, 240);
        // Transparent, but it lets the full thickness of the slider take presses, not just the
        // thin visible bar.
        var hit = root.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        // CreateScrollView finds this child by the name "Background", so the two must change
        // together.
        var track = CreateImage(root.Transform, theme.WidgetBackground, theme.PanelSprite, "Background");
        // The insets of 12 on both sides leave a 12-unit bar in the 36-unit thickness.
        if (horizontal) track.Rect.Stretch(0, 12, 0, 12); else track.Rect.Stretch(12, 0, 12, 0);
        var fillArea = CreateRect("Fill Area", root.Transform);
        if (horizontal) fillArea.Stretch(0, 12, 0, 12); else fillArea.Stretch(12, 0, 12, 0);
        var fill = CreateImage(fillArea.Transform, theme.Accent, theme.PanelSprite, "Fill");
        // With no extra size, the fill covers exactly the span of its anchors, which Slider moves
        // with the value.
        fill.Rect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var handleArea = CreateRect("Handle Slide Area", root.Transform);
        // Inset by half the handle's length of 28, so the handle stays inside at both ends: in a
        // width of 320 its centre runs from 14 to 306.
        if (horizontal) handleArea.Stretch(14, 0, 14, 0); else handleArea.Stretch(0, 14, 0, 14);
        var handle = CreateImage(handleArea.Transform, theme.HandleColor, theme.CircleSprite, "Handle");
        // Slider narrows the anchors to a point along the axis, so 28 is the true length there.
        // Across it the anchors span the parent and the size is relative: the -8 set next leaves
        // 28 of the 36 units.
        handle.Rect.Set(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, horizontal ? new Vector2(28, 0) : new Vector2(0, 28));
        // The handle is a square of the bar's thickness.
        handle.Rect.SizeDelta = horizontal ? new Vector2(28, -8) : new Vector2(-8, 28);
        handle.PreserveAspect = true;
        var slider = root.SceneObject.AddComponent<Slider>();
        slider.Direction = direction;
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        slider.TargetGraphic = handle;
        slider.Tints = theme.ButtonTints;
        // Each of these setters fits the current value to the limits so far, so the wanted value
        // has to come last. For 10 to 20 with value 15, setting it first would cut it to 1 in the
        // default range of 0 to 1. The rectangles are already assigned, so the final call also
        // places them.
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = wholeNumbers;
        slider.SetValueWithoutNotify(value);
        AddFocusFrame(slider, handle.Transform, theme, 3f);
        return slider;
    }

    public static Dropdown CreateDropdown(Transform parent, IEnumerable<string> options, int value = 0, UiTheme? theme = null, string name = "Dropdown")
    {
        theme ??= UiTheme.Default;
        var bg = CreateImage(parent, theme.WidgetBackground, theme.PanelSprite, name);
        bg.Rect.SizeDelta = new Vector2(300, 48);
        var caption = CreateText(bg.Transform, "", theme.FontSize, TextAnchor.MiddleLeft, theme.TextColor, "Label");
        // The right inset of 44 keeps the caption clear of the arrow, which ends 16 units from the
        // edge.
        caption.Rect.Stretch(16, 0, 44, 0);
        var arrow = CreateText(bg.Transform, "\u25BC", theme.FontSize - 6, TextAnchor.MiddleRight, theme.MutedText, "Arrow");
        arrow.Rect.Stretch(0, 0, 16, 0);
        var dropdown = bg.SceneObject.AddComponent<Dropdown>();
        dropdown.TargetGraphic = bg;
        dropdown.Tints = theme.ButtonTints;
        dropdown.CaptionText = caption;
        dropdown.ItemFontSize = theme.FontSize;
        dropdown.Theme = theme;
        // Options go in before the value that picks among them.
        dropdown.AddOptions(options);
        dropdown.SetValueWithoutNotify(value);
        AddFocusFrame(dropdown, bg.Transform, theme);
        return dropdown;
    }

    /// <summary>A scroll view filling its parent, with a clipped viewport, a vertical list as content and a scroll bar.</summary>
    public static ScrollView CreateScrollView(Transform parent, UiTheme? theme, out UiRect content, string name = "Scroll View")
    {
        theme ??= UiTheme.Default;
        var root = CreateRect(name, parent);
        root.SizeDelta = new Vector2(300, 200);
        // The transparent image gives the view a surface for pointers where the content has gaps.
        var hit = root.SceneObject.AddComponent<Image>();
        hit.Color = Color.Clear;
        // Leaves 14 units on the right: 10 for the scroll bar and a gap of 4.
        var viewport = CreateRect("Viewport", root.Transform).Stretch(0, 0, 14, 0);
        viewport.SceneObject.AddComponent<RectMask>();
        content = CreateRect("Content", viewport.Transform);
        // Anchored along the viewport's top edge with a top pivot, so the content takes the
        // viewport's width and grows downwards from a height of zero as the layout fits it to its
        // children.
        content.Set(new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, 1), Vector2.Zero, new Vector2(0, 0));
        var layout = content.SceneObject.AddComponent<LayoutGroup>();
        layout.Axis = LayoutAxis.Vertical;
        layout.FitContent = true;
        layout.Spacing = 2f;
        var scroll = root.SceneObject.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Viewport = viewport;
        // Runs from bottom to top and starts at 1, which puts the handle at the top.
        var bar = CreateSlider(root.Transform, 0f, 1f, 1f, false, SliderDirection.BottomToTop, theme, "Scrollbar");
        bar.Rect.Set(new Vector2(1, 0), new Vector2(1, 1), new Vector2(1, 0.5f), Vector2.Zero, new Vector2(10, 0));
        // Keeps the bar out of keyboard and gamepad navigation: FindSelectable skips such
        // candidates.
        bar.Navigation = NavigationMode.None;
        // A thin bar: the track fills the slider, no fill, a full-width handle.
        bar.Rect.SceneObject.Transform.Find("Background")!.SceneObject.GetComponent<UiRect>()!.Stretch();
        bar.FillRect!.SceneObject.SetActive(false);
        // Dropping the reference stops UpdateVisuals from moving the hidden fill. Pointer
        // positions still map correctly, because Slider.Track takes the handle's parent first.
        bar.FillRect = null;
        // The inset of 20 is half the 40-unit handle set next, so the handle stops flush with the
        // ends of the bar.
        bar.HandleRect!.Transform.Parent!.SceneObject.GetComponent<UiRect>()!.Stretch(0, 20, 0, 20);
        bar.HandleRect.SizeDelta = new Vector2(0, 40);
        var handleImage = bar.HandleRect.SceneObject.GetComponent<Image>()!;
        handleImage.Sprite = theme.PanelSprite;
        // Set by hand because CreateImage chose the type for the earlier round sprite. The aspect
        // must be released too, or the handle could not fill its 10 by 40 shape.
        handleImage.Type = ImageType.Sliced;
        handleImage.PreserveAspect = false;
        handleImage.Color = theme.MutedText;
        scroll.VerticalBar = bar;
        return scroll;
    }

    public static ColorPicker CreateColorPicker(Transform parent, Color value, float size = 240f, UiTheme? theme = null, string name = "Color Picker")
    {
        theme ??= UiTheme.Default;
        var ring = CreateImage(parent, Color.White, theme.HueRingSprite, name);
        ring.Rect.SizeDelta = new Vector2(size, size);
        var picker = ring.SceneObject.AddComponent<ColorPicker>();
        float inner = size * 0.5f * picker.RingInner;
        // The largest square inside a circle has a side of the radius times the square root of 2,
        // about 1.414; the 0.92 leaves a margin to the ring. If RingInner were 0.8, a size of 240
        // would give an inner radius of 96 and a side of about 125.
        float side = inner * 1.414f * 0.92f;
        var sv = CreateImage(ring.Transform, Color.Red, null, "Saturation Value");
        sv.Rect.SizeDelta = new Vector2(side, side);
        var white = CreateImage(sv.Transform, Color.White, theme.FadeSprite, "Saturation");
        white.Rect.Stretch();
        // The overlays and markers cover the square and the ring, so they let pointers through to
        // the images beneath.
        white.PointerTarget = false;
        var black = CreateImage(sv.Transform, Color.White, theme.DarkenSprite, "Value");
        black.Rect.Stretch();
        black.PointerTarget = false;
        var svMarker = CreateImage(sv.Transform, Color.White, theme.RingSprite, "Marker");
        svMarker.Rect.SizeDelta = new Vector2(18, 18);
        svMarker.PointerTarget = false;
        var hueMarker = CreateImage(ring.Transform, Color.White, theme.RingSprite, "Hue Marker");
        // The band's thickness plus 6, so the marker reaches 3 units past it on each side: with
        // size 240 and RingInner 0.8, 24 + 6 = 30.
        hueMarker.Rect.SizeDelta = new Vector2(size * 0.5f * (1f - picker.RingInner) + 6f, size * 0.5f * (1f - picker.RingInner) + 6f);
        hueMarker.PointerTarget = false;
        picker.SvArea = sv.Rect;
        picker.SvHueImage = sv;
        picker.SvMarker = svMarker.Rect;
        picker.HueMarker = hueMarker.Rect;
        // Comes last, when the areas and markers that the picker works with are all assigned.
        picker.SetValueWithoutNotify(value);
        return picker;
    }
}
