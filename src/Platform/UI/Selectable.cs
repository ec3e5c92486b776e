/*
 * Turns pointer, selection and interactability facts into one visual state and decides which
 * neighbour a navigation step reaches. Pointer handlers and the selection callbacks only update
 * counters and a flag; OnFrame then reads CurrentState each frame and fades the target graphic
 * towards that state's tint. OnEnable and OnDisable bypass the fade through ApplyTint. Subclasses
 * that override the lifecycle or pointer methods need to call the base versions, or the counts and
 * tint stop following the input.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;

namespace Platform.UI;

/// <summary>
/// Base of widgets that can be used and selected: interactable flag (and the canvas groups above),
/// state tints of a target graphic, pointer hover and press tracking (several pointers at once),
/// and navigation to neighbours.
/// </summary>
public class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    /// <summary>
    /// Written from outside this class; it starts true so that a widget with no canvas group above
    /// it is usable.
    /// </summary>
    internal bool _groupsAllowInteraction = true;
    private int _pointersInside;
    private int _pointersDown;
    private bool _selected;
    private Color _tintFrom = Color.White, _tintTo = Color.White;
    private float _fade = 1f;
    private bool _hasTint;

    public bool Interactable { get; set; } = true;

    /// <summary>The graphic tinted by state (usually the widget's background image).</summary>
    public Graphic? TargetGraphic { get; set; }

    public ColorTints Tints { get; set; } = ColorTints.Default;

    /// <summary>Shown only while this widget is selected and usable (a focus frame for keyboard and gamepad).</summary>
    public Graphic? SelectedMarker { get; set; }

    public NavigationMode Navigation { get; set; } = NavigationMode.Automatic;
    public Selectable? SelectOnUp { get; set; }
    public Selectable? SelectOnDown { get; set; }
    public Selectable? SelectOnLeft { get; set; }
    public Selectable? SelectOnRight { get; set; }

    public bool IsPointerInside => _pointersInside > 0;
    public bool IsPointerDown => _pointersDown > 0;
    public bool IsSelected => _selected;

    /// <summary>Whether it can be used now: enabled, interactable, and allowed by the canvas groups above.</summary>
    public bool IsInteractable() => Interactable && _groupsAllowInteraction && IsActiveAndEnabled;

    /// <summary>
    /// The order of the tests is the priority: disabled hides everything else, and hover wins over
    /// selection. A press counts only while a pointer is also inside, so dragging off a held widget
    /// drops it from Pressed to Selected or Normal.
    /// </summary>
    public SelectionState CurrentState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (IsPointerDown && IsPointerInside) return SelectionState.Pressed;
            if (IsPointerInside) return SelectionState.Highlighted;
            if (_selected) return SelectionState.Selected;
            return SelectionState.Normal;
        }
    }

    /// <summary>
    /// Reading this can change the scene object: a missing UiRect is added on first use.
    /// </summary>
    public UiRect Rect => SceneObject.GetComponent<UiRect>() ?? SceneObject.AddComponent<UiRect>();

    /// <summary>Makes this the selected widget of the UI.</summary>
    public void Select() => UiSystem.Find(SceneObject)?.SetSelected(this);

    protected override void OnEnable() => ApplyTint(instant: true);

    protected override void OnDisable()
    {
        // The matching up and exit events may not arrive once the widget is disabled, so the
        // counts restart from zero; otherwise it could come back looking pressed or hovered.
        _pointersInside = 0;
        _pointersDown = 0;
        // Clears the UI's selection only if it still points here, so another widget's selection is
        // left alone.
        if (_selected && UiSystem.Find(SceneObject) is { } ui && ui.Selected == this) ui.SetSelected(null);
        _selected = false;
        ApplyTint(instant: true);
    }

    protected override void OnFrame()
    {
        var target = Tints.For(CurrentState);
        if (!_hasTint || target != _tintTo)
        {
            // A new fade starts from the colour now shown, not from the old target, so a state
            // change halfway through a fade causes no jump.
            _tintFrom = TargetGraphic != null ? TargetGraphic!.TintColor : target;
            _tintTo = target;
            // A fade of 1 means finished. The first tint, or a duration of zero, goes straight
            // there.
            _fade = _hasTint && Tints.FadeDuration > 0 ? 0f : 1f;
            _hasTint = true;
        }
        if (_fade < 1f)
        {
            float d = Tints.FadeDuration;
            // Unscaled time keeps fades running while game time is slowed or paused. With a
            // duration of 0.1 s and a frame of 0.02 s, each frame adds 0.2, so the fade ends after
            // about five frames.
            _fade = d > 0 ? MathF.Min(1f, _fade + Time.UnscaledDeltaTime / d) : 1f;
        }
        if (TargetGraphic != null) TargetGraphic!.TintColor = Color.Lerp(_tintFrom, _tintTo, _fade);
        UpdateMarker();
    }

    private void UpdateMarker()
    {
        if (SelectedMarker == null) return;
        bool show = _selected && IsInteractable();
        if (SelectedMarker!.Enabled != show) SelectedMarker.Enabled = show;
    }

    private void ApplyTint(bool instant)
    {
        var t = Tints.For(CurrentState);
        _tintTo = t; _tintFrom = t; _fade = 1f; _hasTint = instant;
        if (TargetGraphic != null) TargetGraphic!.TintColor = t;
        UpdateMarker();
    }

    public virtual void OnPointerDown(PointerEventData pointer) => _pointersDown++;
    /// <summary>
    /// Stops at zero because OnDisable may have reset the count while a pointer was still held; its
    /// late release would otherwise make the count -1 and swallow the next press.
    /// </summary>
    public virtual void OnPointerUp(PointerEventData pointer) => _pointersDown = Math.Max(0, _pointersDown - 1);
    public virtual void OnPointerEnter(PointerEventData pointer) => _pointersInside++;
    public virtual void OnPointerExit(PointerEventData pointer) => _pointersInside = Math.Max(0, _pointersInside - 1);

    protected internal virtual void OnSelected() { _selected = true; UpdateMarker(); }
    protected internal virtual void OnDeselected() { _selected = false; UpdateMarker(); }

    /// <summary>A navigation step while selected; return true when the widget used it itself (a slider's value).</summary>
    protected internal virtual bool OnMove(MoveDirection direction) => false;

    /// <summary>The neighbour reached by a step in a direction, among the candidates, or none.</summary>
    public Selectable? FindSelectable(MoveDirection direction, IReadOnlyList<Selectable> candidates)
    {
        switch (Navigation)
        {
            case NavigationMode.None: return null;
            case NavigationMode.Explicit:
                var pick = direction switch
                {
                    MoveDirection.Up => SelectOnUp,
                    MoveDirection.Down => SelectOnDown,
                    MoveDirection.Left => SelectOnLeft,
                    MoveDirection.Right => SelectOnRight,
                    _ => null,
                };
                // Explicit links have no fallback: an empty or unusable neighbour ends the step
                // instead of starting the search below.
                return pick != null && pick!.IsInteractable() ? pick : null;
            case NavigationMode.Horizontal when direction is MoveDirection.Up or MoveDirection.Down: return null;
            case NavigationMode.Vertical when direction is MoveDirection.Left or MoveDirection.Right: return null;
        }
        var dir = direction switch
        {
            MoveDirection.Up => new Vector2(0, 1),
            MoveDirection.Down => new Vector2(0, -1),
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            _ => Vector2.Zero,
        };
        if (dir == Vector2.Zero) return null;
        var box = Rect.ScreenRect;
        // Measures from the middle of the edge facing the step. A box 100 wide centred at (200,
        // 100) searches right from (250, 100).
        var from = box.Center + dir * box.Size * 0.5f;
        Selectable? best = null;
        float bestScore = float.NegativeInfinity;
        for (int i = 0; i < candidates.Count; i++)
        {
            var c = candidates[i];
            if (c == this || c == null || !c.IsInteractable() || c.Navigation == NavigationMode.None) continue;
            var to = c.Rect.ScreenRect.Center - from;
            float along = Vector2.Dot(dir, to);
            // Drops candidates beside or behind that edge; it also keeps a zero-length offset out
            // of the division.
            if (along <= 0) continue;
            // This equals the cosine of the angle divided by the distance, so near and
            // well-aligned widgets win. One 100 units straight ahead scores 100 / 10000 = 0.01;
            // one 50 ahead and 100 sideways scores 50 / 12500 = 0.004. On a tie the earlier
            // candidate stays.
            float score = along / to.LengthSquared();
            if (score > bestScore) { bestScore = score; best = c; }
        }
        return best;
    }
}
