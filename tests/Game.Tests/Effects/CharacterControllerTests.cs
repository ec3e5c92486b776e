/*
 * Tests how Movra_CharacterController turns the state of the car into smoothed inputs and animator
 * parameters for the driver figure. Build puts the controller on the root of a test car, with an
 * animator below it when asked, and calls Find to connect them. The tests then set speed,
 * steering, shifting or a contact by hand and call Tick with a chosen time step, so they decide
 * exactly how much time passes. Results are read both from the controller's fields and from the
 * animator's parameters.
 */
using System.Numerics;
using Game.Effects;
using Game.Tests.Vehicle;
using Platform.Animation;
using Platform.Core;
using Platform.Physics;

namespace Game.Tests.Effects;

public sealed class CharacterControllerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the engine and the fields
    /// below are not shared between cases; Dispose ends the engine afterwards.
    /// </summary>
    private readonly Engine _engine = new(new PhysicsWorld());
    private TestCar _car = null!;
    private Movra_CharacterController _driver = null!;
    private Animator? _animator;

    public void Dispose() => _engine.Dispose();

    /// <summary>A test car with the driver's controller on its root and, when asked, a figure with an animator below.</summary>
    private Movra_CharacterController Build(bool withAnimator = true)
    {
        _car = TestCar.Build(_engine, t =>
        {
            var root = t.Car.SceneObject;
            root.GetComponent<Rigidbody>()!.useGravity = false;
            if (withAnimator)
            {
                var figure = new SceneObject("Driver", root.Transform);
                var controller = new AnimatorController("driver");
                // These names must match the four parameter names given to the controller below,
                // since the tests read the animator by them.
                controller.AddFloat("steer");
                controller.AddBool("shift");
                controller.AddBool("danger");
                controller.AddBool("back");
                controller.AddState("sit", new AnimationClip("sit", 1f));
                _animator = figure.AddComponent<Animator>();
                _animator.controller = controller;
            }
            _driver = root.AddComponent<Movra_CharacterController>();
            _driver.driverSteeringParameter = "steer";
            _driver.driverShiftingGearParameter = "shift";
            _driver.driverDangerParameter = "danger";
            _driver.driverReversingParameter = "back";
        });
        // Called once the car is complete, so that the animator and the car controller are there
        // to be found.
        _driver.Find();
        return _driver;
    }

    /// <summary>
    /// Sets the velocity along the car's own forward axis, so a negative speed means driving
    /// backwards whichever way the car faces.
    /// </summary>
    private void Drive(float forwardSpeed) => _car.Car.GetComponent<Rigidbody>()!.velocity = _car.Car.Transform.Forward * forwardSpeed;

    [Fact]
    public void A_new_controller_holds_nothing_and_finds_the_first_animator_below_and_the_car_beside_it()
    {
        var fresh = new Movra_CharacterController();
        Assert.Null(fresh.animator);
        Assert.Null(fresh.driverSteeringParameter);
        Assert.Equal((0f, 0f, false, 0f, 0f), (fresh.steerInput, fresh.directionInput, fresh.reversing, fresh.impactInput, fresh.gearInput));
        var d = Build();
        Assert.Same(_animator, d.animator);
        Assert.Same(_car.Car, d.CarController);
    }

    /// <summary>
    /// The two limits differ on purpose of the test: between -2 and -1 the answer depends on what
    /// came before. At -1.5 the driver looks back in the second run, coming from -2, but not in the
    /// first, coming from 5, nor in the last, where driving forward has ended it.
    /// </summary>
    public static TheoryData<float[], bool[]> ReversingRuns => new()
    {
        // forward speeds frame by frame (m/s), and whether the driver looks back after each
        { [5f, -1.5f, -1.9f], [false, false, false] },
        { [-2f, -1.5f, -1.01f, -1f], [true, true, true, true] },
        { [-2.5f, -0.99f], [true, false] },
        { [-3f, 2f, -1.5f], [true, false, false] },
    };

    [Theory]
    [MemberData(nameof(ReversingRuns))]
    public void Looking_back_starts_at_minus_2_and_ends_only_above_minus_1(float[] speeds, bool[] expected)
    {
        var d = Build();
        for (int i = 0; i < speeds.Length; i++)
        {
            Drive(speeds[i]);
            d.Tick(0.02f);
            Assert.Equal(speeds[i], d.directionInput, 3);
            Assert.Equal(expected[i], d.reversing);
            Assert.Equal(expected[i], _animator!.GetBool("back"));
        }
    }

    public static TheoryData<float, bool> Contacts => new()
    {
        { 2.49f, false },
        { 2.5f, true },
        { 9f, true },
    };

    [Theory]
    [MemberData(nameof(Contacts))]
    public void A_contact_startles_the_driver_from_2_5_metres_a_second_for_a_tenth_of_a_second(float speed, bool shock)
    {
        var d = Build();
        var wall = new SceneObject("Wall").AddComponent<BoxCollider>();
        // The parts 0.6 and 0.8 form a vector as long as speed: 2.5 gives (0, 1.5, 2). Neither
        // part reaches 2.5 alone, so only the full length can pass the limit. The contact list is
        // empty, so the shock has to come from the relative velocity.
        d.OnCollision(Collision.Create(wall, [], new Vector3(0f, speed * 0.6f, speed * 0.8f)));
        d.Tick(0.02f);
        Assert.Equal(shock, _animator!.GetBool("danger"));
        // 1 falls to 0.5 in 0.1 s at five a second: shown through 0.08 s, gone after 0.1 s
        for (int i = 0; i < 3; i++) d.Tick(0.02f);
        Assert.Equal(shock, _animator.GetBool("danger"));
        // The time since the contact is now 0.11 s, which leaves 1 - 0.55 = 0.45, under the 0.5
        // needed to show it.
        d.Tick(0.03f);
        Assert.False(_animator.GetBool("danger"));
        Assert.InRange(d.impactInput, 0f, 0.5f);
    }

    [Fact]
    public void Steering_follows_the_car_at_five_a_second_and_the_gear_gesture_outlasts_the_shift_by_a_tenth()
    {
        var d = Build();
        _car.Car.steerInput_V = 1f;
        d.Tick(0.1f);
        // A step covers the fraction 5 × dt of the remaining distance: 0 to 0.5, then half of the
        // rest to 0.75. For a step of 1 s the fraction would be 5, and the value must still stop
        // at 1.
        Assert.Equal(0.5f, d.steerInput, 4);
        d.Tick(0.1f);
        Assert.Equal(0.75f, d.steerInput, 4);
        d.Tick(1f);
        Assert.Equal(1f, d.steerInput, 4);
        Assert.Equal(1f, _animator!.GetFloat("steer"), 4);

        _car.Car.shiftingNow = true;
        d.Tick(0.02f);
        Assert.Equal(1f, d.gearInput);
        Assert.True(_animator.GetBool("shift"));
        _car.Car.shiftingNow = false;
        // Unlike steering, the gear input falls in a straight line: 0.08 s takes it from 1 to 0.6,
        // still shown, and the next 0.03 s to 0.45.
        for (int i = 0; i < 4; i++) d.Tick(0.02f);
        Assert.True(_animator.GetBool("shift"));
        d.Tick(0.03f);
        Assert.False(_animator.GetBool("shift"));
    }

    [Fact]
    public void Without_an_animator_the_smoothing_still_runs_and_nothing_else_happens()
    {
        var d = Build(withAnimator: false);
        // Capture starts after Build, so the log holds only what the contact and the ticks write.
        using var log = Log.Capture();
        _car.Car.steerInput_V = -1f;
        Drive(-3f);
        d.OnCollision(Collision.Create(new SceneObject("Wall").AddComponent<BoxCollider>(), [], new Vector3(0f, 0f, 5f)));
        for (int i = 0; i < 10; i++) d.Tick(0.02f);
        Assert.Null(d.animator);
        // Ten steps of 0.1 of the remaining distance leave 0.9 to the tenth power, about 0.35, so
        // steering is near -0.65.
        Assert.True(d.steerInput < -0.6f);
        Assert.True(d.reversing);
        // Falling at five a second, the shock is used up after 0.2 s, the length of these ten
        // ticks.
        Assert.InRange(d.impactInput, 0f, 1e-5f);
        Assert.Empty(log.AtLeast(LogLevel.Warning));
    }
}
