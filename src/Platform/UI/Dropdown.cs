/*
 * Shows the chosen option in a caption and opens a temporary list to change it. Show builds the
 * list as a separate scene object with its own canvas, filled from the options and theme as they
 * are at that moment; _list refers to it while open. A click on an item runs Pick, which closes
 * the list and then sets Value, so listeners run after the closing. Hide is the common way out for
 * picking, cancelling, clicking beside the list and disabling, and it hands the selection back.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Platform.UI;

/// <summary>
/// Picks one of several options. Clicking (or confirming) opens a list above everything else; picking an
/// item sets <see cref="Value"/> and closes it; clicking beside the list or pressing back closes it
/// without a change. <see cref="SetValueWithoutNotify"/> changes the shown option silently.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler, ISubmitHandler, ICancelHandler
{
    private int _value;
    private SceneObject? _list;

    /// <summary>
    /// Editing this list directly does not update the caption or clamp the chosen index; call
    /// RefreshShownValue or set the value afterwards. An open list keeps the items it was built
    /// with.
    /// </summary>
    public List<DropdownOption> Options { get; private set; } = [];

    /// <summary>Shows the chosen option's label.</summary>
    public Text? CaptionText { get; set; }

    /// <summary>Shows the chosen option's picture (hidden when it has none).</summary>
    public Image? CaptionImage { get; set; }

    public AuthoredEvent<int> OnValueChanged { get; private set; } = new();

    public float ItemHeight { get; set; } = 44f;
    public float ItemSpacing { get; set; } = 2f;
    public float MaxListHeight { get; set; } = 320f;
    public int ItemFontSize { get; set; } = 24;
    public UiTheme Theme { get; set; } = UiTheme.Default;

    public bool IsExpanded => _list != null;

    /// <summary>The open list's root (none while closed).</summary>
    public SceneObject? ListObject => _list;

    /// <summary>Index of the chosen option; out-of-range values are clamped (0 without options).</summary>
    public int Value
    {
        get => _value;
        set
        {
            int before = _value;
            SetValueWithoutNotify(value);
            // Compares after clamping: with three options and 2 chosen, setting 9 clamps to 2 and
            // raises no event.
            if (_value != before) OnValueChanged.Invoke(_value);
        }
    }

    public void SetValueWithoutNotify(int value)
    {
        _value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        RefreshShownValue();
    }

    public void AddOptions(IEnumerable<string> labels)
    {
        foreach (var l in labels) Options.Add(new DropdownOption(l));
        RefreshShownValue();
    }

    /// <summary>
    /// Resets the index to 0 without raising OnValueChanged.
    /// </summary>
    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        // The index can lie past the end when options were removed directly; the caption is then
        // emptied and the picture hidden.
        var option = _value < Options.Count ? Options[_value] : null;
        if (CaptionText != null) CaptionText!.Value = option?.Text ?? "";
        if (CaptionImage != null)
        {
            CaptionImage!.Sprite = option?.Image;
            CaptionImage.Enabled = option?.Image is not null;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        // The list is not a child of this object, so disabling the drop-down would not take it
        // away by itself.
        Hide();
        base.OnDisable();
    }

    public void OnPointerClick(PointerEventData pointer)
    {
        if (pointer.IsPrimary && IsInteractable()) Show();
    }

    public void OnSubmit()
    {
        if (IsInteractable()) Show();
    }

    public void OnCancel() => Hide();

    /// <summary>Opens the list under the drop-down (above it when there is no room below).</summary>
    public void Show()
    {
        // Does nothing while a list is already open, so there is at most one per drop-down.
        if (_list != null || !IsActiveAndEnabled || Options.Count == 0) return;
        var ui = UiSystem.Find(SceneObject);
        var rootCanvas = FindRootCanvas();
        if (rootCanvas is null) return;
        var theme = Theme;

        var listRoot = new SceneObject("Dropdown List", SceneObject.Scene);
        var canvas = listRoot.AddComponent<Canvas>();
        // The scaling settings are copied so that one unit in the list's canvas covers as many
        // pixels as in the drop-down's; the division by scale below depends on it.
        canvas.ScaleMode = rootCanvas.ScaleMode;
        canvas.ReferenceResolution = rootCanvas.ReferenceResolution;
        canvas.MatchWidthOrHeight = rootCanvas.MatchWidthOrHeight;
        canvas.ScaleFactor = rootCanvas.ScaleFactor;
        // Canvases draw in ascending order and the highest gets pointers first, so the offset
        // lifts the list and its blocker over canvases up to 1000 above the root.
        canvas.SortingOrder = rootCanvas.SortingOrder + 1000;
        listRoot.AddComponent<DropdownList>().Owner = this;
        _list = listRoot;

        // A transparent blocker over the whole screen closes the list when clicked.
        var blocker = UiBuilder.CreateRect("Blocker", listRoot.Transform).Stretch();
        var blockerImage = blocker.SceneObject.AddComponent<Image>();
        blockerImage.Color = Color.Clear;
        var blockerButton = blocker.SceneObject.AddComponent<Button>();
        // Keeps keyboard navigation from landing on the invisible blocker.
        blockerButton.Navigation = NavigationMode.None;
        blockerButton.OnClick.AddListener(_ => Hide());

        // The list sits under the drop-down, as wide as it, in the list canvas's units.
        float scale = rootCanvas.ScaleFactor;
        var screen = Rect.ScreenRect;
        var screenSize = ui?.CurrentScreenSize ?? new Vector2(1920, 1080);
        float width = screen.width / scale;
        // The last item has no spacing after it, and 8 covers the 4-unit inset at top and bottom.
        // Three items at the default sizes need 3 * 46 - 2 + 8 = 144; twenty would need 926 and
        // are cut to 320, leaving the rest to scrolling.
        float height = MathF.Min(Options.Count * (ItemHeight + ItemSpacing) - ItemSpacing + 8f, MaxListHeight);
        // The panel is anchored at the screen's centre, so pixel positions are made relative to it
        // before being divided by the scale.
        var belowTop = new Vector2(screen.XMin, screen.YMin) - screenSize * 0.5f;
        // Opens upwards only when the list would cross the bottom edge and fits above. At scale 1
        // on a 1080-pixel screen, a drop-down from 100 to 144 with a 144-high list gives -44 below
        // and 288 above, so it opens upwards. When neither side fits, it opens below.
        bool above = screen.YMin - height * scale < 0 && screen.YMax + height * scale <= screenSize.Y;
        var panel = UiBuilder.CreateRect("Panel", listRoot.Transform);
        panel.Set(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), above ? Vector2.Zero : new Vector2(0f, 1f),
            (above ? new Vector2(screen.XMin, screen.YMax) - screenSize * 0.5f : belowTop) / scale, new Vector2(width, height));
        var panelImage = panel.SceneObject.AddComponent<Image>();
        panelImage.Color = theme.ListBackground;
        panelImage.Sprite = theme.PanelSprite;
        panelImage.Type = ImageType.Sliced;

        var scroll = UiBuilder.CreateScrollView(panel.Transform, theme, out var content);
        content.SceneObject.GetComponent<LayoutGroup>()!.Spacing = ItemSpacing;
        scroll.Rect.Stretch(4, 4, 4, 4);
        Button? previous = null;
        Button? current = null;
        for (int i = 0; i < Options.Count; i++)
        {
            // The click handler needs its own copy: a for loop shares one variable among its
            // closures, so without it each item would pick Options.Count.
            int index = i;
            var item = UiBuilder.CreateRect($"Item {i}: {Options[i].Text}", content.Transform);
            item.SizeDelta = new Vector2(0, ItemHeight);
            var bg = item.SceneObject.AddComponent<Image>();
            bg.Color = i == _value ? theme.ItemSelected : theme.ItemBackground;
            bg.Sprite = theme.PanelSprite;
            bg.Type = ImageType.Sliced;
            var button = item.SceneObject.AddComponent<Button>();
            button.TargetGraphic = bg;
            button.Tints = theme.ItemTints;
            button.Navigation = NavigationMode.Explicit;
            button.OnClick.AddListener(_ => Pick(index));
            var label = UiBuilder.CreateText(item.Transform, Options[i].Text, ItemFontSize, TextAnchor.MiddleLeft, theme.TextColor);
            label.Rect.Stretch(14, 0, 40, 0);
            if (Options[i].Image is { } picture)
            {
                float side = ItemHeight - 10f;
                var icon = UiBuilder.CreateImage(item.Transform, Color.White, picture, "Image");
                icon.Rect.Set(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(10, 0), new Vector2(side, side));
                icon.PreserveAspect = true;
                icon.PointerTarget = false;
                // Moves the text clear of the picture: at the default height the side is 34, the
                // picture spans 10 to 44 and the label starts at 54.
                label.Rect.Stretch(20 + side, 0, 40, 0);
            }
            if (i == _value)
            {
                var mark = UiBuilder.CreateText(item.Transform, "\u2713", ItemFontSize, TextAnchor.MiddleRight, theme.Accent);
                mark.Rect.Stretch(0, 0, 12, 0);
                current = button;
            }
            if (previous != null)
            {
                // Explicit navigation follows only these links, so they are set in both
                // directions. The first item gets no upward link and the last no downward one, so
                // the selection does not wrap.
                previous.SelectOnDown = button;
                button.SelectOnUp = previous;
            }
            previous = button;
        }
        // Passes the same item pitch and 8-unit inset as the height calculation above; change them
        // together.
        scroll.ScrollTo(_value, Options.Count, ItemHeight + ItemSpacing, height - 8f);
        if (ui is not null)
        {
            ui.UpdateLayout();
            if (current != null) ui.SetSelected(current);
        }
    }

    public void Hide()
    {
        if (_list == null) return;
        var list = _list!;
        // Cleared before the destroy, so a nested call to Hide returns at once and IsExpanded is
        // already false.
        _list = null;
        SceneObject.Destroy(list);
        // Takes the selection back only if nothing is selected or the selected element belonged to
        // the list; a selection made elsewhere stays.
        if (IsActiveAndEnabled && UiSystem.Find(SceneObject) is { } ui && (ui.Selected == null || ui.Selected!.SceneObject.Transform.IsChildOf(list.Transform)))
            ui.SetSelected(this);
    }

    private void Pick(int index)
    {
        // Closing first lets OnValueChanged listeners see a closed drop-down, and one of them may
        // open it again. Picking the current option only closes the list.
        Hide();
        Value = index;
    }

    private Canvas? FindRootCanvas()
    {
        Canvas? found = null;
        // Climbs to the top without stopping at the first match, so nested canvases are passed
        // over for the outermost one. Null means no canvas above, and Show then opens nothing.
        for (var t = Transform; t != null; t = t.Parent)
            if (t.SceneObject.GetComponent<Canvas>() is { } c) found = c;
        return found;
    }
}
