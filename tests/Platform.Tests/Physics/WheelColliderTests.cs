/*
 * Tests the wheel colliders through a whole car on flat or sloping ground: rest, parking, rolling,
 * driving, skidding, steering, and survival of random or non-finite input. Scene builds the
 * engine, ground and car, and most tests first run some steps so that the suspension settles
 * before they set torque, brakes or steering. Expected values come from simple mechanics worked
 * out beside the assertions, with tolerances for what the formulas leave out. A step lasts 0.02 s,
 * so 50 steps make one second. The caller of Scene disposes the engine.
 */
using System.Numerics;
using Platform.Core;
using Platform.Physics;
using static Platform.Tests.Physics.PhysicsFixture;

namespace Platform.Tests.Physics;

public class WheelColliderTests
{
    private const float Slope = 0.15f;

    /// <summary>
    /// The slope is rise over run, so 0.15 tilts the ground by about 8.5 degrees. Ground and car
    /// offsets are turned by the same rotation, which keeps the car's starting height above the
    /// surface, measured along its normal, the same for any slope.
    /// </summary>
    private static (Engine e, Car car) Scene(float slope = 0f)
    {
        var e = NewEngine();
        Car car = null!;
        float angle = MathF.Atan(slope);
        // the slope rises toward +z: a car facing +z points uphill
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        e.LoadScene("t", s =>
        {
            Ground(rotation: rot, position: Vector3.Transform(new Vector3(0f, -0.5f, 0f), rot));
            car = Car(Vector3.Transform(new Vector3(0f, 0.45f, 0f), rot), rot);
        });
        return (e, car);
    }

    [Fact]
    public void ASymmetricCarDrivenStraightStaysStraight()
    {
        // the wheels act on the body together: processing them one after another must not steer it
        var (e, car) = Scene();
        using (e)
        {
            e.Run(50);
            car.Motor(400f);
            e.Run(600);
            Assert.True(car.Body.position.Z > 100f);
            // In 12 s and over 100 m even a tiny one-sided force would add up, so a centimetre of
            // drift and almost no yaw rate are the whole allowance.
            Assert.InRange(car.Body.position.X, -0.01f, 0.01f);
            Assert.InRange(MathF.Abs(car.Body.angularVelocity.Y), 0f, 1e-4f);
        }
    }

    [Fact]
    public void RestsAtTheCompressionItsWeightImplies()
    {
        var (e, car) = Scene();
        using (e)
        {
            e.Run(150);
            foreach (var w in car.Wheels)
            {
                Assert.True(w.isGrounded);
                // At rest the spring force equals the weight carried: spring × (compression − half
                // the travel) = sprungMass × 9.81. Solved for compression, that is half the travel
                // plus the load divided by the spring rate.
                float expected = 0.5f * w.suspensionDistance + w.sprungMass * 9.81f / w.suspensionSpring.spring;
                Assert.InRange(w.compression, expected - 0.001f, expected + 0.001f);
                Assert.True(w.GetGroundHit(out var hit));
                Assert.InRange(hit.force, w.sprungMass * 9.81f * 0.99f, w.sprungMass * 9.81f * 1.01f);
            }
            // The wheels' shares have to add up to the car's 1350 kg, within 1 kg.
            Assert.Equal(1350f, car.Wheels.Sum(w => w.sprungMass), 1f);
        }
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(Slope, false)]
    [InlineData(Slope, true)]
    public void HeldBrakesKeepTheCarWithinACentimetreForAMinute(float slope, bool maySleep)
    {
        var (e, car) = Scene(slope);
        using (e)
        {
            // With sleeping off, the tyres alone must hold the car for the full minute; with it
            // on, the car must also have fallen asleep by the end.
            e.World().AllowSleeping = maySleep;
            car.Brake(3000f);
            e.Run(75);
            // The start is taken after 1.5 s, so that settling on the springs is not counted as
            // creep.
            var start = car.Body.Transform.Position;
            e.Run(3000);
            float moved = Vector3.Distance(start, car.Body.Transform.Position);
            Assert.True(moved < 0.01f, $"moved {moved:F4} m");
            Assert.Equal(maySleep, car.Body.IsSleeping());
            // waking the parked car gives it no kick
            car.Brake(3001f);
            e.Run(5);
            Assert.True(car.Body.velocity.Length() < 0.05f, $"woke with {car.Body.velocity}");
        }
    }

    [Fact]
    public void ReleasedBrakesOnTheSlopeLetItRollDownhill()
    {
        var (e, car) = Scene(Slope);
        using (e)
        {
            car.Brake(3000f);
            e.Run(75);
            var start = car.Body.Transform.Position;
            car.Brake(0f);
            e.Run(150);
            var delta = car.Body.Transform.Position - start;
            // Downhill is −z. Free rolling at 9.81 × sin(8.5°), about 1.45 m/s², would cover some
            // 6.5 m in 3 s, so 1 m leaves ample room for losses.
            Assert.True(delta.Z < -1f, $"moved {delta}");
            Assert.True(car.Wheels[0].rpm < 0f, "wheels roll backwards");
        }
    }

    [Theory]
    [InlineData(200f, 1)]
    [InlineData(400f, 1)]
    [InlineData(400f, 4)]
    public void MotorTorqueOnTwoWheelsAccelerates(float torque, int substeps)
    {
        var (e, car) = Scene();
        using (e)
        {
            // The same substep count is given for both sides of the speed threshold, so the count
            // stays fixed while the car accelerates through it.
            car.Wheels[0].ConfigureVehicleSubsteps(5f, substeps, substeps);
            e.Run(50);
            car.Motor(torque);
            e.Run(150);
            float r = car.Wheels[0].radius;
            // The wheel is taken as a solid disc, so inertia / r² is half its mass.
            float inertia = 0.5f * car.Wheels[0].mass * r * r;
            // Speed after 3 s is force over effective mass times time. Two driven wheels each push
            // with torque / r, and the four spinning wheels resist like extra mass of inertia / r²
            // apiece, two wheel masses in total.
            float expected = 2f * torque / r / (1350f + 4f * inertia / (r * r)) * 3f;
            float speed = car.Body.velocity.Z;
            Assert.InRange(speed, expected * 0.9f, expected * 1.05f);
            Assert.True(car.Wheels[3].rpm > 0f);
            Assert.True(car.Wheels[3].GetGroundHit(out var hit) && hit.forwardSlip > 0f && hit.forwardSlip < 0.4f, $"slip {hit.forwardSlip}");
        }
    }

    [Theory]
    [InlineData(20f)]
    [InlineData(10f)]
    public void LockedWheelsSkidToAStopAsTheCurvePredicts(float speed)
    {
        var (e, car) = Scene();
        using (e)
        {
            e.Run(50);
            car.Body.velocity = new Vector3(0f, 0f, speed);
            // the tyres bring the free wheels up to road speed within a few steps
            e.Run(10);
            Assert.InRange(car.Wheels[0].rpm * 2f * MathF.PI / 60f * car.Wheels[0].radius, 0.97f * car.Body.velocity.Z, 1.03f * car.Body.velocity.Z);
            // Spinning up the wheels has cost the car some speed, so the braking distance is
            // worked out from what is left.
            speed = car.Body.velocity.Z;
            car.Brake(6000f);
            var start = car.Body.Transform.Position;
            float minSlip = 0f;
            for (int i = 0; i < 500 && car.Body.velocity.Z > 0.01f; i++)
            {
                e.Run(1);
                // Slip is a ratio to road speed and means little near standstill, so it is sampled
                // only above 2 m/s.
                if (car.Body.velocity.Z > 2f && car.Wheels[0].GetGroundHit(out var hit)) minSlip = MathF.Min(minSlip, hit.forwardSlip);
            }
            float distance = car.Body.Transform.Position.Z - start.Z;
            float mu = car.Wheels[0].forwardFriction.asymptoteValue;
            // Constant deceleration mu × g gives a distance of v² / (2 × mu × g). A locked wheel
            // slips far past the curve's peak, so mu is the asymptote value. Halving the speed
            // quarters the distance.
            float expected = speed * speed / (2f * mu * 9.81f);
            Assert.InRange(distance, expected * 0.9f, expected * 1.1f);
            // a locked wheel: slip ratio −1, in the collider's forward slip unit
            Assert.InRange(minSlip, -1.01f * WheelCollider.ForwardSlipScale, -0.95f * WheelCollider.ForwardSlipScale);
            Assert.Equal(0f, car.Wheels[0].rpm);
        }
    }

    [Theory]
    [InlineData(20f, 1)]
    [InlineData(-20f, -1)]
    public void SteeringTurnsTheWayItsSignSays(float steer, int side)
    {
        var (e, car) = Scene();
        using (e)
        {
            e.Run(25);
            car.Motor(300f);
            car.Steer(steer);
            e.Run(150);
            var p = car.Body.Transform.Position;
            Assert.True(p.Z > 2f);
            // A positive steer angle turns toward +x, a negative one toward −x; position and
            // heading must agree on it.
            Assert.Equal(side, MathF.Sign(p.X));
            var forward = car.Body.Transform.Forward;
            Assert.Equal(side, MathF.Sign(forward.X));
            Assert.True(car.Wheels[0].GetGroundHit(out _));
            // the tyres together slip toward the outside of the turn (the inner front one, steered as far
            // as the outer, may not: this test car has no steering geometry)
            float sum = car.Wheels.Sum(w => w.GetGroundHit(out var h) ? h.sidewaysSlip : 0f);
            Assert.Equal(-side, MathF.Sign(sum));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomInputsNeverProduceNonFiniteState(int seed)
    {
        var (e, car) = Scene();
        using (e)
        {
            // The fixed seed makes a failing run repeatable, and the step number in each message
            // tells where it broke.
            var rng = new Random(seed);
            for (int step = 0; step < 10_000; step++)
            {
                if (step % 20 == 0)
                {
                    foreach (var w in car.Wheels)
                    {
                        w.motorTorque = rng.NextSingle() < 0.3f ? 0f : (rng.NextSingle() * 2f - 1f) * 3000f;
                        w.brakeTorque = rng.NextSingle() < 0.6f ? 0f : rng.NextSingle() * 8000f;
                    }
                    car.Steer((rng.NextSingle() * 2f - 1f) * 45f);
                    // On about one input change in fifty the car gets a violent kick, never
                    // downward, that can throw it off the ground. Up to 4e5 N·s on 1350 kg is
                    // nearly 300 m/s.
                    if (rng.NextSingle() < 0.02f) car.Body.AddForce(new Vector3(rng.NextSingle() - 0.5f, rng.NextSingle(), rng.NextSingle() - 0.5f) * 4e5f, ForceMode.Impulse);
                }
                e.RunFrame(Dt);
                var p = car.Body.Transform.Position;
                Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), $"position at {step}");
                foreach (var w in car.Wheels)
                {
                    Assert.True(float.IsFinite(w.rpm), $"rpm at {step}");
                    // The return value is ignored on purpose: the hit must hold finite numbers
                    // even when the wheel touches nothing.
                    w.GetGroundHit(out var hit);
                    Assert.True(float.IsFinite(hit.forwardSlip) && float.IsFinite(hit.sidewaysSlip) && float.IsFinite(hit.force), $"hit at {step}");
                    w.GetWorldPose(out var wp, out var wq);
                    // One NaN or infinity among the terms makes the whole sum non-finite, so a
                    // single check covers position and rotation.
                    Assert.True(float.IsFinite(wp.X + wp.Y + wp.Z + wq.X + wq.Y + wq.Z + wq.W), $"pose at {step}");
                }
            }
        }
    }

    [Fact]
    public void WorldPoseHangsAtFullTravelInTheAirAndSpinsForward()
    {
        using var e = NewEngine();
        Car car = null!;
        e.LoadScene("t", s => car = Car(new Vector3(0f, 50f, 0f)));
        // Without gravity the car stays up, so the wheel has no ground to touch and only its own
        // torque turns it.
        car.Body.useGravity = false;
        car.Wheels[2].motorTorque = 50f;
        e.Run(10);
        var w = car.Wheels[2];
        Assert.False(w.isGrounded);
        Assert.False(w.GetGroundHit(out _));
        w.GetWorldPose(out var pos, out _);
        var expected = w.Transform.TransformPoint(w.center) - w.Transform.Up * w.suspensionDistance;
        Assert.True(Vector3.Distance(expected, pos) < 1e-4f);
        Assert.True(w.rpm > 0f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.4f, 1f)]
    [InlineData(0.8f, 0.5f)]
    [InlineData(2f, 0.5f)]
    [InlineData(-0.4f, -1f)]
    public void FrictionCurvePassesThroughItsPoints(float slip, float value)
    {
        // Peak value 1 at slip 0.4, falling to 0.5 at slip 0.8 and staying there, as the case at
        // slip 2 shows. Negative slip mirrors the curve: −0.4 gives −1.
        var c = new WheelFrictionCurve(0.4f, 1f, 0.8f, 0.5f, 1f);
        Assert.Equal(value, c.Evaluate(slip), 4);
        // rises monotonically up to the extremum
        float prev = 0f;
        for (float s = 0.01f; s <= 0.4f; s += 0.01f)
        {
            Assert.True(c.Evaluate(s) >= prev);
            prev = c.Evaluate(s);
        }
    }

    [Fact]
    public void NonFiniteInputIsRefusedWithOneLogLine()
    {
        using var e = NewEngine();
        Car car = null!;
        e.LoadScene("t", s => { Ground(); car = Car(new Vector3(0, 0.45f, 0)); });
        using var log = Log.Capture();
        // Refused values leave the last good one: NaN keeps the torque at 10 and infinity keeps
        // the angle at 0. The negative brake torque reads back as 0. All three writes together may
        // log just one warning.
        var w = car.Wheels[0];
        w.motorTorque = 10f;
        w.motorTorque = float.NaN;
        w.steerAngle = float.PositiveInfinity;
        w.brakeTorque = -5f;
        Assert.Equal(10f, w.motorTorque);
        Assert.Equal(0f, w.steerAngle);
        Assert.Equal(0f, w.brakeTorque);
        Assert.Single(log.Entries, l => l.Level == LogLevel.Warning);
    }
}
