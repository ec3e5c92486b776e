using System.Numerics;
using Game.Vehicle;
using Platform.Core;
using Platform.Maths;
using Xunit;

namespace Game.Tests.Vehicle;

public class AidsTests
{
    private static TestCar Car(Engine engine, Action<TestCar>? configure = null)
    {
        var t = TestCar.Build(engine, configure);
        engine.RunFrame(0.02f);
        engine.RunFrame(0.02f);
        return t;
    }

    /// <summary>A wheel standing on the ground this step with the given contact slip and load.</summary>
    private static void Contact(Movra_WheelCollider w, float slip, float load)
    {
        w.isGrounded = true;
        w.wheelHit.forwardSlip = slip;
        w.wheelHit.force = load;
    }

    [Theory]
    // contact slip, brake input, brake torque as a share of what the tyre carries, engaged, applied share of the grip (range), km/h
    [InlineData(-0.1f, 1f, 0.8f, false, 0.8f, 0.8f, 100f)]   // rolling, under the grip: untouched
    [InlineData(-0.1f, 1f, 2f, true, 0.93f, 0.97f, 100f)]    // would lock within the step: held at the tyre's force a little under its peak
    [InlineData(-0.5f, 0.8f, 2f, true, 0.8f, 0.9f, 100f)]    // just past the target (0.36 at 0.8 brake): a little under what the tyre passes there
    [InlineData(-2f, 1f, 2f, true, 0f, 0.1f, 100f)]          // locking: released so the wheel spins up within a few hundredths of a second
    [InlineData(-0.1f, 1f, 2f, false, 2f, 2f, 3f)]           // all but stopped: the full brake holds the car
    public void ABS_releases_a_braked_wheel_to_what_its_tyre_carries(float slip, float brake, float share, bool engaged, float low, float high, float kmh)
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = Car(engine);
        var w = t.Front.leftWheelCollider!;
        t.Front.brakeInput = brake;
        t.Stability.ESP = t.Stability.TCS = false;
        t.Stability.steeringHelper = t.Stability.tractionHelper = false;
        Contact(w, slip, 4000f);
        w.wheelHit.forwardDir = t.Car.Transform.Forward;
        t.Car.Rigid!.velocity = t.Car.Transform.Forward * (kmh / 3.6f);
        float grip = w.GripTorque;
        // 0.33 m under 4000 N with a peak of at least 1: over 1300 N·m
        Assert.True(grip > 1300f, $"grip {grip}");
        w.AddBrakeTorque(share * grip);
        Calls.Step(t.Stability);
        Assert.Equal(engaged, t.Stability.ABSEngaged);
        Calls.Step(w);
        Assert.InRange(w.WheelCollider!.brakeTorque, low * grip - 0.5f, high * grip + 0.5f);
    }

    [Theory]
    // direction, contact slip, drive torque (N·m; the tyre carries over 1300), engaged
    [InlineData(-1, -0.4f, 300f, true)]
    [InlineData(-1, 0.4f, 300f, false)]
    [InlineData(-1, 0.4f, 3000f, false)]   // slipping against the travel: not traction control's business
    [InlineData(1, 0.4f, 300f, true)]
    [InlineData(1, 0.3f, 300f, false)]
    [InlineData(1, 0.3f, 3000f, true)]     // more drive than the tyre takes: cut before it spins
    public void TCS_cuts_spinning_driven_wheels_in_the_direction_of_travel(int direction, float slip, float torque, bool cut)
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = Car(engine);
        Assert.Contains(t.Rear, t.Car.poweredAxles);
        t.Car.direction = direction;
        var w = t.Rear.leftWheelCollider!;
        Contact(w, slip, 4000f);
        w.AddMotorTorque(torque * direction);
        t.Stability.ESP = t.Stability.ABS = false;
        Calls.Step(t.Stability);
        Assert.Equal(cut, t.Stability.TCSEngaged);
    }

    [Theory]
    // contact slip, applied drive as a share of what the tyre carries (range), at 60 km/h with far more drive requested
    [InlineData(0.2f, 0.95f, 1f)]    // gripping: held at what the tyre passes at the threshold, not cut deeper
    [InlineData(1.5f, 0f, 0.45f)]    // spun far past the peak: released below what the tyre passes there, so it grips again
    public void TCS_holds_a_driven_wheel_near_its_grip_peak(float slip, float low, float high)
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = Car(engine);
        var w = t.Rear.leftWheelCollider!;
        Contact(w, slip, 4000f);
        w.wheelHit.forwardDir = t.Car.Transform.Forward;
        t.Car.Rigid!.velocity = t.Car.Transform.Forward * (60f / 3.6f);
        float grip = w.GripTorque;
        w.AddMotorTorque(3f * grip);
        t.Stability.ESP = t.Stability.ABS = false;
        Calls.Step(t.Stability);
        Assert.True(t.Stability.TCSEngaged);
        Calls.Step(w);
        Assert.InRange(w.WheelCollider!.motorTorque, low * grip, high * grip);
    }

    [Fact]
    public void ESP_brakes_the_front_wheel_against_the_rear_slide()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = Car(engine);
        t.Front.leftWheelCollider!.wheelSlipAmountSideways = 0.3f;
        t.Front.rightWheelCollider!.wheelSlipAmountSideways = 0.3f;
        t.Rear.leftWheelCollider!.wheelSlipAmountSideways = -0.1f;
        t.Rear.rightWheelCollider!.wheelSlipAmountSideways = -0.1f;
        t.Stability.TCS = t.Stability.ABS = false;
        Calls.Step(t.Stability);
        Assert.True(t.Stability.ESPEngaged);
        Assert.Equal(0.25f * 3500f * 0.2f, t.Front.leftWheelCollider.brakeTorque, 2);
        Assert.Equal(0f, t.Front.rightWheelCollider.brakeTorque);
        Assert.Equal(0f, t.Rear.leftWheelCollider.brakeTorque);
    }

    [Fact]
    public void Aids_skip_an_axle_that_lacks_a_wheel()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = Car(engine);
        t.Rear.rightWheelCollider = null;
        t.Rear.leftWheelCollider!.wheelSlipAmountForward = 0.9f;
        Calls.Step(t.Stability);
        Assert.False(t.Stability.TCSEngaged);
    }

    [Theory]
    [InlineData(10f, 137.5f)]
    [InlineData(35f, 434.375f)]
    [InlineData(120f, 275f)]
    [InlineData(240f, 50f)]
    [InlineData(300f, 50f)]
    public void Air_resistance_follows_its_speed_profile(float kmh, float newtons)
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = Car(engine);
        Assert.Equal(newtons, t.Aero.AirResistanceAt(kmh), 2);
    }

    [Fact]
    public void The_flip_timer_starts_again_with_each_episode()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = Car(engine);
        var root = t.Car.Transform;
        root.Rotation = Euler.ToQuaternion(0f, 0f, 180f);
        for (int i = 0; i < 100; i++) Calls.Step(t.Aero); // 2 s on the roof
        root.Rotation = Quaternion.Identity;
        Calls.Step(t.Aero);
        root.Rotation = Euler.ToQuaternion(0f, 0f, 180f);
        for (int i = 0; i < 100; i++) Calls.Step(t.Aero); // another 2 s: 4 s in total, but not in one go
        Assert.True(root.Position.Y < 1f, "righted after two short episodes");
        for (int i = 0; i < 55; i++) Calls.Step(t.Aero); // past 3 s in this episode
        Assert.True(root.Position.Y > 2.9f);
        Assert.Equal(0f, root.EulerAngles.Z, 2);
    }

    [Fact]
    public void NOS_needs_the_throttle_and_boosts_while_its_reserve_lasts()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        Movra_Nos nos = null!;
        var t = Car(engine, c => nos = TestCar.Part<Movra_Nos>(c.Car.SceneObject, "Nos"));
        t.Car.nosInput_P = 1f;
        t.Car.throttleInput_V = 0.4f;
        Calls.Frame(nos);
        Assert.False(nos.nosInUse);
        Assert.Equal(3f, nos.Timer, 3);
        t.Car.throttleInput_V = 1f;
        Calls.Frame(nos);
        Assert.True(nos.nosInUse);
        Assert.True(nos.Timer < 3f);
    }

    [Theory]
    [InlineData(100.5f, true)]
    [InlineData(100f, false)]
    public void The_limiter_cuts_fuel_above_the_limit_of_the_current_gear(float speed, bool cut)
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        Movra_Limiter limiter = null!;
        var t = Car(engine, c => limiter = TestCar.Part<Movra_Limiter>(c.Car.SceneObject, "Limiter"));
        limiter.limitSpeedAtGear = [100f, 150f, 200f, 250f, 300f, 350f];
        t.Car.speed = speed;
        Calls.Frame(limiter);
        Assert.Equal(cut, limiter.limitingNow);
        Assert.Equal(cut, t.Engine.limiterCutFuel);
        // the next fuel step honours the cut
        t.Engine.overrideEngineRPM = false;
        t.Car.throttleInput_P = 1f;
        Calls.Frame(t.Engine);
        Assert.Equal(cut, t.Engine.fuelInput == 0f);
    }

    [Fact]
    public void The_limiter_leaves_the_rev_limiters_fuel_cut_alone()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        Movra_Limiter limiter = null!;
        var t = Car(engine, c => limiter = TestCar.Part<Movra_Limiter>(c.Car.SceneObject, "Limiter"));
        limiter.limitSpeedAtGear = [999f, 999f, 999f, 999f, 999f, 999f];
        t.Engine.cutFuel = true; // set by the rev limiter
        t.Car.speed = 50f;
        Calls.Frame(limiter);
        Assert.True(t.Engine.cutFuel);
        Assert.False(t.Engine.limiterCutFuel);
    }

    [Fact]
    public void The_speed_limiter_cut_survives_the_rev_limiter_step()
    {
        using var engine = new Engine();
        Movra_Limiter limiter = null!;
        var t = Car(engine, c => limiter = TestCar.Part<Movra_Limiter>(c.Car.SceneObject, "Limiter"));
        limiter.limitSpeedAtGear = [50f, 50f, 50f, 50f, 50f, 50f];
        t.Engine.engineRevLimiter = true;
        t.Car.speed = 60f;
        Calls.Frame(limiter);
        // a physics step at low revs clears the rev limiter's flag
        Calls.Step(t.Engine);
        Assert.False(t.Engine.cutFuel);
        t.Car.throttleInput_P = 1f;
        Calls.Frame(t.Engine);
        Assert.Equal(0f, t.Engine.fuelInput);
    }
}
