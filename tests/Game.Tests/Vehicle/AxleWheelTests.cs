/*
 * Checks brakes, steering, torque cuts, tyre condition and the anti-roll bar on a test car, mostly
 * one component step at a time. A test writes inputs or torque requests, runs Calls.Step on an
 * axle or wheel, and reads what came out. An axle's step leaves its torque as a request on its
 * wheels, and the wheel's own step passes that on to the physics wheel, so requests and cuts must
 * be made before the step that uses them. The anti-roll test runs a whole engine frame instead,
 * because the bar's force shows only in the body's motion.
 */
using System.Numerics;
using Game.Vehicle;
using Platform.Core;
using Platform.Physics;
using Xunit;

namespace Game.Tests.Vehicle;

public class AxleWheelTests
{
    /// <summary>
    /// The one frame lets the built car run once before a test starts to change it.
    /// </summary>
    private static TestCar Car(Engine engine)
    {
        var t = TestCar.Build(engine);
        engine.RunFrame(0.02f);
        return t;
    }

    [Theory]
    [InlineData(0.19f, 0f)]
    [InlineData(0.2f, 0.5f * 3500f * 0.2f * 1.5f)]
    public void The_handbrake_acts_from_a_fifth_of_its_travel(float handbrake, float perWheel)
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = Car(engine);
        var rear = t.Rear;
        rear.handbrakeMultiplier = 1.5f;
        // With the foot brake off this axle, the handbrake is the only source of the torque read
        // below.
        rear.isBrake = false;
        rear.handbrakeInput = handbrake;
        t.Car.handbrakeInput_P = handbrake;
        Calls.Step(rear);
        Assert.Equal(perWheel, rear.leftWheelCollider!.brakeTorque, 2);
        Assert.Equal(perWheel, rear.rightWheelCollider!.brakeTorque, 2);
    }

    [Theory]
    [InlineData(0f, 1, 1f)]
    [InlineData(0.2f, 1, 0.1f)]
    [InlineData(0.2f, 5, 0.5f)]
    [InlineData(0.2f, 12, 1f)]
    public void Brake_pressure_rises_over_the_build_up_time_and_at_once_without_one(float buildUp, int steps, float share)
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = Car(engine);
        var front = t.Front;
        front.brakeBuildUpTime = buildUp;
        t.Car.brakeInput_P = 1f;
        front.brakeInput = 1f;
        for (int i = 0; i < steps; i++) Calls.Step(front);
        Assert.Equal(share * front.maxBrakeTorque, front.producedBrakeTorqueNM, 1);
        // released, it falls at the same rate
        front.brakeInput = 0f;
        Calls.Step(front);
        // One release step takes 0.5 down to 0.4. Without a build-up time the whole pressure goes
        // at once, and the Max keeps the expected value from falling below zero.
        Assert.Equal(MathF.Max(share - (buildUp > 0f ? 0.1f : 1f), 0f) * front.maxBrakeTorque, front.producedBrakeTorqueNM, 1);
    }

    [Fact]
    public void Steering_moves_at_most_three_degrees_per_fifty_hertz_step()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = Car(engine);
        // Full input asks for far more than one step may deliver, so the rate limit decides the
        // angle: 3 degrees per 0.02 s is 150 degrees per second.
        t.Front.steerInput = 1f;
        Calls.Step(t.Front);
        Assert.Equal(3f, t.Front.steerAngle, 3);
        Calls.Step(t.Front);
        Assert.Equal(6f, t.Front.steerAngle, 3);
    }

    [Fact]
    public void An_axle_driven_by_a_differential_becomes_powered_on_its_first_step()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = Car(engine);
        // Cleared first, so that only the differential's step can have set it again.
        t.Rear.isPower = false;
        Calls.Step(t.Differential);
        Assert.True(t.Rear.isPower);
    }

    [Theory]
    // motor request, ESP cut, TCS cut, forward slip, sideways slip, applied torque
    [InlineData(-5f, 0.5f, 0f, 0f, 0.2f, 0f)]
    [InlineData(200f, 0f, 0.5f, 0.4f, 0f, 100f)]   // traction control hands over the share to cut
    [InlineData(200f, 0f, 0f, 0.9f, 0f, 200f)]
    [InlineData(-300f, 0f, 0f, 0f, 0f, -300f)]
    public void Motor_torque_is_cut_by_the_aids_without_changing_sign(float request, float esp, float tcs, float slipF, float slipS, float applied)
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = Car(engine);
        var w = t.Rear.leftWheelCollider!;
        w.AddMotorTorque(request);
        if (esp != 0f) w.CutTractionESP(esp);
        if (tcs != 0f) w.CutTractionTCS(tcs);
        // The slips are written directly because the wheel's step is to read them without any real
        // ground contact.
        w.wheelSlipAmountForward = slipF;
        w.wheelSlipAmountSideways = slipS;
        Calls.Step(w);
        Assert.Equal(applied, w.WheelCollider!.motorTorque, 2);
        // The step uses up the request, so a caller has to add its torque again for each step.
        Assert.Equal(0f, w.motorTorque);
    }

    [Fact]
    public void ABS_cuts_the_brake_torque_for_one_step()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = Car(engine);
        var w = t.Front.leftWheelCollider!;
        w.AddBrakeTorque(1000f);
        w.CutBrakeABS(0.3f);
        Calls.Step(w);
        // A cut of 0.3 leaves 1000 · (1 - 0.3) = 700.
        Assert.Equal(700f, w.WheelCollider!.brakeTorque, 2);
        w.AddBrakeTorque(1000f);
        Calls.Step(w);
        // No new cut was asked for; one left over from the first step would give 700 again.
        Assert.Equal(1000f, w.WheelCollider!.brakeTorque, 2);
    }

    [Fact]
    public void Steering_uses_fixed_inner_and_outer_wheel_ratios()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = Car(engine);
        t.Front.leftWheelCollider!.ApplySteering(30f);
        t.Front.rightWheelCollider!.ApplySteering(30f);
        // For a positive angle the right wheel turns further, by a ratio of about 1.15, and the
        // left one less, by about 0.92: 30 becomes 34.6 and 27.6.
        Assert.Equal(34.6f, t.Front.rightWheelCollider.WheelCollider!.steerAngle, 1);
        Assert.Equal(27.6f, t.Front.leftWheelCollider.WheelCollider!.steerAngle, 1);
        t.Front.leftWheelCollider.ApplySteering(0f);
        Assert.Equal(0f, t.Front.leftWheelCollider.WheelCollider!.steerAngle);
    }

    [Fact]
    public void A_flat_tyre_has_less_radius_and_half_stiffness_and_inflating_restores_it()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = Car(engine);
        var w = t.Front.leftWheelCollider!;
        // Taken before deflating, so that inflating is compared with the untouched radius.
        float r = w.WheelCollider!.radius;
        w.Deflate();
        Assert.True(w.deflated);
        Assert.Equal(0.8f * r, w.WheelCollider.radius, 4);
        // The radius changes inside Deflate itself, but the stiffness is read from the curve after
        // the wheel has stepped.
        Calls.Step(w);
        Assert.Equal(0.5f, w.ForwardCurve.stiffness, 3);
        w.Inflate();
        Assert.False(w.deflated);
        Assert.Equal(r, w.WheelCollider.radius, 4);
    }

    [Fact]
    public void A_full_handbrake_softens_sideways_grip_to_four_fifths_for_one_step()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = Car(engine);
        var w = t.Rear.leftWheelCollider!;
        w.AddHandbrakeTorque(1500f);
        Calls.Step(w);
        Assert.Equal(0.8f, w.SidewaysCurve.stiffness, 3);
        // No handbrake torque was added for this step, so the softening has to be gone.
        Calls.Step(w);
        Assert.Equal(1f, w.SidewaysCurve.stiffness, 3);
    }

    [Fact]
    public void A_wheel_in_the_air_reads_the_fallback_ground_and_its_slips_decay()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = Car(engine);
        var w = t.Rear.leftWheelCollider!;
        // A start value other than 0 makes the reset to the fallback ground visible.
        w.groundIndex = 2;
        w.wheelSlipAmountForward = 1f;
        w.wheelSlipAmountSideways = -1f;
        Calls.Step(w);
        Assert.False(w.isGrounded);
        Assert.Equal(0, w.groundIndex);
        // One step in the air takes a fifth off each slip and keeps its sign: 1 becomes 0.8 and -1
        // becomes -0.8.
        Assert.Equal(0.8f, w.wheelSlipAmountForward, 3);
        Assert.Equal(-0.8f, w.wheelSlipAmountSideways, 3);
        Assert.Equal(-1, w.LastSkidmark);
    }

    [Fact]
    public void Drifting_rear_wheels_never_get_forward_values_below_their_floor()
    {
        using var engine = new Engine();
        engine.MakeCurrent();
        var t = Car(engine);
        var rear = t.Rear.leftWheelCollider!;
        var front = t.Front.leftWheelCollider!;
        rear.driftMode = front.driftMode = true;
        // Mostly sideways motion, 30 along x against 5 along z, makes a strong slide.
        t.Car.Rigid!.velocity = new System.Numerics.Vector3(30f, 0f, 5f);
        // Fifty steps are one second, which gives values that shift a little per step time to
        // reach their floors.
        for (int i = 0; i < 50; i++)
        {
            Calls.Step(rear);
            Calls.Step(front);
        }
        Assert.True(rear.ForwardCurve.extremumValue >= 0.75f);
        Assert.True(front.ForwardCurve.extremumValue >= 0.375f);
        Assert.True(rear.SidewaysCurve.extremumValue >= 0.45f);
    }

    [Theory]
    // travel of the left and right wheel (null: in the air), upward force at the left and right wheel
    [InlineData(null, 0f, 0f, 1f)]
    [InlineData(null, 0.25f, 0f, 0.75f)]
    [InlineData(0.6f, null, 0.4f, 0f)]
    [InlineData(0.5f, 0.5f, 0f, 0f)]
    public void The_anti_roll_bar_pushes_only_at_the_grounded_wheel_when_the_other_is_in_the_air(float? left, float? right, float upLeft, float upRight)
    {
        // no ground and no gravity: the bar is the only force on the body for one step
        using var engine = new Engine(new PhysicsWorld { Gravity = Vector3.Zero });
        engine.MakeCurrent();
        var t = Car(engine);
        var body = t.Car.Rigid!;
        var axle = t.Rear;
        axle.antirollForce = 4000f;
        var ground = new SceneObject("Ground").AddComponent<BoxCollider>();
        void Place(Movra_WheelCollider w, float? travel)
        {
            var physical = w.WheelCollider!;
            // the last contact stays where the wheel stood; a wheel in the air reports travel 1
            w.isGrounded = travel.HasValue;
            w.wheelHit.collider = ground;
            // The contact lies one radius plus the travelled part of the suspension below the
            // wheel. A wheel in the air keeps a stale contact at 0.3, so an axle that read the
            // point without checking isGrounded would get 0.3 instead of 1.
            w.wheelHit.point = w.Transform.TransformPoint(new Vector3(0f, -physical.radius - (travel ?? 0.3f) * physical.suspensionDistance, 0f));
        }
        Place(axle.leftWheelCollider!, left);
        Place(axle.rightWheelCollider!, right);
        // Silences the other axle's bar, so the body feels only the one under test.
        t.Front.antirollForce = 0f;
        var v0 = body.velocity;
        var w0 = body.angularVelocity;
        // one physics step: the axle reads the contacts above before the wheels look again
        engine.RunFrame(Time.FixedDeltaTime);
        // Force recovered from the motion: change in speed times mass over the step time. The
        // check allows 2 % of the bar's force, 80 of 4000.
        float up = (body.velocity.Y - v0.Y) * body.mass / Time.FixedDeltaTime;
        Assert.Equal((upLeft + upRight) * axle.antirollForce, up, 0.02f * axle.antirollForce);
        // pushed up at the right wheel (+x) the body rolls toward +z, at the left toward -z
        float roll = body.angularVelocity.Z - w0.Z;
        // A roll rate under 1e-4 counts as none, otherwise rounding noise would give the balanced
        // case a sign.
        Assert.Equal(MathF.Sign(upRight - upLeft), MathF.Abs(roll) < 1e-4f ? 0f : MathF.Sign(roll));
    }
}
