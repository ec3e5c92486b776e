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

    [Fact]
    public void ABS_cuts_a_slipping_braked_wheel()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = Car(engine);
        var w = t.Front.leftWheelCollider!;
        t.Front.brakeInput = 0.8f;
        w.wheelSlipAmountForward = -0.5f;
        t.Stability.ESP = t.Stability.TCS = false;
        t.Stability.steeringHelper = t.Stability.tractionHelper = false;
        Calls.Step(t.Stability);
        Assert.True(t.Stability.ABSEngaged);
        w.AddBrakeTorque(1400f);
        Calls.Step(w);
        Assert.Equal(0f, w.WheelCollider!.brakeTorque);
    }

    [Theory]
    [InlineData(-1, -0.4f, true)]
    [InlineData(-1, 0.4f, false)]
    [InlineData(1, 0.4f, true)]
    [InlineData(1, 0.3f, false)]
    public void TCS_cuts_spinning_driven_wheels_in_the_direction_of_travel(int direction, float slip, bool cut)
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = Car(engine);
        Assert.Contains(t.Rear, t.Car.poweredAxles);
        t.Car.direction = direction;
        t.Rear.leftWheelCollider!.wheelSlipAmountForward = slip;
        t.Stability.ESP = t.Stability.ABS = false;
        Calls.Step(t.Stability);
        Assert.Equal(cut, t.Stability.TCSEngaged);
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
        Assert.Equal(cut, t.Engine.cutFuel);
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
    }
}
