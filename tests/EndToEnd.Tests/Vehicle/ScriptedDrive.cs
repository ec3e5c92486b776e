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
    public readonly List<DriveSample> Samples = [];
    public Movra_CarController Car = null!;
    public float MaximumSpeed;
    public CarDefinition Definition = null!;

    public static string Json(string car, string spawn, float until, params string[] steps) =>
        $$"""{ "scene": "TestTrack", "car": "{{car}}", "spawn": "{{spawn}}", "until": {{until.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "steps": [ {{string.Join(", ", steps)}} ] }""";

    /// <summary>Runs the script; <paramref name="control"/> may change the record each step (closed-loop tests).</summary>
    public static ScriptedDrive Run(string json, Action<ScriptedDrive, DriveSession>? control = null)
    {
        var script = DriveScript.Parse(json, out string? error) ?? throw new InvalidOperationException(error);
        var d = new ScriptedDrive();
        using var engine = new Engine(new PhysicsWorld());
        engine.MakeCurrent();
        ContentRegistry.RegisterScenes(engine);
        var session = engine.AddSystem(new DriveSession(script));
        string? begin = session.Begin();
        if (begin is not null) throw new InvalidOperationException(begin);
        d.Car = session.Car!;
        d.Definition = CarLibrary.Definition(script.Car)!;
        session.Stepped += s =>
        {
            d.Samples.Add(Sample(s));
            control?.Invoke(d, s);
        };
        session.RunToEnd();
        d.MaximumSpeed = d.Car.maximumSpeed;
        return d;
    }

    private static DriveSample Sample(DriveSession s)
    {
        var car = s.Car!;
        var front = car.FrontAxle!;
        var rear = car.RearAxle!;
        var body = car.Rigid!;
        var fl = front.leftWheelCollider!;
        var rl = rear.leftWheelCollider!;
        var p = car.Transform.Position;
        var v = body.velocity;
        bool finite = float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && float.IsFinite(v.X) && float.IsFinite(v.Y) &&
                      float.IsFinite(v.Z) && float.IsFinite(car.engineRPM) && float.IsFinite(car.speed) && float.IsFinite(body.angularVelocity.Y);
        foreach (var w in car.AllWheelColliders)
            finite &= float.IsFinite(w.WheelCollider!.rpm) && float.IsFinite(w.wheelSlipAmountForward) && float.IsFinite(w.wheelSlipAmountSideways);
        return new DriveSample(s.Time, p, car.Transform.EulerAngles.Y, v, car.speed, car.engineRPM, car.currentGear, car.shiftingNow,
            fl.WheelCollider!.rpm, rl.WheelCollider!.rpm, fl.wheelHit.forwardSlip, rl.wheelHit.forwardSlip, body.angularVelocity.Y,
            car.Stability!.ABSEngaged, car.Stability.TCSEngaged, fl.groundIndex, finite);
    }

    public DriveSample At(float time) => Samples.First(s => s.Time >= time - 1e-3f);

    public IEnumerable<DriveSample> Between(float from, float to) => Samples.Where(s => s.Time >= from && s.Time <= to);

    public static string Step(float at, string fields) =>
        $$"""{ "at": {{at.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, {{fields}} }""";
}
