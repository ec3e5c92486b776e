/*
 * Drives the UI with simulated mouse and touch input and checks which widget receives which event.
 * The tests build their widgets in UiRig.Build, feed positions through rig.Pointers or rig.Click,
 * and then read counters or PointerRecorder logs. Input set on rig.Pointers is handled by the
 * rig.Frame that follows, so the place of the Frame calls decides what the UI sees as separate
 * steps. Positions count from the lower-left corner with y pointing up.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.UI;

namespace Platform.Tests.UI;

public class UiEventTests
{
    /// <summary>
    /// With anchors and pivot all at zero, position is the box's lower-left corner, so its hit area
    /// can be read straight off the numbers.
    /// </summary>
    private static Image Box(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var image = UiBuilder.CreateImage(parent, Color.White, null, name);
        image.Rect.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, position, size);
        return image;
    }

    [Fact]
    public void Overlapping_widgets_route_to_the_top_most_and_canvas_order_beats_creation_order()
    {
        using var rig = new UiRig();
        var log = new List<string>();
        CanvasGroup topGroup = null!;
        Image middle = null!;
        rig.Build(_ =>
        {
            // The high canvas is created first but sorts above the low one.
            var high = UiBuilder.CreateCanvas("High", new Vector2(1920, 1080), sortingOrder: 5);
            var low = UiBuilder.CreateCanvas("Low", new Vector2(1920, 1080), sortingOrder: 0);
            // On both axes bottom spans 100 to 400, middle 150 to 250 and top 200 to 300, so a
            // pointer at 220 is inside all of them.
            var bottom = Box(low.Transform, "bottom", new Vector2(100, 100), new Vector2(300, 300));
            middle = Box(low.Transform, "middle", new Vector2(150, 150), new Vector2(100, 100));
            var top = Box(high.Transform, "top", new Vector2(200, 200), new Vector2(100, 100));
            topGroup = top.SceneObject.AddComponent<CanvasGroup>();
            // The three recorders share one list, so a press that reaches the wrong widget shows
            // up in the same log.
            foreach (var g in new Graphic[] { bottom, middle, top })
                g.SceneObject.AddComponent<PointerRecorder>().Log = log;
        });

        rig.Click(new Vector2(220, 220));       // all three overlap here
        Assert.Contains("top click -1", log);
        Assert.DoesNotContain(log, l => l.StartsWith("middle down") || l.StartsWith("bottom down"));

        log.Clear();
        topGroup.BlocksPointers = false;        // the top one lets pointers through
        rig.Click(new Vector2(220, 220));
        Assert.Contains("middle click -1", log);
        Assert.DoesNotContain(log, l => l.StartsWith("top down") || l.StartsWith("bottom down"));

        log.Clear();
        middle.PointerTarget = false;           // a graphic that takes no pointers is skipped too
        rig.Click(new Vector2(220, 220));
        Assert.Contains("bottom click -1", log);

        log.Clear();
        rig.Click(new Vector2(1000, 1000));     // nothing there
        // Only presses are ruled out, because moving off the last widget may still log an exit.
        Assert.DoesNotContain(log, l => l.Contains("down"));
    }

    [Fact]
    public void Non_interactable_group_blocks_the_click_and_keeps_its_button_from_firing()
    {
        using var rig = new UiRig();
        int clicks = 0, below = 0;
        Button button = null!;
        CanvasGroup group = null!;
        rig.Build(_ =>
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1920, 1080));
            // Both buttons cover x 100 to 300 and y 100 to 160, so a click at (150, 120) shows
            // which of them takes it.
            var under = UiBuilder.CreateButton(canvas.Transform, "under");
            under.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 60));
            under.OnClick.AddListener(_ => below++);
            // The panel is created after the lower button and so lies above it. It stretches over
            // the canvas, which lets the inner button use the same position as the lower one.
            var panel = UiBuilder.CreateRect("Panel", canvas.Transform).Stretch();
            group = panel.SceneObject.AddComponent<CanvasGroup>();
            button = UiBuilder.CreateButton(panel.Transform, "over");
            button.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 60));
            button.OnClick.AddListener(_ => clicks++);
        });
        rig.Click(new Vector2(150, 120));
        Assert.Equal((1, 0), (clicks, below));

        group.Interactable = false;
        // Runs a frame so that the button has taken on its new state before it is read.
        rig.Frame();
        Assert.False(button.IsInteractable());
        Assert.Equal(SelectionState.Disabled, button.CurrentState);
        // below must stay 0 as well: a disabled button still catches the pointer and does not let
        // it through to the button underneath.
        rig.Click(new Vector2(150, 120));
        Assert.Equal((1, 0), (clicks, below));

        button.Interactable = true;
        // The group is switched back on, so a click that does nothing now is down to the button's
        // own flag.
        group.Interactable = true;
        button.Interactable = false;            // the widget's own flag as well
        rig.Click(new Vector2(150, 120));
        Assert.Equal((1, 0), (clicks, below));
    }

    [Fact]
    public void Press_outside_then_release_inside_is_not_a_click_and_release_outside_cancels_it()
    {
        using var rig = new UiRig();
        int clicks = 0;
        rig.Build(_ =>
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1920, 1080));
            var b = UiBuilder.CreateButton(canvas.Transform, "b");
            b.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 60));
            b.OnClick.AddListener(_ => clicks++);
        });
        // First the press lands on the button and the release at (900, 900), outside it. Each
        // input gets its own frame, so the UI sees press, move and release one after another.
        rig.Pointers.PressMouse(new Vector2(150, 120)); rig.Frame();
        rig.Pointers.MoveMouse(new Vector2(900, 900)); rig.Frame();
        rig.Pointers.ReleaseMouse(); rig.Frame();
        // Then the other way round: the press lands on nothing, so the release over the button has
        // no press to complete.
        rig.Pointers.PressMouse(new Vector2(900, 900)); rig.Frame();
        rig.Pointers.MoveMouse(new Vector2(150, 120)); rig.Frame();
        rig.Pointers.ReleaseMouse(); rig.Frame();
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Only_the_primary_button_uses_widgets()
    {
        using var rig = new UiRig();
        int clicks = 0;
        Slider slider = null!;
        rig.Build(_ =>
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1920, 1080));
            var b = UiBuilder.CreateButton(canvas.Transform, "b");
            b.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 60));
            b.OnClick.AddListener(_ => clicks++);
            slider = UiBuilder.CreateSlider(canvas.Transform, 0, 1, 0);
            slider.Rect.Place(Vector2.Zero, new Vector2(100, 300), new Vector2(320, 36));
        });
        // 1 and 2 are the buttons other than the primary one, which PressMouse uses when no button
        // is given.
        foreach (int button in new[] { 1, 2 })
        {
            rig.Pointers.PressMouse(new Vector2(150, 120), button); rig.Frame();
            rig.Pointers.ReleaseMouse(button); rig.Frame();
            // The slider covers x 100 to 420 and y 300 to 336, so this press lands on it, well
            // away from its zero end.
            rig.Pointers.PressMouse(new Vector2(300, 318), button); rig.Frame();
            rig.Pointers.ReleaseMouse(button); rig.Frame();
        }
        Assert.Equal(0, clicks);
        Assert.Equal(0f, slider.Value);
        // Shows that the button does sit where the earlier presses went, so their count of 0 was
        // not a miss.
        rig.Click(new Vector2(150, 120));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Two_touches_on_two_widgets_are_tracked_independently()
    {
        using var rig = new UiRig();
        PointerRecorder left = null!, right = null!;
        rig.Build(_ =>
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1920, 1080));
            left = Box(canvas.Transform, "left", new Vector2(0, 0), new Vector2(400, 400)).SceneObject.AddComponent<PointerRecorder>();
            right = Box(canvas.Transform, "right", new Vector2(1520, 0), new Vector2(400, 400)).SceneObject.AddComponent<PointerRecorder>();
        });

        // Finger 0 moves right by 30, 10 and 10, finger 1 down by 50 and 10. If the two shared
        // drag state, these steps would turn up in the wrong recorder.
        rig.Pointers.Touch(0, new Vector2(200, 200));
        rig.Pointers.Touch(1, new Vector2(1700, 200));
        rig.Frame();
        rig.Pointers.Touch(0, new Vector2(230, 200));     // finger 0 drags right
        rig.Pointers.Touch(1, new Vector2(1700, 150));    // finger 1 drags down
        rig.Frame();
        rig.Pointers.Touch(0, new Vector2(240, 200));
        rig.Pointers.Touch(1, new Vector2(1700, 140));
        rig.Frame();
        rig.Pointers.Lift(1);                              // finger 1 lifts, finger 0 keeps holding
        // Finger 0 rests during this frame and gets no drag event, which is why its log has three
        // drags for four frames of holding.
        rig.Frame();
        rig.Pointers.Touch(0, new Vector2(250, 200));
        rig.Frame();
        rig.Pointers.Lift(0);
        rig.Frame();

        // A touch released over the widget it pressed still clicks after a drag. Exit comes last,
        // because a lifted finger is no longer over the widget.
        Assert.Equal(["left enter 0", "left down 0", "left begin 0", "left drag 0", "left drag 0", "left drag 0", "left up 0", "left click 0", "left end 0", "left exit 0"], left.Log);
        Assert.Equal(["right enter 1", "right down 1", "right begin 1", "right drag 1", "right drag 1", "right up 1", "right click 1", "right end 1", "right exit 1"], right.Log);
        // Deltas run from frame to frame, not from the press: 200 to 230, 240 and 250 gives 30, 10
        // and 10. The first drag event already carries the whole move that started the drag.
        Assert.Equal([new Vector2(30, 0), new Vector2(10, 0), new Vector2(10, 0)], left.DragDeltas);
        Assert.Equal([new Vector2(0, -50), new Vector2(0, -10)], right.DragDeltas);
        Assert.Equal(new Vector2(250, 200), left.DragPositions[^1]);
    }

    [Fact]
    public void Drag_begins_only_past_the_threshold_and_keeps_going_outside_the_widget()
    {
        using var rig = new UiRig();
        PointerRecorder rec = null!;
        rig.Build(_ =>
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1920, 1080));
            rec = Box(canvas.Transform, "w", new Vector2(0, 0), new Vector2(100, 100)).SceneObject.AddComponent<PointerRecorder>();
        });
        rig.Pointers.PressMouse(new Vector2(50, 50)); rig.Frame();
        // A move of (2, 1) is about 2.2 units long, too short to begin a drag.
        rig.Pointers.MoveMouse(new Vector2(52, 51)); rig.Frame();      // under the threshold
        Assert.DoesNotContain("w begin -1", rec.Log);
        // (500, 51) is off the 100 by 100 box, but the drag stays with the widget on which the
        // press landed.
        rig.Pointers.MoveMouse(new Vector2(500, 51)); rig.Frame();     // far outside
        rig.Pointers.ReleaseMouse(); rig.Frame();
        // This one move both leaves the widget and starts the drag, and the exit is reported
        // first. Up and end still reach the widget, but there is no click because the release is
        // outside it.
        Assert.Equal(["w enter -1", "w down -1", "w exit -1", "w begin -1", "w drag -1", "w up -1", "w end -1"], rec.Log);
    }

    [Fact]
    public void Event_trigger_entries_receive_position_and_delta()
    {
        using var rig = new UiRig();
        var seen = new List<(string, Vector2, Vector2)>();
        rig.Build(_ =>
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1920, 1080));
            var wheel = Box(canvas.Transform, "wheel", new Vector2(0, 0), new Vector2(300, 300));
            var trigger = wheel.SceneObject.AddComponent<EventTrigger>();
            trigger.AddListener(EventTriggerType.PointerDown, p => seen.Add(("down", p.Position, p.Delta)));
            trigger.AddListener(EventTriggerType.Drag, p => seen.Add(("drag", p.Position, p.Delta)));
            trigger.AddListener(EventTriggerType.EndDrag, p => seen.Add(("end", p.Position, p.Delta)));
        });
        rig.Pointers.Touch(3, new Vector2(100, 100)); rig.Frame();
        rig.Pointers.Touch(3, new Vector2(120, 90)); rig.Frame();
        rig.Pointers.Lift(3); rig.Frame();
        // The press has no earlier position to compare with and reports a zero delta. The lift
        // adds no movement, so the end event repeats the last position and delta.
        Assert.Equal([("down", new Vector2(100, 100), Vector2.Zero), ("drag", new Vector2(120, 90), new Vector2(20, -10)),
            ("end", new Vector2(120, 90), new Vector2(20, -10))], seen);
    }

    [Fact]
    public void Dragging_a_scroll_view_moves_its_content_and_does_not_click_the_item_under_the_finger()
    {
        using var rig = new UiRig();
        int clicks = 0;
        ScrollView scroll = null!;
        UiRect content = null!;
        rig.Build(_ =>
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1920, 1080));
            // The view spans x 100 to 400 and y 100 to 300, so 200 of the content's height can be
            // seen at once.
            var panel = UiBuilder.CreateRect("Panel", canvas.Transform).Place(Vector2.Zero, new Vector2(100, 100), new Vector2(300, 200));
            scroll = UiBuilder.CreateScrollView(panel.Transform, null, out content);
            scroll.Rect.Stretch();
            for (int i = 0; i < 20; i++)
            {
                var b = UiBuilder.CreateButton(content.Transform, $"Item {i}");
                b.Rect.SizeDelta = new Vector2(0, 40);
                b.OnClick.AddListener(_ => clicks++);
            }
        });
        rig.Frame();
        // 20 items of 40 and 19 gaps of 2 make 838; less the visible 200, that leaves 638 to
        // scroll.
        Assert.Equal(20 * 40 + 19 * 2 - 200, scroll.ScrollRange.Y, 2);
        rig.Pointers.PressMouse(new Vector2(200, 250)); rig.Frame();
        // Moving from y 250 to 330 scrolls the content by 80, and the gesture counts as a scroll,
        // so the item that was pressed gets no click.
        rig.Pointers.MoveMouse(new Vector2(200, 330)); rig.Frame();
        rig.Pointers.ReleaseMouse(); rig.Frame();
        Assert.Equal(0, clicks);
        Assert.Equal(80f, content.AnchoredPosition.Y, 2);
        // The pointer was left at 330, above the view's top edge at 300, so it goes back inside
        // before the wheel turns.
        rig.Pointers.MoveMouse(new Vector2(200, 250));
        rig.Pointers.ScrollMouse(new Vector2(0, 1)); rig.Frame();     // wheel up scrolls back toward the top
        // One wheel step moves the content by 40, here from 80 to 40.
        Assert.Equal(40f, content.AnchoredPosition.Y, 2);
        // At 40 a step this asks for 4000, far more than the 40 that are left.
        rig.Pointers.ScrollMouse(new Vector2(0, 100)); rig.Frame();
        Assert.Equal(0f, content.AnchoredPosition.Y, 2);               // clamped at the top
        Assert.Equal(1f, scroll.VerticalNormalizedPosition, 3);
        // Back at the top, the first item fills y 260 to 300, so this plain click hits it and
        // shows that items still work after a drag.
        rig.Click(new Vector2(200, 280));
        Assert.Equal(1, clicks);
    }
}
