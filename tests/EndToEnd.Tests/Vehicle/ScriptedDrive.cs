/*
 * Runs a scripted drive in a headless engine and records one sample per physics step for tests to
 * read. A test builds the script text with Json and Step and hands it to Run, which starts a
 * session, samples each step and then calls the optional control callback. After the run, At and
 * Between pick samples by time. BrakeFrom100 builds on Run and uses its callback to switch from
 * accelerating to braking. The engine is disposed when Run returns, so results come from the
 * samples and the values kept on the returned object.
 */
using System.Numerics;
using Content;
using Content.Cars;
using Game.Vehicle;
using Platform.Core;
using Platform.Physics;

namespace EndToEnd.Tests.Vehicle;

/// <summary>One physics step of a scripted drive, as the tests read it.</summary>
internal readonly record struct DriveSample(
    float Time, Vector3 Position, float Yaw, Vector3 Velocity, float Speed, float Rpm, int Gear, bool Shifting,
    float FrontWheelRpm, float RearWheelRpm, float FrontSlip, float RearSlip, float YawRate,
    bool Abs, bool Tcs, int GroundIndex, bool AllFinite);

/// <summary>Runs a drive script on the test track headless and records every physics step.</summary>
internal sealed class ScriptedDrive
{
    /// <summary>
    /// In time order, with the current step last, which is why callbacks read Samples[^1].
    /// </summary>
    public readonly List<DriveSample> Samples = [];
    public Movra_CarController Car = null!;
    /// <summary>
    /// Copied from the car after the last step, so it is still zero while a control callback runs.
    /// </summary>
    public float MaximumSpeed;
    public CarDefinition Definition = null!;

    /// <summary>
    /// The end time is written in the invariant culture, because a decimal comma would break the
    /// JSON. The spawn is quoted, so it can only be a name, and each step must be a whole object as
    /// Step returns it.
    /// </summary>
    public static string Json(string car, string spawn, float until, params string[] steps) =>
        $$"""{ "scene": "TestTrack", "car": "{{car}}", "spawn": "{{spawn}}", "until": {{until.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "steps": [ {{string.Join(", ", steps)}} ] }""";

    /// <summary>
    /// Runs the script; <paramref name="control"/> may change the record each step (closed-loop tests).
    /// <paramref name="physicsStep"/> is the fixed step, <paramref name="frame"/> the frame length (both seconds).
    /// </summary>
    public static ScriptedDrive Run(string json, Action<ScriptedDrive, DriveSession>? control = null, float physicsStep = 0.02f, float frame = 0.02f)
    {
        var script = DriveScript.Parse(json, out string? error) ?? throw new InvalidOperationException(error);
        var d = new ScriptedDrive();
        using var engine = new Engine(new PhysicsWorld());
        engine.MakeCurrent();
        ContentRegistry.RegisterScenes(engine);
        // Set on each run, default included, and before the session begins, so a drive does not
        // depend on the step length of an earlier one.
        Game.Scene.Movra_Settings.Instance!.fixedTimeStep = physicsStep;
        var session = engine.AddSystem(new DriveSession(script));
        // Begin returns null on success and a message otherwise; the car is read only after that
        // check.
        string? begin = session.Begin();
        if (begin is not null) throw new InvalidOperationException(begin);
        d.Car = session.Car!;
        d.Definition = CarLibrary.Definition(script.Car)!;
        session.Stepped += s =>
        {
            // The sample is taken before the callback, so a change made by the callback shows in
            // the next sample at the earliest.
            d.Samples.Add(Sample(s));
            control?.Invoke(d, s);
        };
        session.RunToEnd(frame);
        d.MaximumSpeed = d.Car.maximumSpeed;
        return d;
    }

    private static DriveSample Sample(DriveSession s)
    {
        var car = s.Car!;
        var front = car.FrontAxle!;
        var rear = car.RearAxle!;
        var body = car.Rigid!;
        // The left wheel stands for its axle in the RPM, slip and ground figures.
        var fl = front.leftWheelCollider!;
        var rl = rear.leftWheelCollider!;
        var p = car.Transform.Position;
        var v = body.velocity;
        bool finite = float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && float.IsFinite(v.X) && float.IsFinite(v.Y) &&
                      float.IsFinite(v.Z) && float.IsFinite(car.engineRPM) && float.IsFinite(car.speed) && float.IsFinite(body.angularVelocity.Y);
        // All wheels are checked here, so one NaN or infinity on a right wheel also clears the
        // flag.
        foreach (var w in car.AllWheelColliders)
            finite &= float.IsFinite(w.WheelCollider!.rpm) && float.IsFinite(w.wheelSlipAmountForward) && float.IsFinite(w.wheelSlipAmountSideways);
        return new DriveSample(s.Time, p, car.Transform.EulerAngles.Y, v, car.speed, car.engineRPM, car.currentGear, car.shiftingNow,
            fl.WheelCollider!.rpm, rl.WheelCollider!.rpm, fl.wheelHit.forwardSlip, rl.wheelHit.forwardSlip, body.angularVelocity.Y,
            car.Stability!.ABSEngaged, car.Stability.TCSEngaged, fl.groundIndex, finite);
    }

    /// <summary>
    /// The 1 ms allowance accepts a step whose time is rounded to just under the one asked for:
    /// 3.9999 still answers for 4. Throws if the drive ended earlier.
    /// </summary>
    public DriveSample At(float time) => Samples.First(s => s.Time >= time - 1e-3f);

    /// <summary>
    /// Both ends are included, without the allowance At makes. The query is lazy and scans the
    /// samples again on each enumeration.
    /// </summary>
    public IEnumerable<DriveSample> Between(float from, float to) => Samples.Where(s => s.Time >= from && s.Time <= to);

    /// <summary>The test driver holds the car on its starting line, heading +z.</summary>
    public static void KeepStraight(ScriptedDrive drive, DriveSession session)
    {
        var s = drive.Samples[^1];
        float heading = Platform.Maths.Mathx.DeltaAngle(0f, s.Yaw);
        float offLine = s.Position.X - drive.Samples[0].Position.X;
        // Steers against both errors: a heading of 2 degrees and 1 m off the line give -0.16 -
        // 0.02 = -0.18. The clamp keeps a large error from turning the wheels hard at speed.
        drive.Car.Inputs!.inputs.steerInput = Math.Clamp(-0.08f * heading - 0.02f * offLine, -0.3f, 0.3f);
    }

    /// <summary>
    /// Accelerates to 100 km/h, then brakes fully (steering as given) and records the stop: the distance
    /// from the step the brakes first act, scaled to the asked speed (the pedal lands a frame after the
    /// request, a little above it).
    /// </summary>
    public static (ScriptedDrive drive, float distance, float startTime) BrakeFrom100(string car, string spawn, bool abs, float steer, float kmh = 100f, float physicsStep = 0.02f,
        params string[] extraSteps)
    {
        // Negative means not yet: brakeAt is when the pedal was requested, actAt the last sample
        // before the brakes acted.
        float brakeAt = -1f, actAt = -1f, actSpeed = 0f;
        Vector3 start = default;
        var d = Run(Json(car, spawn, 45f, [Step(0f, "\"throttle\": 1"), .. extraSteps, Step(0.5f, $"\"call\": \"ABS:{(abs ? "true" : "false")}\"")]), (drive, session) =>
        {
            var s = drive.Samples[^1];
            // Correction ends with the request, or it would overwrite the steering given for the
            // stop.
            if (brakeAt < 0f) KeepStraight(drive, session);
            // Tested before the request block, so it can first hold on a later step than the
            // request; an earlier sample therefore exists for the lookup below.
            if (brakeAt >= 0f && actAt < 0f && drive.Car.brakeInput_P > 0f)
            {
                var before = drive.Samples[^2];
                actAt = before.Time;
                actSpeed = before.Speed;
                start = before.Position;
            }
            if (brakeAt < 0f && s.Speed >= kmh)
            {
                brakeAt = s.Time;
                var input = drive.Car.Inputs!.inputs;
                input.throttleInput = 0f;
                input.brakeInput = 1f;
                input.steerInput = steer;
            }
        }, physicsStep, physicsStep);
        if (brakeAt <= 0f) throw new InvalidOperationException($"{car} never reached {kmh} km/h");
        if (actAt < 0f) throw new InvalidOperationException($"{car} never braked");
        // A speed below 0.5 km/h counts as rest. First throws if the car is still rolling when the
        // 45 s end.
        var stop = d.Samples.First(s => s.Time > actAt + 0.1f && s.Speed < 0.5f);
        float scale = kmh / actSpeed;
        // Braking distance grows with the square of speed. Braking from 102 km/h when 100 was
        // asked gives a scale of 0.98, so 40 m measured becomes about 38.4 m.
        return (d, Vector3.Distance(start, stop.Position) * scale * scale, actAt);
    }

    /// <summary>
    /// The fields are JSON members without braces: a time of 2 with "throttle": 1 gives { "at": 2,
    /// "throttle": 1 }.
    /// </summary>
    public static string Step(float at, string fields) =>
        $$"""{ "at": {{at.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, {{fields}} }""";
}
