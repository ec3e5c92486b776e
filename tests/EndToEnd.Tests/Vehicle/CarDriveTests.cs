/*
 * Checks the cars' driving physics against bounds computed from their own definitions or from
 * basic mechanics, rather than against recorded results. Each theory builds a JSON script, has Run
 * simulate it and then examines the recorded samples. Where a fixed script is not enough, a
 * callback passed to Run reads the latest sample and changes the inputs during the drive. The
 * braking tests share BrakeFrom100, which returns the drive, the stopping distance and the time
 * from which they look at the samples.
 */
using System.Numerics;
using Content.Cars;
using Xunit;
using static EndToEnd.Tests.Vehicle.ScriptedDrive;

namespace EndToEnd.Tests.Vehicle;

/// <summary>Scripted drives of every car on the test track.</summary>
public class CarDriveTests
{
    /// <summary>
    /// Strips the "Car_" prefix, since the scripts name cars without it; the random drive puts it
    /// back to find its seed.
    /// </summary>
    public static TheoryData<string> Cars() => new(CarLibrary.DefinitionNames.Select(n => n["Car_".Length..]));

    private const float G = 9.81f;

    [Theory]
    [MemberData(nameof(Cars))]
    public void Idles_in_neutral_where_the_engine_numbers_predict(string car)
    {
        var d = Run(Json(car, "start", 12f, Step(0f, "\"handbrake\": 1, \"call\": \"ShiftToN\"")));
        var e = d.Definition.engine;
        // With a friction of 0.2 and a minRPM of 800 this predicts 0.8 * 1.2 * 800 = 768 rpm.
        float predicted = (1f - e.friction) * 1.2f * e.minRPM;
        // The first 8 s are left out so the engine can settle at its idle speed.
        var idle = d.Between(8f, 12f).ToList();
        Assert.All(idle, s => Assert.InRange(s.Rpm, predicted * 0.97f, predicted * 1.03f));
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void From_rest_full_throttle_shifts_up_and_reaches_100_in_a_plausible_time(string car)
    {
        var d = Run(Json(car, "start", 40f, Step(0f, "\"throttle\": 0"), Step(1f, "\"throttle\": 1")));
        var hit = d.Samples.FirstOrDefault(s => s.Speed >= 100f);
        Assert.True(hit.Time > 0f, $"{car} never reached 100 km/h (max {d.Samples.Max(s => s.Speed):0.0})");
        // The throttle opens at 1 s, so that second is taken off.
        float t100 = hit.Time - 1f;
        // Energy bound: no car can beat its peak power; a launch through a slipping clutch and shifts costs a few times that.
        var def = d.Definition;
        float boost = def.engine.turbo ? def.engine.turboCoefficient : 1f;
        // Torque times angular speed at 80% of maxRPM; PI / 30 turns rpm into rad/s. 200 Nm and
        // 6000 rpm give about 100 kW.
        float peakPower = def.engine.maxTorque * boost * 0.8f * def.engine.maxRPM * MathF.PI / 30f;
        // Kinetic energy at 100 km/h over peak power: 1500 kg at 100 kW needs about 5.8 s, which
        // allows 5.8 to about 33 s.
        float bound = 0.5f * def.mass * (100f / 3.6f) * (100f / 3.6f) / peakPower;
        Assert.InRange(t100, bound, 5f * bound + 4f);
        // gears in order, each upshift one at a time
        var gears = d.Samples.Where(s => s.Time <= hit.Time).Select(s => s.Gear).Distinct().ToList();
        Assert.True(gears.Count >= 2, $"{car} did not shift up before 100 km/h");
        // Distinct keeps the order of first appearance, so 0, 1, 2 passes and a skipped gear (0,
        // 2) fails. A return to a gear already used goes unnoticed.
        Assert.Equal(Enumerable.Range(0, gears.Count), gears);
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Full_braking_from_100_stops_within_the_friction_bounds(string car)
    {
        var (_, distance, _) = BrakeFrom100(car, "start", abs: true, steer: 0f);
        float v = 100f / 3.6f;
        // Stopping distance is v² / (2 * mu * g). At 27.8 m/s, friction of 1.3 gives about 30 m
        // and 0.45 about 87 m.
        Assert.InRange(distance, v * v / (2f * 1.3f * G), v * v / (2f * 0.45f * G));
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void With_ABS_it_steers_while_braking_and_without_ABS_the_wheels_lock(string car)
    {
        var (withAbs, _, t0) = BrakeFrom100(car, "start", abs: true, steer: 0.5f);
        var (without, _, t1) = BrakeFrom100(car, "start", abs: false, steer: 0.5f);
        // how far the direction of travel turned before the car slowed to 20 km/h
        static float Course(DriveSample s) => MathF.Atan2(s.Velocity.X, s.Velocity.Z) * 180f / MathF.PI;
        // Uses the direction of the velocity, not of the body, so a car that spins while sliding
        // straight on does not count as turning. First throws if the car never drops below 20
        // km/h.
        float Turn(ScriptedDrive d, float t) =>
            MathF.Abs(Platform.Maths.Mathx.DeltaAngle(Course(d.At(t)), Course(d.Samples.First(s => s.Time > t && s.Speed < 20f))));
        Assert.True(withAbs.Between(t0, t0 + 2f).Any(s => s.Abs), "ABS never engaged");
        _ = t1;
        float turnAbs = Turn(withAbs, t0);
        Assert.True(turnAbs > 10f, $"with ABS the car turned only {turnAbs:0.0} degrees while braking");
        // With ABS the steered wheels keep rolling most of the time.
        var braking = withAbs.Between(t0 + 0.3f, t0 + 1.5f).Where(s => s.Speed > 30f).ToList();
        // Also fails on an empty list, since 0 > 0 is false.
        Assert.True(braking.Count(s => MathF.Abs(s.FrontWheelRpm) > 30f) > braking.Count / 2, "with ABS the front wheels stayed locked");
        // locked front wheels: almost no spin while the car still moves fast
        var fast = without.Between(t1 + 0.3f, t1 + 1f).Where(s => s.Speed > 40f).ToList();
        // Average would throw on an empty list; this gives a clearer failure.
        Assert.NotEmpty(fast);
        Assert.True(fast.Average(s => MathF.Abs(s.FrontWheelRpm)) < 30f, "the front wheels kept turning without ABS");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void With_the_brakes_held_it_stays_on_the_slope(string car)
    {
        // Holding the brake at a standstill would engage reverse: this drive only holds the car.
        var d = Run(Json(car, "slope", 12f, Step(0f, "\"brake\": 1")), (drive, _) => drive.Car.Inputs!.autoReverse = false);
        // Movement counts from 3 s on, after the car has come to rest on its suspension.
        var settled = d.At(3f).Position;
        var end = d.At(12f).Position;
        Assert.True(Vector3.Distance(settled, end) < 0.1f, $"{car} moved {Vector3.Distance(settled, end):0.000} m with the brakes held");
        Assert.True(end.Y > 5f, "the car is not on the slope");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void On_grass_it_has_less_grip_than_on_asphalt(string car)
    {
        // ABS is off on both surfaces, so the two stops differ only in the ground; kmh lowers the
        // starting speed to 60.
        var (_, asphalt, _) = BrakeFrom100(car, "start", abs: false, steer: 0f, kmh: 60f);
        var (onGrass, grass, t) = BrakeFrom100(car, "grass", abs: false, steer: 0f, kmh: 60f);
        // Ground entry 2 is grass. Without this check the comparison could pass or fail on the
        // wrong surface.
        Assert.Equal(2, onGrass.At(t).GroundIndex);
        Assert.True(grass > 1.25f * asphalt, $"grass {grass:0.0} m vs asphalt {asphalt:0.0} m");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_constant_steer_circle_gives_a_steady_lateral_acceleration_below_the_friction_limit(string car)
    {
        var d = Run(Json(car, "start", 40f, Step(0f, "\"throttle\": 0.6"), Step(6f, "\"throttle\": 0.25, \"steer\": 0.12")), (drive, _) =>
        {
            // hold about 45 km/h with the throttle
            var s = drive.Samples[^1];
            // Replaces the script's throttle while its steer of 0.12 stays: 45 km/h gives 0.3, 40
            // gives 0.55, and 31 or less gives full throttle.
            if (s.Time > 6f) drive.Car.Inputs!.inputs.throttleInput = Math.Clamp(0.3f + (45f - s.Speed) * 0.05f, 0f, 1f);
        });
        // Lateral acceleration as yaw rate times horizontal speed: 0.4 rad/s at 12.5 m/s is 5
        // m/s². Only the last 10 s are used, when the circle is steady.
        var lateral = d.Between(30f, 40f).Select(s => MathF.Abs(s.YawRate) * new Vector2(s.Velocity.X, s.Velocity.Z).Length()).ToList();
        float mean = lateral.Average();
        // Standard deviation around the mean.
        float spread = MathF.Sqrt(lateral.Average(a => (a - mean) * (a - mean)));
        Assert.InRange(mean, 1.5f, 1.1f * G);
        Assert.True(spread < 0.1f * mean, $"lateral acceleration {mean:0.00} varies by {spread:0.00}");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Presets_change_its_behaviour_measurably(string car)
    {
        // Simulator preset (ABS on) against the drift preset (ABS off): braking hard from 80 km/h.
        ScriptedDrive Brake(int preset)
        {
            float brakeAt = -1f;
            return Run(Json(car, "start", 30f, Step(0f, $"\"throttle\": 0.7, \"call\": \"SetBehavior:{preset}\"")), (drive, session) =>
            {
                var s = drive.Samples[^1];
                // Straightening ends with the braking, so steering corrections do not disturb the
                // stop.
                if (brakeAt < 0f) KeepStraight(drive, session);
                if (brakeAt < 0f && s.Speed >= 80f)
                {
                    // Doubles as the latch that applies the brake inputs once.
                    brakeAt = s.Time;
                    drive.Car.Inputs!.inputs.throttleInput = 0f;
                    drive.Car.Inputs.inputs.brakeInput = 1f;
                }
            });
        }
        var sim = Brake(0);
        var drift = Brake(4);
        Assert.Contains(sim.Samples, s => s.Abs);
        Assert.DoesNotContain(drift.Samples, s => s.Abs);
        // without ABS the front wheels lock for much of the stop
        int Locked(ScriptedDrive d) => d.Samples.Count(s => s.Speed > 30f && MathF.Abs(s.FrontWheelRpm) < 20f);
        // The margin of 10 samples keeps a chance difference of a few steps from passing.
        Assert.True(Locked(drift) > Locked(sim) + 10, $"locked steps: drift {Locked(drift)}, simulator {Locked(sim)}");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Ten_minutes_of_random_driving_produce_no_NaN(string car)
    {
        // a seed fixed per car, so every process drives the same ten minutes
        var rng = new Random(Array.IndexOf(CarLibrary.DefinitionNames, "Car_" + car) + 1);
        var steps = new List<string>();
        // The invariant culture keeps the decimal point; a comma, as in "0,50", would break the
        // JSON.
        string F(double v) => v.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        // 300 steps of 2 s fill the 600 s of the run.
        for (int i = 0; i < 300; i++)
        {
            // Values 4 to 11 make no call, so about a third of the steps shift or change the
            // preset.
            string call = rng.Next(12) switch
            {
                0 => ", \"call\": \"ShiftReverse\"",
                1 => ", \"call\": \"ShiftToGear:1\"",
                2 => ", \"call\": \"SetBehavior:" + rng.Next(5) + "\"",
                3 => ", \"call\": \"ShiftToN\"",
                _ => "",
            };
            // The brake is used on about 30% of the steps and the handbrake on 10%. Adding or
            // reordering draws from rng changes the whole drive for each seed.
            steps.Add(Step(i * 2f, $"\"throttle\": {F(rng.NextDouble())}, \"brake\": {F(rng.NextDouble() < 0.3 ? rng.NextDouble() : 0)}, \"steer\": {F(rng.NextDouble() * 2 - 1)}, \"handbrake\": {F(rng.NextDouble() < 0.1 ? 1 : 0)}" + call));
        }
        var d = Run(Json(car, "start", 600f, steps.ToArray()));
        Assert.All(d.Samples, s => Assert.True(s.AllFinite, $"non-finite state at {s.Time:0.00} s"));
    }
}
