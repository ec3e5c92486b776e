/*
 * Drives the touch button, joystick and steering wheel with scripted fingers and checks their
 * outputs frame by frame. The constructor loads a scene with an empty canvas, and the Add helpers
 * place a widget at or around the screen centre. A test then runs a frame, moves a finger, runs
 * another frame and reads the widget, since pointer changes take effect when a frame runs. Frame
 * length matters, because buttons ramp and the wheel returns at fixed speeds per second.
 */
using System.Numerics;
using Game.Input;
using Platform.Core;
using Platform.Maths;
using Platform.UI;

namespace Game.Tests.Input;

public sealed class TouchWidgetTests : IDisposable
{
    private static readonly Vector2 Centre = new(960f, 540f);
    private readonly ScriptedPointerSource _pointers = new(1920f, 1080f);
    private readonly Engine _engine;
    private Canvas _canvas = null!;

    public TouchWidgetTests()
    {
        _engine = new Engine(new UiSystem { PointerSource = _pointers });
        _engine.MakeCurrent();
        // The canvas has the same size as the pointer's screen, so widget units and touch
        // positions match one to one.
        _engine.LoadScene("touch", _ => _canvas = UiBuilder.CreateCanvas("Touch", new Vector2(1920f, 1080f)));
    }

    public void Dispose() => _engine.Dispose();

    private void Frames(int count, float dt = 0.1f)
    {
        for (int i = 0; i < count; i++) _engine.RunFrame(dt);
    }

    /// <summary>
    /// The position is an offset from the screen centre, so a button at (-500, 0) is touched at
    /// Centre plus that same offset.
    /// </summary>
    private Movra_UIController AddButton(string name, Vector2 position)
    {
        var button = UiBuilder.CreateButton(_canvas.Transform, name, name: name);
        button.Rect.Place(new Vector2(0.5f, 0.5f), position, new Vector2(200f, 200f));
        return button.SceneObject.AddComponent<Movra_UIController>();
    }

    [Fact]
    public void Button_ramps_up_while_held_and_back_down_after_release()
    {
        var gas = AddButton("Gas", Vector2.Zero);
        Frames(1);
        _pointers.Touch(0, Centre);
        Frames(1);
        Assert.True(gas.isPressing);
        // The ramp is 5 per second, so one frame of 0.1 s gives 0.5. Two more would give 1.5,
        // which is held at 1, and releasing brings it down at the same rate.
        Assert.Equal(0.5f, gas.input, 3);
        Frames(2);
        Assert.Equal(1f, gas.input, 3);
        _pointers.Lift(0);
        Frames(1);
        Assert.False(gas.isPressing);
        Assert.Equal(0.5f, gas.input, 3);
        Frames(1);
        Assert.Equal(0f, gas.input, 3);
    }

    [Fact]
    public void Two_fingers_hold_two_buttons_at_once()
    {
        var left = AddButton("Left", new Vector2(-500f, 0f));
        var right = AddButton("Right", new Vector2(500f, 0f));
        Frames(1);
        _pointers.Touch(0, Centre + new Vector2(-500f, 0f));
        _pointers.Touch(1, Centre + new Vector2(500f, 0f));
        Frames(3);
        Assert.True(left.isPressing && right.isPressing);
        // Only finger 0 lifts; finger 1 must keep its own button pressed.
        _pointers.Lift(0);
        Frames(1);
        Assert.False(left.isPressing);
        Assert.True(right.isPressing);
    }

    [Fact]
    public void Non_interactable_button_drops_to_zero_at_once_and_disabling_clears_it()
    {
        var gas = AddButton("Gas", Vector2.Zero);
        Frames(1);
        _pointers.Touch(0, Centre);
        Frames(3);
        Assert.Equal(1f, gas.input);
        gas.button!.Interactable = false;
        // At the normal ramp a 0.01 s frame would lower the input by just 0.05, so reading exactly
        // 0 proves an immediate cut.
        Frames(1, 0.01f);
        Assert.Equal(0f, gas.input);
        Assert.False(gas.isPressing);

        gas.button.Interactable = true;
        gas.isPressing = true;
        Frames(1);
        gas.Enabled = false;
        // No frame runs after disabling, so the reset must happen in the disabling itself.
        Assert.Equal(0f, gas.input);
        Assert.False(gas.isPressing);
    }

    private Movra_UI_Joystick AddJoystick()
    {
        var background = UiBuilder.CreateImage(_canvas.Transform, Color.White, name: "Joystick");
        background.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 200f));
        var handle = UiBuilder.CreateImage(background.Transform, Color.White, name: "Handle");
        handle.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(60f, 60f));
        // Lets touches on the handle through to the background, which carries the joystick
        // component.
        handle.PointerTarget = false;
        var stick = background.SceneObject.AddComponent<Movra_UI_Joystick>();
        stick.backgroundSprite = background.Rect;
        stick.handleSprite = handle.Rect;
        return stick;
    }

    /// <summary>
    /// The background is 200 wide, so the radius is 100. A drag of (-300, -300) is about 424 long
    /// and is cut to length 1 with its direction kept, giving -0.7071 on both axes instead of -1.
    /// </summary>
    [Theory]
    [InlineData(200f, 0f, 1f, 0f)]      // twice the radius to the right saturates
    [InlineData(0f, 50f, 0f, 0.5f)]     // half the radius up
    [InlineData(-300f, -300f, -0.7071f, -0.7071f)]
    public void Joystick_reports_the_drag_in_units_of_its_radius(float dx, float dy, float x, float y)
    {
        var stick = AddJoystick();
        Frames(1);
        // The finger first lands near the centre and then moves under the same id, so the widget
        // sees a drag and not a new touch.
        _pointers.Touch(0, Centre + new Vector2(5f, 5f));
        Frames(1);
        _pointers.Touch(0, Centre + new Vector2(dx, dy));
        Frames(1);
        Assert.Equal(x, stick.inputHorizontal, 3);
        Assert.Equal(y, stick.inputVertical, 3);
        // The handle sits at the input times the radius, so it stays within the circle even when
        // the finger leaves it.
        Assert.Equal(new Vector2(x, y) * 100f, stick.handleSprite!.AnchoredPosition, new Vector2Comparer(0.05f));
        _pointers.Lift(0);
        Frames(1);
        Assert.Equal(0f, stick.inputHorizontal);
        Assert.Equal(Vector2.Zero, stick.handleSprite.AnchoredPosition);
    }

    private Movra_UI_SteeringWheelController AddWheel(bool withGroup = true)
    {
        var picture = UiBuilder.CreateImage(_canvas.Transform, Color.White, name: "Steering Wheel");
        picture.Rect.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300f, 300f));
        if (withGroup) picture.SceneObject.AddComponent<CanvasGroup>();
        return picture.SceneObject.AddComponent<Movra_UI_SteeringWheelController>();
    }

    /// <summary>
    /// Gives a point at a clockwise angle from straight up, which is why sine feeds x and cosine
    /// feeds y: 90 lies 100 units to the right, and -90 to the left.
    /// </summary>
    private static Vector2 OnCircle(float degreesFromUp, float radius = 100f)
    {
        float r = degreesFromUp * MathF.PI / 180f;
        return Centre + new Vector2(MathF.Sin(r), MathF.Cos(r)) * radius;
    }

    /// <summary>
    /// The first touch, at the top, sets the starting angle; the moves that follow add 90 and then
    /// 45 degrees.
    /// </summary>
    private void TurnWheelTo135()
    {
        _pointers.Touch(0, OnCircle(0f));
        Frames(1, 0.01f);
        _pointers.Touch(0, OnCircle(90f));
        Frames(1, 0.01f);
        _pointers.Touch(0, OnCircle(135f));
        Frames(1, 0.01f);
    }

    [Fact]
    public void Wheel_turned_to_135_degrees_gives_half_input_and_returns_at_2000_degrees_per_second()
    {
        var wheel = AddWheel();
        Frames(1, 0.01f);
        TurnWheelTo135();
        Assert.True(wheel.IsPressed());
        Assert.Equal(135f, wheel.SteeringWheelAngle, 2);
        // Full lock is 270 degrees, so 135 / 270 = 0.5.
        Assert.Equal(0.5f, wheel.GetSteeringWheelInput());
        // Clockwise turns are negative Z rotations. The Euler angle comes back as 225, and taking
        // off 360 gives -135.
        Assert.Equal(-135f, Euler.FromQuaternion(wheel.steeringWheelRect!.Transform.Rotation).Z - 360f, 1);

        _pointers.Lift(0);
        Frames(1, 0.01f);
        Assert.False(wheel.IsPressed());
        // At 2000 degrees per second a 0.01 s frame takes off 20 degrees, so 135 becomes 115.
        Assert.Equal(115f, wheel.SteeringWheelAngle, 2);
        // 115 / 270 is 0.4259, and the exact comparison with 0.43 shows that the output is rounded
        // to two decimals.
        Assert.Equal(0.43f, wheel.input);
        Frames(5, 0.01f);
        // Five more frames remove another 100 degrees. The 15 left are less than one 20 degree
        // step.
        Assert.Equal(15f, wheel.SteeringWheelAngle, 2);
        // Below the return speed the wheel snaps straight, and the output follows in the same frame.
        Frames(1, 0.01f);
        Assert.Equal(0f, wheel.SteeringWheelAngle);
        Assert.Equal(0f, wheel.input);
        Assert.Equal(Quaternion.Identity, wheel.steeringWheelRect.Transform.Rotation);
    }

    [Fact]
    public void Wheel_limits_its_angle_and_turns_left_when_dragged_on_the_left()
    {
        var wheel = AddWheel();
        Frames(1, 0.01f);
        _pointers.Touch(0, OnCircle(0f));
        Frames(1, 0.01f);
        // Anticlockwise round the wheel: left, bottom, up the right side, then stopped at the lock.
        foreach (float a in new[] { -90f, -179f, 170f, 90f, 45f })
        {
            _pointers.Touch(0, OnCircle(a));
            Frames(1, 0.01f);
        }
        // The moves add -90, -89, -11 and -80, which reaches -270 exactly; the last 45 degrees are
        // refused by the lock. The step from -179 to 170 must count as -11 and not as a jump of
        // 349.
        Assert.Equal(-270f, wheel.SteeringWheelAngle, 2);
        Assert.Equal(-1f, wheel.input);
    }

    [Fact]
    public void Touch_near_the_centre_does_not_turn_the_wheel()
    {
        var wheel = AddWheel();
        Frames(1, 0.01f);
        _pointers.Touch(0, OnCircle(0f));
        Frames(1, 0.01f);
        // This point is under 4 units from the centre but lies about 124 degrees from up, so
        // without a dead zone the wheel would swing round.
        _pointers.Touch(0, Centre + new Vector2(3f, -2f));
        Frames(1, 0.01f);
        Assert.True(wheel.IsPressed());
        Assert.Equal(0f, wheel.SteeringWheelAngle);
    }

    [Fact]
    public void A_tap_without_drag_lets_go_of_the_wheel()
    {
        var wheel = AddWheel();
        // The finger goes down and up without moving, so the release must be noticed even though
        // no drag took place.
        Frames(1, 0.01f);
        _pointers.Touch(0, OnCircle(0f));
        Frames(1, 0.01f);
        Assert.True(wheel.IsPressed());
        _pointers.Lift(0);
        Frames(1, 0.01f);
        Assert.False(wheel.IsPressed());
    }

    [Fact]
    public void Wheel_without_canvas_group_is_hidden_and_disabling_it_clears_the_output()
    {
        var hidden = AddWheel(withGroup: false);
        Frames(1, 0.01f);
        // The missing CanvasGroup makes the controller switch off its own picture.
        Assert.False(hidden.steeringWheelTexture!.Enabled);

        var wheel = AddWheel();
        Frames(1, 0.01f);
        TurnWheelTo135();
        // The wheel is at 135 degrees and still held here; disabling must clear both the press and
        // the output without another frame.
        wheel.Enabled = false;
        Assert.False(wheel.IsPressed());
        Assert.Equal(0f, wheel.input);
    }

    /// <summary>
    /// Left and right both give 90, so the caller has to work out the direction of turn itself. A
    /// zero vector has no direction and must give 0, not NaN.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0f, 90f)]
    [InlineData(-1f, 0f, 90f)]
    [InlineData(0f, -1f, 180f)]
    [InlineData(0f, 0f, 0f)]
    public void Angle_from_up_is_unsigned(float x, float y, float expected) =>
        Assert.Equal(expected, Movra_UI_SteeringWheelController.AngleFromUp(new Vector2(x, y)), 3);

    private sealed class Vector2Comparer(float tolerance) : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => (a - b).Length() <= tolerance;
        /// <summary>
        /// Vectors within the tolerance count as equal, and equal values must share a hash code, so
        /// a constant is used.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
