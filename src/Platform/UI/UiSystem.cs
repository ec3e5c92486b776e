/*
 * Drives the UI once per frame: BeforeFrame lays out the canvases, feeds pointer samples and
 * navigation to the widgets, then advances tweens. UpdateLayout walks each root canvas depth first
 * and rebuilds _ordered and _selectables; Raycast reads _ordered from the end to find the top-most
 * hit, and BuildDrawList reads it from the start to paint. Each pointer id keeps a
 * PointerEventData across frames, and comparing its stored pressed state with the new sample
 * decides between press, move and release. Handlers are found by climbing from the hit object
 * through its ancestors.
 */
using System.Numerics;
using Platform.Core;

namespace Platform.UI;

/// <summary>
/// Lays out every canvas, routes pointers to the top-most graphic that blocks them (mouse buttons and
/// each touch independently), moves the selection with keyboard or gamepad navigation, runs widget
/// tweens, and builds the draw list the back-end paints. Works without a window: tests set a
/// <see cref="ScriptedPointerSource"/> and click by coordinates.
/// </summary>
public sealed class UiSystem : EngineSystem
{
    private readonly List<Canvas> _canvases = [];
    /// <summary>
    /// Graphics in paint order, back to front, valid until the next layout.
    /// </summary>
    private readonly List<Graphic> _ordered = [];
    private readonly List<Selectable> _selectables = [];
    private readonly List<PointerSample> _samples = [];
    /// <summary>
    /// State per pointer id for as long as samples with that id keep arriving; afterwards the
    /// object goes back to _pool.
    /// </summary>
    private readonly Dictionary<int, PointerEventData> _pointers = [];
    private readonly List<int> _gone = [];
    private readonly Stack<PointerEventData> _pool = new();
    private readonly UiDrawList _drawList = new();
    private Selectable? _selected;

    public override int Order => 50;

    public IPointerSource? PointerSource { get; set; }
    public INavigationSource? NavigationSource { get; set; }
    public IUiFontMetrics FontMetrics { get; set; } = ApproximateFontMetrics.Instance;

    /// <summary>Screen size used when there is no pointer source.</summary>
    public Vector2 ScreenSize { get; set; } = new(1920f, 1080f);

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public float DragThreshold { get; set; } = 6f;

    /// <summary>Selected when navigation starts with nothing selected.</summary>
    public Selectable? FirstSelected { get; set; }

    /// <summary>
    /// A selected widget that is disabled or inactive reads as null here, although _selected still
    /// holds it.
    /// </summary>
    public Selectable? Selected => _selected != null && _selected!.IsActiveAndEnabled ? _selected : null;

    /// <summary>Raised when "back" is pressed and no selected widget handles it.</summary>
    public event Action? CancelRequested;

    public UiTweenRunner Tweens { get; } = new();

    /// <summary>The root canvases in drawing order, as of the last layout.</summary>
    public IReadOnlyList<Canvas> Canvases => _canvases;

    /// <summary>Selectable widgets in layout order, as of the last layout.</summary>
    public IReadOnlyList<Selectable> Selectables => _selectables;

    public Vector2 CurrentScreenSize => PointerSource?.ScreenSize ?? ScreenSize;

    public static UiSystem? Find(SceneObject obj) => (obj.Scene.Engine ?? Engine.TryCurrent)?.GetSystem<UiSystem>();

    internal void Register(Canvas c)
    {
        if (!_canvases.Contains(c)) _canvases.Add(c);
    }

    internal void Unregister(Canvas c) => _canvases.Remove(c);

    protected internal override void OnSceneUnloaded(Scene scene)
    {
        _canvases.RemoveAll(c => c == null || c.SceneObject.Scene == scene);
        // Pointers are dropped without up, exit or end-drag callbacks, and this happens for all
        // pointers whichever scene unloads.
        foreach (var p in _pointers.Values) Recycle(p);
        _pointers.Clear();
        _selected = null;
        FirstSelected = null;
        _ordered.Clear();
        _selectables.Clear();
        Tweens.Clear();
    }

    protected internal override void BeforeFrame()
    {
        // Layout comes first because hit tests and navigation below read the rectangles and lists
        // it produces.
        UpdateLayout();
        if (PointerSource is { } source)
        {
            _samples.Clear();
            source.ReadPointers(_samples);
            ProcessPointers();
        }
        if (NavigationSource is { } nav) ProcessNavigation(nav.ReadNavigation());
        Tweens.Advance(Engine.Clock.UnscaledDeltaTime);
    }

    // ---------------- layout ----------------

    /// <summary>Lays out all canvases for the current screen size.</summary>
    public void UpdateLayout()
    {
        // Must run before the list is cleared: graphics the coming walk doesn't reach, such as
        // those under an inactive object, keep false.
        foreach (var g in _ordered) g._visibleThisLayout = false;
        _ordered.Clear();
        _selectables.Clear();
        SortCanvases();
        var screen = CurrentScreenSize;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var canvas = _canvases[i];
            if (canvas == null || !canvas.IsActiveAndEnabled || !canvas.IsRootCanvas) continue;
            float s = canvas.ComputeScale(screen);
            var t = canvas.Transform;
            var pos = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0f);
            if (t.Position != pos) t.Position = pos;
            var scale = new Vector3(s, s, 1f);
            if (t.LocalScale != scale) t.LocalScale = scale;
            if (t.LocalRotation != Quaternion.Identity) t.LocalRotation = Quaternion.Identity;
            var rect = canvas.SceneObject.GetComponent<UiRect>()!;
            rect.Pivot = new Vector2(0.5f, 0.5f);
            // The rectangle is the screen divided by the scale, so that projecting it covers the
            // screen again. At 1920x1080 and scale 2 it is 960x540 starting at (-480, -270), and
            // the canvas sits at (960, 540). The scale must not be zero.
            rect.SetLocalRect(new Rect(-screen.X * 0.5f / s, -screen.Y * 0.5f / s, screen.X / s, screen.Y / s));
            Visit(canvas.SceneObject, rect, new Inherited(1f, true, true, false, default), isRoot: true);
        }
    }

    /// <summary>
    /// State handed down the tree by value, so what one child changes reaches its own descendants
    /// but not its siblings.
    /// </summary>
    private readonly record struct Inherited(float Alpha, bool Blocks, bool Interactable, bool HasClip, Rect Clip);

    /// <summary>
    /// Handles an object before its children, because a child's layout needs its parent's finished
    /// rectangle and a child must be painted over its parent. The passes over the components are in
    /// a fixed order: size, groups, graphics and selectables, then masks.
    /// </summary>
    private void Visit(SceneObject obj, UiRect rect, Inherited state, bool isRoot)
    {
        LayoutGroup? group = null;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is LayoutGroup lg && lg.Enabled) { group = lg; break; }
        if (!isRoot)
        {
            // FitSize has to come before LayoutIn, which turns anchors and size into the final
            // rectangle.
            group?.FitSize(rect);
            // Parent and its UiRect exist here, since the recursion enters a non-root object only
            // from a parent that was itself visited with one.
            var parentRect = obj.Transform.Parent!.SceneObject.GetComponent<UiRect>()!;
            rect.LayoutIn(parentRect.LocalRect);
        }
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is CanvasGroup cg && cg.Enabled)
            {
                // Alpha multiplies down the tree, while the two flags hold only if each group
                // agrees: 0.5 inside 0.5 gives 0.25, or 0.5 when the inner group ignores its
                // parents. The clip is kept in both cases.
                state = cg.IgnoreParentGroups
                    ? state with { Alpha = cg.Alpha, Blocks = cg.BlocksPointers, Interactable = cg.Interactable }
                    : state with { Alpha = state.Alpha * cg.Alpha, Blocks = state.Blocks && cg.BlocksPointers, Interactable = state.Interactable && cg.Interactable };
            }
        }
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Graphic g when g.Enabled:
                    g._inheritedAlpha = state.Alpha;
                    g._blocksPointers = state.Blocks;
                    g._hasClip = state.HasClip;
                    g._clip = state.Clip;
                    g._visibleThisLayout = true;
                    _ordered.Add(g);
                    break;
                case Selectable sel when sel.Enabled:
                    sel._groupsAllowInteraction = state.Interactable;
                    _selectables.Add(sel);
                    break;
            }
        }
        // Masks are applied after this object's graphics were recorded, so a mask clips the
        // descendants but not the graphics beside it. Nested masks intersect, and a rotated one
        // clips by its bounding box.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is RectMask mask && mask.Enabled)
            {
                var r = rect.ScreenRect;
                state = state with { HasClip = true, Clip = state.HasClip ? state.Clip.Intersect(r) : r };
            }
        group?.Arrange();
        // Children are visited after Arrange, so that their LayoutIn picks up whatever the group
        // has set.
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            var childRect = child.GetComponent<UiRect>();
            // An object without a UiRect ends the walk for its whole subtree, even if deeper
            // objects have one.
            if (childRect is null) continue;
            Visit(child, childRect, state, isRoot: false);
        }
    }

    private void SortCanvases()
    {
        _canvases.RemoveAll(static c => c == null);
        // Insertion sort works in place and does little work when the order is already right,
        // which suits a list sorted at each layout.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            while (j >= 0 && Compare(_canvases[j], c) > 0) { _canvases[j + 1] = _canvases[j]; j--; }
            _canvases[j + 1] = c;
        }
    }

    /// <summary>
    /// Equal sorting orders fall back to the enable sequence, so the canvas with the higher
    /// sequence is painted later and hit first.
    /// </summary>
    private static int Compare(Canvas a, Canvas b) =>
        a.SortingOrder != b.SortingOrder ? a.SortingOrder.CompareTo(b.SortingOrder) : a._enableSequence.CompareTo(b._enableSequence);

    /// <summary>Lays out and fills the draw list for the back-end.</summary>
    public UiDrawList BuildDrawList()
    {
        // Lays out again so that changes made by handlers and tweens since BeforeFrame are
        // painted. The returned list is the shared one and is overwritten by the next call.
        UpdateLayout();
        _drawList.Clear();
        var metrics = FontMetrics;
        for (int i = 0; i < _ordered.Count; i++) _ordered[i].Build(_drawList, metrics);
        return _drawList;
    }

    public UiDrawList DrawList => _drawList;

    /// <summary>The top-most graphic under a screen point that takes pointers, as of the last layout.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        // Runs backwards because the graphic painted last lies on top.
        for (int i = _ordered.Count - 1; i >= 0; i--)
        {
            var g = _ordered[i];
            if (!g.PointerTarget || !g._blocksPointers || g == null || !g.IsActiveAndEnabled) continue;
            if (g.HitTest(screen)) return g;
        }
        return null;
    }

    // ---------------- pointers ----------------

    private void ProcessPointers()
    {
        foreach (var p in _pointers.Values) p.SeenThisFrame = false;
        for (int i = 0; i < _samples.Count; i++)
        {
            var s = _samples[i];
            // A skipped sample does not mark its pointer as seen, so a pointer already tracked
            // under this id is released below as if it had vanished.
            if (!float.IsFinite(s.Position.X) || !float.IsFinite(s.Position.Y)) continue;
            bool isNew = !_pointers.TryGetValue(s.Id, out var data);
            if (isNew)
            {
                data = _pool.Count > 0 ? _pool.Pop() : new PointerEventData();
                data.PointerId = s.Id;
                data.Position = s.Position;
                // Pointers that don't hover get no enter or exit from Process and are hit-tested
                // only while pressed or being released.
                data.Hovers = s.Id == -1 || s.IsTouch;
                _pointers[s.Id] = data;
            }
            data!.SeenThisFrame = true;
            Process(data, s, isNew);
        }
        _gone.Clear();
        foreach (var (id, p) in _pointers)
            if (!p.SeenThisFrame) _gone.Add(id);
        foreach (int id in _gone)
        {
            var p = _pointers[id];
            // A vanished pointer is released over its last target, so a touch that ends without an
            // unpressed sample can still click.
            if (p.IsPressed) Release(p, p.PointerCurrent);
            SetEnter(p, null);
            _pointers.Remove(id);
            Recycle(p);
        }
    }

    private void Recycle(PointerEventData p)
    {
        // Clears object references so the pool doesn't keep scene objects alive or leak state into
        // the next pointer.
        p.IsPressed = false; p.Dragging = false; p.PointerPress = null; p.PointerDrag = null; p.PointerEnter = null;
        p.PointerCurrent = null; p.RawPress = null; p.Delta = Vector2.Zero; p.ScrollDelta = Vector2.Zero;
        _pool.Push(p);
    }

    private void Process(PointerEventData data, PointerSample s, bool isNew)
    {
        // Must be computed before Position is overwritten; a new pointer has no earlier position,
        // so its delta is zero.
        data.Delta = isNew ? Vector2.Zero : s.Position - data.Position;
        data.Position = s.Position;
        data.IsTouch = s.IsTouch;
        data.ScrollDelta = s.Scroll;
        // Secondary mouse buttons need no hit test while they rest.
        var current = data.Hovers || s.Pressed || data.IsPressed ? Raycast(s.Position)?.SceneObject : null;
        data.PointerCurrent = current;
        if (data.Hovers) SetEnter(data, current);

        bool was = data.IsPressed;
        // Stored and sampled state give four cases: up to down presses, down to down moves, down
        // to up releases, and up to up does nothing here.
        if (s.Pressed && !was) Press(data, current);
        else if (s.Pressed && was) Move(data);
        else if (!s.Pressed && was) Release(data, current);

        if (s.Scroll != Vector2.Zero && FindHandler<IScrollHandler>(current) is { } scroller)
            Execute<IScrollHandler>(scroller, data, static (h, d) => h.OnScroll(d));
    }

    private void Press(PointerEventData data, SceneObject? current)
    {
        data.IsPressed = true;
        data.PressPosition = data.Position;
        data.EligibleForClick = true;
        data.Dragging = false;
        data.UseDragThreshold = true;
        data.RawPress = current;

        // Pressing where there is no selectable clears the selection, while pressing one that is
        // not interactable leaves it unchanged.
        var sel = FindComponentUp<Selectable>(current);
        if (sel is null) SetSelected(null);
        else if (sel.IsInteractable()) SetSelected(sel);

        // Without a down handler the click handler becomes the press target, so that Release has
        // something to compare and a click-only object still works.
        var press = FindHandler<IPointerDownHandler>(current);
        if (press is not null) Execute<IPointerDownHandler>(press, data, static (h, d) => h.OnPointerDown(d));
        else press = FindHandler<IPointerClickHandler>(current);
        data.PointerPress = press;
        data.PointerDrag = FindHandler<IDragHandler>(current);
        if (data.PointerDrag is { } drag)
            Execute<IInitializePotentialDragHandler>(drag, data, static (h, d) => h.OnInitializePotentialDrag(d));
    }

    private void Move(PointerEventData data)
    {
        var drag = data.PointerDrag;
        if (drag is null || drag.IsDestroyed) return;
        bool began = false;
        if (!data.Dragging)
        {
            began = true;
            float threshold = DragThreshold;
            // Squared lengths avoid a root. With a threshold of 6, a move of (3, 4) gives 25
            // against 36 and waits, while (0, 6) gives 36 and starts the drag.
            if (data.UseDragThreshold && (data.Position - data.PressPosition).LengthSquared() < threshold * threshold) return;
            data.Dragging = true;
            Execute<IBeginDragHandler>(drag, data, static (h, d) => h.OnBeginDrag(d));
            // When the drag belongs to another object, such as a scrolling parent of a pressed
            // button, the pressed object gets its up call now and loses the click. If both are the
            // same object, the click stays possible.
            if (data.PointerPress is { } press && press != drag)
            {
                Execute<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
                data.PointerPress = null;
                data.EligibleForClick = false;
            }
        }
        // The first drag call is sent even with a zero delta; after that only real movement is
        // reported.
        if (began || data.Delta != Vector2.Zero)
            Execute<IDragHandler>(drag, data, static (h, d) => h.OnDrag(d));
    }

    private void Release(PointerEventData data, SceneObject? current)
    {
        var press = data.PointerPress;
        if (press is not null && !press.IsDestroyed)
        {
            Execute<IPointerUpHandler>(press, data, static (h, d) => h.OnPointerUp(d));
            // The click needs the release to resolve to the pressed object. Pressing a button's
            // label and releasing on its icon still counts, because both climb to the button.
            var click = FindHandler<IPointerClickHandler>(current);
            if (click == press && data.EligibleForClick)
                Execute<IPointerClickHandler>(press, data, static (h, d) => h.OnPointerClick(d));
        }
        if (data.Dragging && data.PointerDrag is { } drag && !drag.IsDestroyed)
            Execute<IEndDragHandler>(drag, data, static (h, d) => h.OnEndDrag(d));
        data.IsPressed = false;
        data.Dragging = false;
        data.PointerPress = null;
        data.PointerDrag = null;
        data.RawPress = null;
        data.EligibleForClick = false;
    }

    /// <summary>
    /// Sends exits from the old target upwards and enters from the new target upwards, both
    /// stopping below the common ancestor. Moving from B to C under the same parent A exits B and
    /// enters C, and A hears nothing.
    /// </summary>
    private void SetEnter(PointerEventData data, SceneObject? target)
    {
        var old = data.PointerEnter;
        if (old == target) return;
        var common = CommonAncestor(old, target);
        for (var t = old; t != null && t != common; t = t.Transform.Parent?.SceneObject)
            Execute<IPointerExitHandler>(t, data, static (h, d) => h.OnPointerExit(d));
        data.PointerEnter = target;
        for (var t = target; t != null && t != common; t = t.Transform.Parent?.SceneObject)
            Execute<IPointerEnterHandler>(t, data, static (h, d) => h.OnPointerEnter(d));
    }

    private static SceneObject? CommonAncestor(SceneObject? a, SceneObject? b)
    {
        // A null side means no shared ancestor, so the whole chain of the other side is notified
        // up to the root.
        if (a == null || b == null) return null;
        for (var x = a; x != null; x = x.Transform.Parent?.SceneObject)
            if (b.Transform == x.Transform || b.Transform.IsChildOf(x.Transform)) return x;
        return null;
    }

    /// <summary>The nearest object, from the given one up through its ancestors, with an enabled handler of type T.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? obj) where T : class
    {
        // Starts with the object itself, so a handler on it wins over one on an ancestor.
        for (var o = obj; o != null; o = o.Transform.Parent?.SceneObject)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return o;
        }
        return null;
    }

    private static T? FindComponentUp<T>(SceneObject? obj) where T : Component
    {
        for (var o = obj; o != null; o = o.Transform.Parent?.SceneObject)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is T t && t.IsActiveAndEnabled) return t;
        }
        return null;
    }

    /// <summary>
    /// Calls each active handler of type T on this object alone, in component order; it does not
    /// climb, so callers first find the object.
    /// </summary>
    private static void Execute<T>(SceneObject obj, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T h && comps[i].IsActiveAndEnabled) call(h, data);
    }

    // ---------------- selection and navigation ----------------

    public void SetSelected(Selectable? selectable)
    {
        var old = Selected;
        if (old == selectable) return;
        // Stored before the callbacks, so a handler that reads Selected already sees the new
        // widget.
        _selected = selectable;
        old?.OnDeselected();
        selectable?.OnSelected();
    }

    private void ProcessNavigation(NavigationSample nav)
    {
        if (nav.Move != MoveDirection.None)
        {
            var current = Selected;
            // With no usable selection, the first move only selects a starting widget and does not
            // step past it.
            if (current is null || !current.IsInteractable())
                SetSelected(FirstUsable());
            else if (!current.OnMove(nav.Move) && current.FindSelectable(nav.Move, _selectables) is { } next)
                SetSelected(next);
        }
        // Reads Selected again, so a sample with both a move and a submit activates the newly
        // selected widget.
        if (nav.Submit && Selected is { } sel && sel.IsInteractable())
        {
            var comps = sel.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is ISubmitHandler h && comps[i].IsActiveAndEnabled) h.OnSubmit();
        }
        if (nav.Cancel)
        {
            // The search climbs from the selected widget, so a panel around it can handle cancel;
            // with nothing selected the event is raised.
            var target = FindHandler<ICancelHandler>(Selected?.SceneObject);
            if (target is null) CancelRequested?.Invoke();
            else
            {
                var comps = target.Components;
                for (int i = 0; i < comps.Count; i++)
                    if (comps[i] is ICancelHandler h && comps[i].IsActiveAndEnabled) h.OnCancel();
            }
        }
    }

    private Selectable? FirstUsable()
    {
        // An explicit first choice is taken even if its Navigation is None; the fallback in layout
        // order skips such widgets. Null is returned when nothing qualifies, which clears the
        // selection.
        if (FirstSelected != null && FirstSelected!.IsActiveAndEnabled && FirstSelected.IsInteractable()) return FirstSelected;
        foreach (var s in _selectables)
            if (s.IsInteractable() && s.Navigation != NavigationMode.None) return s;
        return null;
    }
}
