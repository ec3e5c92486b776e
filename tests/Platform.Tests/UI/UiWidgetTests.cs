/*
 * Drives the stock widgets (slider, drop-down, buttons, toggle, colour picker) and the tweens
 * through scripted input and checks their values, notifications, selection and tints. A test
 * builds its widget through UiRig, scripts a pointer or navigation action, and runs frames before
 * looking at the result, since input is only acted on when a frame runs. Listeners append to lists
 * or counters, so the tests can tell a silent change from a notified one and catch duplicate
 * calls. Coordinates are screen pixels, equal to canvas units because the rig's default screen
 * matches the 1920x1080 reference.
 */
using System.Numerics;
using Platform.Core;
using Platform.Maths;
using Platform.UI;

namespace Platform.Tests.UI;

public class UiWidgetTests
{
    /// <summary>A 320x36 slider with its lower-left corner at (100, 100); its handle moves over x 114..406.</summary>
    private static Slider MakeSlider(UiRig rig, float min, float max, bool whole, SliderDirection dir = SliderDirection.LeftToRight)
    {
        Slider slider = null!;
        rig.Build(_ =>
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1920, 1080));
            slider = UiBuilder.CreateSlider(canvas.Transform, min, max, min, whole, dir);
            // Vertical sliders swap the sides, so the handle's range of 114 to 406 then applies to
            // y instead of x. The slider starts at its minimum.
            slider.Rect.Place(Vector2.Zero, new Vector2(100, 100), dir is SliderDirection.LeftToRight or SliderDirection.RightToLeft ? new Vector2(320, 36) : new Vector2(36, 320));
        });
        return slider;
    }

    /// <summary>
    /// Fractions outside 0 to 1 check clamping, and whole-number rows check rounding: 0.26 of 10 is
    /// 2.6, seen as 3. The reversed directions count from the far end, so 0.25 from right to left
    /// gives 7.5.
    /// </summary>
    public static TheoryData<SliderDirection, bool, float[], float[]> SliderDrags => new()
    {
        // direction, whole numbers, pointer positions along the track (fraction of the handle's range), values seen
        { SliderDirection.LeftToRight, false, [0.25f, 0.5f, 2f, -1f], [2.5f, 5f, 10f, 0f] },
        { SliderDirection.LeftToRight, true, [0.26f, 0.74f], [3f, 7f] },
        { SliderDirection.RightToLeft, false, [0.25f, 1f], [7.5f, 0f] },
        { SliderDirection.BottomToTop, false, [0.1f, 0.9f], [1f, 9f] },
        { SliderDirection.TopToBottom, true, [0.1f, 0.9f], [9f, 1f] },
    };

    [Theory]
    [MemberData(nameof(SliderDrags))]
    public void Pressing_and_dragging_a_slider_sets_its_value(SliderDirection dir, bool whole, float[] along, float[] expected)
    {
        using var rig = new UiRig();
        var slider = MakeSlider(rig, 0, 10, whole, dir);
        var seen = new List<float>();
        slider.OnValueChanged.AddListener(seen.Add);
        bool horizontal = dir is SliderDirection.LeftToRight or SliderDirection.RightToLeft;
        // Turns a fraction of the handle's range into a point on the track's centre line: 292 is
        // 406 - 114, and 118 is the middle of the 36 thickness. A fraction of 2 gives 698, well
        // off the slider, where a drag must still hold it.
        Vector2 At(float f) => horizontal ? new Vector2(114 + 292 * f, 118) : new Vector2(118, 114 + 292 * f);
        // Start away from the handle so the press itself jumps the value.
        rig.Pointers.PressMouse(At(along[0])); rig.Frame();
        Assert.Equal(expected[0], slider.Value, 3);
        for (int i = 1; i < along.Length; i++)
        {
            rig.Pointers.MoveMouse(At(along[i])); rig.Frame();
            Assert.Equal(expected[i], slider.Value, 3);
        }
        rig.Pointers.ReleaseMouse(); rig.Frame();
        // Counts the expected values that differ from the one before, the first being compared
        // with the starting value 0. Releasing the pointer must not add a call.
        Assert.Equal(expected.Where((v, i) => i == 0 ? v != 0 : v != expected[i - 1]).Count(), seen.Count);
        // The fill and handle follow the value.
        float n = slider.NormalizedValue;
        // Anchors run from the left or bottom, so a reversed slider has its handle at 1 - n: value
        // 0 from right to left puts it at the right end.
        if (dir is SliderDirection.RightToLeft or SliderDirection.TopToBottom) n = 1 - n;
        Assert.Equal(n, horizontal ? slider.HandleRect!.AnchorMin.X : slider.HandleRect!.AnchorMin.Y, 4);
    }

    [Fact]
    public void Slider_set_without_notify_clamps_and_stays_silent()
    {
        using var rig = new UiRig();
        var slider = MakeSlider(rig, 0, 10, whole: true);
        int calls = 0;
        slider.OnValueChanged.AddListener(_ => calls++);
        // The silent setter applies the same rules as a drag: 4.6 rounds to 5 and 99 clamps to 10.
        // NaN is ignored and leaves the last value in place.
        slider.SetValueWithoutNotify(4.6f);
        Assert.Equal(5f, slider.Value);
        slider.SetValueWithoutNotify(99f);
        Assert.Equal(10f, slider.Value);
        slider.SetValueWithoutNotify(float.NaN);
        Assert.Equal(10f, slider.Value);
        Assert.Equal(0, calls);
        slider.Value = 10f;          // unchanged: no call
        slider.Value = 3f;
        Assert.Equal(1, calls);
        slider.Interactable = false;
        rig.Frame();
        // x 406 is the maximum end of the track, so a slider that still took input would jump to
        // 10.
        rig.Click(new Vector2(406, 118));
        Assert.Equal(3f, slider.Value);
    }

    [Fact]
    public void Pressing_the_handle_keeps_it_under_the_pointer()
    {
        using var rig = new UiRig();
        var slider = MakeSlider(rig, 0, 1, whole: false);
        slider.SetValueWithoutNotify(0.5f);
        // A frame runs between the silent set and the press, so the press meets a handle already
        // at 0.5, which is x 114 + 146 = 260.
        rig.Frame();
        // Press 5 px right of the handle's centre: the value must not jump.
        rig.Pointers.PressMouse(new Vector2(114 + 146 + 5, 118)); rig.Frame();
        Assert.Equal(0.5f, slider.Value, 3);
        // The grab offset of 5 is kept through the drag, so only the distance moved counts: 29.2
        // of 292 pixels is 0.1 of the range.
        rig.Pointers.MoveMouse(new Vector2(114 + 146 + 5 + 29.2f, 118)); rig.Frame();
        Assert.Equal(0.6f, slider.Value, 3);
        rig.Pointers.ReleaseMouse(); rig.Frame();
    }

    private static Dropdown MakeDropdown(UiRig rig)
    {
        Dropdown dropdown = null!;
        rig.Build(_ =>
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1920, 1080));
            dropdown = UiBuilder.CreateDropdown(canvas.Transform, ["Touch screen", "Gyro", "Steering wheel", "Joystick"]);
            // Covers x 100 to 400 and y 700 to 748, so the tests click its centre at (250, 724),
            // and the list opens below y 700.
            dropdown.Rect.Place(Vector2.Zero, new Vector2(100, 700), new Vector2(300, 48));
        });
        return dropdown;
    }

    [Fact]
    public void Dropdown_set_value_without_notify_updates_the_caption_silently()
    {
        using var rig = new UiRig();
        var dropdown = MakeDropdown(rig);
        var changes = new List<int>();
        dropdown.OnValueChanged.AddListener(changes.Add);

        dropdown.SetValueWithoutNotify(2);
        Assert.Equal((2, "Steering wheel"), (dropdown.Value, dropdown.CaptionText!.Value));
        dropdown.Value = 2;                   // same value: nothing to tell
        dropdown.Value = 3;
        dropdown.SetValueWithoutNotify(17);   // out of range: clamped
        Assert.Equal(3, dropdown.Value);
        dropdown.SetValueWithoutNotify(-4);
        Assert.Equal((0, "Touch screen"), (dropdown.Value, dropdown.CaptionText.Value));
        // Only the assignment of 3 changed the value through the notifying setter; the silent
        // calls and the repeated 2 leave no entry.
        Assert.Equal([3], changes);
    }

    [Fact]
    public void Dropdown_opens_a_list_on_top_and_picking_an_item_notifies_once()
    {
        using var rig = new UiRig();
        var dropdown = MakeDropdown(rig);
        var changes = new List<int>();
        dropdown.OnValueChanged.AddListener(changes.Add);

        rig.Click(new Vector2(250, 724));
        Assert.True(dropdown.IsExpanded);
        // Items hang below the drop-down, 44 high each after a 4-unit margin: item 2 is centred near y = 700 - 4 - 2*46 - 22.
        rig.Click(new Vector2(250, 700 - 4 - 2 * 46 - 22));
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], changes);
        Assert.Equal("Steering wheel", dropdown.CaptionText!.Value);

        rig.Click(new Vector2(250, 724));
        Assert.True(dropdown.IsExpanded);
        rig.Click(new Vector2(1500, 200));    // beside the list: closes without a change
        Assert.False(dropdown.IsExpanded);
        Assert.Equal([2], changes);
        // One more frame is run before counting the canvases, leaving just the one the scene made.
        rig.Frame();
        Assert.Single(rig.Ui.Canvases);       // the list's canvas is gone
    }

    [Fact]
    public void Dropdown_list_is_driven_by_navigation_and_back_closes_it()
    {
        using var rig = new UiRig();
        var dropdown = MakeDropdown(rig);
        // Submit goes to the selected widget, so the drop-down has to be selected first.
        dropdown.Select();
        rig.Nav.Submit(); rig.Frame();
        Assert.True(dropdown.IsExpanded);
        // The list opens with the current value, item 0, selected, so two moves down reach item 2.
        rig.Nav.Move(MoveDirection.Down); rig.Frame();
        rig.Nav.Move(MoveDirection.Down); rig.Frame();
        rig.Nav.Submit(); rig.Frame();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
        // Picking an item hands the selection back to the drop-down; without that, the next Submit
        // could not open it again.
        Assert.Same(dropdown, rig.Ui.Selected);
        rig.Nav.Submit(); rig.Frame();
        // The list now opens at item 2 and moves to item 1. Cancel must drop that move, so the
        // value stays 2.
        rig.Nav.Move(MoveDirection.Up); rig.Frame();
        rig.Nav.Cancel(); rig.Frame();
        Assert.False(dropdown.IsExpanded);
        Assert.Equal(2, dropdown.Value);
    }

    [Fact]
    public void Keyboard_navigation_walks_the_menu_in_screen_order_and_skips_what_cannot_be_used()
    {
        using var rig = new UiRig();
        Button play = null!, options = null!, locked = null!, quit = null!;
        Slider volume = null!;
        var clicked = new List<string>();
        int back = 0;
        rig.Build(_ =>
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1920, 1080));
            // Created out of order on purpose: navigation follows the screen, not creation.
            quit = UiBuilder.CreateButton(canvas.Transform, "Quit", name: "Quit");
            quit.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -200), new Vector2(220, 52));
            play = UiBuilder.CreateButton(canvas.Transform, "Play", name: "Play");
            play.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(220, 52));
            locked = UiBuilder.CreateButton(canvas.Transform, "Locked", name: "Locked");
            locked.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(220, 52));
            // Still visible and placed between Options and Quit, so moving down has to pass over
            // it.
            locked.Interactable = false;
            options = UiBuilder.CreateButton(canvas.Transform, "Options", name: "Options");
            options.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(220, 52));
            volume = UiBuilder.CreateSlider(canvas.Transform, 0, 10, 5, wholeNumbers: true);
            volume.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(400, 0), new Vector2(320, 36));
            foreach (var b in new[] { play, options, locked, quit }) b.OnClick.AddListener(x => clicked.Add(x.Name));
        });
        // Where navigation enters when nothing is selected; the first move only selects this
        // button and goes no further.
        rig.Ui.FirstSelected = play;
        rig.Ui.CancelRequested += () => back++;

        var order = new List<string>();
        // Records the selected name after a full frame, because a move takes effect only when the
        // frame processes it.
        void Step(MoveDirection d) { rig.Nav.Move(d); rig.Frame(); order.Add(rig.Ui.Selected?.Name ?? "-"); }
        Step(MoveDirection.Down);   // nothing selected yet: the first one
        Step(MoveDirection.Down);
        Step(MoveDirection.Down);   // skips the locked button
        Step(MoveDirection.Down);   // bottom: stays
        Step(MoveDirection.Up);
        Step(MoveDirection.Right);  // the slider beside Options
        Step(MoveDirection.Right);  // moves the slider's value instead of the selection
        Assert.Equal(["Play", "Options", "Quit", "Quit", "Options", "Slider", "Slider"], order);
        // One move to the right adds one whole step to the starting value of 5.
        Assert.Equal(6f, volume.Value);

        Step(MoveDirection.Up);     // the slider is horizontal: up leaves it
        // Play is up and to the left of the slider, so a neighbour need not be straight above to
        // be found.
        Assert.Equal("Play", rig.Ui.Selected?.Name);
        rig.Nav.Submit(); rig.Frame();
        Assert.Equal(["Play"], clicked);
        // With no list open, Cancel falls through to CancelRequested, and Play keeps its
        // selection.
        rig.Nav.Cancel(); rig.Frame();
        Assert.Equal(1, back);
        Assert.Equal(SelectionState.Selected, play.CurrentState);
    }

    [Fact]
    public void Explicit_navigation_follows_the_named_neighbours_only()
    {
        using var rig = new UiRig();
        Button a = null!, b = null!, c = null!;
        rig.Build(_ =>
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1920, 1080));
            a = UiBuilder.CreateButton(canvas.Transform, "A", name: "A");
            a.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 100), new Vector2(100, 40));
            b = UiBuilder.CreateButton(canvas.Transform, "B", name: "B");
            b.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(100, 40));
            c = UiBuilder.CreateButton(canvas.Transform, "C", name: "C");
            c.Rect.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(100, 40));
        });
        // Only the down neighbour is named. Down must reach c although b is nearer, and up, with
        // no neighbour set, leaves a selected.
        a.Navigation = NavigationMode.Explicit;
        a.SelectOnDown = c;
        a.Select();
        rig.Nav.Move(MoveDirection.Down); rig.Frame();
        Assert.Same(c, rig.Ui.Selected);
        a.Select();
        rig.Nav.Move(MoveDirection.Up); rig.Frame();
        Assert.Same(a, rig.Ui.Selected);
    }

    [Fact]
    public void Toggle_flips_on_click_and_set_without_notify_is_silent()
    {
        using var rig = new UiRig();
        Toggle toggle = null!;
        rig.Build(_ =>
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1920, 1080));
            toggle = UiBuilder.CreateToggle(canvas.Transform, "ABS", false);
            toggle.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(260, 40));
        });
        var seen = new List<bool>();
        toggle.OnValueChanged.AddListener(seen.Add);
        rig.Click(new Vector2(200, 120));
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark!.Enabled);
        // The checkmark still has to follow a silent change; only the listeners are skipped, so
        // the list holds just the click's true.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(toggle.Checkmark.Enabled);
        Assert.Equal([true], seen);
    }

    [Fact]
    public void Button_tints_follow_hover_press_and_disable()
    {
        using var rig = new UiRig();
        Button button = null!;
        rig.Build(_ =>
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1920, 1080));
            button = UiBuilder.CreateButton(canvas.Transform, "Go");
            button.Rect.Place(Vector2.Zero, new Vector2(100, 100), new Vector2(200, 60));
            // With no fade the tint reaches its target at once and can be compared exactly.
            button.Tints = button.Tints with { FadeDuration = 0f };
        });
        var tints = button.Tints;
        rig.Pointers.MoveMouse(new Vector2(150, 120)); rig.Frame(); rig.Frame();
        Assert.Equal(tints.Highlighted, button.TargetGraphic!.TintColor);
        rig.Pointers.PressMouse(new Vector2(150, 120)); rig.Frame(); rig.Frame();
        Assert.Equal(tints.Pressed, button.TargetGraphic.TintColor);
        // Release and move are both scripted before the next frame, and the selected tint has to
        // outlast the pointer leaving the button.
        rig.Pointers.ReleaseMouse(); rig.Pointers.MoveMouse(new Vector2(900, 900)); rig.Frame(); rig.Frame();
        Assert.Equal(tints.Selected, button.TargetGraphic.TintColor);   // clicked, so selected
        button.Interactable = false; rig.Frame();
        Assert.Equal(tints.Disabled, button.TargetGraphic.TintColor);
    }

    [Fact]
    public void Colour_picker_ring_sets_hue_and_square_sets_saturation_and_value()
    {
        using var rig = new UiRig();
        ColorPicker picker = null!;
        rig.Build(_ =>
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1920, 1080));
            picker = UiBuilder.CreateColorPicker(canvas.Transform, Color.Red, 240f);
            picker.SceneObject.GetComponent<UiRect>()!.Place(Vector2.Zero, new Vector2(0, 0), new Vector2(240, 240));
        });
        var seen = new List<Color>();
        picker.OnValueChanged.AddListener(seen.Add);
        var centre = new Vector2(120, 120);
        // The picker is 240 wide, so a radius of 110 falls on the ring near its outer edge.
        rig.Click(centre + new Vector2(0, 110));           // top of the ring: a quarter turn, hue 0.25
        Assert.Equal(0.25f, picker.Hue, 3);
        var sv = picker.SvArea!.ScreenRect;
        // The point is taken from the square's laid-out rectangle, so the test does not depend on
        // its size. Saturation runs left to right and value bottom to top.
        rig.Click(sv.PointAt(new Vector2(0.5f, 0.75f)));    // half saturation, three quarters value
        Assert.Equal(0.5f, picker.Saturation, 3);
        Assert.Equal(0.75f, picker.Brightness, 3);
        // The hue from the first click must survive the second. The standard HSV conversion gives
        // g = 0.75 and r = 0.5625 here.
        var expected = Color.FromHsv(0.25f, 0.5f, 0.75f);
        Assert.Equal(expected.g, picker.Value.g, 1e-4f);
        Assert.Equal(expected.r, picker.Value.r, 1e-4f);
        // One notification per click, although a click spans two frames.
        Assert.Equal(2, seen.Count);
        picker.SetValueWithoutNotify(Color.Blue);
        // Blue is 240 of 360 degrees, hence 2/3; the silent setter updates the hue without adding
        // to the list.
        Assert.Equal(2f / 3f, picker.Hue, 3);
        Assert.Equal(2, seen.Count);
    }

    [Fact]
    public void Tweens_run_on_unscaled_time_and_a_new_one_replaces_the_old()
    {
        using var rig = new UiRig();
        CanvasGroup group = null!;
        UiRect rect = null!;
        rig.Build(_ =>
        {
            var canvas = UiBuilder.CreateCanvas("Canvas", new Vector2(1920, 1080));
            rect = UiBuilder.CreateRect("Message", canvas.Transform);
            group = rect.SceneObject.AddComponent<CanvasGroup>();
            group.Alpha = 0f;
        });
        rig.Engine.Clock.TimeScale = 0f;                   // paused game, menus still animate
        bool done = false;
        // Linear easing makes the halfway numbers exact: after 0.25 s the alpha is at 0.25 / 0.5 =
        // 0.5 and the position at 100 * 0.25 = 25.
        rig.Ui.Tweens.Alpha(group, 1f, 0.5f).SetEase(Ease.Linear).OnComplete(() => done = true);
        rig.Ui.Tweens.Position(rect, new Vector2(0, 100), 1f).SetEase(Ease.Linear);
        for (int i = 0; i < 15; i++) rig.Frame(1f / 60f);  // 0.25 s
        Assert.Equal(0.5f, group.Alpha, 2);
        Assert.Equal(25f, rect.AnchoredPosition.Y, 1);
        // Starts from the current 25 while the first position tween still has 0.75 s to run on the
        // same target, which is what forces a replacement.
        rig.Ui.Tweens.Position(rect, new Vector2(0, -100), 0.25f).SetEase(Ease.Linear);
        for (int i = 0; i < 30; i++) rig.Frame(1f / 60f);
        Assert.True(done);
        Assert.Equal(1f, group.Alpha, 4);
        Assert.Equal(-100f, rect.AnchoredPosition.Y, 3);   // the replaced tween no longer pulls upward
        // The first position tween would still be running after 0.75 s in total, so a count of 0
        // shows it was removed and not merely overruled.
        Assert.Equal(0, rig.Ui.Tweens.Count);
        SceneObject.Destroy(rect.SceneObject);
        // Started after its target was destroyed and lasting a full second, so within two frames
        // it can only end because the target is gone.
        rig.Ui.Tweens.Alpha(group, 0f, 1f);
        rig.Frame(); rig.Frame();
        Assert.Equal(0, rig.Ui.Tweens.Count);               // a destroyed target ends its tween
    }
}
