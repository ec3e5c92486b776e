/*
 * Simulates road tests of the cars on the test track and compares the figures with fixed bands. A
 * test either asks a HandlingDrives helper for one figure or calls ScriptedDrive.Run with a script
 * from Json and Step and reads the recorded samples. Closed-loop tests pass a callback that sees
 * each sample and changes the car's inputs or state for later steps. In the samples, speed is in
 * km/h, velocity in m/s and time in seconds from the start of the drive.
 */
using System.Numerics;
using Game.Vehicle;
using Xunit;
using static EndToEnd.Tests.Vehicle.HandlingDrives;
using static EndToEnd.Tests.Vehicle.ScriptedDrive;

namespace EndToEnd.Tests.Vehicle;

/// <summary>Road-test figures of every car against real cars of its mass and power.</summary>
public class HandlingTests
{
    /// <summary>
    /// Forwards the list in CarDriveTests, so MemberData(nameof(Cars)) can find it on this class.
    /// </summary>
    public static TheoryData<string> Cars() => CarDriveTests.Cars();

    /// <summary>
    /// The bands are in seconds from the moment the throttle opens, ends included. A car that stays
    /// below 100 km/h fails through the exception ZeroTo100 throws.
    /// </summary>
    [Theory]
    [InlineData("Hatchback", 9.5f, 11.5f)]
    [InlineData("TurboCoupe", 4.5f, 5.8f)]
    [InlineData("MuscleCar", 4.8f, 6.0f)]
    [InlineData("Pickup", 6.0f, 7.5f)]
    [InlineData("PoliceSaloon", 5.5f, 7.0f)]
    public void Zero_to_100_lies_in_the_band_of_real_cars_of_its_power(string car, float low, float high) =>
        Assert.InRange(ZeroTo100(car), low, high);

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_standing_start_holds_the_engine_near_its_launch_RPM_instead_of_bogging_at_idle(string car)
    {
        // The throttle opens at 1 s, so 1 s has to be taken off sample times to get time since
        // launch.
        var d = Run(Json(car, "start", 3f, Step(0f, "\"throttle\": 0"), Step(1f, "\"throttle\": 1")), KeepStraight);
        float launch = d.Definition.engine.launchRPM;
        // The check on slipping samples scales with the launch RPM; if that lay near idle, a
        // bogging engine would pass it.
        Assert.True(launch > 2f * d.Definition.engine.minRPM, $"{car} has no launch RPM");
        // from 0.8 s after the throttle opens (the engine revs up) until the clutch has taken up, below 15 km/h
        var slipping = d.Samples.Where(s => s.Time >= 1.8f && s.Speed < 15f).ToList();
        // Assert.All passes on an empty list, so a car that was past 15 km/h by 1.8 s would
        // otherwise go unchecked.
        Assert.NotEmpty(slipping);
        // With a launch RPM of 3000, for example, each of these samples must show more than 2100.
        Assert.All(slipping, s => Assert.True(s.Rpm > 0.7f * launch, $"{car} at {s.Rpm:0} RPM and {s.Speed:0.0} km/h"));
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void With_ABS_it_stops_from_100_in_34_to_40_m_and_locked_wheels_take_longer(string car)
    {
        // Two separate drives that differ only in the scripted ABS call.
        float abs = Stop100(car, abs: true);
        float locked = Stop100(car, abs: false);
        Assert.InRange(abs, 34f, 40f);
        // If the stop with ABS takes 36 m, the one without must take more than 43.2 m.
        Assert.True(locked > 1.2f * abs, $"without ABS {locked:0.0} m, with {abs:0.0} m");
    }

    /// <summary>
    /// Skidpad returns the best one-second mean in g, so a short spike in yaw rate counts only by
    /// its share of that second.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cars))]
    public void On_the_skidpad_it_holds_085_to_095_g(string car) => Assert.InRange(Skidpad(car), 0.85f, 0.95f);

    [Theory]
    [MemberData(nameof(Cars))]
    public void Its_top_speed_is_a_drag_limit_near_its_authored_maximum(string car)
    {
        var (top, authored, rpmShare, lateGain, fuelCut) = TopSpeed(car);
        // The authored maximum is also the upper bound: a car authored for 200 km/h must peak
        // between 180 and 200.
        Assert.InRange(top, 0.9f * authored, authored);
        Assert.False(fuelCut, $"{car} runs into the rev limiter at {top:0.0} km/h");
        // The share is the mean RPM from 80 to 90 s over the car's maximum RPM, so it describes
        // the settled end of the run.
        Assert.True(rpmShare < 0.975f, $"{car} tops out at {rpmShare:P0} of its revs");
        // The gain is the speed at 90 s minus that at 80 s; a larger change would mean the peak is
        // only where the drive happened to end.
        Assert.True(MathF.Abs(lateGain) < 1f, $"{car} still gained {lateGain:0.0} km/h in its last 10 s");
    }

    /// <summary>
    /// The helper averages between the first samples at or below 103 and 97 km/h, which puts 100 in
    /// the middle of the interval.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cars))]
    public void Lifting_off_at_100_in_gear_slows_it_by_06_to_12_m_s2(string car) => Assert.InRange(LiftOff(car), 0.6f, 1.2f);

    [Theory]
    [MemberData(nameof(Cars))]
    public void Acceleration_and_braking_agree_between_10_and_20_ms_steps(string car)
    {
        // The tolerance is 5% of the 20 ms figure: a stop of 40 m there allows 2 m either way.
        static void Close(float a, float b, string what) => Assert.True(MathF.Abs(a - b) <= 0.05f * b, $"{what}: {a:0.00} at 10 ms, {b:0.00} at 20 ms");
        Close(ZeroTo100(car, 0.01f), ZeroTo100(car, 0.02f), "0-100 km/h");
        Close(Stop100(car, true, 0.01f), Stop100(car, true, 0.02f), "100-0 km/h");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void A_parked_car_stays_still_for_ten_seconds(string car)
    {
        var d = Run(Json(car, "start", 14f, Step(0f, "\"throttle\": 0")));
        // Samples before 4 s are left out, so movement while the car settles after the spawn does
        // not count.
        float worst = d.Between(4f, 14f).Max(s => MathF.Abs(s.Velocity.Y));
        Assert.True(worst < 0.05f, $"{car} moved vertically at {worst:0.000} m/s");
    }

    [Theory]
    [MemberData(nameof(Cars))]
    public void Nudged_backwards_with_no_input_it_slows_down_and_never_creeps(string car)
    {
        // a bump from a parked car in front: rolling back in a forward gear must not feed itself
        var d = Run(Json(car, "start", 16f, Step(0f, "\"throttle\": 0")), (drive, _) =>
        {
            var s = drive.Samples[^1];
            // Samples are 0.02 s apart, so a window of 0.01 s either side picks the 4 s step alone
            // and the push happens once. It replaces the whole velocity with 0.3 m/s backwards,
            // about 1.1 km/h.
            if (MathF.Abs(s.Time - 4f) < 0.01f) drive.Car.Rigid!.velocity = -drive.Car.Transform.Forward * 0.3f;
        });
        // Speed is signed and negative when rolling back; this guards the checks below, which a
        // car that did not move would pass.
        float nudge = d.At(4.2f).Speed;
        Assert.True(nudge < -0.5f, "the nudge did not move the car");
        // from the first step whose second-earlier sample already carries the nudge (the 4.0 s sample is taken before it)
        foreach (var s in d.Between(5.01f, 16f))
            Assert.True(MathF.Abs(s.Speed) <= MathF.Abs(d.At(s.Time - 1f).Speed) + 0.01f, $"{car} sped up to {s.Speed:0.00} km/h at {s.Time:0.0} s");
        // A nudge read as -1.0 km/h must have decayed to less than 0.8 km/h in either direction.
        Assert.True(MathF.Abs(d.At(16f).Speed) < 0.8f * MathF.Abs(nudge), $"{car} still rolls at {d.At(16f).Speed:0.00} km/h");
    }

    [Theory]
    [InlineData("Hatchback", true)]
    [InlineData("Hatchback", false)]
    [InlineData("MuscleCar", true)]
    [InlineData("MuscleCar", false)]
    public void A_50_km_h_speed_limiter_holds_the_car_at_50_with_the_rev_limiter_on_or_off(string car, bool revLimiter)
    {
        var d = Run(Json(car, "start", 25f, Step(0f, "\"throttle\": 1")), (drive, session) =>
        {
            // Runs before the early return below, so steering goes on after the limiter is fitted.
            KeepStraight(drive, session);
            var c = drive.Car;
            // The callback runs on each step; this check lets the limiter be built only once.
            if (c.OtherAddonsManager!.Limiter != null) return;
            var limiter = new Platform.Core.SceneObject("Limiter", c.Transform).AddComponent<Movra_Limiter>();
            // One entry per gear ratio, all 50, so a gear change does not alter the limit.
            limiter.limitSpeedAtGear = Enumerable.Repeat(50f, c.Gearbox!.gearRatios.Length).ToArray();
            c.OtherAddonsManager.Limiter = limiter;
            c.Engine!.engineRevLimiter = revLimiter;
        });
        // The first 12 s are left for reaching the limit; from there each step has to stay within
        // 1 km/h of it.
        Assert.All(d.Between(12f, 25f), s => Assert.InRange(s.Speed, 49f, 51f));
    }

    [Fact]
    public void NOS_adds_the_same_speed_within_a_tenth_at_20_30_and_60_fps()
    {
        // full throttle from rest, the bottle opened for its three seconds at 6 s
        float Speed(float frame, bool nos)
        {
            // Both variants carry a step at 6 s and differ only in its nos value.
            var json = Json("TurboCoupe", "start", 10f, Step(0f, "\"throttle\": 1"), Step(6f, $"\"nos\": {(nos ? 1 : 0)}"));
            // Only the frame length varies; physics stays at 0.02 s, so a frame at 20 fps covers
            // two and a half physics steps.
            return Run(json, KeepStraight, 0.02f, frame).At(10f).Speed;
        }
        // Each gain subtracts a drive without NOS at the same frame rate, which takes out what the
        // frame rate does to the rest of the drive.
        var gains = new[] { 1f / 20f, 1f / 30f, 1f / 60f }.Select(f => Speed(f, true) - Speed(f, false)).ToArray();
        // Without this floor, gains near zero could agree with each other and say nothing about
        // NOS.
        Assert.All(gains, g => Assert.True(g > 3f, $"NOS gained only {g:0.0} km/h"));
        Assert.True(gains.Max() <= 1.1f * gains.Min(), $"gains {string.Join(", ", gains.Select(g => g.ToString("0.0")))} km/h");
    }

    [Fact]
    public void A_car_below_the_world_is_put_back_on_the_ground()
    {
        // Written out in full because Json puts the spawn in quotes as a name, while this drive
        // needs coordinates, 70 m below zero.
        var json = """{ "scene": "TestTrack", "car": "Hatchback", "spawn": { "x": 10, "y": -70, "z": 20, "yaw": 0 }, "until": 4, "steps": [ { "at": 0, "throttle": 0 } ] }""";
        var d = Run(json);
        Assert.InRange(d.At(4f).Position.Y, 0f, 1.5f);
        Assert.InRange(d.At(4f).Velocity.Length(), 0f, 0.5f);
    }
}
